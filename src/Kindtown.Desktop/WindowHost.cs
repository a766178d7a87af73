using System.Diagnostics;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Input;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;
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
        _icon = Task.Run(() => IconPixels(assetsFolder));
        // The game's code is compiled, and the art read into the picture cache, on spare processors while the window
        // opens and the boot waits, so that the first scenes do not wait for either; once the fonts, which the
        // window waits for, are made.
        var entry = System.Reflection.Assembly.GetEntryAssembly();
        _faces.ContinueWith(_ =>
        {
            WarmUp.Code(typeof(GameEngine).Assembly, typeof(WindowHost).Assembly, entry);
            WarmUp.PictureCache(Path.Combine(assetsFolder, "art"));
        }, TaskScheduler.Default);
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

    private Task<FontAtlas[]>? _faces; // let go once uploaded: the atlases' pixels live on the graphics card
    private readonly Task _warmUp;
    private readonly Task<(RasterPixels? pixels, string? error)> _icon;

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
        Raylib.SetTargetFPS(0); // the frame loop keeps its own time: it waits without spinning, and rests
        Raylib.SetWindowMinSize(480, 270);
        Rlgl.DisableBackfaceCulling();
        _pointerEvents = X11PointerEvents.TryOpen(out var why);
        if (_pointerEvents != null) _pointerEvents.Arrived += Wake;
        Trace(_pointerEvents != null ? "pointer events from the X server" : $"pointer state once per frame ({why})");
        return true;
    }

    private static string DisplayName()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        var w = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return !string.IsNullOrEmpty(w) ? $" on WAYLAND_DISPLAY={w}" : !string.IsNullOrEmpty(d) ? $" on DISPLAY={d}" : "";
    }

    /// <summary>Frames come at most this often (the screen's usual rate).</summary>
    public const double FramePeriod = 1.0 / 60;

    /// <summary>Loads fonts and sound, starts the game and runs it until the window closes, the game quits or the
    /// script ends. Returns the exit code.</summary>
    /// <remarks>
    /// Each turn of the loop is one frame: input, the game's frame, sound, and, when the picture has changed (or a
    /// sharper raster has come, or the window was uncovered, or the script takes a screenshot), the drawing. Then it
    /// waits: for the next frame's turn while something moves, or, when nothing is due (the game says when its next
    /// timed change is, <see cref="GameEngine.NextChangeAt"/>), it rests without drawing until input or that change.
    /// </remarks>
    public int Run(InputScript? script)
    {
        Trace("window open");
        SetIcon();
        var faces = _faces!.GetAwaiter().GetResult();
        _faces = null;
        Trace("font atlases made");
        _fonts = new FontSet(faces, Say);
        Trace("fonts loaded");
        _sprites = new SpriteCache(LogError);
        _sprites.RasterReady += Wake;
        _renderer = new DrawListRenderer(_sprites, _fonts);
        _mixer = new AudioMixer(AudioOutput.SampleRate);
        _audio = new AudioMirror(_mixer);
        _output = AudioOutput.Open(_mixer, Say);
        Trace("sound ready");
        _engine = NewEngine();
        _engine.Start(_firstScene);
        Trace($"game started on scene {_firstScene}");

        ScriptRunner? runner = script == null ? null : new ScriptRunner(script, this, ScriptSays);
        bool windowClosed = false;
        long lastStart = Stopwatch.GetTimestamp();
        double rested = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { windowClosed = true; break; }
            long frameStart = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref _wakeRequested, 0); // this frame takes in what woke it
            _stats.FrameStarts();
            _frameStart = frameStart;
            double elapsed = Stopwatch.GetElapsedTime(lastStart, frameStart).TotalSeconds;
            lastStart = frameStart;
            DeviceInput.ReadWindow(_input);
            if (runner == null || runner.Devices) ReadDevices();
            if (runner != null)
            {
                _input.Focused = true; // a script plays the same whether or not the window has the desktop's focus
                if (!runner.BeforeFrame(_input)) break;
            }
            // A rest moves the game's clock on as it is (step sequences and sounds keep their times); the frame's own
            // step is the rest of the time since the last frame.
            double rest = Math.Min(rested, elapsed);
            if (rest > 0) Engine.Rest(rest);
            rested = 0;

            long speechBefore = Engine.Audio.SpeechCount;
            var list = Engine.Frame(_input, (float)(elapsed - rest));
            bool speechStarted = Engine.Audio.SpeechCount != speechBefore;
            double engineMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            _audio!.Sync(Engine);
            _sprites.Quality = QualityScales[Math.Clamp(Engine.Screen.qualityLevel, 0, QualityScales.Length - 1)];
            _sprites.FitBudget(_input.WindowWidth, _input.WindowHeight);

            bool sharper = _renderer.Prepare(list, _input.WindowWidth, _input.WindowHeight);
            bool moved = !list.SameAs(_renderer.LastDrawn);
            bool exposed = _pointerEvents?.TakeExposed() ?? false;
            bool draw = moved || sharper || exposed || runner is { WantsFrameDrawn: true };
            double drawMs = 0, swapMs = 0, scriptMs = 0;
            if (draw)
            {
                Raylib.BeginDrawing();
                _renderer.Draw(list, _input.WindowWidth, _input.WindowHeight, mayPaintPart: !sharper && !exposed);
                Rlgl.DrawRenderBatchActive();
                drawMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds - engineMs;
                scriptMs = AfterFrame(runner); // screenshots read this frame before it is shown
                long swap = Stopwatch.GetTimestamp();
                Raylib.EndDrawing(); // shows the frame and reads the devices
                _devices.Collect();
                swapMs = Stopwatch.GetElapsedTime(swap).TotalMilliseconds;
            }
            else scriptMs = AfterFrame(runner);
            NoteSpeechHeard(Engine.FrameCount, Stopwatch.GetTimestamp());

            foreach (var scene in _shown)
                if (_options.Trace) Console.WriteLine($"trace: scene {scene} first frame at {Since():0} ms");
            if (_shown.Count > 0) _collectAt = _frames + CollectFramesAfterScene;
            _shown.Clear();
            _frames++;
            if (_frames == _collectAt) Collect(); // a scene that never rests collects after a while all the same
            // The script's own work (a screenshot read back and written out) is not the frame's.
            double costMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds - scriptMs;
            if (_options.Trace && costMs > 50)
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"trace: slow frame in {Engine.ActiveScene?.name}: {costMs:0} ms (engine {engineMs:0}, drawing {drawMs:0} with rasters {_sprites.FrameRasterMs:0}, to the screen {swapMs:0}) at {Since():0} ms"));
            _stats.Frame(Engine.ActiveScene?.name ?? "", costMs, engineMs, drawMs, swapMs, _sprites.FrameRasterMs, draw, speechStarted);
            if (draw && _renderer.LastPart is { width: > 0 }) _stats.PaintedPart();

            if (runner is { QuitRequested: true } || Engine.QuitRequested) break;
            if (_options.Trace && Engine.NextChangeReason != _lastReason)
            {
                _lastReason = Engine.NextChangeReason;
                Console.WriteLine($"trace: next change at {Engine.NextChangeAt - Engine.Time.timeAsDouble:0.000} s: {_lastReason}");
            }
            rested = WaitForNextFrame(frameStart, runner, moved);
        }

        if (!Engine.QuitRequested)
        {
            // The game hears that it is closing (its quit event) before the window goes.
            Engine.Application.Quit();
            Engine.Frame(_input, (float)FramePeriod);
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

    /// <summary>What the script prints. Its <c>log phase NAME</c> starts a part of the run that --stats tells apart
    /// (the frames of a zoom, say, from those of entering the map).</summary>
    private void ScriptSays(string line)
    {
        Console.WriteLine(line);
        if (line.StartsWith("phase ", StringComparison.Ordinal)) _stats.Phase(line["phase ".Length..].Trim());
    }

    /// <summary>Runs the script's checks and screenshots for the frame; returns the milliseconds they took.</summary>
    private static double AfterFrame(ScriptRunner? runner)
    {
        if (runner == null) return 0;
        long start = Stopwatch.GetTimestamp();
        runner.AfterFrame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // ---- between frames --------------------------------------------------------------------------

    private int _wakeRequested;
    private long _frameStart;
    private string _lastReason = "";
    private const int CollectFramesAfterScene = 30;
    private long _collectAt = -1;
    private long _frames;

    /// <summary>A scene's building and its first rasters leave much garbage at once: handed back in one go (a
    /// background collection, which does not hold up the frames) and the C heap trimmed on a worker, rather than
    /// carried through the visit.</summary>
    private void Collect()
    {
        _collectAt = -1;
        long start = Stopwatch.GetTimestamp();
        // The large objects too: long sounds rendered beside their scratch buffers leave holes no one else fills.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => CHeap.Trim(), null);
        if (_options.Trace) Console.WriteLine($"trace: collected in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms at {Since():0} ms");
    }

    /// <summary>
    /// Waits after a frame and returns the seconds of it that were a rest. While something moves (the game wants
    /// the next frame, the picture just changed, rasters wait to be uploaded, the script acts every frame) it waits
    /// for the next frame's turn. Otherwise it rests until the game's next timed change (or the script's), input, a
    /// change of the window, or work from another thread (<see cref="Wake"/>); the first rest after a scene has
    /// settled hands its garbage back.
    /// </summary>
    private double WaitForNextFrame(long frameStart, ScriptRunner? runner, bool moved)
    {
        long now = Stopwatch.GetTimestamp();
        double due = double.PositiveInfinity; // seconds from the frame's start
        bool busy = Engine.WantsNextFrame || moved || _sprites!.HasFinishedWork || Volatile.Read(ref _wakeRequested) != 0;
        if (runner is { Finished: false })
        {
            if (runner.WaitsUntil is { } until) due = until - Engine.Time.timeAsDouble;
            else busy = true;
        }
        due = Math.Min(due, Engine.NextChangeAt - Engine.Time.timeAsDouble);
        long turn = frameStart + (long)(FramePeriod * Stopwatch.Frequency);
        if (busy || due <= FramePeriod * 1.5)
        {
            SleepUntil(turn);
            Raylib.PollInputEvents();
            _devices.Collect();
            _stats.Waited(Stopwatch.GetElapsedTime(now).TotalMilliseconds, rest: false);
            return 0;
        }

        if (_collectAt >= 0) Collect(); // while nothing moves
        long restStart = Stopwatch.GetTimestamp();
        long deadline = double.IsInfinity(due) ? long.MaxValue : frameStart + (long)(due * Stopwatch.Frequency);
        Rest(deadline);
        long woke = Stopwatch.GetTimestamp();
        double restSeconds = Stopwatch.GetElapsedTime(restStart, woke).TotalSeconds;
        _stats.Waited(Stopwatch.GetElapsedTime(now, woke).TotalMilliseconds, rest: true);
        // Input right after a frame waits for the next frame's turn, so that a stream of events (a moving pointer)
        // makes no more than one frame per turn; input after a longer rest is answered at once.
        if (woke < turn)
        {
            SleepUntil(turn);
            Raylib.PollInputEvents();
            _devices.Collect();
        }
        return restSeconds;
    }

    private static void SleepUntil(long ticks)
    {
        long left = ticks - Stopwatch.GetTimestamp();
        if (left <= 0) return;
        Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
    }

    /// <summary>
    /// Sleeps until the deadline (stopwatch ticks; <see cref="long.MaxValue"/> for none) or until something comes:
    /// input, a change of the window, or <see cref="Wake"/>. On X the window library itself waits for its events,
    /// and a message to the window wakes it at the deadline; elsewhere the devices are looked at every few
    /// milliseconds.
    /// </summary>
    private void Rest(long deadline)
    {
        if (_pointerEvents is { CanWake: true } x)
        {
            // The wake time is set before the request is looked at: a request from another thread then either is
            // seen here or wakes the wait (see Wake).
            x.WakeAt(deadline);
            if (Interlocked.Exchange(ref _wakeRequested, 0) == 0)
            {
                Raylib.EnableEventWaiting();
                Raylib.PollInputEvents();
                Raylib.DisableEventWaiting();
            }
            else Raylib.PollInputEvents();
            x.CancelWake();
            _devices.Collect();
            Interlocked.Exchange(ref _wakeRequested, 0);
            return;
        }
        var pointer = Raylib.GetMousePosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool focused = Raylib.IsWindowFocused();
        while (Interlocked.Exchange(ref _wakeRequested, 0) == 0)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Min(8, left * 1000.0 / Stopwatch.Frequency)));
            Raylib.PollInputEvents();
            if (_devices.Collect() || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetMousePosition() != pointer ||
                Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h || Raylib.IsWindowFocused() != focused ||
                Raylib.WindowShouldClose() || Raylib.GetTouchPointCount() > 0) break;
        }
    }

    /// <summary>Ends a rest from any thread: work for the main loop has come (a finished raster, an asynchronous
    /// continuation of the game).</summary>
    private void Wake()
    {
        Interlocked.Exchange(ref _wakeRequested, 1);
        _pointerEvents?.WakeAt(0);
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


    private void Trace(string what)
    {
        if (_options.Trace) Console.WriteLine($"trace: {what} at {Since():0} ms  rss {Environment.WorkingSet >> 20} MB, C heap {Memory.CHeapInUse() >> 20} MB");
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
        engine.SceneBuilt += scene =>
        {
            long at = Stopwatch.GetTimestamp();
            var pictures = SceneSprites.Of(scene).Select(s => s.FullPath).ToList();
            _sprites?.PrepareScene(scene.name, pictures);
            if (_options.Trace)
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"trace: scene {scene.name} built {Stopwatch.GetElapsedTime(_frameStart, at).TotalMilliseconds:0} ms into its frame; its {pictures.Count} pictures listed and queued in {Stopwatch.GetElapsedTime(at).TotalMilliseconds:0} ms"));
        };
        engine.WakeRequested += Wake;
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

    /// <summary>The window's icon, rasterised while the window opens (no graphics call).</summary>
    private static (RasterPixels?, string?) IconPixels(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, "art", "ui", "icon.svg");
        if (!File.Exists(path)) path = Path.Combine(assetsFolder, "art", "ui", "super-points.svg");
        if (!File.Exists(path)) return (null, null);
        try
        {
            return (SvgRaster.Render(SvgRaster.Load(path), IconSide, IconSide, 0, 0, IconSide, IconSide), null);
        }
        catch (Exception e)
        {
            return (null, $"the window icon could not be made from {path}: {e.Message}");
        }
    }

    private const int IconSide = 64;

    private void SetIcon()
    {
        var (px, error) = _icon.GetAwaiter().GetResult();
        if (error != null) Console.Error.WriteLine(error);
        if (px == null) return;
        using (px)
            unsafe
            {
                Raylib.SetWindowIcon(new Image { Data = px.Data, Width = IconSide, Height = IconSide, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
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
        old.Frame(_input, (float)FramePeriod);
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
        if (Raylib.IsWindowReady())
        {
            _renderer?.Release();
            Raylib.CloseWindow();
        }
    }
}
