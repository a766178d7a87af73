/*
 * Loads the map from its default path and checks it as data: the places people walk to must be
 * reachable, and every home must cover cells inside the grid. The first test resets one grid for
 * each combination of home and lot and searches from the point (0, 0) to each target. The second
 * goes through the precomputed home entries and depends on their order, home type first and lot
 * within it.
 */
using System.Numerics;

namespace Kindtown.Tests.MapNavigation;

/// <summary>The map the game ships: the walkable grid derived from it has to lead everywhere.</summary>
public class RealMapTests
{
    [Fact]
    public void From_the_town_square_every_door_and_lot_can_be_reached_with_no_home_and_with_every_home_on_every_lot()
    {
        var file = MapLayout.DefaultPath;
        var map = MapLayout.Load(file);
        // Corner blocking only takes steps away, so what is reachable with it is reachable without it too.
        using var scene = GridScene.For(map, blockCorners: true);

        // Targets are the walkTo points, not the buildings or lots themselves, whose own cells may
        // be blocked.
        var targets = map.buildings.Select(b => (name: $"building '{b.id}'", point: b.walkTo))
            .Concat(map.lots.Select((l, i) => (name: $"lot {i}", point: l.walkTo)))
            .ToList();
        // The pair (-1, -1) stands for a town without a home; the loops add each home type on each
        // lot.
        var homes = new List<(int lot, int type)> { (-1, -1) };
        for (int type = 0; type < MapLayout.HomeTypeCount; type++)
            for (int lot = 0; lot < MapLayout.LotCount; lot++)
                homes.Add((lot, type));

        // Problems are collected instead of asserted one at a time, so a single run lists
        // everything wrong with the map.
        var failures = new List<string>();
        foreach (var (lot, type) in homes)
        {
            // The blocked cells depend on the home, so the grid is reset before any cell is looked
            // up or searched from.
            scene.Grid.ResetGrid(lot, type);
            string with = lot < 0 ? "no home" : $"home '{map.homes[type].id}' on lot {lot}";
            var square = scene.Grid.CellForPostion(Vector3.Zero);
            // With no walkable start every search would fail for the same reason, so this case is
            // reported once and its targets are skipped.
            if (square == null || square.impassable) { failures.Add($"{with}: the cell at (0, 0) is not walkable"); continue; }
            foreach (var (name, point) in targets)
            {
                var cell = scene.Grid.CellForPostion(new Vector3(point, 0));
                if (cell == null || cell.impassable)
                    failures.Add($"{with}: the walkTo of {name} at {point} lies on {(cell == null ? "no cell" : "a blocked cell " + cell.gridPosition)}");
                else if (scene.Search.FindPath(square, cell) == null)
                    failures.Add($"{with}: no way from (0, 0) to the walkTo of {name} at {point}");
            }
        }
        Assert.True(failures.Count == 0, $"{file}:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void Every_home_on_every_lot_covers_cells_of_the_grid()
    {
        var file = MapLayout.DefaultPath;
        var map = MapLayout.Load(file);
        var size = map.GridSize;
        var entries = map.AllHomeImpassableCoordinates();

        Assert.Equal(MapLayout.HomeTypeCount * MapLayout.LotCount, entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            // Turns the index back into type and lot: with five lots, entry 7 is type 7 / 5 = 1 on
            // lot 7 % 5 = 2.
            string which = $"home '{map.homes[i / MapLayout.LotCount].id}' on lot {i % MapLayout.LotCount}";
            Assert.False(entries[i].impassableCoordinates.Count == 0, $"{which} blocks no cell");
            Assert.All(entries[i].impassableCoordinates, p =>
                Assert.True(p.x >= 0 && p.y >= 0 && p.x < size.x && p.y < size.y, $"{which} blocks {p}, outside the grid"));
        }
    }
}
