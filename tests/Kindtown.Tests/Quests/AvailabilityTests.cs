namespace Kindtown.Tests.Quests;

public class AvailabilityTests
{
    [Fact]
    public void A_new_store_counts_the_welcome_as_done_and_what_waits_for_it_is_open()
    {
        using var t = new Town(newGame: true);
        var gc = t.Gc;
        Assert.Equal(new[] { "001" }, gc.completedQuestIDs);
        Assert.DoesNotContain(t.Q("001"), gc.activeQuests);
        Assert.Contains(t.Q("001"), gc.completedQuests);
        var after = t.NewQuest("t01");
        after.dependentOnQuests.Add(t.Q("001"));
        Assert.False(gc.isQuestDisabled(after));
        // the first open quest of level 1 shows its pin; the ones after it wait
        Assert.Equal(new[] { "002", "003", "004", "005" }, gc.activeQuests.Select(q => q.id));
        Assert.Equal(new[] { "003", "004", "005" }, gc.disabledQuests.Select(q => q.id));
        Assert.True(t.Q("002").associatedPins.Single().activeSelf);
        Assert.False(t.Q("003").associatedPins.Single().activeSelf);
    }

    // Which of two quests a and b are completed, and whether the dependent quest is disabled. "c" stands for a
    // quest outside the level lists whose id is nonetheless saved as completed: it can never count.
    [Theory]
    [InlineData("", "", false)]
    [InlineData("", "ab", false)]
    [InlineData("a", "", true)]
    [InlineData("ab", "a", true)]
    [InlineData("ab", "b", true)]
    [InlineData("ab", "ab", false)]
    [InlineData("c", "c", true)]
    public void A_quest_is_disabled_while_any_quest_it_depends_on_is_not_completed(string dependsOn, string completed, bool disabled)
    {
        using var t = new Town();
        var a = t.NewQuest("ta1");
        var b = t.NewQuest("tb1");
        var c = t.NewQuest("tc1");
        var q = t.NewQuest("tq1");
        t.Gc.level2Quests.AddRange(new[] { a, b });
        var named = new Dictionary<char, quest> { ['a'] = a, ['b'] = b, ['c'] = c };
        q.dependentOnQuests.AddRange(dependsOn.Select(ch => named[ch]));
        t.Store.SetString("completedQuestIDArray", "001" + string.Concat(completed.Select(ch => named[ch].id)));
        t.Gc.loadCompletedQuests();
        Assert.Equal(disabled, t.Gc.isQuestDisabled(q));
    }

    [Fact]
    public void Quests_match_in_level_list_order_and_only_level_quests_are_found_by_id()
    {
        using var t = new Town();
        var gc = t.Gc;
        Assert.Equal(new[] { "002", "003", "005" }, gc.questsMatching(0, new List<string> { "005", "003", "002", "xyz" }).Select(q => q.id));
        Assert.Equal(new[] { "301", "303", "304" }, gc.questsMatching(3, null).Select(q => q.id));
        Assert.Empty(gc.questsMatching(9, null));
        Assert.Empty(gc.questsMatching(-1, null));
        gc.level2Quests.Add(t.Q("002")); // a quest standing twice among the candidates comes back twice
        Assert.Equal(2, gc.questsMatching(0, new List<string> { "002" }).Count);

        Assert.Same(t.Q("303"), gc.questMatchingID("303"));
        Assert.Null(gc.questMatchingID("777"));
        Assert.Null(gc.questMatchingID("099"));  // the look pin's quest stands in no level list
        Assert.Null(gc.questMatchingID("520"));  // nor does a neighbour visit
        Assert.Null(gc.questMatchingID("302"));  // nor the follow-up a quest scene hands on to
    }

    // The parent counts as completed when every quest of questsToCompleteParent has its id in either list.
    [Theory]
    [InlineData(false, "", "", "", false)]
    [InlineData(true, "", "", "", true)]
    [InlineData(true, "xy", "", "x", false)]
    [InlineData(true, "xy", "x", "y", true)]
    [InlineData(true, "xy", "", "xy", true)]
    public void A_parent_is_completed_when_the_listed_quests_are_done_in_either_list(bool hasParent, string toComplete,
        string completed, string pinsCompleted, bool expected)
    {
        using var t = new Town();
        var x = t.NewQuest("tx1");
        var y = t.NewQuest("ty1");
        var q = t.NewQuest("tp1");
        if (hasParent) q.parentQuest = t.NewQuest("tpp");
        var named = new Dictionary<char, quest> { ['x'] = x, ['y'] = y };
        q.questsToCompleteParent.AddRange(toComplete.Select(ch => named[ch]));
        t.Gc.completedQuestIDs.AddRange(completed.Select(ch => named[ch].id));
        t.Gc.completedPinQuestIDs.AddRange(pinsCompleted.Select(ch => named[ch].id));
        Assert.Equal(expected, t.Gc.isParentQuestCompleted(q));
    }

    [Fact]
    public void The_shown_pin_is_looked_for_in_the_pin_containers_when_there_are_any()
    {
        using var t = new Town();
        var q = t.NewQuest("tpc", withPin: true);
        var pin = q.associatedPins[0];
        pin.SetActive(true);
        Assert.Same(pin, q.activePin());
        var hidden = t.Element("container-a");
        var shown = t.Element("container-b", shown: true);
        q.pinContainers.AddRange(new[] { hidden, shown });
        Assert.Same(shown, q.activePin());
        shown.SetActive(false);
        Assert.Null(q.activePin()); // the shown associated pin is not looked at
    }

    [Fact]
    public void The_home_pin_of_the_family_quest_is_the_one_over_the_home_that_stands()
    {
        using var t = new Town(s =>
        {
            s.SetString("completedQuestIDArray", "001002003");
            s.SetInt("homeType", 2);
            s.SetInt("homePosition", 3);
        });
        var p = t.Q("004").activePin();
        Assert.NotNull(p);
        Assert.Same(t.Gc.homes[3].Find(t.Gc.homeTypes[2]), p!.parent);
    }

    [Fact]
    public void After_the_last_level_no_quest_is_current_and_no_quest_pin_shows()
    {
        using var t = new Town(s =>
        {
            s.SetInt("currentLevel", 9);
            s.SetString("completedQuestIDArray", "001002003004005303502803");
            s.SetString("completedPinQuestIDArray", "002510511303502803"); // the neighbours of lot 1 were met
            s.SetInt("homeType", 0);
            s.SetInt("homePosition", 1);
        });
        Assert.Empty(t.Gc.activeQuests);
        t.Gc.presentDialog(t.Gc.questDialog!);
        // no current quest: the book lists the past ones, to play again
        Assert.Equal(t.Gc.completedQuests.Select(q => q.id), t.Book.questCells!.Select(c => c.name));
        Assert.DoesNotContain(t.Book.questCells!, c => t.Gc.activeQuests.Any(q => q.id == c.name));
        var shown = t.Gc.pins.Where(p => p.activeInHierarchy).Select(p => p.name);
        Assert.Equal(new[] { "pin-099" }, shown); // only the look pin, which belongs to no level
    }
}
