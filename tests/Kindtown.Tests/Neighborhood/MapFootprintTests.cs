using System.Collections.Concurrent;
using System.Numerics;
using Kindtown.Desktop;
using Kindtown.Engine;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Neighborhood;

/// <summary>
/// The map as the game ships it, checked against its art: the hero walks around what stands on the map, never
/// through it, and can still reach every door, lot and pin.
/// </summary>
public class MapFootprintTests
{
    /// <summary>How far a drawn base may reach into a cell the hero can walk on: a quarter of a cell. The hero's
    /// feet keep to the middle of the cells they cross, so a base that only grazes a cell's edge is never walked
    /// through.</summary>
    private const float Reach = 12.5f;

    private static GridRect Grid => GridRect.sharedGridRect!;

    [Fact]
    public void Under_the_drawn_base_of_every_building_prop_home_and_blocking_piece_of_ground_no_cell_is_walkable()
    {
        using var map = new MapWorld();
        var layout = MapLayout.Load(MapLayout.DefaultPath);
        var failures = new List<string>();

        Grid.ResetGrid(-1, -1);
        var standing = map.World.Find("buildings").children.Concat(map.World.Find("props").children);
        foreach (var piece in standing) Check(piece, ArtBase.Upright(piece), "", failures);
        var ground = map.World.Find("ground").children;
        for (int i = 0; i < layout.ground.Count; i++)
            if (layout.ground[i].footprint != null) Check(ground[i], ArtBase.Flat(ground[i]), "", failures);

        for (int lot = 0; lot < layout.lots.Count; lot++)
            for (int type = 0; type < layout.homes.Count; type++)
            {
                Grid.ResetGrid(lot, type);
                var home = map.Gc.homes[lot].children[type];
                Check(home, ArtBase.Upright(home), $" on lot {lot}", failures);
            }

        Assert.True(failures.Count == 0, $"{MapLayout.DefaultPath}: walkable cells under drawn bases:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void From_the_town_square_every_door_lot_and_pin_can_be_walked_to_with_no_home_and_with_every_home_on_every_lot()
    {
        using var map = new MapWorld();
        var gc = map.Gc;
        var search = Pathfinding.sharedPathfinding!;
        var doors = map.World.Find("buildings").children.Concat(gc.homeColliders)
            .Select(b => (building: b, door: b.GetComponent<buildingController>()!.mainCharTarget!.position)).ToList();
        var homes = new List<(int lot, int type)> { (-1, -1) };
        for (int lot = 0; lot < gc.homes.Count; lot++)
            for (int type = 0; type < gc.homeTypes.Count; type++) homes.Add((lot, type));
        var failures = new List<string>();

        foreach (var (lot, type) in homes)
        {
            Grid.ResetGrid(lot, type);
            string with = lot < 0 ? "no home" : $"the {gc.homeTypes[type]} on lot {lot}";
            var square = Grid.CellForPostion(Vector3.Zero)!;
            bool Reached(Vector3 at) => Grid.CellForPostion(at) is { impassable: false } c && search.FindPath(square, c) != null;

            foreach (var (building, door) in doors)
                if (!Reached(door)) failures.Add($"  {with}: no way to the door of {building.path} at {MapWorld.Xy(door)}");

            // A pin is walked to where it stands, or, floating over a building or home, at that building's door.
            var onHome = lot < 0 ? new HashSet<GameObject>() : gc.homes[lot].children[type].children.ToHashSet();
            foreach (var pin in gc.pins)
            {
                bool onAHome = gc.homes.Any(h => pin.path.StartsWith(h.path + "/", StringComparison.Ordinal));
                if (onAHome && !onHome.Contains(pin)) continue; // the pin of a home that is not built
                var at = pin.position with { Z = 0 };
                if (Reached(at)) continue;
                var under = onAHome
                    ? (building: gc.homeColliders[lot], door: gc.homeColliders[lot].GetComponent<buildingController>()!.mainCharTarget!.position)
                    : doors.FirstOrDefault(d => d.building.GetComponent<BoxCollider2D>()!.WorldRect.Contains(MapWorld.Xy(at)));
                if (under.building == null) failures.Add($"  {with}: the pin {pin.path} at {MapWorld.Xy(at)} stands where no one can walk, over no building");
                else if (!Reached(under.door)) failures.Add($"  {with}: the pin {pin.path} floats over {under.building.path}, whose door cannot be reached");
            }
        }
        Assert.True(failures.Count == 0, $"{MapLayout.DefaultPath}:\n" + string.Join("\n", failures));
    }

    /// <summary>Each walkable cell that a piece's base reaches into by more than <see cref="Reach"/>, once.</summary>
    private static void Check(GameObject piece, IEnumerable<Vector2> basePoints, string where, List<string> failures)
    {
        var worst = new Dictionary<GridPosition, float>();
        foreach (var q in basePoints)
        {
            var cell = Grid.CellForPostion(new Vector3(q, 0));
            if (cell == null || cell.impassable) continue; // off the map, or blocked
            float reach = DistanceToBlocked(cell, q);
            if (reach <= Reach) continue;
            worst[cell.gridPosition] = Math.Max(worst.GetValueOrDefault(cell.gridPosition), reach);
        }
        foreach (var (cell, reach) in worst)
            failures.Add($"  {piece.path}{where} at {MapWorld.Xy(piece.position)}: its base reaches {(reach > 50 ? "over" : $"{reach:0}")} units into the walkable cell {cell}, centred at {MapWorld.Xy(Grid.CellForGridPostion(cell)!.transform.position)}");
    }

    /// <summary>How far a point of a walkable cell lies from the nearest blocked cell next to it (more than a
    /// cell when none is).</summary>
    private static float DistanceToBlocked(GridRectCell cell, Vector2 q)
    {
        float best = float.MaxValue;
        float half = Grid.scale / 2;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var n = Grid.CellForGridPostion(cell.gridPosition.x + dx, cell.gridPosition.y + dy);
                if (n == null || !n.impassable) continue;
                var c = MapWorld.Xy(n.transform.position);
                float ox = Math.Max(0, Math.Abs(q.X - c.X) - half), oy = Math.Max(0, Math.Abs(q.Y - c.Y) - half);
                best = Math.Min(best, MathF.Sqrt(ox * ox + oy * oy));
            }
        return best;
    }
}

/// <summary>
/// Where a piece of the map's art meets the ground, read from its pixels as the game draws it. An upright piece
/// (a building, a tree, a bench) stands on its anchor: its base is what it draws in a band just above that ground
/// line, from its leftmost to its rightmost point, because the hero cannot walk between a bench's legs or under a
/// swing either. A flat piece (a flower bed) is base all over. The faint shadows do not count.
/// </summary>
internal static class ArtBase
{
    /// <summary>The height of the band above the ground line, in world units.</summary>
    public const float Band = 10;

    /// <summary>Art drawn with a way through it: its base stops at either side of its widest opening.</summary>
    private static readonly HashSet<string> WayThrough = new(StringComparer.Ordinal) { "map/props/fence-gate.svg" };

    private static readonly ConcurrentDictionary<(string, int, int), (int w, int h, byte[] alpha)> Rasters = new();

    public static IEnumerable<Vector2> Upright(GameObject piece)
    {
        var (sprite, left, bottom, w, h, alpha) = Raster(piece);
        float ground = piece.position.Y;
        var rows = Enumerable.Range(0, h).Where(py => Y(bottom, h, py) >= ground && Y(bottom, h, py) <= ground + Band).ToList();
        var drawn = new bool[w];
        foreach (int py in rows)
            for (int px = 0; px < w; px++)
                if (alpha[py * w + px] >= 128) drawn[px] = true;
        var spans = Spans(drawn);
        if (spans.Count == 0) yield break; // it stands on something else (the cat on the wall)
        var parts = new List<(int from, int to)> { (spans[0].from, spans[^1].to) };
        if (WayThrough.Contains(sprite.Path) && spans.Count > 1)
        {
            int widest = Enumerable.Range(1, spans.Count - 1).MaxBy(i => spans[i].from - spans[i - 1].to);
            parts = [(spans[0].from, spans[widest - 1].to), (spans[widest].from, spans[^1].to)];
        }
        foreach (var (from, to) in parts)
            for (int px = from; px <= to; px++)
                foreach (int py in rows)
                    yield return new Vector2(left + px + 0.5f, Y(bottom, h, py));
    }

    public static IEnumerable<Vector2> Flat(GameObject piece)
    {
        var (_, left, bottom, w, h, alpha) = Raster(piece);
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
                if (alpha[py * w + px] >= 128) yield return new Vector2(left + px + 0.5f, Y(bottom, h, py));
    }

    private static float Y(float bottom, int h, int py) => bottom + h - py - 0.5f;

    private static List<(int from, int to)> Spans(bool[] drawn)
    {
        var spans = new List<(int, int)>();
        int start = -1;
        for (int x = 0; x <= drawn.Length; x++)
        {
            bool on = x < drawn.Length && drawn[x];
            if (on && start < 0) start = x;
            if (!on && start >= 0) { spans.Add((start, x - 1)); start = -1; }
        }
        return spans;
    }

    /// <summary>The piece's art at one pixel a world unit, its alpha only, with the world position of its left
    /// and bottom edges.</summary>
    private static (Sprite sprite, float left, float bottom, int w, int h, byte[] alpha) Raster(GameObject piece)
    {
        var sr = piece.GetComponent<SpriteRenderer>()!;
        var sprite = sr.sprite!;
        var size = sr.drawSize ?? new Vector2(sprite.Width, sprite.Height);
        int w = (int)MathF.Round(size.X), h = (int)MathF.Round(size.Y);
        var (_, _, alpha) = Rasters.GetOrAdd((sprite.FullPath, w, h), key =>
        {
            using var px = SvgRaster.Render(SvgRaster.Load(key.Item1), key.Item2, key.Item3, 0, 0, key.Item2, key.Item3);
            var rgba = px.Span;
            var a = new byte[key.Item2 * key.Item3];
            for (int i = 0; i < a.Length; i++) a[i] = rgba[i * 4 + 3];
            return (key.Item2, key.Item3, a);
        });
        var at = piece.position;
        return (sprite, at.X - sprite.Pivot.X * w, at.Y - sprite.Pivot.Y * h, w, h, alpha);
    }
}
