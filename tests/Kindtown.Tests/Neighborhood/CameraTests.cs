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

/// <summary>A tap on the map glides the camera to the tapped point instead of leaping there.</summary>
public class CameraGlideTests
{
    /// <summary>Taps a world point and records the camera's centre on every frame until it is still again.</summary>
    private static List<Vector2> TapAndWatch(MapWorld map, Vector3 point, int frames = 40)
    {
        var seen = new List<Vector2> { MapWorld.Xy(map.CamPos) };
        map.Host.TapWorld(point);
        seen.Add(MapWorld.Xy(map.CamPos));
        for (int i = 0; i < frames; i++)
        {
            map.World.Step();
            seen.Add(MapWorld.Xy(map.CamPos));
            Assert.True(map.ViewInsideMap(), $"frame {i} of the glide shows beyond the map");
        }
        return seen;
    }

    [Theory]
    [InlineData(300, -150)] // in the middle of the map
    [InlineData(-1900, 1150)] // in a corner: the glide ends where the bounds stop it
    [InlineData(1950, -1100)]
    public void The_camera_glides_to_the_tapped_point_in_a_third_of_a_second_without_leaping(float x, float y)
    {
        using var map = new MapWorld();
        map.Gc.moveCamera(new Vector3(x, y, 0) * 0.6f); // near enough that the point is on screen
        map.World.Step();
        var point = new Vector3(x, y, 0);
        var start = MapWorld.Xy(map.CamPos);

        var seen = TapAndWatch(map, point);

        var tapped = new Vector3(map.Store.GetFloat("avatarX", 0), map.Store.GetFloat("avatarY", 0), 0);
        Assert.Equal(x, tapped.X, 1);
        var end = MapWorld.Xy(map.Gc.cameraPositionInBounds(tapped, map.Gc.cameraBounds));
        float distance = Vector2.Distance(start, end);
        Assert.True(distance > 100, "the tap should be one the camera has to travel for");
        Assert.Equal(start, seen[1]); // the release frame: the map has not leapt under the finger
        float longestStep = seen.Zip(seen.Skip(1), Vector2.Distance).Max();
        // Eased in and out over 20 frames: no frame moves more than 1.5 × an even share (plus a little).
        Assert.True(longestStep < distance * 1.5f / 20 + 1, $"a step of {longestStep} in a glide of {distance}");
        Assert.True(longestStep > 0);
        int arrived = seen.FindIndex(p => Vector2.Distance(p, end) < 0.01f);
        float seconds = (arrived - 1) / 60f;
        Assert.InRange(seconds, gameController.tapGlideSeconds - 0.02f, gameController.tapGlideSeconds + 0.04f);
        Assert.All(seen.Skip(arrived), p => Assert.Equal(end, p)); // and it stays there
        Assert.False(map.Gc.isCameraGliding);
        // Every step lies on the way from the start to the end: the glide never leaves the straight line.
        Assert.All(seen, p => Assert.True(Vector2.Distance(start, p) + Vector2.Distance(p, end) < distance + 0.5f));
    }

    [Fact]
    public void A_press_during_the_glide_holds_the_map_and_a_drag_then_moves_it_from_there()
    {
        using var map = new MapWorld();
        map.Host.TapWorld(new Vector3(350, -150, 0));
        map.World.Step(6);
        Assert.True(map.Gc.isCameraGliding);

        var press = new Vector2(640, 360);
        map.Host.PointerDown(press);
        var held = map.CamPos;
        Assert.False(map.Gc.isCameraGliding);
        map.World.Step(10);
        Assert.Equal(held, map.CamPos); // the finger is down and still: the map is still too

        var grabbed = map.WorldAt(press);
        map.Host.MovePointer(press + new Vector2(-80, 0));
        map.World.Step();
        map.Host.MovePointer(press + new Vector2(-160, 0));
        map.World.Step();
        Assert.Equal(grabbed.X, map.WorldAt(press + new Vector2(-160, 0)).X, 2); // the point grabbed stays under the finger
        map.Host.PointerUp(press + new Vector2(-160, 0));
        var dragged = map.CamPos;
        map.World.Step(30);
        Assert.Equal(dragged, map.CamPos);
    }

    [Fact]
    public void A_new_tap_during_the_glide_glides_on_to_the_new_point_from_where_the_camera_is()
    {
        using var map = new MapWorld();
        map.Host.TapWorld(new Vector3(350, -150, 0));
        map.World.Step(6);
        var second = new Vector3(-250, 100, 0);

        var seen = TapAndWatch(map, second);

        var tapped = new Vector2(map.Store.GetFloat("avatarX", 0), map.Store.GetFloat("avatarY", 0));
        Assert.True(Vector2.Distance(MapWorld.Xy(second), tapped) < 60, $"tapped {tapped}"); // (the camera moved on a little between aiming the tap and making it)
        Assert.True(Vector2.Distance(seen[0], tapped) > 300);
        // No leap back to the first point or on to the second: an eased glide of this length moves under 40 a frame.
        Assert.True(seen.Zip(seen.Skip(1), Vector2.Distance).Max() < 40);
        Assert.Equal(tapped, seen[^1]);
    }

    [Theory]
    [InlineData("moveCamera")]
    [InlineData("placed")]
    public void A_camera_put_somewhere_by_other_code_during_the_glide_stays_there(string how)
    {
        using var map = new MapWorld();
        map.Host.TapWorld(new Vector3(350, -150, 0));
        map.World.Step(4);
        var there = new Vector3(-600, 300, gameController.CameraDepth);
        if (how == "moveCamera") map.Gc.moveCamera(there); // as a quest scene's own glide does
        else map.Cam.transform.position = there; // as the quest book puts it over a pin
        map.World.Step(30);
        Assert.Equal(there, map.CamPos);
        Assert.False(map.Gc.isCameraGliding);
    }

    [Fact]
    public void A_zoom_during_the_glide_keeps_it_inside_the_new_bounds_to_its_end()
    {
        using var map = new MapWorld();
        map.Gc.zoomCamera(300);
        map.Gc.moveCamera(new Vector3(1500, -900, 0));
        map.World.Step();
        var point = new Vector3(1900, -1150, 0);
        map.Host.TapWorld(point);
        map.World.Step(5);
        map.Host.Wheel(-40); // zoom out a long way
        for (int i = 0; i < 30; i++)
        {
            map.World.Step();
            Assert.True(map.ViewInsideMap());
        }
        Assert.True(map.Cam.orthographicSize > 300);
        Assert.Equal(MapWorld.Xy(map.Gc.cameraPositionInBounds(point, map.Gc.cameraBounds)), MapWorld.Xy(map.CamPos));
    }
}
