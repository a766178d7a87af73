/*
 * Checks when a tap on a lot places or moves the home, and when it only sends the hero walking.
 * The tests start from a home on lot 2, either placed by taps or loaded from the store, then tap
 * other lots and compare the shown home, the saved keys and the blocked grid cells. A last test
 * starts from saved values that are out of range and expects a map without a home on which the
 * hero can still walk.
 */
using System.Numerics;
using Kindtown.Engine.Physics;

namespace Kindtown.Tests.Neighborhood;

/// <summary>The lots line the street the hero walks along: a tap on one places the home only while the
/// place-home banner shows.</summary>
public class HomePlacementTests
{
    /// <summary>
    /// Both routes must give the same state: type 1 on lot 2, placed by choosing the type and
    /// tapping the lot, or read from the store at start. The caller disposes the returned map.
    /// </summary>
    private static MapWorld HomeOnLot2(bool placedNow)
    {
        var map = new MapWorld(store: s =>
        {
            s.SetString("completedQuestIDArray", "001002");
            // Leaves the home keys unset, so the home can only come from the tap below.
            if (placedNow) return;
            s.SetInt("homeType", 1);
            s.SetInt("homePosition", 2);
        });
        if (placedNow)
        {
            map.Gc.homeTypeSelected(1);
            TapLot(map, 2);
        }
        return map;
    }

    /// <summary>Brings a lot into view and taps the middle of its hit area.</summary>
    private static void TapLot(MapWorld map, int lot)
    {
        var area = map.Gc.homeColliders[lot].GetComponent<BoxCollider2D>()!.WorldRect;
        var at = new Vector3(area.center, 0);
        // The tap lands through the camera's view, so the lot has to be on screen first.
        map.Gc.moveCamera(at);
        map.World.Step();
        map.Host.TapWorld(at);
        map.World.Step();
    }

    private static bool BannerShows(MapWorld map) => map.Gc.placeHomeButton!.gameObject.activeInHierarchy;

    /// <summary>
    /// The index is the lot number; -1 means that no lot shows its townhouse.
    /// </summary>
    private static int ShownHome(MapWorld map) => map.Gc.homes.FindIndex(h => h.activeSelf && h.Find("townhouse")!.activeSelf);

    private static bool Blocked(MapWorld map, Vector2 at) => GridRect.sharedGridRect!.CellForPostion(new Vector3(at, 0))!.impassable;

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(false, 4)]
    public void Once_the_home_stands_a_tap_on_another_lot_walks_the_hero_there_and_the_home_stays(bool placedNow, int tapped)
    {
        using var map = HomeOnLot2(placedNow);
        var layout = MapLayout.Load(MapLayout.DefaultPath);
        // The footprint of type 1 is relative to its lot, so it is shifted to lot 2 before its
        // middle is taken as the cell to test.
        var home = layout.homes[1].footprint.Offset(layout.lots[2].at);
        var homeCell = new Vector2((home.x0 + home.x1) / 2, (home.y0 + home.y1) / 2);
        Assert.Equal(2, ShownHome(map));
        Assert.False(BannerShows(map));
        Assert.True(Blocked(map, homeCell));

        TapLot(map, tapped);

        Assert.Equal(2, ShownHome(map));
        Assert.Single(map.Gc.homes, h => h.activeSelf);
        Assert.Equal(2, map.Store.GetInt("homePosition", -1));
        Assert.Equal(1, map.Store.GetInt("homeType", -1));
        Assert.True(Blocked(map, homeCell));
        Assert.False(Blocked(map, layout.lots[tapped].walkTo)); // no home went up on the tapped lot
        var walkTo = layout.lots[tapped].walkTo;
        // The destination is saved as soon as the lot is tapped, while the hero is still on the
        // way there.
        Assert.Equal((walkTo.X, walkTo.Y), (map.Store.GetFloat("avatarX", 0), map.Store.GetFloat("avatarY", 0)));
        Assert.True(map.Walker.isMoving);
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void Choosing_a_type_again_lights_the_lots_and_then_a_lot_tap_moves_the_home()
    {
        using var map = HomeOnLot2(placedNow: true);
        TapLot(map, 4); // not while the banner is hidden
        Assert.Equal(2, ShownHome(map));

        map.Gc.homeTypeSelected(1);
        Assert.True(BannerShows(map));
        TapLot(map, 4);

        Assert.Equal(4, ShownHome(map));
        // Moving must also switch off the old lot's home, or two would stand at once.
        Assert.False(map.Gc.homes[2].activeSelf);
        Assert.Equal(4, map.Store.GetInt("homePosition", -1));
        Assert.False(BannerShows(map));
        TapLot(map, 1); // and the banner is gone again
        Assert.Equal(4, ShownHome(map));
    }

    [Theory]
    [InlineData(1, 7)] // a lot the map does not have
    [InlineData(1, -3)]
    [InlineData(5, 2)] // a home type the game does not have
    [InlineData(-4, 2)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_saved_home_that_names_no_lot_or_type_of_this_map_starts_without_a_home_and_the_hero_can_walk(int type, int lot)
    {
        using var map = new MapWorld(store: s =>
        {
            s.SetInt("homeType", type);
            s.SetInt("homePosition", lot);
        });
        Assert.Empty(map.Errors);
        Assert.True(GridRect.sharedGridRect!.passableCells.Count > 0);
        Assert.All(map.Gc.homes, h => Assert.All(h.children, t => Assert.False(t.activeSelf)));
        Assert.False(map.Gc.homeLots!.activeSelf);
        // The fallback of 0 differs from the expected -1, so this passes only if -1 was really
        // written to both keys.
        Assert.Equal((-1, -1), (map.Store.GetInt("homeType", 0), map.Store.GetInt("homePosition", 0))); // repaired: no home

        map.Walker.newDestinationUsingPathfinding(new Vector3(300, -330, 0));
        Assert.True(map.Walker.isMoving);
        Assert.True(map.WalkToEnd());
    }
}
