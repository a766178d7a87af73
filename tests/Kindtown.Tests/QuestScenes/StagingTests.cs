/*
 * Compares the positions stored in the quest scenes with the town's grid, its path finding and the
 * camera's bounds, without playing a scene. The first test asks whether spots, straight walks and
 * journeys are possible on the map, for each pair of lot and home type. The second works out the
 * rectangle each shot would show and holds speakers and exits against it. Both collect faults in a
 * list and assert at the end, so one run names all the bad spots. The last test compares the built
 * figures and pins with the game's content.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Physics;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>
/// The staging of every quest scene against the real map, for a home of every type on every lot (the per-lot tables
/// are where faults hide): every spot stands on ground a figure can walk on, every straight walk crosses nothing,
/// every journey has a way, the shot shows everyone who talks with room for a bubble over their heads, and whoever
/// walks off (or comes in) does so beyond the edge of the shot.
/// </summary>
public class StagingTests
{
    /// <summary>
    /// Pairs each lot with each home type, because the home standing on a lot may change which
    /// cells are blocked.
    /// </summary>
    public static TheoryData<int, int> LotsAndHomes()
    {
        var data = new TheoryData<int, int>();
        for (int lot = 0; lot < MapLayout.LotCount; lot++)
            for (int type = 0; type < MapLayout.HomeTypeCount; type++) data.Add(lot, type);
        return data;
    }

    /// <summary>
    /// A point off the grid has no cell; null does not match the pattern, so it counts as blocked.
    /// </summary>
    private static bool Walkable(Vector3 p) => GridRect.sharedGridRect!.CellForPostion(p) is { impassable: false };

    /// <summary>Points every 10 units along a straight walk, ends included.</summary>
    private static IEnumerable<Vector3> Along(Vector3 a, Vector3 b)
    {
        // The division is cut to a whole number, so points lie 10 units apart or somewhat more: a
        // walk of 95 gives n = 9 and ten points about 10.6 apart. Under 20 units just the two ends
        // are tested. The minimum of 1 avoids dividing by zero when both ends are the same.
        int n = Math.Max(1, (int)(Vector2.Distance(SceneTown.Xy(a), SceneTown.Xy(b)) / 10));
        for (int i = 0; i <= n; i++) yield return Vector3.Lerp(a, b, i / (float)n);
    }

    /// <summary>The world rectangle the camera shows at a shot (as the camera would stand there, inside the bounds).</summary>
    private static Rect View(gameController gc, Vector3 shot, float size)
    {
        // The size is limited to the zoom range first, since the bounds on the next line depend on
        // it. This needs zoomCameraSizes to run from smallest to largest; Clamp throws if the
        // first exceeds the last.
        size = Math.Clamp(size, gc.zoomCameraSizes[0], gc.zoomCameraSizes[^1]);
        var at = gc.cameraPositionInBounds(shot, gc.calcCameraBoundsForSize(size));
        // The size is half the height of the view, and the shot is judged at 16:9: a size of 450
        // shows 1600 by 900 units.
        float halfW = size * 16 / 9f;
        return new Rect(at.X - halfW, at.Y - size, 2 * halfW, 2 * size);
    }

    // the tallest figure's head above its feet (Mrs. Mac, with her hair up), and a bubble with its tail
    private static readonly float Head = 135, Bubble = 190;

    /// <summary>A speaker stands in the shot with room above their head for a bubble and its tail.</summary>
    private static void Framed(Rect view, Vector3 p, string who, List<string> faults)
    {
        // The position is at the feet and world Y grows upward. A speaker needs 40 units to each
        // side, 10 below, and 135 + 190 = 325 above: with feet at Y 100, the top of the view must
        // lie beyond 425.
        if (!(p.X > view.x + 40 && p.X < view.xMax - 40 && p.Y > view.y + 10 && p.Y + Head + Bubble < view.yMax))
            faults.Add($"{who} at {SceneTown.Xy(p)} is not framed with room for a bubble in the view {view}");
    }

    /// <summary>
    /// The figure must be clear of the view on at least one axis. Below the view, the feet have to
    /// be a whole figure's height down: with the bottom edge at 0, feet at -100 would still show a
    /// head reaching 35, so -135 or lower is needed. Sideways 40 units are asked for, and 10 above
    /// the top.
    /// </summary>
    private static void Outside(Rect view, Vector3 p, string who, List<string> faults)
    {
        if (p.X > view.x - 40 && p.X < view.xMax + 40 && p.Y > view.y - Head && p.Y < view.yMax + 10)
            faults.Add($"{who} at {SceneTown.Xy(p)} is in the view {view}: the child would see them vanish or pop up");
    }

    [Theory]
    [MemberData(nameof(LotsAndHomes))]
    public void Every_spot_of_every_scene_stands_on_open_ground_and_every_walk_has_its_way(int lot, int type)
    {
        using var t = new Town(SceneTown.AtLevel(2, lot, type));
        var gc = t.Gc;
        var faults = new List<string>();
        void On(Vector3 p, string what) { if (!Walkable(p)) faults.Add($"{what} at {SceneTown.Xy(p)} is on a blocked cell"); }
        // Stops at the first blocked point, so one obstacle gives one fault instead of a line for
        // each sample.
        void Straight(Vector3 a, Vector3 b, string what)
        {
            foreach (var p in Along(a, b))
                if (!Walkable(p)) { faults.Add($"{what} crosses a blocked cell at {SceneTown.Xy(p)}"); return; }
        }
        // For figures that find their way around obstacles: it asks for a path between the two
        // cells, not for a free straight line. An end off the grid is reported as having no way.
        void Way(Vector3 a, Vector3 b, string what)
        {
            var from = GridRect.sharedGridRect!.CellForPostion(a);
            var to = GridRect.sharedGridRect.CellForPostion(b);
            if (from == null || to == null || Pathfinding.sharedPathfinding!.FindPath(from, to) == null) faults.Add($"{what} has no way on the map");
        }

        var food = t.Component<deliverFoodAnimation>(DeliverFoodScene.Name);
        On(food.avatarPositions[lot], "deliverFood's hero");
        On(food.mrsMacPositions[lot], "deliverFood's Mrs. Mac");

        var kind = t.Component<kindAtmosphereAnimation>(KindAtmosphereScene.Name);
        On(kind.avatarPosition, "kindAtmosphere's hero");
        On(kind.brayGirlPosition, "kindAtmosphere's Bea");
        // The walk includes both of its ends, so Grumble's two spots need no separate check.
        Straight(kind.villainStartPosition, kind.villainEndPosition, "kindAtmosphere's Grumble walking off");

        var help = t.Component<helpStudentAnimation>(HelpStudentScene.Name);
        On(help.macBoyPosition, "helpStudent's Max");
        Straight(help.villainStartPosition, help.villainEndPosition, "helpStudent's Grumble running off");
        Straight(help.avatarStartPosition, help.avatarEndPosition, "helpStudent's hero coming");

        var final = t.Component<finalAnimation>(FinalScene.Name);
        On(final.avatarPosition, "final's hero");
        On(final.macBoyPosition, "final's Max");
        On(final.brayGirlPosition, "final's Bea");
        Straight(final.villainStartPosition, final.villainEndPosition, "final's Grumble walking in");

        // These two scenes keep their places as marks in the map, indexed by lot; safetyOutside's
        // hero has a single end mark shared by all lots.
        var matt = t.Component<mattNeedsHelpAnimation>(MattNeedsHelpScene.Name);
        Way(matt.avatarStartPos[lot].position, matt.avatarEndPos[lot].position, $"mattNeedsHelp's hero from lot {lot}");
        Way(matt.buddyStartPos[lot].position, matt.buddyEndPos[lot].position, $"mattNeedsHelp's Matt from lot {lot}");
        var safe = t.Component<safetyOutsideAnimation>(SafetyOutsideScene.Name);
        Way(safe.avatarStartPos[lot].position, safe.avatarEndPos!.position, $"safetyOutside's hero from lot {lot}");
        Way(safe.buddyStartPos[lot].position, safe.buddyEndPos[lot].position, $"safetyOutside's Jo from lot {lot}");
        // Way looks for a path between cells; this adds that each mark itself stands on an open
        // cell, and names a bad one by its path.
        foreach (var m in new[] { matt.avatarStartPos[lot], matt.avatarEndPos[lot], matt.buddyStartPos[lot], matt.buddyEndPos[lot],
                     safe.avatarStartPos[lot], safe.avatarEndPos, safe.buddyStartPos[lot], safe.buddyEndPos[lot] })
            On(m.position, m.path);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_shot_frames_its_speakers_and_whoever_comes_or_goes_does_it_beyond_the_edge(int lot)
    {
        using var t = new Town(SceneTown.AtLevel(2, lot));
        var gc = t.Gc;
        var faults = new List<string>();

        var food = t.Component<deliverFoodAnimation>(DeliverFoodScene.Name);
        // The variable view is used again for each scene, so the checks of a scene must follow its
        // own call of View.
        var view = View(gc, food.cameraPositions[lot], food.cameraSize);
        Framed(view, food.avatarPositions[lot], $"deliverFood's hero for lot {lot}", faults);
        Framed(view, food.mrsMacPositions[lot], $"deliverFood's Mrs. Mac for lot {lot}", faults);
        // a home next door to Mrs. Mac is in the shot too: where the dinner came from
        var home = t.W.Find($"lots/home{lot}").position;
        // Next door means less than 800 units away horizontally. The point tested is 80 above the
        // home's position, so that the building is seen and not merely its foot.
        if (Math.Abs(home.X - food.mrsMacPositions[lot].X) < 800 && !view.Contains(new Vector2(home.X, home.Y + 80)))
            faults.Add($"the home on lot {lot}, next door to Mrs. Mac, is not in deliverFood's shot {view}");

        var kind = t.Component<kindAtmosphereAnimation>(KindAtmosphereScene.Name);
        view = View(gc, kind.cameraPosition, kind.cameraSize);
        foreach (var (p, who) in new[] { (kind.avatarPosition, "hero"), (kind.brayGirlPosition, "Bea"), (kind.villainStartPosition, "Grumble") })
            Framed(view, p, "kindAtmosphere's " + who, faults);
        // Grumble starts among the speakers and is hidden at the end of his walk, so his start
        // must be framed and his end out of sight.
        Outside(view, kind.villainEndPosition, "kindAtmosphere's Grumble when he is hidden", faults);

        var help = t.Component<helpStudentAnimation>(HelpStudentScene.Name);
        view = View(gc, help.cameraPosition, help.cameraSize);
        foreach (var (p, who) in new[] { (help.avatarEndPosition, "hero"), (help.macBoyPosition, "Max"), (help.villainStartPosition, "Grumble") })
            Framed(view, p, "helpStudent's " + who, faults);
        Outside(view, help.villainEndPosition, "helpStudent's Grumble when he is hidden", faults);
        // The hero takes the opposite course to Grumble here: he appears beyond the edge and talks
        // at the end of his walk.
        Outside(view, help.avatarStartPosition, "helpStudent's hero where it shows up", faults);

        var final = t.Component<finalAnimation>(FinalScene.Name);
        view = View(gc, final.cameraPosition, final.cameraSize);
        // In this scene Grumble walks in, so it is his end position that needs room for a bubble
        // and his start that must be out of sight.
        foreach (var (p, who) in new[] { (final.avatarPosition, "hero"), (final.macBoyPosition, "Max"), (final.brayGirlPosition, "Bea"), (final.villainEndPosition, "Grumble") })
            Framed(view, p, "final's " + who, faults);
        Outside(view, final.villainStartPosition, "final's Grumble where he shows up", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_standing_people_are_built_as_figures_and_every_pin_over_one_floats_over_its_head()
    {
        using var t = new Town(SceneTown.AtLevel(4));
        var content = GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder);
        // Without people in the content the loop below would check nothing and still pass.
        Assert.NotEmpty(content.Neighborhood.People);
        foreach (var person in content.Neighborhood.People)
        {
            var go = t.W.Find("people/" + person.Figure);
            Assert.NotNull(go.GetComponentInChildren<characterMoveAndAnimate>());
            Assert.Equal(person.At, SceneTown.Xy(go.position));
            // A figure's Z equals its Y, so whoever moves a person in the content must see both
            // change together.
            Assert.Equal(person.At.Y, go.position.Z);
        }
        // Quests without a pin give null here and drop out, as do pins placed on something other
        // than a figure.
        foreach (var q in content.Quests.Quests.Where(q => q.Pin?.Where == PinPlace.Kind.Figure))
        {
            var pin = t.W.Find("pins/pin-" + q.Id);
            var person = t.W.Find("people/" + q.Pin!.Name);
            Assert.Equal(person.position.X, pin.position.X);
            // The pin shares the figure's X and floats 120 to 200 units above its feet.
            Assert.InRange(pin.position.Y - person.position.Y, 120, 200);
        }
    }
}
