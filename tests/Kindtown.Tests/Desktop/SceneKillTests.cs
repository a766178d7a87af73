using System.Diagnostics;
using Kindtown.Engine.Storage;
using SkiaSharp;

namespace Kindtown.Tests.Desktop;

/// <summary>
/// The real game killed outright (SIGKILL, as a crash or a pulled plug would end it) in the middle of a quest scene:
/// the saved game on disk is exactly what it was before the scene, and the next launch plays the quest again to its
/// end. Needs a display: run under xvfb-run.
/// </summary>
public class SceneKillTests
{
    private static void NeedDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\"");

    private static Process Launch(string data, string script, string shots)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kindtown.dll"));
        foreach (var a in new[] { "--data-dir", data, "--script", script, "--screenshot-dir", shots }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static bool WaitForFile(string path, Process p, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            if (File.Exists(path) && new FileInfo(path).Length > 0)
            {
                Thread.Sleep(150); // the picture is complete
                return true;
            }
            if (p.HasExited) return false;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Pixels of the quest book's yellow star at its button (bottom left): the map's buttons are shown.</summary>
    private static int QuestBookStar(string png)
    {
        using var bmp = SKBitmap.Decode(png);
        int n = 0;
        for (int y = 578; y < 702; y++)
            for (int x = 18; x < 142; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (Math.Abs(c.Red - 0xff) < 8 && Math.Abs(c.Green - 0xeb) < 8 && c.Blue < 40) n++;
            }
        return n;
    }

    private const string ToTheMap = "wait 1.5\ntap Canvas/skip\nwait 1.2\ntap Canvas/menuPanel/heroes/hero1\nwait 2\n";
    // Matt's walk from the home on lot 1, a cottage: the pin over the home, the three pages, the tick
    private const string PlayTheWalk = "tap lots/home1/cottage/pin-401/pin\nwait 0.4\n" +
        "tap Canvas/generalDialog/panel/pages/401/p1-next\ntap Canvas/generalDialog/panel/pages/401/p2-next\n" +
        "tap Canvas/generalDialog/panel/pages/401/p3-confirm\n";

    [SkippableFact]
    public void Killing_the_game_in_the_middle_of_a_scene_keeps_the_save_as_before_it_and_the_next_launch_plays_it_again()
    {
        NeedDisplay();
        var root = HostRun.TempFolder();
        var data = Path.Combine(root, "data");
        var hero = Path.Combine(data, "heroes", "1"); // the first hero's game, continued from its card
        Directory.CreateDirectory(hero);
        try
        {
            // a game at level 4 with its home on lot 1, the hero at the home so that its pin is in view
            var store = new SavedState(hero);
            QuestScenes.SceneTown.AtLevel(4, lot: 1)(store);
            store.SetInt("gameSaved", 1);
            store.SetFloat("avatarX", -678);
            store.SetFloat("avatarY", -990);
            store.SetFloat("avatarZ", -990);
            string questsBefore = store.GetString("completedQuestIDArray", ""), pinsBefore = store.GetString("completedPinQuestIDArray", "");

            var script = Path.Combine(root, "kill.script");
            File.WriteAllText(script, ToTheMap + "screenshot ready.png\nwait 0.5\n" + PlayTheWalk + "wait 2.5\nscreenshot middle.png\nwait 120\nquit\n");
            using var game = Launch(data, script, root);
            Assert.True(WaitForFile(Path.Combine(root, "ready.png"), game, TimeSpan.FromSeconds(60)), "the map is shown");
            var before = new SavedState(hero).Snapshot();
            Assert.True(WaitForFile(Path.Combine(root, "middle.png"), game, TimeSpan.FromSeconds(60)), "the walk is under way");
            game.Kill(); // SIGKILL: no quit, no clean-up, nothing flushed
            game.WaitForExit(10_000);
            Assert.True(QuestBookStar(Path.Combine(root, "ready.png")) > 100, "the map's buttons are shown before the scene");
            Assert.Equal(0, QuestBookStar(Path.Combine(root, "middle.png"))); // hidden: the scene was playing at the kill

            var after = new SavedState(hero).Snapshot();
            Assert.Equal(before.OrderBy(kv => kv.Key), after.OrderBy(kv => kv.Key));
            Assert.Equal(questsBefore, after["completedQuestIDArray"]);

            // the next launch: the pin is there again and the walk plays to its follow-up, which completes the quest
            var replay = Path.Combine(root, "replay.script");
            File.WriteAllText(replay, ToTheMap + "expect-shown lots/home1/cottage/pin-401\n" + PlayTheWalk + "wait 9\n" +
                "expect-shown Canvas/generalDialog/panel/pages/402/p1-text\n" +
                "tap Canvas/generalDialog/panel/pages/402/p1-next\ntap Canvas/generalDialog/panel/pages/402/p2-confirm\nwait 0.5\n" +
                "expect-no-errors\nexpect-string completedQuestIDArray " + questsBefore + "401\n" +
                "expect-string completedPinQuestIDArray " + pinsBefore + "402\nquit\n");
            using var again = Launch(data, replay, root);
            Assert.True(again.WaitForExit(120_000), "the replay ends");
            Assert.Equal(0, again.ExitCode);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
