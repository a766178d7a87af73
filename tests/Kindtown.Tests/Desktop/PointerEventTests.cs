using System.Numerics;
using Kindtown.Desktop;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.Input;
using Kindtown.Engine.Physics;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Desktop;

/// <summary>Presses and releases that fall between two frames: the engine hands out each in order at its own
/// place, and the desktop host merges the X server's events with the window library's state without counting a
/// press twice.</summary>
public class PointerEventTests
{
    /// <summary>Records a world object's pointer calls with the pointer's place as the handler sees it.</summary>
    private sealed class Recorder : Component, IMouseHandler
    {
        public readonly List<string> Calls = new();
        private void Note(string what) => Calls.Add($"{what} {Input.mousePosition.X:0},{Input.mousePosition.Y:0}");
        void IMouseHandler.OnMouseDown() => Note("down");
        void IMouseHandler.OnMouseDrag() => Note("drag");
        void IMouseHandler.OnMouseUp() => Note("up");
        void IMouseHandler.OnMouseUpAsButton() => Note("click");
    }

    /// <summary>Two buttons side by side that count their clicks in "a" and "b", and a world box under the right
    /// half of the screen that records its pointer calls (screen 1280 × 720, world units = pixels).</summary>
    private static SceneRegistry Registry() => new SceneRegistry().Register("pointer", s =>
    {
        var cam = s.CreateObject("camera");
        cam.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 360;
        var box = s.CreateObject("box");
        box.localPosition = new Vector3(320, 0, 0); // screen x 640–1280
        box.AddComponent<BoxCollider2D>().size = new Vector2(640, 720);
        box.AddComponent<Recorder>();
        var canvas = s.CreateCanvas("Canvas");
        foreach (var (name, x) in new[] { ("a", 100f), ("b", 300f) })
        {
            var go = canvas.AddChild(name);
            go.rect!.Place(Vector2.Zero, new Vector2(x, 100), new Vector2(150, 100), Vector2.Zero);
            go.AddComponent<Image>();
            go.AddComponent<Button>().onClick.AddListener(() => s.engine.Store.SetInt(name, s.engine.Store.GetInt(name, 0) + 1));
        }
    });

    private static readonly Vector2 A = new(175, 150), B = new(375, 150);

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(Registry(), HostRun.TempFolder(), HostRun.TempFolder());
        host.Start("pointer");
        host.Step(2);
        return host;
    }

    private static int Clicks(HeadlessHost h, string button) => h.Engine.Store.GetInt(button, 0);

    [Fact]
    public void Taps_within_one_frame_are_clicks_each_on_its_own_button()
    {
        using var h = Host();

        h.QuickTap(A);
        Assert.Equal(1, Clicks(h, "a"));

        // Two taps and a tap elsewhere, all between two frames.
        var input = h.Input;
        input.Press(A); input.Release(A);
        input.Press(B); input.Release(B);
        input.Press(A); input.Release(A);
        h.Step();
        Assert.Equal((3, 1), (Clicks(h, "a"), Clicks(h, "b")));
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void A_press_on_one_button_released_on_another_within_a_frame_clicks_neither()
    {
        using var h = Host();
        h.Input.Press(A);
        h.Input.Release(B);
        h.Step();
        Assert.Equal((0, 0), (Clicks(h, "a"), Clicks(h, "b")));
    }

    [Fact]
    public void A_world_object_sees_each_event_at_its_own_place_and_drags_only_across_frames()
    {
        using var h = Host();
        var calls = h.Find("box")!.GetComponent<Recorder>()!.Calls;

        // A tap at (800, 300) and the pointer gone on to (1000, 500) before the frame.
        h.Input.Press(new Vector2(800, 300));
        h.Input.Release(new Vector2(800, 300));
        h.Input.PointerPosition = new Vector2(1000, 500);
        h.Step();
        Assert.Equal(["down 800,300", "up 800,300", "click 800,300"], calls);

        // A press, held and moved over two frames, released in a third: the drag follows the pointer.
        calls.Clear();
        h.Input.Press(new Vector2(700, 200));
        h.Step();
        h.Input.PointerPosition = new Vector2(720, 210);
        h.Step();
        h.Input.Release(new Vector2(740, 220));
        h.Step();
        Assert.Equal(["down 700,200", "drag 720,210", "up 740,220", "click 740,220"], calls);
    }

    [Fact]
    public void A_script_click_still_takes_three_frames_and_clicks_once()
    {
        using var h = Host();
        var runner = h.RunScript(InputScript.Parse("click 175 150\nclick 375 150\nexpect-int a 1\nexpect-int b 1\n"));
        Assert.Empty(runner.Failures);
        Assert.Equal(2, runner.Passes.Count);
    }

    // ---- the desktop host's merge of the two sources ---------------------------------------------------------

    private static PointerEvent P(float x) => new(PointerChange.Press, new Vector2(x, 0));
    private static PointerEvent R(float x) => new(PointerChange.Release, new Vector2(x, 0));

    /// <summary>Each frame: the server's events, whether the window library holds the button, and the events the
    /// frame must get ("P9" a press at x = 9 where the library has the pointer, "R9" a release there).</summary>
    public static TheoryData<string, (PointerEvent[] server, bool library, string expected)[]> Merges => new()
    {
        {
            "a tap between two frames, which the library never saw", [
                ([P(5), R(5)], false, "P5 R5"),
                ([], false, ""),
            ]
        },
        {
            "a long press both saw, the library a frame late each time", [
                ([P(5)], false, "P5"),
                ([], true, ""),
                ([], true, ""),
                ([R(6)], true, "R6"),
                ([], false, ""),
                ([], false, ""),
            ]
        },
        {
            "a press the server did not report, held longer than the lag: taken from the library, release too", [
                ([], true, ""),
                ([], true, ""),
                ([], true, "P9"),
                ([P(5)], true, ""),   // a late copy of the same press
                ([R(5)], true, ""),
                ([], false, "R9"),
                ([], false, ""),
            ]
        },
        {
            "a doubled press or release from the server counts once", [
                ([P(1), P(2)], false, "P1"),
                ([R(3), R(4)], false, "R3"),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void The_server_and_the_library_never_count_a_press_twice(string what, (PointerEvent[] server, bool library, string expected)[] frames)
    {
        var merge = new PointerMerge();
        for (int i = 0; i < frames.Length; i++)
        {
            var (server, library, expected) = frames[i];
            var events = new List<PointerEvent>();
            bool held = merge.Frame(server, library, new Vector2(9, 0), events);
            var got = string.Join(" ", events.Select(e => $"{(e.Change == PointerChange.Press ? "P" : "R")}{e.Position.X:0}"));
            Assert.True(expected == got, $"{what}, frame {i + 1}: expected [{expected}], got [{got}]");
            if (events.Count > 0) Assert.Equal(events[^1].Change == PointerChange.Press, held);
        }
    }

    [Theory]
    // Three notches in one frame from the server; the library, a frame late, read one: three in all.
    [InlineData(new[] { 3, 0, 0 }, new[] { 0f, 1, 0 }, new[] { 3f, 0, 0 })]
    // Notches both ways, each frame: the server's, never the library's echo.
    [InlineData(new[] { 1, -2, 0 }, new[] { 1f, -1, -1 }, new[] { 1f, -2, 0 })]
    // A wheel the server does not report (a touchpad's scrolling): the library's.
    [InlineData(new[] { 0, 0, 0 }, new[] { 1f, 0, -1 }, new[] { 1f, 0, -1 })]
    public void Wheel_notches_come_from_the_server_and_the_library_only_where_the_server_has_none(int[] server, float[] library, float[] expected)
    {
        var merge = new PointerMerge();
        var got = server.Select((n, i) => merge.Wheel(n, library[i])).ToArray();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_library_wheel_counts_again_once_the_server_has_been_quiet_for_a_while()
    {
        var merge = new PointerMerge();
        Assert.Equal(2, merge.Wheel(2, 1));
        for (int i = 0; i < PointerMerge.WheelEchoFrames; i++) Assert.Equal(0, merge.Wheel(0, 1));
        Assert.Equal(1, merge.Wheel(0, 1));
    }
}
