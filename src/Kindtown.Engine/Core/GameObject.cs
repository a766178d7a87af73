using System.Numerics;
using Kindtown.Engine.UI;

namespace Kindtown.Engine;

/// <summary>
/// A named object of a scene tree. It carries its own transform (local position, scale, rotation about z;
/// world values through its parents), an active flag and its components. User-interface objects also carry a
/// <see cref="RectTransform"/> that lays them out inside their parent's rectangle in canvas units.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    private bool _wasActiveInHierarchy;

    public string name;
    public string tag = "";

    public Vector3 localPosition;
    public Vector3 localScale = Vector3.One;
    /// <summary>Rotation about the z axis in degrees, counter-clockwise in the world.</summary>
    public float localRotation;

    internal GameObject(Scene scene, string name, GameObject? parent, bool template)
    {
        this.scene = scene;
        this.name = name;
        IsTemplate = template;
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
            if (parent.rect != null) rect = new RectTransform(this);
        }
        else if (!template)
        {
            scene.AddRoot(this);
        }
        _wasActiveInHierarchy = ComputeActiveInHierarchy();
    }

    public Scene scene { get; internal set; }
    public GameEngine engine => scene.engine;
    public GameObject? parent => _parent;
    public IReadOnlyList<GameObject> children => _children;
    public IReadOnlyList<Component> components => _components;
    public RectTransform? rect { get; internal set; }
    public bool isUI => rect != null;

    /// <summary>A template object lives outside the scene tree: it is never active, updated or drawn, only copied.</summary>
    public bool IsTemplate { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and all its parents, in a live scene.</summary>
    public bool activeInHierarchy => _wasActiveInHierarchy && !IsDestroyed;

    private bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || IsDestroyed) return false;
        if (_parent != null) return _parent._wasActiveInHierarchy && !_parent.IsDestroyed;
        return !IsTemplate && scene.IsLive && scene.ContainsRoot(this);
    }

    /// <summary>The path from the scene root, for logs: "Canvas/dialog/next".</summary>
    public string path => _parent == null ? name : _parent.path + "/" + name;

    public override string ToString() => path;

    // ---- hierarchy -------------------------------------------------------------------------------

    /// <summary>Creates a child object. Under a user-interface object the child gets a rect transform too.</summary>
    public GameObject AddChild(string childName)
    {
        var child = new GameObject(scene, childName, this, false);
        child.SyncActivation();
        return child;
    }

    /// <summary>Moves this object under a new parent (null: to the scene root), keeping its local values.</summary>
    public void SetParent(GameObject? newParent)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        if (_parent != null) _parent._children.Remove(this);
        else scene.RemoveRoot(this);
        _parent = newParent;
        if (newParent != null)
        {
            if (newParent.scene != scene) MoveToScene(newParent.scene);
            newParent._children.Add(this);
            if (newParent.rect != null && rect == null) rect = new RectTransform(this);
        }
        else
        {
            IsTemplate = false;
            scene.AddRoot(this);
        }
        SyncActivation();
    }

    internal void MoveToScene(Scene target)
    {
        scene = target;
        foreach (var c in _children) c.MoveToScene(target);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? scene.RootIndex(this);

    /// <summary>Moves this object to the end of its parent's children: drawn last, on top.</summary>
    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), inactive objects included.</summary>
    public GameObject? Find(string childPath)
    {
        GameObject? cur = this;
        foreach (var part in childPath.Split('/'))
        {
            if (cur == null) return null;
            GameObject? next = null;
            foreach (var c in cur._children)
                if (c.name == part && !c.IsDestroyed) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>Finds the first descendant with the given name, depth first, inactive objects included.</summary>
    public GameObject? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- activation ------------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        SyncActivation();
    }

    /// <summary>Brings the life cycle in line with the object's activity: awake and enable what became active,
    /// disable what became inactive (which also stops its step sequences).</summary>
    internal void SyncActivation()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _wasActiveInHierarchy) return;
        _wasActiveInHierarchy = now;
        if (now)
        {
            foreach (var comp in _components.ToArray()) comp.ActivateFromObject();
            foreach (var c in _children.ToArray()) c.SyncActivation();
        }
        else
        {
            foreach (var comp in _components.ToArray()) comp.DeactivateFromObject();
            foreach (var c in _children.ToArray()) c.SyncActivation();
        }
    }

    // ---- components ------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component comp)
    {
        if (comp.gameObject != null) throw new InvalidOperationException("component already attached");
        comp.AttachTo(this);
        _components.Add(comp);
        if (_wasActiveInHierarchy) comp.ActivateFromObject();
        return comp;
    }

    internal void RemoveComponentInternal(Component comp) => _components.Remove(comp);

    internal void InsertComponentInternal(Component comp) => _components.Add(comp);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in SelfAndDescendants())
        {
            if (!includeInactive && !go.activeInHierarchy && go != this) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var go = this; go != null; go = go._parent)
        {
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- transform -------------------------------------------------------------------------------

    /// <summary>Local-to-world matrix of a world object (row vectors: p * M).</summary>
    public Matrix4x4 localToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale)
                        * Matrix4x4.CreateRotationZ(localRotation * MathF.PI / 180f)
                        * Matrix4x4.CreateTranslation(localPosition);
            return _parent == null || _parent.rect != null ? local : local * _parent.localToWorld;
        }
    }

    /// <summary>World position. For a user-interface object: the position of its pivot in canvas units.</summary>
    public Vector3 position
    {
        get
        {
            if (rect != null) { var p = rect.PivotInCanvas(); return new Vector3(p.X, p.Y, 0); }
            if (_parent == null || _parent.rect != null) return localPosition;
            return Vector3.Transform(localPosition, _parent.localToWorld);
        }
        set
        {
            if (rect != null)
            {
                var cur = rect.PivotInCanvas();
                var scale = rect.ParentScaleInCanvas();
                rect.anchoredPosition += new Vector2((value.X - cur.X) / scale.X, (value.Y - cur.Y) / scale.Y);
                return;
            }
            if (_parent == null || _parent.rect != null) { localPosition = value; return; }
            Matrix4x4.Invert(_parent.localToWorld, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>The product of the local scales from the root down to this object.</summary>
    public Vector3 lossyScale => _parent == null ? localScale : localScale * _parent.lossyScale;

    /// <summary>The rotation the object is seen at, in degrees counter-clockwise. Under a mirrored parent (one
    /// scale negative) a counter-clockwise turn is seen clockwise, so it counts the other way.</summary>
    public float worldRotation
    {
        get
        {
            if (_parent == null || _parent.rect != null) return localRotation;
            var s = _parent.lossyScale;
            return _parent.worldRotation + (s.X * s.Y < 0 ? -localRotation : localRotation);
        }
    }

    /// <summary>Turns a point from this object's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorld);

    // ---- copies ----------------------------------------------------------------------------------

    internal GameObject CloneStructure(Scene targetScene, GameObject? newParent, Dictionary<object, object> map)
    {
        var copy = new GameObject(targetScene, name, null, true)
        {
            tag = tag,
            localPosition = localPosition,
            localScale = localScale,
            localRotation = localRotation,
            _activeSelf = _activeSelf,
        };
        copy._wasActiveInHierarchy = false;
        if (rect != null) copy.rect = rect.CloneFor(copy);
        map[this] = copy;
        foreach (var comp in _components)
        {
            if (comp.IsDestroyed) continue;
            var c = comp.ShallowCopy();
            c.AttachTo(copy);
            copy._components.Add(c);
            map[comp] = c;
        }
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var cc = child.CloneStructure(targetScene, null, map);
            cc._parent = copy;
            cc.IsTemplate = false;
            copy._children.Add(cc);
        }
        return copy;
    }

    internal void AttachAsCopy(GameObject? newParent)
    {
        IsTemplate = false;
        if (newParent != null)
        {
            if (newParent.scene != scene) MoveToScene(newParent.scene);
            _parent = newParent;
            newParent._children.Add(this);
            if (newParent.rect != null && rect == null) rect = new RectTransform(this);
        }
        else scene.AddRoot(this);
        SyncActivation();
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else scene.RemoveRoot(this);
        _parent = null;
    }

    internal void MarkDestroyed()
    {
        foreach (var c in _children) c.MarkDestroyed();
        foreach (var comp in _components) comp.MarkDestroyed();
        IsDestroyed = true;
    }

    internal void ForceInactiveState() => _wasActiveInHierarchy = false;
}
