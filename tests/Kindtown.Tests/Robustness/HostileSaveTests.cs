/*
 * Plants damaged values in a saved game, starts the game on it, plays a little, and checks both
 * the play and what the store holds afterwards. The widest test crosses Keys with the value lists
 * in Cases, plants one value through Write, and lets Insane judge the same key once the avatar has
 * walked. Narrower tests cover the repair of the wall and garden, the home, and activities listed
 * twice, and the last one blocks saving itself. Damage goes in through the callback given to the
 * world or town, or straight into a bare store, because the repair is expected to have run before
 * play is judged.
 */
using System.Globalization;
using System.Numerics;
using Kindtown.Engine.Storage;

namespace Kindtown.Tests.Robustness;

/// <summary>
/// Every key of the saved game set to each hostile value of its type (not a number, infinities, huge, negative,
/// empty, the wrong length, letters in digit strings): the map must start with no error, the avatar must walk on a
/// tap, the quest book must open, and the store must hold sane values afterwards.
/// </summary>
public class HostileSaveTests
{
    /// <summary>
    /// The tags are constants so that they can serve as switch patterns, and chars so that they can
    /// travel as theory data. Ids, Digits and Text share the default arm in both Cases and Write,
    /// so the difference between those three only informs the reader of the table.
    /// </summary>
    private const char Int = 'i', Float = 'f', Ids = 'd', Digits = 'g', Text = 's';

    /// <summary>The keys a game writes, with their type: integers, floats, id strings, digit strings and texts.</summary>
    private static readonly (string key, char type)[] Keys =
    [
        ("gameSaved", Int), ("currentLevel", Int), ("completedQuestIDArray", Ids), ("completedPinQuestIDArray", Ids),
        ("avatarMale", Int), ("avatarX", Float), ("avatarY", Float), ("avatarZ", Float),
        ("emblemEnabled", Int), ("beltEnabled", Int), ("bootEnabled", Int), ("glovesEnabled", Int), ("bandanaEnabled", Int),
        ("maskEnabled", Int), ("capeEnabled", Int), ("homeType", Int), ("homePosition", Int), ("familyArray", Digits),
        ("availableIrlIDArray", Ids), ("completedIrlIDArray", Ids), ("irlRewardLevel", Int), ("showGrafftit", Int),
        ("showMural", Int), ("muralIndex", Int), ("gardenDisplay", Int), ("gardenSelections", Digits), ("gardenStage", Int),
        ("nextScene", Text), ("minigamePinQuestID", Text), ("completePinQuestID", Text), ("skipIntro", Int),
        ("volume", Float), ("backgroundVolume", Float), ("zoomSpeed", Float), ("mapScrollSpeed", Float),
        ("reverseMouseWheel", Int), ("pretestAnswers", Digits), ("gameId", Text), ("readToMe", Int),
        ("posttestSent", Int), ("celebrationSeen", Int),
    ];

    /// <summary>
    /// Each entry must parse as an int, or Write would throw before the game starts. The 10 is a
    /// mild error: it lies past the limits for home type (2), lot (4) and garden stage (3). The
    /// home scenes below use this list too.
    /// </summary>
    private static readonly string[] IntValues = ["-2147483648", "-7", "0", "10", "2147483647"];
    /// <summary>
    /// 3.0E+38 is still below the largest float, so it passes a finite check and is caught only by
    /// a range check; NaN is the reverse, as it slips through plain comparisons.
    /// </summary>
    private static readonly string[] FloatValues = ["NaN", "Infinity", "-Infinity", "3.0E+38", "-0.5", "1.0E+9"];
    /// <summary>
    /// "001001101101" is well formed but holds 001 and 101 twice each, which tests for duplicates
    /// and not for shape. "long" is a marker that Write swaps for a very long text, which keeps the
    /// case name short.
    /// </summary>
    private static readonly string[] StringValues = ["", "0", "00a", "zz9", "1a2b3c", "001001101101", "long"];

    public static TheoryData<string, char, string> Cases()
    {
        var data = new TheoryData<string, char, string>();
        // A key gets one case per value of its type: 5 for an integer, 6 for a float, 7 for a text
        // of whatever tag.
        foreach (var (key, type) in Keys)
            foreach (var v in type switch { Int => IntValues, Float => FloatValues, _ => StringValues })
                data.Add(key, type, v);
        return data;
    }

    private static void Write(SavedState store, string key, char type, string value)
    {
        switch (type)
        {
            case Int: store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
            case Float: store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
            // The marker becomes 2000 times five characters, 10000 in all. That is not a multiple
            // of 3, so as a list of ids it has the wrong length as well as letters.
            default: store.SetString(key, value == "long" ? string.Concat(Enumerable.Repeat("0019x", 2000)) : value); break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_saved_value_starts_to_a_playable_map_and_is_repaired(string key, char type, string value)
    {
        using var data = new Neighborhood.DataFolder();
        // Declared after the folder, the world is disposed before it, so the folder outlives the
        // game that uses it.
        using var w = new GameWorld(firstScene: SceneHandOver.Neighborhood, dataFolder: data.Path, beforeStart: h =>
        {
            // a game at level 1 with a home, a family, activities and the pre-test answered, then the hostile value
            var s = h.Engine.Store;
            s.SetInt("gameSaved", 1);
            s.SetString("completedQuestIDArray", "001002003");
            s.SetInt("homeType", 1);
            s.SetInt("homePosition", 2);
            s.SetString("familyArray", "013");
            s.SetString("availableIrlIDArray", "101102");
            s.SetString("pretestAnswers", "013223");
            // The hostile value goes in last so that it replaces the good one when the key is also
            // set above, as with "familyArray".
            Write(s, key, type, value);
        });
        w.Step(3);
        var gc = gameController.sharedController!;
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));

        // a welcome that opens (a game not yet marked as saved) is read to its end as a child would
        if (gc.generalDialog!.activeSelf) gc.dismissDialog(gc.generalDialog);
        // a level repaired to the end of the game shows its celebration, put away with its tick
        if (gc.celebrationDialog!.activeSelf) w.Host.Click("Canvas/celebration/panel/confirm");
        // No dialog may be left open here, as the steps that follow tap the map itself.
        Assert.Null(DialogShell.Topmost(w.Engine));

        var from = gc.avatar!.position;
        // This has to come before the walking check: NaN differs from itself, so a NaN position
        // would count as having moved.
        Assert.True(float.IsFinite(from.X) && float.IsFinite(from.Y), $"the avatar stands at {from}");
        var to = from + new Vector3(0, -100, 0);
        w.Host.TapWorld(to);
        w.Step(10);
        Assert.True(gc.avatar.position != from, "the avatar walks");
        w.Host.Click("Canvas/questBookButton");
        Assert.True(gc.questDialog!.activeSelf, "the quest book opens");
        // The whole log is searched a second time to catch errors from the walk and the quest
        // book, which the check after the start could not see.
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));

        var store = w.Engine.Store;
        var problem = Insane(store, key);
        Assert.True(problem == null, $"{key} = {value}: {problem}");
    }

    /// <summary>What is not sane about a key's stored value, or null.</summary>
    private static string? Insane(SavedState store, string key)
    {
        // Ids are three characters long, so a list without repeats has as many distinct ids as a
        // third of its length. "001001101101" gives 12 / 3 = 4 against 2 distinct ids and fails.
        static bool IdString(string s) => s.Length % 3 == 0 && SavedLists.DecodeIds(s).Distinct().Count() == s.Length / 3;
        // The key is read as all three types up front, and the matching arm below uses the one
        // that fits. The defaults matter when a key is absent: a missing "currentLevel" reads as 0
        // and is reported, while a missing "avatarX" reads as -1 and passes.
        float f = store.GetFloat(key, -1);
        int i = store.GetInt(key, 0);
        string s = store.GetString(key, "");
        // Each guard covers all the names in its arm. A value in range fails its guard and falls
        // to the last arm, which gives null, and so does a key without an arm, such as
        // "showMural": for those keys the test judges the play alone. NaN is named in the volume
        // and speed arms because a comparison such as f > 1 is false for it.
        return key switch
        {
            "avatarX" or "avatarY" or "avatarZ" when !float.IsFinite(f) || Math.Abs(f) > 2000 => $"{f} is off the map",
            "currentLevel" when i is < 1 or > SaveRepair.LastLevel => $"level {i}",
            "homeType" when i is < -1 or > 2 => $"home type {i}",
            "homePosition" when i is < -1 or > 4 => $"lot {i}",
            "completedQuestIDArray" or "completedPinQuestIDArray" or "availableIrlIDArray" or "completedIrlIDArray" when !IdString(s) => $"'{Cut(s)}' is not a list of ids, each once",
            "familyArray" when s.Any(c => !char.IsAsciiDigit(c)) => $"'{Cut(s)}' has letters",
            "gardenSelections" when s != "" && (s.Length != 3 || s.Any(c => c < '0' || c >= '0' + Vegetables)) => $"'{Cut(s)}' is not three vegetables",
            "gardenDisplay" when i == 1 && store.GetString("gardenSelections", "") == "" => "a garden shown with no vegetables",
            "pretestAnswers" when s != "" && (s.Length != 6 || s.Any(c => c is < '0' or > '3')) => $"'{Cut(s)}' is not six answers",
            "volume" or "backgroundVolume" when float.IsNaN(f) || f > 1 => $"volume {f}",
            "zoomSpeed" when float.IsNaN(f) || f > SettingsPanel.ZoomSpeedMax => $"zoom speed {f}",
            "mapScrollSpeed" when float.IsNaN(f) || f > SettingsPanel.ScrollSpeedMax => $"scroll speed {f}",
            "irlRewardLevel" when i is < -1 or > 2 => $"reward {i}",
            "gardenStage" when i is < -1 or > 3 => $"garden stage {i}",
            "muralIndex" when i < 0 || i >= Murals => $"mural {i} of {Murals}",
            "minigamePinQuestID" or "completePinQuestID" when s != "" => $"'{Cut(s)}' was left behind by a mini-game and never cleared",
            "readToMe" when i is not (0 or 1) => $"read to me {i}",
            "posttestSent" when i is not (0 or 1) => $"post-test mark {i}",
            "celebrationSeen" when i is not (0 or 1) => $"celebration mark {i}",
            _ => null,
        };
    }

    /// <summary>
    /// Keeps a failure message readable when the value is the 10000 character one.
    /// </summary>
    private static string Cut(string s) => s.Length > 30 ? s[..30] + "…" : s;

    private static GameContent Content => GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder);
    /// <summary>
    /// The limits come from the game's own content, so the checks follow the lists when a mural or
    /// vegetable is added. The rows of the wall and garden test hold fixed numbers and may then
    /// need a change.
    /// </summary>
    private static int Murals => MapChanges.MuralPage(Content)!.Murals.Count;
    private static int Vegetables => MapChanges.VegetablePage(Content)!.Vegetables.Count;

    // The wall and the garden as saved, and as put back: a mural on the list, a stage of the garden, three vegetables of
    // the list or none, and a garden shown only with its vegetables. Values in range stay exactly as they are.
    [Theory]
    [InlineData(7, "270", 1, 3, 0, "270", 1, 3)]        // a mural past the list
    [InlineData(-3, "", 0, -1, 0, "", 0, -1)]
    [InlineData(3, "270", 1, 7, 3, "270", 1, 3)]        // a garden stage of 7
    [InlineData(1, "270", 1, -9, 1, "270", 1, -1)]
    [InlineData(0, "2a0", 1, 2, 0, "", 0, 2)]           // letters: no vegetables, so no garden shown
    [InlineData(0, "27", 1, 2, 0, "", 0, 2)]
    [InlineData(0, "2709", 1, 2, 0, "", 0, 2)]
    [InlineData(0, "289", 1, 2, 0, "", 0, 2)]           // there is no vegetable 9
    [InlineData(0, "", 1, 0, 0, "", 0, 0)]
    [InlineData(0, "777", 1, 3, 0, "777", 1, 3)]        // three vegetables of the list
    [InlineData(3, "012", 0, -1, 3, "012", 0, -1)]
    public void The_saved_wall_and_garden_are_put_back_on_their_lists(int mural, string chosen, int display, int stage,
        int muralAfter, string chosenAfter, int displayAfter, int stageAfter)
    {
        var store = new SavedState();
        store.SetInt("muralIndex", mural);
        store.SetString("gardenSelections", chosen);
        store.SetInt("gardenDisplay", display);
        store.SetInt("gardenStage", stage);
        var said = new List<string>();
        // The repair is called directly, without a world, and hands its messages to the list.
        SaveRepair.Changes(store, Murals, Vegetables, said.Add);
        // The defaults 99 and "?" match no expected value, so a key that went missing fails the
        // test.
        Assert.Equal((muralAfter, chosenAfter, displayAfter, stageAfter),
            (store.GetInt("muralIndex", 99), store.GetString("gardenSelections", "?"), store.GetInt("gardenDisplay", 99), store.GetInt("gardenStage", 99)));
        // Checks both directions: a repair must be reported, and an untouched save must be silent.
        // The row with "2a0" loses its vegetables and its display, so it needs at least one
        // message; the row with "777" comes back the same and must give none.
        bool changed = (mural, chosen, display, stage) != (muralAfter, chosenAfter, displayAfter, stageAfter);
        Assert.Equal(changed, said.Count > 0);
    }

    [Theory]
    [InlineData("", 3)]
    [InlineData("19z", 3)]
    [InlineData("270", 9)]
    public void A_garden_saved_wrong_starts_a_map_that_plays_and_shows_a_garden_that_can_grow(string chosen, int stage)
    {
        using var data = new Neighborhood.DataFolder();
        using var w = new GameWorld(firstScene: SceneHandOver.Neighborhood, dataFolder: data.Path, beforeStart: h =>
        {
            var s = h.Engine.Store;
            s.SetInt("gameSaved", 1);
            s.SetInt("currentLevel", 8);
            s.SetString("completedQuestIDArray", "001002003004005303502601603701702703704705");
            s.SetInt("gardenDisplay", 1);
            s.SetString("gardenSelections", chosen);
            s.SetInt("gardenStage", stage);
        });
        w.Step(2);
        var gc = gameController.sharedController!;
        // Quest 804 is not among the completed ids above. Its animation is started directly,
        // without going through the quest's dialog.
        var harvest = (plantAGardenAnimation)w.Scene.FindPath("quests/804")!.GetComponent<quest>()!.launchAnimation!;
        harvest.startAnimation();
        // The collider going inactive is taken as the end of the harvest, and the limit of 20
        // keeps a stuck animation from hanging the test.
        Assert.True(w.Host.RunUntil(() => !gc.disableEverythingCollider!.activeSelf, 20), "the harvest plays to its end");
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        // The defaults here and for "gardenDisplay" differ from the expected values, so an absent
        // key cannot pass.
        Assert.Equal(3, w.Engine.Store.GetInt("gardenStage", -1));
        Assert.True(harvest.garden!.activeSelf);
        Assert.Equal(1, w.Engine.Store.GetInt("gardenDisplay", 0));
    }

    public static TheoryData<string, string> HostileHomesForScenes()
    {
        var data = new TheoryData<string, string>();
        // Three scenes by five values gives 15 cases. The 0 among them is a real lot, so an
        // ordinary home is played too.
        foreach (var scene in new[] { DeliverFoodScene.Name, MattNeedsHelpScene.Name, SafetyOutsideScene.Name })
            foreach (var v in IntValues) data.Add(scene, v);
        return data;
    }

    /// <summary>The scenes staged at the home read "homePosition" for their per-lot spots: a hostile value (and the
    /// no-home that its repair leaves) still plays them, on the first lot's spots, to their hand-back.</summary>
    [Theory]
    [MemberData(nameof(HostileHomesForScenes))]
    public void A_hostile_home_position_still_plays_the_scenes_staged_at_the_home(string scene, string value)
    {
        var played = QuestScenes.SceneTown.Scene(scene);
        using var t = new Quests.Town(QuestScenes.SceneTown.AtLevel(played.Level, lot: 1,
            more: s => s.SetInt("homePosition", int.Parse(value, CultureInfo.InvariantCulture))));
        t.Gc.displayDialogForQuest(t.Q(played.Quest));
        QuestScenes.SceneTown.ReadToTheTick(t, played.Quest);
        // Asserted before the run to the hand-back, so that a scene which never started is told
        // apart from one that got stuck.
        Assert.True(QuestScenes.SceneTown.SceneRunning(t));
        Assert.True(QuestScenes.SceneTown.RunToHandBack(t));
        Assert.DoesNotContain(t.W.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        // -1 stands for no home and is an accepted result, next to the lots 0 to 4.
        int lot = t.Store.GetInt("homePosition", -1);
        Assert.True(lot is >= -1 and <= 4, $"lot {lot}");
    }

    [Theory]
    [InlineData("101101102", 30)]  // each activity counts once, however often the list holds it
    [InlineData("101", 15)]
    public void An_activity_ticked_twice_in_the_saved_list_counts_once(string ticked, int points)
    {
        using var data = new Neighborhood.DataFolder();
        using var w = new GameWorld(firstScene: SceneHandOver.Neighborhood, dataFolder: data.Path, beforeStart: h =>
        {
            h.Engine.Store.SetInt("gameSaved", 1);
            h.Engine.Store.SetString("availableIrlIDArray", "101102");
            h.Engine.Store.SetString("completedIrlIDArray", ticked);
        });
        w.Step(2);
        // An activity is worth 15 here: "101101102" holds two different ids and gives 30, where
        // counting the repeat would give 45.
        Assert.Equal(points, gameController.sharedController!.superPoints);
    }

    [Fact]
    public void A_home_that_cannot_stand_anywhere_lets_the_child_build_one_again()
    {
        using var data = new Neighborhood.DataFolder();
        using var w = new GameWorld(firstScene: SceneHandOver.Neighborhood, dataFolder: data.Path, beforeStart: h =>
        {
            h.Engine.Store.SetInt("gameSaved", 1);
            h.Engine.Store.SetString("completedQuestIDArray", "001002003004");
            // Only the type is out of range, as lot 2 is a valid one. The test expects both keys
            // to become -1 together, since a lot without a home type is of no use.
            h.Engine.Store.SetInt("homeType", 7);
            h.Engine.Store.SetInt("homePosition", 2);
        });
        w.Step(2);
        var gc = gameController.sharedController!;
        Assert.Equal((-1, -1), (w.Engine.Store.GetInt("homeType", 0), w.Engine.Store.GetInt("homePosition", 0)));
        Assert.Contains(gc.activeQuests, q => q.id == NeighborhoodQuests.HomeId);
        Assert.True(GridRect.sharedGridRect!.passableCells.Count > 0, "the grid is built, so the hero can walk");
    }

    [Fact]
    public void The_grown_ups_see_once_that_the_game_cannot_save_and_play_goes_on()
    {
        using var data = new Neighborhood.DataFolder();
        using var w = new GameWorld(firstScene: SceneHandOver.Neighborhood, dataFolder: data.Path,
            beforeStart: h => h.Engine.Store.SetInt("gameSaved", 1));
        w.Step(2);
        var gc = gameController.sharedController!;
        var notice = w.Find("Canvas/saveNotice/notice");
        // The tap sends the avatar walking, and the test relies on that to make the game write its
        // store. The single step lets the game handle the tap before the next assertion.
        void TapMap() { w.Host.TapWorld(gc.avatar!.position + new Vector3(0, -80, 0)); w.Step(); }

        var hero = Path.GetDirectoryName(w.Engine.Store.FilePath)!; // the game's own store, in its hero's folder
        // A folder standing at this path makes it impossible to create a file of the same name,
        // which fails the write without touching permissions.
        var blocker = Path.Combine(hero, "save.json.tmp");
        Directory.CreateDirectory(blocker); // the save is blocked: every write fails
        TapMap();
        Assert.True(notice.activeSelf);
        // Long enough for the notice to go away by itself; the end of the test closes it with a
        // click instead.
        w.Advance(7);
        Assert.False(notice.activeSelf);
        TapMap();
        Assert.False(notice.activeSelf); // once, not at every write
        Assert.True(gc.characterMoveAndAnimateScript!.isMoving, "play goes on");

        Directory.Delete(blocker);
        TapMap();
        // A second store opened on the same folder shows what reached the disk, not what the
        // running game holds in memory. The differing defaults, 1 and 2, keep a key missing from
        // both from passing as equal.
        var saved = new Engine.Storage.SavedState(hero);
        Assert.Equal(w.Engine.Store.GetFloat("avatarX", 1), saved.GetFloat("avatarX", 2));
        // The successful save in between is what allows the notice to appear again, so this block
        // must come after it.
        Directory.CreateDirectory(blocker);
        TapMap();
        Assert.True(notice.activeSelf); // blocked again: said again
        w.Host.Click(notice);
        Assert.False(notice.activeSelf);
    }
}
