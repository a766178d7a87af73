using System.Numerics;
using System.Text.RegularExpressions;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;
using SkiaSharp;

namespace Kindtown.Tests.Desktop;

/// <summary>The host in a real window, each run in a process of its own: these need a display (run them under
/// xvfb-run) and skip without one.</summary>
public class WindowTests
{
    private static readonly Color Sky = Color.Hex("#bfe6ff"), Cream = Color.Hex("#fff4dc"), Navy = Color.Hex("#264653");
    private const string Link = "https://example.org/help?from=window-test";

    // Where things are on the 1280 × 720 window (the reference screen at scale 1).
    private static readonly Rect PanelRect = new(700, 80, 400, 240);
    private const float PanelOutline = 6;
    private static readonly Rect HeroRect = new(120, 300, 240, 320); // boy-full.svg is 240 × 320 units

    /// <summary>A camera over the sky, the boy picture in the world, and a canvas with a cream panel holding a text,
    /// a button that counts taps in the saved state and a button that opens a link.</summary>
    internal static SceneRegistry Registry() => new SceneRegistry().Register("desk", Desk)
        .Register("glide", s => { Desk(s); Glider(s, from: GlideFrom); })
        .Register("glided", s => { Desk(s); Glider(s, from: GlideTo); });

    // An arrow that glides over the panel and its text, and stops (world units; the screen's centre is 0, 0).
    private static readonly Vector3 GlideFrom = new(10, 160, 0), GlideTo = new(260, 160, 0);

    private static void Glider(Scene s, Vector3 from)
    {
        var go = s.CreateObject("arrow");
        go.localPosition = from;
        go.AddComponent<SpriteRenderer>().sprite = s.engine.Sprites.Get("ui/next.svg");
        go.AddComponent<Glide>().to = GlideTo;
    }

    private sealed class Glide : Component
    {
        public Vector3 to;
        private Vector3 _from;
        private float _t;
        protected override void Start() => _from = transform.position;
        protected override void Update()
        {
            _t = Math.Min(1, _t + Time.deltaTime / 0.6f);
            transform.position = _from + (to - _from) * _t;
        }
    }

    private static void Desk(Scene s)
    {
        var cam = s.CreateObject("camera");
        cam.localPosition = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = 360;
        c.backgroundColor = Sky;
        cam.AddComponent<AudioListener>();

        var hero = s.CreateObject("hero");
        hero.localPosition = new Vector3(-400, -100, 0); // screen centre (240, 460)
        hero.AddComponent<SpriteRenderer>().sprite = s.engine.Sprites.Get("characters/hero/boy-full.svg");

        var canvas = s.CreateCanvas("Canvas");

        var panel = Box(canvas, "panel", PanelRect, Cream, 24, PanelOutline);
        var text = panel.AddChild("hello");
        text.rect!.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(360, 60));
        var t = text.AddComponent<Text>();
        t.text = "Hello, hero!";
        t.fontSize = 40;
        t.color = Navy;

        var tap = Box(canvas, "tap", new Rect(760, 400, 200, 80), Color.Hex("#2a9d8f"), 20, 4);
        tap.AddComponent<Button>().onClick.AddListener(() => s.engine.Store.SetInt("taps", s.engine.Store.GetInt("taps", 0) + 1));
        var link = Box(canvas, "link", new Rect(1000, 400, 200, 80), Color.Hex("#e76f51"), 20, 4);
        link.AddComponent<Button>().onClick.AddListener(() => s.engine.Application.OpenURL(Link));
    }

    private static GameObject Box(GameObject parent, string name, Rect r, Color fill, float radius, float outline)
    {
        var go = parent.AddChild(name);
        go.rect!.Place(Vector2.Zero, new Vector2(r.x, r.y), new Vector2(r.width, r.height), Vector2.Zero);
        var img = go.AddComponent<Image>();
        img.color = fill;
        img.cornerRadius = radius;
        img.outlineColor = Navy;
        img.outlineWidth = outline;
        return go;
    }

    private static void NeedDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\"");

    [SkippableFact]
    public void A_script_clicks_takes_a_screenshot_restarts_and_records_the_link()
    {
        NeedDisplay();
        var dir = HostRun.TempFolder();
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, """
            wait 0.2
            click 860 440
            expect-int taps 1
            click 1100 440
            expect-opened 1
            screenshot shots/desk.png
            restart
            expect-scene desk
            expect-int taps 1
            click 860 440
            expect-int taps 2
            quit
            """);
        var urls = Path.Combine(dir, "urls.txt");

        var run = HostRun.InWindow("desk", "desk", "--data-dir", Path.Combine(dir, "data"), "--script", script,
            "--screenshot-dir", dir, "--record-urls", urls, "--trace");

        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        Assert.Contains($"script {script}: 5 checks passed, 0 failed", run.OutLines);
        // One first frame for the launch and one for the restart, each after the one before.
        var shown = run.OutLines.Select(l => Regex.Match(l, @"^trace: scene desk first frame at (\d+) ms$"))
            .Where(m => m.Success).Select(m => long.Parse(m.Groups[1].Value)).ToList();
        Assert.Equal(2, shown.Count);
        Assert.True(shown[0] > 0 && shown[1] > shown[0], string.Join(", ", shown));
        Assert.Equal([Link], File.ReadAllLines(urls));

        using var shot = SKBitmap.Decode(Path.Combine(dir, "shots", "desk.png"));
        Assert.NotNull(shot);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertColor(Sky, shot.GetPixel(40, 40), "the clear colour where nothing is drawn");
        AssertColor(Cream, shot.GetPixel((int)PanelRect.x + 20, (int)PanelRect.yMax - 20), "the panel's fill");
        AssertColor(Cream, shot.GetPixel((int)PanelRect.xMax - 30, (int)PanelRect.y + 120), "the panel's fill");
        AssertColor(Navy, shot.GetPixel((int)PanelRect.x + 3, (int)PanelRect.y + 120), "the panel's outline");
        // The title is drawn where it was measured: its ink is centred in its box (a measure that disagrees with
        // the drawing puts it off-centre by half the difference).
        var ink = new List<int>();
        for (int y = 100; y < 160; y++)
            for (int x = (int)PanelRect.x + 10; x < (int)PanelRect.xMax - 10; x++)
                if (shot.GetPixel(x, y).Red < 120) ink.Add(x);
        Assert.True(ink.Count > 100, $"{ink.Count} dark pixels in the title's band");
        float inkCentre = (ink.Min() + ink.Max()) / 2f;
        Assert.InRange(inkCentre, PanelRect.center.X - 4, PanelRect.center.X + 4);
        var hero = Pixels(shot, HeroRect).ToList();
        int drawn = hero.Count(p => !Near(Sky, p, 6));
        Assert.True(drawn > hero.Count / 3, $"only {drawn} of {hero.Count} pixels of the sprite's box differ from the sky");
    }

    [SkippableFact]
    public void A_failed_check_ends_the_run_with_status_1()
    {
        NeedDisplay();
        var dir = HostRun.TempFolder();
        var script = Path.Combine(dir, "fail.txt");
        File.WriteAllText(script, "wait 0.1\nexpect-scene somewhere-else\n");

        var run = HostRun.InWindow("desk", "desk", "--data-dir", Path.Combine(dir, "data"), "--script", script);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"script {script}: 0 checks passed, 1 failed", run.OutLines);
        Assert.Contains(run.OutLines, l => l.StartsWith("FAIL line 2", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_tap_through_the_X_server_with_press_and_release_back_to_back_is_one_click()
    {
        NeedDisplay();
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xdotool"), "needs xdotool (.ci/run installs it)");
        var dir = HostRun.TempFolder();
        var script = Path.Combine(dir, "live.txt");
        var ready = Path.Combine(dir, "ready.png");
        // The screenshot tells the driver that the window is up and reading the devices.
        File.WriteAllText(script, $"""
            devices
            wait 0.3
            screenshot {ready}
            within 10 expect-int taps 1
            wait 0.5
            expect-int taps 1
            quit
            """);
        var driver = Task.Run(() =>
        {
            for (int i = 0; i < 600 && !File.Exists(ready); i++) Thread.Sleep(50);
            if (!File.Exists(ready)) return "the window never got ready";
            var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in "search --sync --onlyvisible --name ^Kindtown$ mousemove --window %1 860 440 mousedown 1 mouseup 1".Split(' '))
                psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            return p.WaitForExit(20_000) && p.ExitCode == 0 ? "" : $"xdotool failed: {err}";
        });

        var run = HostRun.InWindow("desk", "desk", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--screenshot-dir", dir);

        Assert.Equal("", driver.Result);
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        Assert.Contains($"script {script}: 2 checks passed, 0 failed", run.OutLines);
    }

    [SkippableFact]
    public void With_nothing_moving_the_window_rests_and_a_tap_through_the_X_server_wakes_it()
    {
        NeedDisplay();
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xdotool"), "needs xdotool (.ci/run installs it)");
        var dir = HostRun.TempFolder();
        var script = Path.Combine(dir, "rest.txt");
        var ready = Path.Combine(dir, "ready.png");
        var data = Path.Combine(dir, "data");
        // The tap comes in the middle of a long wait; the button writes the saved state at once, so the driver sees
        // whether the tap was answered while the window rested (not only when the wait was over, 3.5 s later).
        File.WriteAllText(script, $"""
            devices
            wait 0.3
            screenshot {ready}
            wait 6
            expect-int taps 1
            quit
            """);
        var driver = Task.Run(() =>
        {
            for (int i = 0; i < 600 && !File.Exists(ready); i++) Thread.Sleep(50);
            if (!File.Exists(ready)) return "the window never got ready";
            Thread.Sleep(2500);
            var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in "search --sync --onlyvisible --name ^Kindtown$ mousemove --window %1 860 440 mousedown 1 mouseup 1".Split(' '))
                psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(20_000) || p.ExitCode != 0) return $"xdotool failed: {err}";
            var save = Path.Combine(data, "save.json");
            for (int i = 0; i < 40; i++, Thread.Sleep(50))
                try { if (File.Exists(save) && File.ReadAllText(save).Contains("\"taps\"")) return ""; }
                catch (IOException) { }
            return "the tap was not answered within 2 s of the rest";
        });

        var run = HostRun.InWindow("desk", "desk", "--data-dir", data, "--script", script, "--screenshot-dir", dir, "--stats");

        Assert.Equal("", driver.Result);
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        var stats = Regex.Match(run.Out, @"stats: scene desk: (\d+) frames in ([\d.]+) s, (\d+) drawn;.* rests ([\d.]+) s;");
        Assert.True(stats.Success, run.Out);
        int frames = int.Parse(stats.Groups[1].Value), drawn = int.Parse(stats.Groups[3].Value);
        double rests = double.Parse(stats.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Six seconds at 60 frames a second would be 360 frames; resting, the window draws a handful (the first
        // frames, the screenshot, the button pressed and let go) and sleeps most of the time.
        Assert.True(rests > 4, $"rested only {rests} s: {stats.Value}");
        Assert.True(drawn < 40 && frames < 120, stats.Value);
    }

    [SkippableFact]
    public void A_frame_that_paints_only_what_moved_shows_the_same_picture_as_one_painted_whole()
    {
        NeedDisplay();
        var dir = HostRun.TempFolder();
        // The arrow glides over the panel and its words and stops; the frames of the glide paint only around it. The
        // picture it leaves is the one of a window that showed the arrow where it stopped from the start.
        SKBitmap Shot(string scene)
        {
            var script = Path.Combine(dir, scene + ".txt");
            var shot = Path.Combine(dir, scene + ".png");
            File.WriteAllText(script, $"wait 1.5\nscreenshot {shot}\nquit\n");
            var run = HostRun.InWindow("desk", scene, "--data-dir", Path.Combine(dir, scene), "--script", script, "--stats");
            Assert.True(run.ExitCode == 0, run.Out + run.Err);
            if (scene == "glide")
            {
                var parts = Regex.Match(run.Out, @"stats: scene glide: \d+ frames in [\d.]+ s, \d+ drawn; (\d+) painted in part;");
                Assert.True(parts.Success && int.Parse(parts.Groups[1].Value) > 10, run.Out);
            }
            return SKBitmap.Decode(shot);
        }
        using var glided = Shot("glide");
        using var still = Shot("glided");
        Assert.Equal((still.Width, still.Height), (glided.Width, glided.Height));
        int differ = 0;
        for (int y = 0; y < still.Height; y++)
            for (int x = 0; x < still.Width; x++)
                if (still.GetPixel(x, y) != glided.GetPixel(x, y)) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ");
    }

    private static IEnumerable<SKColor> Pixels(SKBitmap bmp, Rect r)
    {
        for (int y = (int)r.y; y < (int)r.yMax; y += 2)
            for (int x = (int)r.x; x < (int)r.xMax; x += 2)
                yield return bmp.GetPixel(x, y);
    }

    private static bool Near(Color want, SKColor got, int tolerance) =>
        Math.Abs(got.Red - want.r * 255) <= tolerance && Math.Abs(got.Green - want.g * 255) <= tolerance &&
        Math.Abs(got.Blue - want.b * 255) <= tolerance;

    private static void AssertColor(Color want, SKColor got, string what) =>
        Assert.True(Near(want, got, 4), $"{what}: expected {want}, found {got}");
}
