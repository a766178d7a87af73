using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;
using Kindtown.Tests.Quests;
using static Kindtown.Tests.QuestScenes.ChangesStage;

namespace Kindtown.Tests.QuestScenes;

/// <summary>The garden: the choice of three vegetables, the scenes that grow it a stage each, and the garden the map
/// shows again when it loads.</summary>
public class GardenTests
{
    private static plantAGardenAnimation Scene(Town t, string quest) => (plantAGardenAnimation)t.Q(quest).launchAnimation!;
    private static plantAGardenSelection Choice(Town t) => t.Q("701").GetComponent<plantAGardenSelection>()!;
    private static string Card(int vegetable) => Page("701", 2, $"vegetables/card{vegetable}");

    /// <summary>The rows shown, by stage (small, medium, large, grown), each as a string of the rows shown ("012").</summary>
    private static string[] Rows(plantAGardenAnimation g) =>
        new[] { g.smallSeedlingRows, g.mediumSeedlingRows, g.largeSeedlingRows, g.grownRows }
            .Select(rows => string.Concat(rows.Select((r, i) => r.activeSelf ? i.ToString() : ""))).ToArray();

    private static Sprite?[] Grown(plantAGardenAnimation g) => g.grownRows.Select(r => r.GetComponent<SpriteRenderer>()!.sprite).ToArray();

    // Taps on the vegetable cards, what is then chosen (in order), and what the tick saves ("" nothing: the dialog stays).
    [Theory]
    [InlineData(new[] { 2, 7, 0 }, new[] { 2, 7, 0 }, "270")]
    [InlineData(new[] { 2, 7, 0, 4 }, new[] { 2, 7, 0 }, "270")]      // a fourth choice changes nothing
    [InlineData(new[] { 2, 7, 2, 0, 4 }, new[] { 7, 0, 4 }, "704")]   // unchoosing frees a place
    [InlineData(new[] { 5, 5 }, new int[0], "")]
    [InlineData(new[] { 1, 3 }, new[] { 1, 3 }, "")]                  // two is not enough
    public void Three_vegetables_are_chosen_in_order_and_the_tick_plants_only_three(int[] taps, int[] chosen, string saved)
    {
        using var t = Level(7);
        OpenToLastPage(t, "701");
        foreach (var v in taps) t.W.Host.Click(Card(v));
        var choice = Choice(t);
        Assert.Equal(chosen, choice.selections ?? new List<int>());
        for (int v = 0; v < choice.labels.Count; v++)
        {
            Assert.Equal(chosen.Contains(v) ? Color.Highlight : Color.Black, choice.labels[v].color);
            Assert.Equal(chosen.Contains(v), choice.rings[v].activeSelf);
        }
        var tick = t.W.Get<Button>(Page("701", 2, "confirm"));
        Assert.Equal(chosen.Length == 3, tick.interactable);
        choice.dismissDialog(t.Gc.generalDialog!); // the tick's own action, pressed whether it looks usable or not
        t.W.Step();
        Assert.Equal(saved, t.Store.GetString("gardenSelections", ""));
        Assert.Equal(saved == "", t.Gc.generalDialog!.activeSelf);
        // planted: the dialog has gone and the scene holds the map (its buttons away, the blocker up without its grey)
        bool playing = !t.Gc.generalDialog.activeSelf && t.Gc.disableEverythingCollider!.activeSelf && !t.Gc.questBookButton!.activeSelf;
        Assert.Equal(saved != "", playing);
    }

    [Fact]
    public void Next_page_lights_the_chosen_names_and_turns_the_page()
    {
        using var t = Level(7);
        OpenToLastPage(t, "701");
        var choice = Choice(t);
        choice.selectionMade(4);
        choice.labels[4].color = Color.Black; // as if the page had been drawn afresh
        int page = t.General.currentPage;
        choice.nextPage();
        Assert.Equal(Color.Highlight, choice.labels[4].color);
        Assert.Equal(page + 1, t.General.currentPage);
    }

    [Fact]
    public void Planting_shows_the_plot_with_a_pop_then_the_three_small_rows_one_by_one_and_saves_it_only_at_the_end()
    {
        using var t = Level(7);
        var scene = Scene(t, "701");
        Assert.False(scene.garden!.activeSelf);
        OpenToLastPage(t, "701");
        foreach (var v in new[] { 2, 7, 0 }) t.W.Host.Click(Card(v));
        t.W.Host.Click(Page("701", 2, "confirm"));
        Assert.Equal("270", t.Store.GetString("gardenSelections", ""));

        var seen = new List<(double at, bool plot, string rows, int pops)>();
        double start = t.W.Engine.Time.timeAsDouble;
        var frames = Record(t, scene, () =>
        {
            seen.Add((t.W.Engine.Time.timeAsDouble - start, scene.garden.activeSelf, string.Join("|", Rows(scene)), scene.popSound!.playGeneration));
            return !t.Gc.disableEverythingCollider!.activeSelf;
        });
        // the plot first, with its own pop, then one row a pop, nothing hidden on the way
        var changes = seen.Where((s, i) => i == 0 || s.plot != seen[i - 1].plot || s.rows != seen[i - 1].rows).ToList();
        Assert.Equal(new[] { "|||", "|||", "0|||", "01|||", "012|||" }, changes.Select(c => c.rows));
        Assert.Equal(new[] { false, true, true, true, true }, changes.Select(c => c.plot));
        Assert.Equal(4, seen[^1].pops - seen[0].pops);
        for (int i = 2; i < changes.Count; i++) Assert.InRange(changes[i].at - changes[i - 1].at, scene.rowDelay, scene.rowDelay + 2 / 60.0);
        // the garden is saved shown, at stage 0, only when the camera is back
        var savedAt = When(frames, f => f.saved.Item4 == 1);
        Assert.Equal(savedAt, When(frames, f => f.saved.Item6 == 0));
        Assert.True(savedAt > changes[^1].at + scene.initDelay, "saved after the glide back");
        Assert.Equal(0, t.Store.GetInt("gardenStage", -1));
        Assert.Contains("701", t.Gc.completedQuestIDs);
        Assert.True(t.Gc.questBookButton!.activeSelf);
    }

    [Fact]
    public void A_run_from_the_grown_garden_picks_the_rows_one_by_one_and_leaves_the_plot_shown_and_empty()
    {
        using var t = Level(7, s => { s.SetInt("gardenDisplay", 1); s.SetString("gardenSelections", "270"); s.SetInt("gardenStage", 3); });
        var scene = Scene(t, "804");
        scene.startStage = 3;
        scene.startAnimation();
        var shown = new List<string>();
        Record(t, scene, () =>
        {
            var now = Rows(scene)[3];
            if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
            return !t.Gc.disableEverythingCollider!.activeSelf;
        });
        Assert.Equal(new[] { "012", "12", "2", "" }, shown);
        Assert.True(scene.garden!.activeSelf);
        Assert.Equal(-1, t.Store.GetInt("gardenStage", 9));
        Assert.Equal(new[] { "", "", "", "" }, Rows(scene));
    }

    [Fact]
    public void The_grown_rows_show_the_chosen_vegetables_in_the_order_chosen()
    {
        using var t = Level(7);
        var scene = Scene(t, "701");
        scene.gardenSelection!.selections = [2, 7, 0];
        scene.resetGarden(3);
        Assert.Equal(new[] { scene.grownSprites[2], scene.grownSprites[7], scene.grownSprites[0] }, Grown(scene));
        Assert.Equal(new[] { "", "", "", "012" }, Rows(scene));
        // a stage below -1 keeps the stage; a choice that was lost keeps the pictures the rows have
        scene.gardenSelection.selections = null;
        scene.resetGarden(-2);
        Assert.Equal(3, scene.gardenStage);
        Assert.Equal(new[] { scene.grownSprites[2], scene.grownSprites[7], scene.grownSprites[0] }, Grown(scene));
    }

    [Fact]
    public void A_scene_with_no_figure_and_one_with_both_a_quest_to_complete_and_one_to_present_still_play_to_the_end()
    {
        using var t = Level(7, s => { s.SetInt("gardenDisplay", 1); s.SetString("gardenSelections", "123"); s.SetInt("gardenStage", 0); });
        var scene = Scene(t, "704");
        var before = t.Gc.avatar!.position;
        scene.avatar = null;
        var next = t.NewQuest("t7n");
        scene.questWhenComplete = next;
        scene.startAnimation();
        Assert.True(t.W.Host.RunUntil(() => t.General.associatedQuest == next && t.Gc.generalDialog!.activeSelf, 20));
        Assert.Equal(before, t.Gc.avatar.position);
        Assert.Contains("704", t.Gc.completedPinQuestIDs); // completed first, then the other presented
        Assert.Equal(1, t.Store.GetInt("gardenStage", -1));
    }

    // What the map shows for a saved garden: hidden unless it was shown; the rows of its stage with the chosen vegetables.
    [Theory]
    [InlineData(0, "270", 3, false, "|||")]
    [InlineData(1, "270", 3, true, "|||012")]
    [InlineData(1, "270", 1, true, "|012||")]
    [InlineData(1, "270", -1, true, "|||")]      // after a full cycle: the plot with no rows
    [InlineData(1, "", 2, false, "|||")]         // shown with no vegetables saved cannot be: put back to not shown
    [InlineData(1, "2a0", 3, false, "|||")]
    public void The_map_shows_the_saved_garden_when_it_loads(int display, string chosen, int stage, bool shown, string rows)
    {
        using var t = Level(7, s => { s.SetInt("gardenDisplay", display); s.SetString("gardenSelections", chosen); s.SetInt("gardenStage", stage); });
        var scene = t.Gc.plantGardenAnimation!;
        Assert.Equal(shown, scene.garden!.activeSelf);
        Assert.Equal(rows, string.Join("|", Rows(scene)));
        if (rows.EndsWith("012"))
            Assert.Equal(new[] { scene.grownSprites[2], scene.grownSprites[7], scene.grownSprites[0] }, Grown(scene));
        Assert.DoesNotContain(t.W.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_garden_quest_grows_the_one_garden_a_stage_from_its_own_starting_stage()
    {
        using var t = Level(7);
        var scenes = new[] { "701", "704", "705", "804" }.Select(q => Scene(t, q)).ToList();
        Assert.Equal(new[] { -1, 0, 1, 2 }, scenes.Select(s => s.startStage));
        Assert.Single(scenes.Select(s => s.garden).Distinct());
        Assert.Single(scenes.Select(s => s.gardenSelection).Distinct());
        Assert.Same(Choice(t), scenes[0].gardenSelection);
    }
}
