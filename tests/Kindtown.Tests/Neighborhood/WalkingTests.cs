/*
 * Checks how a figure walks over the grid: the legs its route is split into, the animation it
 * shows and the marker at the end of the walk. WalkGround builds a small scene, and its Walk
 * method steps that scene frame by frame, recording positions and leg targets until the figure
 * stops. The tests set a destination, through the path search or as one direct leg, and compare
 * the outcome with the search's own compressed path or with worked distances. The last test starts
 * from a tap on the map with its buildings and checks every frame against their footprints.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Neighborhood;

/// <summary>
/// A small walking ground: a grid of 8 × 6 cells of 10 units centred on the origin (cell (x, y) has its centre
/// at (−35 + 10x, 25 − 10y)), the path search, and one figure with the hero's animation controller and a
/// destination marker. The figure walks 60 units a second at 60 frames a second: one unit a frame.
/// </summary>
internal sealed class WalkGround : IDisposable
{
    public WalkGround(Vector2 start, string impassable = "")
    {
        // The callback assigns Walker, Animator and Marker when the host starts the scene, so none
        // of the three can be used before Host.Start.
        var registry = new SceneRegistry().Register("walk", s =>
        {
            var template = s.CreateTemplate("cell");
            template.AddComponent<GridRectCell>();
            template.AddComponent<SpriteRenderer>();
            var grid = s.CreateObject("grid").AddComponent<GridRect>();
            grid.size = new GridPosition(8, 6);
            grid.scale = 10;
            // With corners blocked, a path cannot cut diagonally past a wall cell: with (4, 4)
            // impassable there is no step from (3, 4) to (4, 5). Straight legs between cell
            // centres depend on this to stay out of the wall.
            grid.blockCorners = true;
            grid.cellPrefab = template;
            grid.impassableCoordinates = MapNavigation.GridScene.Positions(impassable);
            s.CreateObject("pathfinding").AddComponent<Pathfinding>();

            var figure = s.CreateObject("figure");
            // Depth equals the y coordinate from the start, the same rule the tests check on every
            // frame of a walk.
            figure.localPosition = new Vector3(start, start.Y);
            Walker = figure.AddComponent<characterMoveAndAnimate>();
            Walker.speed = 60;
            Animator = figure.AddComponent<Animator>();
            Animator.controller = HeroFigure.Controller();

            var marker = s.CreateObject("marker");
            Marker = marker.AddComponent<SpriteRenderer>();
            Marker.enabled = false;
            var pop = marker.AddComponent<spriteAndTextLerper>();
            pop.waitForTrigger = true;
            pop.startScale = new Vector3(0.4f, 0.4f, 1);
            Walker.destinationIndicator = marker;
        });
        Host = new HeadlessHost(registry, GameScenes.AssetsFolder, GameScenes.ContentFolder);
        Host.Start("walk");
        // The grid's origin is in place only after the start and a first frame, so the rebuild has
        // to come last. Passing −1 for both lot and type adds no home's blocked cells.
        Host.Step();
        Grid.ResetGrid(-1, -1);
    }

    public HeadlessHost Host { get; }
    public characterMoveAndAnimate Walker { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public SpriteRenderer Marker { get; private set; } = null!;
    public GridRect Grid => GridRect.sharedGridRect!;
    public Pathfinding Search => Pathfinding.sharedPathfinding!;
    public Vector3 Position => Walker.transform.position;

    /// <summary>
    /// Row numbers grow downwards while world y grows upwards, hence the minus sign: cell (2, 3)
    /// has its centre at (−15, −5).
    /// </summary>
    public static Vector2 Centre(int x, int y) => new(-35 + 10 * x, 25 - 10 * y);

    /// <summary>Walks until the figure stands still, noting every frame's position and every leg's end.</summary>
    public (List<Vector3> positions, List<Vector2> legEnds) Walk(int maxFrames = 2000)
    {
        var positions = new List<Vector3>();
        // The first leg is noted before any frame runs, so a destination must be set before this
        // method is called. For a figure standing still the list holds just its present target.
        var legs = new List<Vector2> { MapWorld.Xy(Walker.target) };
        for (int f = 0; f < maxFrames && Walker.isMoving; f++)
        {
            Host.Step();
            positions.Add(Position);
            // A leg is recorded when the target changes while the figure is still moving; two legs
            // in a row with the same target would count as one.
            if (Walker.isMoving && MapWorld.Xy(Walker.target) != legs[^1]) legs.Add(MapWorld.Xy(Walker.target));
        }
        // Running out of frames fails here, so a walk that never ends shows up as an error and not
        // as a short record.
        Assert.False(Walker.isMoving, "the walk did not end");
        return (positions, legs);
    }

    public void Dispose() => Host.Dispose();
}

public class WalkingTests
{
    private static Vector3 At(float x, float y) => new(x, y, 0);

    [Fact]
    public void A_tap_inside_the_figures_own_cell_walks_straight_there_with_the_marker_which_hides_on_arrival()
    {
        using var g = new WalkGround(WalkGround.Centre(2, 3));
        var tap = At(-12, -8); // still cell (2, 3)
        g.Walker.newDestinationUsingPathfinding(tap);
        // No waypoints are left over: start and tap share a cell, so the figure heads for the
        // point itself.
        Assert.Empty(g.Walker.currentPath);
        Assert.True(g.Marker.enabled);
        Assert.Equal(MapWorld.Xy(tap), MapWorld.Xy(g.Marker.transform.position));

        var (_, legs) = g.Walk();
        Assert.Equal(new[] { MapWorld.Xy(tap) }, legs);
        Assert.Equal(new Vector3(-12, -8, -8), g.Position);
        Assert.False(g.Marker.enabled);
        Assert.Equal("idle", g.Animator.currentState);
    }

    [Fact]
    public void A_path_of_one_straight_run_is_walked_as_one_straight_leg_to_the_tapped_point()
    {
        using var g = new WalkGround(WalkGround.Centre(2, 3));
        var start = g.Position;
        var tap = At(23, -6); // cell (6, 3): four steps east
        // The path is asked for before the walk begins, because it starts from the cell the figure
        // stands in now.
        var path = g.Search.compressPath(g.Search.FindPath(g.Walker.calcCurrentCell(), g.Grid.CellForPostion(tap)));
        Assert.Single(path!);

        g.Walker.newDestinationUsingPathfinding(tap);
        var (positions, legs) = g.Walk();
        // The leg ends at the tapped (23, −6) and not at (25, −5), the centre of cell (6, 3).
        Assert.Equal(new[] { MapWorld.Xy(tap) }, legs);
        var line = MapWorld.Xy(tap - start);
        foreach (var p in positions)
        {
            var d = MapWorld.Xy(p - start);
            // The cross product of the line and the offset, divided by the line's length, is the
            // distance of the point from the line.
            Assert.True(MathF.Abs(line.X * d.Y - line.Y * d.X) / line.Length() < 1e-3f, $"{p} is off the straight line");
        }
        Assert.Equal(MapWorld.Xy(tap), MapWorld.Xy(g.Position));
    }

    [Fact]
    public void A_path_around_a_wall_walks_to_the_centres_of_all_waypoints_but_the_last_then_to_the_tapped_point()
    {
        const string wall = "4,0 4,1 4,2 4,3 4,4"; // column 4, open only in the bottom row
        using var g = new WalkGround(WalkGround.Centre(2, 1), wall);
        var tap = At(27, 12); // cell (6, 1), off its centre
        var waypoints = g.Search.compressPath(g.Search.FindPath(g.Walker.calcCurrentCell(), g.Grid.CellForPostion(tap)))!;
        // At least three waypoints ensure that two or more centres come before the final leg; with
        // a single waypoint the expected list would shrink to the tapped point alone.
        Assert.True(waypoints.Count >= 3, $"only {waypoints.Count} waypoints");
        // The last waypoint is replaced by the tapped point, so the figure never goes to the
        // centre (25, 15) first and then back to (27, 12).
        var expected = waypoints.Take(waypoints.Count - 1).Select(w => MapWorld.Xy(Pathfinding.CellOf(w).transform.position))
            .Append(MapWorld.Xy(tap)).ToList();

        g.Walker.newDestinationUsingPathfinding(tap);
        Assert.Equal(MapWorld.Xy(tap), MapWorld.Xy(g.Marker.transform.position)); // the marker marks the end of the walk
        var (positions, legs) = g.Walk();

        Assert.Equal(expected, legs);
        Assert.DoesNotContain(MapWorld.Xy(Pathfinding.CellOf(waypoints[^1]).transform.position), legs);
        Assert.All(positions, p => Assert.False(g.Grid.CellForPostion(p)!.impassable, $"{p} is in the wall"));
        Assert.All(positions, p => Assert.Equal(p.Y, p.Z));
        Assert.Equal(new Vector3(27, 12, 12), g.Position);
        Assert.False(g.Marker.enabled);
    }

    /// <summary>
    /// East needs dx above zero and north needs dy above zero; a zero counts as west or south. So
    /// (0, 5) is north-west, (5, 0) south-east and (0, 0) south-west.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "walkingNW")] // straight up
    [InlineData(0, 0, "walkingSW")] // no way at all
    [InlineData(5, 5, "walkingNE")]
    [InlineData(-5, 5, "walkingNW")]
    [InlineData(5, -5, "walkingSE")]
    [InlineData(-5, -5, "walkingSW")]
    [InlineData(5, 0, "walkingSE")]
    [InlineData(-5, 0, "walkingSW")]
    [InlineData(0, -5, "walkingSW")]
    public void A_leg_shows_the_walking_animation_of_its_quadrant_and_ends_with_idle(float dx, float dy, string trigger)
    {
        using var g = new WalkGround(WalkGround.Centre(3, 3));
        var start = g.Position;
        g.Walker.newDestination(start + new Vector3(dx, dy, 0), false);
        Assert.Equal(trigger, g.Walker.lastTrigger);
        Assert.Equal(trigger, g.Animator.currentState);

        int frames = 0;
        while (g.Walker.isMoving && frames < 100) { g.Host.Step(); frames++; }
        // At one unit a frame the count is the length rounded up: (5, 5) is about 7.07 units long
        // and takes 8 frames.
        Assert.Equal(Math.Max(1, (int)MathF.Ceiling(new Vector2(dx, dy).Length())), frames); // a leg of no length ends on the next frame
        Assert.Equal(("idle", "idle"), (g.Walker.lastTrigger, g.Animator.currentState));
    }

    [Fact]
    public void Legs_in_the_same_quadrant_keep_one_animation_going_and_a_turn_starts_the_next()
    {
        using var g = new WalkGround(WalkGround.Centre(3, 3));
        var p = g.Position;
        g.Walker.newDestination(p + new Vector3(10, 4, 0), false);
        g.Host.Step(5);
        float walked = g.Animator.stateTime;
        g.Walker.newDestination(p + new Vector3(12, 20, 0), false); // north-east again
        // No frame runs between the two readings, so an equal time means the new leg did not
        // restart the animation.
        Assert.Equal(walked, g.Animator.stateTime);
        // The direction counts from where the figure is now, about (4.6, 1.9) from p after five
        // frames, so this target lies to the east and below.
        g.Walker.newDestination(p + new Vector3(20, -5, 0), false); // south-east
        Assert.Equal(("walkingSE", 0f), (g.Animator.currentState, g.Animator.stateTime));
    }

    [Theory]
    [InlineData(2, -3, true)] // inside its own cell
    [InlineData(-10, 0, false)] // the passable cell next to it
    [InlineData(-20, 10, false)]
    [InlineData(500, 0, false)] // off the grid
    public void A_figure_on_an_impassable_cell_only_moves_within_that_cell(float dx, float dy, bool walks)
    {
        using var g = new WalkGround(WalkGround.Centre(4, 2), "4,2 4,3");
        var start = g.Position;
        // From the centre (5, 5) of the blocked cell, (2, −3) leads to (7, 2) in the same cell.
        // The other targets are refused outright: no movement, no marker, no change of animation.
        g.Walker.newDestinationUsingPathfinding(start + new Vector3(dx, dy, 0));
        Assert.Equal(walks, g.Walker.isMoving);
        Assert.Equal(walks, g.Marker.enabled);
        Assert.Equal(walks ? "walkingSE" : "idle", g.Animator.currentState);
        // For a refused target this returns at once without a frame, so the check below then shows
        // that the figure never left its place.
        g.Walk();
        Assert.Equal(walks ? start + new Vector3(dx, dy, dy) : start, g.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slow_figure_covers_half_the_distance_per_frame_and_its_animation_plays_at_half_speed(bool slow)
    {
        using var g = new WalkGround(WalkGround.Centre(0, 3));
        g.Walker.slow = slow;
        Assert.Equal(slow ? 0.5f : 1f, g.Animator.speed);
        var start = g.Position;
        // The leg is 50 units long and ten frames cover 10 units at most, so the figure is still
        // walking when it is measured.
        g.Walker.newDestination(start + new Vector3(50, 0, 0), false);
        g.Host.Step(10);
        // 60 units a second at 60 frames a second gives 1 unit a frame, or 0.5 when slow.
        float perFrame = g.Walker.speed * g.Host.FrameTime * (slow ? 0.5f : 1f);
        Assert.Equal(10 * perFrame, g.Position.X - start.X, 3);
        Assert.Equal(10 * g.Host.FrameTime * (slow ? 0.5f : 1f), g.Animator.stateTime, 4);
    }

    [Fact]
    public void The_avatar_walks_round_the_community_centre_without_stepping_on_it_and_ends_on_the_tapped_point()
    {
        using var map = new MapWorld();
        var footprints = MapLayout.Load(MapLayout.DefaultPath).buildings.Select(b => b.footprint).ToList();
        var tap = new Vector3(300, 650, 0); // behind the community centre: the straight line cuts through it
        var start = map.Avatar.position;
        // Samples the straight line at 101 points to make sure it really crosses a building;
        // without that, the walk would prove nothing about going round.
        Assert.Contains(footprints, f => Enumerable.Range(0, 101).Any(i =>
        {
            var p = Vector3.Lerp(start, tap, i / 100f);
            return f.Contains(p.X, p.Y);
        }));

        map.Gc.moveCamera(new Vector3(150, 350, 0)); // both ends on the screen
        map.Host.TapWorld(tap);
        Assert.True(map.Walker.isMoving);
        var seen = new List<Vector3>();
        while (map.Walker.isMoving && seen.Count < 2000)
        {
            map.World.Step();
            seen.Add(map.Avatar.position);
        }
        Assert.False(map.Walker.isMoving);
        Assert.Equal(MapWorld.Xy(tap), MapWorld.Xy(map.Avatar.position));
        // Every frame is tested against all footprints, not just the community centre's, so a
        // detour through a neighbouring building fails too.
        Assert.All(seen, p => Assert.DoesNotContain(footprints, f => f.Contains(p.X, p.Y)));
        Assert.All(seen, p => Assert.Equal(p.Y, p.Z));
        Assert.Empty(map.Errors);
    }
}
