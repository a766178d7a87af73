/*
 * Plays levels 5, 6 and 7 by clicking pins, storybook pages and answers, and runs the scenes
 * between them until a follow-up dialog or a completed quest appears. Each test starts from a town
 * made by Level, and the helpers Pin, Read, Answer and SceneThen are chained in the order a child
 * would meet them. That order matters, since some quests open only after others and the last one
 * closes the level. The final test plays nothing and checks instead that the scenes' figures stand
 * on walkable cells.
 */
using System.Numerics;
using static Kindtown.Tests.QuestScenes.ChangesStage;

namespace Kindtown.Tests.Quests;

/// <summary>Levels 5, 6 and 7 played from their start to their closing dialogs with the taps a child makes: the pins,
/// the pages, the choices and answers, and the scenes played to their ends.</summary>
public class LevelFiveToSevenTests
{
    /// <summary>
    /// Turns the pages 1 to n-1 with their arrows and ticks the last one. The lastPage action runs
    /// once the last page is up and before its tick, which is where a card or piece has to be
    /// chosen.
    /// </summary>
    private static void Read(Town t, string id, Action? lastPage = null)
    {
        var q = t.Q(id);
        for (int p = 1; p < q.numOfPages; p++) t.W.Host.Click(Page(id, p, "next"));
        lastPage?.Invoke();
        t.W.Host.Click(Page(id, q.numOfPages, "confirm"));
    }

    /// <summary>
    /// The check after the tap makes sure the dialog now belongs to this quest. Otherwise a missed
    /// pin would show only later, as a confusing failure on some page.
    /// </summary>
    private static void Pin(Town t, string id)
    {
        t.TapOnMap($"pins/pin-{id}/pin");
        Assert.Same(t.Q(id), t.General.associatedQuest);
    }

    /// <summary>The scene the dialog started plays on: to the completion of its quest, or to the follow-up it presents,
    /// which is then read to its tick.</summary>
    private static void SceneThen(Town t, string? followUp, string? completes = null)
    {
        // Without a follow-up the scene's end is seen by its quest entering the completed pin
        // quests, so completes must be given whenever followUp is null.
        if (followUp == null)
        {
            Assert.True(t.W.Host.RunUntil(() => t.Gc.completedPinQuestIDs.Contains(completes!), 30), "the scene ends");
            return;
        }
        // Both conditions are needed: the dialog may be open for another quest, or may still be
        // tied to this one while hidden.
        Assert.True(t.W.Host.RunUntil(() => t.Gc.generalDialog!.activeSelf && t.General.associatedQuest == t.Q(followUp), 30), "the scene ends");
        Read(t, followUp);
    }

    /// <summary>A question page of a story: its arrow (or its tick, on the last page) waits for the right answer; a
    /// wrong one is marked, brings kind words to try again, and neither turns the page nor closes the dialog. The pages after it are read to the
    /// dialog's tick.</summary>
    private static void Answer(Town t, string id, int page, int wrong, int right)
    {
        var q = t.Q(id);
        string forward = page == q.numOfPages ? "confirm" : "next";
        // The arrows of the pages before the question are not held back, so they are simply
        // clicked through.
        for (int p = 1; p < page; p++) t.W.Host.Click(Page(id, p, "next"));
        t.W.Host.Click(Page(id, page, $"answers/answer{wrong}"));
        // Pressing on after the wrong answer is the point of the test: the checks below show that
        // the page and the quest stay as they were.
        t.W.Host.Click(Page(id, page, forward));
        Assert.True(t.W.Find(Page(id, page, $"answers/answer{wrong}/mark")).activeSelf, "a wrong answer is marked");
        Assert.True(t.W.Find(Page(id, page, "answers")).activeSelf && t.General.associatedQuest == q, "a wrong answer does not go on");
        Assert.True(t.W.Find(Page(id, page, "answers/tryAgain")).activeSelf, "a wrong answer gets a kind word and another go");
        t.W.Host.Click(Page(id, page, $"answers/answer{right}"));
        Assert.False(t.W.Find(Page(id, page, "answers/tryAgain")).activeSelf, "the right answer takes the try-again away");
        t.W.Host.Click(Page(id, page, forward));
        // On the last page the forward button was the tick, so the dialog has already been
        // confirmed and there are no pages left to read.
        if (page == q.numOfPages) return;
        for (int p = page + 1; p < q.numOfPages; p++) t.W.Host.Click(Page(id, p, "next"));
        t.W.Host.Click(Page(id, q.numOfPages, "confirm"));
    }

    [Fact]
    public void Level_5_is_the_crossing_a_helmet_and_healthy_habits_and_ends_with_the_bandana()
    {
        using var t = Level(5, s => s.SetString("completedQuestIDArray", "001002003004005303"));
        // The ids are sorted first, so this checks which quests are open and not their order.
        // Quest 552 is absent because it is presented after the scene of 551.
        Assert.Equal(new[] { "502", "551", "553" }, t.Gc.activeQuests.Select(q => q.id).Order());
        Assert.Empty(t.Gc.disabledQuests);
        Pin(t, "553");
        Answer(t, "553", page: 3, wrong: 1, right: 0);
        Assert.Contains("553", t.Gc.completedQuestIDs);
        Assert.False(t.Gc.generalDialog!.activeSelf);
        Pin(t, "502");
        Read(t, "502");
        // Confirming 502 opens the real-life dialog, and the quest is checked as complete once
        // that dialog has been closed.
        Assert.True(t.Gc.inRealLifeDialog!.activeSelf);
        t.W.Host.Click("Canvas/inRealLifeDialog/panel/close");
        Assert.Contains("502", t.Gc.completedQuestIDs);
        // Quest 551 is reached through the quest book instead of its pin, which covers the other
        // way into a story.
        t.W.Host.Click("Canvas/questBookButton");
        t.W.Host.Click("Canvas/questDialog/panel/scrollView/content/551/questGoButton");
        Assert.Same(t.Q("551"), t.General.associatedQuest);
        Read(t, "551");
        Assert.True(t.W.Host.RunUntil(() => t.Gc.generalDialog!.activeSelf && t.General.associatedQuest == t.Q("552"), 40), "the walk to the crossing ends");
        Answer(t, "552", page: 3, wrong: 1, right: 0);
        // The closing quests are stored from index 0, so level 5 is at index 4. By now the stored
        // level has already moved on to 6.
        Assert.Same(t.Gc.levelCompleteQuests[4], t.General.associatedQuest);
        Assert.Equal(6, t.Store.GetInt("currentLevel", 0));
        Assert.Equal(1, t.Store.GetInt("bandanaEnabled", 0));
        Assert.Equal(new[] { "Level=5" }, t.Events("Level_Completions"));
    }

    [Fact]
    public void Level_6_is_the_graffiti_then_a_mural_and_art_day_and_ends_with_the_mask()
    {
        using var t = Level(6);
        Assert.Equal(new[] { "601", "603", "605" }, t.Gc.activeQuests.Select(q => q.id));
        // 603 and 605 are listed as active but also as disabled, so 601 has to be played first.
        Assert.Equal(new[] { "603", "605" }, t.Gc.disabledQuests.Select(q => q.id));
        Pin(t, "601");
        Read(t, "601");
        SceneThen(t, "602");
        Assert.Contains("601", t.Gc.completedQuestIDs);
        Pin(t, "605");
        Answer(t, "605", page: 3, wrong: 1, right: 0);
        Assert.Contains("605", t.Gc.completedQuestIDs);
        // With 603 still open the level must not end yet, even though 605 was the second of the
        // three quests to finish.
        Assert.Equal(6, t.Gc.currentLevel);
        Pin(t, "603");
        // The card's number is what ends up in the store: card2 gives the muralIndex of 2 checked
        // below.
        Read(t, "603", () => t.W.Host.Click(Page("603", 2, "murals/card2")));
        SceneThen(t, "604");
        Assert.Same(t.Gc.levelCompleteQuests[5], t.General.associatedQuest);
        Assert.Equal(7, t.Store.GetInt("currentLevel", 0));
        Assert.Equal(1, t.Store.GetInt("maskEnabled", 0));
        // The default of 9 is none of the expected values, so a key that was never written fails
        // here, even where 0 is expected.
        Assert.Equal((0, 1, 2), (t.Store.GetInt("showGrafftit", 9), t.Store.GetInt("showMural", 9), t.Store.GetInt("muralIndex", 9)));
        Assert.Equal(new[] { "Level=6" }, t.Events("Level_Completions"));
    }

    [Fact]
    public void Level_7_is_a_garden_a_story_and_music_and_ends_with_the_cape_and_the_harvest_waiting_at_level_8()
    {
        using var t = Level(7);
        Assert.Equal(new[] { "701", "702", "703", "704", "705" }, t.Gc.activeQuests.Select(q => q.id).Order());
        Pin(t, "701");
        // The vegetables are tapped out of numerical order on purpose: 3, 5, 1 must be stored as
        // "351", in the order chosen.
        Read(t, "701", () => { foreach (var v in new[] { 3, 5, 1 }) t.W.Host.Click(Page("701", 2, $"vegetables/card{v}")); });
        SceneThen(t, null, "701");
        Pin(t, "702");
        t.W.Host.Click(Page("702", 1, "next"));
        // Pages 2 to 5 of this story each offer options, so one is picked before the arrow is
        // used. Pages 6 to 8 need only the arrow, and page 9 has the tick.
        for (int page = 2; page <= 5; page++)
        {
            t.W.Host.Click(Page("702", page, "options/option2"));
            t.W.Host.Click(Page("702", page, "next"));
        }
        for (int page = 6; page <= 8; page++) t.W.Host.Click(Page("702", page, "next"));
        t.W.Host.Click(Page("702", 9, "confirm"));
        Pin(t, "703");
        Read(t, "703", () => t.W.Host.Click(Page("703", 2, "pieces/piece1")));
        Pin(t, "704");
        Read(t, "704");
        SceneThen(t, null, "704");
        Pin(t, "705");
        Read(t, "705");
        SceneThen(t, null, "705");

        Assert.Same(t.Gc.levelCompleteQuests[6], t.General.associatedQuest);
        Assert.Equal(8, t.Store.GetInt("currentLevel", 0));
        Assert.Equal(1, t.Store.GetInt("capeEnabled", 0));
        Assert.Equal(("351", 2, 1), (t.Store.GetString("gardenSelections", ""), t.Store.GetInt("gardenStage", 9), t.Store.GetInt("gardenDisplay", 0)));
        // Quest 804 must be active, not disabled and have its pin on the map, all straight after
        // level 7 closes and without a restart.
        Assert.Contains(t.Gc.activeQuests, q => q.id == "804");
        Assert.DoesNotContain(t.Gc.disabledQuests, q => q.id == "804");
        Assert.True(t.W.Find("pins/pin-804").activeSelf);
    }

    [Fact]
    public void Every_scene_stands_its_figures_where_the_hero_can_walk_on_and_away()
    {
        using var t = Level(7);
        var grid = GridRect.sharedGridRect!;
        var stands = new List<(string who, Vector3 at)>();
        // Inactive scenes are included because a scene need not be active before it is played, and
        // its positions can be read all the same.
        foreach (var s in t.W.Scene.FindAll<animation>(includeInactive: true))
        {
            // Collects the standing places by kind of scene: one for the menace, two for the
            // mural, and one for a garden scene if it has an avatar set. Other scenes add nothing.
            switch (s)
            {
                case whatAMenaceAnimation m: stands.Add(($"{s.name}: Grumble", m.villainPosition)); break;
                case paintAMuralAnimation p: stands.Add(($"{s.name}: the hero", p.avatarPosition)); stands.Add(($"{s.name}: Max", p.macBoyPosition)); break;
                case plantAGardenAnimation g when g.avatar != null: stands.Add(($"{s.name}: the hero", g.avatarPosition)); break;
            }
        }
        // The fixed count keeps the loop below from passing on an empty or shortened list. It has
        // to change when a scene with a standing figure is added or removed.
        Assert.Equal(7, stands.Count);
        foreach (var (who, at) in stands)
        {
            // A position off the grid has no cell and fails just like a blocked one.
            var cell = grid.CellForPostion(at);
            Assert.True(cell != null && !cell.impassable, $"{who} stands on a cell the hero cannot walk on ({at})");
        }
    }
}
