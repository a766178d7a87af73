/*
 * Plays pointer and key input into a small scene and checks which object hears of it. Each test
 * fills a TestWorld through its callback, sends taps, drags or keys through the world's Host, and
 * then reads what the scene's own components or listeners recorded. MouseLog keeps the mouse
 * events a world object got, KeyWatcher writes down the key and axis state once per Update, and
 * counters raised by onClick show the clicks of the interface. Screen turns world positions into
 * pointer positions, while interface positions are given directly, with y growing downwards.
 */
using System.Numerics;
using Kindtown.Engine.Input;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Tests.UI;

public class InputTests
{
    private sealed class MouseLog : Component, IMouseHandler
    {
        public readonly List<string> Events = new();
        public void OnMouseDown() => Events.Add("down");
        /// <summary>
        /// Collapses a run of drag events into one entry, because the number of them depends on how
        /// many frames the host spends on a drag. A press, any number of drags and a release thus
        /// always read "down,drag,up".
        /// </summary>
        public void OnMouseDrag() { if (Events.LastOrDefault() != "drag") Events.Add("drag"); }
        public void OnMouseUp() => Events.Add("up");
        public void OnMouseUpAsButton() => Events.Add("click");
    }

    /// <summary>
    /// Makes a world object that can be hit and that logs its events. The box lies centred on the
    /// position, so a size of 50 reaches 25 to each side. The order goes into orderOverride, which
    /// ranks overlapping targets ahead of their depth.
    /// </summary>
    private static void Target(Scene s, string name, Vector3 at, Vector2 size, int order = 0)
    {
        var go = s.CreateObject(name);
        go.localPosition = at;
        go.AddComponent<BoxCollider2D>().size = size;
        go.GetComponent<BoxCollider2D>()!.orderOverride = order;
        go.AddComponent<MouseLog>();
    }

    /// <summary>
    /// Puts a 100 by 100 button under the given parent, with its corner at the given position. A
    /// button at (0, 0) therefore covers 0 to 100 on both axes, and a tap at (50, 50) meets its
    /// middle.
    /// </summary>
    private static GameObject Button(GameObject parent, string name, Vector2 at, Action onClick)
    {
        var b = parent.AddChild(name);
        b.rect!.Place(Vector2.Zero, at, new Vector2(100, 100), Vector2.Zero);
        b.AddComponent<Image>();
        b.AddComponent<Button>().onClick.AddListener(onClick);
        return b;
    }

    // The camera at the origin with size 360 shows world (0, 0) at the reference point (640, 360), one unit per pixel.
    private static Vector2 Screen(float wx, float wy) => new(640 + wx, 360 - wy);

    [Fact]
    public void The_interface_catches_the_pointer_before_the_world_and_the_topmost_world_target_wins()
    {
        int clicks = 0;
        using var w = new TestWorld(s =>
        {
            TestWorld.AddCamera(s);
            // The three boxes share one centre, so only rank and extent decide between them. The
            // building at z 10 beats the map at z 3000, and the pin beats the building although
            // its z of 50 is larger, because of its order of 10.
            Target(s, "map", new Vector3(0, 0, 3000), new Vector2(4000, 2400));
            Target(s, "building", new Vector3(0, 0, 10), new Vector2(200, 200));
            Target(s, "pin", new Vector3(0, 0, 50), new Vector2(50, 50), order: 10);
            Button(TestWorld.AddCanvas(s), "button", new Vector2(0, 0), () => clicks++);
        });
        // The taps move outwards: x 0 lies in the pin, x 80 is past the pin's 25 but within the
        // building's 100, and x 500 is on the map alone.
        w.Host.Tap(Screen(0, 0));
        w.Host.Tap(Screen(80, 0));
        w.Host.Tap(Screen(500, 0));
        // This point is world (-590, 310), which the map also covers. The map's log must still
        // hold a single click afterwards, which shows that the button kept the tap from it.
        w.Host.Tap(new Vector2(50, 50));
        string Log(string n) => string.Join(",", w.Find(n).GetComponent<MouseLog>()!.Events);
        Assert.Equal("down,up,click", Log("pin"));
        Assert.Equal("down,up,click", Log("building"));
        Assert.Equal("down,up,click", Log("map"));
        Assert.Equal(1, clicks);
        // The hover state is asked for only after a step, so that a frame has run with the pointer
        // at its new place.
        w.Host.MovePointer(new Vector2(50, 50));
        w.Step();
        Assert.True(w.Engine.Input.IsPointerOverUI());
    }

    [Fact]
    public void The_pressed_object_keeps_the_drag_and_the_release_but_clicks_only_when_released_over_it()
    {
        int clicks = 0;
        using var w = new TestWorld(s =>
        {
            TestWorld.AddCamera(s);
            Target(s, "pin", new Vector3(0, 0, 0), new Vector2(50, 50));
            Target(s, "other", new Vector3(300, 0, 0), new Vector2(50, 50));
            var canvas = TestWorld.AddCanvas(s);
            Button(canvas, "a", new Vector2(0, 0), () => clicks++);
        });
        // The press lands on the pin and the release on the other target, 300 units to the right.
        // The pin gets the whole sequence without a click, and the other hears nothing, not even
        // the release.
        w.Host.Drag(Screen(0, 0), Screen(300, 0));
        Assert.Equal("down,drag,up", string.Join(",", w.Find("pin").GetComponent<MouseLog>()!.Events));
        Assert.Empty(w.Find("other").GetComponent<MouseLog>()!.Events);
        // The same rule for the interface: pressed within the button's 0 to 100, released at (600,
        // 600) outside it, so its listener must not run.
        w.Host.Drag(new Vector2(50, 50), new Vector2(600, 600));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Dragging_a_button_inside_a_scroll_view_scrolls_it_and_cancels_the_click()
    {
        int clicks = 0;
        using var w = new TestWorld(s =>
        {
            var canvas = TestWorld.AddCanvas(s);
            var view = canvas.AddChild("view");
            view.rect!.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
            view.AddComponent<Image>();
            view.AddComponent<RectMask>();
            var content = view.AddChild("content");
            content.rect!.anchorMin = Vector2.Zero;
            content.rect.anchorMax = new Vector2(1, 0);
            content.rect.pivot = Vector2.Zero;
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = content;
            // 1000 units of content in a view 300 high leave 700 to scroll, so the drag of 80
            // below stays well inside the range.
            scroll.SetContentHeight(1000);
            Button(content, "cell", new Vector2(50, 50), () => clicks++);
        });
        // Both ends of the drag matter: it starts on the cell, which covers 50 to 150, and moves
        // up by 100 - 20 = 80, which must become the scroll offset instead of a click.
        w.Host.Drag(new Vector2(100, 100), new Vector2(100, 20));
        Assert.Equal(0, clicks);
        Assert.Equal(80, w.Find("Canvas/view").GetComponent<ScrollRect>()!.scrollOffset, 1);
        // The cell covered y 50 to 150 and now covers -30 to 70. A tap at y 40 would have missed
        // it before the scroll, so the click also proves that hit testing follows the scrolled
        // content.
        w.Host.Tap(new Vector2(100, 40)); // the cell now sits 80 units higher
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Unusable_buttons_do_not_click_and_sliders_and_toggles_follow_the_pointer()
    {
        int clicks = 0;
        // Stays null until the slider reports a value, so a listener that never runs fails the
        // test instead of passing as zero.
        float? slid = null;
        using var w = new TestWorld(s =>
        {
            var canvas = TestWorld.AddCanvas(s);
            Button(canvas, "off", new Vector2(0, 0), () => clicks++).GetComponent<Button>()!.interactable = false;
            var slider = canvas.AddChild("slider");
            slider.rect!.Place(Vector2.Zero, new Vector2(200, 0), new Vector2(400, 40), Vector2.Zero);
            slider.AddComponent<Image>();
            var sl = slider.AddComponent<Slider>();
            sl.onValueChanged.AddListener(v => slid = v);
            var toggle = canvas.AddChild("toggle");
            toggle.rect!.Place(Vector2.Zero, new Vector2(0, 200), new Vector2(100, 50), Vector2.Zero);
            toggle.AddComponent<Image>();
            var tick = toggle.AddChild("tick");
            var tg = toggle.AddComponent<Toggle>();
            tg.graphic = tick;
        });
        w.Host.Tap(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        // The slider starts at x 200 and is 400 wide, so letting go at x 500 gives (500 - 200) /
        // 400 = 0.75.
        w.Host.Drag(new Vector2(300, 20), new Vector2(500, 20));
        Assert.Equal(0.75f, slid!.Value, 3);
        w.Host.Tap(new Vector2(50, 220));
        Assert.True(w.Find("Canvas/toggle").GetComponent<Toggle>()!.isOn);
        Assert.True(w.Find("Canvas/toggle/tick").activeSelf);
    }

    private sealed class KeyWatcher : Component
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// Adds one line per frame in the order key down, key held, horizontal, vertical, wheel.
        /// The expected strings in the test depend on this order and on the single spaces.
        /// </summary>
        protected override void Update() => Frames.Add(
            $"{Input.GetKeyDown(Key.Escape)} {Input.GetKey(Key.Escape)} {Input.GetAxis("Horizontal")} {Input.GetAxis("Vertical")} {Input.GetAxis("Mouse ScrollWheel")}");
    }

    [Fact]
    public void Keys_went_down_this_frame_or_are_held_and_the_axes_read_arrows_wasd_and_the_wheel()
    {
        using var w = new TestWorld(s => s.CreateObject("x").AddComponent<KeyWatcher>());
        w.Step();
        var input = w.Host.Input;
        input.KeysPressed.Add(Key.Escape);
        input.KeysHeld.UnionWith(new[] { Key.Escape, Key.Right, Key.S });
        input.WheelNotches = 2;
        // Two frames from one input: the first sees the press and the wheel, with 2 notches read
        // as 4, and the second sees only the held keys. A press and a wheel turn last one frame.
        w.Step(2);
        input.KeysHeld.Clear();
        // A and Right pull the horizontal axis opposite ways and cancel to 0, while W alone gives
        // 1 on the vertical axis.
        input.KeysHeld.UnionWith(new[] { Key.A, Key.Right, Key.W });
        w.Step();
        var frames = w.Find("x").GetComponent<KeyWatcher>()!.Frames;
        Assert.Equal(new[] { "False False 0 0 0", "True True 1 -1 4", "False True 1 -1 0", "False False 0 1 0" }, frames);
        Assert.Throws<ArgumentException>(() => w.Engine.Input.GetAxis("Jump"));
    }
}
