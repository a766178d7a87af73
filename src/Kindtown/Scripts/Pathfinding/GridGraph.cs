namespace Kindtown;

/// <summary>
/// The cells of one grid build as the path search works on them: positions, neighbour lists and the cells' search
/// values in flat arrays indexed by the order the cells were made in (rows outer, columns inner). Keeping them
/// together keeps a search across the whole map inside the processor's caches; the cells read and write their
/// search values here.
/// </summary>
/// <remarks>
/// Resetting every passable cell before a search only starts a new round: a passable cell whose values were not
/// written in the current round reads as reset (unreached, no way back, no direction; hCost as it was), and takes
/// those values for real the moment one of them is written.
/// </remarks>
internal sealed class GridGraph
{
    public const int None = -1;

    public readonly GridRectCell[] cells;
    public readonly GridPosition[] position;
    public readonly bool[] passable;
    public int count;

    /// <summary>One cell's search values, side by side so that a search touches one place per cell. A passable
    /// cell's values are current only while <see cref="round"/> is the graph's current round.</summary>
    public struct SearchValues
    {
        public int round;
        public int gCost;
        public int hCost;
        public int fCost;
        /// <summary>The number of the cell the way back leads to, <see cref="None"/>, or <see cref="Elsewhere"/>.</summary>
        public int cameFrom;
        public Direction cameFromDirection;
    }

    public readonly SearchValues[] values;
    public int currentRound = 1;

    // A way back set by hand to a cell of another build.
    private const int Elsewhere = -2;
    private Dictionary<int, GridRectCell>? _elsewhere;

    // Neighbours in compressed rows: those of cell i are entries firstNeighbor[i] up to firstNeighbor[i + 1],
    // copied from the cells' neighbour maps, in the maps' order. An entry holds the neighbour's number shifted
    // left by one, its lowest bit set for a diagonal step.
    public int[] firstNeighbor = [];
    public int[] neighbor = [];
    public Direction[] neighborDirection = [];
    private bool _neighborsStale = true;

    public GridGraph(int capacity)
    {
        cells = new GridRectCell[capacity];
        position = new GridPosition[capacity];
        passable = new bool[capacity];
        values = new SearchValues[capacity];
    }

    /// <summary>Takes a cell in; its search values start as those it carries.</summary>
    public void Add(GridRectCell cell, bool isPassable)
    {
        var g = cell.gCost;
        var h = cell.hCost;
        var f = cell.fCost;
        var from = cell.cameFromCell;
        var direction = cell.cameFromDirection;
        int i = count++;
        cells[i] = cell;
        position[i] = cell.gridPosition;
        passable[i] = isPassable;
        cell.graph = this;
        cell.graphIndex = i;
        values[i] = new SearchValues { round = currentRound, gCost = g, hCost = h, fCost = f, cameFromDirection = direction };
        SetCameFrom(i, from);
    }

    // ---- search values --------------------------------------------------------------------------------

    /// <summary>Resets every passable cell: unreached, no way back, no direction.</summary>
    public void ResetPassable()
    {
        if (currentRound == int.MaxValue)
        {
            // Out of round numbers: every passable cell goes back to reading as reset.
            for (int i = 0; i < count; i++) values[i].round = 0;
            currentRound = 0;
        }
        currentRound++;
    }

    /// <summary>Impassable cells are never reset, so theirs are always current.</summary>
    public bool IsCurrent(int i) => values[i].round == currentRound || !passable[i];

    /// <summary>Gives a passable cell that reads as reset its reset values for real, before one is written.</summary>
    public void Settle(int i)
    {
        if (IsCurrent(i)) return;
        ref var v = ref values[i];
        v.round = currentRound;
        v.cameFrom = None;
        v.gCost = GridRectCell.kUnreached;
        v.fCost = unchecked(GridRectCell.kUnreached + v.hCost);
        v.cameFromDirection = 0;
    }

    public int G(int i) => IsCurrent(i) ? values[i].gCost : GridRectCell.kUnreached;
    public int F(int i) => IsCurrent(i) ? values[i].fCost : unchecked(GridRectCell.kUnreached + values[i].hCost);
    public Direction CameFromDirection(int i) => IsCurrent(i) ? values[i].cameFromDirection : 0;

    public GridRectCell? CameFromCell(int i)
    {
        if (!IsCurrent(i)) return null;
        int from = values[i].cameFrom;
        if (from >= 0) return cells[from];
        return from == Elsewhere ? _elsewhere![i] : null;
    }

    public void SetCameFrom(int i, GridRectCell? cell)
    {
        if (cell == null) values[i].cameFrom = None;
        else if (cell.graph == this) values[i].cameFrom = cell.graphIndex;
        else
        {
            values[i].cameFrom = Elsewhere;
            (_elsewhere ??= new())[i] = cell;
        }
    }

    // ---- neighbours ---------------------------------------------------------------------------------

    public void NeighborsChanged() => _neighborsStale = true;

    /// <summary>Copies the neighbour maps if one changed since the last copy. Only passable cells of this build
    /// one step away are walked to.</summary>
    public void EnsureNeighbors()
    {
        if (!_neighborsStale) return;
        _neighborsStale = false;
        int total = 0;
        for (int i = 0; i < count; i++) total += cells[i].passableNeighborCells.Count;
        firstNeighbor = new int[count + 1];
        neighbor = new int[total];
        neighborDirection = new Direction[total];
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            firstNeighbor[i] = k;
            foreach (var (direction, next) in cells[i].passableNeighborCells)
            {
                if (next.graph != this || !passable[next.graphIndex]) continue;
                int cost = Pathfinding.Distance(position[i], position[next.graphIndex]);
                if (cost != Pathfinding.kStraightCost && cost != Pathfinding.kDiagonalCost) continue;
                neighbor[k] = next.graphIndex << 1 | (cost == Pathfinding.kDiagonalCost ? 1 : 0);
                neighborDirection[k] = direction;
                k++;
            }
        }
        firstNeighbor[count] = k;
    }
}
