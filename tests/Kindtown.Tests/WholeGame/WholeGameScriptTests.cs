using Kindtown.Engine.Hosting;

namespace Kindtown.Tests.WholeGame;

/// <summary>
/// tests/e2e/whole-game.script, the whole game in the real window, is what the whole-game player does, written
/// down as steps: each tap waits (with <c>within</c>) for its target to be shown, the game is closed and started
/// again before levels 4 and 7, and every closing dialog is photographed. These tests keep the script true to
/// the game: it must be what the player does today, and it must pass every check headless. After a change to
/// the game's quests, write it again with KINDTOWN_WRITE_E2E=1 set and look at its screenshots in the window.
/// </summary>
public class WholeGameScriptTests
{
    private const string Name = "whole-game";

    private static string ScriptPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "tests", "e2e")) && File.Exists(Path.Combine(dir.FullName, "Kindtown.sln")))
                return Path.Combine(dir.FullName, "tests", "e2e", Name + ".script");
        throw new DirectoryNotFoundException($"no tests/e2e above {AppContext.BaseDirectory}");
    }

    private static readonly string[] CostumeKeys =
        ["emblemEnabled", "beltEnabled", "bootEnabled", "glovesEnabled", "bandanaEnabled", "maskEnabled", "capeEnabled"];

    /// <summary>The player's game as a script: the boy, the home on lot 2, closed and opened before levels 4 and 7.</summary>
    private static string Written()
    {
        using var data = new Neighborhood.DataFolder();
        using var world = new GameWorld(dataFolder: data.Path);
        var player = new WholeGamePlayer(world, girl: false, lot: 2) { RestartBefore = [4, 7] };
        var lines = new List<string>
        {
            "# The whole game in the real window, from a new game to the hero of Kindtown at level 9: the boy, his home on",
            "# lot 2, every quest taken from the quest book's shoe (or its pin), the mini-games won (the feelings words left",
            "# once after a wrong line, and won the next time), every quest scene played to its end. The game is closed and",
            "# started again before levels 4 and 7 and continued from the hero's card. Every closing dialog is photographed.",
            "# Written by the whole-game player of the headless tests (tests/Kindtown.Tests/WholeGame): each tap waits for",
            "# its target to be shown; write it again with KINDTOWN_WRITE_E2E=1 after a change to the quests.",
            "",
            "within 20 expect-scene title",
        };
        player.Child.Script = lines;
        player.PlayToTheEnd();
        lines.Add("");
        lines.Add("# --- the end: level 9, the whole costume, the map free");
        lines.Add("wait 1");
        lines.Add("screenshot whole-game-level9.png");
        lines.Add("expect-int currentLevel 9");
        foreach (var key in CostumeKeys) lines.Add($"expect-int {key} 1");
        lines.Add("expect-shown Canvas/questBookButton");
        lines.Add("expect-no-errors");
        lines.Add("quit");
        return string.Join("\n", lines) + "\n";
    }

    [Fact]
    public void The_script_is_what_the_player_does_and_passes_every_check_headless()
    {
        var path = ScriptPath();
        var written = Written();
        if (Environment.GetEnvironmentVariable("KINDTOWN_WRITE_E2E") == "1") File.WriteAllText(path, written);
        Assert.True(File.Exists(path), $"{path} is missing: write it with KINDTOWN_WRITE_E2E=1");
        Assert.True(File.ReadAllText(path) == written,
            $"{path} is not what the whole-game player does now: write it again with KINDTOWN_WRITE_E2E=1 and look at its screenshots");

        using var data = new Neighborhood.DataFolder();
        using var world = new GameWorld(dataFolder: data.Path);
        var runner = world.Host.RunScript(InputScript.Load(path), maxSeconds: 3600);
        Assert.True(runner.Failures.Count == 0, string.Join("\n", runner.Failures));
        Assert.True(runner.QuitRequested, "the script did not reach its end");
        var text = File.ReadAllText(path);
        Assert.Equal(2, text.Split('\n').Count(l => l == "restart"));
        for (int level = 1; level <= 8; level++) Assert.Contains($"screenshot whole-game-level{level}-done.png", text);
    }
}
