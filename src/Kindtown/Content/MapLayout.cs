using System.Globalization;
using System.Numerics;

namespace Kindtown;

/// <summary>An axis-aligned rectangle in world units, x0 &lt; x1 and y0 &lt; y1 (y grows north).</summary>
public readonly record struct MapRect(float x0, float y0, float x1, float y1)
{
    /// <summary>Inside or on the edge.</summary>
    public bool Contains(double x, double y) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    public MapRect Offset(Vector2 by) => new(x0 + by.X, y0 + by.Y, x1 + by.X, y1 + by.Y);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{x0}, {y0}, {x1}, {y1}]");
}

/// <summary>Flat ground art (roads, paths, lawns) drawn under everything, centred on <paramref name="at"/>;
/// <paramref name="size"/>, when given, stretches it. Most ground is walked on; a piece that is not (a flower bed,
/// the pond) has a <paramref name="footprint"/>.</summary>
public sealed record MapGround(string art, Vector2 at, Vector2? size, MapRect? footprint = null);

/// <summary>A tappable building: its art's anchor goes to <paramref name="at"/>; the cells whose centres lie in
/// <paramref name="footprint"/> cannot be walked on; a figure walks to <paramref name="walkTo"/> in front of the
/// door; a quest pin floats at <paramref name="pin"/>.</summary>
public sealed record MapBuilding(string id, string art, Vector2 at, MapRect footprint, Vector2 walkTo, Vector2 pin);

/// <summary>A building lot where the player may put a home: the home's anchor goes to <paramref name="at"/>; the
/// empty lot's art covers <paramref name="plot"/>; <paramref name="neighbors"/> are the ids of the buildings
/// whose doors get this lot's neighbour pins.</summary>
public sealed record MapLot(Vector2 at, string art, MapRect plot, Vector2 walkTo, IReadOnlyList<string> neighbors);

/// <summary>A home type; its <paramref name="footprint"/> is relative to the <c>at</c> of the lot it stands on.</summary>
public sealed record MapHome(string id, string art, MapRect footprint);

/// <summary>The overlay that shows the free lots, centred on <paramref name="at"/>.</summary>
public sealed record MapLotsHighlight(string art, Vector2 at);

/// <summary>An upright prop (tree, fence, bench); with a <paramref name="footprint"/> it blocks walking.</summary>
public sealed record MapProp(string art, Vector2 at, MapRect? footprint);

/// <summary>
/// The neighbourhood's layout from content/map.yaml, in world units with y growing north. The map is
/// <see cref="size"/> wide and high and centred on the world origin; the walkable grid covers it with cells of
/// <see cref="cell"/> units, row 0 along the north edge and column 0 along the west edge.
/// </summary>
public sealed record MapLayout(
    Vector2 size,
    float cell,
    IReadOnlyList<MapGround> ground,
    IReadOnlyList<MapBuilding> buildings,
    IReadOnlyList<MapLot> lots,
    IReadOnlyList<MapHome> homes,
    MapLotsHighlight lotsHighlight,
    IReadOnlyList<MapProp> props)
{
    public const int LotCount = 5;
    public const int HomeTypeCount = 3;

    public static string DefaultPath => Path.Combine(GameScenes.ContentFolder, "map.yaml");

    /// <summary>Columns (x) and rows (y) of the walkable grid.</summary>
    public GridPosition GridSize => new((int)MathF.Round(size.X / cell), (int)MathF.Round(size.Y / cell));

    /// <summary>World centre of a grid cell.</summary>
    public Vector2 CellCentre(GridPosition p) => new((float)CentreX(p.x), (float)CentreY(p.y));

    private double CentreX(int x) => -size.X / 2.0 + cell * (x + 0.5);
    private double CentreY(int y) => size.Y / 2.0 - cell * (y + 0.5);

    /// <summary>Every cell whose centre lies inside or on the edge of the footprint of a building, a prop or a
    /// piece of ground, rows from north to south, each from west to east.</summary>
    public List<GridPosition> ImpassableCoordinates()
    {
        var rects = buildings.Select(b => b.footprint)
            .Concat(props.Where(p => p.footprint != null).Select(p => p.footprint!.Value))
            .Concat(ground.Where(g => g.footprint != null).Select(g => g.footprint!.Value))
            .ToList();
        return CellsUnder(rects);
    }

    /// <summary>The cells under home type <paramref name="type"/> standing on lot <paramref name="lot"/>.</summary>
    public HomeImpassableCoordinates HomeImpassableCoordinates(int lot, int type)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lot);
        ArgumentOutOfRangeException.ThrowIfNegative(type);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(lot, lots.Count);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(type, homes.Count);
        return new HomeImpassableCoordinates(CellsUnder([homes[type].footprint.Offset(lots[lot].at)]));
    }

    /// <summary>All homes on all lots in the grid's order: entry lot + type × 5.</summary>
    public List<HomeImpassableCoordinates> AllHomeImpassableCoordinates()
    {
        var result = new List<HomeImpassableCoordinates>();
        for (int type = 0; type < homes.Count; type++)
            for (int lot = 0; lot < lots.Count; lot++)
                result.Add(HomeImpassableCoordinates(lot, type));
        return result;
    }

    /// <summary>Gives a grid this map's size, cell size and blocked cells. The grid's object belongs at the
    /// world origin, where the map is centred.</summary>
    public void ApplyTo(GridRect grid)
    {
        grid.size = GridSize;
        grid.scale = cell;
        grid.impassableCoordinates = ImpassableCoordinates();
        grid.homeImpassableCoordinates = AllHomeImpassableCoordinates();
    }

    private List<GridPosition> CellsUnder(IReadOnlyList<MapRect> rects)
    {
        var result = new List<GridPosition>();
        var gs = GridSize;
        for (int y = 0; y < gs.y; y++)
        {
            double cy = CentreY(y);
            for (int x = 0; x < gs.x; x++)
            {
                double cx = CentreX(x);
                foreach (var r in rects)
                {
                    if (!r.Contains(cx, cy)) continue;
                    result.Add(new GridPosition(x, y));
                    break;
                }
            }
        }
        return result;
    }

    // ---- reading ----------------------------------------------------------------------------------

    public static MapLayout Load(string path) => Read(ContentFiles.Load(path));

    /// <summary>Reads a layout from YAML text; <paramref name="file"/> names it in errors.</summary>
    public static MapLayout Parse(string yaml, string file = "map.yaml") => Read(ContentFiles.Parse(yaml, file));

    private static MapLayout Read(ContentNode root)
    {
        var size = root.Point("size");
        if (size.X <= 0 || size.Y <= 0) throw root.Error($"'size' should be two positive numbers, got {Show(size)}");
        float cell = root.Number("cell");
        if (cell <= 0) throw root.Error($"'cell' should be a positive number, got {Show(cell)}");
        if (!WholeCells(size.X, cell) || !WholeCells(size.Y, cell))
            throw root.Error($"'size' {Show(size)} should be a whole number of cells of {Show(cell)}");

        var ground = root.Items("ground")
            .Select(g => new MapGround(g.Text("art"), g.Point("at"), g.Has("size") ? g.Point("size") : null,
                g.Has("footprint") ? ReadRect(g, "footprint") : null))
            .ToList();

        var buildings = new List<MapBuilding>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in root.Items("buildings"))
        {
            var building = new MapBuilding(b.Text("id"), b.Text("art"), b.Point("at"), ReadRect(b, "footprint"), b.Point("walkTo"), b.Point("pin"));
            if (!ids.Add(building.id)) throw b.Error($"the building id '{building.id}' is used twice");
            buildings.Add(building);
        }

        var lotNodes = root.Items("lots");
        if (lotNodes.Count != LotCount) throw root.Error($"'lots' should list {LotCount} building lots, found {lotNodes.Count}");
        var lots = new List<MapLot>();
        foreach (var l in lotNodes)
        {
            var neighbors = l.Texts("neighbors");
            foreach (var n in neighbors)
                if (!ids.Contains(n)) throw l.Error($"'neighbors' names '{n}', which is not the id of a building");
            lots.Add(new MapLot(l.Point("at"), l.Text("art"), ReadRect(l, "plot"), l.Point("walkTo"), neighbors));
        }

        var homeNodes = root.Items("homes");
        if (homeNodes.Count != HomeTypeCount) throw root.Error($"'homes' should list {HomeTypeCount} home types, found {homeNodes.Count}");
        var homes = new List<MapHome>();
        var homeIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var h in homeNodes)
        {
            var home = new MapHome(h.Text("id"), h.Text("art"), ReadRect(h, "footprint"));
            if (!homeIds.Add(home.id)) throw h.Error($"the home id '{home.id}' is used twice");
            homes.Add(home);
        }

        var hl = root.Child("lotsHighlight");
        var highlight = new MapLotsHighlight(hl.Text("art"), hl.Point("at"));

        var props = root.Items("props")
            .Select(p => new MapProp(p.Text("art"), p.Point("at"), p.Has("footprint") ? ReadRect(p, "footprint") : null))
            .ToList();

        return new MapLayout(size, cell, ground.AsReadOnly(), buildings.AsReadOnly(), lots.AsReadOnly(), homes.AsReadOnly(),
            highlight, props.AsReadOnly());
    }

    private static MapRect ReadRect(ContentNode node, string key)
    {
        var n = node.Numbers(key, 4);
        var r = new MapRect(n[0], n[1], n[2], n[3]);
        if (!(r.x0 < r.x1) || !(r.y0 < r.y1)) throw node.Error($"'{key}' {r} should have x0 < x1 and y0 < y1");
        return r;
    }

    private static bool WholeCells(float length, float cell)
    {
        double n = length / (double)cell;
        return Math.Abs(n - Math.Round(n)) < 1e-6;
    }

    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);
    private static string Show(Vector2 v) => $"[{Show(v.X)}, {Show(v.Y)}]";
}
