namespace Kindtown.Tests.MapNavigation;

/// <summary>
/// The plain search that the game's frontier has to agree with: the frontier is a list; the next cell is the first
/// one with the lowest fCost, found by scanning from the front; membership is a scan too.
/// </summary>
internal static class LinearScanSearch
{
    /// <summary>The path as (cell, direction of entry) from start to goal, or null.</summary>
    public static List<(GridPosition cell, Direction direction)>? FindPath(GridRect grid, GridRectCell start, GridRectCell goal)
    {
        grid.ResetAllPassableCellValues();
        var open = new List<GridRectCell> { start };
        start.gCost = 0;
        start.hCost = Distance(start, goal);
        start.CalcFCost();
        while (open.Count > 0)
        {
            var current = open[0];
            for (int i = 1; i < open.Count; i++)
                if (open[i].fCost < current.fCost) current = open[i];
            if (current == goal) return Trace(goal);
            open.Remove(current);
            foreach (var (direction, next) in current.passableNeighborCells)
            {
                int g = current.gCost + Distance(current, next);
                if (g >= next.gCost) continue;
                next.cameFromCell = current;
                next.cameFromDirection = direction;
                next.gCost = g;
                next.hCost = Distance(next, goal);
                next.CalcFCost();
                if (!open.Contains(next)) open.Add(next);
            }
        }
        return null;
    }

    private static int Distance(GridRectCell a, GridRectCell b)
    {
        int dx = Math.Abs(a.gridPosition.x - b.gridPosition.x), dy = Math.Abs(a.gridPosition.y - b.gridPosition.y);
        return Math.Min(dx, dy) * 14 + Math.Abs(dx - dy) * 10;
    }

    private static List<(GridPosition, Direction)> Trace(GridRectCell goal)
    {
        var steps = new List<(GridPosition, Direction)>();
        for (var c = goal; c != null; c = c.cameFromCell) steps.Add((c.gridPosition, c.cameFromDirection));
        steps.Reverse();
        return steps;
    }
}
