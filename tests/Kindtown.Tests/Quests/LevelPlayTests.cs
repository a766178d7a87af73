/*
 * Plays levels 2 and 3 through scene changes, from the map to a mini-game and back, until the
 * closing dialog and its reward appear. The nested Game class seeds a saved state, starts the
 * world on the map and offers the taps and waits that both tests are built from. The map and the
 * mini-games hand over through the store: minigamePinQuestID names the quest that sent the child
 * away, and completePinQuestID names the one that was won. The steps depend on each other, so each
 * test has to run in its written order.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Physics;
using Kindtown.Tests.MiniGames;

namespace Kindtown.Tests.Quests;

/// <summary>
/// Levels 2 and 3 played as a child plays them, through the real scenes: from the pins on the map through the
/// safety quiz and the mini-games and back, to each level's closing dialog with its costume piece.
/// </summary>
public class LevelPlayTests
{
    /// <summary>
    /// Owns the world and the folder its saved data lives in, and must be disposed of so that both
    /// are released.
    /// </summary>
    private sealed class Game : IDisposable
    {
        private readonly Neighborhood.DataFolder _data = new();

        public Game(int level, string completed)
        {
            // The state is written before the world starts, so the map already finds its level,
            // quests and home when it comes up.
            W = new GameWorld(firstScene: SceneHandOver.Neighborhood, dataFolder: _data.Path, beforeStart: h =>
            {
                var s = h.Engine.Store;
                s.SetInt("gameSaved", 1);
                s.SetInt("currentLevel", level);
                s.SetString("completedQuestIDArray", completed);
                s.SetString("completedPinQuestIDArray", "002510511");
                // A cottage (type 0) on lot 1, which is why the home pins in the tests are found
                // under lots/home1/cottage.
                s.SetInt("homeType", 0);
                s.SetInt("homePosition", 1);
                s.SetInt("emblemEnabled", 1);
                // The belt is the reward for level 2, so a game that starts beyond that level has
                // to own it already.
                if (level > 2) s.SetInt("beltEnabled", 1);
            });
            W.Step(2);
        }

        public GameWorld W { get; }
        /// <summary>
        /// Looked up on every use instead of being kept, because the tests leave the map's scene
        /// and come back to it.
        /// </summary>
        public gameController Gc => gameController.sharedController!;
        public Engine.Storage.SavedState Store => W.Engine.Store;

        public void Tap(string path) => W.Host.Click(path);

        /// <summary>Brings a pin into view and taps it.</summary>
        public void TapPin(string path)
        {
            // Aims at the centre of the collider and not at the object's position, as the two can
            // differ. The camera is moved there first and a step is taken, so the tap lands with
            // the pin in view.
            var hit = W.Find(path).GetComponent<BoxCollider2D>()!;
            Assert.True(hit.isActiveAndEnabled, $"{path} is shown");
            var at = new Vector3(hit.WorldRect.center, 0);
            Gc.moveCamera(at);
            W.Step();
            W.Host.TapWorld(at);
            W.Step();
        }

        /// <summary>Pages through a quest's storybook to its tick and confirms it.</summary>
        public void ReadAndConfirm(string quest, int pages)
        {
            for (int p = 1; p < pages; p++) Tap($"Canvas/generalDialog/panel/pages/{quest}/p{p}-next");
            Tap($"Canvas/generalDialog/panel/pages/{quest}/p{pages}-confirm");
        }

        /// <summary>
        /// Gives false when the scene does not come up within the limit and does not fail by
        /// itself, so callers wrap it in an assertion.
        /// </summary>
        public bool ArriveIn(string scene) => W.Host.RunUntil(() => W.SceneName == scene, 5);

        /// <summary>
        /// A path that is not in the scene counts as not shown, so this can also be asked about a
        /// page that may be missing.
        /// </summary>
        public bool Shown(string path) => W.Scene.FindPath(path)?.activeInHierarchy == true;

        public void Dispose()
        {
            // The world goes first, as it is using the folder that is removed after it.
            W.Dispose();
            _data.Dispose();
        }
    }

    [Fact]
    public void Level_2_from_the_home_pins_through_the_safety_quiz_dinner_and_mrs_macs_door_to_the_belt()
    {
        using var g = new Game(2, "001002003004005");
        Assert.True(g.Shown("lots/home1/cottage/pin-201"));
        Assert.False(g.Shown("lots/home1/cottage/pin-202")); // dinner waits for the quiz

        // --- the safety quiz
        g.TapPin("lots/home1/cottage/pin-201/pin");
        g.Tap("Canvas/generalDialog/panel/pages/201/p1-next");
        g.Tap("Canvas/generalDialog/panel/pages/201/p2-next");
        // All six answers are picked before the tick, and the quest is complete after that single
        // confirmation.
        foreach (var i in new[] { 1, 0, 2, 4, 5, 7 }) g.Tap($"Canvas/generalDialog/panel/pages/201/p3-answers/answer{i}");
        g.Tap("Canvas/generalDialog/panel/pages/201/p3-confirm");
        g.W.Step();
        Assert.Contains("201", g.Gc.completedQuestIDs);
        Assert.True(g.Shown("lots/home1/cottage/pin-202"));

        // --- cook dinner: the pin, the story, off to the kitchen
        g.TapPin("lots/home1/cottage/pin-202/pin");
        g.ReadAndConfirm("202", 2);
        // The map notes which quest the trip is for before the scene changes, so the mini-game's
        // result can be matched to it later.
        Assert.Equal("202", g.Store.GetString("minigamePinQuestID", ""));
        Assert.True(g.ArriveIn(MakeDinner.Name));
        g.W.Step(2);
        for (int p = 1; p < 4; p++) g.Tap($"Canvas/generalDialog/panel/pages/instructions/p{p}-next");
        g.Tap("Canvas/generalDialog/panel/pages/instructions/p4-confirm");
        var host = g.W.Host;
        // The pot's dial is turned on before any food is cooked.
        host.TapWorld(g.W.Find("stage/dials/potDial").position);
        foreach (var food in Kitchen.Foods)
        {
            // Each food takes two moves: a tap, after which its chopped form is there to be picked
            // up, and a drag of that form into the pot.
            host.TapWorld(g.W.Find("stage/food/" + food).position);
            host.Drag(host.WorldToReference(g.W.Find($"stage/food/{food}Chopped").position), host.WorldToReference(g.W.Find("stage/pot").position), 5);
        }
        Assert.True(host.RunUntil(() => g.Shown("Canvas/generalDialog/panel/pages/complete2/p1-picture"), 15));
        g.Tap("Canvas/generalDialog/panel/pages/complete2/p1-next");
        g.Tap("Canvas/generalDialog/panel/pages/complete2/leave");
        // Leaving after the win only records the quest id here. The credit itself is checked once
        // the map is running again.
        Assert.Equal("202", g.Store.GetString("completePinQuestID", ""));

        // --- back on the map: dinner is credited, and Mrs. Mac's pin asks for it to be brought to her
        Assert.True(g.ArriveIn(SceneHandOver.Neighborhood));
        g.W.Step(2);
        // The map has used up both notes and blanked them, so the same dinner cannot be credited
        // again at the next start. The default "x" would show if a key were missing altogether.
        Assert.Equal("", g.Store.GetString("completePinQuestID", "x"));
        Assert.Equal("", g.Store.GetString("minigamePinQuestID", "x"));
        Assert.Contains("202", g.Gc.completedPinQuestIDs);
        // Dinner alone does not end the level, because quest 203 is still open.
        Assert.Equal(2, g.Gc.currentLevel);
        // The pin is taken from the quest itself, so the test does not need to know where in the
        // scene it sits.
        var mrsMac = g.Gc.activeQuests.Single(q => q.id == "203").associatedPins[0];
        Assert.True(mrsMac.activeInHierarchy);

        // --- the dinner brought to her door: with it level 2 ends with its closing dialog and the belt
        g.TapPin(mrsMac.path + "/pin");
        g.ReadAndConfirm("203", 3);
        // The closing page's id is 900 plus the level: 902 here and 903 in the test for level 3.
        Assert.True(host.RunUntil(() => g.Shown("Canvas/generalDialog/panel/pages/902/p1-picture"), 60), "the scene plays to the closing dialog");
        Assert.Equal(3, g.Store.GetInt("currentLevel", 0));
        Assert.Equal(1, g.Store.GetInt("beltEnabled", 0));
        Assert.Equal(new[] { "Level=2" }, g.W.Events("Level_Completions"));
        g.Tap("Canvas/generalDialog/panel/pages/902/p1-confirm");
        Assert.True(g.Shown("pins/pin-303") && g.Shown("pins/pin-304"));
    }

    [Fact]
    public void Level_3_through_the_school_activities_and_the_feelings_words_to_the_boots()
    {
        using var g = new Game(3, "001002003004005201202203301");
        Assert.True(g.Shown("pins/pin-303") && g.Shown("pins/pin-304"));

        // --- feelings words first, left once without winning: nothing is credited
        g.TapPin("pins/pin-304/pin");
        g.ReadAndConfirm("304", 2);
        Assert.True(g.ArriveIn(FeelingsVocab.Name));
        g.W.Step(2);
        g.Tap("Canvas/generalDialog/panel/pages/instructions/p1-next");
        g.Tap("Canvas/generalDialog/panel/pages/instructions/p2-confirm");
        // Leaves through the pause dialog, so no win is recorded before the map returns.
        g.Tap("Canvas/pauseButton");
        g.Tap("Canvas/pauseDialog/panel/toMap");
        Assert.True(g.ArriveIn(SceneHandOver.Neighborhood));
        g.W.Step(2);
        Assert.DoesNotContain("304", g.Gc.completedPinQuestIDs);
        // The note about the trip is cleared even without a win, and the pin stays on the map so
        // the child can try again.
        Assert.Equal("", g.Store.GetString("minigamePinQuestID", "x"));
        Assert.True(g.Shown("pins/pin-304"));

        // --- the school's activities, all four ticked: the first reward, and the quest is done
        g.TapPin("pins/pin-303/pin");
        g.ReadAndConfirm("303", 2);
        g.W.Step(2);
        // All four activities are ticked before the dialog is closed, and 303 is checked as
        // complete only after that and the wait below.
        foreach (var id in new[] { "101", "102", "103", "104" })
            g.Tap($"Canvas/inRealLifeDialog/panel/scrollView/content/{id}/inRealLifeCheckbox");
        g.Tap("Canvas/inRealLifeDialog/panel/close");
        // Lets 7.2 seconds of game time pass after the dialog is closed before the credit is
        // looked for.
        g.W.Advance(7.2f);
        Assert.Contains("303", g.Gc.completedQuestIDs);
        // The level stays at 3 because 304, left earlier without a win, is still open.
        Assert.Equal(3, g.Gc.currentLevel);

        // --- feelings words again, won this time: the level ends as the map starts again
        g.TapPin("pins/pin-304/pin");
        g.ReadAndConfirm("304", 2);
        Assert.True(g.ArriveIn(FeelingsVocab.Name));
        g.W.Step(2);
        g.Tap("Canvas/generalDialog/panel/pages/instructions/p1-next");
        g.Tap("Canvas/generalDialog/panel/pages/instructions/p2-confirm");
        var host = g.W.Host;
        // A face and its word share one name, so each face is dragged onto the word that matches
        // it.
        foreach (var f in FeelingsRoom.Feelings)
            host.Drag(host.WorldToReference(g.W.Find("stage/faces/" + f).position), host.WorldToReference(g.W.Find("stage/words/" + f).position), 5);
        g.W.Step();
        g.Tap("Canvas/generalDialog/panel/pages/complete0/p1-next");
        g.Tap("Canvas/generalDialog/panel/pages/complete0/leave");
        Assert.True(g.ArriveIn(SceneHandOver.Neighborhood));
        g.W.Step(2);
        Assert.Contains("304", g.Gc.completedPinQuestIDs);
        // The closing dialog is already up after the map's first steps: the win in the mini-game
        // ends the level when the map starts and reads it.
        Assert.True(g.Shown("Canvas/generalDialog/panel/pages/903/p1-picture"));
        Assert.Equal(4, g.Store.GetInt("currentLevel", 0));
        Assert.Equal(1, g.Store.GetInt("bootEnabled", 0));
        Assert.Equal(new[] { "Level=3" }, g.W.Events("Level_Completions"));
    }
}
