using System.Diagnostics;
using Kindtown.Engine.Storage;
using Xunit.Abstractions;

namespace Kindtown.Tests.Desktop;

/// <summary>
/// The real program, killed (SIGKILL, as <c>kill -9</c>) while a child makes a second hero: the first hero's game is
/// never touched by it, the computer's store and the half-made game read whole, and the first hero plays on at the
/// next launch. Needs a display (run under xvfb-run) and skips without one.
/// </summary>
public class HeroKillTests(ITestOutputHelper output)
{
    private const string MakeTheSecondHero = """
        wait 1.5
        tap Canvas/skip
        wait 1.2
        tap Canvas/menuPanel/heroes/hero2
        wait 0.4
        tap Canvas/selectGenderDialog/panel/girl
        wait 3
        quit
        """;

    private const string ContinueTheFirstHero = """
        wait 1.5
        expect-scene title
        tap Canvas/skip
        wait 1.2
        expect-shown Canvas/menuPanel/heroes/hero1/hero/figure/girl
        expect-shown Canvas/menuPanel/heroes/hero1/hero/home
        tap Canvas/menuPanel/heroes/hero1
        wait 2
        expect-scene neighborhood
        expect-int currentLevel 2
        expect-int avatarMale 0
        expect-int homeType 1
        expect-int homePosition 2
        expect-string familyArray 017
        expect-int emblemEnabled 1
        expect-float volume 0.4
        expect-no-errors
        quit
        """;

    private static Process Start(string data, string script)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kindtown.dll"));
        foreach (var a in new[] { "--data-dir", data, "--script", script }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [SkippableFact]
    public void Killing_the_game_while_a_second_hero_is_being_made_leaves_the_first_heros_game_whole()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        var dir = HostRun.TempFolder();
        var data = Path.Combine(dir, "data");
        var firstFile = Path.Combine(data, "heroes", "1", "save.json");
        var second = Path.Combine(data, "heroes", "2");
        Directory.CreateDirectory(Path.GetDirectoryName(firstFile)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "saves", "level2-first-build.json"), firstFile);
        new SavedState(data, fileName: "computer.json").SetFloat("volume", 0.4f);
        var firstBytes = File.ReadAllBytes(firstFile);
        var make = Path.Combine(dir, "make.script");
        File.WriteAllText(make, MakeTheSecondHero);

        // The reset of a new game is some thirty durable writes in a row (a few tens of milliseconds on a disk): the
        // kills come at random moments from its first write on, and a few more later, while the map starts.
        var random = new Random(11);
        int runs = 0, halfMade = 0;
        while (runs < 14 && (runs < 6 || halfMade < 2))
        {
            runs++;
            if (Directory.Exists(second)) Directory.Delete(second, true); // each run makes the second hero anew
            using var p = Start(data, make);
            var watch = Stopwatch.StartNew();
            bool Begun() => File.Exists(Path.Combine(second, "save.json")) || File.Exists(Path.Combine(second, "save.json.tmp"));
            while (!Begun() && !p.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(1);
            Assert.True(Begun(), $"run {runs}: the second hero was never begun");
            int delay = runs % 4 == 0 ? random.Next(100, 900) : random.Next(0, 40);
            Thread.Sleep(delay);
            p.Kill(); // SIGKILL
            p.WaitForExit();

            Assert.Equal(firstBytes, File.ReadAllBytes(firstFile));
            Assert.Empty(Directory.GetFiles(data, "*.corrupt-*", SearchOption.AllDirectories));
            var computer = new SavedState(data, fileName: "computer.json");
            Assert.Equal("", computer.LoadReport);
            Assert.Equal(0.4f, computer.GetFloat("volume", -1));
            var made = new SavedState(second);
            Assert.Equal("", made.LoadReport); // whatever the kill left of the second game reads whole
            bool played = made.GetInt("gameSaved", 0) == 1;
            if (!played && made.Count < 31) halfMade++;
            output.WriteLine($"run {runs}: killed {delay} ms after the first write; the second game holds {made.Count} values{(played ? ", played" : "")}");
        }
        Assert.True(halfMade >= 1, "no kill came while the second game was being written");

        // The next launch: the first hero's card, and its game at level 2, whole.
        var check = Path.Combine(dir, "check.script");
        File.WriteAllText(check, ContinueTheFirstHero);
        var run = HostRun.GameProgram(new Dictionary<string, string?>(), "--data-dir", data, "--script", check);
        output.WriteLine(run.Out);
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        Assert.Contains("checks passed, 0 failed", run.Out + run.Err);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
