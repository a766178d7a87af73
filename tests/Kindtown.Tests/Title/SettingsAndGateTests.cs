/*
 * Runs the settings panel and the grown-ups' gate inside a headless GameWorld and checks what they
 * leave in the store, the sound, the window, the camera and the list of opened links. A private
 * helper at the head of each class brings a new world to its starting state: the settings open
 * over the title, the settings open over the map, or the title's about page. The tests then click
 * scene paths or call the components directly, and let frames pass with Step or Advance where a
 * result needs time. The caller owns the returned world and disposes of it with a using
 * declaration.
 */
using Kindtown.Engine;
using Kindtown.Engine.Platform;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Title;

/// <summary>
/// Looks at the panel's own state: what it loads when shown, what it stores on a change, and how
/// its second page lists the window sizes. Most of it happens over the title, where music plays
/// from the introController object.
/// </summary>
public class SettingsTests
{
    /// <summary>
    /// The before action runs ahead of the scene's start, so values it puts in the store are there
    /// when the panel first loads. The skip click and the tenth of a second after it are needed
    /// because the menu takes no taps while the intro runs.
    /// </summary>
    private static (GameWorld, settings) Open(Action<Kindtown.Engine.Hosting.HeadlessHost>? before = null)
    {
        var w = new GameWorld(firstScene: "title", beforeStart: before);
        var intro = w.Get<introController>("introController");
        w.Step();
        w.Host.Click(intro.skipButton!);
        w.Advance(0.1f);
        w.Host.Click("Canvas/menuPanel/settings");
        return (w, w.Get<settings>("Canvas/settings"));
    }

    /// <summary>
    /// Separates a saved zero from a missing key: volume is stored as 0 and must show 0, while the
    /// music volume and zoom speed are not stored and must show the playing volume and the default.
    /// </summary>
    [Fact]
    public void Saved_values_load_into_the_sliders_and_missing_ones_show_what_is_playing()
    {
        var (w, s) = Open(h => { h.Engine.Store.SetFloat("volume", 0); h.Engine.Store.SetInt("reverseMouseWheel", 1); });
        using var _ = w;
        Assert.Equal(0f, s.volumeSlider!.value);
        var music = w.Get<Kindtown.Engine.Audio.AudioSource>("introController");
        Assert.NotEqual(0.6f, music.volume); // the slider's own starting place is not what plays
        Assert.Equal(music.volume, s.backgroundVolumeSlider!.value);
        // Nothing was stored under zoomSpeed in this world, so the slider falls back on the
        // panel's constant.
        Assert.Equal(SettingsPanel.DefaultZoomSpeed, s.zoomSpeedSlider!.value);
        Assert.True(s.zoomReverseToggle!.isOn);
        Assert.False(w.Engine.Store.TryGetRaw("backgroundVolume", out var _kind, out var _text)); // opening writes nothing
        Assert.True(s.scrollSpeedSlider!.gameObject.activeSelf); // the desktop shows the keyboard-and-mouse controls
        Assert.True(s.quitButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// The same panel must find a different music source here: on the map it is the object named
    /// music, not introController. With no volume stored, the main slider stands at 1.
    /// </summary>
    [Fact]
    public void On_the_map_the_music_slider_shows_the_maps_music_as_it_plays()
    {
        using var w = new GameWorld(firstScene: "neighborhood", beforeStart: h => h.Engine.Store.SetInt("gameSaved", 1));
        w.Step(2);
        w.Host.Click("Canvas/mainMenuButton/settingsButton");
        var music = w.Get<Kindtown.Engine.Audio.AudioSource>("music");
        Assert.Equal(music.volume, w.Get<settings>("Canvas/settings").backgroundVolumeSlider!.value);
        Assert.Equal(1f, w.Get<settings>("Canvas/settings").volumeSlider!.value);
    }

    /// <summary>
    /// Assigning value or isOn from code sets off the same handling as a finger would. No frame
    /// passes between the assignments and the checks, so a change that waited for the next update
    /// would fail here.
    /// </summary>
    [Fact]
    public void Every_change_is_stored_at_once_and_applied()
    {
        var (w, s) = Open();
        using var _ = w;
        var music = w.Get<Kindtown.Engine.Audio.AudioSource>("introController");
        s.volumeSlider!.value = 0.5f;
        s.backgroundVolumeSlider!.value = 0.25f;
        s.zoomReverseToggle!.isOn = true;
        s.zoomSpeedSlider!.value = 30;
        var store = w.Engine.Store;
        // The fallback of -1 is a value no assignment above uses, so a key that was never written
        // cannot pass for a stored one.
        Assert.Equal(0.5f, store.GetFloat("volume", -1));
        Assert.Equal(0.5f, w.Engine.Audio.masterVolume);
        Assert.Equal(0.25f, store.GetFloat("backgroundVolume", -1));
        Assert.Equal(0.25f, music.volume);
        Assert.Equal(1, store.GetInt("reverseMouseWheel", 0));
        Assert.Equal(30f, store.GetFloat("zoomSpeed", -1));
        s.fullScreenToggle!.isOn = true;
        Assert.True(w.Host.IsFullScreen);
    }

    /// <summary>
    /// The halves show the rule: 2.5 goes down to 2 while 1.5 and 3.5 go up to 2 and 4, each to the
    /// even neighbour. Rounding halves upward would turn 2.5 into 3 and fail the first row.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(1.5f, 2)]
    [InlineData(0.4f, 0)]
    public void The_quality_slider_rounds_to_the_nearest_level_ties_to_even(float value, int level)
    {
        var (w, s) = Open();
        using var _ = w;
        // The slider has to keep fractions, or it would round the value itself before the settings
        // see it. The maximum of 5 leaves room for 3.5 and the level 4 it becomes.
        s.qualitySlider!.wholeNumbers = false;
        s.qualitySlider.maxValue = 5;
        s.qualitySlider.value = value;
        Assert.Equal(level, w.Engine.Screen.qualityLevel);
    }

    /// <summary>
    /// 59.94006 loses what lies past the second decimal, and 60 and 74.5 get no padding zeros. The
    /// last row gives 0 and not 0.4, so a plain two-decimal format does not satisfy the set.
    /// </summary>
    [Theory]
    [InlineData(59.94006, "59.94")]
    [InlineData(60.0, "60")]
    [InlineData(74.5, "74.5")]
    [InlineData(0.4, "0")]
    public void Refresh_rates_show_at_most_two_decimals(double rate, string text) =>
        Assert.Equal(text, settings.formatRefreshRate(rate));

    /// <summary>
    /// The platform offers two sizes and the window is 1280 wide, which is neither of them, so the
    /// list must hold 2 + 1 = 3 rows with the current size at index 2.
    /// </summary>
    [Fact]
    public void The_window_sizes_list_the_platforms_and_ends_with_the_current_size_when_it_is_not_among_them()
    {
        // The list is replaced before the start, so the panel never reads the host's own sizes.
        var (w, s) = Open(h =>
        {
            h.Resolutions.Clear();
            h.Resolutions.Add(new Resolution(1024, 576, 60));
            h.Resolutions.Add(new Resolution(1920, 1080, 60));
        });
        using var _ = w;
        s.displayPage(1);
        w.Step();
        Assert.Equal(3, s.resolutionCells!.Count);
        // Reads a row's text by the name of its child object, so the checks depend on the children
        // being called widthText and xText.
        string Row(int i, string part) => s.resolutionCells[i].Find(part)!.GetComponent<Text>()!.text;
        Assert.Equal("1280", Row(2, "widthText"));
        Assert.Same(s.resolutionCells[2], s.currentResolutionCell);
        Assert.Equal(settings.HighlightColor, s.resolutionCells[2].Find("xText")!.GetComponent<Text>()!.color);

        s.resolutionTapped(2, s.resolutionCells[2]); // the highlighted row: nothing happens
        Assert.Equal(1280, w.Host.CurrentResolution.width);
        // A tap on another row changes three things together: the host's resolution, the row held
        // as current, and the colours, with the old row going back to the normal one.
        s.resolutionTapped(1, s.resolutionCells[1]);
        Assert.Equal(1920, w.Host.CurrentResolution.width);
        Assert.Same(s.resolutionCells[1], s.currentResolutionCell);
        Assert.Equal(settings.NormalColor, s.resolutionCells[2].Find("widthText")!.GetComponent<Text>()!.color);
        Assert.Equal(1920, s.currentScreenWidth);
    }

    /// <summary>
    /// The current size is placed first, in the middle and last among seven rows, so both ends of
    /// the scroll range are tried.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_list_scrolls_the_current_window_size_into_view(int current)
    {
        var sizes = new[] { (800, 600), (1024, 576), (1024, 768), (1152, 648), (1280, 960), (1366, 768), (1600, 900) };
        var (w, s) = Open(h =>
        {
            h.Resolutions.Clear();
            foreach (var (x, y) in sizes) h.Resolutions.Add(new Resolution(x, y, 60));
            // Overwrites one entry with the window's own size instead of adding it, which keeps
            // the count at seven and fixes the index of the row to look for.
            h.Resolutions[current] = new Resolution(1280, 720, 60);
        });
        using var _ = w;
        w.Host.Click("Canvas/settings/panel/page0/graphicsButton");
        w.Step();
        Assert.Equal(sizes.Length, s.resolutionCells!.Count); // the current size is in the list: no extra row
        Assert.Same(s.resolutionCells[current], s.currentResolutionCell);
        var view = w.Engine.Ui.ScreenRect(s.scrollView!);
        var row = w.Engine.Ui.ScreenRect(s.currentResolutionCell!);
        // The upper bound takes off the row's height, so the whole row has to lie in the view and
        // not just its top edge.
        Assert.InRange(row.y, view.y, view.yMax - row.height);
    }

    /// <summary>
    /// The store is changed while the panel is closed, so the second showing passes only if the
    /// values are read again each time. The second page is left open at closing to prove that the
    /// panel returns to the first.
    /// </summary>
    [Fact]
    public void Each_showing_starts_on_the_first_page_with_the_saved_values()
    {
        var (w, s) = Open();
        using var _ = w;
        w.Host.Click("Canvas/settings/panel/page0/graphicsButton");
        Assert.True(s.pages[1].activeSelf);
        w.Host.Click("Canvas/settings/panel/close");
        w.Engine.Store.SetFloat("zoomSpeed", 12);
        w.Engine.Store.SetInt("reverseMouseWheel", 1);
        w.Host.Click("Canvas/menuPanel/settings");
        Assert.Equal(new[] { true, false }, s.pages.Select(p => p.activeSelf));
        Assert.Equal(12f, s.zoomSpeedSlider!.value);
        Assert.True(s.zoomReverseToggle!.isOn);
    }
}

/// <summary>
/// Looks at what the panel does to the running map: the controller's speeds and wheel direction,
/// and the camera's fit.
/// </summary>
public class SettingsInTheNeighbourhoodTests
{
    /// <summary>
    /// Two frames let the scene start before sharedController is read. The menu is switched on
    /// directly instead of by its button, and one more frame passes before the panel is used.
    /// </summary>
    private static (GameWorld, settings, gameController) Open()
    {
        var w = new GameWorld(firstScene: "neighborhood", beforeStart: h => h.Engine.Store.SetInt("gameSaved", 1));
        w.Step(2);
        var gc = gameController.sharedController!;
        gc.settingsMenu!.SetActive(true);
        w.Step();
        return (w, gc.settingsMenu.GetComponent<settings>()!, gc);
    }

    [Fact]
    public void The_map_takes_the_new_speeds_and_wheel_direction_at_once()
    {
        var (w, s, gc) = Open();
        using var _ = w;
        s.zoomSpeedSlider!.value = 30;
        s.scrollSpeedSlider!.value = 1200;
        Assert.Equal(30f, gc.zoomSpeedDesktop);
        Assert.Equal(1200f, gc.keyboardMapScrollSpeed);
        // On, off, and on again crosses the toggle in both directions: on gives direction 1 and a
        // stored 1, off gives -1 and a stored 0.
        foreach (var (on, direction) in new[] { (true, 1), (false, -1), (true, 1) })
        {
            s.zoomReverseToggle!.isOn = on;
            Assert.Equal(direction, gc.zoomDirectionDesktop);
            Assert.Equal(on ? 1 : 0, w.Engine.Store.GetInt("reverseMouseWheel", -1));
        }
    }

    /// <summary>
    /// The re-fit is delayed, so the camera is checked on both sides of the tenth of a second:
    /// untouched after 0.08 s, fitted after 0.08 + 0.05 = 0.13 s.
    /// </summary>
    [Fact]
    public void A_new_window_size_fits_the_camera_again_a_tenth_of_a_second_later()
    {
        var (w, s, gc) = Open();
        using var _ = w;
        s.displayPage(1);
        var cam = w.Engine.MainCamera!;
        cam.orthographicSize = 5000; // beyond the farthest zoom: a re-fit brings it back within the map
        // It has to be a row other than the current one, because a tap on the highlighted row does
        // nothing and no re-fit would follow.
        var other = s.resolutionCells!.First(r => r != s.currentResolutionCell);
        s.resolutionTapped(s.resolutionCells!.IndexOf(other), other);
        w.Advance(0.08f);
        Assert.Equal(5000f, cam.orthographicSize);
        w.Advance(0.05f);
        // 5000 is cut back to the last entry of zoomCameraSizes, the farthest zoom of the new fit.
        Assert.Equal(gc.zoomCameraSizes[^1], cam.orthographicSize);
    }
}

/// <summary>
/// The gate asks for the product of two numbers and reports once through the callback given to
/// Show: true for the right answer, false when it is closed or locks. Both uses are tried, behind a
/// link and through Show directly.
/// </summary>
public class GateTests
{
    /// <summary>
    /// Goes as far as the about page, where the links stand, and hands back the gate still closed.
    /// </summary>
    private static (GameWorld, introController, parentalGate) About()
    {
        var w = new GameWorld(firstScene: "title");
        var intro = w.Get<introController>("introController");
        w.Step();
        w.Host.Click(intro.skipButton!);
        w.Advance(0.1f);
        w.Host.Click("Canvas/menuPanel/about");
        Assert.True(intro.about!.activeSelf);
        return (w, intro, intro.gate!);
    }

    /// <summary>Lets a long time pass in one frame (a minute of frames at 60 a second would only slow the test).</summary>
    private static void PassTime(GameWorld w, float seconds)
    {
        // Both values must be raised: the engine caps a frame at MaxDeltaTime, so a long frame
        // time alone would be cut short. They are put back afterwards, so later frames are of
        // normal length.
        var (frame, max) = (w.Host.FrameTime, w.Engine.Time.MaxDeltaTime);
        w.Engine.Time.MaxDeltaTime = w.Host.FrameTime = seconds;
        w.Step();
        (w.Host.FrameTime, w.Engine.Time.MaxDeltaTime) = (frame, max);
    }

    /// <summary>
    /// Enters the number digit by digit on the pad and sends it with key11. The gate has to be
    /// showing and unlocked, or there is no pad to click.
    /// </summary>
    private static void Type(GameWorld w, int number)
    {
        foreach (var ch in number.ToString()) w.Host.Click($"Canvas/parentalGate/panel/pad/digit{ch}");
        w.Host.Click("Canvas/parentalGate/panel/pad/key11");
    }

    /// <summary>
    /// Crosses where the link came from with how the gate ends. The origin decides whether the
    /// about page returns, and the answer decides whether the address is opened; neither affects
    /// the other.
    /// </summary>
    [Theory]
    [InlineData(true, true)]   // the about page's links: the page comes back whatever the outcome
    [InlineData(true, false)]
    [InlineData(false, true)]  // the plain link: the page stays hidden
    [InlineData(false, false)]
    public void A_wrong_answer_asks_again_and_only_the_right_one_opens_the_link(bool fromAbout, bool answer)
    {
        var (w, intro, gate) = About();
        using var _ = w;
        const string url = "https://example.org/kind";
        if (fromAbout) intro.gotoWebsiteFromAbout(url); else intro.gotoWebsite(url);
        Assert.False(intro.about!.activeSelf);
        Assert.True(gate.isShowing);
        Assert.InRange(gate.first, parentalGate.FirstLowest, parentalGate.FirstHighest);
        Assert.InRange(gate.second, parentalGate.SecondLowest, parentalGate.SecondHighest);
        // The product plus one is wrong for any question. One miss is below the allowed number, so
        // the gate stays up and nothing opens.
        Type(w, gate.first * gate.second + 1);
        Assert.True(gate.isShowing);
        Assert.False(intro.about.activeSelf);
        Assert.Empty(w.Host.OpenedUrls);
        if (answer) Type(w, gate.first * gate.second);
        else w.Host.Click("Canvas/parentalGate/panel/close");
        Assert.False(gate.isShowing);
        Assert.Equal(fromAbout, intro.about.activeSelf);
        Assert.Equal(answer ? new[] { url } : [], w.Host.OpenedUrls);
        Assert.All(intro.menuButtons, b => Assert.False(b.interactable)); // the menu stays unusable behind the page
    }

    /// <summary>
    /// Sends one fixed number up to 1000 times through as many openings as that takes, and waits
    /// out the locks on the way.
    /// </summary>
    [Theory]
    [InlineData(72)]
    [InlineData(100)]
    [InlineData(57)]
    public void Typing_the_same_number_again_and_again_never_gets_through(int guess)
    {
        var (w, _, gate) = About();
        using var _w = w;
        int passes = 0, tries = 0, passedOnTry = -1, locks = 0;
        while (tries < 1000)
        {
            bool? result = null;
            gate.Show(ok => result = ok);
            // A locked gate still shows itself, with its words and without the pad, and closing it
            // reports false. Only half the lock time passes here, so a lock can be met more than
            // once before it ends.
            if (gate.isLocked)
            {
                Assert.Equal(gate.lockedWords, gate.messageText!.text);
                Assert.False(w.Find("Canvas/parentalGate/panel/pad").activeSelf);
                gate.closeTapped();
                Assert.False(result);
                locks++;
                PassTime(w, parentalGate.LockSeconds / 2);
                continue;
            }
            // Leaves on an outcome of either kind: a pass, or the wrong answer that closes and
            // locks the gate.
            while (result == null && tries < 1000)
            {
                foreach (var ch in guess.ToString()) gate.digitTapped(ch - '0');
                gate.submitTapped();
                tries++;
                if (result == true) { passes++; passedOnTry = tries; }
            }
            if (result == false) Assert.True(gate.isLocked, "three wrong answers lock the gate");
        }
        // only a lucky first try could pass: a number once typed wrong is never the answer of a later question
        Assert.True(passes == 0 || passes == 1 && passedOnTry == 1, $"passed {passes} times, the last on try {passedOnTry}");
        // At three wrong answers to a lock, 1000 tries make about 333 locks, each met at least
        // once, so 300 is a floor with some room.
        Assert.True(locks > 300, $"locked only {locks} times");
    }

    /// <summary>
    /// The 200 openings show that a correct answer passes whatever the question is, and that
    /// passing many times does not lock the gate.
    /// </summary>
    [Fact]
    public void The_right_answer_passes_first_time_and_three_wrong_ones_lock_the_gate_for_a_minute()
    {
        var (w, _, gate) = About();
        using var _w = w;
        for (int i = 0; i < 200; i++)
        {
            bool? ok = null;
            gate.Show(r => ok = r);
            Type(w, gate.answer);
            Assert.True(ok, $"opening {i}");
        }
        bool? result = null;
        gate.Show(r => result = r);
        // The answer is read anew on each turn, since a miss may change the question and the old
        // answer plus one might then be right.
        for (int i = 0; i < parentalGate.WrongAnswersAllowed; i++)
        {
            Assert.True(gate.isShowing);
            Type(w, gate.answer + 1);
        }
        Assert.False(gate.isShowing);
        Assert.False(result);
        // One second short of the full time the gate must still be locked; the two seconds further
        // down bring the total to one second past it.
        PassTime(w, parentalGate.LockSeconds - 1);
        gate.Show(r => result = r);
        Assert.True(gate.isLocked);
        // A digit sent to a locked gate is dropped, so typed stays empty.
        gate.digitTapped(1);
        Assert.Equal("", gate.typed);
        gate.closeTapped();
        PassTime(w, 2);
        gate.Show(r => result = r);
        Assert.False(gate.isLocked);
        Assert.True(w.Find("Canvas/parentalGate/panel/pad").activeSelf);
        Type(w, gate.answer);
        Assert.True(result);
    }

    /// <summary>
    /// The link's address is changed between the tap and the answer. The gate must open the one
    /// taken at the tap, not read the link again.
    /// </summary>
    [Fact]
    public void A_link_opens_the_address_it_had_when_it_was_tapped()
    {
        var (w, intro, gate) = About();
        using var _ = w;
        var link = w.Get<gotoURLOnTap>("Canvas/about/panel/link2");
        var tapped = link.url;
        w.Host.Click("Canvas/about/panel/link2");
        link.url = "https://example.org/changed";
        Type(w, gate.first * gate.second);
        Assert.Equal(new[] { tapped }, w.Host.OpenedUrls);
        Assert.StartsWith("https://", tapped);
    }

    /// <summary>
    /// In the last row the second delete meets an empty answer and does nothing, so the 5 that
    /// follows stands alone. An empty answer shows as a question mark.
    /// </summary>
    [Theory]
    [InlineData("1234", "123")] // three digits at most: the largest answer is 171
    [InlineData("12<", "1")]
    [InlineData("<", "?")]
    [InlineData("7<<5", "5")]
    public void The_pad_types_up_to_three_digits_and_deletes_the_last(string keys, string shown)
    {
        var (w, intro, gate) = About();
        using var _ = w;
        w.Host.Click("Canvas/about/panel/link0");
        foreach (var k in keys) w.Host.Click(k == '<' ? "Canvas/parentalGate/panel/pad/key9" : $"Canvas/parentalGate/panel/pad/digit{k}");
        Assert.Equal(shown, gate.answerText!.text);
    }

    /// <summary>
    /// Five empty sends are more than the three misses that lock the gate, so an empty answer
    /// cannot be counted as a wrong one.
    /// </summary>
    [Fact]
    public void Sending_nothing_keeps_the_question()
    {
        var (w, intro, gate) = About();
        using var _ = w;
        w.Host.Click("Canvas/about/panel/link0");
        var question = gate.questionText!.text;
        for (int i = 0; i < 5; i++) w.Host.Click("Canvas/parentalGate/panel/pad/key11");
        Assert.Equal(question, gate.questionText.text);
        Assert.Equal(gate.hintWords, gate.messageText!.text);
        Assert.True(gate.isShowing);
    }

    [Fact]
    public void The_keyboard_answers_the_gate_too()
    {
        var (w, intro, gate) = About();
        using var _ = w;
        bool? result = null;
        gate.Show(ok => result = ok);
        // Adds the digit to Digit0, so 7 becomes Digit0 + 7. This needs the digit keys to follow
        // one another in the Key enum.
        foreach (var ch in (gate.first * gate.second).ToString()) w.Host.Key(Kindtown.Engine.Input.Key.Digit0 + (ch - '0'));
        w.Host.Key(Kindtown.Engine.Input.Key.Enter);
        Assert.True(result);
    }

    /// <summary>
    /// The dialog hides while the gate shows and returns on both outcomes. The map's buttons must
    /// stay hidden under it, so the gate's closing may not restore the map as if no dialog were
    /// open.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_activity_link_brings_its_dialog_back_over_the_hidden_map_buttons(bool answer)
    {
        using var w = new GameWorld(firstScene: "neighborhood", beforeStart: h => h.Engine.Store.SetInt("gameSaved", 1));
        w.Step(2);
        var gc = gameController.sharedController!;
        // Seen active first, so that finding it inactive at the end means the dialog hid it.
        Assert.True(gc.questBookButton!.activeSelf);
        gc.presentDialog(gc.inRealLifeDialog!);
        gc.gotoWebsiteFromIRL("https://example.org/activity");
        Assert.False(gc.inRealLifeDialog!.activeSelf);
        var gate = gc.gate!;
        Assert.True(gate.isShowing);
        if (answer) Type(w, gate.first * gate.second);
        else w.Host.Click("Canvas/parentalGate/panel/close");
        Assert.False(gate.isShowing);
        Assert.True(gc.inRealLifeDialog.activeSelf);
        Assert.False(gc.questBookButton.activeSelf);
        Assert.True(gc.disableEverythingCollider!.activeSelf);
        Assert.Equal(answer ? 1 : 0, w.Host.OpenedUrls.Count);
    }
}
