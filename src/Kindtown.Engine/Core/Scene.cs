namespace Kindtown.Engine;

/// <summary>One loaded scene: a forest of root objects and the templates its builder made.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _rootSet = new();

    internal Scene(GameEngine engine, string name)
    {
        this.engine = engine;
        this.name = name;
    }

    public string name { get; }
    public GameEngine engine { get; }
    public bool IsLive { get; private set; }
    public IReadOnlyList<GameObject> roots => _roots;

    /// <summary>Creates an object at the root of the scene.</summary>
    public GameObject CreateObject(string objectName)
    {
        var go = new GameObject(this, objectName, null, false);
        go.SyncActivation();
        return go;
    }

    /// <summary>Creates the root of a screen-space user interface: a canvas filling the window.</summary>
    public GameObject CreateCanvas(string objectName, int sortingOrder = 0)
    {
        var go = new GameObject(this, objectName, null, false);
        go.rect = new UI.RectTransform(go);
        go.AddComponent<UI.Canvas>().sortingOrder = sortingOrder;
        go.SyncActivation();
        return go;
    }

    /// <summary>Creates a template: an object outside the tree, never active, drawn or updated, only copied by
    /// <see cref="GameEngine.Instantiate"/>. Its children are made with <see cref="GameObject.AddChild"/>.</summary>
    public GameObject CreateTemplate(string objectName, bool ui = false)
    {
        var go = new GameObject(this, objectName, null, true);
        if (ui) go.rect = new UI.RectTransform(go);
        return go;
    }

    /// <summary>Finds the first active object with this name, depth first.</summary>
    public GameObject? Find(string objectName)
    {
        foreach (var r in _roots)
            foreach (var go in r.SelfAndDescendants())
                if (go.name == objectName && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Finds an object by a full path from a root ("Canvas/dialog/next"), inactive objects included.</summary>
    public GameObject? FindPath(string objectPath)
    {
        int slash = objectPath.IndexOf('/');
        string first = slash < 0 ? objectPath : objectPath[..slash];
        foreach (var r in _roots)
        {
            if (r.name != first || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var found = r.Find(objectPath[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots.ToArray())
            foreach (var go in r.SelfAndDescendants())
            {
                if (!includeInactive && !go.activeInHierarchy) continue;
                foreach (var c in go.GetComponents<T>()) yield return c;
            }
    }

    internal void AddRoot(GameObject go) { if (_rootSet.Add(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) { if (_rootSet.Remove(go)) _roots.Remove(go); }
    internal bool ContainsRoot(GameObject go) => _rootSet.Contains(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void GoLive()
    {
        IsLive = true;
        foreach (var r in _roots.ToArray()) r.SyncActivation();
    }

    internal void Unload()
    {
        foreach (var r in _roots.ToArray())
        {
            foreach (var go in r.SelfAndDescendants().ToArray())
                foreach (var c in go.components.ToArray())
                    if (c.EnableCalled) c.DeactivateFromObject();
            foreach (var go in r.SelfAndDescendants().ToArray())
                foreach (var c in go.components.ToArray())
                    c.RunDestroy();
            r.MarkDestroyed();
        }
        _roots.Clear();
        _rootSet.Clear();
        IsLive = false;
    }
}

/// <summary>The scenes a game can load, each made by a builder from its name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    /// <summary>How the game keeps its saved games in the data folder; none: one store, <c>save.json</c>.</summary>
    public Storage.SaveLayout? SaveLayout { get; set; }

    public SceneRegistry Register(string sceneName, Action<Scene> builder)
    {
        _builders[sceneName] = builder;
        return this;
    }

    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);
    public IEnumerable<string> Names => _builders.Keys;

    internal Action<Scene> Builder(string sceneName) => _builders[sceneName];
}
