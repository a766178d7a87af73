namespace Kindtown;

/// <summary>
/// The path search's frontier: a binary min-heap of cells ordered by fCost, and among equal fCost by the order
/// in which the cells entered the frontier, earliest first. A cell whose cost drops keeps its entry order; a cell
/// that leaves and comes back enters anew, at the back. That is exactly the choice a plain list scanned from the
/// front for the lowest fCost would make, at a logarithmic instead of a linear cost.
/// </summary>
public sealed class CellFrontier
{
    private GridRectCell[] _heap = new GridRectCell[64];
    private int _count;
    private int _entries;

    public int Count => _count;

    public bool Contains(GridRectCell cell) => cell.frontierSlot >= 0 && cell.frontierSlot < _count && _heap[cell.frontierSlot] == cell;

    /// <summary>The cell to expand next, or null when the frontier is empty.</summary>
    public GridRectCell? Peek() => _count > 0 ? _heap[0] : null;

    /// <summary>Adds a cell at the back of the entry order.</summary>
    public void Add(GridRectCell cell)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
        cell.frontierEntry = _entries++;
        _heap[_count] = cell;
        cell.frontierSlot = _count;
        _count++;
        SiftUp(cell.frontierSlot);
    }

    /// <summary>Puts a cell whose fCost changed back in its place; its entry order stays.</summary>
    public void Update(GridRectCell cell)
    {
        if (!Contains(cell)) return;
        int slot = SiftUp(cell.frontierSlot);
        SiftDown(slot);
    }

    public bool Remove(GridRectCell cell)
    {
        if (!Contains(cell)) return false;
        int slot = cell.frontierSlot;
        cell.frontierSlot = -1;
        _count--;
        if (slot == _count) { _heap[_count] = null!; return true; }
        var last = _heap[_count];
        _heap[_count] = null!;
        _heap[slot] = last;
        last.frontierSlot = slot;
        SiftDown(SiftUp(slot));
        return true;
    }

    /// <summary>Empties the frontier and starts the entry order again.</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            _heap[i].frontierSlot = -1;
            _heap[i] = null!;
        }
        _count = 0;
        _entries = 0;
    }

    private static bool Before(GridRectCell a, GridRectCell b) =>
        a.fCost < b.fCost || (a.fCost == b.fCost && a.frontierEntry < b.frontierEntry);

    private int SiftUp(int slot)
    {
        var cell = _heap[slot];
        while (slot > 0)
        {
            int parent = (slot - 1) >> 1;
            var p = _heap[parent];
            if (!Before(cell, p)) break;
            _heap[slot] = p;
            p.frontierSlot = slot;
            slot = parent;
        }
        _heap[slot] = cell;
        cell.frontierSlot = slot;
        return slot;
    }

    private void SiftDown(int slot)
    {
        var cell = _heap[slot];
        while (true)
        {
            int child = slot * 2 + 1;
            if (child >= _count) break;
            var c = _heap[child];
            if (child + 1 < _count && Before(_heap[child + 1], c)) { child++; c = _heap[child]; }
            if (!Before(c, cell)) break;
            _heap[slot] = c;
            c.frontierSlot = slot;
            slot = child;
        }
        _heap[slot] = cell;
        cell.frontierSlot = slot;
    }
}
