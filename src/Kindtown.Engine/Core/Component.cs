using System.Collections;
using System.Reflection;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Storage;

namespace Kindtown.Engine;

/// <summary>
/// Declares where a component's start runs among the components that start in the same frame: lower first.
/// Components without it have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StartOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. The life cycle: <c>Awake</c> when its object first
/// becomes active in a live scene, <c>OnEnable</c> each time it becomes active and enabled, <c>Start</c> once
/// before its first frame, <c>Update</c> every frame while active and enabled, <c>OnDisable</c> and
/// <c>OnDestroy</c> on the way out. Hiding the object stops its step sequences.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal long Sequence;

    public GameObject gameObject { get; private set; } = null!;

    /// <summary>The object itself, which also holds the transform.</summary>
    public GameObject transform => gameObject;

    public string name => gameObject.name;
    public bool IsDestroyed { get; private set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!gameObject.activeInHierarchy || !Awoken) return;
            if (value && !EnableCalled) { EnableCalled = true; engine.Invoke(this, "OnEnable", OnEnable); }
            else if (!value && EnableCalled) { EnableCalled = false; engine.Invoke(this, "OnDisable", OnDisable); }
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    public GameEngine engine => gameObject.scene.engine;

    // Engine services, reachable from every component.
    protected GameTime Time => engine.Time;
    protected Input.InputManager Input => engine.Input;
    protected SavedState Store => engine.Store;
    protected Application Application => engine.Application;
    protected Screen Screen => engine.Screen;
    protected AudioSystem Audio => engine.Audio;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>Called with true when the application goes to the background, false when it comes back.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Whether this component's next update would change something by itself, with no input: true while it moves,
    /// fades or times something by the frame clock. When no component wants the next frame and nothing else is due
    /// (<see cref="GameEngine.NextChangeAt"/>), a window host rests until input or the next timed change. A component
    /// with an update wants every frame unless it says otherwise, so new code errs on the side of drawing; one whose
    /// update only answers input (keys, the wheel, a pinch), or that knows when it is still, says so here. What a
    /// class says holds for the update it knows: a subclass that writes its own update without saying it again
    /// wants every frame.
    /// </summary>
    protected virtual bool WantsNextFrame => HasUpdate;

    internal int StartOrder => StartOrders.For(GetType());
    internal bool HasUpdate => UpdateOverrides.For(GetType());

    internal void AttachTo(GameObject go)
    {
        gameObject = go;
        Sequence = GameEngine.NextSequence();
    }

    internal void ActivateFromObject()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            engine.Invoke(this, "Awake", Awake);
            if (IsDestroyed) return;
            engine.Register(this);
            if (!gameObject.activeInHierarchy) return;
        }
        if (_enabled && !EnableCalled)
        {
            EnableCalled = true;
            engine.Invoke(this, "OnEnable", OnEnable);
        }
    }

    internal void DeactivateFromObject()
    {
        engine.Coroutines.StopAll(this);
        if (EnableCalled)
        {
            EnableCalled = false;
            engine.Invoke(this, "OnDisable", OnDisable);
        }
    }

    internal void RunUpdate() => Update();
    internal bool RunWantsNextFrame() => !UpdateOverrides.Answered(GetType()) || WantsNextFrame;
    internal void RunApplicationQuit() => OnApplicationQuit();
    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void RunStart()
    {
        Started = true;
        engine.Invoke(this, "Start", Start);
    }

    internal void RunDestroy()
    {
        if (Awoken) engine.Invoke(this, "OnDestroy", OnDestroy);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        engine.Coroutines.StopAll(this);
        engine.Unregister(this);
    }

    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.Awoken = c.Started = c.EnableCalled = false;
        c.IsDestroyed = false;
        c.gameObject = null!;
        return c;
    }

    // ---- components and objects ------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Makes a deep copy of a template (or any object) under a parent. References held by the copied
    /// components that point into the original point into the copy.</summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null) => engine.Instantiate(template, parent);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(GameObject go) => engine.Destroy(go);

    /// <summary>Keeps an object (a root) alive when scenes are replaced.</summary>
    public void DontDestroyOnLoad(GameObject go) => engine.DontDestroyOnLoad(go);

    /// <summary>Destroys an object at once, before the frame ends.</summary>
    public void DestroyImmediate(GameObject go) => engine.DestroyImmediate(go);

    // ---- step sequences --------------------------------------------------------------------------

    /// <summary>Starts a step sequence. It runs at once up to its first wait. Its name is the iterator method's name.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => engine.Coroutines.Start(this, routine, null);

    /// <summary>Starts a step sequence under an explicit name.</summary>
    public Coroutine StartCoroutine(string sequenceName, IEnumerator routine) => engine.Coroutines.Start(this, routine, sequenceName);

    /// <summary>Starts the parameterless iterator method with this name.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(GetType().Name, methodName);
        return engine.Coroutines.Start(this, (IEnumerator)m.Invoke(this, null)!, methodName);
    }

    /// <summary>Stops every running step sequence of this component with that name.</summary>
    public void StopCoroutine(string sequenceName) => engine.Coroutines.Stop(this, sequenceName);

    public void StopCoroutine(Coroutine c) => engine.Coroutines.Stop(c);

    public void StopAllCoroutines() => engine.Coroutines.StopAll(this);

    public bool IsCoroutineRunning(string sequenceName) => engine.Coroutines.IsRunning(this, sequenceName);

    public override string ToString() => $"{GetType().Name} on {gameObject?.path}";

    private static class StartOrders
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Cache = new();
        public static int For(Type t) => Cache.GetOrAdd(t, static t => t.GetCustomAttribute<StartOrderAttribute>(true)?.Order ?? 0);
    }

    private static class UpdateOverrides
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Cache = new();
        public static bool For(Type t) => Cache.GetOrAdd(t, static t =>
            t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component));

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> AnsweredCache = new();

        /// <summary>Whether the class that wrote the update in force, or a subclass of it, says what its frames need.</summary>
        public static bool Answered(Type t) => AnsweredCache.GetOrAdd(t, static t =>
        {
            const BindingFlags all = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            var update = t.GetMethod(nameof(Update), all)!.DeclaringType!;
            var wants = t.GetProperty(nameof(WantsNextFrame), all)!.GetMethod!.DeclaringType!;
            return update == typeof(Component) || wants != typeof(Component) && update.IsAssignableFrom(wants);
        });
    }
}
