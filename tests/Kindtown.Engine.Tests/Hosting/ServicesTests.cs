/*
 * Checks the services around the game loop: opening addresses, the analytics log, audio and pose
 * animation, and the input scripts that drive a game without a player. Analytics tests work on
 * real files in a temporary folder of their own, while the others run a TestWorld and read what
 * its host recorded, such as opened addresses and screenshots. Time moves only when a test calls
 * Step or Advance or runs a script, so positions and poses can be worked out by hand. Scripts are
 * parsed first and run afterwards, and the runner collects passes and failures instead of
 * throwing.
 */
using System.Numerics;
using System.Text.Json;
using Kindtown.Engine.Analytics;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Tests.Hosting;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData("https:///nohost", false)]
    public void Only_http_and_https_addresses_are_handed_to_the_opener(string url, bool opened)
    {
        using var w = new TestWorld(s => s.CreateObject("x"));
        Assert.Equal(opened, w.Engine.Application.OpenURL(url));
        // The host's list is checked as well as the return value, so a refused address must not
        // have reached the opener at all.
        Assert.Equal(opened ? 1 : 0, w.Host.OpenedUrls.Count);
        if (!opened) Assert.Contains(w.Engine.Log.Lines, l => l.Contains("refused to open"));
    }
}

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name keeps one test's
    /// log and install id away from the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kindtown-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so a clean-up with nothing to delete does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Events_are_json_lines_with_typed_parameters_and_an_anonymous_install_id()
    {
        var client = new AnalyticsClient(_dir);
        await client.InitializeAsync();
        client.CustomData("Game_Open");
        client.CustomData("Pre_Test", new Dictionary<string, object> { ["Average"] = 1.8333334f, ["Level"] = 1, ["a_Get_Support"] = "1_Sad" });
        var lines = File.ReadAllLines(client.LogPath!);
        Assert.Equal(2, lines.Length);
        // Index 1 is the second event: the file holds one line per event in the order they were
        // sent.
        using var doc = JsonDocument.Parse(lines[1]);
        var root = doc.RootElement;
        Assert.Equal("Pre_Test", root.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Number, root.GetProperty("params").GetProperty("Level").ValueKind);
        // Compared with no tolerance, so the number must be written with enough digits to read
        // back as the same float.
        Assert.Equal(1.8333334f, root.GetProperty("params").GetProperty("Average").GetSingle());
        Assert.Equal("1_Sad", root.GetProperty("params").GetProperty("a_Get_Support").GetString());
        var install = root.GetProperty("install").GetString();
        Assert.Equal(32, install!.Length);
        // A second client on the same folder plays the part of a later launch: it must find the
        // kept install id but start a session of its own.
        var again = new AnalyticsClient(_dir);
        await again.InitializeAsync();
        again.CustomData("Quit");
        // Both clients write to the same file, so the new event is the third line, after the two
        // from the first client.
        using var next = JsonDocument.Parse(File.ReadAllLines(client.LogPath!)[2]);
        Assert.Equal(install, next.RootElement.GetProperty("install").GetString());
        Assert.NotEqual(root.GetProperty("session").GetString(), next.RootElement.GetProperty("session").GetString());
    }

    [Fact]
    public void Floats_stay_floats_when_whole_and_the_install_id_is_known_before_the_start_up_ends()
    {
        var client = new AnalyticsClient(_dir);
        client.CustomData("Test_Change", new Dictionary<string, object> { ["Average"] = 2f, ["Zero"] = 0f, ["Big"] = 1e20f, ["Level"] = 2 });
        using var doc = JsonDocument.Parse(File.ReadAllLines(client.LogPath!)[0]);
        var p = doc.RootElement.GetProperty("params");
        // The raw text is compared because a parsed number would hide the difference: 2 and 2.0
        // read back as equal. A float of 2 must be written 2.0, while the int 2 stays 2.
        Assert.Equal(("2.0", "0.0", "2"), (p.GetProperty("Average").GetRawText(), p.GetProperty("Zero").GetRawText(), p.GetProperty("Level").GetRawText()));
        // Only the value is checked here, which leaves the notation for large numbers free.
        Assert.Equal(1e20f, p.GetProperty("Big").GetSingle());
        Assert.Equal(32, doc.RootElement.GetProperty("install").GetString()!.Length); // before any InitializeAsync
    }

    [Fact]
    public void Each_event_carries_the_game_it_belongs_to_as_its_source_says_at_that_moment()
    {
        var client = new AnalyticsClient(_dir);
        string? game = null;
        // The client is given a function, not a value, so changing the local variable between
        // events changes what the next event carries.
        client.GameIdSource = () => game;
        client.CustomData("Game_Open");
        game = "0123456789abcdef0123456789abcdef";
        client.CustomData("Start_Game", new Dictionary<string, object> { ["Button_Tapped"] = "Resume" });
        game = "";
        client.CustomData("Quit");
        // A source that throws must not lose the event: it is still written, just without a game.
        client.GameIdSource = () => throw new InvalidOperationException("no game store");
        client.CustomData("Quit");

        var lines = File.ReadAllLines(client.LogPath!).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Null, empty and a throwing source all leave the property out of the line. Only the
        // second event, sent while an id was set, has it.
        Assert.Equal(new[] { false, true, false, false }, lines.Select(l => l.TryGetProperty("game", out _)));
        Assert.Equal("0123456789abcdef0123456789abcdef", lines[1].GetProperty("game").GetString());
        // In memory the missing game is an empty string in all three cases, so readers of Sent
        // need no null check.
        Assert.Equal(new[] { "", "0123456789abcdef0123456789abcdef", "", "" }, client.Sent.Select(e => e.game));
        Assert.Equal("Resume", lines[1].GetProperty("params").GetProperty("Button_Tapped").GetString()); // the rest as before
    }

    [Fact]
    public void A_write_that_fails_is_dropped_without_stopping_the_game()
    {
        Directory.CreateDirectory(_dir);
        // A file under the folder's name makes creating that folder fail, which forces a write
        // error without touching permissions.
        File.WriteAllText(Path.Combine(_dir, "analytics"), "a file where the folder should be");
        var client = new AnalyticsClient(_dir);
        // Read after the constructor, which may already have counted a failure, so the check below
        // measures just the one event.
        int before = client.FailedWrites; // the install id could not be kept either
        client.CustomData("Game_Open");
        Assert.Equal(before + 1, client.FailedWrites);
        // The event stays in Sent even though it never reached the disk.
        Assert.Single(client.Sent);
    }
}

public class AudioAndAnimationTests
{
    private sealed class Holder : Component { }

    [Fact]
    public void A_source_keeps_its_position_with_the_clock_stops_at_the_end_or_wraps_when_looping()
    {
        using var w = new TestWorld(s =>
        {
            TestWorld.AddCamera(s);
            var clip = new AudioClip("tone", new float[4410], 44100); // 0.1 s
            var a = s.CreateObject("a").AddComponent<AudioSource>();
            a.clip = clip;
            var b = s.CreateObject("b").AddComponent<AudioSource>();
            b.clip = clip;
            b.loop = true;
        });
        var a = w.Find("a").GetComponent<AudioSource>()!;
        var b = w.Find("b").GetComponent<AudioSource>()!;
        a.Play();
        b.Play();
        // Three frames move the clock by 0.05 s, so one Step is 1/60 s.
        w.Step(3);
        Assert.Equal(0.05f, a.time, 3);
        a.Pause();
        w.Step(3);
        Assert.Equal(0.05f, a.time, 3);
        a.UnPause();
        // Source a resumes at 0.05 s and six more frames would take it to 0.15 s, past the 0.1 s
        // clip, so it stops. Source b was never paused and has run 12 frames, 0.2 s, which is two
        // rounds of the clip.
        w.Step(6);
        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
        // Both ends are allowed, because after two full rounds rounding can leave the position
        // near either one.
        Assert.InRange(b.time, 0f, 0.1f);
        Assert.True(w.Engine.Audio.ListenerActive);
        w.Find("camera").GetComponent<AudioListener>()!.enabled = false;
        Assert.False(w.Engine.Audio.ListenerActive);
        w.Engine.Audio.masterVolume = 3;
        // A volume above the range is clamped to 1, not refused.
        Assert.Equal(1f, w.Engine.Audio.masterVolume);
    }

    [Fact]
    public void Triggers_pick_a_pose_that_shows_its_drawing_mirrors_and_swings_at_the_playback_speed()
    {
        using var w = new TestWorld(s =>
        {
            var fig = s.CreateObject("figure");
            fig.AddChild("front");
            fig.AddChild("back").AddChild("leg");
            var controller = new AnimatorController { DefaultState = "idle" };
            controller.States["idle"] = new PoseAnimation { Show = ["front"], Hide = ["back"], Mirror = false };
            // Mirror is left unset here, unlike the false in idle, and that is what keeps the
            // facing of the pose before it.
            controller.States["look"] = new PoseAnimation(); // keeps the way the figure faces
            var walk = new PoseAnimation { Show = ["back"], Hide = ["front"], Mirror = true, CyclesPerSecond = 1 };
            // The path starts from the animated figure, not from the scene, so it has no 'figure/'
            // in front.
            walk.Swings.Add(("back/leg", 20, 0));
            controller.States["walkingNW"] = walk;
            fig.AddComponent<Animator>().controller = controller;
        });
        w.Step();
        var fig = w.Find("figure");
        var anim = fig.GetComponent<Animator>()!;
        Assert.Equal("idle", anim.currentState);
        anim.speed = 0.5f;
        anim.SetTrigger("walkingNW");
        // Checked with no Step in between: a trigger changes the pose at once.
        Assert.False(w.Find("figure/front").activeSelf);
        Assert.True(fig.localScale.X < 0);
        anim.SetTrigger("look");
        Assert.True(fig.localScale.X < 0);
        anim.SetTrigger("walkingNW");
        w.Host.Advance(0.5f); // half a second at half speed: a quarter cycle
        // 0.5 s at speed 0.5 and one cycle per second is 0.25 of a cycle, where the swing is at
        // its full 20 degrees. The check rounds to whole degrees.
        Assert.Equal(20, w.Find("figure/back/leg").localRotation, 0);
        anim.SetTrigger("idle");
        Assert.True(fig.localScale.X > 0);
        // The idle pose does not name the leg, so leaving the walk has to put it back, or it would
        // stay frozen in mid-swing.
        Assert.Equal(0, w.Find("figure/back/leg").localRotation, 3);
    }
}

public class ScriptTests
{
    [Theory]
    [InlineData("jump 3", "script:1: unknown step 'jump'")]
    [InlineData("wait", "script:1: 'wait' takes 1 argument(s), got 0")]
    [InlineData("\n\nclick 10 x", "script:3: 'x' is not a number")]
    [InlineData("key hyper", "script:1: unknown key 'hyper'")]
    [InlineData("seed 1.5", "script:1: '1.5' is not an integer")]
    [InlineData("set-int level x", "script:1: 'x' is not an integer")]
    [InlineData("set-float x", "script:1: 'set-float' takes 2 argument(s), got 1")]
    public void A_bad_line_is_reported_with_its_number(string text, string message)
    {
        // The error comes from Parse, so a bad script fails before any of its steps has run.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_script_clicks_by_reference_coordinates_and_checks_the_saved_state()
    {
        using var w = new TestWorld(s =>
        {
            var canvas = TestWorld.AddCanvas(s);
            var b = canvas.AddChild("button");
            // The button is 100 wide and high and placed at (100, 100), so a click at (150, 150)
            // hits its middle and one at (500, 500) misses.
            b.rect!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), Vector2.Zero);
            b.AddComponent<Image>();
            // Counts clicks in the saved store, since that is the only state a script's expect
            // steps can see in this test.
            b.AddComponent<Button>().onClick.AddListener(() => s.engine.Store.SetInt("clicked", s.engine.Store.GetInt("clicked", 0) + 1));
        }, 1920, 1080);
        var script = InputScript.Parse("""
            # click the button twice, then check
            wait 0.1
            click 150 150
            click 150 150
            click 500 500
            expect-int clicked 2
            expect-int clicked 3
            expect-string clicked 2
            screenshot shot.png
            """);
        var runner = w.Host.RunScript(script);
        Assert.True(runner.Finished);
        Assert.Single(runner.Passes);
        // Two of the three checks are meant to fail. A failure does not end the run, as the
        // screenshot step after them still happens.
        Assert.Equal(2, runner.Failures.Count);
        Assert.Contains("found 2", runner.Failures[0]);
        // The text '2' would match, but the key holds an int, so expect-string fails on the type.
        Assert.Contains("holds a int", runner.Failures[1]);
        Assert.Equal(new[] { "shot.png" }, w.Host.Screenshots);
    }

    [Fact]
    public void A_seed_step_makes_the_next_random_numbers_known()
    {
        using var w = new TestWorld(s =>
        {
            var canvas = TestWorld.AddCanvas(s);
            var b = canvas.AddChild("button");
            b.rect!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), Vector2.Zero);
            b.AddComponent<Image>();
            // The generator is looked up at the moment of the click, so a seed step given earlier
            // in the script decides the number.
            b.AddComponent<Button>().onClick.AddListener(() => s.engine.Store.SetInt("drawn", s.engine.Random.Next(1_000_000)));
        });
        // A plain Random with the same seed and the same upper limit gives the number the first
        // draw after seeding must produce.
        var known = new Random(42).Next(1_000_000);
        // The click before the first seed uses up a number from an unknown state. Seeding again
        // before the last click must bring back the same number, although a draw and a wait came
        // between.
        var runner = w.Host.RunScript(InputScript.Parse($"""
            click 150 150
            seed 42
            click 150 150
            expect-int drawn {known}
            seed 42
            wait 0.5
            click 150 150
            expect-int drawn {known}
            """));
        Assert.Empty(runner.Failures);
        Assert.Equal(2, runner.Passes.Count);
    }

    [Fact]
    public void A_script_can_set_up_the_saved_state_before_a_launch()
    {
        using var w = new TestWorld(_ => { }, 1280, 720);
        // An older value is in place first, so the checks on this key pass only if the script
        // really overwrites it.
        w.Engine.Store.SetString("words", "old");
        var script = InputScript.Parse("""
            set-int level 3
            set-float x -2.5
            set-string words two words
            set-string empty ""
            expect-int level 3
            expect-float x -2.5
            expect-string words two words
            expect-string empty ""
            """);
        var runner = w.Host.RunScript(script);
        Assert.Empty(runner.Failures);
        Assert.Equal(4, runner.Passes.Count);
        // The value runs to the end of the line, so it may hold a space without quotes.
        Assert.Equal("two words", w.Engine.Store.GetString("words", ""));
    }
}
