/*
 * Follows what happens when a quest is completed: its id is recorded, its parent may complete with
 * it, waiting quests open, and the last quest of a level ends that level. Ending a level reports
 * an event, shows the closing dialog, unlocks the level's piece and moves currentLevel on. The
 * tests reach this by confirming dialogs, calling questComplete, or seeding the ids a mini-game
 * hands back, which are read while the town starts or by checkForCompletedQuestOnLoad. Results are
 * checked both in the game controller's lists and in the store, where ids are joined into one
 * string without separators.
 */
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Quests;

public class CompletionTests
{
    [Fact]
    public void Confirming_a_pin_quest_twice_records_it_and_its_parent_once()
    {
        using var t = new Town(s => s.SetInt("currentLevel", 2));
        var parent = t.NewQuest("tpa");
        var other = t.NewQuest("tot");
        var visit = t.NewQuest("tvi");
        visit.parentQuest = parent;
        // The visit is its own single condition for the parent, so confirming it once is enough to
        // complete tpa.
        visit.questsToCompleteParent.Add(visit);
        // The second quest keeps the level open: with tpa alone, completing it would finish level
        // 2 and the level check at the end would read 3.
        t.SetLevel(2, parent, other);

        for (int i = 0; i < 2; i++)
        {
            t.Gc.displayDialogForQuest(visit);
            t.Gc.dismissDialog(t.Gc.generalDialog!);
        }
        // The parent is already complete through the visit, so this further call must add nothing:
        // the saved string stays 001 followed by tpa.
        t.Gc.questComplete("tpa");
        Assert.Equal(1, t.Gc.completedPinQuestIDs.Count(id => id == "tvi"));
        Assert.Equal("tvi", t.Store.GetString("completedPinQuestIDArray", ""));
        Assert.Equal("001tpa", t.Store.GetString("completedQuestIDArray", ""));
        Assert.Equal(new[] { other }, t.Gc.activeQuests);
        Assert.Equal(2, t.Gc.currentLevel);
    }

    [Fact]
    public void In_a_level_of_two_the_second_opens_when_the_first_is_done_and_completing_it_ends_the_level()
    {
        using var t = new Town(s => s.SetInt("currentLevel", 2));
        var first = t.NewQuest("t2a", withPin: true);
        var second = t.NewQuest("t2b", withPin: true);
        second.dependentOnQuests.Add(first);
        t.SetLevel(2, first, second);
        GameObject Pin(quest q) => q.associatedPins[0];

        // The dependency was added before the level was set, so the second quest is already
        // counted as waiting when the pins are first checked.
        Assert.Equal(new[] { second }, t.Gc.disabledQuests);
        Assert.True(Pin(first).activeSelf);
        Assert.False(Pin(second).activeSelf);

        t.Gc.questComplete("t2a");
        Assert.False(Pin(first).activeSelf);
        Assert.True(Pin(second).activeSelf);
        Assert.Empty(t.Gc.disabledQuests);
        Assert.Equal(2, t.Gc.currentLevel);

        // Both quests of the level are now done, which moves currentLevel from 2 to 3 and reports
        // the level that ended, not the one that opens.
        t.Gc.questComplete("t2b");
        Assert.False(Pin(second).activeSelf);
        Assert.Equal(3, t.Gc.currentLevel);
        Assert.Equal(3, t.Store.GetInt("currentLevel", 0));
        Assert.Equal(new[] { "Level=2" }, t.Events("Level_Completions"));
    }

    [Fact]
    public void Finishing_level_1_tells_shows_its_dialog_then_gives_the_emblem_then_opens_level_2()
    {
        using var t = new Town(s =>
        {
            // Only 005 is missing from level 1, and one neighbour, 520, is already met. Meeting
            // 521 below therefore completes 005 and with it the level.
            s.SetString("completedQuestIDArray", "001002003004");
            s.SetString("completedPinQuestIDArray", "002520");
            s.SetInt("homeType", 1);
            s.SetInt("homePosition", 2);
        });
        var gc = t.Gc;
        var congrats = gc.congrats!;
        // The count is taken beforehand so that the difference gives the fanfares played from here
        // on.
        int fanfareBefore = congrats.playGeneration;
        var seen = new List<string>();
        // Reads the four values at the moment it is called. Called from the two hooks below, it
        // shows how far the level's ending had got when each object appeared.
        string Now() => $"events={t.Events("Level_Completions").Count()} fanfare={congrats.playGeneration - fanfareBefore} " +
                        $"emblem={gc.emblemEnabled} level={gc.currentLevel}";
        var closing = gc.levelCompleteQuests[0];
        // The hook sits on the first element of the closing dialog's first page, so it records the
        // state as that dialog appears.
        closing.page1Elements[0].AddComponent<OnShown>().action = () => seen.Add("closing " + Now());
        var next = t.NewQuest("t2n", withPin: true);
        next.associatedPins[0].AddComponent<OnShown>().action = () => seen.Add("pin " + Now());
        // The added quest has a pin and waits for nothing, so its pin appears when level 2 opens
        // and marks that moment.
        gc.level2Quests.Add(next);

        t.TapOnMap("pins/neighbourPin-2-house3/pin");
        t.W.Host.Click("Canvas/generalDialog/panel/pages/521/p1-confirm");
        t.W.Step();

        // The order is the point: when the dialog appears the event and fanfare are done but the
        // emblem and level are not, and when the pin appears both have changed.
        Assert.Equal(new[]
        {
            "closing events=1 fanfare=1 emblem=False level=1",
            "pin events=1 fanfare=1 emblem=True level=2",
        }, seen);
        Assert.Equal(new[] { "Level=1" }, t.Events("Level_Completions"));
        Assert.Equal(1, t.Store.GetInt("emblemEnabled", 0));
        Assert.Equal(2, t.Store.GetInt("currentLevel", 0));
        Assert.All(gc.avatarEmblem, e => Assert.Equal(1f, e.GetComponent<SpriteRenderer>()!.color.a));
        Assert.True(gc.generalDialog!.activeSelf);
        Assert.Same(closing, t.General.associatedQuest);
        // level 2's quests: the safety quiz open with its pin over the home, dinner and Mrs. Mac's visit waiting, and the test's own
        Assert.Equal(new[] { "201", "202", "203", "t2n" }, gc.activeQuests.Select(q => q.id));
        Assert.Equal(new[] { "202", "203" }, gc.disabledQuests.Select(q => q.id));
        Assert.True(t.W.Find("lots/home2/townhouse/pin-201").activeSelf);
        Assert.False(t.W.Find("lots/home2/townhouse/pin-202").activeSelf);
        Assert.False(t.Q("203").associatedPins[0].activeSelf);
        Assert.Equal("001002003004005", t.Store.GetString("completedQuestIDArray", ""));
    }

    [Fact]
    public void Finishing_level_8_gives_no_piece_and_leaves_nothing_to_do()
    {
        using var t = new Town(s =>
        {
            s.SetInt("currentLevel", 8);
            // every quest of levels 1 to 7 done, and of level 8 Grumble's sorry, the post-test and the harvest: the
            // real-life quest is the last one
            s.SetString("completedQuestIDArray", "001002003004005303502601603701702703704705801802804");
            foreach (var key in new[] { "emblemEnabled", "beltEnabled", "bootEnabled", "glovesEnabled", "bandanaEnabled", "maskEnabled", "capeEnabled" })
                s.SetInt(key, 1);
        });
        // Copies the piece keys before the level ends. Comparing the whole set afterwards catches
        // a key added as well as a value changed.
        var keys = t.Store.Snapshot().Where(kv => kv.Key.EndsWith("Enabled")).ToDictionary();
        t.Gc.questComplete("803");
        Assert.Equal(9, t.Store.GetInt("currentLevel", 0));
        Assert.Empty(t.Gc.activeQuests);
        Assert.Equal(keys, t.Store.Snapshot().Where(kv => kv.Key.EndsWith("Enabled")).ToDictionary());
        // The closing quests are indexed from 0, so level 8 has the one at index 7.
        Assert.Same(t.Gc.levelCompleteQuests[7], t.General.associatedQuest);
        Assert.Equal(new[] { "Level=8" }, t.Events("Level_Completions"));
    }

    [Theory]
    [InlineData(1, "emblemEnabled")]
    [InlineData(2, "beltEnabled")]
    [InlineData(3, "bootEnabled")]
    [InlineData(4, "glovesEnabled")]
    [InlineData(5, "bandanaEnabled")]
    [InlineData(6, "maskEnabled")]
    [InlineData(7, "capeEnabled")]
    [InlineData(8, null)]
    [InlineData(0, null)]
    public void Each_level_unlocks_its_own_piece(int level, string? key)
    {
        using var t = new Town();
        var before = t.Store.Snapshot();
        t.Gc.enableAccessoryForLevel(level);
        // Lists keys that are new or hold another value than before, so unlocking a second piece
        // by mistake would show up beside the expected one. Levels 0 and 8 must leave the list
        // empty.
        var changed = t.Store.Snapshot().Where(kv => !before.TryGetValue(kv.Key, out var v) || v != kv.Value).Select(kv => kv.Key);
        Assert.Equal(key == null ? Array.Empty<string>() : new[] { key }, changed);
        if (key != null) Assert.Equal(1, t.Store.GetInt(key, 0));
    }

    // What a mini-game left behind ("minigamePinQuestID" set on leaving, "completePinQuestID" on a win), and which
    // pin quest the neighbourhood credits when it starts again.
    [Theory]
    [InlineData("002", "", null)]
    [InlineData("002", "002", "002")]
    public void Coming_back_from_a_mini_game_credits_a_win_once_and_forgets_a_game_that_was_left(string left, string won, string? credited)
    {
        // The ids are in the store before the town is built, because the handed-back win is dealt
        // with while it starts.
        using var t = new Town(s =>
        {
            s.SetString("minigamePinQuestID", left);
            s.SetString("completePinQuestID", won);
        });
        // The default x differs from the blank expected, so the key must still be there and hold
        // nothing.
        Assert.Equal("", t.Store.GetString("minigamePinQuestID", "x"));
        Assert.Equal("", t.Store.GetString("completePinQuestID", "x"));
        Assert.Equal(credited == null ? "" : credited, t.Store.GetString("completedPinQuestIDArray", ""));
        Assert.Equal(credited != null, t.Gc.completedQuestIDs.Contains("002")); // the questionnaire completes itself
    }

    [Theory]
    [InlineData("zz9")]        // no quest has this id
    [InlineData("099")]        // a quest in no level cannot be found by id
    [InlineData("0019x0019x")] // not an id at all
    public void A_win_handed_back_for_no_quest_of_a_level_credits_nothing_and_is_cleared(string won)
    {
        using var t = new Town(s =>
        {
            s.SetInt("currentLevel", 2);
            s.SetString("completedQuestIDArray", "001002003004005");
            s.SetString("completedPinQuestIDArray", "002");
            s.SetString("minigamePinQuestID", won);
            s.SetString("completePinQuestID", won);
        });
        Assert.Equal("", t.Store.GetString("minigamePinQuestID", "x"));
        Assert.Equal("", t.Store.GetString("completePinQuestID", "x"));
        // The list still holds just the 002 it was seeded with: the unknown id was neither added
        // nor allowed to disturb what was there.
        Assert.Equal(new[] { "002" }, t.Gc.completedPinQuestIDs);
        Assert.Equal(2, t.Gc.currentLevel);
        Assert.Null(DialogShell.Topmost(t.W.Engine));
    }

    [Fact]
    public void A_win_for_a_quest_that_names_another_on_return_credits_the_other()
    {
        using var t = new Town();
        var launcher = t.NewQuest("tml");
        var instead = t.NewQuest("tmr");
        launcher.launchQuestOnReturn = instead;
        // The launcher must stand in a level list, because a quest is looked up by id in those
        // lists alone. The quest it names is reached through the reference and needs no place
        // there.
        t.Gc.level2Quests.Add(launcher);
        t.Store.SetString("completePinQuestID", "tml");
        // The town has already started, so the check is called by hand to read the id just saved.
        t.Gc.checkForCompletedQuestOnLoad();
        Assert.Equal(new[] { "tmr" }, t.Gc.completedPinQuestIDs);
        t.Gc.checkForCompletedQuestOnLoad(); // credited once
        Assert.Equal(new[] { "tmr" }, t.Gc.completedPinQuestIDs);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_neighbour_met_hides_its_pin_at_once_only_at_level_1(int level, bool stays)
    {
        using var t = new Town(s =>
        {
            s.SetInt("currentLevel", level);
            // At level 1 quest 005, meeting the neighbours, is still open; at level 2 it is
            // already done.
            s.SetString("completedQuestIDArray", level == 1 ? "001002003004" : "001002003004005");
            s.SetInt("homeType", 1);
            s.SetInt("homePosition", 2);
        });
        var pin = t.W.Find("pins/neighbourPin-2-house2");
        Assert.True(pin.activeSelf);
        // The tap goes to the pin child, while the object watched for hiding is its parent.
        t.TapOnMap("pins/neighbourPin-2-house2/pin");
        t.W.Host.Click("Canvas/generalDialog/panel/pages/520/p1-confirm");
        t.W.Step();
        Assert.Contains("520", t.Gc.completedPinQuestIDs);
        Assert.Equal(stays, pin.activeSelf);
        Assert.True(t.W.Find("pins/neighbourPin-2-house3").activeSelf);
    }
}
