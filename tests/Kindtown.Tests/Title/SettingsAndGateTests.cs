using Kindtown.Engine;
using Kindtown.Engine.Platform;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Title;

public class SettingsTests
{
    private static (GameWorld, settings) Open(Action<Kindtown.Engine.Hosting.HeadlessHost>? before = null)
    {
        var w = new GameWorld(firstScene: "title", beforeStart: before);
        var intro = w.Get<introController>("introController");
        w.Step();
        w.Host.Click(intro.skipButton!);
        w.Advance(0.1f);
        w.Host.Click(intro.menuButtons[2].gameObject);
        return (w, w.Get<settings>("Canvas/settings"));
    }

    [Fact]
    public void Saved_values_load_into_the_sliders_and_missing_ones_leave_the_authored_values()
    {
        var (w, s) = Open(h => { h.Engine.Store.SetFloat("volume", 0); h.Engine.Store.SetInt("reverseMouseWheel", 1); });
        using var _ = w;
        Assert.Equal(0f, s.volumeSlider!.value);
        Assert.Equal(0.6f, s.backgroundVolumeSlider!.value);
        Assert.Equal(SettingsPanel.DefaultZoomSpeed, s.zoomSpeedSlider!.value);
        Assert.True(s.zoomReverseToggle!.isOn);
        Assert.False(w.Engine.Store.TryGetRaw("backgroundVolume", out var _kind, out var _text)); // opening writes nothing
        Assert.True(s.scrollSpeedSlider!.gameObject.activeSelf); // the desktop shows the keyboard-and-mouse controls
        Assert.True(s.quitButton!.gameObject.activeSelf);
    }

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
        Assert.Equal(0.5f, store.GetFloat("volume", -1));
        Assert.Equal(0.5f, w.Engine.Audio.masterVolume);
        Assert.Equal(0.25f, store.GetFloat("backgroundVolume", -1));
        Assert.Equal(0.25f, music.volume);
        Assert.Equal(1, store.GetInt("reverseMouseWheel", 0));
        Assert.Equal(30f, store.GetFloat("zoomSpeed", -1));
        s.fullScreenToggle!.isOn = true;
        Assert.True(w.Host.IsFullScreen);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(1.5f, 2)]
    [InlineData(0.4f, 0)]
    public void The_quality_slider_rounds_to_the_nearest_level_ties_to_even(float value, int level)
    {
        var (w, s) = Open();
        using var _ = w;
        s.qualitySlider!.wholeNumbers = false;
        s.qualitySlider.value = value;
        Assert.Equal(level, w.Engine.Screen.qualityLevel);
    }

    [Theory]
    [InlineData(59.94006, "59.94")]
    [InlineData(60.0, "60")]
    [InlineData(74.5, "74.5")]
    [InlineData(0.4, "0")]
    public void Refresh_rates_show_at_most_two_decimals(double rate, string text) =>
        Assert.Equal(text, settings.formatRefreshRate(rate));

    [Fact]
    public void The_window_sizes_list_the_platforms_and_ends_with_the_current_size_when_it_is_not_among_them()
    {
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
        string Row(int i, string part) => s.resolutionCells[i].Find(part)!.GetComponent<Text>()!.text;
        Assert.Equal("1280", Row(2, "widthText"));
        Assert.Same(s.resolutionCells[2], s.currentResolutionCell);
        Assert.Equal(settings.HighlightColor, s.resolutionCells[2].Find("xText")!.GetComponent<Text>()!.color);

        s.resolutionTapped(2, s.resolutionCells[2]); // the highlighted row: nothing happens
        Assert.Equal(1280, w.Host.CurrentResolution.width);
        s.resolutionTapped(1, s.resolutionCells[1]);
        Assert.Equal(1920, w.Host.CurrentResolution.width);
        Assert.Same(s.resolutionCells[1], s.currentResolutionCell);
        Assert.Equal(settings.NormalColor, s.resolutionCells[2].Find("widthText")!.GetComponent<Text>()!.color);
        Assert.Equal(1920, s.currentScreenWidth);
    }
}

public class GateTests
{
    private static (GameWorld, introController, parentalGate) About()
    {
        var w = new GameWorld(firstScene: "title");
        var intro = w.Get<introController>("introController");
        w.Step();
        w.Host.Click(intro.skipButton!);
        w.Advance(0.1f);
        w.Host.Click(intro.menuButtons[3].gameObject);
        Assert.True(intro.about!.activeSelf);
        return (w, intro, intro.gate!);
    }

    private static void Type(GameWorld w, int number)
    {
        foreach (var ch in number.ToString()) w.Host.Click($"Canvas/parentalGate/panel/pad/digit{ch}");
        w.Host.Click("Canvas/parentalGate/panel/pad/key11");
    }

    [Fact]
    public void A_wrong_answer_asks_again_and_the_right_one_opens_the_link_once_and_brings_the_page_back()
    {
        var (w, intro, gate) = About();
        using var _ = w;
        w.Host.Click("Canvas/about/panel/link0");
        Assert.False(intro.about!.activeSelf);
        Assert.True(gate.isShowing);
        Assert.InRange(gate.first, parentalGate.Lowest, parentalGate.Highest);
        Type(w, gate.first * gate.second + 1);
        Assert.True(gate.isShowing);
        Assert.Empty(w.Host.OpenedUrls);
        Type(w, gate.first * gate.second);
        Assert.False(gate.isShowing);
        Assert.True(intro.about.activeSelf);
        var opened = Assert.Single(w.Host.OpenedUrls);
        Assert.StartsWith("https://", opened);
        Assert.All(intro.menuButtons, b => Assert.False(b.interactable)); // the menu stays unusable behind the page
    }

    [Fact]
    public void Closing_the_gate_opens_nothing_and_shows_the_page_again()
    {
        var (w, intro, gate) = About();
        using var _ = w;
        w.Host.Click("Canvas/about/panel/link1");
        w.Host.Click("Canvas/parentalGate/panel/close");
        Assert.False(gate.isShowing);
        Assert.True(intro.about!.activeSelf);
        Assert.Empty(w.Host.OpenedUrls);
    }

    [Fact]
    public void The_keyboard_answers_the_gate_too()
    {
        var (w, intro, gate) = About();
        using var _ = w;
        bool? result = null;
        gate.Show(ok => result = ok);
        foreach (var ch in (gate.first * gate.second).ToString()) w.Host.Key(Kindtown.Engine.Input.Key.Digit0 + (ch - '0'));
        w.Host.Key(Kindtown.Engine.Input.Key.Enter);
        Assert.True(result);
    }
}
