/*
 * Follows the title scene from its first frame to the moment it hands over to another scene.
 * TitleIntroTests covers the timed intro, the skip button, the music, the camera and the saved
 * volume. TitleMenuTests starts with the intro already skipped and covers new and continued games,
 * the panels and leaving. Both read the outcome from the scene's objects and the engine's store;
 * the new-game tests also compare hashes of the slots' files, to show that other heroes' games are
 * not touched.
 */
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Title;

/// <summary>
/// Worlds here begin at the scene's first frame, and time is advanced by hand to the point of
/// interest.
/// </summary>
public class TitleIntroTests
{
    private static introController Intro(GameWorld w) => w.Get<introController>("introController");

    /// <summary>
    /// Records the first frame in which each of ten things is seen, measured from the scene's
    /// start, and compares it with a timetable. Both the absolute times and the gaps between panels
    /// are held to limits counted in frames.
    /// </summary>
    [Fact]
    public void The_panels_logo_and_menu_come_at_their_times_from_the_scene_start()
    {
        // Frames of 5 ms. A wait ends in the first frame at or after its time, so each wait may end up to a frame
        // late (a wait of no time takes one frame), and the lateness adds up from wait to wait.
        using var w = new GameWorld(firstScene: "title", beforeStart: h => h.FrameTime = 0.005f);
        var intro = Intro(w);
        double start = -1;
        // Places 0 to 7 are the panels, 8 the logo and 9 the menu; -1 means not seen yet, so
        // something that never comes fails the range check.
        var seen = new double[10];
        Array.Fill(seen, -1);
        // 2000 frames of 5 ms make 10 seconds, which is past the last expected time of 8.665 even
        // with its lateness.
        for (int f = 0; f < 200 * 10; f++)
        {
            w.Step();
            if (start < 0) start = w.Engine.Time.timeAsDouble; // the frame in which the scene started
            double t = w.Engine.Time.timeAsDouble - start;
            for (int i = 0; i < 8; i++)
                if (seen[i] < 0 && intro.introPanels[i].GetComponent<SpriteRenderer>()!.sortingOrder == 1) seen[i] = t;
            if (seen[8] < 0 && intro.logo!.GetComponent<spriteAndTextLerper>()!.spriteLerping) seen[8] = t;
            if (seen[9] < 0 && intro.menuButtons[0].interactable) seen[9] = t;
        }
        double[] expected = [5, 5.495, 5.99, 6.485, 6.995, 7.185, 7.375, 7.565, 7.665, 8.665];
        const double frame = 0.005;
        // The allowance grows by a frame per entry because the waits follow one another: the first
        // panel may come 5 frames late (5 to 5.025), the menu 14 frames late (8.665 to 8.735). The
        // 1e-6 absorbs rounding.
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(seen[i], expected[i] - 1e-6, expected[i] + (5 + i) * frame + 1e-6);
        // Keeps the rhythm tight where the absolute limits have grown loose: a gap of 0.495 must
        // fall between 0.490 and 0.505.
        for (int i = 1; i < 8; i++)
            Assert.InRange(seen[i] - seen[i - 1], expected[i] - expected[i - 1] - frame, expected[i] - expected[i - 1] + 2 * frame + 1e-6);
        // a new store has no hero yet: every card is a new hero's, ready for a tap
        Assert.All(intro.heroCards, c => Assert.True(!c.hero.exists && c.button!.interactable));
        Assert.False(intro.skipButton!.activeSelf);
    }

    /// <summary>
    /// One second in, the music has not begun, so the skip has to start it. The skip must also
    /// leave the scene as the finished intro would: panels in front, background opaque, menu
    /// usable.
    /// </summary>
    [Fact]
    public void Skip_during_the_credits_starts_the_intro_music_at_once_and_shows_the_menu()
    {
        using var w = new GameWorld(firstScene: "title");
        w.Advance(1);
        var intro = Intro(w);
        Assert.False(intro.audioSource!.isPlaying);
        w.Host.Click(intro.skipButton!);
        Assert.True(intro.audioSource.isPlaying);
        Assert.Same(intro.audioIntro, intro.audioSource.clip);
        w.Advance(0.05f);
        Assert.True(intro.menuButtons[0].interactable);
        Assert.All(intro.introPanels, p => Assert.Equal(1, p.GetComponent<SpriteRenderer>()!.sortingOrder));
        Assert.Equal(1f, intro.menuBackground!.GetComponent<SpriteRenderer>()!.color.a);
        w.Advance(3); // the intro sequence was stopped: the credits do not come back
        Assert.False(intro.presentsLerpers[0].gameObject.activeSelf);
    }

    /// <summary>
    /// Three seconds in, the music is already running. A skip that started it again would put its
    /// time back to 0, below the value noted before the click.
    /// </summary>
    [Fact]
    public void Skip_after_the_music_started_leaves_it_running()
    {
        using var w = new GameWorld(firstScene: "title");
        w.Advance(3);
        var intro = Intro(w);
        float before = intro.audioSource!.time;
        Assert.True(before > 0.5f);
        w.Host.Click(intro.skipButton!);
        Assert.True(intro.audioSource.time >= before);
    }

    /// <summary>
    /// The skipIntro flag works once: the scene reads it and sets it back to 0. The fallback of 1
    /// in the check makes a missing key fail as well.
    /// </summary>
    [Fact]
    public void Coming_back_from_the_neighbourhood_skips_the_intro_and_starts_the_music_from_the_beginning()
    {
        using var w = new GameWorld(firstScene: "title", beforeStart: h => h.Engine.Store.SetInt("skipIntro", 1));
        var intro = Intro(w);
        w.Step();
        Assert.Equal(0, w.Engine.Store.GetInt("skipIntro", 1));
        w.Step(2);
        Assert.True(intro.menuButtons[0].interactable);
        Assert.True(intro.audioSource!.isPlaying);
        Assert.True(intro.audioSource.time < 0.1f);
    }

    /// <summary>
    /// The music starts some way into the scene, so the wait is 2.1 seconds, then the clip's whole
    /// length, then a tenth to let the loop take over.
    /// </summary>
    [Fact]
    public void After_the_intro_music_the_menu_loop_plays_looping()
    {
        using var w = new GameWorld(firstScene: "title");
        var intro = Intro(w);
        Assert.NotNull(intro.audioIntro);
        w.Advance(2.1f + intro.audioIntro!.Length + 0.1f);
        Assert.Same(intro.audioLoop, intro.audioSource!.clip);
        Assert.True(intro.audioSource.loop);
        Assert.True(intro.audioSource.isPlaying);
    }

    /// <summary>
    /// The shape decides the size: 1024 by 768 is about 1.33 and gets 360, 1280 by 720 is about
    /// 1.78 and gets 320. The last row fixes the boundary, where 1.5 itself counts as wide.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 360)]
    [InlineData(1280, 720, 320)]
    [InlineData(1080, 720, 320)] // exactly 1.5
    public void The_title_camera_fits_the_screen_shape(int width, int height, float size)
    {
        using var w = new GameWorld(firstScene: "title", width: width, height: height);
        Assert.Equal(size, w.Engine.MainCamera!.orthographicSize);
    }

    /// <summary>
    /// The null row leaves the key out of the store altogether, which is a different case from the
    /// saved zero in the row after it.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]   // nothing saved: the volume stays as it is
    [InlineData(0f, 0f)]     // a saved silence is a value, not "unset"
    [InlineData(0.4f, 0.4f)]
    public void The_saved_volume_is_applied_when_the_title_starts(float? saved, float master)
    {
        using var w = new GameWorld(firstScene: "title", beforeStart: h => { if (saved is { } v) h.Engine.Store.SetFloat("volume", v); });
        w.Step();
        Assert.Equal(master, w.Engine.Audio.masterVolume);
        Assert.False(w.Engine.Store.TryGetRaw("backgroundVolume", out _, out _)); // the start stores no music volume
    }

    /// <summary>
    /// One key press on the title is enough, even while the intro runs; the engine only notes the
    /// request, which the test reads.
    /// </summary>
    [Fact]
    public void Escape_quits()
    {
        using var w = new GameWorld(firstScene: "title");
        w.Host.Key(Kindtown.Engine.Input.Key.Escape);
        Assert.True(w.Engine.QuitRequested);
    }
}

/// <summary>
/// Begins where the intro ends, with the menu usable, and covers what each button and card leads
/// to.
/// </summary>
public class TitleMenuTests
{
    /// <summary>
    /// Gives a world whose menu can be tapped. Saves written by before are in place when the cards
    /// are built, and a dataFolder lets the test look at the files on disk. The caller disposes of
    /// the world.
    /// </summary>
    private static (GameWorld, introController) Menu(Action<Kindtown.Engine.Hosting.HeadlessHost>? before = null, string? dataFolder = null)
    {
        var w = new GameWorld(firstScene: "title", beforeStart: before, dataFolder: dataFolder);
        var intro = w.Get<introController>("introController");
        w.Step();
        w.Host.Click(intro.skipButton!);
        w.Advance(0.1f);
        return (w, intro);
    }

    /// <summary>
    /// Walks the whole path for four full slots: pick a hero, hold to confirm, choose the new hero,
    /// leave. Slot 3 holds values the reset must clear and others it must keep, and is checked at
    /// each stage.
    /// </summary>
    [Fact]
    public void A_new_game_in_a_heros_place_resets_that_game_then_stores_the_chosen_hero_and_leaves_for_the_neighbourhood()
    {
        using var data = new Neighborhood.DataFolder();
        var (w, intro) = Menu(h =>
        {
            // Gives slot 3 level 3; the lines below raise it to 4, so that the card's slot and
            // level cannot be mistaken for each other.
            HeroWorld.FillSlots(h.Engine, 1, 2, 3, 4);
            var s = h.Engine.Slots.Slot(3);
            s.SetInt("currentLevel", 4);
            s.SetString("completedQuestIDArray", "001002");
            s.SetInt("capeEnabled", 1);
            s.SetFloat("volume", 0.4f);
            s.SetInt("muralIndex", 2);
            s.SetInt("skipIntro", 0);
        }, data.Path);
        using var _ = w;
        // Taken before the first click and compared again after leaving, so a write to slots 1, 2
        // or 4 at any stage shows up as a changed hash.
        var others = HeroWorld.SlotFiles(data.Path, 1, 2, 4);
        string oldId = w.Engine.Slots.Slot(3).GetString(Heroes.GameIdKey, "");
        Assert.All(intro.heroCards, c => Assert.True(c.hero.exists && c.button!.interactable));
        w.Host.Click("Canvas/menuPanel/newGame");
        Assert.True(intro.heroPickDialog!.activeSelf); // every card has a hero: which one starts again?
        Assert.All(intro.menuButtons, b => Assert.False(b.interactable));
        w.Host.Click("Canvas/heroPick/panel/heroes/hero3");
        Assert.True(intro.startAgainDialog!.activeSelf);
        Assert.Equal((3, 4), (intro.startAgainCard!.hero.slot, intro.startAgainCard.hero.level));
        // Choosing a card is not yet a start; the event comes only after the hold is completed.
        Assert.Empty(w.Events("Start_Game"));
        // Held a tenth of a second longer than required, so the confirmation is sure to have fired
        // before the finger lifts.
        HeroWorld.Hold(w, "Canvas/startAgain/panel/hold", holdToConfirm.HoldSeconds + 0.1f);
        Assert.False(intro.startAgainDialog.activeSelf);
        Assert.True(intro.selectGenderDialog!.activeSelf);
        Assert.Equal(new[] { "Button_Tapped=New_Game" }, w.Events("Start_Game"));
        Assert.Equal(4, w.Engine.Slots.Slot(3).GetInt("currentLevel", 0)); // nothing is reset before the hero is chosen
        w.Host.Click("Canvas/selectGenderDialog/panel/girl");
        Assert.Equal(3, w.Engine.Slots.Current);
        var s = w.Engine.Store;
        // In the checks that follow, the fallback differs from the expected value, so a key the
        // reset failed to write cannot pass by accident.
        Assert.Equal(0, s.GetInt("avatarMale", 1));
        Assert.Equal(0, s.GetInt("gameSaved", 1));
        Assert.Equal(1, s.GetInt("currentLevel", 0));
        Assert.Equal("001", s.GetString("completedQuestIDArray", ""));
        Assert.Equal(0, s.GetInt("capeEnabled", 1));
        Assert.Equal(-1, s.GetInt("irlRewardLevel", 0));
        Assert.Equal(-1, s.GetInt("gardenStage", 0));
        Assert.Equal(0.4f, s.GetFloat("volume", -1)); // settings, the mural and the skip flag stay
        Assert.Equal(2, s.GetInt("muralIndex", 0));
        var newId = s.GetString(Heroes.GameIdKey, "");
        Assert.True(Heroes.IsGameId(newId) && newId != oldId, "a new game, a new anonymous id");
        Assert.Equal(new[] { "Gender=Female" }, w.Events("Gender_Selection"));
        // Start_Game is reported while the old game still stands in the slot, yet it must carry
        // the new game's id, the same one as Gender_Selection.
        Assert.Equal(new[] { newId, newId }, w.Engine.Analytics.Sent.Where(e => e.name is "Start_Game" or "Gender_Selection").Select(e => e.game));
        w.Step(2);
        Assert.Equal("neighborhood", s.GetString("nextScene", ""));
        Assert.Equal("loading", w.SceneName);
        Assert.Equal(others, HeroWorld.SlotFiles(data.Path, 1, 2, 4)); // the other heroes' games are as they were
    }

    /// <summary>
    /// Slots 1 and 3 are taken, so the first empty card is 2. The new game must go there without
    /// asking which hero to replace.
    /// </summary>
    [Fact]
    public void A_new_game_goes_to_the_first_empty_card_and_leaves_the_hero_there_untouched()
    {
        using var data = new Neighborhood.DataFolder();
        var (w, intro) = Menu(h => HeroWorld.FillSlots(h.Engine, 1, 3), data.Path);
        using var _ = w;
        var heroes = HeroWorld.SlotFiles(data.Path, 1, 3);
        Assert.Equal(new[] { true, false, true, false }, intro.heroCards.Select(c => c.hero.exists));
        w.Host.Click("Canvas/menuPanel/newGame");
        Assert.True(intro.selectGenderDialog!.activeSelf); // nothing to take away: no question
        Assert.False(intro.heroPickDialog!.activeSelf);
        w.Host.Click("Canvas/selectGenderDialog/panel/boy");
        Assert.Equal(2, w.Engine.Slots.Current);
        // A game counts as saved only once the neighbourhood has started: gameSaved is 0 right
        // after the choice and 1 two frames into the map.
        Assert.Equal((0, 1), (w.Engine.Store.GetInt("gameSaved", -1), w.Engine.Store.GetInt("avatarMale", -1)));
        Assert.Equal(heroes, HeroWorld.SlotFiles(data.Path, 1, 3));
        // Waits through the loading scene with a limit, so a hand-over that never happens fails
        // here and does not hang the test.
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Neighborhood, 5));
        w.Step(2);
        Assert.Equal(1, w.Engine.Slots.Slot(2).GetInt("gameSaved", 0));
        Assert.Equal(heroes, HeroWorld.SlotFiles(data.Path, 1, 3));
    }

    /// <summary>
    /// Starts from an empty store and compares the whole snapshot, so a key missing from the reset
    /// and a key added to it both fail. Whoever adds a value that belongs to one game has to list
    /// it here with its starting value.
    /// </summary>
    [Fact]
    public void The_reset_writes_every_key_of_a_new_game_and_nothing_else()
    {
        var (w, intro) = Menu();
        using var _ = w;
        intro.deleteSavedGame();
        var snapshot = w.Engine.Store.Snapshot().ToDictionary();
        // a new game gets a new anonymous id, random, with the reset
        Assert.True(snapshot.Remove(Heroes.GameIdKey, out var id) && Heroes.IsGameId(id), $"the game's id: {id}");
        var expected = new Dictionary<string, string>
        {
            ["gameSaved"] = "0", ["avatarMale"] = "1", ["avatarX"] = "0", ["avatarY"] = "0", ["avatarZ"] = "0",
            ["homeType"] = "-1", ["homePosition"] = "-1", ["emblemEnabled"] = "0", ["capeEnabled"] = "0", ["beltEnabled"] = "0",
            ["bootEnabled"] = "0", ["glovesEnabled"] = "0", ["bandanaEnabled"] = "0", ["maskEnabled"] = "0", ["familyArray"] = "",
            ["currentLevel"] = "1", ["completedQuestIDArray"] = "001", ["completedPinQuestIDArray"] = "", ["availableIrlIDArray"] = "",
            ["completedIrlIDArray"] = "", ["completePinQuestID"] = "", ["minigamePinQuestID"] = "", ["showGrafftit"] = "0",
            ["gardenSelections"] = "", ["gardenDisplay"] = "0", ["gardenStage"] = "-1", ["showMural"] = "0", ["pretestAnswers"] = "",
            ["irlRewardLevel"] = "-1", ["posttestSent"] = "0", ["celebrationSeen"] = "0",
        };
        // A dictionary promises no order, so both sides are sorted by key before they are compared
        // as sequences.
        Assert.Equal(expected.OrderBy(kv => kv.Key), snapshot.OrderBy(kv => kv.Key));
    }

    /// <summary>
    /// The avatarMale setter must report on each assignment, even when the value does not change;
    /// otherwise a player who picks the hero already stored would send no event.
    /// </summary>
    [Fact]
    public void Setting_the_hero_to_the_same_value_still_reports_it_and_continue_reports_resume()
    {
        // The saved flag alone is enough to turn the first card into a hero that can be continued.
        var (w, intro) = Menu(h => h.Engine.Store.SetInt("gameSaved", 1));
        using var _ = w;
        intro.avatarMale = true;
        intro.avatarMale = true;
        Assert.Equal(new[] { "Gender=Male", "Gender=Male" }, w.Events("Gender_Selection"));
        w.Host.Click("Canvas/menuPanel/heroes/hero1");
        Assert.Equal(new[] { "Button_Tapped=Resume" }, w.Events("Start_Game"));
        w.Step(2);
        Assert.Equal("loading", w.SceneName);
    }

    /// <summary>
    /// The store is empty, which is why newGame leads to the hero choice here and not to the pick
    /// of a hero to replace. The panels share the same inner path to their close button, and the
    /// test relies on that.
    /// </summary>
    [Theory]
    [InlineData("newGame", "Canvas/selectGenderDialog")]
    [InlineData("settings", "Canvas/settings")]
    [InlineData("about", "Canvas/about")]
    public void A_panel_makes_the_menu_unusable_and_closing_it_brings_the_menu_back(string button, string panel)
    {
        var (w, intro) = Menu();
        using var _ = w;
        // Taken before the panel opens and checked again after it closes, so the same four groups
        // must fade out and come back.
        var groups = intro.menuButtonLerpers.Select(l => l.GetComponent<CanvasGroup>()!).ToList();
        Assert.Equal(4, groups.Count); // the three buttons and the row of cards
        w.Host.Click("Canvas/menuPanel/" + button);
        Assert.True(w.Find(panel).activeSelf);
        Assert.All(intro.menuButtons, b => Assert.False(b.interactable));
        Assert.All(intro.heroCards, c => Assert.False(c.button!.interactable));
        Assert.All(groups, g => Assert.Equal(0f, g.alpha));
        Assert.Equal(0f, intro.logo!.color.a);
        w.Host.Click(panel + "/panel/close");
        Assert.False(w.Find(panel).activeSelf);
        Assert.All(intro.menuButtons, b => Assert.True(b.interactable));
        Assert.All(intro.heroCards, c => Assert.True(c.button!.interactable)); // empty cards too: each begins a new hero
        Assert.All(groups, g => Assert.Equal(1f, g.alpha));
        Assert.Equal(1f, intro.logo.color.a);
        Assert.False(intro.skipButton!.activeSelf);
    }

    /// <summary>
    /// Both ways out silence the listener in the call itself but change the scene only in a later
    /// frame. They differ in the route: one stores the target in nextScene and goes through
    /// loading, the other loads the title directly.
    /// </summary>
    [Theory]
    [InlineData(false, "loading", "neighborhood")] // on to the game: through the loading scene
    [InlineData(true, "title", "")]                 // the title again: loaded directly, "nextScene" untouched
    public void Leaving_stops_the_sound_at_once_and_goes_on_a_frame_later(bool reload, string scene, string nextScene)
    {
        var (w, intro) = Menu();
        using var _ = w;
        // Fetched before leaving, while the title's camera is still the main one.
        var listener = w.Engine.MainCamera!.GetComponent<Kindtown.Engine.Rendering.AudioListener>()!;
        if (reload) intro.reloadTitleScene(); else intro.loadNextScene();
        Assert.False(listener.enabled);
        // No frame has passed since the call, so the title must still be the current scene.
        Assert.Equal("title", w.SceneName);
        w.Step(2);
        Assert.Equal(scene, w.SceneName);
        Assert.Equal(nextScene, w.Engine.Store.GetString("nextScene", ""));
    }
}
