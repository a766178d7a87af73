using System.Collections.Concurrent;
using System.Reflection;
using Kindtown.Engine.Analytics;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Input;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.Storage;
using Kindtown.Engine.UI;

namespace Kindtown.Engine;

/// <summary>Where the engine finds its files and keeps its data.</summary>
public sealed class EngineOptions
{
    /// <summary>The folder with art/, fonts/ and sound/.</summary>
    public string AssetsFolder = "assets";
    /// <summary>The folder with the game's content files.</summary>
    public string ContentFolder = "content";
    /// <summary>Saved state and analytics; null keeps both in memory.</summary>
    public string? DataFolder;
    public int? RandomSeed;
    /// <summary>Work handed to <see cref="GameEngine.InBackground{T}"/> runs at once on the calling thread (the
    /// headless host: every run the same, frame for frame) instead of on the thread pool.</summary>
    public bool InlineBackgroundWork;
}

/// <summary>
/// Runs a game: one scene at a time (plus the objects kept across loads), the life cycle of its components,
/// the step sequences, pointer input, sound, and the draw list. The host calls <see cref="Frame"/> once per frame
/// with what its devices read. One frame, in order: input is taken in; pointer events reach their objects;
/// components that have not started start; the 3D physics takes its fixed steps; every active component updates; step sequences whose wait is over
/// resume; sound advances; objects marked for destruction go; a requested scene load replaces the scene; the
/// draw list is built. An exception in one component is logged with its object's path and the frame goes on.
/// </summary>
public sealed class GameEngine
{
    private static long _sequence;
    internal static long NextSequence() => Interlocked.Increment(ref _sequence);

    private readonly SceneRegistry _registry;
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly ConcurrentDictionary<Type, Type[]> _assignable = new();
    private readonly List<Component> _updatables = new();
    private readonly List<Component> _unstarted = new();
    private readonly List<GameObject> _toDestroy = new();
    private readonly MainLoopContext _context = new();
    private string? _pendingScene;
    private bool _sceneLoadedThisFrame;
    private bool _firstDrawPending;
    private DrawList _lastDrawList = new();
    private bool _quitHandled;

    public GameEngine(SceneRegistry registry, IHostServices host, EngineOptions options)
    {
        _registry = registry;
        Host = host;
        Options = options;
        Time = new GameTime();
        Log = new DebugLog();
        Input = new InputManager(this);
        Coroutines = new CoroutineRunner(this);
        _context.Posted += () => WakeRequested?.Invoke();
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Pointer = new PointerDispatcher(this);
        Application = new Application(this);
        Screen = new Screen(this);
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        Sprites = new SpriteLibrary(Path.Combine(options.AssetsFolder, "art"));
        Slots = new SaveSlots(options.DataFolder, registry.SaveLayout, Log.Log);
        Analytics = new AnalyticsClient(options.DataFolder);
        PersistentScene = new Scene(this, "DontDestroyOnLoad");
        PersistentScene.GoLive();
    }

    public IHostServices Host { get; }
    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public DebugLog Log { get; }
    public InputManager Input { get; }
    public CoroutineRunner Coroutines { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    internal PointerDispatcher Pointer { get; }
    public Application Application { get; }
    public Screen Screen { get; }
    public Random Random { get; private set; }
    public SpriteLibrary Sprites { get; }

    /// <summary>The saved games of the data folder and the one being played.</summary>
    public SaveSlots Slots { get; }

    /// <summary>The saved state the game reads and writes: the store of the game being played.</summary>
    public SavedState Store => Slots.Store;

    /// <summary>Starts the random numbers again from a known seed: what comes next is then the same on every run.</summary>
    public void Reseed(int seed) => Random = new Random(seed);
    public AnalyticsClient Analytics { get; }
    public ITextMeasurer TextMeasurer => Host.TextMeasurer;

    private static readonly ConcurrentDictionary<string, Kindtown.Engine.Audio.Synth.SoundLibrary> SoundLibraries = new();

    /// <summary>The sounds of the assets' sound folder, rendered on first use and shared by every engine of the
    /// process (a restart does not render them again).</summary>
    public Kindtown.Engine.Audio.Synth.SoundLibrary Sounds => SoundLibraries.GetOrAdd(Path.GetFullPath(Path.Combine(Options.AssetsFolder, "sound")),
        folder => new Kindtown.Engine.Audio.Synth.SoundLibrary(folder));

    /// <summary>A sound by name, or none (logged) when it is missing or cannot be read: the game plays on.</summary>
    public AudioClip? Sound(string name)
    {
        try { return Sounds.Get(name); }
        catch (Exception e) when (e is FileNotFoundException or Kindtown.Engine.Audio.Synth.SoundFormatException or ArgumentException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Runs slow work (decoding a recording) off the frame loop, on a thread of its own (never waiting behind
    /// the thread pool's queue while pictures are rasterised); under a host that asks for it
    /// (<see cref="EngineOptions.InlineBackgroundWork"/>) it runs at once. An exception is kept in the task.</summary>
    public Task<T> InBackground<T>(Func<T> work)
    {
        if (!Options.InlineBackgroundWork) return Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try { return Task.FromResult(work()); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    public Scene? ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public long FrameCount => Time.frameCount;
    public bool QuitRequested => Application.QuitRequested;

    /// <summary>Raised when a scene's first frame has been drawn, with the scene's name.</summary>
    public event Action<string>? SceneShown;

    /// <summary>Raised when a scene has been built, before its first frame, with the scene: a host may start
    /// preparing its pictures (<see cref="Scene.Sprites"/>).</summary>
    public event Action<Scene>? SceneBuilt;

    /// <summary>
    /// When the game next changes by itself, as a game time, worked out at the end of every frame. At or before the
    /// clock's time (<see cref="WantsNextFrame"/>): the very next frame has work (something moves, fades or spins, a
    /// step sequence waits one frame or tests a condition, a component has not started, the pointer or a key is
    /// held, input came, a scene is on its way); later: the first step sequence or sound that is due; infinity: only
    /// input changes anything. A window host may rest until then (<see cref="Rest"/>); the headless host never rests.
    /// </summary>
    public double NextChangeAt { get; private set; }

    /// <summary>Whether the next frame has work to do without any input.</summary>
    public bool WantsNextFrame => NextChangeAt <= Time.timeAsDouble;

    /// <summary>Raised, on the thread that posts it, when work for the main loop arrives from elsewhere (the
    /// continuation of an asynchronous operation): a resting host wakes for it.</summary>
    public event Action? WakeRequested;

    /// <summary>
    /// Moves the clock, and every sound's place, on by <paramref name="seconds"/> in which the host ran no frame
    /// because nothing was due (<see cref="NextChangeAt"/>): step sequences and sounds keep their times, and the next
    /// frame is an ordinary one. No component runs.
    /// </summary>
    public void Rest(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return;
        Time.Rest(seconds);
        Audio.Advance((float)seconds);
    }

    // ---- scenes ----------------------------------------------------------------------------------

    /// <summary>Asks for a scene by name; it replaces the current scene at the end of the frame. An unknown
    /// name is logged and the current scene stays.</summary>
    public void LoadScene(string sceneName) => _pendingScene = sceneName;

    /// <summary>Tells the engine the window's size before the first frame (later frames bring it with their input).</summary>
    public void SetScreenSize(int width, int height)
    {
        Screen.width = Math.Max(1, width);
        Screen.height = Math.Max(1, height);
    }

    /// <summary>Loads the first scene at once (before the first frame).</summary>
    public void Start(string firstScene)
    {
        _pendingScene = firstScene;
        using (_context.Enter()) ApplyPendingScene();
    }

    private void ApplyPendingScene()
    {
        var name = _pendingScene;
        _pendingScene = null;
        if (name == null) return;
        if (!_registry.Contains(name))
        {
            Log.Error($"there is no scene named '{name}'; staying in '{ActiveScene?.name ?? "(none)"}'");
            return;
        }
        var next = new Scene(this, name);
        try
        {
            _registry.Builder(name)(next);
        }
        catch (Exception e)
        {
            Log.Exception(null, new InvalidOperationException($"building scene '{name}' failed", e));
            next.Unload();
            return;
        }
        ActiveScene?.Unload();
        ActiveScene = next;
        next.GoLive();
        _sceneLoadedThisFrame = true;
        _firstDrawPending = true;
        SceneBuilt?.Invoke(next);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        while (go.parent != null) go = go.parent;
        if (go.scene == PersistentScene) return;
        go.scene.RemoveRoot(go);
        go.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(go);
    }

    // ---- objects ---------------------------------------------------------------------------------

    public GameObject Instantiate(GameObject template, GameObject? parent)
    {
        var scene = parent?.scene ?? template.scene;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = template.CloneStructure(scene, null, map);
        ObjectCopier.RemapReferences(map);
        copy.AttachAsCopy(parent);
        return copy;
    }

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.PendingDestroy) return;
        go.PendingDestroy = true;
        _toDestroy.Add(go);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var o in go.SelfAndDescendants().ToArray())
            foreach (var c in o.components.ToArray())
                if (c.EnableCalled) c.DeactivateFromObject();
        foreach (var o in go.SelfAndDescendants().ToArray())
            foreach (var c in o.components.ToArray())
                c.RunDestroy();
        go.DetachForDestroy();
        go.MarkDestroyed();
    }

    // ---- component registry ----------------------------------------------------------------------

    internal void Register(Component c)
    {
        var t = c.GetType();
        if (!_byType.TryGetValue(t, out var list))
        {
            _byType[t] = list = new List<Component>();
            _assignable.Clear(); // a type not seen before may answer a question asked before
        }
        list.Add(c);
        _registered++;
        if (c.HasUpdate) _updatables.Add(c);
        _unstarted.Add(c);
    }

    // A destroyed component stays in the registry's lists, passed over by every reader (they all skip destroyed
    // ones), until the dead are many; then they go in one sweep. Removing each at once would cost its list's length,
    // and a scene that destroys thousands of objects together (a grid rebuilt) would pay that thousands of times.
    private int _dead, _registered;

    internal void Unregister(Component c)
    {
        if (++_dead < 1024 || 2 * _dead < _registered) return;
        foreach (var list in _byType.Values) _registered -= list.RemoveAll(x => x.IsDestroyed);
        _updatables.RemoveAll(x => x.IsDestroyed);
        _unstarted.RemoveAll(x => x.IsDestroyed);
        _dead = 0;
    }

    /// <summary>Every live (awoken, not destroyed) component of a type, active or not.</summary>
    public IEnumerable<T> Registered<T>() where T : class
    {
        var types = _assignable.GetOrAdd(typeof(T), t => _byType.Keys.Where(t.IsAssignableFrom).ToArray());
        foreach (var type in types)
            if (_byType.TryGetValue(type, out var list))
                foreach (var c in list.ToArray())
                    if (!c.IsDestroyed) yield return (T)(object)c;
    }

    /// <summary>The main camera of the loaded scenes, if any.</summary>
    public Camera? MainCamera => Registered<Camera>().FirstOrDefault(c => c.isMain && c.isActiveAndEnabled);

    internal void Invoke(Component c, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(c.gameObject, e); }
    }

    internal void Invoke(GameObject? where, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(where, e); }
    }

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>Runs one frame and returns what to draw.</summary>
    public DrawList Frame(InputState input, float deltaTime)
    {
        using var _ = _context.Enter();
        Time.Advance(deltaTime);
        Screen.width = Math.Max(1, input.WindowWidth);
        Screen.height = Math.Max(1, input.WindowHeight);
        Input.Begin(input);
        _context.Drain(Log);

        if (input.Focused != Application.isFocused)
        {
            Application.isFocused = input.Focused;
            foreach (var c in AllLiveComponents())
                Invoke(c, "OnApplicationPause", () => c.RunApplicationPause(!input.Focused));
        }

        Pointer.Dispatch();
        StartPending();
        Physics.Physics3D.StepAll(this, Time.deltaTime);
        foreach (var c in _updatables.ToArray())
            if (c.Started && c.isActiveAndEnabled) Invoke(c, "Update", c.RunUpdate);
        Coroutines.Resume();
        Audio.Advance(Time.deltaTime);
        DestroyPending();

        if (Application.QuitRequested && !_quitHandled)
        {
            _quitHandled = true;
            foreach (var c in AllLiveComponents())
                Invoke(c, "OnApplicationQuit", c.RunApplicationQuit);
        }

        _sceneLoadedThisFrame = false;
        if (_pendingScene != null) ApplyPendingScene();
        if (_sceneLoadedThisFrame)
        {
            NextChangeAt = Time.timeAsDouble;
            return _lastDrawList;
        }

        _lastDrawList = BuildDrawList();
        bool first = _firstDrawPending;
        if (_firstDrawPending)
        {
            _firstDrawPending = false;
            SceneShown?.Invoke(ActiveScene?.name ?? "");
        }
        NextChangeAt = first ? Time.timeAsDouble : NextChange();
        return _lastDrawList;
    }

    /// <summary>See <see cref="NextChangeAt"/>.</summary>
    private double NextChange()
    {
        NextChangeReason = "";
        double now = Time.timeAsDouble;
        if (_pendingScene != null || _toDestroy.Count > 0 || _context.HasWork || Application.QuitRequested)
            return Because(now, "a scene load, a destruction, posted work or quitting");
        if (Application.busyIndicatorSpinning) return Because(now, "the busy indicator");
        if (InputActive(Input.State)) return Because(now, "input");
        if (Audio.MusicGliding) return Because(now, "the music gliding under speech");
        foreach (var c in _unstarted)
            if (!c.Started && c.isActiveAndEnabled) return Because(now, $"{c} has not started");
        foreach (var c in _updatables)
        {
            if (!c.Started || !c.isActiveAndEnabled) continue;
            bool wants = true; // a component that cannot say is counted as busy
            try { wants = c.RunWantsNextFrame(); }
            catch (Exception e) { Log.Exception(c.gameObject, e); }
            if (wants) return Because(now, c.ToString());
        }
        double next = Coroutines.NextResume(now, out var sequence);
        double sound = Audio.NextEnd(now);
        if (next <= sound) return Because(next, sequence == null ? "" : $"step sequence {sequence.Name} of {sequence.Owner}");
        return Because(sound, "a sound's end");
    }

    private double Because(double at, string why)
    {
        NextChangeReason = why;
        return at;
    }

    /// <summary>What <see cref="NextChangeAt"/> waits for (a component, a step sequence, input), for tracing.</summary>
    public string NextChangeReason { get; private set; } = "";

    /// <summary>Input that came this frame, or a pointer, touch or key still held: the next frame answers it.</summary>
    private static bool InputActive(InputState s) =>
        s.PointerHeld || s.PointerEvents.Count > 0 || s.Touches.Count > 0 || s.KeysHeld.Count > 0 || s.KeysPressed.Count > 0 ||
        s.WheelNotches != 0;

    private IEnumerable<Component> AllLiveComponents()
    {
        foreach (var list in _byType.Values.ToArray())
            foreach (var c in list.ToArray())
                if (!c.IsDestroyed) yield return c;
    }

    private void StartPending()
    {
        if (_unstarted.Count == 0) return;
        var ready = _unstarted.Where(c => !c.Started && c.isActiveAndEnabled)
            .OrderBy(c => c.StartOrder).ThenBy(c => c.Sequence).ToList();
        if (ready.Count == 0) return;
        foreach (var c in ready)
        {
            if (c.Started || !c.isActiveAndEnabled) continue;
            c.RunStart();
        }
        // Those started go in one sweep (one at a time, a scene of thousands would pay for each).
        _unstarted.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    private void DestroyPending()
    {
        while (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var go in batch)
                if (!go.IsDestroyed) DestroyImmediate(go);
        }
    }

    private DrawList BuildDrawList()
    {
        var list = new DrawList { Width = Screen.width, Height = Screen.height, SceneName = ActiveScene?.name ?? "" };
        WorldRenderer.Draw(this, list);
        Ui.Draw(list);
        if (Application.busyIndicatorSpinning)
        {
            float r = Application.busyIndicatorStyle == BusyIndicatorStyle.Small ? 22 : 40;
            float s = Ui.CanvasScale;
            list.Items.Add(new SpinnerDraw(new System.Numerics.Vector2(Screen.width - 60 * s, Screen.height - 60 * s), r * s,
                (float)(Time.timeAsDouble * 360 % 360)) { Source = "busy indicator" });
        }
        return list;
    }

    /// <summary>Runs asynchronous continuations of the game on the main loop.</summary>
    private sealed class MainLoopContext : SynchronizationContext
    {
        private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();

        /// <summary>Raised on the posting thread after each post.</summary>
        public event Action? Posted;

        public bool HasWork => !_queue.IsEmpty;

        public override void Post(SendOrPostCallback d, object? state)
        {
            _queue.Enqueue((d, state));
            Posted?.Invoke();
        }

        public override void Send(SendOrPostCallback d, object? state) => Post(d, state);

        public void Drain(DebugLog log)
        {
            int n = _queue.Count;
            while (n-- > 0 && _queue.TryDequeue(out var item))
            {
                try { item.Item1(item.Item2); }
                catch (Exception e) { log.Exception(null, e); }
            }
        }

        public IDisposable Enter()
        {
            var previous = Current;
            SetSynchronizationContext(this);
            return new Restore(previous);
        }

        private sealed class Restore(SynchronizationContext? previous) : IDisposable
        {
            public void Dispose() => SetSynchronizationContext(previous);
        }
    }
}

/// <summary>Points the references inside copied components at the copies.</summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void RemapReferences(Dictionary<object, object> map)
    {
        foreach (var (original, copy) in map.ToArray())
        {
            if (copy is not Component comp) continue;
            foreach (var f in FieldsOf(comp.GetType()))
            {
                var v = f.GetValue(comp);
                if (v == null) continue;
                var nv = Remap(v, map);
                if (!ReferenceEquals(nv, v)) f.SetValue(comp, nv);
            }
        }
    }

    private static object Remap(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case GameObject or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case ICopyOnInstantiate c:
                return c.CopyForInstance();
            case string:
                return v;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(Remap(e, map), i);
                }
                return copy;
            }
            case System.Collections.IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e == null ? null : Remap(e, map));
                return copy;
            }
            case System.Collections.IDictionary dict when v.GetType().IsGenericType:
            {
                var copy = (System.Collections.IDictionary)Activator.CreateInstance(v.GetType())!;
                foreach (System.Collections.DictionaryEntry e in dict) copy[Remap(e.Key, map)] = e.Value == null ? null : Remap(e.Value, map);
                return copy;
            }
            default:
                return v;
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, static t =>
    {
        var result = new List<FieldInfo>();
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
            result.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !HoldsNoReference(f.FieldType) &&
                            (!f.IsInitOnly || f.FieldType.IsGenericType || f.FieldType.IsArray || typeof(ICopyOnInstantiate).IsAssignableFrom(f.FieldType))));
        return result.ToArray();
    });

    private static readonly ConcurrentDictionary<Type, bool> NoReference = new();

    /// <summary>A value that cannot point at an object or component (a number, a flag, a vector, a string): the
    /// shallow copy already has it right, and reading it by reflection for every copy is most of a copy's cost.</summary>
    private static bool HoldsNoReference(Type t) => NoReference.GetOrAdd(t, static t =>
        t == typeof(string) || t.IsPrimitive || t.IsEnum || t.IsPointer ||
        t.IsValueType && !t.IsGenericType &&
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.FieldType != t && HoldsNoReference(f.FieldType)));
}
