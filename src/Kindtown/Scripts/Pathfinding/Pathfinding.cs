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

    /// <summary>The frontier of the last search, holding the cells' numbers within their build.</summary>
    public CellFrontier openList = new();
    /// <summary>The cells expanded by the last search, in order.</summary>
    public List<GridRectCell> closedList = new();

    private GridGraph? _searched;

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
        var graph = startCell?.graph;
        if (graph == null || endCell?.graph != graph) return null;

        openList.Clear();
        closedList.Clear();
        _searched = graph;
        if (GridRect.sharedGridRect is { } grid && grid.graph == graph) grid.ResetAllPassableCellValues();
        else graph.ResetPassable();
        graph.EnsureNeighbors();
        openList.EnsureCapacity(graph.count);

        // The loop works on the build's arrays: the same values the cells show as their fields. A neighbour
        // (always passable) that was not written in this round is unreached.
        var values = graph.values;
        int thisRound = graph.currentRound;
        var positions = graph.position;
        var first = graph.firstNeighbor;
        var neighbors = graph.neighbor;
        var directions = graph.neighborDirection;

        int start = startCell!.graphIndex, goal = endCell.graphIndex;
        var goalAt = positions[goal];
        graph.Settle(start);
        ref var s = ref values[start];
        s.gCost = 0;
        s.hCost = Distance(positions[start], goalAt);
        s.fCost = s.gCost + s.hCost;
        openList.Add(start, s.fCost);

        while (openList.Count > 0)
        {
            int current = openList.Peek();
            if (current == goal) return CalcPath(endCell);

            openList.Pop();
            closedList.Add(graph.cells[current]);

            int gCurrent = values[current].gCost;
            for (int k = first[current], last = first[current + 1]; k < last; k++)
            {
                int packed = neighbors[k];
                int next = packed >> 1;
                int tentative = gCurrent + ((packed & 1) != 0 ? kDiagonalCost : kStraightCost);
                ref var n = ref values[next];
                if (n.round == thisRound && tentative >= n.gCost) continue;

                n.round = thisRound;
                n.cameFrom = current;
                n.cameFromDirection = directions[k];
                n.gCost = tentative;
                n.hCost = Distance(positions[next], goalAt);
                n.fCost = unchecked(tentative + n.hCost);
                // A cell not yet in the frontier joins at the back; one already there keeps its place.
                openList.Push(next, n.fCost);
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
        var path = new List<Dictionary<Direction, GridRectCell>>();
        for (GridRectCell? cell = endCell; cell != null; cell = cell.cameFromCell)
            path.Add(Step(cell.cameFromDirection, cell));
        path.Reverse();
        return path;
    }

    /// <summary>14 per diagonal step that can be taken plus 10 per straight step that remains; for two
    /// neighbours the cost of the step between them.</summary>
    public int CalcDistance(GridRectCell cellA, GridRectCell cellB) => Distance(cellA.gridPosition, cellB.gridPosition);

    internal static int Distance(GridPosition a, GridPosition b)
    {
        int dx = Math.Abs(a.x - b.x);
        int dy = Math.Abs(a.y - b.y);
        int d = Math.Abs(dx - dy);
        return (Math.Max(dx, dy) - d) * kDiagonalCost + d * kStraightCost;
    }

    /// <summary>The frontier cell with the lowest fCost; among equals the one that entered first.</summary>
    public GridRectCell? GetCellWithLowestFCost()
    {
        int cell = openList.Peek();
        return _searched != null && cell >= 0 && cell < _searched.count ? _searched.cells[cell] : null;
    }

    /// <summary>A path step: the direction by which the path enters the cell, and the cell.</summary>
    public static Dictionary<Direction, GridRectCell> Step(Direction direction, GridRectCell cell) => new(1) { [direction] = cell };

    public static Direction DirectionOf(Dictionary<Direction, GridRectCell> step) => step.Keys.First();

    public static GridRectCell CellOf(Dictionary<Direction, GridRectCell> step) => step.Values.First();
}
