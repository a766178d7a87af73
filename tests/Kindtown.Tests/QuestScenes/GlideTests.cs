/*
 * Checks the path and timing of the camera glide that a quest scene inherits from animation, using
 * a bare scene that does nothing else. Staged builds a town and a glidingScene with a chosen shot,
 * size and speed; a test then starts the glide and steps the engine until lerpComplete adds an
 * entry to ends. That entry is the signal that a glide has finished, and its time is compared with
 * the engine's clock at the start. A second entry appears only after the scene is told to glide
 * back out.
 */
using System.Numerics;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>A quest scene of the test's own: it glides in, and when told, back out; it records each glide's end.</summary>
public sealed class glidingScene : animation
{
    public readonly List<(bool reverse, double at)> ends = new();

    public override void startAnimation() => startCameraLerp(false, false);

    /// <summary>
    /// The direction is read at the moment of the callback, so an entry tells which way the glide
    /// that just ended was going.
    /// </summary>
    public override void lerpComplete() => ends.Add((reverseCameraLerp, Time.timeAsDouble));
}

/// <summary>The camera glide every quest scene makes, in and out.</summary>
public class GlideTests
{
    /// <summary>
    /// The caller owns the town and must dispose it, which the tests do with a using on the
    /// returned value. One frame is stepped before the return, so a glide starts in a town that has
    /// already run.
    /// </summary>
    private static (Town t, glidingScene scene) Staged(Vector3 shot, float size, float speed = 600)
    {
        var t = new Town();
        var s = t.W.Scene.CreateObject("glide").AddComponent<glidingScene>();
        s.gameController = t.Gc;
        s.cameraPosition = shot;
        s.cameraSize = size;
        s.lerpSpeed = speed;
        t.W.Step();
        return (t, s);
    }

    private static Vector3 Cam(Town t) => t.W.Engine.MainCamera!.transform.position;
    private static float Size(Town t) => t.W.Engine.MainCamera!.orthographicSize;

    [Fact]
    public void A_glide_in_runs_in_a_straight_line_from_where_the_camera_is_while_zooming_and_lasts_the_size_change_over_the_speed()
    {
        var (t, s) = Staged(new Vector3(600, 300, 0), 300, speed: 240);
        using var _ = t;
        t.Gc.moveCamera(new Vector3(-400, -200, 0));
        var from = Cam(t);
        float fromSize = Size(t);
        double start = t.W.Engine.Time.timeAsDouble;
        s.startAnimation();
        Assert.Equal(from, Cam(t)); // the first step is at c = 0: no jump
        var to = new Vector3(600, 300, -2500);
        while (s.ends.Count == 0)
        {
            t.W.Step();
            var c = Cam(t);
            // on the segment from the start to the shot, and at the same fraction of the way as the size
            float along = Vector3.Distance(from, c) / Vector3.Distance(from, to);
            // The point at the same fraction of the straight line must be where the camera is, so
            // a curved path fails even if both ends are right.
            Assert.True(Vector3.Distance(from + (to - from) * along, c) < 0.01f, $"{c} is off the line");
            float sizeAlong = (fromSize - Size(t)) / (fromSize - 300);
            Assert.True(Math.Abs(sizeAlong - along) < 0.02f || along > 0.999f, $"position {along:0.000} and size {sizeAlong:0.000} apart");
        }
        Assert.Equal(to, Cam(t));
        Assert.Equal(300, Size(t));
        // The length depends on the size change alone, not on the distance: from a size of 540,
        // for example, (540 - 300) / 240 gives one second. The slack above it covers the 0.01 s
        // pause before the callback and two frames.
        double lasted = s.ends[0].at - start, expected = (fromSize - 300) / 240;
        Assert.InRange(lasted, expected, expected + 0.01 + 2 / 60.0);
        Assert.False(s.ends[0].reverse);
    }

    [Fact]
    public void With_the_camera_already_at_the_shots_size_the_glide_ends_at_its_first_step_and_calls_back_one_pause_later()
    {
        var (t, s) = Staged(new Vector3(500, -300, 0), 420);
        using var _ = t;
        // Matching the size beforehand leaves nothing to zoom, so the expected length is zero
        // although the camera still has to move.
        t.Gc.zoomCamera(420);
        double start = t.W.Engine.Time.timeAsDouble;
        s.startAnimation();
        Assert.Equal(new Vector3(500, -300, -2500), Cam(t)); // the end position at once
        Assert.Empty(s.ends);
        t.W.Step();
        Assert.Single(s.ends);
        Assert.InRange(s.ends[0].at - start, 0.01, 0.01 + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void A_shot_size_beyond_the_zoom_range_ends_at_its_limit_while_the_glide_takes_the_authored_time()
    {
        var (t, s) = Staged(new Vector3(0, 0, 0), 50, speed: 100);
        using var _ = t;
        float fromSize = Size(t);
        double start = t.W.Engine.Time.timeAsDouble;
        s.startAnimation();
        Assert.True(t.W.Host.RunUntil(() => s.ends.Count > 0, 10));
        Assert.Equal(t.Gc.zoomCameraSizes[0], Size(t));
        // The time is worked out from the authored 50, not from the limit the size stops at; a
        // start at 450 would take 4 s.
        double expected = (fromSize - 50) / 100.0;
        Assert.InRange(s.ends[0].at - start, expected, expected + 0.01 + 2 / 60.0);
    }

    [Fact]
    public void The_glide_out_returns_to_the_size_before_and_follows_the_avatar_while_it_walks()
    {
        var (t, s) = Staged(new Vector3(300, 200, 0), 300, speed: 300);
        using var _ = t;
        float before = Size(t);
        s.startAnimation();
        Assert.True(t.W.Host.RunUntil(() => s.ends.Count > 0, 10));
        var walker = t.Gc.characterMoveAndAnimateScript!;
        // The walk must outlast the glide back, because the loop below fails on the first frame in
        // which the avatar stands still.
        walker.newDestination(t.Gc.avatar!.position + new Vector3(-400, 0, 0), true);
        s.startCameraLerp(true, true);
        while (s.ends.Count < 2)
        {
            t.W.Step();
            Assert.True(walker.isMoving, "the avatar is still walking while the camera glides back");
        }
        Assert.True(s.ends[1].reverse);
        Assert.Equal(before, Size(t));
        // the last step put the camera where the avatar was then: on the walking avatar, not where it started
        var framed = t.Gc.cameraPositionInBounds(t.Gc.avatarCameraPosition(), t.Gc.cameraBounds);
        // The tolerance is what the avatar covers in 0.05 s, three frames at 60 a second, since it
        // may have moved on after the camera's last step.
        Assert.True(Vector2.Distance(new(Cam(t).X, Cam(t).Y), new(framed.X, framed.Y)) < walker.speed * 0.05f);
    }
}
