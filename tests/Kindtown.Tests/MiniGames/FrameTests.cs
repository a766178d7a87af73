/*
 * Drives the frame that MiniGameScene.Build puts round a mini-game, here with a stub controller
 * whose reset counts itself and clears two flags. Each test makes a fresh world through World,
 * which starts in the extra scene and steps two frames, then clicks canvas paths and reads the
 * controller, the camera, the scene name or the store. Play opens paused, so tests of play confirm
 * the instructions first. Credit for a win passes through two store keys: the launched quest under
 * minigamePinQuestID, the won one under completePinQuestID.
 */
using Kindtown.Engine;
using Kindtown.Engine.Input;

namespace Kindtown.Tests.MiniGames;

/// <summary>A mini-game of the test's own on the real frame: it counts its resets and is won on demand.</summary>
public sealed class testGameController : miniGameController
{
    public int resets;
    public List<quest> completeQuests = new();

    /// <summary>
    /// Needs completeQuests filled, which World does from the built frame; on an empty list the
    /// index throws. Both flags are set before the dialog is shown.
    /// </summary>
    public void win()
    {
        gamePaused = gameWon = true;
        displayDialogForQuest(completeQuests[0]);
    }

    public override void resetGame()
    {
        // The count lets a test tell resuming, which leaves it at 0, from starting over, which
        // makes it 1.
        resets++;
        gamePaused = gameWon = false;
    }
}

/// <summary>The frame every mini-game follows: its dialogs, its pause, its way back to the map with or without a win.</summary>
public class FrameTests
{
    public const string Scene = "testMiniGame";

    private static readonly MiniGameDialogs Dialogs = new(
        [new StoryPage("pictures/quests/cook.svg", "", "Cook a yummy dinner!", "")],
        [[new StoryPage("pictures/quests/cook.svg", "", "Well done!", "")]]);

    private static GameWorld World(int width = 1280, int height = 720, Action<Engine.Storage.SavedState>? store = null)
    {
        var w = new GameWorld(firstScene: Scene, width: width, height: height, beforeStart: h =>
        {
            // Runs before the scene starts, so values seeded here are already in the store when
            // the scene is built.
            store?.Invoke(h.Engine.Store);
            h.Engine.Application.StartBusyIndicator(Engine.Platform.BusyIndicatorStyle.Small); // the scene that left started it
        }, extraScenes: new() { [Scene] = scene =>
        {
            var c = scene.CreateObject("controller").AddComponent<testGameController>();
            // The first pair whose ratio the screen's width over height exceeds gives the camera
            // size, and 3000 is left for the rest. 1280 by 720 is 1.78, above 1.6, so 2500; 1280
            // by 800 is exactly 1.6, so it falls to the 1.4 pair and gets 2700.
            var frame = MiniGameScene.Build(scene, c, Dialogs, Palette.Cream, [(1.6f, 2500), (1.4f, 2700)], 3000);
            c.completeQuests.AddRange(frame.Completions);
        } });
        w.Step(2);
        return w;
    }

    private static testGameController Game(GameWorld w) => w.Get<testGameController>("controller");

    [Fact]
    public void The_instructions_open_paused_and_their_tick_resumes_play_without_a_reset()
    {
        using var w = World();
        var game = Game(w);
        Assert.False(w.Engine.Application.busyIndicatorSpinning);
        Assert.True(game.gamePaused);
        Assert.True(w.Find("Canvas/generalDialog").activeSelf && w.Find("Canvas/disableEverythingCollider").activeSelf);
        w.Host.Click("Canvas/generalDialog/panel/pages/instructions/p1-confirm");
        Assert.False(game.gamePaused);
        Assert.Equal(0, game.resets);
        Assert.False(w.Find("Canvas/disableEverythingCollider").activeSelf);
    }

    [Fact]
    public void A_won_game_shows_its_completion_and_dismissing_it_starts_the_game_over_without_handing_anything_back()
    {
        // With a quest launched there is something to credit, so the empty completePinQuestID
        // below shows that dismissing the dialog does not write it.
        using var w = World(store: s => s.SetString("minigamePinQuestID", "201"));
        var game = Game(w);
        w.Host.Click("Canvas/generalDialog/panel/pages/instructions/p1-confirm");
        game.win();
        w.Step();
        Assert.True(w.Find("Canvas/generalDialog/panel/pages/complete0/leave").activeSelf);
        w.Host.Click("Canvas/generalDialog/panel/pages/complete0/p1-confirm");
        Assert.Equal(1, game.resets);
        Assert.False(game.gamePaused || game.gameWon);
        Assert.Equal("", w.Engine.Store.GetString("completePinQuestID", ""));
        Assert.Equal(Scene, w.SceneName);
    }

    [Theory]
    [InlineData("completion map button", "201", "201")]
    [InlineData("pause, then the map", "201", "xyz")]       // not won: nothing written
    [InlineData("completion map button", "", "")]            // nothing launched it: nothing to credit
    [InlineData("won, played again, pause, then the map", "201", "201")]
    public void Leaving_hands_back_a_win_only_and_goes_through_the_loading_scene(string how, string launched, string credited)
    {
        // The seeded xyz tells a key left alone from one written as empty: a win with nothing
        // launched replaces it with an empty string, and leaving without a win keeps it.
        using var w = World(store: s => { s.SetString("minigamePinQuestID", launched); s.SetString("completePinQuestID", "xyz"); });
        var game = Game(w);
        w.Host.Click("Canvas/generalDialog/panel/pages/instructions/p1-confirm");
        if (how.StartsWith("won"))
        {
            // The reset clears gameWon, yet this case still expects 201 after leaving by the pause
            // dialog, so the credit must outlive the flag.
            game.win();
            w.Host.Click("Canvas/generalDialog/panel/pages/complete0/p1-confirm");
            Assert.Equal(1, game.resets);
            Assert.False(game.gameWon);
        }
        if (how.StartsWith("completion"))
        {
            game.win();
            w.Host.Click("Canvas/generalDialog/panel/pages/complete0/leave");
        }
        else
        {
            w.Host.Click("Canvas/pauseButton");
            Assert.True(game.gamePaused);
            w.Host.Click("Canvas/pauseDialog/panel/toMap");
        }
        // These checks come straight after the click, with no step between: the credit is stored
        // and the sound is off before the scene changes. The map then has two seconds to appear.
        Assert.True(w.Engine.Application.busyIndicatorSpinning);
        Assert.False(w.Engine.Audio.ListenerActive);
        Assert.Equal(credited, w.Engine.Store.GetString("completePinQuestID", "?"));
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Neighborhood, 2));
        Assert.Equal(SceneHandOver.Neighborhood, w.Engine.Store.GetString(SceneHandOver.NextSceneKey, ""));
    }

    [Fact]
    public void The_back_key_leaves_the_instructions_open_and_does_not_quit_from_under_them()
    {
        using var w = World();
        var game = Game(w);
        w.Host.Key(Key.Escape);
        Assert.True(w.Find("Canvas/generalDialog").activeSelf);
        Assert.True(game.gamePaused);
        Assert.False(w.Engine.QuitRequested);
        w.Host.Click("Canvas/generalDialog/panel/pages/instructions/p1-confirm");
        Assert.False(game.gamePaused);
    }

    [Fact]
    public void Pausing_plays_on_where_it_stopped_and_the_back_key_closes_the_pause_before_it_quits()
    {
        using var w = World();
        var game = Game(w);
        w.Host.Click("Canvas/generalDialog/panel/pages/instructions/p1-confirm");
        w.Host.Click("Canvas/pauseButton");
        Assert.True(game.gamePaused && w.Find("Canvas/pauseDialog").activeSelf);
        w.Host.Click("Canvas/pauseDialog/panel/playOn");
        Assert.False(game.gamePaused);
        w.Host.Click("Canvas/pauseButton");
        // Escape acts on the pause dialog first, closing it and resuming without a reset. With
        // nothing open, the second press requests the quit.
        w.Host.Key(Key.Escape);
        Assert.False(w.Find("Canvas/pauseDialog").activeSelf);
        Assert.False(game.gamePaused);
        Assert.Equal(0, game.resets);
        Assert.False(w.Engine.QuitRequested);
        w.Host.Key(Key.Escape);
        Assert.True(w.Engine.QuitRequested);
    }

    [Theory]
    [InlineData(1280, 720, 2500)]   // 1.78
    [InlineData(1280, 800, 2700)]   // exactly 1.6: not above it
    [InlineData(1400, 1000, 3000)]  // exactly 1.4
    [InlineData(1024, 768, 3000)]
    public void The_camera_is_sized_once_by_the_screens_shape(int width, int height, float size)
    {
        using var w = World(width, height);
        Assert.Equal(size, w.Engine.MainCamera!.orthographicSize);
        // 1280 by 720 would give 2500 if the size were worked out again, so the rows expecting
        // 2700 and 3000 show that a resize leaves it alone.
        w.Host.Resize(1280, 720);
        Assert.Equal(size, w.Engine.MainCamera!.orthographicSize);
    }
}
