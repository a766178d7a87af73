using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.WholeGame;

/// <summary>
/// The eyes and hands of a child in front of the headless game: it sees what is shown (active, visible, on the
/// screen and not covered by something drawn over it) and acts only by input at points of the screen, through the
/// engine's own pointer path: taps, drags of the map, a turn of the wheel over a list. It never calls the game.
/// </summary>
internal sealed class Child
{
    private readonly HeadlessHost _host;

    public Child(HeadlessHost host) => _host = host;

    public HeadlessHost Host => _host;

    /// <summary>Where each action is also written as a step of an input script for the real window, if set.</summary>
    public List<string>? Script { get; set; }

    public void Write(string line) => Script?.Add(line);

    private static string N(float v) => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private static string Seconds(int frames) => Math.Max(0.1f, frames / 60f).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
    public GameEngine Engine => _host.Engine;
    public int Taps { get; private set; }
    public int Drags { get; private set; }

    /// <summary>What the child did last, for the message of a run that got stuck.</summary>
    public List<string> Recent { get; } = new();

    public GameObject? Find(string path) => _host.Find(path);

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy && !go.IsDestroyed;

    public bool Shown(string path) => Shown(Find(path));

    /// <summary>A button the child can use: shown and interactable (a shown object without a button counts as
    /// usable: it takes the tap itself).</summary>
    public static bool Usable(GameObject? go)
    {
        if (!Shown(go)) return false;
        var b = go!.GetComponent<Button>();
        return b == null || b.IsInteractable();
    }

    public static bool IsWithin(GameObject go, GameObject root)
    {
        for (var g = go; g != null; g = g.parent)
            if (g == root) return true;
        return false;
    }

    /// <summary>The shown, usable buttons under a root, in the order they stand in the tree (reading order).</summary>
    public static IEnumerable<GameObject> ButtonsUnder(GameObject root) =>
        root.SelfAndDescendants().Where(g => g.activeInHierarchy && g.GetComponent<Button>() is { } b && b.IsInteractable());

    public void Note(string what)
    {
        Recent.Add(what);
        if (Recent.Count > 12) Recent.RemoveAt(0);
    }

    // ---- the user interface ---------------------------------------------------------------------------------

    /// <summary>Taps a user-interface element where it is drawn. A list scrolls it into view first with the wheel;
    /// the element must then be the topmost thing under the finger, or the tap is refused.</summary>
    public void Tap(GameObject go)
    {
        if (!Shown(go)) throw new StuckException($"'{go.path}' is not shown");
        var scroll = go.GetComponentInParent<ScrollRect>();
        if (scroll != null) ScrollIntoView(go, scroll);
        var screen = Engine.Ui.ScreenRect(go).center;
        var hit = Engine.Ui.RaycastUI(screen);
        if (hit == null || !IsWithin(hit, go) && !IsWithin(go, hit))
            throw new StuckException($"'{go.path}' is covered by '{hit?.path ?? "nothing that catches a tap"}'");
        Taps++;
        Note("tap " + go.path);
        Write($"within 60 expect-shown {go.path}");
        Write($"tap {go.path}");
        _host.Tap(Engine.Ui.ScreenToReference(screen));
    }

    public void Tap(string path) => Tap(Find(path) ?? throw new StuckException($"no '{path}' to tap"));

    private void ScrollIntoView(GameObject go, ScrollRect scroll)
    {
        var view = scroll.viewport ?? scroll.gameObject;
        for (int i = 0; i < 40; i++)
        {
            var v = Engine.Ui.ScreenRect(view);
            var r = Engine.Ui.ScreenRect(go);
            if (r.center.Y >= v.yMin + 10 && r.center.Y <= v.yMax - 10) return;
            var middle = Engine.Ui.ScreenToReference(v.center);
            int notch = r.center.Y > v.yMax - 10 ? -1 : 1;
            Write($"move {N(middle.X)} {N(middle.Y)}");
            Write($"wheel {notch}");
            _host.MovePointer(middle);
            _host.Wheel(notch);
        }
    }

    // ---- the map ----------------------------------------------------------------------------------------------

    /// <summary>The reference-screen point where a world point is drawn.</summary>
    public Vector2 OnScreen(Vector3 world) => _host.WorldToReference(world);

    private static bool InView(Vector2 p) => p.X > 170 && p.X < 1110 && p.Y > 150 && p.Y < 560;

    /// <summary>Drags the map, as a finger does, until a world point is in the open middle of the screen.</summary>
    public bool BringIntoView(Vector3 world)
    {
        for (int i = 0; i < 12; i++)
        {
            var p = OnScreen(world);
            if (InView(p)) return true;
            var want = new Vector2(640, 360) - p;
            if (want.Length() > 360) want = Vector2.Normalize(want) * 360;
            var from = new Vector2(640, 360) - want / 2;
            Drags++;
            Write($"drag {N(from.X)} {N(from.Y)} {N(from.X + want.X)} {N(from.Y + want.Y)} 0.2");
            Write("wait 0.1");
            _host.Drag(from, from + want, 8);
            _host.Step(2);
            if (Vector2.Distance(OnScreen(world), p) < 1) break; // the map is at its edge
        }
        var last = OnScreen(world);
        return last.X > 0 && last.X < 1280 && last.Y > 0 && last.Y < 720;
    }

    /// <summary>Taps a thing on the map (the middle of its hit area), brought into view first. Refused when the
    /// user interface covers the point.</summary>
    public bool TapOnMap(GameObject thing)
    {
        var hit = thing.GetComponent<Engine.Physics.BoxCollider2D>();
        var world = hit != null ? new Vector3(hit.WorldRect.center, 0) : thing.position;
        if (!BringIntoView(world)) return false;
        var at = OnScreen(world);
        if (Engine.Ui.RaycastUI(_host.ToScreen(at)) != null) return false;
        Taps++;
        Note("tap on the map " + thing.path);
        Write($"tap {thing.path}");
        _host.Tap(at);
        return true;
    }

    /// <summary>Drags from one world point to another (a food into the pot, a face to its word).</summary>
    public void DragWorld(Vector3 from, Vector3 to, int frames = 6)
    {
        DragScreen(OnScreen(from), OnScreen(to), frames);
    }

    /// <summary>Presses at one screen point, moves to another over some frames, lets go.</summary>
    public void DragScreen(Vector2 from, Vector2 to, int frames = 6)
    {
        Drags++;
        Note($"drag from {from} to {to}");
        Write($"drag {N(from.X)} {N(from.Y)} {N(to.X)} {N(to.Y)} {Seconds(frames)}");
        _host.Drag(from, to, frames);
    }

    public void TapWorld(Vector3 world)
    {
        Taps++;
        Note("tap at " + world);
        var at = OnScreen(world);
        Write($"click {N(at.X)} {N(at.Y)}");
        _host.Tap(at);
    }
}

/// <summary>The player found no way forward.</summary>
internal sealed class StuckException(string message) : Exception(message);
