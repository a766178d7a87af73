/*
 * Checks that tapping the pin of the hero choice ends a walk early, leaving the avatar at its
 * destination, and leaves a standing avatar where it is. The one test runs both cases through the
 * same pin tap, then waits a second to see that the avatar stays put and idle.
 */
using System.Numerics;

namespace Kindtown.Tests.Neighborhood;

public class AvatarPopTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_the_hero_choice_pops_the_avatar_to_the_end_of_its_walk_and_it_stays_there(bool walking)
    {
        using var map = new MapWorld();
        var lookPin = map.Gc.pins.Select(p => p.Find("pin")!)
            .First(p => p.activeInHierarchy && p.GetComponent<pin>()!.associatedQuest!.associatedDialog == map.Gc.selectGenderDialog);
        var tap = new Vector3(300, 650, 0); // round the community centre: several turns still ahead when the pop comes
        if (walking)
        {
            map.Gc.moveCamera(new Vector3(150, 350, 0));
            map.Host.TapWorld(tap);
            map.World.Step(5);
            // Guards the setup: with few waypoints left, the walk could finish by itself and the
            // pop would go untested.
            Assert.True(map.Walker.currentPath.Count >= 3);
        }
        var before = map.Avatar.position;

        map.Gc.moveCamera(lookPin.position); // the player scrolls over to the pin and taps it
        map.Host.TapWorld(new Vector3(lookPin.GetComponent<Engine.Physics.BoxCollider2D>()!.WorldRect.center, 0));

        Assert.True(map.Gc.selectGenderDialog!.activeSelf);
        // The avatar's z equals its y, so a tap at (300, 650, 0) must end at (300, 650, 650).
        var end = walking ? new Vector3(tap.X, tap.Y, tap.Y) : before;
        Assert.Equal(MapWorld.Xy(end), MapWorld.Xy(map.Walker.destinationIndicator!.position));
        map.World.Advance(1);
        Assert.False(map.Walker.isMoving);
        Assert.Equal(end, map.Avatar.position);
        Assert.Equal("idle", map.Walker.animator!.currentState);
    }
}
