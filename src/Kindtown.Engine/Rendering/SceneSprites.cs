using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Kindtown.Engine.Animation;

namespace Kindtown.Engine.Rendering;

/// <summary>
/// The pictures a scene may show: every sprite held by its objects' components (renderers, images, animations,
/// and the fields of the game's components, records with a picture included), hidden objects and the templates
/// the components keep included. A host prepares them before they are first drawn.
/// </summary>
public static class SceneSprites
{
    /// <summary>How a field is followed: it holds a sprite, an object or component (whose object is visited), an
    /// animation controller, or a record that holds sprites; or a list or array of any of those.</summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Followed = new();
    private static readonly ConcurrentDictionary<Type, bool> Interesting = new();

    public static IReadOnlyCollection<Sprite> Of(Scene scene)
    {
        var sprites = new HashSet<Sprite>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        foreach (var r in scene.roots) pending.Push(r);
        while (pending.Count > 0)
        {
            var item = pending.Pop();
            if (!seen.Add(item)) continue;
            switch (item)
            {
                case Sprite s:
                    sprites.Add(s);
                    break;
                case GameObject go:
                    if (go.IsDestroyed) break;
                    foreach (var c in go.components) pending.Push(c);
                    foreach (var child in go.children) pending.Push(child);
                    break;
                case Component c:
                    pending.Push(c.gameObject);
                    Visit(c, pending);
                    break;
                case AnimatorController ac:
                    foreach (var state in ac.States.Values)
                        if (state is FrameAnimation f) foreach (var s in f.Frames) pending.Push(s);
                    break;
                default:
                    Visit(item, pending);
                    break;
            }
        }
        return sprites;
    }

    private static void Visit(object holder, Stack<object> pending)
    {
        foreach (var f in FieldsOf(holder.GetType()))
        {
            object? v;
            try { v = f.GetValue(holder); }
            catch (Exception e) when (e is TargetInvocationException or FieldAccessException) { continue; }
            if (v == null) continue;
            if (v is IEnumerable list and not string)
            {
                foreach (var e in list)
                    if (e != null && IsInteresting(e.GetType())) pending.Push(e);
            }
            else pending.Push(v);
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => Followed.GetOrAdd(t, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var type = t; type != null && type != typeof(object) && type != typeof(Component); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsInteresting(f.FieldType) || ElementOf(f.FieldType) is { } e && IsInteresting(e)) fields.Add(f);
        return fields.ToArray();
    });

    private static Type? ElementOf(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (!t.IsGenericType || !typeof(IEnumerable).IsAssignableFrom(t)) return null;
        var args = t.GetGenericArguments();
        return args.Length == 1 ? args[0] : null;
    }

    /// <summary>A type worth following: a sprite, an object, a component, an animation controller, or a class of
    /// its own with a sprite field (a quest's record with its icon).</summary>
    private static bool IsInteresting(Type t) => Interesting.GetOrAdd(t, static t =>
        t == typeof(Sprite) || t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(AnimatorController) ||
        t.IsClass && t != typeof(string) && !t.IsArray && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => f.FieldType == typeof(Sprite)));
}
