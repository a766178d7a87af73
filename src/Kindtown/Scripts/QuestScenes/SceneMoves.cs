using System.Numerics;
using Kindtown.Engine.Storage;

namespace Kindtown;

/// <summary>How the quest scenes place and move the figures of the map, and which lot's staging they use.</summary>
public static class SceneMoves
{
    /// <summary>
    /// Puts a figure on a spot (its depth, z, is its y as for every figure of the map) and makes it stand there: a
    /// leg of no length, which ends at once with the figure idle. A walk that was under way ends here: the
    /// waypoints still ahead of it are dropped, so the figure does not walk off again once it stands.
    /// </summary>
    public static void standAt(characterMoveAndAnimate walker, Vector3 spot)
    {
        walker.currentPath.Clear();
        walker.transform.position = new Vector3(spot.X, spot.Y, spot.Y);
        walker.newDestination(walker.transform.position, true);
    }

    /// <summary>Makes a figure stand where it is.</summary>
    public static void stand(characterMoveAndAnimate walker) => standAt(walker, walker.transform.position);

    /// <summary>Sends a figure walking in a straight line to a point, with its destination marker.</summary>
    public static void walkTo(characterMoveAndAnimate walker, Vector3 to)
    {
        walker.currentPath.Clear();
        walker.newDestination(to, true);
    }

    /// <summary>
    /// Sends a figure walking to a point along the map's paths, round the buildings, as a tap sends the avatar. Where
    /// the grid has no way there (a point off the grid or walled in), it walks straight, so a journey always moves.
    /// </summary>
    public static void walkAlongPaths(characterMoveAndAnimate walker, Vector3 to)
    {
        walker.newDestinationUsingPathfinding(to);
        bool started = walker.currentPath.Count > 0 || walker.target.X == to.X && walker.target.Y == to.Y;
        if (!started) walkTo(walker, to);
    }

    /// <summary>Whether a figure stands exactly on the end of its leg (the leg's last step lands on it exactly).</summary>
    public static bool arrived(characterMoveAndAnimate walker) =>
        walker.transform.position.X == walker.target.X && walker.transform.position.Y == walker.target.Y;

    /// <summary>Where a figure is going: the end of its walk, or where it stands.</summary>
    public static Vector3 destination(characterMoveAndAnimate walker) =>
        !walker.isMoving ? walker.transform.position : walker.currentPath.Count > 0 ? walker.finalTarget : walker.target;

    /// <summary>Hides the pins of the quest a scene plays while the scene has the map, and returns those it hid.</summary>
    public static List<Kindtown.Engine.GameObject> hidePins(quest? q)
    {
        var shown = q == null ? new List<Kindtown.Engine.GameObject>() : q.associatedPins.Where(p => p.activeSelf).ToList();
        foreach (var p in shown) p.SetActive(false);
        return shown;
    }

    /// <summary>Shows again the pins <see cref="hidePins"/> hid (the quest's completion may hide them for good after).</summary>
    public static void showPins(List<Kindtown.Engine.GameObject> pins)
    {
        foreach (var p in pins) if (!p.IsDestroyed) p.SetActive(true);
        pins.Clear();
    }

    /// <summary>
    /// The lot whose entry of a per-lot table a scene uses: the saved "homePosition", 0 when none is saved. A value
    /// the table has no entry for (-1 when no home stands, as after a broken home was cleared) is read as 0 too, so
    /// the scene plays on the first lot's spots rather than failing.
    /// </summary>
    public static int homeIndex(SavedState store, int entries)
    {
        int h = store.GetInt("homePosition", 0);
        return h >= 0 && h < entries ? h : 0;
    }
}
