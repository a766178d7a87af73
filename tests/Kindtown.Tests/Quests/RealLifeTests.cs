/*
 * Plays through the real-life activity list in a headless town: how activities become available,
 * how ticks earn super points, when a reward appears and how a web link passes the grown-up gate.
 * Each test starts its own Town, mostly with activity ids put into the saved state before the
 * scene starts, and then acts through taps. The list must be open and filled before Cell or Tick
 * can reach an activity, which is what OpenList is for. Outcomes are read from the scene and,
 * where something is saved, from the store as well.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Quests;

public class RealLifeTests
{
    /// <summary>
    /// Each cell is named after its activity's id, so the id alone completes the path.
    /// </summary>
    private static GameObject Cell(Town t, string id) => t.W.Find("Canvas/inRealLifeDialog/panel/scrollView/content/" + id);

    /// <summary>Scrolls the list to an activity and taps its tick box, as a child would.</summary>
    private static void Tick(Town t, string id)
    {
        var cell = Cell(t, id);
        var scroll = t.RealLife.scrollView!.GetComponent<ScrollRect>()!;
        var grid = t.RealLife.contentGrid!.GetComponent<GridLayoutGroup>()!;
        // A row takes the cell height plus the spacing, so the cell at index 2 needs an offset of
        // two rows. The step that follows lets the scroll take effect before the tap on the box.
        scroll.scrollOffset = t.RealLife.inRealLifeCells!.IndexOf(cell) * (grid.cellSize.Y + grid.spacing.Y);
        t.W.Step();
        t.W.Host.Click(cell.Find("inRealLifeCheckbox")!);
    }

    /// <summary>Opens the list from its map button and waits the frame in which it fills.</summary>
    private static void OpenList(Town t)
    {
        // This shows the map's buttons, the list's among them once an activity is available, so it
        // has to come before the click.
        t.Gc.hideUI(false, true);
        t.W.Host.Click("Canvas/inRealLifeButton");
        t.W.Step(2);
    }

    [Fact]
    public void Before_any_activity_is_offered_there_is_no_list_button_and_no_points()
    {
        using var t = new Town();
        t.Gc.hideUI(false, true);
        // The quest book button shows that the map's buttons are up, so a hidden list button can
        // only mean that nothing is on offer.
        Assert.True(t.Gc.questBookButton!.activeSelf);
        Assert.False(t.Gc.inRealLifeButton!.activeSelf);
        Assert.False(t.Gc.superPointsDisplay!.activeSelf);
        t.Gc.makeInRealLifesAvailable(new List<inRealLife> { t.Gc.irlMatchingID("101")! });
        t.Gc.hideUI(false, true);
        Assert.True(t.Gc.inRealLifeButton.activeSelf);
        Assert.True(t.Gc.superPointsDisplay.activeSelf);
    }

    // Two quests offer their activities one after the other; the newest come first and nothing stands twice.
    [Theory]
    [InlineData("101", "102103", "102103101")]
    [InlineData("101102", "102103", "103101102")]
    [InlineData("101", "101", "101")]
    public void Newer_activities_come_first_in_the_list(string firstBatch, string secondBatch, string listed)
    {
        using var t = new Town();
        // Saved ids stand in one string with no separator, and DecodeIds cuts it up again:
        // "102103" gives 102 and 103. In the second case 102 is already listed and keeps its
        // place, so only 103 goes in front of 101 and 102.
        List<inRealLife> Batch(string ids) => Engine.Storage.SavedLists.DecodeIds(ids).Select(id => t.Gc.irlMatchingID(id)!).ToList();
        t.Gc.makeInRealLifesAvailable(Batch(firstBatch));
        t.Gc.makeInRealLifesAvailable(Batch(secondBatch));
        Assert.Equal(listed, t.Store.GetString("availableIrlIDArray", ""));
        OpenList(t);
        // The cell list and the scene's children must agree in order, because Tick works out its
        // scroll offset from the index in inRealLifeCells.
        Assert.Equal(listed, string.Concat(t.RealLife.inRealLifeCells!.Select(c => c.name)));
        Assert.Equal(listed, string.Concat(t.W.Find("Canvas/inRealLifeDialog/panel/scrollView/content").children.Select(c => c.name)));
    }

    [Fact]
    public void Ticking_adds_the_points_and_unticking_takes_them_away_and_both_are_saved()
    {
        using var t = new Town(s => s.SetString("availableIrlIDArray", "105101"));
        OpenList(t);
        var a = t.Gc.irlMatchingID("101")!;
        var b = t.Gc.irlMatchingID("105")!;
        Assert.Equal($"{a.points} POINTS", Cell(t, "101").Find("inRealLifePoints")!.GetComponent<Text>()!.text);
        // Three taps in a row: tick 101, tick 105, untick 101. The saved ids follow the order of
        // ticking and not that of the list, hence "101105" although 105 is listed first.
        foreach (var (id, points, saved) in new[] { ("101", a.points, "101"), ("105", a.points + b.points, "101105"), ("101", b.points, "105") })
        {
            Tick(t, id);
            Assert.Equal(points, t.Gc.superPoints);
            Assert.Equal(points.ToString(), t.Gc.superPointsText!.text);
            Assert.Equal(saved, t.Store.GetString("completedIrlIDArray", ""));
            // After the third tap the saved string is "105", which no longer contains 101, so that
            // check mark must be hidden.
            Assert.Equal(saved.Contains(id), Cell(t, id).Find("inRealLifeCheckbox/inRealLifeCheck")!.activeSelf);
        }
    }

    [Fact]
    public void Ticked_activities_and_their_points_come_back_at_the_next_start()
    {
        using var t = new Town(s =>
        {
            s.SetString("availableIrlIDArray", "101102");
            s.SetString("completedIrlIDArray", "102zzz"); // an id no activity has is dropped
        });
        Assert.Equal(new[] { "102" }, t.Gc.inRealLifeCompleted.Select(a => a.id));
        Assert.Equal(t.Gc.irlMatchingID("102")!.points.ToString(), t.Gc.superPointsText!.text);
        OpenList(t);
        Assert.False(Cell(t, "101").Find("inRealLifeCheckbox/inRealLifeCheck")!.activeSelf);
        Assert.True(Cell(t, "102").Find("inRealLifeCheckbox/inRealLifeCheck")!.activeSelf);
    }

    // Activities of the given points, how many of them are ticked, and the reward due at the next close.
    [Theory]
    [InlineData(new[] { 10, 10, 10 }, 0, -1)]
    [InlineData(new[] { 10, 10, 10 }, 1, 0)]
    [InlineData(new[] { 10, 10, 10 }, 2, 1)]
    [InlineData(new[] { 10, 10, 10 }, 3, 2)]
    [InlineData(new[] { 10, 10, 10, 10 }, 1, -1)]
    [InlineData(new[] { 10, 10, 10, 10 }, 2, 0)]
    [InlineData(new[] { 10, 10, 10, 10 }, 3, 1)]
    [InlineData(new[] { 33, 67 }, 1, -1)]
    [InlineData(new[] { 34, 66 }, 1, 0)]
    public void The_reward_due_follows_the_share_of_all_points_ticked(int[] points, int ticked, int reward)
    {
        using var t = new Town();
        var gc = t.Gc;
        gc.inRealLifeAll.Clear();
        // The total is cleared along with the authored activities. The test never sets it again,
        // so the expected rewards depend on the controller counting the points of the new list.
        gc.superPointsTotal = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var a = t.W.Scene.CreateObject("activity" + i).AddComponent<inRealLife>();
            // Two digits after the "t" keep these ids three characters long, like the authored
            // ones.
            a.id = $"t{i:00}";
            a.points = points[i];
            gc.inRealLifeAll.Add(a);
        }
        // Ticks go from the front of the array, so {33, 67} with one tick is 33 of 100 points and
        // earns nothing, while 34 of 100 earns reward 0. In the same way 10 of 30 gives reward 0,
        // 20 of 30 reward 1 and all 30 reward 2; -1 means none is due.
        for (int i = 0; i < ticked; i++) gc.toggleInRealLife($"t{i:00}", true);
        Assert.Equal(reward, gc.irlRewardIndex());
    }

    [Fact]
    public void A_reward_is_shown_once_full_screen_for_seven_seconds_even_after_unticking_and_ticking_again()
    {
        using var t = new Town(s => s.SetString("availableIrlIDArray", "101102103104"));
        var gc = t.Gc;
        var cam = t.W.Engine.MainCamera!;
        // Kept so that the end of the reward can be checked against the view the child had before.
        var (size, position) = (cam.orthographicSize, cam.transform.position);
        OpenList(t);
        foreach (var id in new[] { "101", "102", "103", "104" }) Tick(t, id);
        int fanfare = gc.congrats!.playGeneration;
        t.W.Host.Click("Canvas/inRealLifeDialog/panel/close");

        Assert.True(gc.irlAchievements[0].activeSelf);
        t.W.Step();
        // Items later in the draw list are painted over earlier ones, so the reward needs the
        // higher index to be seen above the grey. The step before this renews the list with the
        // reward in it.
        var drawn = t.W.Host.LastDrawList.Items.Select(d => d.Source).ToList();
        Assert.True(drawn.FindIndex(p => p.EndsWith("reward0")) > drawn.FindIndex(p => p.EndsWith("disableEverythingCollider/grey")),
            "the reward is drawn over the map's grey");
        Assert.Equal(fanfare + 1, gc.congrats.playGeneration);
        Assert.Equal(new Vector3(0, 0, gameController.CameraDepth), cam.transform.position);
        Assert.Equal(1000, cam.orthographicSize);
        Assert.False(gc.questBookButton!.activeSelf);
        // 6.9 seconds and then 0.2 more put the checks on either side of the seven-second mark.
        t.W.Advance(6.9f);
        Assert.True(gc.irlAchievements[0].activeSelf);
        // The reward level is not yet stored while the picture is up; -1 is the default handed in
        // here, and 0 appears once the picture has gone.
        Assert.Equal(-1, t.Store.GetInt("irlRewardLevel", -1));
        t.W.Advance(0.2f);
        Assert.False(gc.irlAchievements[0].activeSelf);
        Assert.Equal(0, t.Store.GetInt("irlRewardLevel", -1));
        Assert.Equal((size, position), (cam.orthographicSize, cam.transform.position));
        Assert.True(gc.questBookButton.activeSelf);

        OpenList(t);
        // The first tap unticks 101 and the second ticks it again, so the share is back where it
        // earned reward 0. The stored level is 0 by now, so closing the list shows no reward and
        // the buttons are there at once.
        Tick(t, "101");
        Tick(t, "101");
        t.W.Host.Click("Canvas/inRealLifeDialog/panel/close");
        Assert.All(gc.irlAchievements, r => Assert.False(r.activeSelf));
        Assert.True(gc.questBookButton.activeSelf);
    }

    [Fact]
    public void Closing_the_list_a_quest_opened_with_a_reward_due_shows_it_and_then_completes_the_quest()
    {
        using var t = new Town(s =>
        {
            s.SetInt("currentLevel", 3);
            s.SetString("completedQuestIDArray", "001002003004005201202203301304"); // level 2, Max helped and the feelings words done
        });
        var gc = t.Gc;
        var school = t.Q("303");
        Assert.True(school.associatedPins[0].activeSelf);
        t.TapOnMap("pins/pin-303/pin");
        Assert.Same(school, t.General.associatedQuest);
        t.General.nextPage();
        t.W.Host.Click("Canvas/generalDialog/panel/pages/303/p2-confirm");
        t.W.Step(2);
        Assert.True(gc.inRealLifeDialog!.activeSelf);
        // The store named no available activities, so these four come from confirming the quest.
        Assert.Equal("101102103104", string.Concat(t.RealLife.inRealLifeCells!.Select(c => c.name)));
        foreach (var id in new[] { "101", "102", "103", "104" }) Tick(t, id);
        t.W.Host.Click("Canvas/inRealLifeDialog/panel/close");

        Assert.True(gc.irlAchievements[0].activeSelf); // the four school activities earn the first reward
        // Completion waits for the reward to go: the quest is still open while the picture shows
        // and done after 7.1 seconds.
        Assert.DoesNotContain("303", gc.completedPinQuestIDs);
        t.W.Advance(7.1f);
        Assert.False(gc.irlAchievements[0].activeSelf);
        Assert.Contains("303", gc.completedPinQuestIDs);
        Assert.Equal(4, gc.currentLevel); // the quest was the last of its level
        // The array counts from zero, so index 2 holds the closing quest of level 3.
        Assert.Same(gc.levelCompleteQuests[2], t.General.associatedQuest);
    }

    [Fact]
    public void Only_an_activity_with_a_page_for_grown_ups_shows_a_link()
    {
        using var t = new Town(s => s.SetString("availableIrlIDArray", "101107"));
        // These two checks pin down the content the test leans on: 101 has no address and 107 has
        // one.
        Assert.Equal("", t.Gc.irlMatchingID("101")!.url);
        Assert.NotEqual("", t.Gc.irlMatchingID("107")!.url);
        OpenList(t);
        Assert.False(Cell(t, "101").Find("inRealLifeDescription/inRealLifeWebsiteLink")!.activeSelf);
        Assert.True(Cell(t, "107").Find("inRealLifeDescription/inRealLifeWebsiteLink")!.activeSelf);
    }

    [Fact]
    public void The_link_asks_a_grown_up_first_brings_the_list_back_and_opens_the_page_only_on_a_right_answer()
    {
        using var t = new Town(s => s.SetString("availableIrlIDArray", "107"));
        var gc = t.Gc;
        var gate = gc.gate!;
        OpenList(t);
        var cell = Cell(t, "107");
        // Types the number digit by digit on the gate's pad, then submits it with key11.
        void Answer(int n)
        {
            foreach (var ch in n.ToString()) t.W.Host.Click($"Canvas/parentalGate/panel/pad/digit{ch}");
            t.W.Host.Click("Canvas/parentalGate/panel/pad/key11");
        }

        t.W.Host.Click(cell.Find("inRealLifeDescription/inRealLifeWebsiteLink")!);
        Assert.True(gate.isShowing);
        Assert.False(gc.inRealLifeDialog!.activeSelf);
        // The gate asks for a product, so one more than the product is sure to be wrong.
        Answer(gate.first * gate.second + 1);
        Assert.True(gate.isShowing); // a wrong answer only asks again
        t.W.Host.Click("Canvas/parentalGate/panel/close");
        Assert.True(gc.inRealLifeDialog.activeSelf);
        Assert.Empty(t.W.Host.OpenedUrls);

        // The cell found before the gate opened is tapped again, which works only if the list was
        // hidden and not rebuilt.
        t.W.Host.Click(cell.Find("inRealLifeDescription/inRealLifeWebsiteLink")!);
        // The factors are read again here, so the answer fits whatever the gate asks this time.
        Answer(gate.first * gate.second);
        Assert.False(gate.isShowing);
        Assert.True(gc.inRealLifeDialog.activeSelf);
        Assert.Same(cell, t.RealLife.inRealLifeCells!.Single()); // the list came back as it was
        Assert.Equal(new[] { gc.irlMatchingID("107")!.url }, t.W.Host.OpenedUrls);
    }
}
