using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Input;
using Kindtown.Engine.Physics;

namespace Kindtown.Tests.MiniGames;

/// <summary>
/// The soccer tryout on its real scene: the score board and the kick counter, aiming (the arrow's turn and length),
/// the kick's forces, the watch of the ball (a goal only while watched, a miss when it stops or leaves the screen),
/// the completion dialog by points, the same kick giving the same result, the tuning a child meets, and a ball that
/// never hangs.
/// </summary>
public class SoccerTryoutTests
{
    // ---- the board and the counter ----------------------------------------------------------------------

    [Fact]
    public void The_board_reads_all_kicks_and_no_goals_after_the_instructions_and_a_kick_counts_at_once()
    {
        using var p = new Pitch(dismissInstructions: false);
        var game = p.Game;
        Assert.Equal(0, game.kicksRemaining);
        Assert.False(p.W.Find("Canvas/scoreBoard").activeSelf);
        Assert.False(p.W.Find("forceArrow").GetComponent<Engine.Rendering.SpriteRenderer>()!.enabled);
        p.DismissInstructions();
        Assert.True(p.W.Find("Canvas/scoreBoard").activeSelf);
        Assert.Equal(game.maxKicks.ToString(), game.kickRemaining!.text);
        Assert.Equal("0", game.score!.text);

        p.Pull(Pitch.PullAt(100, 0));
        Assert.Equal(game.maxKicks - 1, game.kicksRemaining);
        Assert.Equal((game.maxKicks - 1).ToString(), game.kickRemaining.text);
        Assert.False(game.ballActive);
        Assert.True(p.Ball.position.Z < 1, "the counter drops before the ball is anywhere near the goal");
        Assert.Same(game.kick, game.audioPlayer!.clip);
        Assert.Equal(KickResult.Goal, p.Await(0));
        Assert.Equal("1", game.score.text);
        Assert.Same(game.cheer, game.audioPlayer.clip);
    }

    // ---- aiming ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, -1, 0)]            // straight down: at the goal
    [InlineData(0.176327, -1, 10)]    // down and 10° to the right: turned 10° counter-clockwise
    [InlineData(-0.176327, -1, -10)]
    [InlineData(1, -1, 30)]           // 45°: no more than the largest turn
    [InlineData(1, 0, 30)]            // straight right
    [InlineData(1, 1, 30)]            // above and to the right: the largest turn counter-clockwise
    [InlineData(-1, 1, -30)]          // above and to the left: the largest turn clockwise
    [InlineData(-1, 0, -30)]          // straight left (an angle of 180 and more)
    [InlineData(0, 1, -30)]           // straight up
    public void The_arrow_turns_away_from_the_pointer_and_no_further_than_the_largest_turn(float dx, float dy, float degrees)
    {
        using var p = new Pitch();
        Assert.Equal(30, p.Game.maxDegreesRotation);
        var b = p.Game.soccerBall!.position;
        p.Game.rotateForceArrow(b + new Vector3(dx, dy, 0));
        Assert.Equal(degrees, p.Arrow.localRotation, 3);
    }

    [Theory]
    [InlineData(0, 0, 0, -0.5f, 0.35f)]   // 0.5 away: 0.5 × 0.3 + 0.2
    [InlineData(0, 0, 0, -0.1f, 0.25f)]   // too short: the shortest
    [InlineData(0, 0, 0, -3f, 0.5f)]      // too long: the longest
    [InlineData(0, 0, 0.5f, 0.2f, 0.25f)] // above the axis: the shortest, however far
    [InlineData(0, 1, 0, 0.5f, 0.25f)]    // a ball in the air, the pointer below it but above the axis: still the shortest
    [InlineData(0, 1, 0, -0.1f, 0.5f)]    // ...and just below the axis: 1.1 away, the longest
    public void The_arrow_grows_with_the_pull_from_the_ball_and_is_shortest_above_the_worlds_axis(float bx, float by, float px, float py, float scale)
    {
        using var p = new Pitch();
        p.Game.soccerBall!.localPosition = new Vector3(bx, by, 0);
        p.Game.scaleForceArrow(new Vector3(px, py, 0));
        Assert.Equal(scale, p.Arrow.localScale.Y, 4);
        Assert.Equal(1, p.Arrow.localScale.X);
    }

    [Fact]
    public void The_pointer_meets_the_balls_plane_through_the_same_camera_and_a_ray_along_the_plane_gives_its_origin()
    {
        using var p = new Pitch();
        var cam = p.W.Engine.MainCamera!;
        foreach (var w in new[] { new Vector3(0, 0, 0), new Vector3(-1.5f, -0.8f, 0), new Vector3(2, 0.5f, 6) })
        {
            var screen = cam.WorldToScreenPoint(w);
            var back = p.Game.getWorldPositionOnPlane(new Vector3(screen, 0), w.Z);
            Assert.True(Vector3.Distance(w, back) < 1e-3f, $"{w} came back as {back}");
        }
        // A plane behind the camera is met behind it, the distance used as it comes.
        var behind = p.Game.getWorldPositionOnPlane(new Vector3(640, 360, 0), cam.transform.position.Z - 10);
        Assert.Equal(cam.transform.position.Z - 10, behind.Z, 3);
        Assert.True(Vector3.Dot(behind - cam.transform.position, cam.forward) < 0);
    }

    [Theory]
    [InlineData(0f, true)]        // along the plane
    [InlineData(1e-45f, true)]    // within the float tolerance of 0: along it too
    [InlineData(-1e-44f, true)]
    [InlineData(1e-30f, false)]   // tiny but real: met very far away
    [InlineData(0.5f, false)]
    public void A_ray_along_the_plane_meets_it_at_its_origin(float dz, bool parallel)
    {
        var origin = new Vector3(1, 2, -7.5f);
        var ray = new Engine.Rendering.Ray(origin, new Vector3(0, -1, dz));
        var at = soccerTryoutGameController.pointOnPlane(ray, 5);
        if (parallel) Assert.Equal(origin, at);
        else Assert.Equal(5, at.Z, 2);
    }

    // ---- the kick's forces --------------------------------------------------------------------------------

    [Fact]
    public void A_tap_on_the_ball_kicks_with_the_shortest_arrow_straight_ahead_for_one_physics_step()
    {
        using var p = new Pitch();
        var game = p.Game;
        p.W.Host.Tap(p.BallOnScreen);
        Assert.Equal(new Vector3(0, game.minForce, game.minForce), game.kickForce);
        p.W.Step();
        // The force acted over one step of the world: speed = force × step ÷ mass, then only gravity, air and grass.
        float expected = game.minForce * PhysicsWorld3D.DefaultStep / p.Ball.body!.Mass;
        Assert.InRange(p.Ball.velocity.Z, expected * 0.97f, expected * 1.0001f);
        Assert.Equal(KickResult.Goal, p.Await(0));
    }

    [Theory]
    [InlineData(1)]   // pulled down and to the right: turned counter-clockwise, the ball goes left
    [InlineData(-1)]
    public void An_arrow_turned_fully_to_one_side_kicks_sideways_with_forward_times_the_turn_over_90(int side)
    {
        using var p = new Pitch();
        var game = p.Game;
        p.Pull(new Vector2(side * 320, 80));
        float r = game.maxDegreesRotation;
        Assert.Equal(side * r, ((p.Arrow.localRotation + 180) % 360 + 360) % 360 - 180, 3);
        float full = game.maxForceZ;
        Assert.Equal(-side * full * r / 90, game.kickForce.X, 2);
        Assert.Equal(full - full * r / 90, game.kickForce.Z, 2);
        Assert.Equal(game.maxForceY, game.kickForce.Y, 2);
    }

    // ---- the watch ------------------------------------------------------------------------------------

    [Fact]
    public void A_ball_in_the_goal_within_a_tenth_of_a_second_of_the_kick_does_not_score_and_is_a_miss_once_it_stops()
    {
        using var p = new Pitch();
        var game = p.Game;
        var mouth = p.W.Find("goal").GetComponent<TriggerVolume3D>()!.trigger!;
        game.resetBall();
        var near = new Vector3(0, 0, p.Staging.Goal.Line - 0.6f);
        p.Ball.position = near;
        p.Arrow.localPosition = near;
        p.W.Step();
        p.Pull(Pitch.PullAt(220, 0), frames: 2);
        Assert.True(p.W.Host.RunUntil(() => game.ballActive, 1));
        Assert.True(mouth.Contains(p.Ball.body!), "the ball went in before the watch began");
        Assert.Equal(0, game.points);
        Assert.Equal(KickResult.Miss, p.Await(0));
        Assert.Equal(0, game.points);
        Assert.Same(game.aw, game.audioPlayer!.clip);
        Assert.True(p.Ball.body!.Locked);
    }

    /// <summary>A lob: straight up out of the top of the window, and down into the goal's mouth.</summary>
    private static readonly Vector3 Lob = new(0, 10.5f, 6.2f);

    [Fact]
    public void A_ball_that_leaves_the_screen_is_a_miss_even_if_it_would_have_gone_in_and_a_goal_after_the_miss_does_not_score()
    {
        // Unwatched, the lob leaves the window over the goal and comes down into it.
        using (var free = new Pitch())
        {
            free.W.Host.Tap(free.BallOnScreen);
            free.Game.StopCoroutine(nameof(soccerTryoutGameController.activateBallAfterDelay));
            free.Ball.velocity = Lob;
            var mouth = free.W.Find("goal").GetComponent<TriggerVolume3D>()!.trigger!;
            bool left = false, inGoal = false;
            for (int i = 0; i < 60 * 4 && !inGoal; i++)
            {
                free.W.Step();
                left |= !free.Game.ballOnScreen();
                inGoal = mouth.Contains(free.Ball.body!);
            }
            Assert.True(left, "the lob leaves the screen");
            Assert.True(inGoal, "the lob comes down into the goal");
        }

        using var p = new Pitch();
        var game = p.Game;
        p.W.Host.Tap(p.BallOnScreen);
        p.Ball.velocity = Lob;
        Assert.Equal(KickResult.Miss, p.Await(0, 4));
        Assert.False(game.ballOnScreen(), "called when it left the screen");
        game.goalTriggered();
        Assert.Equal(0, game.points);
        Assert.Equal("0", game.score!.text);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]   // one short of good
    [InlineData(2, 1)]   // exactly good
    [InlineData(3, 1)]   // one short of great
    [InlineData(4, 2)]   // exactly great
    [InlineData(5, 2)]
    public void The_completion_dialog_is_chosen_by_the_goals_scored(int points, int dialog)
    {
        using var p = new Pitch();
        var game = p.Game;
        Assert.Equal((2, 4), (game.goodPoints, game.greatPoints));
        game.kicksRemaining = 0;
        game.points = points;
        game.gameOver();
        Assert.Same(game.completeQuests[dialog], p.W.Find("Canvas/generalDialog").GetComponent<generalDialog>()!.associatedQuest);
        Assert.True(p.W.Find("Canvas/generalDialog").activeSelf);
    }

    [Fact]
    public void A_whole_game_ends_in_its_completion_whose_tick_starts_a_new_game_and_whose_house_hands_the_quest_back()
    {
        using var p = new Pitch(beforeStart: h => h.Engine.Store.SetString("minigamePinQuestID", "404"));
        var game = p.Game;
        for (int kick = 0; kick < game.maxKicks; kick++)
        {
            Assert.True(p.W.Host.RunUntil(() => game.forceArrow!.activeSelf, 5), "the next ball comes");
            p.Pull(Pitch.PullAt(kick == 1 ? 0 : 90, 0) + (kick == 1 ? new Vector2(300, 40) : Vector2.Zero));
            p.Await(game.points);
        }
        Assert.Equal(0, game.kicksRemaining);
        Assert.Equal(game.maxKicks - 1, game.points);
        Assert.False(p.W.Find("Canvas/generalDialog").activeSelf, "the end comes after the last ball's delay");
        p.W.Advance(game.resetBallDelay + 0.1f);
        Assert.True(p.W.Find("Canvas/generalDialog/panel/pages/complete2/p1-text").activeSelf);
        p.W.Host.Click("Canvas/generalDialog/panel/pages/complete2/p1-next");
        p.W.Host.Click("Canvas/generalDialog/panel/pages/complete2/p2-confirm");
        Assert.Equal((game.maxKicks, 0), (game.kicksRemaining, game.points));
        Assert.Equal("0", game.score!.text);
        Assert.True(game.forceArrow!.activeSelf);
        Assert.Equal("", p.W.Engine.Store.GetString("completePinQuestID", ""));

        game.kicksRemaining = 0;
        game.gameOver();
        p.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/p1-next");
        p.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/leave");
        Assert.Equal("404", p.W.Engine.Store.GetString("completePinQuestID", ""));
        Assert.True(p.W.Host.RunUntil(() => p.W.SceneName == SceneHandOver.Neighborhood, 3));
    }

    [Fact]
    public void Under_the_pause_dialog_the_ball_stands_still_and_is_not_judged_and_play_goes_on_the_same()
    {
        Vector3 Unpaused()
        {
            using var p = new Pitch();
            p.PlaceBall(1);
            p.Pull(Pitch.PullAt(90, 12));
            p.Await(0);
            return p.Ball.position;
        }
        var expected = Unpaused();

        using var w = new Pitch();
        var game = w.Game;
        w.PlaceBall(1);
        w.Pull(Pitch.PullAt(90, 12));
        w.W.Step(10);
        w.W.Host.Click("Canvas/pauseButton");
        var at = w.Ball.position;
        var active = game.ballActive;
        w.W.Advance(5);
        Assert.Equal(at, w.Ball.position);
        Assert.Equal(active, game.ballActive);
        Assert.False(w.Ball.body!.Locked);
        w.W.Host.Click("Canvas/pauseDialog/panel/playOn");
        w.Await(0);
        Assert.True(Vector3.Distance(expected, w.Ball.position) < 0.05f, $"{expected} against {w.Ball.position}");
    }

    [Fact]
    public void The_back_key_closes_the_pause_dialog_and_quits_from_the_bare_pitch()
    {
        using var p = new Pitch();
        p.W.Host.Click("Canvas/pauseButton");
        p.W.Host.Key(Key.Escape);
        Assert.False(p.W.Find("Canvas/pauseDialog").activeSelf);
        Assert.False(p.W.Engine.QuitRequested);
        p.W.Host.Key(Key.Escape);
        Assert.True(p.W.Engine.QuitRequested);
    }

    [Fact]
    public void The_ball_is_put_at_random_across_its_spot_never_beyond_it()
    {
        using var p = new Pitch();
        var xs = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            p.Game.resetBall();
            xs.Add(p.Ball.position.X);
            Assert.Equal(p.Ball.position, p.Arrow.localPosition);
        }
        float max = p.Game.maxBallX;
        Assert.All(xs, x => Assert.InRange(x, -max, max));
        Assert.True(xs.Min() < -max * 0.8f && xs.Max() > max * 0.8f, $"{xs.Min()} to {xs.Max()}");
    }

    // ---- the same kick, the same result -----------------------------------------------------------------

    [Fact]
    public void The_same_kick_from_the_same_spot_gives_the_same_result_twenty_times_and_at_any_frame_rate()
    {
        (KickResult, Vector3, Vector3) Once(Pitch p) => (p.Kick(0.7f, Pitch.PullAt(110, 9)), p.Ball.position, p.Game.kickForce);
        using var p = new Pitch();
        p.Ball.body!.Lock(); // every ball comes to its spot from a locked one, as after any kick
        var first = Once(p);
        for (int i = 1; i < 20; i++) Assert.Equal(first, Once(p));
        // Off the post and back out, the same way every time too.
        var post = (p.Kick(-1.3f, Pitch.PullAt(130, 14)), p.Ball.position);
        Assert.Equal(KickResult.Miss, post.Item1);
        Assert.True(post.Item2.Z < p.Staging.Goal.Line - 2, $"the ball came back off the post: {post.Item2}");
        for (int i = 1; i < 5; i++) Assert.Equal(post, (p.Kick(-1.3f, Pitch.PullAt(130, 14)), p.Ball.position));

        foreach (var frame in new[] { 1f / 30, 1f / 144 })
        {
            using var other = new Pitch(frame);
            other.Ball.body!.Lock();
            var (result, at, force) = Once(other);
            // The ball settles on the grass over a different number of steps before the pull: the same to a millimetre.
            Assert.Equal(first.Item1, result);
            Assert.True(Vector3.Distance(first.Item3, force) < 2, $"at 1/{1 / frame:0} s: force {force} against {first.Item3}");
            Assert.True(Vector3.Distance(first.Item2, at) < 0.05f, $"at 1/{1 / frame:0} s: {at} against {first.Item2}");
        }
    }

    // ---- the tuning a child meets ---------------------------------------------------------------------

    [Fact]
    public void A_pull_straight_back_always_reaches_the_goal_from_every_spot_and_at_every_length()
    {
        using var p = new Pitch();
        float max = p.Game.maxBallX;
        float toBottom = 720 - p.BallOnScreen.Y - 4;
        foreach (var x in new[] { -max, -max / 2, 0, max / 2, max })
        {
            Assert.True(p.Kick(x, null) == KickResult.Goal, $"a tap from x = {x}");
            foreach (var length in new[] { 12f, 40, 80, 140, toBottom })
                Assert.True(p.Kick(x, Pitch.PullAt(length, 0)) == KickResult.Goal, $"x = {x}, a pull of {length} px");
        }
    }

    [Fact]
    public void A_five_year_olds_sensible_pull_scores_about_half_the_time()
    {
        // A sensible pull: 60 to 180 pixels back, up to 30° off straight, from wherever on the ball the finger
        // landed (within seven tenths of its radius), the ball anywhere on its spot.
        using var p = new Pitch();
        var random = new Random(2024);
        float radius = p.BallOnScreen.Y - p.W.Host.WorldToReference(p.Ball.position + new Vector3(0, 0.5f, 0)).Y;
        int goals = 0, kicks = 160;
        for (int i = 0; i < kicks; i++)
        {
            float x = (float)(random.NextDouble() * 2 - 1) * p.Game.maxBallX;
            float length = 60 + (float)random.NextDouble() * 120;
            float off = (float)(random.NextDouble() * 2 - 1) * 30;
            var finger = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * radius * 0.7f;
            p.Ready(x);
            int before = p.Game.points;
            var from = p.BallOnScreen + finger;
            p.W.Host.Drag(from, from + Pitch.PullAt(length, off), 8);
            var result = p.Await(before);
            Assert.NotEqual(KickResult.Unresolved, result);
            if (result == KickResult.Goal) goals++;
        }
        Assert.InRange(goals / (float)kicks, 0.4f, 0.65f);
    }

    [Fact]
    public void Every_kick_whatever_the_pull_ends_as_a_goal_or_a_miss_and_the_ball_stays_in_the_world()
    {
        using var p = new Pitch();
        var random = new Random(99);
        var results = new Dictionary<KickResult, int>();
        for (int i = 0; i < 60; i++)
        {
            float x = (float)(random.NextDouble() * 2 - 1) * p.Game.maxBallX;
            var pull = new Vector2((float)(random.NextDouble() * 2 - 1) * 400, (float)(random.NextDouble() * 1.4 - 0.4) * 220);
            var result = p.Kick(x, pull);
            results[result] = results.GetValueOrDefault(result) + 1;
            Assert.True(result != KickResult.Unresolved, $"kick {i} from {x} pulled {pull} never ended: the ball at {p.Ball.position}");
            var at = p.Ball.position;
            Assert.True(MathF.Abs(at.X) < 100 && at.Y > -1 && at.Z > -8 && at.Z < 100, $"kick {i} left the world: {at}");
        }
        Assert.True(results.GetValueOrDefault(KickResult.Goal) > 0 && results.GetValueOrDefault(KickResult.Miss) > 0);
    }
}

/// <summary>The tryout as the neighbourhood launches and credits it: level 4's quest at the soccer field.</summary>
public class SoccerQuestTests
{
    [Fact]
    public void Level_4s_tryout_leaves_from_the_soccer_field_and_its_win_closes_the_level_at_the_next_start()
    {
        using (var t = new Quests.Town(s => s.SetInt("currentLevel", 4)))
        {
            var q = t.Q("404");
            Assert.Contains(q, t.Gc.activeQuests);
            Assert.True(t.W.Find("pins/pin-404").activeSelf);
            t.Gc.displayDialogForQuest(q);
            t.W.Step();
            t.W.Host.Click("Canvas/generalDialog/panel/pages/404/p1-next");
            t.W.Host.Click("Canvas/generalDialog/panel/pages/404/p2-confirm");
            Assert.Equal("404", t.Store.GetString("minigamePinQuestID", ""));
            Assert.True(t.W.Host.RunUntil(() => t.W.SceneName == SoccerTryout.Scene, 3));
        }
        using var back = new Quests.Town(s =>
        {
            s.SetInt("currentLevel", 4);
            s.SetString("completedQuestIDArray", "001002003004005401403"); // Matt's walk and the kind day done: the tryout is the last
            s.SetString("minigamePinQuestID", "404");
            s.SetString("completePinQuestID", "404");
        });
        Assert.Contains("404", back.Gc.completedQuestIDs);
        Assert.Equal(5, back.Gc.currentLevel);
        Assert.True(back.Gc.glovesEnabled);
        Assert.Same(back.Gc.levelCompleteQuests[3], back.General.associatedQuest);
    }
}

/// <summary>The tryout's end-to-end script, played headless: the same steps and checks as in the window.</summary>
public class SoccerScriptTests
{
    [Fact]
    public void The_tryout_script_passes_every_check_headless()
    {
        string path = "";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && path == ""; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tests", "e2e", "soccer.script"))) path = Path.Combine(dir.FullName, "tests", "e2e", "soccer.script");
        using var data = new Neighborhood.DataFolder();
        using var world = new GameWorld(dataFolder: data.Path);
        var runner = world.Host.RunScript(InputScript.Load(path));
        Assert.True(runner.Failures.Count == 0, string.Join("\n", runner.Failures));
        Assert.True(runner.QuitRequested, "the script did not reach its end");
        Assert.True(runner.Passes.Count > 20);
    }
}
