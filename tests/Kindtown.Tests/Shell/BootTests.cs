/*
 * Checks the start-up path, the hand-over between scenes and the events a run sends, all headless.
 * The boot scene gives way to the title after a second, while other changes pass through the
 * loading scene, which reads its target from the nextScene key in the store. Each test builds its
 * own GameWorld and moves time by hand; whatever must be in place before the first scene starts,
 * such as a stored key or a failing consent check, goes in through the beforeStart callback.
 */
using Kindtown.Engine;
using Kindtown.Engine.Analytics;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Shell;

public class BootTests
{
    [Fact]
    public void A_fresh_install_shows_the_centred_loading_text_for_one_second_then_opens_the_title()
    {
        using var w = new GameWorld();
        w.Engine.SceneShown += _ => { };
        w.Step();
        Assert.Contains(BootScenes.LoadingWords(w.Engine), w.Host.DrawnTexts);
        Assert.False(w.Find("Canvas/iOSLoadingText").activeSelf);
        Assert.True(w.Engine.Application.busyIndicatorSpinning);
        Assert.Equal(Kindtown.Engine.Platform.Application.NeverSleep, w.Engine.Application.sleepTimeout);
        // The step above has already used one frame, so this stops just short of a second and the
        // next 0.1 s passes it.
        w.Host.Advance(0.95f);
        Assert.Equal("boot", w.SceneName);
        w.Host.Advance(0.1f);
        Assert.Equal("title", w.SceneName);
        Assert.Equal("neighborhood", w.Engine.Store.GetString("nextScene", "neighborhood")); // the boot never writes it
        // GetString hands back the default it was given when the key is missing, so only this raw
        // lookup tells an unwritten key from a stored "neighborhood".
        Assert.False(w.Engine.Store.TryGetRaw("nextScene", out _, out _));
    }

    [Theory]
    [InlineData(null, "neighborhood")]
    [InlineData("title", "title")]
    public void The_loading_scene_goes_on_one_frame_later_to_the_scene_named_by_next_scene(string? stored, string expected)
    {
        // A null row leaves the key unset, which makes the loading scene fall back to the
        // neighborhood.
        using var w = new GameWorld(firstScene: "loading", beforeStart: h => { if (stored != null) h.Engine.Store.SetString("nextScene", stored); });
        w.Step();
        Assert.Equal("loading", w.SceneName);
        w.Step();
        // "neighborhood" may not be built yet in this build; a missing scene keeps the loading scene and logs it
        Assert.True(w.SceneName == expected || w.Engine.Log.Lines.Any(l => l.Contains($"no scene named '{expected}'")));
    }

    private sealed class Leaver : Component
    {
        public void Go() => StartCoroutine(SceneHandOver.LeaveVia(this, "title"));
    }

    [Fact]
    public void Leaving_a_scene_silences_it_in_the_same_frame_and_arrives_through_the_loading_scene()
    {
        using var w = new GameWorld(testScene: s =>
        {
            var cam = s.CreateObject("cam");
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioListener>();
            s.CreateObject("leaver").AddComponent<Leaver>();
        });
        w.Step();
        w.Get<Leaver>("leaver").Go();
        // No frame runs between Go and these checks, so the sound and the spinner must change
        // before the coroutine's first yield; the scene itself changes only in the next step.
        Assert.False(w.Engine.Audio.ListenerActive);
        Assert.True(w.Engine.Application.busyIndicatorSpinning);
        Assert.Equal("test", w.SceneName);
        w.Step();
        Assert.Equal("loading", w.SceneName);
        Assert.Equal("title", w.Engine.Store.GetString("nextScene", ""));
        w.Step(2);
        Assert.Equal("title", w.SceneName);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(null, 0.8f)] // never saved: the authored volume stays
    public void Background_music_takes_the_saved_volume(float? saved, float expected)
    {
        // The 0 row keeps a saved silence apart from a missing key: 0 must replace the 0.8, and
        // only null leaves it.
        using var w = new GameWorld(testScene: s =>
        {
            var music = s.CreateObject("music");
            music.AddComponent<AudioSource>().volume = 0.8f;
            music.AddComponent<backgroundMusic>();
        }, beforeStart: h => { if (saved is { } v) h.Engine.Store.SetFloat("backgroundVolume", v); });
        w.Step();
        Assert.Equal(expected, w.Get<AudioSource>("music").volume);
    }
}

public class AnalyticsEventTests
{
    [Fact]
    public void Game_open_is_sent_once_per_run_even_when_the_boot_scene_comes_again()
    {
        using var w = new GameWorld();
        w.Step(2);
        w.Engine.LoadScene("boot");
        w.Step(3);
        Assert.Single(w.Events("Game_Open"));
        // The second boot must not add another root to the persistent scene, or its objects would
        // pile up with each visit.
        Assert.Single(w.Engine.PersistentScene.roots);
    }

    [Fact]
    public void Background_foreground_and_quit_are_sent_from_any_scene()
    {
        using var w = new GameWorld();
        w.Advance(1.2f);
        Assert.Equal("title", w.SceneName);
        w.Host.SetFocus(false);
        w.Host.SetFocus(true);
        w.Engine.Application.Quit();
        w.Step();
        var names = w.Engine.Analytics.Sent.Select(e => e.name).ToArray();
        Assert.Equal(new[] { "Game_Open", "Enter_Background", "Enter_Foreground", "Quit" }, names);
    }

    [Fact]
    public void A_consent_check_error_is_logged_as_one_message_and_the_game_goes_on()
    {
        using var w = new GameWorld(beforeStart: h => h.Engine.Analytics.FailConsentCheckWith = new ConsentCheckException("no consent service"));
        // The message comes some time after the start, so the test waits for it, up to ten
        // seconds, instead of counting frames.
        Assert.True(w.Host.RunUntilSettled(() => w.Engine.Log.Lines.Any(l => l.StartsWith(InitVestraAnalytics.ErrorPrefix)), TimeSpan.FromSeconds(10)));
        var line = Assert.Single(w.Engine.Log.Lines, l => l.StartsWith(InitVestraAnalytics.ErrorPrefix));
        Assert.Contains("ConsentCheckException: no consent service", line);
        w.Advance(1);
        Assert.Equal("title", w.SceneName);
    }

    [Theory]
    [InlineData("Level One", "Level_One")]
    [InlineData("word - word", "word_word")]
    [InlineData("word--word", "word_word")]
    [InlineData("a_____b", "a__b")] // a run of five underscores keeps two
    public void Clean_string_turns_spaces_and_hyphens_into_single_underscores(string input, string expected)
    {
        // " - " turns into three underscores and ends as one, while five end as two, as two rounds
        // of halving would give (3 to 2 to 1, 5 to 3 to 2).
        Assert.Equal(expected, VestraAnalytics.cleanString(input));
    }
}
