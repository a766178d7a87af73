using System.Numerics;
using Kindtown.Engine.Input;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Hosting;

/// <summary>
/// The engine without devices, for tests and tools: the same frame loop with a fixed frame time, scripted
/// pointer and keys, web addresses recorded instead of opened, and the saved state in a folder of its own.
/// </summary>
public sealed class HeadlessHost : IHostServices, IScriptHost, IDisposable
{
    private readonly SceneRegistry _registry;
    private readonly InputState _input = new();
    private readonly bool _ownsDataFolder;
    private readonly List<string> _opened = new();
    private Resolution _current;
    private bool _fullScreen;

    public HeadlessHost(SceneRegistry registry, string assetsFolder, string contentFolder, string? dataFolder = null,
        int width = 1280, int height = 720, float frameTime = 1f / 60f, int? seed = 1)
    {
        _registry = registry;
        FrameTime = frameTime;
        _ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "kindtown-test-" + Guid.NewGuid().ToString("N"));
        AssetsFolder = assetsFolder;
        ContentFolder = contentFolder;
        Seed = seed;
        _input.WindowWidth = width;
        _input.WindowHeight = height;
        _current = new Resolution(width, height, 60);
        Engine = NewEngine();
    }

    public string DataFolder { get; }
    public string AssetsFolder { get; }
    public string ContentFolder { get; }
    public int? Seed { get; }
    public float FrameTime { get; set; }
    public GameEngine Engine { get; private set; }
    public DrawList LastDrawList { get; private set; } = new();
    public IReadOnlyList<string> OpenedUrls => _opened;
    public List<Resolution> Resolutions { get; } = new() { new(1280, 720, 60), new(1920, 1080, 60) };
    public List<string> Screenshots { get; } = new();
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
    public InputState Input => _input;

    private GameEngine NewEngine()
    {
        var engine = new GameEngine(_registry, this, new EngineOptions
        {
            AssetsFolder = AssetsFolder, ContentFolder = ContentFolder, DataFolder = DataFolder, RandomSeed = Seed,
            InlineBackgroundWork = true,
        });
        engine.SetScreenSize(_input.WindowWidth, _input.WindowHeight);
        return engine;
    }

    // ---- running ---------------------------------------------------------------------------------

    public void Start(string firstScene)
    {
        Engine.Start(firstScene);
    }

    /// <summary>Runs frames with the current input; presses and key presses last one frame.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            LastDrawList = Engine.Frame(_input, FrameTime);
            _input.PointerEvents.Clear();
            _input.KeysPressed.Clear();
            _input.WheelNotches = 0;
            for (int t = 0; t < _input.Touches.Count; t++)
            {
                var touch = _input.Touches[t];
                if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) { _input.Touches.RemoveAt(t--); continue; }
                _input.Touches[t] = touch with { phase = TouchPhase.Stationary, deltaPosition = Vector2.Zero };
            }
        }
    }

    /// <summary>Runs frames until this much game time has passed.</summary>
    public void Advance(float seconds)
    {
        double until = Engine.Time.timeAsDouble + seconds;
        while (Engine.Time.timeAsDouble + 1e-9 < until) Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30)
    {
        double until = Engine.Time.timeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.timeAsDouble > until) return false;
            Step();
        }
        return true;
    }

    /// <summary>Runs frames until the condition holds, letting real time pass between frames so that work off the
    /// main thread (the analytics start-up) can finish; false if it did not within the time limit.</summary>
    public bool RunUntilSettled(Func<bool> condition, TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Plays a whole input script; returns its runner with the checks' results.</summary>
    public ScriptRunner RunScript(InputScript script, float maxSeconds = 600)
    {
        var runner = new ScriptRunner(script, this);
        double limit = Engine.Time.timeAsDouble + maxSeconds;
        while (runner.BeforeFrame(_input) && Engine.Time.timeAsDouble < limit)
        {
            LastDrawList = Engine.Frame(_input, FrameTime);
            runner.AfterFrame();
            if (runner.QuitRequested || Engine.QuitRequested) break;
        }
        return runner;
    }

    // ---- pointer and keys (reference coordinates, 1280 × 720) -----------------------------------

    public Vector2 ToScreen(Vector2 reference) => Engine.Ui.ReferenceToScreen(reference);

    public void MovePointer(Vector2 reference) => _input.PointerPosition = ToScreen(reference);

    public void PointerDown(Vector2 reference)
    {
        _input.Press(ToScreen(reference));
        Step();
    }

    public void PointerUp(Vector2 reference)
    {
        _input.Release(ToScreen(reference));
        Step();
    }

    /// <summary>Presses and releases at a point within one frame, as a touchpad's tap can arrive.</summary>
    public void QuickTap(Vector2 reference)
    {
        var at = ToScreen(reference);
        _input.Press(at);
        _input.Release(at);
        Step();
    }

    /// <summary>Presses and releases at a point of the reference screen.</summary>
    public void Tap(Vector2 reference)
    {
        MovePointer(reference);
        Step();
        PointerDown(reference);
        PointerUp(reference);
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Presses at one point, moves to another over some frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        for (int i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp(to);
    }

    /// <summary>The reference-screen point where a world point is shown by the main camera.</summary>
    public Vector2 WorldToReference(Vector3 world)
    {
        var cam = Engine.MainCamera ?? throw new InvalidOperationException("no main camera");
        return Engine.Ui.ScreenToReference(cam.WorldToScreenPoint(world));
    }

    public void TapWorld(Vector3 world) => Tap(WorldToReference(world));

    /// <summary>The centre of a user-interface object on the reference screen.</summary>
    public Vector2 CenterOf(GameObject ui) => Engine.Ui.ScreenToReference(Engine.Ui.ScreenRect(ui).center);

    /// <summary>Taps the centre of a user-interface object found by its path from a root.</summary>
    public void Click(string path)
    {
        var go = Engine.ActiveScene?.FindPath(path) ?? Engine.PersistentScene.FindPath(path)
                 ?? throw new InvalidOperationException($"no object at '{path}'");
        Click(go);
    }

    public void Click(GameObject ui)
    {
        if (!ui.activeInHierarchy) throw new InvalidOperationException($"'{ui.path}' is not shown");
        Tap(CenterOf(ui));
    }

    public void Key(Key key)
    {
        _input.KeysPressed.Add(key);
        _input.KeysHeld.Add(key);
        Step();
        _input.KeysHeld.Remove(key);
    }

    public void HoldKey(Key key, float seconds)
    {
        _input.KeysPressed.Add(key);
        _input.KeysHeld.Add(key);
        Advance(seconds);
        _input.KeysHeld.Remove(key);
    }

    public void Wheel(float notches)
    {
        _input.WheelNotches = notches;
        Step();
    }

    public void SetTouches(params Touch[] touches)
    {
        _input.Touches.Clear();
        _input.Touches.AddRange(touches);
    }

    public void SetFocus(bool focused)
    {
        _input.Focused = focused;
        Step();
    }

    public void Resize(int width, int height)
    {
        _input.WindowWidth = width;
        _input.WindowHeight = height;
        _current = new Resolution(width, height, _current.refreshRateNumerator, _current.refreshRateDenominator);
        Step();
    }

    // ---- IHostServices ---------------------------------------------------------------------------

    public void OpenUrl(string url) => _opened.Add(url);
    public bool IsFullScreen => _fullScreen;
    public void SetFullScreen(bool fullScreen) => _fullScreen = fullScreen;
    public IReadOnlyList<Resolution> SupportedResolutions => Resolutions;
    public Resolution CurrentResolution => _current;

    public void SetResolution(int width, int height, bool fullScreen, double refreshRate)
    {
        _fullScreen = fullScreen;
        _input.WindowWidth = width;
        _input.WindowHeight = height;
        _current = new Resolution(width, height, (int)Math.Round(refreshRate * 1000), 1000);
    }

    // ---- IScriptHost -----------------------------------------------------------------------------

    public void Screenshot(string file) => Screenshots.Add(file);

    /// <summary>A new launch on the same data folder: the old engine quits, a new one boots the first scene.</summary>
    public void Restart(string firstScene)
    {
        Engine.Application.Quit();
        Engine.Frame(_input, FrameTime);
        Engine = NewEngine();
        Engine.Start(firstScene);
    }

    public string FirstScene { get; set; } = "boot";

    void IScriptHost.Restart() => Restart(FirstScene);

    public void Dispose()
    {
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---- inspection ------------------------------------------------------------------------------

    /// <summary>Texts drawn in the last frame.</summary>
    public IEnumerable<string> DrawnTexts => LastDrawList.OfType<TextDraw>().Select(t => t.Text);

    public GameObject? Find(string path) => Engine.ActiveScene?.FindPath(path) ?? Engine.PersistentScene.FindPath(path);
}
