using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// One square of the walkable grid. The grid makes it from its cell template and decides whether it can be
/// walked on; a passable cell knows its passable neighbours. The search fields (costs and the way back) belong
/// to the search that ran last.
/// </summary>
public sealed class GridRectCell : Component
{
    /// <summary>The value of <see cref="gCost"/> for a cell the search has not reached.</summary>
    public const int kUnreached = int.MaxValue;

    public GridPosition gridPosition;
    public bool impassable;

    /// <summary>The passable cells one step away, in the order N, E, NE, S, SE, W, NW, SW (as far as present).</summary>
    public OrderedDictionary<Direction, GridRectCell> passableNeighborCells = new();

    public int gCost;
    public int hCost;
    public int fCost;
    public GridRectCell? cameFromCell;
    public Direction cameFromDirection;

    // The search's frontier keeps its own bookkeeping here: where the cell sits in the frontier's heap
    // (-1 when it is not in the frontier) and when it entered.
    internal int frontierSlot = -1;
    internal int frontierEntry;

    /// <summary>Neighbour directions in ascending order of value: the order the search tries them in.</summary>
    private static readonly Direction[] NeighborOrder =
        { Direction.N, Direction.E, Direction.NE, Direction.S, Direction.SE, Direction.W, Direction.NW, Direction.SW };

    public void CalcPassableNeighbors()
    {
        passableNeighborCells.Clear();
        var grid = GridRect.sharedGridRect;
        if (grid == null) return;
        foreach (var direction in NeighborOrder)
        {
            var cell = grid.PassableCellInDirection(gridPosition, direction);
            if (cell != null) passableNeighborCells.Add(direction, cell);
        }
    }

    public void ResetCellValues()
    {
        cameFromCell = null;
        gCost = kUnreached;
        CalcFCost();
        cameFromDirection = 0;
    }

    /// <summary>fCost = gCost + hCost; wraps around for an unreached cell, whose fCost is never read.</summary>
    public void CalcFCost() => fCost = unchecked(gCost + hCost);
}
