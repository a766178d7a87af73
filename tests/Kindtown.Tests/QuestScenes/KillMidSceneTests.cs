using System.Diagnostics;
using Kindtown.Engine.Storage;
using Kindtown.Tests.Desktop;

namespace Kindtown.Tests.QuestScenes;

/// <summary>
/// The real game in its window, killed (SIGKILL, as `kill -9` does it) in the middle of each kind of scene that
/// changes the wall or the garden: what is saved of the wall and the garden is what was saved before the scene
/// started, and the next start shows it so. The four games play side by side, each on a data folder of its own.
/// </summary>
public class KillMidSceneTests
{
    private const string Start = """
        wait 1.5
        tap Canvas/skip
        wait 1.2
        tap Canvas/menuPanel/heroes/hero1
        wait 2.5
        """;

    private static string Setup(int level, string done, params string[] more) => string.Join('\n',
        new[] { "set-int gameSaved 1", $"set-int currentLevel {level}", $"set-string completedQuestIDArray {done}", "set-int homeType 0",
            "set-int homePosition 1" }.Concat(more));

    /// <summary>A scene's case: what is saved before its quest, the taps up to its start, and the wall and garden
    /// expected after the kill (those of the moment the scene started: a choice in the dialog is saved as it is made).</summary>
    private sealed record Case(string Quest, string Before, string Taps, (int, int, int, int, string, int) Expected);

    private static string Pages(string quest, int pages, string choice = "") =>
        string.Join('\n', Enumerable.Range(1, pages - 1).Select(p => $"tap Canvas/generalDialog/panel/pages/{quest}/p{p}-next")) + "\n" + choice +
        $"\ntap Canvas/generalDialog/panel/pages/{quest}/p{pages}-confirm";

    private static readonly Case[] Cases =
    [
        new("601", Setup(6, ChangesStage.DoneTo5, "set-float avatarX -1400", "set-float avatarY -250", "set-float avatarZ -250"),
            Pages("601", 2), (0, 0, 0, 0, "", -1)),
        new("603", Setup(6, ChangesStage.DoneTo5 + "601", "set-int showGrafftit 1", "set-float avatarX -1400", "set-float avatarY -250", "set-float avatarZ -250"),
            Pages("603", 2, "tap Canvas/generalDialog/panel/pages/603/p2-murals/card2"), (1, 0, 2, 0, "", -1)),
        new("701", Setup(7, ChangesStage.DoneTo6, "set-float avatarX 1100", "set-float avatarY 880", "set-float avatarZ 880"),
            Pages("701", 2, string.Join('\n', new[] { 2, 7, 0 }.Select(v => $"tap Canvas/generalDialog/panel/pages/701/p2-vegetables/card{v}"))),
            (0, 0, 0, 0, "270", -1)),
        new("804", Setup(8, ChangesStage.DoneTo6 + "701702703704705", "set-int gardenDisplay 1", "set-string gardenSelections 270", "set-int gardenStage 2",
                "set-float avatarX 1100", "set-float avatarY 880", "set-float avatarZ 880"),
            Pages("804", 2), (0, 0, 0, 1, "270", 2)),
    ];

    [SkippableFact]
    public void A_game_killed_in_the_middle_of_a_scene_keeps_the_wall_and_the_garden_it_had_before_the_scene()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        var runs = Cases.Select(c =>
        {
            var dir = HostRun.TempFolder();
            var data = Path.Combine(dir, "data");
            var script = Path.Combine(dir, "kill.script");
            // In the middle of the scene: the glide in is over and the action is under way (its buttons are away),
            // a second and a half before the glide back could even begin.
            File.WriteAllText(script, $"{c.Before}\n{Start}\ntap pins/pin-{c.Quest}/pin\nwait 0.4\n{c.Taps}\nwait 2.4\nexpect-hidden Canvas/questBookButton\nlog mid-scene\nwait 60\n");
            return (c, data, Launch(data, script));
        }).ToList();
        try
        {
            foreach (var (c, data, run) in runs)
            {
                Assert.True(run.MidScene.Wait(TimeSpan.FromSeconds(90)), $"{c.Quest}: the scene was reached\n{run.Output}");
                Assert.Contains("ok", run.Output.ToString().Split('\n').Last(l => l.Contains("expect-hidden")));
                run.Process.Kill(); // SIGKILL: nothing of the game runs after it
                Assert.True(run.Process.WaitForExit(10_000));
                Assert.Equal(137, run.Process.ExitCode);

                var saved = new SavedState(Path.Combine(data, "heroes", "1")); // the first hero's game, where the script's set-up went
                Assert.Equal(c.Expected, ChangesStage.Saved(saved));
                Assert.NotEqual(0, saved.GetInt("gameSaved", 0)); // the store is whole: the game's own keys are there

                // the next start shows what was saved
                using var t = new Quests.Town(dataFolder: data);
                var (graffiti, mural, _, display, _, stage) = c.Expected;
                Assert.All(ChangesStage.Graffiti(t), a => Assert.Equal(graffiti, (int)a));
                Assert.Equal(mural, (int)ChangesStage.Alpha(ChangesStage.Mural(t)));
                var garden = t.Gc.plantGardenAnimation!;
                Assert.Equal(display == 1, garden.garden!.activeSelf);
                Assert.Equal(display == 1 ? stage : -1, garden.gardenStage);
            }
        }
        finally
        {
            foreach (var (_, _, run) in runs)
                if (!run.Process.HasExited) run.Process.Kill(true);
        }
    }

    private sealed record Run(Process Process, StringBuilderLines Output, ManualResetEventSlim MidScene);

    private sealed class StringBuilderLines
    {
        private readonly System.Text.StringBuilder _text = new();
        public void Add(string line) { lock (_text) _text.AppendLine(line); }
        public override string ToString() { lock (_text) return _text.ToString(); }
    }

    private static Run Launch(string data, string script)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kindtown.dll"), "--data-dir", data, "--script", script }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var output = new StringBuilderLines();
        var mid = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            output.Add(e.Data);
            if (e.Data.Trim() == "mid-scene") mid.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Add("err: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new Run(p, output, mid);
    }
}
