/*
 * Builds small scenes inside a TestWorld and checks the object tree, template copying, delayed
 * destruction, scene loading and the component registry. The lambda given to TestWorld fills the
 * scene; the test body then looks objects up by path, acts on the engine and calls Step to run a
 * frame. Destroy and LoadScene take effect only at the end of a frame, so the tests for them
 * assert both before and after a Step, and that order is part of what they check. Private
 * components such as Linker and Counter just hold references or count callbacks.
 */
using System.Numerics;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// Holds the kinds of reference that copying must treat differently: a child, the component
    /// itself, an object outside the template, a list and an event. A mistake in copying then shows
    /// up in the field it breaks.
    /// </summary>
    private sealed class Linker : Component
    {
        public GameObject? child;
        public Linker? self;
        public GameObject? outside;
        public List<GameObject> list = new();
        public UiEvent clicked = new();
    }

    [Fact]
    public void World_position_goes_through_parents_with_scale_and_rotation_and_can_be_set()
    {
        using var w = new TestWorld(s =>
        {
            var parent = s.CreateObject("parent");
            parent.localPosition = new Vector3(100, 50, 0);
            parent.localScale = new Vector3(2, 2, 1);
            parent.localRotation = 90;
            parent.AddChild("child").localPosition = new Vector3(10, 0, 5);
        });
        var child = w.Find("parent/child");
        // The child's offset (10, 0) is scaled to (20, 0), turned by 90 degrees to (0, 20), then
        // moved by (100, 50), which gives (100, 70). The parent adds nothing to Z, so it stays 5.
        Assert.Equal(100, child.position.X, 3);
        Assert.Equal(70, child.position.Y, 3);
        Assert.Equal(5, child.position.Z, 3);
        child.position = new Vector3(100, 50, 0);
        // The setter works the same sums backwards, so the parent's own place becomes local zero.
        // Z is blanked out, so depth is not checked here.
        Assert.Equal(Vector3.Zero, child.localPosition with { Z = 0 });
    }

    [Fact]
    public void Find_by_path_includes_hidden_children_and_scene_find_by_name_only_active_ones()
    {
        using var w = new TestWorld(s =>
        {
            var a = s.CreateObject("a");
            var b = a.AddChild("b");
            b.AddChild("c");
            b.SetActive(false);
        });
        Assert.NotNull(w.Find("a").Find("b/c"));
        // A missing last step in the path gives null, not an exception.
        Assert.Null(w.Find("a").Find("b/x"));
        Assert.Equal("a/b/c", w.Scene.FindPath("a/b/c")!.path);
        Assert.Null(w.Scene.Find("c"));
        Assert.NotNull(w.Scene.Find("a"));
    }

    private sealed class Holder : Component
    {
        public GameObject? template;
    }

    [Fact]
    public void A_copy_of_a_template_points_its_references_into_the_copy_and_keeps_outside_ones()
    {
        using var w = new TestWorld(s =>
        {
            var outside = s.CreateObject("outside");
            var t = s.CreateTemplate("cell");
            var inner = t.AddChild("inner");
            var l = t.AddComponent<Linker>();
            l.child = inner;
            l.self = l;
            l.outside = outside;
            l.list.Add(inner);
            // The template is not among the scene's roots, so the test body gets hold of it
            // through this field instead of a path.
            outside.AddComponent<Holder>().template = t;
        });
        var host = w.Find("outside");
        var template = host.GetComponent<Holder>()!.template!;
        Assert.DoesNotContain(template, w.Scene.roots);
        Assert.Empty(w.Engine.Registered<Linker>()); // a template never wakes

        var copy = w.Engine.Instantiate(template, host);
        var link = copy.GetComponent<Linker>()!;
        Assert.Same(copy.Find("inner"), link.child);
        Assert.Same(link, link.self);
        Assert.Same(host, link.outside);
        Assert.Same(copy.Find("inner"), link.list.Single());
        var templateLink = template.GetComponent<Linker>()!;
        // A shared list would let a change made on the copy show up in the template. The event
        // below is checked for the same reason, by adding a listener to the copy and counting on
        // the template.
        Assert.NotSame(templateLink.list, link.list);
        link.clicked.AddListener(() => { });
        Assert.Equal(0, templateLink.clicked.Count);
        Assert.True(copy.activeInHierarchy);
        Assert.Single(w.Engine.Registered<Linker>());
    }

    [Fact]
    public void Destroyed_objects_go_at_the_end_of_the_frame()
    {
        var log = new List<string>();
        using var w = new TestWorld(s => s.CreateObject("doomed").AddComponent<Probe>().Set(log, "d"));
        w.Step();
        var doomed = w.Find("doomed");
        w.Engine.Destroy(doomed);
        // Still findable, because nothing is removed until the frame run by the next Step comes to
        // its end.
        Assert.NotNull(w.Scene.FindPath("doomed"));
        w.Step();
        Assert.Null(w.Scene.FindPath("doomed"));
        Assert.True(doomed.IsDestroyed);
        // Only the last two entries are compared, so earlier callbacks do not matter, but
        // OnDisable must come before OnDestroy.
        Assert.Equal(new[] { "d.OnDisable", "d.OnDestroy" }, log.TakeLast(2));
    }
}

public class SceneTests
{
    private sealed class Keeper : Component
    {
        protected override void Awake() => DontDestroyOnLoad(gameObject);
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        var log = new List<string>();
        using var w = new TestWorld(s =>
        {
            s.CreateObject("old").AddComponent<Probe>().Set(log, "old");
            s.CreateObject("keeper").AddComponent<Keeper>();
        });
        var shown = new List<string>();
        w.Engine.SceneShown += shown.Add;
        w.Step();
        Assert.Equal(new[] { "test" }, shown);
        // Cleared so that the checks below see only the names reported after the load was asked
        // for.
        shown.Clear();
        w.Engine.LoadScene("other");
        Assert.Equal("test", w.Scene.name);
        w.Step();
        Assert.Equal("other", w.Scene.name);
        Assert.Empty(shown); // the load frame draws nothing new
        // A second frame is needed: the swap comes at the end of the first, so the new scene is
        // reported as shown one frame later.
        w.Step();
        Assert.Equal(new[] { "other" }, shown);
        Assert.Contains("old.OnDestroy", log);
        Assert.NotNull(w.Engine.PersistentScene.FindPath("keeper"));
        Assert.NotNull(w.Scene.FindPath("otherRoot"));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays()
    {
        using var w = new TestWorld(s => s.CreateObject("here"));
        w.Engine.LoadScene("nowhere");
        w.Step();
        Assert.Equal("test", w.Scene.name);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("no scene named 'nowhere'"));
    }

    [Fact]
    public void Thousands_made_and_destroyed_together_leave_the_registry_exact_and_in_order()
    {
        using var w = new TestWorld(s => s.CreateObject("grid"));
        var grid = w.Find("grid");
        var made = new List<Counter>();
        for (int i = 0; i < 3000; i++) made.Add(grid.AddChild($"cell{i}").AddComponent<Counter>());
        w.Step();
        Assert.All(made, c => Assert.Equal(1, c.updates));

        // Every other one destroyed at once, then a few more made: the sweeps keep the order of the rest.
        for (int i = 0; i < made.Count; i += 2) w.Engine.DestroyImmediate(made[i].gameObject);
        // Added before the next Step, so their Start and first Update both fall in that one frame.
        var late = Enumerable.Range(0, 10).Select(i => grid.AddChild($"late{i}").AddComponent<Counter>()).ToList();
        w.Step();
        // The expected order is the 1500 odd-numbered cells as they were made, then the ten late
        // ones: 1510 in all.
        var alive = made.Where((_, i) => i % 2 == 1).Concat(late).ToList();
        Assert.Equal(alive, w.Engine.Registered<Counter>());
        Assert.All(made.Where((_, i) => i % 2 == 1), c => Assert.Equal(2, c.updates));
        Assert.All(late, c => Assert.Equal((1, 1), (c.starts, c.updates)));
        Assert.All(made.Where((_, i) => i % 2 == 0), c => Assert.Equal(1, c.updates));
    }

    private sealed class Counter : Component
    {
        public int starts, updates;
        protected override void Start() => starts++;
        protected override void Update() => updates++;
    }
}
