/*
 * Checks that the YAML map layout is read into records, turned into blocked grid cells, and
 * refused with a useful error when something in it is wrong. Nearly all tests parse the one small
 * layout below, or a copy with one piece of text replaced, so a change to it shifts the expected
 * cells of several tests. The blocked cells are checked first for the fixed parts of the map, then
 * for homes placed on lots, and last in a grid scene built from the same layout.
 */
using System.Numerics;

namespace Kindtown.Tests.MapNavigation;

public class MapLayoutTests
{
    // An 8 × 4 grid of 50-unit cells; centres at x = -175 + 50 i, y = 75 - 50 j.
    private const string Small = """
        size: [400, 200]
        cell: 50
        ground:
          - { art: g/road.svg, at: [0, -50], size: [400, 40] }
          - { art: g/pond.svg, at: [100, 0] }
        buildings:
          - { id: shop, art: b/shop.svg, at: [-100, 25], footprint: [-125, 25, -75, 75], walkTo: [-100, 0], pin: [-100, 90] }
          - { id: cafe, art: b/cafe.svg, at: [105, -80], footprint: [100, -100, 110, -60], walkTo: [105, -40], pin: [105, -20] }
        lots:
          - { at: [-175, -75], art: l/lot.svg, plot: [-200, -100, -150, -50], walkTo: [-175, -25], neighbors: [shop] }
          - { at: [-125, -75], art: l/lot.svg, plot: [-150, -100, -100, -50], walkTo: [-125, -25], neighbors: [shop, cafe] }
          - { at: [-75, -75], art: l/lot.svg, plot: [-100, -100, -50, -50], walkTo: [-75, -25], neighbors: [] }
          - { at: [-25, -75], art: l/lot.svg, plot: [-50, -100, 0, -50], walkTo: [-25, -25], neighbors: [cafe] }
          - { at: [25, -75], art: l/lot.svg, plot: [0, -100, 50, -50], walkTo: [25, -25] }
        homes:
          - { id: small, art: h/small.svg, footprint: [-10, -10, 10, 10] }
          - { id: wide, art: h/wide.svg, footprint: [-60, -10, 60, 10] }
          - { id: tall, art: h/tall.svg, footprint: [-10, 0, 10, 60] }
        lotsHighlight: { art: l/highlight.svg, at: [-75, -75] }
        props:
          - { art: p/tree.svg, at: [175, -75], footprint: [150, -80, 200, -70] }
          - { art: p/lamp.svg, at: [0, 0] }
          - { art: p/far.svg, at: [550, 5], footprint: [500, 0, 600, 10] }
        """;

    /// <summary>
    /// Covers optional entries as well as plain values: the pond has no size, so its size is null,
    /// and the fifth lot has no neighbors key, which reads as an empty list and not as null.
    /// </summary>
    [Fact]
    public void The_layout_is_read_into_its_records()
    {
        var map = MapLayout.Parse(Small);
        // The grid size is derived and not written in the layout: 400 / 50 = 8 columns and 200 /
        // 50 = 4 rows.
        Assert.Equal(new GridPosition(8, 4), map.GridSize);
        Assert.Equal(50, map.cell);
        Assert.Equal([new Vector2(400, 40), null], map.ground.Select(g => g.size));
        Assert.Equal(new MapBuilding("shop", "b/shop.svg", new(-100, 25), new(-125, 25, -75, 75), new(-100, 0), new(-100, 90)), map.buildings[0]);
        Assert.Equal(["shop", "cafe"], map.lots[1].neighbors);
        Assert.Empty(map.lots[4].neighbors);
        Assert.Equal(new MapRect(-60, -10, 60, 10), map.homes[1].footprint);
        Assert.Equal(new MapLotsHighlight("l/highlight.svg", new(-75, -75)), map.lotsHighlight);
        Assert.Equal([true, false, true], map.props.Select(p => p.footprint.HasValue));
    }

    /// <summary>
    /// A cell counts as blocked by its centre alone, with edges included. The shop spans x -125 to
    /// -75 and y 25 to 75, which touches the centres of columns 1 and 2 in rows 0 and 1. The tree
    /// spans x 150 to 200 and y -80 to -70, which holds only the centre (175, -75), cell 7,3. The
    /// cafe spans x 100 to 110, between the centres 75 and 125, so it blocks nothing.
    /// </summary>
    [Fact]
    public void Cells_whose_centres_lie_inside_or_on_the_edge_of_a_building_or_prop_footprint_are_impassable()
    {
        // The shop's edges run through cell centres; the cafe's footprint lies between centres; one prop has no
        // footprint and another lies off the map.
        Assert.Equal(GridScene.Positions("1,0 2,0 1,1 2,1 7,3"), MapLayout.Parse(Small).ImpassableCoordinates());
    }

    [Fact]
    public void A_piece_of_ground_with_a_footprint_blocks_its_cells_and_ground_without_one_is_walked_on()
    {
        // Only the pond's line is changed, so the other blocked cells stay those of the unchanged
        // layout and the four new ones come from the footprint alone.
        var map = MapLayout.Parse(Small.Replace("- { art: g/pond.svg, at: [100, 0] }", "- { art: g/pond.svg, at: [100, 0], footprint: [75, -25, 125, 25] }"));
        Assert.Equal([null, new MapRect(75, -25, 125, 25)], map.ground.Select(g => g.footprint));
        // The pond's footprint runs through the centres of cells 5 and 6 of rows 1 and 2, added to the layout's own.
        Assert.Equal(GridScene.Positions("1,0 2,0 1,1 2,1 5,1 6,1 5,2 6,2 7,3"), map.ImpassableCoordinates());
    }

    /// <summary>
    /// Take lot 3 with the wide home: its `at` is (-25, -75), so x runs from -85 to 35 and covers
    /// the centres -75, -25 and 25, columns 2 to 4 of row 3. The same home on lot 0 would reach x =
    /// -235, and the part left of the grid is dropped. The tall home on lot 4 starts exactly on the
    /// centre y = -75 and ends at -15, so it takes rows 3 and 2.
    /// </summary>
    [Theory]
    // lot, home type → the cells under the home (footprints are relative to the lot's `at`, clipped to the grid)
    [InlineData(0, 0, "0,3")]
    [InlineData(0, 1, "0,3 1,3")]
    [InlineData(3, 1, "2,3 3,3 4,3")]
    [InlineData(4, 2, "4,2 4,3")]
    [InlineData(2, 0, "2,3")]
    public void A_home_blocks_the_cells_under_its_footprint_placed_at_the_lot(int lot, int type, string cells)
    {
        var map = MapLayout.Parse(Small);
        Assert.Equal(GridScene.Positions(cells), map.HomeImpassableCoordinates(lot, type).impassableCoordinates);
        // The full list runs through all five lots of one home type before the next type, so lot 3
        // with type 1 is entry 3 + 1 * 5 = 8.
        Assert.Equal(GridScene.Positions(cells), map.AllHomeImpassableCoordinates()[lot + type * 5].impassableCoordinates);
    }

    [Fact]
    public void A_grid_set_up_from_the_layout_lines_its_cells_up_with_the_map_and_blocks_the_same_cells()
    {
        var map = MapLayout.Parse(Small);
        using var scene = GridScene.For(map);
        Assert.Equal(MapLayout.HomeTypeCount * MapLayout.LotCount, scene.Grid.homeImpassableCoordinates.Count);
        // Puts home type 1 on lot 3, which adds three blocked cells to the five of the map itself.
        scene.Grid.ResetGrid(3, 1);

        // The keys of the blocked cells are coordinates as text, so both sides are compared as
        // sorted strings. The home must not overlap cells that the map already blocks, because the
        // joined list would then hold a coordinate twice while the keys hold it once.
        var blocked = map.ImpassableCoordinates().Concat(map.HomeImpassableCoordinates(3, 1).impassableCoordinates);
        Assert.Equal(blocked.Select(p => p.ToString()).Order(), scene.Grid.impassableCells.Keys.Order());
        foreach (var cell in scene.Grid.cells.Values)
        {
            // Checks both directions: a cell sits at the centre the layout computes, for example
            // (-175, 75) for cell 0,0, and looking up that point gives back the very same cell
            // object.
            var centre = map.CellCentre(cell.gridPosition);
            Assert.Equal(centre, new Vector2(cell.transform.position.X, cell.transform.position.Y));
            Assert.Same(cell, scene.Grid.CellForPostion(new Vector3(centre, 0)));
        }
    }

    /// <summary>
    /// Buildings and homes are named by index and id, lots, props and ground by index only. A width
    /// of 410 is refused because 410 / 50 = 8.2 is not a whole number of cells. The row with an
    /// empty item leaves the item unchecked, since every string starts with the empty one.
    /// </summary>
    [Theory]
    // a change to the small layout → the item the error names, and words of the problem
    [InlineData("  - { at: [25, -75], art: l/lot.svg, plot: [0, -100, 50, -50], walkTo: [25, -25] }\n", "", "top level", "5 building lots, found 4")]
    [InlineData("  - { id: tall, art: h/tall.svg, footprint: [-10, 0, 10, 60] }\n", "", "top level", "3 home types, found 2")]
    [InlineData("footprint: [-125, 25, -75, 75]", "footprint: [-75, 25, -125, 75]", "buildings[0] 'shop'", "'footprint' [-75, 25, -125, 75] should have x0 < x1")]
    [InlineData("plot: [-150, -100, -100, -50]", "plot: [-150, -50, -100, -50]", "lots[1]", "'plot'")]
    [InlineData("footprint: [-10, 0, 10, 60]", "footprint: [-10, 60, 10, 0]", "homes[2] 'tall'", "'footprint'")]
    [InlineData("footprint: [150, -80, 200, -70]", "footprint: [200, -80, 150, -70]", "props[0]", "'footprint'")]
    [InlineData("{ art: g/pond.svg, at: [100, 0] }", "{ art: g/pond.svg, at: [100, 0], footprint: [125, 25, 75, -25] }", "ground[1]", "'footprint'")]
    [InlineData("neighbors: [cafe]", "neighbors: [cafe, bakery]", "lots[3]", "'bakery'")]
    [InlineData("walkTo: [105, -40], ", "", "buildings[1] 'cafe'", "'walkTo' is missing")]
    [InlineData("id: cafe", "id: shop", "buildings[1] 'shop'", "used twice")]
    [InlineData("size: [400, 200]", "size: [410, 200]", "top level", "whole number of cells")]
    [InlineData("cell: 50", "cell: 0", "top level", "'cell'")]
    [InlineData("at: [0, 0]", "at: [zero, 0]", "props[1]", "'at' should be a number, not 'zero'")]
    [InlineData("footprint: [-60, -10, 60, 10]", "footprint: [-60, -10, 60]", "homes[1] 'wide'", "a list of 4 numbers")]
    [InlineData("lotsHighlight: { art: l/highlight.svg, at: [-75, -75] }", "", "top level", "'lotsHighlight' is missing")]
    [InlineData("cell: 50", "cell: [50", "", "is not valid YAML")]
    [InlineData("ground:", "ground: [", "line", "is not valid YAML")]
    public void A_broken_layout_is_refused_naming_the_file_and_the_item(string find, string replace, string item, string problem)
    {
        // Guards the test data: if the text to replace were no longer in the layout, Replace would
        // change nothing and the valid layout would be parsed without an error.
        Assert.Contains(find, Small);
        var e = Assert.Throws<ContentFileException>(() => MapLayout.Parse(Small.Replace(find, replace), "content/map.yaml"));
        Assert.Equal("content/map.yaml", e.File);
        Assert.StartsWith(item, e.Item);
        Assert.Contains(problem, e.Problem);
        // The message has to open with the file and then the item, so that the text alone leads to
        // the broken entry.
        Assert.StartsWith($"content/map.yaml: {item}", e.Message);
    }
}
