/*
 * Setup builds a scene holding one grid and one pathfinder, applies the map layout and picks up to
 * six distant pairs of cells that a path joins. It then runs all three searches on each pair and
 * throws unless they give the same steps, so the benchmarks compare equal work. Each benchmark
 * goes through the shared pairs once and returns the total of the steps, which keeps the result in
 * use.
 */
using Kindtown.Tests.MapNavigation;
using BenchmarkDotNet.Attributes;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;

namespace Kindtown.Bench;

/// <summary>
/// Long walks across the neighbourhood's grid (corner to corner and edge to edge, around the buildings): the
/// game's search against the plain linear-scan frontier over the same grid, and against the same plain search
/// over a copy of the grid made of plain objects. Runs on the grid built from the game's content/map.yaml.
/// </summary>
[MemoryDiagnoser]
public class PathfindingBench
{
    private HeadlessHost _host = null!;
    private string _folder = null!;
    /// <summary>
    /// Holds only pairs for which the game's search found a path in SetUp; the benchmarks rely on
    /// that when they use a result without a null check.
    /// </summary>
    private readonly List<(GridRectCell start, GridRectCell goal)> _pairs = new();
    private PathfindingPlainObjects _plain = null!;

    private static GridRect Grid => GridRect.sharedGridRect!;

    [GlobalSetup]
    public void SetUp()
    {
        var map = MapLayout.Load(MapLayout.DefaultPath);
        _folder = Path.Combine(Path.GetTempPath(), "kindtown-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var registry = new SceneRegistry().Register("grid", s =>
        {
            var cell = s.CreateTemplate("cellPrefab");
            cell.AddComponent<GridRectCell>();
            var grid = s.CreateObject("grid").AddComponent<GridRect>();
            grid.cellPrefab = cell;
            grid.blockCorners = true;
            map.ApplyTo(grid);
            s.CreateObject("pathfinding").AddComponent<Pathfinding>();
        });
        _host = new HeadlessHost(registry, _folder, _folder);
        _host.Start("grid");
        _host.Step();
        Grid.ResetGrid(-1, -1);

        var size = Grid.size;
        // Both diagonals in both directions, then one crossing through the middle of each axis.
        foreach (var (a, b) in new[]
                 {
                     ((0, 0), (size.x - 1, size.y - 1)), ((size.x - 1, 0), (0, size.y - 1)),
                     ((size.x - 1, size.y - 1), (0, 0)), ((0, size.y - 1), (size.x - 1, 0)),
                     ((0, size.y / 2), (size.x - 1, size.y / 2)), ((size.x / 2, 0), (size.x / 2, size.y - 1)),
                 })
        {
            // The point itself may be blocked, so each end moves to a passable cell near it; a
            // pair lacking one is left out.
            var start = NearestPassable(a.Item1, a.Item2);
            var goal = NearestPassable(b.Item1, b.Item2);
            if (start != null && goal != null && Pathfinding.sharedPathfinding!.FindPath(start, goal) != null) _pairs.Add((start, goal));
        }

        _plain = new PathfindingPlainObjects(Grid);
        Console.WriteLine($"// grid from {MapLayout.DefaultPath}: {size.x} × {size.y}, {Grid.impassableCells.Count} blocked cells");
        foreach (var (start, goal) in _pairs)
        {
            var game = Pathfinding.sharedPathfinding!.FindPath(start, goal)!;
            int expanded = Pathfinding.sharedPathfinding.closedList.Count;
            // Compared twice below, so it is made a list once. Position and direction both count:
            // a different path of equal cost is a disagreement too.
            var steps = game.Select(s => (Pathfinding.CellOf(s).gridPosition, Pathfinding.DirectionOf(s))).ToList();
            var linear = LinearScanSearch.FindPath(Grid, start, goal)!
                .Select(s => (Pathfinding.CellOf(s).gridPosition, Pathfinding.DirectionOf(s)));
            // Each step here is a dictionary with a single entry, so First gives the whole of it.
            var plain = _plain.FindPath(_plain.nodeOf[start], _plain.nodeOf[goal])!
                .Select(s => (s.Values.First().position, s.Keys.First()));
            if (!steps.SequenceEqual(linear) || !steps.SequenceEqual(plain))
                throw new InvalidOperationException($"the searches disagree from {start.gridPosition} to {goal.gridPosition}");
            Console.WriteLine($"// {start.gridPosition} → {goal.gridPosition}: {game.Count} steps, {expanded} cells expanded");
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "linear-scan frontier")]
    public int LinearScan()
    {
        int steps = 0;
        foreach (var (start, goal) in _pairs) steps += LinearScanSearch.FindPath(Grid, start, goal)!.Count;
        return steps;
    }

    [Benchmark(Description = "game search")]
    public int GameSearch()
    {
        int steps = 0;
        foreach (var (start, goal) in _pairs) steps += Pathfinding.sharedPathfinding!.FindPath(start, goal)!.Count;
        return steps;
    }

    [Benchmark(Description = "linear-scan frontier, plain objects")]
    public int PlainObjects()
    {
        int steps = 0;
        foreach (var (start, goal) in _pairs) steps += _plain.FindPath(_plain.nodeOf[start], _plain.nodeOf[goal])!.Count;
        return steps;
    }

    /// <summary>
    /// Searches outward in square rings: ring 0 is the point itself, ring r the cells whose larger
    /// offset is exactly r, up to 19. From (0, 0) ring 1 begins with (-1, -1), so positions outside
    /// the grid are asked for as well. Within a ring the lowest y wins, then the lowest x; null
    /// means no ring had a passable cell.
    /// </summary>
    private static GridRectCell? NearestPassable(int x, int y)
    {
        for (int r = 0; r < 20; r++)
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) == r && Grid.PassableCellForGridPostion(x + dx, y + dy) is { } c)
                        return c;
        return null;
    }
}
