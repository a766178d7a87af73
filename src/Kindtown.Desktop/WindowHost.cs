using System.Diagnostics;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Input;
using Kindtown.Engine.Platform;
using Raylib_cs;

namespace Kindtown.Desktop;

/// <summary>
/// The game in a window: the frame loop (devices or a script in, engine frame, drawing, sound), and the services
/// the engine asks of its host.
/// </summary>
internal sealed class WindowHost : IHostServices, IScriptHost, IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Window sizes offered in the settings, those that fit the monitor.</summary>
    public static readonly (int w, int h)[] StandardSizes =
    [
        (1024, 576), (1024, 768), (1280, 720), (1280, 960), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    private static readonly float[] QualityScales = [0.5f, 0.75f, 1f];

    private readonly SceneRegistry _registry;
    private readonly string _firstScene;
    private readonly string _assetsFolder;
    private readonly string _contentFolder;
    private readonly string _dataFolder;
    private readonly HostOptions _options;
    private readonly IUrlOpener _opener;
    private readonly List<string> _opened = new();
    private readonly InputState _input = new();
    private readonly DeviceInput _devices = new();
    private readonly List<string> _shown = new();
    private readonly FrameStats _stats = new();
    private FontSet? _fonts;
    private SpriteCache? _sprites;
    private DrawListRenderer? _renderer;
    private AudioMixer? _mixer;
    private AudioMirror? _audio;
    private AudioOutput? _output;
    private GameEngine? _engine;
    private X11PointerEvents? _pointerEvents;
    private bool _pointerEventsLost;

    public WindowHost(HostOptions options, SceneRegistry registry, string firstScene, string assetsFolder, string contentFolder)
    {
        _options = options;
        _registry = registry;
        _firstScene = firstScene;
        _assetsFolder = assetsFolder;
        _contentFolder = contentFolder;
        _dataFolder = DataFolder.Resolve(options.DataDir);
        _opener = options.RecordUrlsPath != null ? new RecordingUrlOpener(options.RecordUrlsPath) : new SystemUrlOpener();
        SvgRaster.CacheFolder = PictureCacheFolder();
        // Work that needs no window runs while the window opens.
        _faces = FontSet.Prepare(Path.Combine(assetsFolder, "fonts"));
        _warmUp = Task.Run(() =>
        {
            try { SvgRaster.WarmUp(); } catch (Exception) { /* the first real picture reports any problem */ }
        });
    }

    /// <summary>The user's cache folder for the game (parsed pictures), or null where there is none.</summary>
    private static string? PictureCacheFolder()
    {
        string? root;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else
        {
            root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(root))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                root = string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache");
            }
        }
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "kindtown", "pictures");
    }

    private readonly Task<FontAtlas[]> _faces;
    private readonly Task _warmUp;

    public GameEngine Engine => _engine ?? throw new InvalidOperationException("the game has not started");

    private static int s_windowsOpened;

    /// <summary>Opens the window. False (with the reason) when there is no display to open it on.</summary>
    /// <remarks>Once per process: the window library cannot be trusted with a second window in the same process
    /// (on Linux with Mesa it unloads the OpenGL libraries with the first window, and the reloaded ones do not
    /// always come back whole: the next window fails to open, draws nothing, or dies in its first texture
    /// upload). The game opens one; tests run each window in a process of its own.</remarks>
    public bool OpenWindow(out string reason)
    {
        if (Interlocked.Increment(ref s_windowsOpened) > 1)
            throw new InvalidOperationException("a second window in the same process is not supported: run each window in a process of its own");
        Trace("opening the window");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Kindtown");
        if (!Raylib.IsWindowReady())
        {
            reason = "the window could not be opened" + DisplayName();
            return false;
        }
        reason = "";
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(480, 270);
        Rlgl.DisableBackfaceCulling();
        _pointerEvents = X11PointerEvents.TryOpen(out var why);
        Trace(_pointerEvents != null ? "pointer events from the X server" : $"pointer state once per frame ({why})");
        return true;
    }

    private static string DisplayName()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        var w = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return !string.IsNullOrEmpty(w) ? $" on WAYLAND_DISPLAY={w}" : !string.IsNullOrEmpty(d) ? $" on DISPLAY={d}" : "";
    }

    /// <summary>Loads fonts and sound, starts the game and runs it until the window closes, the game quits or the
    /// script ends. Returns the exit code.</summary>
    public int Run(InputScript? script)
    {
        Trace("window open");
        SetIcon();
        var faces = _faces.GetAwaiter().GetResult();
        Trace("font atlases made");
        _fonts = new FontSet(faces, Say);
        Trace("fonts loaded");
        _sprites = new SpriteCache(LogError);
        _renderer = new DrawListRenderer(_sprites, _fonts);
        _mixer = new AudioMixer(AudioOutput.SampleRate);
        _audio = new AudioMirror(_mixer);
        _output = AudioOutput.Open(_mixer, Say);
        Trace("sound ready");
        _engine = NewEngine();
        _engine.Start(_firstScene);
        Trace($"game started on scene {_firstScene}");

        ScriptRunner? runner = script == null ? null : new ScriptRunner(script, this, Console.WriteLine);
        bool windowClosed = false;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { windowClosed = true; break; }
            long frameStart = Stopwatch.GetTimestamp();
            DeviceInput.ReadWindow(_input);
            if (runner == null || runner.Devices) ReadDevices();
            if (runner != null)
            {
                _input.Focused = true; // a script plays the same whether or not the window has the desktop's focus
                if (!runner.BeforeFrame(_input)) break;
            }
            float dt = Raylib.GetFrameTime();

            long speechBefore = Engine.Audio.SpeechCount;
            var list = Engine.Frame(_input, dt);
            bool speechStarted = Engine.Audio.SpeechCount != speechBefore;
            double engineMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            _audio.Sync(Engine);
            _sprites.Quality = QualityScales[Math.Clamp(Engine.Screen.qualityLevel, 0, QualityScales.Length - 1)];

            Raylib.BeginDrawing();
            _renderer.Draw(list, _input.WindowWidth, _input.WindowHeight);
            Rlgl.DrawRenderBatchActive();
            double drawMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds - engineMs;
            runner?.AfterFrame(); // screenshots read this frame before it is shown
            Raylib.EndDrawing();
            NoteSpeechHeard(Engine.FrameCount, Stopwatch.GetTimestamp());

            foreach (var scene in _shown)
                if (_options.Trace) Console.WriteLine($"trace: scene {scene} first frame at {Since():0} ms");
            if (_shown.Count > 0) _collectAt = _frames + CollectFramesAfterScene;
            _shown.Clear();
            // A scene's building and its first rasters leave much garbage at once; hand it back while the new scene
            // has just settled, rather than carry it for the whole visit.
            if (++_frames == _collectAt)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                CHeap.Trim();
            }
            _stats.Add(engineMs, drawMs, _sprites.FrameRasterMs, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, speechStarted);

            if (runner is { QuitRequested: true } || Engine.QuitRequested) break;
        }

        if (!Engine.QuitRequested)
        {
            // The game hears that it is closing (its quit event) before the window goes.
            Engine.Application.Quit();
            Engine.Frame(_input, Raylib.GetFrameTime());
        }

        if (_options.Stats) Console.WriteLine(_stats.Summary(_sprites));
        if (runner == null) return 0;
        int passed = runner.Passes.Count, failed = runner.Failures.Count;
        if (windowClosed && !runner.Finished)
        {
            Console.WriteLine($"script {_options.ScriptPath}: the window was closed before the script ended");
            failed++;
        }
        Console.WriteLine($"script {_options.ScriptPath}: {passed} checks passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private readonly Dictionary<long, long> _presentedAt = new();

    /// <summary>Speech heard after its frame: from the moment the frame that started it was on screen to its first
    /// sample leaving the device's buffer (the buffer's length added), for <c>--stats</c>.</summary>
    private void NoteSpeechHeard(long frame, long presented)
    {
        if (_mixer == null) return;
        _presentedAt[frame] = presented;
        _presentedAt.Remove(frame - 600);
        while (_mixer.FirstMixed.TryPeek(out var m))
        {
            if (!_presentedAt.TryGetValue(m.cue, out var shown))
            {
                if (m.cue > frame) break; // its frame is not shown yet
                _mixer.FirstMixed.TryDequeue(out _);
                continue;
            }
            _mixer.FirstMixed.TryDequeue(out _);
            double ms = (m.mixedAt - shown) * 1000.0 / Stopwatch.Frequency + m.bufferSamples * 1000.0 / AudioOutput.SampleRate;
            _stats.AddSpeech(ms);
            if (_options.Trace) Console.WriteLine($"trace: speech shown at frame {m.cue} heard {ms:0.0} ms after that frame was on screen");
        }
    }

    private void ReadDevices()
    {
        if (_pointerEvents is { Broken: true } && !_pointerEventsLost)
        {
            _pointerEventsLost = true;
            Console.Error.WriteLine("the X server's pointer events stopped; reading the pointer once per frame");
        }
        _devices.ReadDevices(_input, _pointerEvents);
    }

    private const int CollectFramesAfterScene = 30;
    private long _frames;
    private long _collectAt = -1;

    private void Trace(string what)
    {
        if (_options.Trace) Console.WriteLine($"trace: {what} at {Since():0} ms  rss {Environment.WorkingSet >> 20} MB");
    }

    private static double Since() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private GameEngine NewEngine()
    {
        var engine = new GameEngine(_registry, this, new EngineOptions
        {
            AssetsFolder = _assetsFolder, ContentFolder = _contentFolder, DataFolder = _dataFolder,
        });
        // Scene builders lay out for the window as it is, not for a default size.
        engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.SceneShown += name => _shown.Add(name);
        engine.Log.Written += line =>
        {
            if (line.StartsWith("error:", StringComparison.Ordinal)) Console.Error.WriteLine(line);
        };
        return engine;
    }

    private void Say(string line) => Console.WriteLine(line);

    private void LogError(string message)
    {
        if (_engine != null) _engine.Log.Error(message);
        else Console.Error.WriteLine("error: " + message);
    }

    private void SetIcon()
    {
        var path = Path.Combine(_assetsFolder, "art", "ui", "icon.svg");
        if (!File.Exists(path)) path = Path.Combine(_assetsFolder, "art", "ui", "super-points.svg");
        if (!File.Exists(path)) return;
        try
        {
            var svg = SvgRaster.Load(path);
            using var px = SvgRaster.Render(svg, 64, 64, 0, 0, 64, 64);
            unsafe
            {
                Raylib.SetWindowIcon(new Image { Data = px.Data, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"the window icon could not be made from {path}: {e.Message}");
        }
    }

    // ---- IScriptHost -----------------------------------------------------------------------------

    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>Saves the frame being drawn (called before it is shown) as a PNG file at window size.</summary>
    public void Screenshot(string file)
    {
        var path = Path.IsPathRooted(file) ? file : Path.Combine(_options.ScreenshotDir ?? Directory.GetCurrentDirectory(), file);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, path)) Console.Error.WriteLine($"screenshot {path} could not be written");
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"screenshot {path} could not be written: {e.Message}");
        }
    }

    /// <summary>A new launch on the same data folder in the same window: the old game quits, a new one starts.</summary>
    public void Restart()
    {
        var old = Engine;
        old.Application.Quit();
        old.Frame(_input, 1f / 60f);
        _audio?.Reset();
        _engine = NewEngine();
        _engine.Start(_firstScene);
    }

    // ---- IHostServices ---------------------------------------------------------------------------

    public ITextMeasurer TextMeasurer => (ITextMeasurer?)_fonts ?? new ApproximateTextMeasurer();

    public void OpenUrl(string url)
    {
        _opener.Open(url);
        _opened.Add(url);
    }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Full screen is a borderless window over the whole monitor: no mode switch, quick to leave.</summary>
    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen == IsFullScreen) return;
        if (!fullScreen && Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
    }

    public IReadOnlyList<Resolution> SupportedResolutions
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            int hz = RefreshRate(m);
            return StandardSizes.Where(s => mw <= 0 || mh <= 0 || s.w <= mw && s.h <= mh)
                .Select(s => new Resolution(s.w, s.h, hz)).ToList();
        }
    }

    public Resolution CurrentResolution => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), RefreshRate(Raylib.GetCurrentMonitor()));

    private static int RefreshRate(int monitor)
    {
        int hz = Raylib.GetMonitorRefreshRate(monitor);
        return hz > 0 ? hz : 60;
    }

    public void SetResolution(int width, int height, bool fullScreen, double refreshRate)
    {
        if (fullScreen)
        {
            SetFullScreen(true);
            return;
        }
        SetFullScreen(false);
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        width = Math.Max(320, width);
        height = Math.Max(180, height);
        Raylib.SetWindowSize(width, height);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(m);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - width) / 2), (int)origin.Y + Math.Max(0, (mh - height) / 2));
        }
    }

    public void Dispose()
    {
        _warmUp.Wait(5000);
        _pointerEvents?.Dispose();
        _output?.Dispose();
        _sprites?.Dispose();
        _fonts?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
