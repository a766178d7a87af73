/*
 * Builds the demo's scenes in code and holds the small components that move them. Registry maps a
 * scene name to a builder; the builder creates the camera, the figures and the canvas through the
 * private helpers, then attaches components, whose public fields it sets straight after adding
 * them. From then on the components drive the scene from their Start and Update methods, mostly as
 * plain functions of Time.time. The count of taps goes through the Store, so the label is
 * refreshed from there. Tones computes the demo scene's click and music clips as sample arrays.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.DesktopDemo;

/// <summary>Scenes for trying the desktop host by eye and by clock.</summary>
public static class DemoScenes
{
    public static readonly Color Grass = Color.Hex("#8fce6f"), PathColor = Color.Hex("#f2dfb6"), Sky = Color.Hex("#bfe6ff"),
        Teal = Color.Hex("#2a9d8f"), Yellow = Color.Hex("#ffeb04"), Coral = Color.Hex("#e76f51"), Orange = Color.Hex("#f4a261"),
        Navy = Color.Hex("#264653"), Cream = Color.Hex("#fff4dc"), Outline = Color.Hex("#3d2c2e");

    public const string LinkAddress = "https://example.org/kindtown?from=demo";

    /// <summary>
    /// With quitAfterSeconds at its default of 0, or below, no timer object is made and the scenes
    /// run until something else closes them.
    /// </summary>
    public static SceneRegistry Registry(float quitAfterSeconds = 0)
    {
        // Runs after the builder, so the timer is one more object in a finished scene. A new scene
        // needs the same call in its lambda, or the time limit will not apply to it.
        void WithQuit(Scene s)
        {
            if (quitAfterSeconds > 0) s.CreateObject("quit timer").AddComponent<QuitAfter>().seconds = quitAfterSeconds;
        }
        return new SceneRegistry()
            .Register("demo", s => { BuildDemo(s); WithQuit(s); })
            .Register("bench", s => { BuildBench(s); WithQuit(s); })
            .Register("zoom", s => { BuildZoom(s); WithQuit(s); })
            .Register("big", s => { BuildBig(s); WithQuit(s); })
            .Register("figures", s => { FigureGallery.Build(s); WithQuit(s); });
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private static GameObject AddCamera(Scene s, float size = 360)
    {
        // An orthographicSize of 360 is half the visible height, so 720 world units fill the
        // height and at 1280 × 720 one unit is one pixel. World y goes up: the boy at (-420, -250)
        // has his feet at screen x 640 - 420 = 220, y 360 + 250 = 610. Another size breaks the
        // positions promised at BuildDemo.
        var cam = s.CreateObject("camera");
        cam.localPosition = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = size;
        c.backgroundColor = Sky;
        cam.AddComponent<AudioListener>();
        return cam;
    }

    public static GameObject AddCanvas(Scene s, string name = "Canvas", int order = 0) => s.CreateCanvas(name, order);

    private static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color fill, float radius,
        float outlineWidth = 0, Color? outline = null)
    {
        // The parent must be a canvas or a child of one, since the new child's rect is used
        // without a null check. Callers take the Image's gameObject to hang labels and buttons on
        // it.
        var go = parent.AddChild(name);
        go.rect!.Place(anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.color = fill;
        img.cornerRadius = radius;
        img.outlineWidth = outlineWidth;
        // Without a given colour the shared dark Outline is used, but with the default width of 0,
        // as on the list rows, there is no line to colour.
        img.outlineColor = outline ?? Outline;
        return img;
    }

    private static Text Label(GameObject parent, string name, string text, float size, Color color, FontStyle style = FontStyle.Regular,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = parent.AddChild(name);
        // This overload fills the parent, so a centred text stays in the middle of its button
        // whatever the button's size. The other overload places a box of its own, and the Vector2
        // after the colour selects it.
        go.rect!.Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.fontStyle = style;
        t.alignment = align;
        return t;
    }

    private static Text Label(GameObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 box,
        FontStyle style = FontStyle.Regular, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = parent.AddChild(name);
        go.rect!.Place(anchor, pos, box);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.fontStyle = style;
        t.alignment = align;
        return t;
    }

    private static SpriteRenderer Figure(Scene s, string name, string art, Vector3 at, float scale = 1, int order = 0)
    {
        var go = s.CreateObject(name);
        go.localPosition = at;
        go.localScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        // The pivot (0.5, 0) is the middle of the picture's lower edge, so a position means where
        // the figure stands, and scaling it leaves the feet on the ground.
        sr.sprite = s.engine.Sprites.Get(art, new Vector2(0.5f, 0));
        sr.sortingOrder = order;
        return sr;
    }

    private static void Shadow(Scene s, Vector3 at, float width)
    {
        var go = s.CreateObject("shadow");
        // One unit further from the camera than the figure, and sorting order -1 against the
        // figure's default 0, so the shadow lies under the feet. It still comes above the ground
        // (-10), the path (-9) and the line (-5).
        go.localPosition = at + new Vector3(0, 0, 1);
        var sh = go.AddComponent<ShapeRenderer>();
        sh.ellipse = true;
        sh.size = new Vector2(width, width * 0.22f);
        sh.color = Outline.WithAlpha(0.2f);
        sh.sortingOrder = -1;
    }

    // ---- demo ------------------------------------------------------------------------------------

    /// <summary>
    /// Everything the host draws, where a test can find it (1280 × 720 reference): the cream panel fills
    /// (300, 24)–(980, 254) with a 4 px outline; the "Tap me" button is centred at (540, 300), the link button at
    /// (760, 300); the boy stands at world (-420, -250), his picture spanning screen x 100–340, y 290–610.
    /// </summary>
    public static void BuildDemo(Scene s)
    {
        AddCamera(s);

        var ground = s.CreateObject("ground");
        ground.localPosition = new Vector3(0, -300, 50);
        var g = ground.AddComponent<ShapeRenderer>();
        g.size = new Vector2(1400, 260);
        g.color = Grass;
        g.sortingOrder = -10;
        var path = s.CreateObject("path");
        path.localPosition = new Vector3(80, -300, 49);
        var p = path.AddComponent<ShapeRenderer>();
        p.ellipse = true;
        p.size = new Vector2(700, 90);
        p.color = PathColor;
        p.outlineColor = Outline;
        p.outlineWidth = 3;
        p.sortingOrder = -9;

        Shadow(s, new Vector3(-420, -250, 0), 170);
        Figure(s, "boy", "characters/hero/boy-full.svg", new Vector3(-420, -250, 0));
        Shadow(s, new Vector3(-140, -255, 0), 120);
        var girl = Figure(s, "girl", "characters/hero/girl-full.svg", new Vector3(-140, -255, 0), 0.7f);
        girl.flipX = true;
        var card = Figure(s, "card", "pictures/irl/101.svg", new Vector3(430, -250, 0), 0.9f);
        card.gameObject.localRotation = -12; // turned clockwise on screen
        var pin = Figure(s, "pin upside down", "ui/pin.svg", new Vector3(140, -120, 0), 0.6f, order: 2);
        // Replaces the scale Figure has set. A negative y mirrors the picture about its pivot at
        // the lower edge, so the pin hangs down from y -120 instead of standing on it.
        pin.gameObject.localScale = new Vector3(0.6f, -0.6f, 1);
        var faded = Figure(s, "faded star", "ui/super-points.svg", new Vector3(240, -260, 0), 0.6f, order: 2);
        faded.color = Color.White.WithAlpha(0.5f);

        var line = s.CreateObject("line").AddComponent<LineRenderer>();
        line.start = new Vector3(-600, -330, 0);
        line.end = new Vector3(600, -200, 0);
        line.width = 10;
        line.color = Teal.WithAlpha(0.8f);
        line.sortingOrder = -5;

        var sparkles = s.CreateObject("sparkles");
        sparkles.localPosition = new Vector3(430, -120, 0);
        var em = sparkles.AddComponent<ParticleEmitter>();
        em.startColor = Yellow;
        em.endColor = Yellow.WithAlpha(0);
        em.emissionRate = 12;

        var canvas = AddCanvas(s);
        // Canvas y counts down from the top edge, unlike world y. Centred on 640, the width of 680
        // gives x 300 to 980, and 24 + 230 gives the lower edge at 254.
        var panel = Panel(canvas, "panel", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(680, 230), Cream, 28, 4).gameObject;
        Label(panel, "title", "Hello, hero! Ready to help?", 44, Navy, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(640, 60), FontStyle.Bold);
        float x = 24;
        foreach (int size in new[] { 20, 28, 40, 60 })
        {
            Label(panel, $"size {size}", $"Aa {size}", size, Outline, new Vector2(0, 0), new Vector2(x, 84), new Vector2(170, 80),
                align: TextAnchor.MiddleLeft);
            // The step grows with the font size so that larger samples get more room: x runs 24,
            // 108, 209.6, 337.6. The last box ends at 507.6, inside the panel's 680. The boxes
            // overlap, which does not show because the text is aligned left.
            x += size * 2.2f + 40;
        }
        Label(panel, "signs", "“Kind” words – ★ ♥ …", 28, Coral, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(640, 44));

        var tap = Panel(canvas, "tap", new Vector2(0, 0), new Vector2(440, 264), new Vector2(200, 72), Teal, 22, 4).gameObject;
        // With the pivot at the corner, (440, 264) is the button's top left, and half of 200 × 72
        // puts its centre at (540, 300), where BuildDemo's summary says a test can tap. The link
        // button gets (760, 300) in the same way.
        tap.rect!.pivot = Vector2.Zero;
        Label(tap, "label", "Tap me!", 32, Color.White, FontStyle.Bold);
        var counter = Label(canvas, "counter", "", 28, Navy, new Vector2(0, 0), new Vector2(440, 344), new Vector2(200, 40));
        counter.gameObject.rect!.pivot = Vector2.Zero;
        var clicks = tap.AddComponent<ClickCounter>();
        // Set while the scene is being built, because the counter's Start writes the saved count
        // into this label.
        clicks.label = counter;
        tap.AddComponent<Button>().onClick.AddListener(clicks.Count);

        var link = Panel(canvas, "link", new Vector2(0, 0), new Vector2(660, 264), new Vector2(200, 72), Coral, 22, 4).gameObject;
        link.rect!.pivot = Vector2.Zero;
        Label(link, "label", "Open a link", 28, Color.White, FontStyle.Bold);
        link.AddComponent<Button>().onClick.AddListener(() => s.engine.Application.OpenURL(LinkAddress));

        var super = Label(canvas, "super", "Super!", 56, Yellow, new Vector2(1, 0), new Vector2(-40, 300), new Vector2(220, 80), FontStyle.Bold);
        super.gameObject.rect!.pivot = new Vector2(1, 0);
        super.outlineColor = Navy;
        super.outlineWidth = 3;

        // A list taller than its frame: the frame clips it.
        var frame = Panel(canvas, "list", new Vector2(0, 0), new Vector2(24, 24), new Vector2(250, 200), Color.White, 18, 4).gameObject;
        frame.rect!.pivot = Vector2.Zero;
        frame.AddComponent<RectMask>();
        var rows = frame.AddChild("rows");
        // Six rows 54 apart end at 12 + 5 × 54 + 46 = 328, which fits the 330 here but not the
        // frame's 200. Row 4 (174 to 220) is therefore cut through, and rows 5 and 6 lie wholly
        // below the edge. Keep the content taller than the frame, or the clipping can't be seen.
        rows.rect!.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(250, 330), Vector2.Zero);
        var rowColors = new[] { Teal, Yellow, Coral, Orange, Navy, Grass };
        for (int i = 0; i < rowColors.Length; i++)
        {
            var row = Panel(rows, $"row {i}", new Vector2(0, 0), new Vector2(14, 12 + i * 54), new Vector2(222, 46), rowColors[i], 12).gameObject;
            row.rect!.pivot = Vector2.Zero;
            Label(row, "label", $"Row {i + 1}", 26, i == 4 ? Color.White : Outline);
        }

        var next = canvas.AddChild("next");
        next.rect!.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(96, 96));
        next.AddComponent<Image>().sprite = s.engine.Sprites.Get("ui/next.svg");
        var back = canvas.AddChild("back");
        // Shares the corner anchor with the next button: 24 margin + 96 width + 16 gap = 136.
        back.rect!.Place(new Vector2(1, 1), new Vector2(-136, -24), new Vector2(96, 96));
        back.AddComponent<Image>().sprite = s.engine.Sprites.Get("ui/back.svg");

        var music = s.CreateObject("music");
        var src = music.AddComponent<AudioSource>();
        // The clip is looped, so it has to be a whole number of cycles long, which Chord sees to.
        // Three partials at 0.08 peak at 0.24 at most, and the volume halves that.
        src.clip = Tones.Chord("hum", 2.0f, 0.08f);
        src.loop = true;
        src.volume = 0.5f;
        src.playOnAwake = true;
        s.engine.Ui.ClickClip = Tones.Pop("click");
        s.CreateObject("busy").AddComponent<Busy>();
        var keys = s.CreateObject("keys").AddComponent<DemoKeys>();
        keys.label = Label(canvas, "screen mode", "", 22, Navy, new Vector2(0, 1), new Vector2(24, -8), new Vector2(600, 30),
            align: TextAnchor.LowerLeft);
        keys.label.gameObject.rect!.pivot = new Vector2(0, 1);
    }

    // ---- bench -----------------------------------------------------------------------------------

    public static readonly string[] BenchArt =
    [
        "characters/hero/boy-full.svg", "characters/hero/girl-full.svg", "characters/hero/boy-portrait.svg",
        "pictures/irl/101.svg", "pictures/irl/102.svg", "pictures/irl/103.svg", "pictures/irl/104.svg",
        "ui/next.svg", "ui/pin.svg", "ui/super-points.svg", "ui/music.svg", "ui/settings.svg",
    ];

    /// <summary>300 sprites of a dozen pictures circling, turning and flipping.</summary>
    public static void BuildBench(Scene s)
    {
        AddCamera(s);
        // The fixed seed gives the same layout on each run, so timings can be compared. The draws
        // are taken in order (x, y, z, scale, radius, speed, phase), so adding or moving one
        // changes the sprites that follow.
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var sr = Figure(s, $"sprite {i}", BenchArt[i % BenchArt.Length],
                new Vector3(rng.Next(-600, 600), rng.Next(-330, 300), rng.Next(0, 100)), 0.25f + (float)rng.NextDouble() * 0.3f);
            // The dozen pictures repeat with i % 12, and 12 is a multiple of both 3 and 4, so
            // flipping and spinning are tied to the picture: the first is flipped and spins in
            // each of its 25 copies, the second does neither.
            sr.flipX = i % 3 == 0;
            var m = sr.gameObject.AddComponent<Wander>();
            // The random start becomes the centre of the circle; Wander then places the sprite 20
            // to 79 units away from it.
            m.center = new Vector2(sr.transform.localPosition.X, sr.transform.localPosition.Y);
            m.radius = 20 + rng.Next(0, 60);
            m.speed = 0.3f + (float)rng.NextDouble();
            m.phase = (float)rng.NextDouble() * MathF.Tau;
            m.spin = i % 4 == 0 ? 30 : 0;
        }
        var canvas = AddCanvas(s);
        Label(canvas, "caption", "300 sprites", 28, Navy, new Vector2(0, 0), new Vector2(20, 10), new Vector2(300, 40), align: TextAnchor.UpperLeft)
            .gameObject.rect!.pivot = Vector2.Zero;
    }

    // ---- zoom ------------------------------------------------------------------------------------

    /// <summary>A picture far larger than one texture from the first frame (about 3400 px), panned slowly.</summary>
    public static void BuildBig(Scene s)
    {
        var cam = AddCamera(s);
        // Pan overwrites the camera's position on each Update, so the one set by AddCamera does
        // not last.
        cam.AddComponent<Pan>();
        var go = s.CreateObject("card");
        go.localScale = new Vector3(14, 14, 1);
        go.AddComponent<SpriteRenderer>().sprite = s.engine.Sprites.Get("pictures/irl/102.svg");
    }

    /// <summary>One picture zoomed from small to about 4000 px on screen and back, every 8 seconds.</summary>
    public static void BuildZoom(Scene s)
    {
        var cam = AddCamera(s);
        cam.AddComponent<Zoomer>();
        var sr = Figure(s, "card", "pictures/irl/101.svg", new Vector3(0, -120, 0));
        // Swaps the feet-pivot sprite from Figure for one with the default pivot, and the next
        // line drops the -120 offset, so the card sits at the origin, around which Zoomer drifts.
        sr.sprite = s.engine.Sprites.Get("pictures/irl/101.svg");
        sr.transform.localPosition = Vector3.Zero;
    }
}

// ---- demo behaviours -----------------------------------------------------------------------------

public sealed class QuitAfter : Component
{
    public float seconds;
    protected override void Update()
    {
        // Compared with the engine's clock itself, not with a start time kept by this component.
        if (Time.time >= seconds) Application.Quit();
    }
}

/// <summary>Counts taps on the button in the saved state and shows the count.</summary>
public sealed class ClickCounter : Component
{
    /// <summary>
    /// May stay null, in which case taps are still counted and nothing is shown.
    /// </summary>
    public Text? label;
    protected override void Start() => Show();

    public void Count()
    {
        // Reads, adds one and writes back; a missing key counts as 0, so the first tap stores 1.
        // Show then reads the Store again, so the label and the saved number agree.
        Store.SetInt("clicks", Store.GetInt("clicks", 0) + 1);
        Show();
    }

    private void Show()
    {
        if (label != null) label.text = $"Taps: {Store.GetInt("clicks", 0)}";
    }
}

/// <summary>F11: full screen; 1–9: the offered window sizes; 0: the next graphics quality.</summary>
public sealed class DemoKeys : Component
{
    public Text? label;

    protected override void OnApplicationPause(bool paused) => Console.WriteLine($"demo: the game is {(paused ? "in the background" : "in front again")}");

    protected override void Update()
    {
        // What the devices delivered, for trying input by hand.
        foreach (var k in Enum.GetValues<Kindtown.Engine.Input.Key>())
            if (Input.GetKeyDown(k)) Console.WriteLine($"demo: key {k} pressed{(Input.GetKey(k) ? "" : " and already let go")}");
        // The raw state is printed beside the key events, so a press and a release that arrive in
        // the same frame give two lines.
        var st = Input.State;
        if (st.PointerPressed) Console.WriteLine($"demo: pointer pressed at {st.PointerPosition.X:0},{st.PointerPosition.Y:0}");
        if (st.PointerReleased) Console.WriteLine($"demo: pointer released at {st.PointerPosition.X:0},{st.PointerPosition.Y:0}");
        if (st.WheelNotches != 0) Console.WriteLine($"demo: wheel {st.WheelNotches:+0.#;-0.#}");
        foreach (var t in st.Touches) Console.WriteLine($"demo: touch {t.fingerId} {t.phase} at {t.position.X:0},{t.position.Y:0}");
        if (Input.GetKeyDown(Kindtown.Engine.Input.Key.F11)) Screen.fullScreen = !Screen.fullScreen;
        var sizes = Screen.resolutions;
        // The loop stops at nine keys or at the end of the list, whichever comes first, so a digit
        // beyond the offered sizes does nothing. Digit1 + i relies on the digit keys being
        // consecutive in the enum: key 3 is i = 2, the third size. The false asks for a window,
        // even from full screen.
        for (int i = 0; i < 9 && i < sizes.Count; i++)
            if (Input.GetKeyDown(Kindtown.Engine.Input.Key.Digit1 + i)) Screen.SetResolution(sizes[i].width, sizes[i].height, false, sizes[i].refreshRate);
        // The remainder wraps the last quality back to 0; with three names, 2 is followed by 0.
        if (Input.GetKeyDown(Kindtown.Engine.Input.Key.Digit0)) Screen.qualityLevel = (Screen.qualityLevel + 1) % Screen.qualityNames.Length;
        if (label != null)
        {
            // Read after the keys are handled, and on each Update, so the label also follows
            // changes made outside this component, such as lost focus.
            var r = Screen.currentResolution;
            label.text = $"{Screen.width}×{Screen.height} {(Screen.fullScreen ? "full screen" : "window")} {r.refreshRate:0} Hz · " +
                         $"{(Application.isFocused ? "focused" : "not focused")} · " +
                         $"quality {Screen.qualityNames[Screen.qualityLevel]} · sizes {string.Join(" ", sizes.Select(z => $"{z.width}×{z.height}"))}";
        }
    }
}

public sealed class Busy : Component
{
    protected override void Start() => Application.StartBusyIndicator(BusyIndicatorStyle.Large);
}

public sealed class Wander : Component
{
    public Vector2 center;
    public float radius, speed, phase, spin;
    protected override void Update()
    {
        // Position and rotation are computed from the time, not added up frame by frame, so a slow
        // frame skips ahead on the same circle and no error builds up. The z is kept, as it
        // decides depth among sprites of equal sorting order.
        float t = Time.time * speed + phase;
        transform.localPosition = new Vector3(center.X + MathF.Cos(t) * radius, center.Y + MathF.Sin(t) * radius, transform.localPosition.Z);
        transform.localRotation = spin * Time.time;
    }
}

/// <summary>
/// Sweeps the camera 900 units to either side at a fixed height, one full sweep in 2π / 0.5, about
/// 12.6 seconds. The z of -10 repeats AddCamera's value, since the whole position is replaced.
/// </summary>
public sealed class Pan : Component
{
    protected override void Update() => transform.localPosition = new Vector3(MathF.Sin(Time.time * 0.5f) * 900, -200, -10);
}

public sealed class Zoomer : Component
{
    protected override void Update()
    {
        // Must sit on the same object as a Camera, as in BuildZoom; without one the next use of
        // cam fails.
        var cam = GetComponent<Camera>()!;
        float t = Time.time * MathF.Tau / 8f;
        // The cosine eases the zoom from 0 octaves at 0 s to 4.2 at 4 s and back at 8 s. As an
        // exponent it makes the picture grow by ratio, not by a fixed step: the half height goes
        // from 360 to 360 / 2^4.2, about 19.6, some 18 times closer.
        float octaves = 4.2f * (0.5f - 0.5f * MathF.Cos(t));
        cam.orthographicSize = 360f / MathF.Pow(2, octaves);
        // The factors 0.7 and 0.5 give the drift other periods than the zoom, so successive zooms
        // do not end on the same spot of the picture.
        transform.localPosition = new Vector3(MathF.Sin(t * 0.7f) * 60, MathF.Cos(t * 0.5f) * 40, -10);
    }
}

/// <summary>Little sounds made on the spot, so the demo needs no sound files.</summary>
public static class Tones
{
    private const int Rate = 44100;

    /// <summary>A soft pop: a falling sine with a quick decay.</summary>
    public static AudioClip Pop(string name)
    {
        // 80 ms, about 3528 samples. By then the decay is down to e^-3.6, under 3 % of its start,
        // so the cut at the end is faint.
        int n = (int)(Rate * 0.08f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The bracket multiplies t, so the pitch heard is the slope of the product: it starts
            // at 660 + 400 = 1060 Hz and drops to about 606 Hz at 50 ms. The sine starts at 0, so
            // there is no jump at the first sample, and the factor 0.5 bounds the level.
            s[i] = MathF.Sin(MathF.Tau * (660 + 400 * MathF.Exp(-t * 40)) * t) * MathF.Exp(-t * 45) * 0.5f;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A quiet major chord whose partials fit the length a whole number of times: it loops without a seam.</summary>
    public static AudioClip Chord(string name, float seconds, float level)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        foreach (float f in new[] { 220f, 277.18f, 329.63f })
        {
            // Rounding moves each tone slightly to fit: for 2 seconds, 277.18 Hz gives 554.36, so
            // 554 cycles, or 277 Hz. A clip so short that this rounds to 0 loses that tone.
            float cycles = MathF.Round(f * seconds);
            // The phase runs over i / n, so sample n would equal sample 0 and the loop closes. The
            // partials add up, so the peak can reach three times level; keep level under a third
            // to stay within ±1.
            for (int i = 0; i < n; i++) s[i] += MathF.Sin(MathF.Tau * cycles * i / n) * level;
        }
        return new AudioClip(name, s, Rate);
    }
}
