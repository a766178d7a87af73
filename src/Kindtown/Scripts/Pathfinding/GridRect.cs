using System.Globalization;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// The walkable grid laid over the neighbourhood, centred on its object: which cell lies under a world point,
/// which cell has a grid position, and which passable cell lies next to a cell. The controller builds it with
/// <see cref="ResetGrid"/> once the scene has started, and again whenever a home is placed on a lot.
/// </summary>
/// <remarks>
/// The start order puts the origin in place before the controller's start builds the grid.
/// </remarks>
[StartOrder(-100)]
public sealed class GridRect : Component
{
    public static GridRect? sharedGridRect;

    /// <summary>Columns (x) and rows (y).</summary>
    public GridPosition size;
    /// <summary>Edge length of one cell in world units.</summary>
    public float scale = 1;
    /// <summary>Refuse diagonal steps that would cut the corner of a cell that cannot be walked on.</summary>
    public bool blockCorners;
    /// <summary>Cells that are never walkable.</summary>
    public List<GridPosition> impassableCoordinates = new();
    /// <summary>Per lot and home type the cells a home covers; entry = lot + type × 5.</summary>
    public List<HomeImpassableCoordinates> homeImpassableCoordinates = new();
    /// <summary>One cell: a <see cref="GridRectCell"/> and a <see cref="SpriteRenderer"/> to tint.</summary>
    public GameObject? cellPrefab;
    public Color passableCellColor = Color.Clear;
    public Color impassableCellColor = Color.Clear;

    /// <summary>World position of the centre of cell (0, 0).</summary>
    public Vector3 gridPosOffset;

    // Keyed by the text form of the grid position.
    public Dictionary<string, GridRectCell> cells = new();
    public Dictionary<string, GridRectCell> passableCells = new();
    public Dictionary<string, GridRectCell> impassableCells = new();

    /// <summary>The current build as the path search sees it.</summary>
    internal GridGraph? graph;

    protected override void Awake()
    {
        sharedGridRect = this;
    }

    protected override void Start()
    {
        var p = transform.position;
        float hx = size.x * 0.5f;
        float hy = size.y * 0.5f;
        gridPosOffset = new Vector3(p.X + (0.5f - hx) * scale, p.Y + (hy - 0.5f) * scale, 0f);
    }

    protected override void OnDestroy()
    {
        if (sharedGridRect == this) sharedGridRect = null;
    }

    // ---- building ---------------------------------------------------------------------------------

    /// <summary>Rebuilds every cell. A lot and home type (both 0 or more) add that home's cells; −1, −1 builds
    /// the grid without a home.</summary>
    public void ResetGrid(int buildingLotIndex, int homeTypeIndex)
    {
        DeleteAllCells();
        var all = new List<GridPosition>(impassableCoordinates);
        if (buildingLotIndex >= 0 && homeTypeIndex >= 0)
            all.AddRange(homeImpassableCoordinates[buildingLotIndex + homeTypeIndex * 5].impassableCoordinates);
        CreateGrid(all);
        CalcAllPassableCellNeighbors();
    }

    /// <summary>Forgets every cell and destroys its object at once, so the grid's children are always the
    /// current build.</summary>
    public void DeleteAllCells()
    {
        passableCells.Clear();
        impassableCells.Clear();
        foreach (var cell in cells.Values)
            if (!cell.gameObject.IsDestroyed) DestroyImmediate(cell.gameObject);
        cells.Clear();
        graph = null;
    }

    /// <summary>Creates every cell, rows outer, columns inner. Positions outside the grid and repeated
    /// positions in the list change nothing.</summary>
    public void CreateGrid(List<GridPosition> allImpassableCoordinates)
    {
        var blocked = new HashSet<GridPosition>(allImpassableCoordinates);
        graph = new GridGraph(Math.Max(0, size.x) * Math.Max(0, size.y));
        for (int y = 0; y < size.y; y++)
        {
            for (int x = 0; x < size.x; x++)
            {
                var go = cellPrefab != null ? Instantiate(cellPrefab, gameObject) : gameObject.AddChild("cell");
                go.position = new Vector3(gridPosOffset.X + scale * x, gridPosOffset.Y + scale * -y, gridPosOffset.Z);
                go.localRotation = -gameObject.worldRotation;
                go.localScale = new Vector3(go.localScale.X * scale, go.localScale.Y * scale, go.localScale.Z);
                go.name = string.Create(CultureInfo.InvariantCulture, $"cell{x}-{y}");

                var cell = go.GetComponent<GridRectCell>() ?? go.AddComponent<GridRectCell>();
                var pos = new GridPosition(x, y);
                cell.gridPosition = pos;
                var key = pos.ToString();
                cells[key] = cell;

                var sprite = go.GetComponent<SpriteRenderer>();
                if (blocked.Contains(pos))
                {
                    cell.impassable = true;
                    impassableCells[key] = cell;
                    graph.Add(cell, isPassable: false);
                    if (sprite != null) sprite.color = impassableCellColor;
                }
                else
                {
                    cell.impassable = false;
                    passableCells[key] = cell;
                    graph.Add(cell, isPassable: true);
                    if (sprite != null) sprite.color = passableCellColor;
                }
            }
        }
    }

    public void CalcAllPassableCellNeighbors()
    {
        foreach (var cell in passableCells.Values) cell.CalcPassableNeighbors();
    }

    /// <summary>Marks every passable cell of the shared grid as not reached by a search.</summary>
    public void ResetAllPassableCellValues()
    {
        sharedGridRect?.graph?.ResetPassable();
    }

    // ---- lookups ----------------------------------------------------------------------------------

    /// <summary>The cell under a world point (z plays no part), or null off the grid. A point on the line
    /// between two cells goes to the one with the even index.</summary>
    public GridRectCell? CellForPostion(Vector3 pos)
    {
        float u = (pos.X - gridPosOffset.X) / scale;
        float v = (gridPosOffset.Y - pos.Y) / scale;
        float rx = MathF.Round(u, MidpointRounding.ToEven);
        float ry = MathF.Round(v, MidpointRounding.ToEven);
        if (!FitsInt(rx) || !FitsInt(ry)) return null;
        return CellForGridPostion((int)rx, (int)ry);
    }

    private static bool FitsInt(float f) => f >= -2147483648f && f < 2147483648f;

    public GridRectCell? CellForGridPostion(int gridPosX, int gridPosY) =>
        Lookup(cells, gridPosX, gridPosY);

    public GridRectCell? CellForGridPostion(GridPosition gridPos) => CellForGridPostion(gridPos.x, gridPos.y);

    /// <summary>The cell at a grid position if it can be walked on; null if not, or off the grid.</summary>
    public GridRectCell? PassableCellForGridPostion(int gridPosX, int gridPosY) =>
        Lookup(passableCells, gridPosX, gridPosY);

    public GridRectCell? PassableCellForGridPostion(GridPosition gridPos) => PassableCellForGridPostion(gridPos.x, gridPos.y);

    private GridRectCell? Lookup(Dictionary<string, GridRectCell> map, int x, int y)
    {
        if (x < 0 || y < 0 || x >= size.x || y >= size.y) return null;
        return map.GetValueOrDefault(new GridPosition(x, y).ToString());
    }

    public int NeighborX(GridPosition gridPos, Direction direction)
    {
        if ((direction & Direction.E) != 0) return gridPos.x + 1;
        if ((direction & Direction.W) != 0) return gridPos.x - 1;
        return gridPos.x;
    }

    public int NeighborY(GridPosition gridPos, Direction direction)
    {
        if ((direction & Direction.N) != 0) return gridPos.y - 1;
        if ((direction & Direction.S) != 0) return gridPos.y + 1;
        return gridPos.y;
    }

    /// <summary>The passable cell one step away. With <see cref="blockCorners"/> a diagonal step needs both
    /// cells it passes between to be passable; the grid's edge counts as not passable.</summary>
    public GridRectCell? PassableCellInDirection(GridPosition gridPos, Direction direction)
    {
        int nx = NeighborX(gridPos, direction);
        int ny = NeighborY(gridPos, direction);
        var cell = PassableCellForGridPostion(nx, ny);
        if (cell == null) return null;
        if (!blockCorners || !IsDiagonal(direction)) return cell;
        if (PassableCellForGridPostion(gridPos.x, ny) == null) return null;
        if (PassableCellForGridPostion(nx, gridPos.y) == null) return null;
        return cell;
    }

    private static bool IsDiagonal(Direction d) => d is Direction.NE or Direction.SE or Direction.SW or Direction.NW;
}
