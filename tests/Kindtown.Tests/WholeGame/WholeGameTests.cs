using System.Diagnostics;
using Xunit.Abstractions;

namespace Kindtown.Tests.WholeGame;

/// <summary>
/// The whole game, from a new game on the title to level 9, played only through what a child can see and tap,
/// with the boy and the girl and the home on each lot: no level is a dead end, every costume piece is earned,
/// every level's closing dialog is shown, and the research events of the game are exactly those of one game.
/// </summary>
public class WholeGameTests(ITestOutputHelper output)
{
    private static readonly string[] CostumeKeys =
        ["emblemEnabled", "beltEnabled", "bootEnabled", "glovesEnabled", "bandanaEnabled", "maskEnabled", "capeEnabled"];

    public static TheoryData<string, int> Heroes()
    {
        var data = new TheoryData<string, int>();
        foreach (var hero in new[] { "boy", "girl" })
            for (int lot = 0; lot < 5; lot++) data.Add(hero, lot);
        return data;
    }

    [Theory]
    [MemberData(nameof(Heroes))]
    public void A_new_game_is_played_to_level_9_through_what_a_child_sees_and_taps(string hero, int lot)
    {
        using var data = new Neighborhood.DataFolder();
        using var world = new GameWorld(dataFolder: data.Path);
        var player = new WholeGamePlayer(world, hero == "girl", lot);
        var content = GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder).Quests.Quests;
        var watch = Stopwatch.StartNew();

        player.PlayToTheEnd(finished: () => Celebrated(world, player));
        watch.Stop();
        var engine = world.Engine;
        var store = engine.Store;

        output.WriteLine($"{hero} on lot {lot}: {watch.Elapsed.TotalSeconds:F1} s, {player.Child.Taps} taps, {player.Child.Drags} drags, " +
                         $"{player.Frames} frames, {engine.Time.timeAsDouble:F0} game seconds");
        foreach (var (level, actions, seconds) in player.Levels) output.WriteLine($"  level {level}: {actions} actions, {seconds:F0} game s");
        output.WriteLine("  scenes: " + string.Join(" > ", player.Scenes));
        output.WriteLine("  events: " + string.Join(", ", engine.Analytics.Sent.GroupBy(e => e.name).Select(g => $"{g.Key} ×{g.Count()}")));

        Assert.True(engine.Log.ErrorCount == 0, "no error was logged: " + string.Join(" | ", engine.Log.Lines.Where(l => l.StartsWith("error:")).Take(3)));

        // --- the end of the game: level 9, the whole costume, every closing dialog read
        Assert.Equal(9, store.GetInt("currentLevel", 0));
        foreach (var key in CostumeKeys) Assert.True(store.GetInt(key, 0) == 1, $"{key} is on");
        Assert.Equal(store.GetInt("avatarMale", -1), hero == "boy" ? 1 : 0);
        Assert.Equal(lot, store.GetInt("homePosition", 0));
        for (int level = 1; level <= 8; level++) Assert.Contains($"90{level}", player.PagesSeen);
        Assert.Contains("questionnaire", player.PagesSeen);
        if (world.Scene.FindPath("Canvas/celebration") != null) Assert.Contains("celebration", player.DialogsSeen);

        // --- the mini-game left once with a wrong line was not won then, and won later
        Assert.NotNull(player.LeftMiniGameQuest);
        Assert.False(player.LeftMiniGameCredited, $"{player.LeftMiniGameQuest} was not credited when left without a win");
        Assert.Contains(player.LeftMiniGameQuest!, store.GetString("completedPinQuestIDArray", "").Chunk(3).Select(c => new string(c)));

        // --- the research events of one whole game
        bool postTest = content.Any(q => q.Level == 8 && q.Questionnaire);
        Assert.Equal(7, world.Events("Pre_Test").Count());
        Assert.Equal(postTest ? 7 : 0, world.Events("Post_Test").Count());
        Assert.Equal(postTest ? 7 : 0, world.Events("Test_Change").Count());
        Assert.Equal(Enumerable.Range(1, 8).Select(l => $"Level={l}"), world.Events("Level_Completions"));

        // --- at level 9 the quest book lists the past quests to play again
        Assert.True(player.MapIsFree());
        player.Child.Tap("Canvas/questBookButton");
        world.Step(2);
        // (the book opens on the past quests once every level is done; before, its button turns to them)
        if (Child.Usable(world.Find("Canvas/questDialog/panel/pastQuestsButton")))
        {
            player.Child.Tap("Canvas/questDialog/panel/pastQuestsButton");
            world.Step(2);
        }
        var past = world.Find("Canvas/questDialog/panel/scrollView/content").children.Where(c => c.activeInHierarchy).Select(c => c.name).ToList();
        foreach (var id in new[] { "201", "202", "304", "404", "801" }) Assert.Contains(id, past);
        Assert.Contains(past, id => Child.Usable(world.Find($"Canvas/questDialog/panel/scrollView/content/{id}/questGoButton")));
    }

    /// <summary>Where the map has a celebration, it was shown and closed before the game counts as played.</summary>
    private static bool Celebrated(GameWorld world, WholeGamePlayer player) =>
        world.Scene.FindPath("Canvas/celebration") == null || player.DialogsSeen.Contains("celebration");
}
