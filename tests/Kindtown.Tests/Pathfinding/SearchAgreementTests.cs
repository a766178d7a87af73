/*
 * Compares the path search and its frontier with simple versions that scan a list for the lowest
 * cost. The first test runs both searches on the same random grids and demands identical steps,
 * not just equally cheap ones. The second drives the frontier alone with random operations and
 * keeps a plain list beside it as the model. Both use fixed seeds and end by checking that the
 * random cases covered enough to count.
 */
namespace Kindtown.Tests.MapNavigation;

/// <summary>The game's frontier against the plain list it stands in for, on many random grids.</summary>
public class SearchAgreementTests
{
    [Fact]
    public void On_random_grids_the_search_finds_exactly_the_paths_of_the_linear_scan_frontier()
    {
        // The fixed seed makes a failing grid come up again. All draws share this one sequence, so
        // adding or moving a draw changes every grid after it.
        var random = new Random(20240611);
        using var scene = new GridScene(1, 1);
        int found = 0, none = 0;
        for (int grid = 0; grid < 160; grid++)
        {
            // The upper bounds are exclusive: grids run from 1 × 1 to 40 × 30. Fewer than four
            // cells in ten are walls on average.
            var size = new GridPosition(random.Next(1, 41), random.Next(1, 31));
            double density = random.NextDouble() * 0.4;
            var walls = new List<GridPosition>();
            for (int y = 0; y < size.y; y++)
                for (int x = 0; x < size.x; x++)
                    if (random.NextDouble() < density) walls.Add(new GridPosition(x, y));
            bool blockCorners = random.Next(2) == 0;
            scene.Build(walls, blockCorners, size);

            for (int pair = 0; pair < 20; pair++)
            {
                // Every fourth pair runs corner to corner, the longest way the grid has.
                var start = pair % 4 == 0 ? scene.Cell(0, 0) : scene.Cell(random.Next(size.x), random.Next(size.y));
                // Start and goal may be walls or the same cell; these cases are kept, as both
                // searches have to agree on them too.
                var goal = pair % 4 == 0 ? scene.Cell(size.x - 1, size.y - 1) : scene.Cell(random.Next(size.x), random.Next(size.y));

                // The steps are read out into a list of their own before the second search runs on
                // the same grid.
                var expected = LinearScanSearch.FindPath(scene.Grid, start, goal)?
                    .Select(s => (cell: Pathfinding.CellOf(s).gridPosition, direction: Pathfinding.DirectionOf(s))).ToList();
                var actual = scene.Search.FindPath(start, goal);

                string context = $"grid {grid} {size.x}×{size.y}, corners {(blockCorners ? "blocked" : "open")}, " +
                                 $"{GridScene.Show(start.gridPosition, 0)} → {GridScene.Show(goal.gridPosition, 0)}";
                // True when both searches found a path or both found none.
                Assert.True(expected == null == (actual == null), $"{context}: one search found a path, the other none");
                if (expected == null) { none++; continue; }
                found++;
                var steps = actual!.Select(s => (Pathfinding.CellOf(s).gridPosition, Pathfinding.DirectionOf(s))).ToList();
                Assert.True(expected.SequenceEqual(steps),
                    $"{context}:\n  linear scan {string.Join(" ", expected.Select(s => GridScene.Show(s.cell, s.direction)))}" +
                    $"\n  game        {string.Join(" ", steps.Select(s => GridScene.Show(s.Item1, s.Item2)))}");
            }
        }
        // Both outcomes have to be well represented for the comparison to mean something.
        Assert.True(found > 1000 && none > 300, $"{found} paths, {none} without a path");
    }

    /// <summary>
    /// Each operation is done on the list and on the frontier, and the two are compared after it.
    /// An operation whose condition does not hold, such as adding a cell already present, does
    /// nothing.
    /// </summary>
    [Fact]
    public void The_frontier_hands_out_cells_in_the_order_of_a_list_scanned_for_the_lowest_cost()
    {
        var random = new Random(7);
        // One frontier serves all rounds, so Clear has to leave it fit for use again.
        var frontier = new CellFrontier();
        int changed = 0;
        for (int round = 0; round < 4; round++)
        {
            var list = new List<(int cell, int cost)>();   // in the order the cells entered
            // Few distinct costs make ties the rule; now and then a far one makes the buckets grow or shift.
            int Cost() => random.Next(20) == 0 ? random.Next(-400, 4000) : random.Next(8);
            for (int op = 0; op < 6000; op++)
            {
                int cell = random.Next(60);
                int at = list.FindIndex(e => e.cell == cell);
                switch (random.Next(6))
                {
                    case 0 or 1 when at < 0:
                        int cost = Cost();
                        list.Add((cell, cost));
                        frontier.Add(cell, cost);
                        break;
                    case 2 or 3 when at >= 0:
                        // The entry is replaced in place: a cell keeps its rank among equal costs
                        // from when it entered, whatever its cost has been since. Half the changes
                        // are small, -3 to +2; the others draw a new cost.
                        list[at] = (cell, random.Next(2) == 0 ? list[at].cost + random.Next(-3, 3) : Cost());
                        frontier.Update(cell, list[at].cost);
                        changed++;
                        break;
                    case 4 when list.Count > 0:
                        var lowest = list[0];
                        // The strict comparison keeps the earliest entry among equals. With (5,
                        // cost 3), (9, cost 1), (2, cost 1) the result is cell 9.
                        foreach (var e in list) if (e.cost < lowest.cost) lowest = e;
                        // Peek must name the cell without taking it out, so that Pop still returns
                        // the same one.
                        Assert.Equal(lowest.cell, frontier.Peek());
                        Assert.Equal(lowest.cell, frontier.Pop());
                        list.Remove(lowest);
                        break;
                    case 5 when at >= 0:
                        list.RemoveAt(at);
                        Assert.True(frontier.Remove(cell));
                        break;
                }
                Assert.Equal(list.Count, frontier.Count);
                Assert.Equal(list.Exists(e => e.cell == cell), frontier.Contains(cell));
            }
            frontier.Clear();
            Assert.All(Enumerable.Range(0, 60), c => Assert.False(frontier.Contains(c)));
            // An empty frontier answers Peek with -1.
            Assert.Equal(-1, frontier.Peek());
        }
        Assert.True(changed > 2000, $"only {changed} cost changes");
    }
}
