namespace Kindtown.Tests.MapNavigation;

/// <summary>
/// The plain search that the game's frontier has to agree with, and is measured against: the frontier is a list;
/// the next cell is the first one with the lowest fCost, found by scanning from the front; membership is a scan
/// too. The benchmark compiles this same file.
/// </summary>
internal static class LinearScanSearch
{
    private static readonly List<GridRectCell> Closed = new();

    public static List<Dictionary<Direction, GridRectCell>>? FindPath(GridRect grid, GridRectCell start, GridRectCell goal)
    {
        grid.ResetAllPassableCellValues();
        Closed.Clear();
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
            Closed.Add(current);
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

    private static List<Dictionary<Direction, GridRectCell>> Trace(GridRectCell goal)
    {
        var steps = new List<Dictionary<Direction, GridRectCell>>();
        for (var c = goal; c != null; c = c.cameFromCell) steps.Add(new(1) { [c.cameFromDirection] = c });
        steps.Reverse();
        return steps;
    }
}
