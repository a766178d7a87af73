/*
 * Checks the camera's perspective arithmetic directly, and then through what is drawn and what is
 * hit. Perspective places the camera at (0, 3, -8) looking towards growing z, and the tests choose
 * their points against that place, so moving it changes the expected depths and sizes. The drawing
 * tests run one frame and read the draw list, while the press test projects world points to find
 * where to tap.
 */
using System.Numerics;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;

namespace Kindtown.Engine.Tests.UI;

/// <summary>The perspective camera: world to window and back, what is farther is smaller, a ground patch cut where
/// it passes behind the camera, and a press meeting a hit area in the plane the area stands in.</summary>
public class PerspectiveTests
{
    /// <summary>
    /// Adds the camera the tests share; only the pitch varies. A pitch of 0 looks level, which
    /// keeps objects at height 3 in the middle of the window.
    /// </summary>
    private static Camera Perspective(Scene s, float pitch = 12)
    {
        var go = s.CreateObject("camera");
        go.localPosition = new Vector3(0, 3, -8);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 40;
        cam.pitch = pitch;
        return cam;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    [InlineData(-20f)]
    public void A_world_point_and_its_window_point_lead_back_to_each_other(float pitch)
    {
        using var w = new TestWorld(s => Perspective(s, pitch));
        var cam = w.Engine.MainCamera!;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(2.5f, -0.5f, 4), new Vector3(-3, 2.44f, 20) })
        {
            // The third component carries the depth, which ScreenToWorldPoint needs to find its
            // way back, since a window point alone stands for a whole ray. ScreenToWorldOnPlane
            // gets only the window point and takes the plane's z instead; both must return to the
            // same point.
            var screen = cam.WorldToScreenPointWithDepth(p);
            Assert.Equal(cam.DepthOf(p), screen.Z, 3);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
            var onPlane = cam.ScreenToWorldOnPlane(new Vector2(screen.X, screen.Y), p.Z);
            Assert.True(Vector3.Distance(p, onPlane) < 1e-3f, $"{p} met its plane at {onPlane}");
        }
        // The middle of the window looks straight along the view.
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(ray.direction, cam.forward) < 1e-5f);
        Assert.Equal(cam.transform.position, ray.origin);
    }

    [Fact]
    public void What_is_farther_is_smaller_and_nothing_behind_the_camera_is_drawn()
    {
        using var w = new TestWorld(s =>
        {
            Perspective(s, 0);
            // Seen from z -8 the depths are 8, 20 and -1, so the last one stands just behind the
            // camera.
            foreach (var (name, z) in new[] { ("near", 0f), ("far", 12f), ("behind", -9f) })
            {
                var go = s.CreateObject(name);
                go.localPosition = new Vector3(0, 3, z);
                go.AddComponent<SpriteRenderer>().sprite = TestWorld.Box(s);
            }
        });
        w.Step();
        // Keying by source throws on a repeated key, so this also checks that no sprite is drawn
        // twice.
        var sprites = w.Host.LastDrawList.OfType<SpriteDraw>().ToDictionary(d => d.Source);
        Assert.False(sprites.ContainsKey("behind"));
        // Size falls with depth, so the far sprite is 8 / 20 = 0.4 times as large as the near one.
        Assert.Equal(sprites["near"].Size.X * 8 / 20, sprites["far"].Size.X, 2); // 8 units away against 20
        Assert.Equal(new Vector2(640, 360), sprites["far"].Position);
        // the farther is drawn first, so the nearer stands in front of it
        var order = w.Host.LastDrawList.Items.Select(i => i.Source).ToList();
        Assert.True(order.IndexOf("far") < order.IndexOf("near"));
    }

    [Fact]
    public void A_ground_patch_reaching_behind_the_camera_is_cut_at_the_near_plane()
    {
        using var w = new TestWorld(s =>
        {
            Perspective(s, 12);
            var ground = s.CreateObject("ground");
            ground.AddComponent<PolygonRenderer>().points =
                [new(-10, 0, -30), new(10, 0, -30), new(10, 0, 30), new(-10, 0, 30)];
        });
        w.Step();
        var poly = Assert.Single(w.Host.LastDrawList.OfType<PolygonDraw>());
        // Two corners at z -30 lie behind the camera and two at z 30 before it. The cut drops the
        // first two and adds a point on each of the two edges that cross the plane, so there are
        // four again.
        Assert.Equal(4, poly.Points.Count);
        // A corner divided by a depth of zero would come out infinite or as no number, which this
        // catches.
        Assert.All(poly.Points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        // the far edge lies on the window, above the cut near edge far below it
        var far = poly.Points.Where(p => p.Y < 720).ToList();
        Assert.Equal(2, far.Count);
        Assert.True(poly.Points.Max(p => p.Y) > 720);
    }

    /// <summary>
    /// Counts presses only. It can leave out the other mouse events because IMouseHandler gives
    /// them default bodies.
    /// </summary>
    private sealed class Pressed : Component, IMouseHandler
    {
        public int downs;
        public void OnMouseDown() => downs++;
    }

    [Fact]
    public void A_press_meets_a_hit_area_in_the_plane_it_stands_in()
    {
        using var w = new TestWorld(s =>
        {
            Perspective(s, 12);
            var target = s.CreateObject("target");
            target.localPosition = new Vector3(2, 0, 10);
            target.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
            target.AddComponent<Pressed>();
        });
        w.Step();
        var cam = w.Engine.MainCamera!;
        // The box spans x 1.5 to 2.5 and y -0.5 to 0.5 at z 10, so (2.4, 0.4) is just inside and x
        // 2.6 just outside. The camera gives window points, which ScreenToReference turns into the
        // units Tap expects.
        var at = w.Engine.Ui.ScreenToReference(cam.WorldToScreenPoint(new Vector3(2.4f, 0.4f, 10)));
        var beside = w.Engine.Ui.ScreenToReference(cam.WorldToScreenPoint(new Vector3(2.6f, 0, 10)));
        // The miss goes first, so the count must still be 0 before the hit makes it 1.
        w.Host.Tap(beside);
        Assert.Equal(0, w.Find("target").GetComponent<Pressed>()!.downs);
        w.Host.Tap(at);
        Assert.Equal(1, w.Find("target").GetComponent<Pressed>()!.downs);
    }
}
