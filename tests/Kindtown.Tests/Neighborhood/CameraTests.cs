using System.Numerics;
using Kindtown.Engine.Input;

namespace Kindtown.Tests.Neighborhood;

public class CameraTests
{
    [Theory]
    [InlineData(-50, "smallest")]
    [InlineData(279.5f, "smallest")]
    [InlineData(280, "smallest")]
    [InlineData(640, "asked")]
    [InlineData(1115, "largest")]
    [InlineData(1116, "largest")]
    [InlineData(9000, "largest")]
    public void A_zoom_is_held_between_the_smallest_and_the_largest_size(float asked, string expected)
    {
        using var map = new MapWorld();
        var sizes = map.Gc.zoomCameraSizes;
        Assert.Equal((280f, 1115f), (sizes[0], sizes[^1])); // the scene's range, after the start-up limit
        map.Gc.zoomCamera(asked);
        float want = expected switch { "smallest" => sizes[0], "largest" => sizes[^1], _ => asked };
        Assert.Equal(want, map.Cam.orthographicSize);
        Assert.True(map.ViewInsideMap());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    [InlineData(1, 1)]
    [InlineData(-1, -1)]
    public void Zooming_out_at_an_edge_pushes_the_centre_back_so_the_view_stays_on_the_map(int east, int north)
    {
        using var map = new MapWorld();
        map.Gc.zoomCamera(300);
        map.Gc.moveCamera(new Vector3(east * 5000, north * 5000, 0)); // as far as the bounds let it go
        var before = map.CamPos;
        Assert.True(map.ViewInsideMap());

        map.Gc.zoomCamera(1000);
        var after = map.CamPos;
        Assert.True(map.ViewInsideMap());
        // Pushed back towards the middle on every axis that was at an edge, and only those.
        if (east != 0) Assert.True(Math.Abs(after.X) < Math.Abs(before.X) - 1);
        else Assert.Equal(before.X, after.X);
        if (north != 0) Assert.True(Math.Abs(after.Y) < Math.Abs(before.Y) - 1);
        else Assert.Equal(before.Y, after.Y);
        // ...to exactly where the view's edge meets the map's edge.
        var edge = MapWorld.MapSize / 2;
        if (east != 0) Assert.Equal(edge.X, Math.Abs(after.X) + map.Cam.aspect * 1000, 1);
        if (north != 0) Assert.Equal(edge.Y, Math.Abs(after.Y) + 1000, 1);
    }

    [Fact]
    public void The_camera_stays_at_depth_minus_2500_whatever_moves_it()
    {
        using var map = new MapWorld();
        var moves = new (string what, Action act)[]
        {
            ("move with a depth", () => map.Gc.moveCamera(new Vector3(120, -80, 777))),
            ("move far off", () => map.Gc.moveCamera(new Vector3(-9000, 9000, -1))),
            ("zoom", () => map.Gc.zoomCamera(900)),
            ("drag", () => map.Drag(new Vector2(600, 400), new Vector2(300, 200))),
            ("wheel", () => map.Host.Wheel(5)),
            ("keys", () => map.Host.HoldKey(Key.Right, 0.2f)),
            ("tap", () => map.Host.Tap(640, 420)),
            ("avatar frame", () => map.Gc.moveCamera(map.Gc.avatarCameraPosition())),
        };
        foreach (var (what, act) in moves)
        {
            act();
            Assert.True(map.CamPos.Z == gameController.CameraDepth, $"after {what}: z = {map.CamPos.Z}");
            Assert.True(map.ViewInsideMap(), $"after {what} the view leaves the map");
        }
    }

    [Theory]
    [InlineData(280)]
    [InlineData(700)]
    [InlineData(1115)]
    public void The_bounds_of_a_size_put_the_view_edges_on_the_map_edges_at_their_corners(float size)
    {
        using var map = new MapWorld();
        var b = map.Gc.calcCameraBoundsForSize(size);
        var edge = MapWorld.MapSize / 2;
        float halfWidth = map.Cam.aspect * size;
        Assert.Equal(-edge.X, b.x - halfWidth, 2);
        Assert.Equal(edge.X, b.x + b.width + halfWidth, 2);
        Assert.Equal(-edge.Y, b.y - size, 2);
        Assert.Equal(edge.Y, b.y + b.height + size, 2);
    }
}

/// <summary>The window's shape decides how far the map can be zoomed out: never so far that the view shows
/// grass beyond the map's edges, on any shape, and worked out again whenever the shape changes.</summary>
public class WindowShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1280, 720 }, // 16:9
        { 1152, 720 }, // 16:10
        { 1080, 720 }, // 3:2
        { 960, 720 }, // 4:3
        { 900, 720 }, // 5:4
        { 1680, 720 }, // 21:9
        { 720, 1280 }, // a window stood on its end
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Zoomed_all_the_way_out_the_view_stays_on_the_map_and_a_drag_moves_it_smoothly(int width, int height)
    {
        using var map = new MapWorld(width: width, height: height);
        map.Gc.zoomCamera(100000);
        Assert.True(map.ViewInsideMap(), $"{width} × {height}: the widest view shows beyond the map");

        // A slow drag along each axis: the camera follows the finger step by step, never leaping.
        foreach (var (dx, dy) in new[] { (60, 0), (-60, 0), (0, 60), (0, -60), (40, 40) })
        {
            var from = new Vector2(640, 360);
            map.Host.PointerDown(from);
            var last = map.CamPos;
            float perStep = Vector2.Distance(Vector2.Zero, new Vector2(dx, dy)) / 10 * 2 * map.Cam.orthographicSize / 720;
            for (int i = 1; i <= 10; i++)
            {
                map.Host.MovePointer(from + new Vector2(dx, dy) * i / 10);
                map.World.Step();
                // The first steps before the threshold move nothing; then the map catches up with the finger once.
                float moved = Vector2.Distance(MapWorld.Xy(last), MapWorld.Xy(map.CamPos));
                Assert.True(moved <= perStep * i + 0.5f, $"{width} × {height}: the camera leapt {moved} units on a drag step");
                Assert.True(map.ViewInsideMap(), $"{width} × {height}: a drag took the view beyond the map");
                last = map.CamPos;
            }
            map.Host.PointerUp(from + new Vector2(dx, dy));
        }
    }

    [Fact]
    public void Changing_the_window_s_shape_works_the_largest_zoom_out_again_both_ways()
    {
        using var map = new MapWorld(authored: gc => gc.zoomCameraSizes = new List<float> { 280, 1500 });
        var expected = new (int w, int h, float largest)[]
        {
            (1280, 720, 1115), // 16:9: the width decides
            (960, 720, 1190), // 4:3: the height decides
            (1680, 720, 2000 * 720 / 1680f - 10), // 21:9
            (1152, 720, 1190), // 16:10, larger again than the wide window allowed
            (2000, 2000, 1190), // square
            (1280, 720, 1115),
        };
        foreach (var (w, h, largest) in expected)
        {
            map.Host.Resize(w, h);
            Assert.Equal(largest, map.Gc.zoomCameraSizes[^1], 2);
            Assert.True(map.ViewInsideMap(), $"{w} × {h} right after the change");
            map.Gc.zoomCamera(100000);
            Assert.Equal(largest, map.Cam.orthographicSize, 2);
            Assert.True(map.ViewInsideMap(), $"{w} × {h} zoomed all the way out");
        }
    }

    [Fact]
    public void A_window_made_wider_pulls_a_zoomed_out_camera_in_and_back_from_the_edge_it_would_cross()
    {
        using var map = new MapWorld(width: 960, height: 720);
        map.Gc.zoomCamera(100000);
        map.Gc.moveCamera(new Vector3(5000, -5000, 0)); // the south-east corner
        var before = map.CamPos;
        Assert.True(map.ViewInsideMap());

        map.Host.Resize(1680, 720);

        Assert.True(map.Cam.orthographicSize < 1190);
        Assert.True(map.ViewInsideMap());
        var edge = MapWorld.MapSize / 2;
        Assert.Equal(edge.X, map.CamPos.X + map.Cam.aspect * map.Cam.orthographicSize, 1); // still at the east edge
        Assert.Equal(before.Y, map.CamPos.Y); // the smaller view fits where the centre was
    }

    [Fact]
    public void A_larger_window_of_the_same_shape_keeps_the_view_as_it_was()
    {
        using var map = new MapWorld();
        map.Gc.zoomCamera(700);
        map.Gc.moveCamera(new Vector3(300, -200, 0));
        var (size, at) = (map.Cam.orthographicSize, map.CamPos);
        map.Host.Resize(1920, 1080);
        Assert.Equal((size, at), (map.Cam.orthographicSize, map.CamPos));
    }
}
