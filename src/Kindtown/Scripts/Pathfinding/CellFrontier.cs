using System.Runtime.CompilerServices;

namespace Kindtown;

/// <summary>
/// The path search's frontier of cell numbers. It hands out the cell with the lowest cost, and among equal costs
/// the one that entered the frontier first. A cell whose cost changes keeps its entry order; a cell that leaves
/// and comes back enters anew, at the back. That is exactly the choice of a plain list scanned from the front for
/// the lowest cost, without the scans.
/// </summary>
/// <remarks>
/// One bucket per cost. A cell that enters is appended to its bucket's queue, which therefore stays in entry
/// order; a cell whose cost changes is put into the new bucket's small heap, ordered by entry. A record goes stale
/// when its cell leaves or changes cost, and is dropped when it is met. Costs of an A* frontier lie close together,
/// so few buckets are in use at a time; the buckets span the costs seen since the last <see cref="Clear"/>.
/// </remarks>
public sealed class CellFrontier
{
    /// <summary>How far apart the costs in the frontier may lie.</summary>
    public const int MaxCostSpread = 1 << 22;

    private sealed class Bucket
    {
        public long[] queue = new long[16];
        public int head, tail;
        public long[] moved = new long[4];
        public int movedCount;
    }

    private struct Place
    {
        public int entry;   // the cell's entry number while it is in the frontier, else -1
        public int cost;    // its cost while it is in the frontier
    }

    private Bucket?[] _buckets = new Bucket?[64];
    private int _base;          // the cost of bucket 0
    private int _low;           // no live record below this bucket
    private int _high = -1;     // nor above this one; -1 when no bucket is in use
    private Place[] _cells = [];
    private int _count;
    private int _entries;
    // What the last look found, kept until the frontier changes: the cell, its bucket, and whether it came from
    // the bucket's queue (or its heap).
    private int _peeked = -1;
    private Bucket? _peekedBucket;
    private bool _peekedQueued;

    public int Count => _count;

    public bool Contains(int cell)
    {
        var cells = _cells;
        return (uint)cell < (uint)cells.Length && cells[cell].entry >= 0;
    }

    /// <summary>Adds a cell that is not in the frontier, at the back of the entry order.</summary>
    public void Add(int cell, int cost)
    {
        if (Contains(cell)) ThrowPresent(cell);
        Push(cell, cost);
    }

    /// <summary>Gives a cell of the frontier a new cost; its entry order stays.</summary>
    public void Update(int cell, int cost)
    {
        if (Contains(cell)) Push(cell, cost);
    }

    /// <summary>Adds a cell at the back of the entry order, or gives a cell that is in the frontier already a new
    /// cost, keeping its entry order.</summary>
    public void Push(int cell, int cost)
    {
        if ((uint)cell >= (uint)_cells.Length) EnsureCapacity(cell + 1);
        ref var place = ref _cells[cell];
        if (place.entry >= 0)
        {
            if (place.cost == cost) return;
            _peeked = -1;
            place.cost = cost;
            PushMoved(BucketFor(cost), Record(place.entry, cell));
            return;
        }
        _peeked = -1;
        int entry = _entries++;
        place.entry = entry;
        place.cost = cost;
        var b = BucketFor(cost);
        if (b.tail == b.queue.Length) Compact(b);
        b.queue[b.tail++] = Record(entry, cell);
        _count++;
    }

    /// <summary>The cell to take next, or -1 when the frontier is empty.</summary>
    public int Peek() => _peeked >= 0 ? _peeked : Find();

    /// <summary>Takes the next cell out; -1 when the frontier is empty.</summary>
    public int Pop()
    {
        int cell = Peek();
        if (cell < 0) return -1;
        var b = _peekedBucket!;
        if (_peekedQueued) b.head++;
        else PopMoved(b);
        _peeked = -1;
        _cells[cell].entry = -1;
        _count--;
        return cell;
    }

    public bool Remove(int cell)
    {
        if (!Contains(cell)) return false;
        _peeked = -1;
        _cells[cell].entry = -1;
        _count--;
        return true;
    }

    /// <summary>Empties the frontier and starts the entry order again.</summary>
    public void Clear()
    {
        _peeked = -1;
        for (int i = Math.Max(_low, 0); i <= _high; i++)
        {
            var b = _buckets[i];
            if (b == null) continue;
            for (int k = b.head; k < b.tail; k++) _cells[(int)b.queue[k]].entry = -1;
            for (int k = 0; k < b.movedCount; k++) _cells[(int)b.moved[k]].entry = -1;
            b.head = b.tail = b.movedCount = 0;
        }
        _low = 0;
        _high = -1;
        _count = 0;
        _entries = 0;
    }

    /// <summary>Makes room for cells numbered below <paramref name="cells"/>.</summary>
    public void EnsureCapacity(int cells)
    {
        if (cells <= _cells.Length) return;
        int old = _cells.Length;
        Array.Resize(ref _cells, Math.Max(cells, old * 2));
        for (int i = old; i < _cells.Length; i++) _cells[i].entry = -1;
    }

    // ---- records and buckets -----------------------------------------------------------------------

    // A record orders by entry: the entry in the high half, the cell in the low half.
    private static long Record(int entry, int cell) => ((long)entry << 32) | (uint)cell;

    private bool Live(long record, int cost)
    {
        ref var place = ref _cells[(int)record];
        return place.entry == (int)(record >> 32) && place.cost == cost;
    }

    /// <summary>Finds the next cell, dropping the stale records on the way, and remembers where it is.</summary>
    private int Find()
    {
        for (int i = _low; i <= _high; i++)
        {
            var b = _buckets[i];
            if (b == null) { _low = i + 1; continue; }
            int cost = _base + i;
            while (b.head < b.tail && !Live(b.queue[b.head], cost)) b.head++;
            while (b.movedCount > 0 && !Live(b.moved[0], cost)) PopMoved(b);
            bool queued = b.head < b.tail;
            if (!queued && b.movedCount == 0)
            {
                b.head = b.tail = 0;
                _low = i + 1;
                continue;
            }
            _peekedQueued = queued && (b.movedCount == 0 || b.queue[b.head] < b.moved[0]);
            _peekedBucket = b;
            _peeked = (int)(_peekedQueued ? b.queue[b.head] : b.moved[0]);
            return _peeked;
        }
        return -1;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowPresent(int cell) => throw new InvalidOperationException($"cell {cell} is in the frontier already");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Bucket BucketFor(int cost)
    {
        int i = cost - _base;
        if (_high >= 0 && (uint)i < (uint)_buckets.Length && _buckets[i] is { } b)
        {
            if (i < _low) _low = i;
            if (i > _high) _high = i;
            return b;
        }
        return NewBucketFor(cost);
    }

    private Bucket NewBucketFor(int cost)
    {
        if (_high < 0)
        {
            // Nothing in use: the buckets can start at any cost.
            _base = cost;
            _low = _high = 0;
        }
        long index = (long)cost - _base;
        if (index < 0)
        {
            Shift((int)Math.Min(-index + _buckets.Length / 2, MaxCostSpread));
            index = (long)cost - _base;
        }
        if (index < 0 || index >= MaxCostSpread || _high - index >= MaxCostSpread)
            throw new InvalidOperationException($"frontier costs {_base + _low} and {cost} lie too far apart");
        int i = (int)index;
        if (i >= _buckets.Length) Array.Resize(ref _buckets, Math.Max(i + 1, _buckets.Length * 2));
        if (i < _low) _low = i;
        if (i > _high) _high = i;
        return _buckets[i] ??= new Bucket();
    }

    /// <summary>Moves every bucket up by <paramref name="by"/>, making room for lower costs.</summary>
    private void Shift(int by)
    {
        var next = new Bucket?[Math.Max(_buckets.Length, _high + by + 1)];
        Array.Copy(_buckets, 0, next, by, _high + 1);
        // Empty buckets from beyond the used range are kept for reuse.
        for (int i = _high + 1, j = 0; i < _buckets.Length && j < by; i++, j++) next[j] = _buckets[i];
        _buckets = next;
        _base -= by;
        _low += by;
        _high += by;
    }

    /// <summary>Makes room at the tail of a full queue: drops the taken head, or doubles the queue.</summary>
    private static void Compact(Bucket b)
    {
        int live = b.tail - b.head;
        if (live > b.queue.Length / 2)
        {
            var bigger = new long[b.queue.Length * 2];
            Array.Copy(b.queue, b.head, bigger, 0, live);
            b.queue = bigger;
        }
        else Array.Copy(b.queue, b.head, b.queue, 0, live);
        b.head = 0;
        b.tail = live;
    }

    private static void PushMoved(Bucket b, long record)
    {
        if (b.movedCount == b.moved.Length) Array.Resize(ref b.moved, b.moved.Length * 2);
        var a = b.moved;
        int i = b.movedCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (a[parent] <= record) break;
            a[i] = a[parent];
            i = parent;
        }
        a[i] = record;
    }

    private static void PopMoved(Bucket b)
    {
        var a = b.moved;
        int count = --b.movedCount;
        if (count == 0) return;
        long last = a[count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && a[child + 1] < a[child]) child++;
            if (a[child] >= last) break;
            a[i] = a[child];
            i = child;
        }
        a[i] = last;
    }
}
