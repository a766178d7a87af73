using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// Finds the shortest way between two cells of the walkable grid: an A* search with eight-way steps that cost
/// 10 straight and 14 diagonally, and a compression of the result to the cells where the direction changes.
/// A path is a list of steps from the start cell to the goal; each step is a map with one entry, from the
/// direction by which the path enters a cell to that cell. The start step has direction 0.
/// </summary>
/// <remarks>
/// The search writes its costs into the shared grid's cells, so one search runs at a time. A returned path keeps
/// only cells and directions: it stays valid after later searches, until the grid is rebuilt.
/// </remarks>
public sealed class Pathfinding : Component
{
    public static Pathfinding? sharedPathfinding;

    public const int kStraightCost = 10;
    public const int kDiagonalCost = 14;

    public readonly Dictionary<Direction, int> kDirectionCost = new()
    {
        [Direction.NE] = kDiagonalCost,
        [Direction.SE] = kDiagonalCost,
        [Direction.SW] = kDiagonalCost,
        [Direction.NW] = kDiagonalCost,
        [Direction.N] = kStraightCost,
        [Direction.E] = kStraightCost,
        [Direction.S] = kStraightCost,
        [Direction.W] = kStraightCost,
    };

    public CellFrontier openList = new();
    /// <summary>The cells expanded by the last search, in order.</summary>
    public List<GridRectCell> closedList = new();

    protected override void Awake()
    {
        sharedPathfinding = this;
    }

    protected override void OnDestroy()
    {
        if (sharedPathfinding == this) sharedPathfinding = null;
    }

    /// <summary>The way from one cell to another, or null when the goal cannot be reached. The start equal to
    /// the goal gives the one-step path of the start.</summary>
    public List<Dictionary<Direction, GridRectCell>>? FindPath(GridRectCell? startCell, GridRectCell? endCell)
    {
        if (startCell == null || endCell == null) return null;
        var grid = GridRect.sharedGridRect;
        if (grid == null) return null;

        openList.Clear();
        closedList.Clear();
        grid.ResetAllPassableCellValues();

        startCell.gCost = 0;
        startCell.hCost = CalcDistance(startCell, endCell);
        startCell.CalcFCost();
        openList.Add(startCell);

        while (openList.Count > 0)
        {
            var current = GetCellWithLowestFCost()!;
            if (current == endCell) return CalcPath(endCell);

            openList.Remove(current);
            closedList.Add(current);

            foreach (var (direction, neighbor) in current.passableNeighborCells)
            {
                int tentative = current.gCost + CalcDistance(current, neighbor);
                if (tentative >= neighbor.gCost) continue;

                neighbor.cameFromCell = current;
                neighbor.cameFromDirection = direction;
                neighbor.gCost = tentative;
                neighbor.hCost = CalcDistance(neighbor, endCell);
                neighbor.CalcFCost();
                if (openList.Contains(neighbor)) openList.Update(neighbor);
                else openList.Add(neighbor);
            }
        }
        return null;
    }

    /// <summary>The steps that end each straight run of the path, the goal's step last; null for a path of
    /// fewer than two steps. One step left means the whole way is one straight run.</summary>
    public List<Dictionary<Direction, GridRectCell>>? compressPath(List<Dictionary<Direction, GridRectCell>>? origPath)
    {
        if (origPath == null || origPath.Count < 2) return null;
        var result = new List<Dictionary<Direction, GridRectCell>>();
        var run = DirectionOf(origPath[1]);
        for (int i = 2; i < origPath.Count; i++)
        {
            var d = DirectionOf(origPath[i]);
            if (d == run) continue;
            result.Add(origPath[i - 1]);
            run = d;
        }
        result.Add(origPath[^1]);
        return result;
    }

    /// <summary>Follows the way back from the goal and turns it round: start (direction 0) first.</summary>
    public List<Dictionary<Direction, GridRectCell>> CalcPath(GridRectCell endCell)
    {
        var path = new List<Dictionary<Direction, GridRectCell>> { Step(endCell.cameFromDirection, endCell) };
        for (var cell = endCell.cameFromCell; cell != null; cell = cell.cameFromCell)
            path.Add(Step(cell.cameFromDirection, cell));
        path.Reverse();
        return path;
    }

    /// <summary>14 per diagonal step that can be taken plus 10 per straight step that remains; for two
    /// neighbours the cost of the step between them.</summary>
    public int CalcDistance(GridRectCell cellA, GridRectCell cellB)
    {
        int dx = Math.Abs(cellA.gridPosition.x - cellB.gridPosition.x);
        int dy = Math.Abs(cellA.gridPosition.y - cellB.gridPosition.y);
        int d = Math.Abs(dx - dy);
        return (Math.Max(dx, dy) - d) * kDiagonalCost + d * kStraightCost;
    }

    /// <summary>The frontier cell with the lowest fCost; among equals the one that entered first.</summary>
    public GridRectCell? GetCellWithLowestFCost() => openList.Peek();

    /// <summary>A path step: the direction by which the path enters the cell, and the cell.</summary>
    public static Dictionary<Direction, GridRectCell> Step(Direction direction, GridRectCell cell) => new(1) { [direction] = cell };

    public static Direction DirectionOf(Dictionary<Direction, GridRectCell> step) => step.Keys.First();

    public static GridRectCell CellOf(Dictionary<Direction, GridRectCell> step) => step.Values.First();
}
