using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.MapNavigation;

/// <summary>
/// A headless scene with a walkable grid (built from a cell template, as the neighbourhood does it) and a path
/// search, started so that the grid's origin is in place. Nothing is built until <see cref="Build"/>.
/// </summary>
internal sealed class GridScene : IDisposable
{
    public static readonly Color PassableTint = new(0, 1, 0, 0.25f);
    public static readonly Color ImpassableTint = new(1, 0, 0, 0.25f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kindtown-grid-" + Guid.NewGuid().ToString("N"));

    public GridScene(int columns, int rows, float scale = 10, Vector3 at = default, Vector3? cellScale = null,
        Action<GridRect>? setUp = null)
    {
        Directory.CreateDirectory(_folder);
        var registry = new SceneRegistry().Register("grid", s =>
        {
            var template = s.CreateTemplate("cellPrefab");
            template.localScale = cellScale ?? Vector3.One;
            template.AddComponent<GridRectCell>();
            template.AddComponent<SpriteRenderer>();

            var gridObject = s.CreateObject("grid");
            gridObject.localPosition = at;
            var grid = gridObject.AddComponent<GridRect>();
            grid.size = new GridPosition(columns, rows);
            grid.scale = scale;
            grid.cellPrefab = template;
            grid.passableCellColor = PassableTint;
            grid.impassableCellColor = ImpassableTint;
            setUp?.Invoke(grid);

            s.CreateObject("pathfinding").AddComponent<Pathfinding>();
        });
        Host = new HeadlessHost(registry, _folder, _folder);
        Host.Start("grid");
        Host.Step();
    }

    /// <summary>A grid set up from a map layout, at the origin where the map is centred.</summary>
    public static GridScene For(MapLayout map, bool blockCorners = true) =>
        new(1, 1, setUp: grid => { map.ApplyTo(grid); grid.blockCorners = blockCorners; });

    public HeadlessHost Host { get; }
    public GridRect Grid => GridRect.sharedGridRect!;
    public Pathfinding Search => Pathfinding.sharedPathfinding!;
    public GameObject GridObject => Grid.gameObject;

    /// <summary>Sets the grid's layout and rebuilds it without a home.</summary>
    public GridScene Build(IEnumerable<GridPosition>? impassable = null, bool blockCorners = false, GridPosition? size = null)
    {
        if (size is { } s) Grid.size = s;
        Grid.blockCorners = blockCorners;
        Grid.impassableCoordinates = (impassable ?? []).ToList();
        Grid.ResetGrid(-1, -1);
        return this;
    }

    public GridRectCell Cell(int x, int y) => Grid.CellForGridPostion(x, y) ?? throw new ArgumentException($"no cell ({x}, {y})");

    /// <summary>"x,y x,y …" → positions.</summary>
    public static List<GridPosition> Positions(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(','))
            .Select(p => new GridPosition(int.Parse(p[0]), int.Parse(p[1])))
            .ToList();

    /// <summary>A path as "x,y x,y/DIR …"; the start step has no direction. "none" for no path.</summary>
    public static string Show(List<Dictionary<Direction, GridRectCell>>? path) =>
        path == null ? "none" : string.Join(" ", path.Select(step => Show(Pathfinding.CellOf(step).gridPosition, Pathfinding.DirectionOf(step))));

    public static string Show(GridPosition p, Direction d) => d == 0 ? $"{p.x},{p.y}" : $"{p.x},{p.y}/{d}";

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
