using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// One square of the walkable grid. The grid makes it from its cell template and decides whether it can be
/// walked on; a passable cell knows its passable neighbours. The search values (costs and the way back) belong
/// to the search that ran last.
/// </summary>
/// <remarks>
/// Once the grid has taken a cell in, its search values live with the other cells of the same build, where the
/// search reaches them quickly; they read and write like plain fields.
/// </remarks>
public sealed class GridRectCell : Component
{
    /// <summary>The value of <see cref="gCost"/> for a cell the search has not reached.</summary>
    public const int kUnreached = int.MaxValue;

    public GridPosition gridPosition;
    public bool impassable;

    /// <summary>The passable cells one step away, in the order N, E, NE, S, SE, W, NW, SW (as far as present).
    /// Filled by <see cref="CalcPassableNeighbors"/>, which also tells the search that it changed.</summary>
    public OrderedDictionary<Direction, GridRectCell> passableNeighborCells = new();

    internal GridGraph? graph;
    internal int graphIndex;

    // Used while the cell belongs to no grid build.
    private int _gCost;
    private int _hCost;
    private int _fCost;
    private GridRectCell? _cameFromCell;
    private Direction _cameFromDirection;

    /// <summary>Cost of the best known way from the search's start here; <see cref="kUnreached"/> if none.</summary>
    public int gCost
    {
        get => graph != null ? graph.G(graphIndex) : _gCost;
        set
        {
            if (graph == null) { _gCost = value; return; }
            graph.Settle(graphIndex);
            graph.values[graphIndex].gCost = value;
        }
    }

    /// <summary>Estimated cost from here to the search's goal.</summary>
    public int hCost
    {
        get => graph != null ? graph.values[graphIndex].hCost : _hCost;
        set
        {
            if (graph == null) { _hCost = value; return; }
            graph.Settle(graphIndex);
            graph.values[graphIndex].hCost = value;
        }
    }

    public int fCost
    {
        get => graph != null ? graph.F(graphIndex) : _fCost;
        set
        {
            if (graph == null) { _fCost = value; return; }
            graph.Settle(graphIndex);
            graph.values[graphIndex].fCost = value;
        }
    }

    /// <summary>The cell from which the best known way enters this one.</summary>
    public GridRectCell? cameFromCell
    {
        get => graph != null ? graph.CameFromCell(graphIndex) : _cameFromCell;
        set
        {
            if (graph == null) { _cameFromCell = value; return; }
            graph.Settle(graphIndex);
            graph.SetCameFrom(graphIndex, value);
        }
    }

    /// <summary>The direction of the step by which the best known way enters this cell; 0 for none.</summary>
    public Direction cameFromDirection
    {
        get => graph != null ? graph.CameFromDirection(graphIndex) : _cameFromDirection;
        set
        {
            if (graph == null) { _cameFromDirection = value; return; }
            graph.Settle(graphIndex);
            graph.values[graphIndex].cameFromDirection = value;
        }
    }

    /// <summary>Neighbour directions in ascending order of value: the order the search tries them in.</summary>
    private static readonly Direction[] NeighborOrder =
        { Direction.N, Direction.E, Direction.NE, Direction.S, Direction.SE, Direction.W, Direction.NW, Direction.SW };

    public void CalcPassableNeighbors()
    {
        passableNeighborCells.Clear();
        graph?.NeighborsChanged();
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
