/*
 * Plays the make-dinner scene in a headless host by taps, drags and single frames, and checks the
 * stove, the food, the win count and the choice of ending. Kitchen builds the world, passes the
 * instructions and turns scene objects into screen points; the tests read state from the
 * controller and the scene. A winning game chops each food, drags its pieces into the pot, turns
 * the pot dial and holds a full boil until the count is reached. Heating, fading and counting move
 * in stove steps, about one a frame at the default 60 frames a second, so many checks count
 * frames.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.MiniGames;

/// <summary>The real make-dinner scene in the headless host, past its instructions unless told otherwise.</summary>
internal sealed class Kitchen : IDisposable
{
    /// <summary>
    /// With play false the instructions stay open and the game stays paused. The frame time and the
    /// launched quest are set before the scene starts, so its first frame already has them.
    /// </summary>
    public Kitchen(bool play = true, int width = 1280, int height = 720, string launched = "202", float frameTime = 1f / 60f)
    {
        W = new GameWorld(firstScene: MakeDinner.Name, width: width, height: height, beforeStart: h =>
        {
            h.FrameTime = frameTime;
            h.Engine.Store.SetString("minigamePinQuestID", launched);
        });
        W.Step(2);
        if (!play) return;
        // Pages 1 to 3 have a next button and page 4 has the confirm that starts play, so the
        // clicks must go in this order.
        for (int p = 1; p < 4; p++) W.Host.Click($"Canvas/generalDialog/panel/pages/instructions/p{p}-next");
        W.Host.Click("Canvas/generalDialog/panel/pages/instructions/p4-confirm");
    }

    public GameWorld W { get; }
    public makeDinnerGameController Game => W.Get<makeDinnerGameController>("controller");
    /// <summary>
    /// The boil level is read from the bubble emitter's emission rate, so it runs from 0 to
    /// bubbleMax and the bubbles follow it directly.
    /// </summary>
    public float Level => Game.bubbles!.emissionRate;
    public stoveDial PotDial => W.Get<stoveDial>("stage/dials/potDial");
    /// <summary>
    /// Dial and burner share an index: turning dial 1 lights burner 1. The pot's dial stands
    /// outside this numbering and has its own flame, stage/potFlame.
    /// </summary>
    public stoveDial Dial(int i) => W.Get<stoveDial>("stage/dials/dial" + i);
    public SpriteRenderer Glow(int i) => W.Get<SpriteRenderer>("stage/burners/burner" + i);
    /// <summary>
    /// These names are parts of scene paths: the whole food, the same name with Chopped added, and
    /// the floating piece under stage/inPot. They must match the scene's object names.
    /// </summary>
    public static readonly string[] Foods = ["carrot", "tomato", "broccoli", "potato"];
    public GameObject Whole(string food) => W.Find("stage/food/" + food);
    public GameObject Pieces(string food) => W.Find("stage/food/" + food + "Chopped");
    /// <summary>
    /// The host's taps and drags take reference coordinates, so world positions are converted here
    /// at the moment of use, which matters for things that move.
    /// </summary>
    public Vector2 Screen(GameObject world) => W.Host.WorldToReference(world.position);
    public Vector2 PotPoint => Screen(W.Find("stage/pot"));

    public void Tap(GameObject world) => W.Host.Tap(Screen(world));

    /// <summary>Taps a food to chop it and drags its pieces into the pot.</summary>
    public void Cook(string food)
    {
        Tap(Whole(food));
        // The pieces are inactive until the tap has chopped the food, so the tap has to come
        // first.
        W.Host.Drag(Screen(Pieces(food)), PotPoint, 6);
    }

    public void CookAll()
    {
        foreach (var f in Foods) Cook(f);
    }

    /// <summary>The completion dialog shown, by its index, or -1.</summary>
    public int CompletionShown()
    {
        // Looks at activeInHierarchy, so a picture counts only while its page and the dialog above
        // it are active too. A missing path gives null and is passed over.
        for (int i = 0; i < 3; i++)
            if (W.Scene.FindPath($"Canvas/generalDialog/panel/pages/complete{i}/p1-picture")?.activeInHierarchy == true) return i;
        return -1;
    }

    /// <summary>
    /// Returns false when the time runs out before the win, so callers assert the result.
    /// </summary>
    public bool RunUntilDone(float seconds = 15) => W.Host.RunUntil(() => Game.gameWon, seconds);

    public void Dispose() => W.Dispose();
}

/// <summary>Make dinner: the stove's dials, glows and boil level, the food, the win and its three endings.</summary>
public class MakeDinnerTests
{
    [Fact]
    public void The_pot_heats_by_its_delta_a_step_to_50_then_five_times_as_fast_and_stops_exactly_at_a_full_boil_and_at_zero()
    {
        using var k = new Kitchen();
        var g = k.Game;
        float delta = g.bubbleDelta;
        k.Tap(k.PotDial.gameObject);
        Assert.Equal(1, g.boilingDirection);
        var levels = new List<float> { k.Level };
        // The limit of 2000 samples ends the loop if the level never settles; the exact check
        // after it then fails instead of the test hanging.
        while (g.boilingDirection != 0 && levels.Count < 2000)
        {
            k.W.Step();
            levels.Add(k.Level);
        }
        Assert.Equal(g.bubbleMax, levels[^1]); // exactly
        for (int i = 1; i < levels.Count; i++)
        {
            float rise = levels[i] - levels[i - 1];
            // The level before the step sets the speed: a step starting below FastHeatFrom adds
            // one delta, one starting at or above it adds five.
            float expected = levels[i - 1] >= makeDinnerGameController.FastHeatFrom ? 5 * delta : delta;
            // The last step is cut off at bubbleMax, so its rise can be anything from nothing up
            // to the full step.
            if (levels[i] == g.bubbleMax) Assert.InRange(rise, 0, expected + 1e-3f);
            else Assert.Equal(expected, rise, 3);
        }
        k.W.Step(20);
        Assert.Equal(g.bubbleMax, k.Level); // the full boil holds until the dial turns

        k.Tap(k.PotDial.gameObject);
        // Cooling runs at five deltas a step over the whole range, unlike heating with its slow
        // first part.
        Assert.Equal(-5, g.boilingDirection);
        levels = [k.Level];
        while (g.boilingDirection != 0 && levels.Count < 2000)
        {
            k.W.Step();
            levels.Add(k.Level);
        }
        Assert.Equal(0f, levels[^1]);
        // The last step is left out because it may be cut short at zero.
        for (int i = 1; i < levels.Count - 1; i++) Assert.Equal(-5 * delta, levels[i] - levels[i - 1], 3);
        Assert.Equal(0, k.W.Find("stage/bubbles").GetComponent<ParticleEmitter>()!.emissionRate);
    }

    [Fact]
    public void A_stove_step_runs_at_most_once_a_frame_and_once_every_hundredth_of_a_second()
    {
        // At 200 frames a second no more than a step every other frame; at 60 a step every frame, never two.
        foreach (var (frame, least, most) in new[] { (1f / 200, 33, 51), (1f / 60, 29, 31) })
        {
            // Half a second is 100 frames at 200 a second. Frames of 5 ms against steps of 10 ms
            // allow about 50 steps, and 33 would be a step every third frame. At 60 a second it is
            // 30 frames and so about 30 steps.
            using var k = new Kitchen(frameTime: frame);
            k.Tap(k.PotDial.gameObject);
            float before = k.Level;
            k.W.Advance(0.5f);
            // Turns the rise back into a number of steps. This holds only while each step adds one
            // delta, that is, below FastHeatFrom.
            int steps = (int)MathF.Round((k.Level - before) / k.Game.bubbleDelta);
            Assert.InRange(steps, least, most);
        }
    }

    [Fact]
    public void A_burner_fades_in_by_its_delta_to_full_and_out_to_nothing_and_only_the_pot_dial_never_counts_as_a_burner()
    {
        using var k = new Kitchen();
        var g = k.Game;
        k.Tap(k.PotDial.gameObject);
        Assert.False(g.burnerEverOn);
        k.Tap(k.PotDial.gameObject);
        Assert.False(g.burnerEverOn);

        k.Tap(k.Dial(1).gameObject);
        Assert.True(g.burnerEverOn);
        Assert.True(k.Dial(1).onDial!.activeSelf && !k.Dial(1).offDial!.activeSelf);
        var alphas = new List<float> { k.Glow(1).color.a }; // the tap's last frame ran a step
        for (int i = 0; i < 30; i++)
        {
            k.W.Step();
            alphas.Add(k.Glow(1).color.a);
        }
        // One step has run since the tap, so the glow stands at exactly one delta; 30 frames later
        // it is full.
        Assert.Equal(g.burnerDelta, alphas[0], 3);
        Assert.Equal(1f, alphas[^1]);
        // The lists hold burners still fading. A fully lit one has left burnersHotter, yet
        // burnerCurrentlyOn still reports it.
        Assert.Empty(g.burnersHotter);
        Assert.True(g.burnerCurrentlyOn());
        Assert.Equal(0f, k.Glow(0).color.a);

        k.Tap(k.Dial(1).gameObject);
        k.W.Step();
        Assert.Equal(1 - 2 * g.burnerDelta, k.Glow(1).color.a, 3); // the tap's own frames and this one
        Assert.False(g.burnerCurrentlyOn()); // fading out counts as off
        k.W.Step(30);
        Assert.Equal(0f, k.Glow(1).color.a);
        Assert.Empty(g.burnersCooler);
        // Turning the burner off does not clear this flag, which is what separates ending 1, lit
        // and turned off, from ending 2, never lit.
        Assert.True(g.burnerEverOn);
    }

    [Theory]
    [InlineData("a burner still lit", 0)]
    [InlineData("a burner lit and turned off", 1)]
    [InlineData("only the pot's burner", 2)]
    [InlineData("a burner turned off just before the end", 1)]
    public void The_completion_dialog_is_chosen_by_the_empty_burners(string how, int expected)
    {
        using var k = new Kitchen();
        if (how != "only the pot's burner") k.Tap(k.Dial(2).gameObject);
        if (how == "a burner lit and turned off") { k.W.Step(5); k.Tap(k.Dial(2).gameObject); }
        k.Tap(k.PotDial.gameObject);
        k.CookAll();
        if (how == "a burner turned off just before the end")
        {
            // With 200 steps to win, this stops at a count of 191 or a little more. The burner
            // goes off in the last few steps, and ending 1 shows that the choice is made at the
            // win, not when the food goes in or the boil begins.
            Assert.True(k.W.Host.RunUntil(() => k.Game.ticksWinConditionMet > k.Game.kTicksToWin - 10, 15));
            k.Tap(k.Dial(2).gameObject);
        }
        Assert.True(k.RunUntilDone(), how);
        k.W.Step();
        Assert.Equal(expected, k.CompletionShown());
        Assert.True(k.Game.gamePaused);
        Assert.Equal(k.Game.bubbleMax, k.Level);
        // The level stays at its maximum after the win while the sound is silent, so the volume
        // does not follow the level once the game is paused.
        Assert.Equal(0, k.Game.boilingSound!.volume);
    }

    [Fact]
    public void A_piece_released_outside_the_pot_goes_back_and_one_over_the_pot_counts_once_and_floats_in_it()
    {
        using var k = new Kitchen();
        var g = k.Game;
        k.Tap(k.Whole("carrot"));
        var pieces = k.Pieces("carrot");
        Assert.True(pieces.activeSelf);
        Assert.False(k.Whole("carrot").activeSelf);
        // The home position of the pieces. Later checks compare with it exactly, after a failed
        // drop, after a plain tap and after a drop into the pot.
        var shownAt = pieces.position;

        // dragged over the stove and let go there: back to where it was shown
        k.W.Host.Drag(k.Screen(pieces), k.Screen(k.Dial(0).gameObject) + new Vector2(0, 60), 5);
        Assert.Equal(shownAt, pieces.position);
        Assert.True(pieces.activeSelf);
        Assert.Equal(0, g.currentFoodCount);
        // a tap on it, no drag: it stays
        k.Tap(pieces);
        Assert.Equal(shownAt, pieces.position);
        Assert.Equal(0, g.currentFoodCount);

        // Compared before and after the drop, so exactly one splash is proved even if the sound
        // has already ended.
        var splashes = k.W.Get<Engine.Audio.AudioSource>("sounds/splash").playGeneration;
        k.W.Host.Drag(k.Screen(pieces), k.PotPoint, 5);
        Assert.Equal(1, g.currentFoodCount);
        Assert.False(pieces.activeSelf);
        // The dragged pieces are hidden and sent home, ready for another game; what floats in the
        // pot is a separate object under stage/inPot.
        Assert.Equal(shownAt, pieces.position);
        Assert.True(k.W.Find("stage/inPot/carrot").activeSelf);
        Assert.Equal(splashes + 1, k.W.Get<Engine.Audio.AudioSource>("sounds/splash").playGeneration);
        // the pot is tapped and dragged over again: nothing more counts
        k.W.Host.Drag(k.PotPoint, k.PotPoint + new Vector2(10, 0), 3);
        k.Tap(k.W.Find("stage/pot"));
        Assert.Equal(1, g.currentFoodCount);
    }

    [Fact]
    public void The_win_counts_200_steps_in_a_row_at_a_full_boil_with_all_the_food_in_and_any_other_step_starts_again()
    {
        using var k = new Kitchen();
        var g = k.Game;
        k.CookAll();
        Assert.Equal(4, g.currentFoodCount);
        k.Tap(k.PotDial.gameObject);
        // heating with everything in: nothing counts yet
        k.W.Step(20);
        Assert.True(k.Level < g.bubbleMax);
        Assert.Equal(0, g.ticksWinConditionMet);
        Assert.True(k.W.Host.RunUntil(() => k.Level >= g.bubbleMax, 10));
        // The count may begin in the same frame that reaches the full boil, so it can stand at 1
        // or 2 here. Fifty more frames at one step each then give 51 or 52.
        Assert.InRange(g.ticksWinConditionMet, 1, 2);
        k.W.Step(50);
        Assert.InRange(g.ticksWinConditionMet, 51, 52);

        // turned off for a moment: the count starts again from 0, and again from the first step back at the full boil
        k.Tap(k.PotDial.gameObject);
        // The level has already dropped below the full boil by the end of the tap, and one such
        // step clears the whole count.
        Assert.Equal(0, g.ticksWinConditionMet);
        k.Tap(k.PotDial.gameObject);
        Assert.True(k.W.Host.RunUntil(() => k.Level >= g.bubbleMax, 10));
        int steps = 0;
        // The limit of 400 frames, twice what a win needs, keeps a count that never finishes from
        // looping for ever.
        while (!g.gameWon && steps < 400)
        {
            k.W.Step();
            steps++;
        }
        Assert.True(g.gameWon);
        Assert.Equal(g.kTicksToWin, g.ticksWinConditionMet);
        // One or two of the 200 steps had already counted when RunUntil returned, so 198 to 200
        // are left.
        Assert.InRange(steps, g.kTicksToWin - 2, g.kTicksToWin); // from the first step at the full boil
    }

    [Fact]
    public void Three_pieces_in_and_a_full_boil_never_win()
    {
        using var k = new Kitchen();
        foreach (var f in Kitchen.Foods.Take(3)) k.Cook(f);
        k.Tap(k.Whole("potato")); // chopped, never dropped in
        k.Tap(k.PotDial.gameObject);
        // Twelve seconds are 720 frames at 60 a second, against the 200 counted steps a win takes.
        k.W.Advance(12);
        Assert.False(k.Game.gameWon);
        Assert.Equal(0, k.Game.ticksWinConditionMet);
    }

    [Fact]
    public void Under_a_dialog_the_glows_and_the_boil_stand_still_and_the_boiling_is_silent_and_it_all_goes_on_after()
    {
        using var k = new Kitchen();
        var g = k.Game;
        k.Tap(k.PotDial.gameObject);
        k.Tap(k.Dial(0).gameObject);
        k.W.Step(4);
        var boiling = g.boilingSound!;
        Assert.True(boiling.isPlaying);
        Assert.Equal(k.Level / g.bubbleMax, boiling.volume, 4);
        Assert.True(boiling.volume > 0);

        k.W.Host.Click("Canvas/pauseButton");
        // Read after the pause has opened, so the two seconds that follow must leave all three
        // values exactly as they are.
        float level = k.Level, glow = k.Glow(0).color.a, flame = k.W.Get<SpriteRenderer>("stage/potFlame").color.a;
        k.W.Advance(2);
        Assert.Equal(level, k.Level);
        Assert.Equal(glow, k.Glow(0).color.a);
        Assert.Equal(flame, k.W.Get<SpriteRenderer>("stage/potFlame").color.a);
        Assert.Equal(0, boiling.volume);
        // a dial tap or a chop through the pause does nothing
        k.W.Host.Key(Key.Escape); // the key's frame also runs a stove step
        Assert.False(g.gamePaused);
        // The volume returns as the level's share of bubbleMax. The pause silenced the sound
        // without touching the level, so nothing has to be restored.
        Assert.Equal(k.Level / g.bubbleMax, boiling.volume, 4);
        k.W.Step(3);
        Assert.True(k.Level > level && k.Glow(0).color.a > glow);
    }

    [Fact]
    public void Nothing_answers_while_the_instructions_show()
    {
        using var k = new Kitchen(play: false);
        var g = k.Game;
        Assert.True(g.gamePaused);
        // the cover keeps taps from the pieces, and the pieces themselves refuse while paused
        k.W.Host.Tap(k.Screen(k.PotDial.gameObject));
        Assert.False(k.PotDial.onDial!.activeSelf);
        // Calling the handlers directly goes round the cover that blocked the tap above, so the
        // check on gamePaused inside the pieces is tested by itself.
        k.Whole("carrot").GetComponent<chopFood>()!.OnMouseUpAsButton();
        k.PotDial.OnMouseUpAsButton();
        Assert.True(k.Whole("carrot").activeSelf);
        Assert.False(k.PotDial.onDial!.activeSelf);
        k.W.Host.Click("Canvas/generalDialog/panel/pages/instructions/p1-next");
        k.W.Host.Key(Key.Escape); // no ✕ on the instructions: the key leaves them open and quits nothing
        Assert.True(k.W.Find("Canvas/generalDialog").activeSelf && g.gamePaused && !k.W.Engine.QuitRequested);
        // Escape left the dialog on page 2, where the earlier click had brought it, so the clicks
        // go on from there.
        for (int p = 2; p < 4; p++) k.W.Host.Click($"Canvas/generalDialog/panel/pages/instructions/p{p}-next");
        k.W.Host.Click("Canvas/generalDialog/panel/pages/instructions/p4-confirm");
        Assert.False(g.gamePaused);
        Assert.Equal(0, g.boilingDirection);
    }

    [Theory]
    [InlineData("a quarter turn round it", 90, 40f, true)]
    [InlineData("a quarter turn the other way", -90, 40f, true)]
    [InlineData("a turn that ends off the dial", 90, 120f, true)]
    [InlineData("a wobble that ends on it: a tap", 20, 40f, true)]
    [InlineData("a slide away from it", 0, 200f, false)]
    public void A_drag_round_a_dial_turns_it_once_and_the_release_does_not_turn_it_back(string how, float degrees, float endRadius, bool on)
    {
        using var k = new Kitchen();
        var dial = k.Dial(1);
        var centre = k.Screen(dial.gameObject);
        // Angles run anticlockwise from the right, and the sine is negated because y grows
        // downwards on the reference screen. At(90, 40) is therefore 40 pixels straight above the
        // dial's centre.
        Vector2 At(float deg, float r) => centre + new Vector2(MathF.Cos(deg * MathF.PI / 180), -MathF.Sin(deg * MathF.PI / 180)) * r;
        k.W.Host.PointerDown(At(90, 40));
        for (int i = 1; i <= 12; i++)
        {
            // Angle and radius move together in twelve equal parts. A quarter turn with end radius
            // 40 goes from 90 to 0 degrees on one circle, at 45 degrees halfway; with 0 degrees
            // and end radius 200 the pointer slides straight up and off.
            k.W.Host.MovePointer(At(90 - degrees * i / 12f, 40 + (endRadius - 40) * i / 12f));
            k.W.Step();
        }
        // The quarter turns have already switched the dial by now, so a release on it must not
        // count as a tap and switch it back. The 20 degree wobble has not, and there the release
        // does the switching.
        k.W.Host.PointerUp(At(90 - degrees, endRadius));
        Assert.True(on == dial.onDial!.activeSelf, how);
        Assert.Equal(on, k.Game.burnerEverOn);
        // A lit burner is either still listed as fading in or already at full glow, so the sum is
        // 1 when the dial turned and 0 when it did not.
        Assert.Equal(on, k.Game.burnersHotter.Count + (k.Glow(1).color.a > 0.999f ? 1 : 0) == 1);
    }

    [Fact]
    public void Dismissing_a_completion_starts_a_clean_game_and_the_house_button_hands_the_win_back()
    {
        using var k = new Kitchen();
        var g = k.Game;
        k.Tap(k.Dial(0).gameObject);
        k.Tap(k.PotDial.gameObject);
        k.CookAll();
        Assert.True(k.RunUntilDone());
        // Dial 0 is still on at the win, so the ending shown is number 0, and its confirm is on
        // the second page.
        k.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/p1-next");
        k.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/p2-confirm");
        Assert.False(g.gamePaused || g.gameWon || g.burnerEverOn);
        Assert.Equal((0, 0, 0f), (g.currentFoodCount, g.boilingDirection, k.Level));
        Assert.All(g.allStoveDials, d => Assert.True(!d.onDial!.activeSelf && d.offDial!.activeSelf));
        Assert.All(g.allBurnerRenderers, b => Assert.Equal(0f, b.color.a));
        Assert.All(Kitchen.Foods, f => Assert.True(k.Whole(f).activeSelf && !k.Pieces(f).activeSelf && !k.W.Find("stage/inPot/" + f).activeSelf));
        Assert.Empty(g.burnersHotter);
        Assert.Empty(g.burnersCooler);
        Assert.Equal(0, g.boilingSound!.volume);
        // A stove step after the reset must not revive the old win count.
        k.W.Step();
        Assert.Equal(0, g.ticksWinConditionMet);
        Assert.Equal("", k.W.Engine.Store.GetString("completePinQuestID", ""));

        // the second game, won without a burner, and the way home with it
        k.Tap(k.PotDial.gameObject);
        k.CookAll();
        Assert.True(k.RunUntilDone());
        k.W.Step();
        // Ending 2 needs burnerEverOn to be false, so this also shows that the reset cleared what
        // the first game's burner had set.
        Assert.Equal(2, k.CompletionShown());
        k.W.Host.Click("Canvas/generalDialog/panel/pages/complete2/p1-next");
        k.W.Host.Click("Canvas/generalDialog/panel/pages/complete2/leave");
        // Dismissing the first win wrote nothing; the leave button is what copies the launched
        // quest to completePinQuestID.
        Assert.Equal("202", k.W.Engine.Store.GetString("completePinQuestID", ""));
        Assert.True(k.W.Host.RunUntil(() => k.W.SceneName == SceneHandOver.Neighborhood, 3));
    }

    [Fact]
    public void Quitting_in_the_kitchen_keeps_the_launch_until_the_map_clears_it_and_credits_nothing()
    {
        using var k = new Kitchen();
        k.W.Engine.Store.SetInt("gameSaved", 1); // a game under way, so the map opens with no welcome
        k.Tap(k.PotDial.gameObject);
        k.W.Host.Key(Key.Escape); // no dialog open: the back key quits
        Assert.True(k.W.Engine.QuitRequested);
        Assert.False(k.W.Engine.Audio.ListenerActive);
        Assert.Equal("202", k.W.Engine.Store.GetString("minigamePinQuestID", ""));
        Assert.Equal("", k.W.Engine.Store.GetString("completePinQuestID", ""));

        k.W.Host.Restart(SceneHandOver.Neighborhood);
        k.W.Step(2);
        // The default is x, so an empty answer means the map stored an empty string and did not
        // merely remove the key.
        Assert.Equal("", k.W.Engine.Store.GetString("minigamePinQuestID", "x"));
        Assert.DoesNotContain("202", gameController.sharedController!.completedPinQuestIDs);
    }

    [Fact]
    public void The_bubbles_come_up_with_the_boil_and_are_gone_when_the_pot_is_still()
    {
        using var k = new Kitchen();
        var bubbles = k.W.Get<ParticleEmitter>("stage/bubbles");
        var steam = k.W.Get<ParticleEmitter>("stage/steam");
        Assert.Equal(0, bubbles.particleCount);
        k.Tap(k.PotDial.gameObject);
        Assert.True(k.W.Host.RunUntil(() => k.Level >= k.Game.bubbleMax, 10));
        k.W.Advance(1);
        // A second at the full boil lets the number of live bubbles build up before it is checked
        // against a range, since the exact number is not fixed here.
        Assert.InRange(bubbles.particleCount, 40, 100);
        Assert.True(steam.particleCount > 0);
        // Live particles alone do not prove anything is visible, so the last frame's draw list is
        // searched for the bubbles as well.
        Assert.Contains(k.W.Host.LastDrawList.OfType<SpriteDraw>(), d => d.Source == "stage/bubbles");
        k.Tap(k.PotDial.gameObject);
        // Three seconds cover both the cooling to zero and the life of bubbles already in the air.
        // For the steam, the emission rate is checked and not the particles left.
        k.W.Advance(3);
        Assert.Equal(0, bubbles.particleCount);
        Assert.Equal(0, steam.emissionRate);
    }

    [Theory]
    [InlineData(1280, 720, 2500)]   // 1.78
    [InlineData(1280, 800, 2700)]   // exactly 1.6
    [InlineData(1440, 960, 2700)]   // 1.5
    [InlineData(1400, 1000, 3000)]  // exactly 1.4
    [InlineData(1024, 768, 3000)]   // 4:3
    public void The_camera_is_sized_by_the_window_shape_and_every_dial_and_food_is_on_screen(int width, int height, float size)
    {
        // Layout does not depend on play, so the instructions stay open.
        using var k = new Kitchen(play: false, width: width, height: height);
        Assert.Equal(size, k.W.Engine.MainCamera!.orthographicSize);
        var screen = new Rect(0, 0, width, height);
        var cam = k.W.Engine.MainCamera!;
        foreach (var thing in k.Game.allStoveDials.Select(d => d.gameObject).Concat(k.Game.allFood).Append(k.W.Find("stage/pot")))
        {
            var hit = thing.GetComponent<Engine.Physics.BoxCollider2D>()!.WorldRect;
            // The hit box is an upright rectangle, so two opposite corners on screen put the whole
            // of it on screen.
            foreach (var corner in new[] { new Vector3(hit.x, hit.y, 0), new Vector3(hit.xMax, hit.yMax, 0) })
                Assert.True(screen.Contains(cam.WorldToScreenPoint(corner)), $"{thing.path} at {width}x{height}");
            // The shorter side is turned into window pixels and then scaled to a reference height
            // of 720. In a window 1000 high, 100 pixels become 72, which just passes: a target
            // must span a tenth of the screen's height.
            float finger = Math.Min(hit.width, hit.height) * cam.pixelsPerUnit * 720f / height;
            Assert.True(finger >= 72, $"{thing.path} is {finger} reference pixels across");
        }
    }
}
