/*
 * Checks how the grid is built from its size, scale and blocked positions, and how its cells are
 * then found. Each test creates a GridScene, rebuilds the grid through Build or ResetGrid, and
 * reads back cells, neighbour lists and the passable and impassable dictionaries. Cells exist only
 * after a rebuild, and each rebuild replaces them, so a cell held from before is no longer part of
 * the grid. Column numbers grow to the east and row numbers to the south, with cell (0, 0) in the
 * north-west corner.
 */
using System.Numerics;

namespace Kindtown.Tests.MapNavigation;

public class GridRectTests
{
    [Theory]
    // columns, rows, object x, y, expected origin x, y (scale 10)
    [InlineData(3, 2, 0f, 0f, -10f, 5f)]
    [InlineData(4, 3, 100f, 50f, 85f, 60f)]
    [InlineData(1, 1, -7f, 3f, -7f, 3f)]
    public void The_grid_is_centred_on_its_object_and_its_cells_are_named_placed_scaled_and_tinted(
        int columns, int rows, float atX, float atY, float originX, float originY)
    {
        using var scene = new GridScene(columns, rows, 10, new Vector3(atX, atY, 4), cellScale: new Vector3(2, 3, 7));
        scene.Build([new GridPosition(0, 0)]);

        // The origin is the centre of cell (0, 0), half the span between the outer centres away
        // from the object: for 4 × 3 at (100, 50) that is 100 − 15 = 85 and 50 + 10 = 60. The
        // object's own z of 4 is dropped.
        Assert.Equal(new Vector3(originX, originY, 0), scene.Grid.gridPosOffset);
        Assert.Equal(columns * rows, scene.GridObject.children.Count);
        for (int y = 0; y < rows; y++)
        for (int x = 0; x < columns; x++)
        {
            var cell = scene.Cell(x, y);
            var go = scene.GridObject.Find($"cell{x}-{y}");
            Assert.Same(cell.gameObject, go);
            Assert.Equal(new GridPosition(x, y), cell.gridPosition);
            var world = cell.transform.position;
            Assert.Equal(originX + 10 * x, world.X, 3);
            Assert.Equal(originY - 10 * y, world.Y, 3);
            Assert.Equal(0, world.Z, 3);
            // The grid's scale multiplies the template's x and y, 2 and 3 becoming 20 and 30,
            // while z stays 7.
            Assert.Equal(new Vector3(20, 30, 7), go!.localScale);
            bool blocked = x == 0 && y == 0;
            Assert.Equal(blocked, cell.impassable);
            Assert.Equal(blocked ? GridScene.ImpassableTint : GridScene.PassableTint, go.GetComponent<Kindtown.Engine.Rendering.SpriteRenderer>()!.color);
        }
    }

    /// <summary>
    /// With the origin at (−10, 5), u = (x + 10) / 10 and v = (5 − y) / 10, each rounded to the
    /// nearest whole number with halves going to the even one. An outer edge therefore belongs to
    /// the grid only if the last index is even: u = 2.5 gives column 2, but v = 1.5 gives row 2,
    /// which does not exist.
    /// </summary>
    [Theory]
    // world point on the 3 × 2 grid of scale 10 at the origin → cell, or -1, -1 for none
    [InlineData(-10f, 5f, 0, 0)]
    [InlineData(10f, -5f, 2, 1)]
    [InlineData(0f, -5f, 1, 1)]
    [InlineData(-5f, 5f, 0, 0)]      // half-way between columns 0 and 1: the even one
    [InlineData(5f, 5f, 2, 0)]       // half-way between columns 1 and 2: the even one
    [InlineData(-15f, 5f, 0, 0)]     // west edge, u = -0.5
    [InlineData(15f, 0f, 2, 0)]      // east edge, u = 2.5; v = 0.5
    [InlineData(25f, 5f, -1, -1)]    // u = 3.5 rounds to 4
    [InlineData(-15.1f, 5f, -1, -1)]
    [InlineData(0f, -10f, -1, -1)]   // v = 1.5 rounds to 2
    [InlineData(0f, 10.1f, -1, -1)]
    [InlineData(1e12f, 0f, -1, -1)]  // beyond any column number
    [InlineData(float.NaN, 0f, -1, -1)]
    public void A_world_point_maps_to_the_nearest_cell_with_ties_to_the_even_index(float px, float py, int x, int y)
    {
        using var scene = new GridScene(3, 2).Build();
        // The z of 123 has no part in the lookup.
        var cell = scene.Grid.CellForPostion(new Vector3(px, py, 123));
        if (x < 0) Assert.Null(cell);
        else Assert.Equal(new GridPosition(x, y), cell!.gridPosition);
    }

    /// <summary>
    /// With corners blocked, a diagonal needs both straight neighbours beside it to be passable. In
    /// the last case the walls to the south and west remove SE, SW and NW as well, though those
    /// cells are open.
    /// </summary>
    [Theory]
    // neighbours of (1, 1) on a 3 × 3 grid, in the order they are listed
    [InlineData("", false, "N E NE S SE W NW SW")]
    [InlineData("", true, "N E NE S SE W NW SW")]
    [InlineData("1,0", true, "E S SE W SW")]        // north wall: no cutting past it to NE or NW
    [InlineData("1,0", false, "E NE S SE W NW SW")]
    [InlineData("2,1", true, "N S W NW SW")]
    [InlineData("0,0", true, "N E NE S SE W SW")]   // a blocked diagonal cell alone
    [InlineData("1,2 0,1", true, "N E NE")]
    public void Neighbours_follow_the_corner_rule_in_ascending_direction_order(string walls, bool blockCorners, string expected)
    {
        using var scene = new GridScene(3, 3).Build(GridScene.Positions(walls), blockCorners);
        // The order is compared too, because a search that takes the first of several equally
        // cheap cells, as LinearScanSearch does, can return a different path when neighbours are
        // listed differently.
        Assert.Equal(expected, string.Join(" ", scene.Cell(1, 1).passableNeighborCells.Keys));
        foreach (var (direction, cell) in scene.Cell(1, 1).passableNeighborCells)
            Assert.Equal(new GridPosition(scene.Grid.NeighborX(new GridPosition(1, 1), direction),
                scene.Grid.NeighborY(new GridPosition(1, 1), direction)), cell.gridPosition);
    }

    [Theory]
    // a cell of the open 3 × 2 grid → its neighbours; nothing lies beyond the border
    [InlineData(0, 0, "E S SE")]
    [InlineData(1, 0, "E S SE W SW")]
    [InlineData(2, 0, "S W SW")]
    [InlineData(0, 1, "N E NE")]
    [InlineData(2, 1, "N NW W")]
    public void Border_cells_have_no_neighbours_beyond_the_border(int x, int y, string expected)
    {
        // The corner rule makes no difference on an open grid: a diagonal beside a missing
        // straight neighbour lies beyond the border itself.
        foreach (bool blockCorners in new[] { false, true })
        {
            using var scene = new GridScene(3, 2).Build(blockCorners: blockCorners);
            // Both sides are sorted by name, so here the listing order does not count.
            Assert.Equal(expected.Split(' ').Order(), scene.Cell(x, y).passableNeighborCells.Keys.Select(d => d.ToString()).Order());
        }
    }

    /// <summary>
    /// The entry is lot + 5 × type, so lot 2 with type 1 uses entry 7, which blocks (2, 1). A −1 in
    /// either place means no home, and the index alone cannot show that: lot −1 with type 1 would
    /// give 4, a valid entry.
    /// </summary>
    [Theory]
    // lot, home type → the home cell added to the always-blocked (5, 0), or none
    [InlineData(2, -1, "")]
    [InlineData(-1, 1, "")]
    [InlineData(2, 1, "2,1")]    // entry 7
    [InlineData(0, 0, "0,0")]
    [InlineData(4, 2, "4,2")]    // entry 14
    public void Rebuilding_with_a_home_adds_the_entry_of_lot_plus_five_times_type(int lot, int type, string home)
    {
        using var scene = new GridScene(6, 3);
        // Entry i blocks cell (i % 5, i / 5), so the entry that was used shows in the cell.
        scene.Grid.homeImpassableCoordinates = Enumerable.Range(0, 15)
            .Select(i => new HomeImpassableCoordinates([new GridPosition(i % 5, i / 5)]))
            .ToList();
        // Column 5 is out of reach of the entries, which fill columns 0 to 4, so this cell cannot
        // be mistaken for a home's.
        scene.Grid.impassableCoordinates = [new GridPosition(5, 0)];
        scene.Grid.ResetGrid(lot, type);

        var expected = GridScene.Positions(home).Append(new GridPosition(5, 0)).Select(p => p.ToString()).Order();
        Assert.Equal(expected, scene.Grid.impassableCells.Keys.Order());
    }

    [Fact]
    public void A_rebuild_replaces_every_cell_and_ignores_stray_and_repeated_positions()
    {
        using var scene = new GridScene(6, 3).Build(GridScene.Positions("1,1"));
        // The cells are copied into a list because the rebuild changes the dictionary they come
        // from.
        var before = scene.Grid.cells.Values.ToList();

        // The first three positions lie outside the 6 × 3 grid and (2, 2) comes twice, so one cell
        // is blocked and 17 stay passable, among them (1, 1), which was a wall before.
        scene.Build(GridScene.Positions("-1,0 6,0 0,3 2,2 2,2"));

        Assert.All(before, c => Assert.True(c.gameObject.IsDestroyed));
        Assert.Equal(18, scene.GridObject.children.Count);
        Assert.Equal(18, scene.Grid.cells.Count);
        Assert.Equal(["(2, 2)"], scene.Grid.impassableCells.Keys);
        Assert.Equal(17, scene.Grid.passableCells.Count);
        foreach (var (key, cell) in scene.Grid.cells)
        {
            Assert.Equal(cell.gridPosition.ToString(), key);
            Assert.Same(cell, scene.GridObject.Find($"cell{cell.gridPosition.x}-{cell.gridPosition.y}")!.GetComponent<GridRectCell>());
            // Two unequal answers mean that the cell is in exactly one of the two dictionaries.
            Assert.NotEqual(scene.Grid.passableCells.ContainsKey(key), scene.Grid.impassableCells.ContainsKey(key));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Impassable_cells_have_no_neighbours_and_no_passable_cell_lists_one(bool blockCorners)
    {
        var walls = GridScene.Positions("1,0 2,1 3,1 0,3 4,4 5,2 6,0 2,4 3,3");
        using var scene = new GridScene(8, 6).Build(walls, blockCorners);

        // The nine walls are distinct and inside the grid, so the counts have to match.
        Assert.Equal(walls.Count, scene.Grid.impassableCells.Count);
        Assert.All(scene.Grid.impassableCells.Values, c => Assert.Empty(c.passableNeighborCells));
        Assert.All(scene.Grid.passableCells.Values, c =>
            Assert.All(c.passableNeighborCells.Values, n => Assert.False(n.impassable)));
        // Makes sure the checks above had neighbours to look at: a cell away from walls and
        // border, such as (6, 4), keeps all eight under either corner rule.
        Assert.Contains(scene.Grid.passableCells.Values, c => c.passableNeighborCells.Count == 8);
    }

    [Fact]
    public void Lookups_by_grid_position_tell_passable_cells_from_impassable_ones_and_know_the_border()
    {
        using var scene = new GridScene(3, 2).Build(GridScene.Positions("1,0"));
        Assert.NotNull(scene.Grid.CellForGridPostion(1, 0));
        // The same blocked cell is found by the plain lookup and hidden by the passable one, so
        // null here does not mean that the position is off the grid.
        Assert.Null(scene.Grid.PassableCellForGridPostion(new GridPosition(1, 0)));
        Assert.Same(scene.Cell(2, 1), scene.Grid.PassableCellForGridPostion(2, 1));
        // One position beyond each of the four sides, both for negative numbers and for numbers
        // equal to the size.
        foreach (var outside in GridScene.Positions("-1,0 3,0 0,-1 0,2"))
        {
            Assert.Null(scene.Grid.CellForGridPostion(outside));
            Assert.Null(scene.Grid.PassableCellForGridPostion(outside));
        }
    }
}
