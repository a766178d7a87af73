/*
 * Runs A* over nodes copied from the grid once, in the constructor, so later changes of the grid
 * do not show. Callers turn cells into nodes through nodeOf, and FindPath follows the links
 * between nodes. Costs live in the nodes and are reset at the start of each search, so an instance
 * can run only one search at a time.
 */
namespace Kindtown.Bench;

/// <summary>
/// The same plain search over a copy of the grid made of plain objects with their costs as fields, the way the
/// search reads when written straight down: a yardstick that leaves out how the game keeps its cells.
/// </summary>
internal sealed class PathfindingPlainObjects
{
    public sealed class Node
    {
        public GridPosition position;
        public readonly List<(Direction direction, Node node)> neighbors = new();
        public int gCost, hCost, fCost;
        public Node? cameFrom;
        public Direction cameFromDirection;
    }

    private readonly List<Node> _passable = new();
    private readonly List<Node> _closed = new();
    public readonly Dictionary<GridRectCell, Node> nodeOf = new();

    public PathfindingPlainObjects(GridRect grid)
    {
        foreach (var cell in grid.cells.Values) nodeOf[cell] = new Node { position = cell.gridPosition };
        // A second pass, since a link needs the neighbour's node to exist already.
        foreach (var cell in grid.cells.Values)
        {
            var node = nodeOf[cell];
            foreach (var (direction, next) in cell.passableNeighborCells) node.neighbors.Add((direction, nodeOf[next]));
            if (!cell.impassable) _passable.Add(node);
        }
    }

    public List<Dictionary<Direction, Node>>? FindPath(Node start, Node goal)
    {
        foreach (var n in _passable)
        {
            n.cameFrom = null;
            n.gCost = int.MaxValue;
            // Wraps to a negative number when hCost is left over from an earlier search; the value
            // is not read, as fCost is set again before a node joins open.
            n.fCost = unchecked(n.gCost + n.hCost);
            n.cameFromDirection = 0;
        }
        _closed.Clear();
        var open = new List<Node> { start };
        start.gCost = 0;
        start.hCost = Distance(start, goal);
        start.fCost = start.hCost;
        while (open.Count > 0)
        {
            var current = open[0];
            // On a tie the node listed first stays, which helps settle which of several equally
            // short paths comes out.
            for (int i = 1; i < open.Count; i++)
                if (open[i].fCost < current.fCost) current = open[i];
            if (current == goal)
            {
                var path = new List<Dictionary<Direction, Node>>();
                // Goes back from the goal to the start, whose cameFrom is null, so the path holds
                // both ends and its first step has direction 0.
                for (var n = goal; n != null; n = n.cameFrom) path.Add(new(1) { [n.cameFromDirection] = n });
                path.Reverse();
                return path;
            }
            open.Remove(current);
            _closed.Add(current);
            foreach (var (direction, next) in current.neighbors)
            {
                int g = current.gCost + Distance(current, next);
                // Only a strictly cheaper route replaces the known one; the reset to int.MaxValue
                // lets the first route in.
                if (g >= next.gCost) continue;
                next.cameFrom = current;
                next.cameFromDirection = direction;
                next.gCost = g;
                next.hCost = Distance(next, goal);
                next.fCost = unchecked(g + next.hCost);
                if (!open.Contains(next)) open.Add(next);
            }
        }
        return null;
    }

    private static int Distance(Node a, Node b)
    {
        // A diagonal step costs 14 and a straight one 10: offsets of 5 and 2 give 2 × 14 + 3 × 10
        // = 58.
        int dx = Math.Abs(a.position.x - b.position.x), dy = Math.Abs(a.position.y - b.position.y);
        return Math.Min(dx, dy) * 14 + Math.Abs(dx - dy) * 10;
    }
}
