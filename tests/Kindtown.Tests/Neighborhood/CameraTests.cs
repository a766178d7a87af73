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
