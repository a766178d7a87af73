/*
 * Checks the 3D physics world through the calls a game makes: add bodies, push them, then move
 * time on with Step or Advance. Step runs exactly one fixed step, while Advance takes a frame's
 * length, runs as many steps as fit and returns how many. Tests that compare paths demand exact
 * equality, so they rely on the same calls in the same order giving the same floats. The others
 * use wide limits, to leave room for drag and the solver's rounding.
 */
using System.Numerics;
using Kindtown.Engine.Physics;

namespace Kindtown.Engine.Tests.Physics;

/// <summary>The 3D world the soccer ball flies in: a fixed step whatever the frame rate, a push that acts for one
/// step, bounces, rolling to a stop, locking, trigger boxes, and the same motion every time.</summary>
public class PhysicsWorldTests
{
    /// <summary>A pitch: a ground whose top is at y = 0 and a ball resting on it.</summary>
    private static (PhysicsWorld3D world, Body3D ball) Pitch(float bounce = 0.5f)
    {
        // The box is given by its centre and full size: centre y = -1 with height 2 puts the top
        // at 0. The ball's centre then sits one radius, 0.5, above it.
        var world = new PhysicsWorld3D();
        var ground = world.AddStaticBox(new Vector3(0, -1, 0), new Vector3(200, 2, 200));
        ground.Bounce = bounce;
        var ball = world.AddSphere(0.5f, 1, new Vector3(0, 0.5f, 0));
        ball.Bounce = bounce;
        return (world, ball);
    }

    [Fact]
    public void A_force_acts_for_one_step_only_and_changes_the_velocity_by_force_times_step_over_mass()
    {
        var world = new PhysicsWorld3D();
        var ball = world.AddSphere(0.5f, 2, new Vector3(0, 10, 0));
        ball.UseGravity = false;
        ball.AddForce(new Vector3(0, 0, 240));
        // The solver turns the force into a change of velocity in the step after it is given, over one step.
        world.Step();
        world.Step();
        // Force times step over mass: the mass of 2 halves the change, so doubling the mass
        // without changing this line would break the check.
        float expected = 240 * PhysicsWorld3D.DefaultStep / 2;
        Assert.Equal(expected, ball.Velocity.Z, 2);
        for (int i = 0; i < 10; i++) world.Step();
        Assert.Equal(expected, ball.Velocity.Z, 1); // no more push: only the air's little drag
        Assert.True(ball.Velocity.Z <= expected);
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    [InlineData(0.0123f)]
    public void The_world_steps_the_same_whatever_the_frame_rate(float frame)
    {
        // The reference takes its 240 steps directly. The world below must reach the same count
        // through frames of the given length, and then stand in exactly the same place.
        var (reference, refBall) = Pitch();
        refBall.AddForce(new Vector3(30, 400, 900));
        for (int i = 0; i < 240; i++) reference.Step();

        var (world, ball) = Pitch();
        ball.AddForce(new Vector3(30, 400, 900));
        double t = 0;
        while (world.StepCount < 240)
        {
            world.Advance(frame);
            t += frame;
        }
        Assert.Equal(240, world.StepCount);
        Assert.Equal(refBall.Position, ball.Position);
        // The time fed in covers the 240 steps and overshoots by at most one frame, so fractions
        // of a step are carried over, not lost. The small margin below is for rounding in the sum.
        Assert.InRange(t, 240 * PhysicsWorld3D.DefaultStep - 1e-4, 240 * PhysicsWorld3D.DefaultStep + frame);
    }

    [Fact]
    public void A_long_stall_is_not_caught_up_all_at_once()
    {
        var (world, _) = Pitch();
        // Five seconds asks for more steps than the cap allows, so Advance returns the cap and
        // drops the rest. If the rest were kept, the next call would return more than 1.
        Assert.Equal(world.MaxStepsPerAdvance, world.Advance(5));
        Assert.Equal(1, world.Advance(PhysicsWorld3D.DefaultStep)); // nothing left over from the stall
    }

    [Fact]
    public void The_same_push_from_the_same_place_gives_the_same_path_every_time()
    {
        Vector3[] Run()
        {
            var (world, ball) = Pitch();
            // The post stands close to the ball's line of flight, so the repeated path can include
            // a hit on it as well as contact with the ground.
            world.AddStaticCylinder(new Vector3(0.3f, 1.2f, 12), 0.1f, 2.4f);
            ball.AddForce(new Vector3(5, 500, 1300));
            var path = new Vector3[600];
            for (int i = 0; i < path.Length; i++)
            {
                world.Step();
                path[i] = ball.Position;
            }
            world.Dispose();
            return path;
        }
        // Six runs in all, each in a fresh world, with 600 positions compared with no tolerance.
        var first = Run();
        for (int n = 0; n < 5; n++) Assert.Equal(first, Run());
    }

    [Fact]
    public void A_ball_kicked_up_falls_back_bounces_lower_each_time_and_rolls_to_a_stop()
    {
        var (world, ball) = Pitch();
        ball.Damping = (0.004f, 0.004f);
        ball.AddForce(new Vector3(0, 1200, 1200));
        var peaks = new List<float>();
        float last = 0, lastVy = 0;
        for (int i = 0; i < 120 * 30; i++)
        {
            world.Step();
            var vy = ball.Velocity.Y;
            // A peak is the step where upward speed turns to zero or below. Since lastVy starts at
            // 0, the start itself is not counted.
            if (lastVy > 0 && vy <= 0) peaks.Add(ball.Position.Y);
            lastVy = vy;
            last = ball.Position.Y;
        }
        Assert.True(peaks.Count >= 2, $"bounced {peaks.Count} time(s)");
        // At most the first three peaks are compared, so tiny hops near the end cannot fail the
        // test.
        for (int i = 1; i < Math.Min(3, peaks.Count); i++) Assert.True(peaks[i] < peaks[i - 1], string.Join(", ", peaks));
        // The radius is 0.5, so a ball at rest has its centre near y = 0.5.
        Assert.InRange(last, 0.45f, 0.55f);           // on the grass, not through it
        Assert.True(ball.Velocity.Length() < 0.3f, $"still rolling at {ball.Velocity.Length()}");
        Assert.True(ball.Position.Z > 5);             // it did travel
    }

    [Fact]
    public void A_ball_bounces_back_off_a_post()
    {
        var world = new PhysicsWorld3D();
        var post = world.AddStaticCylinder(new Vector3(0, 0, 5), 0.1f, 4);
        post.Bounce = 0.6f;
        var ball = world.AddSphere(0.5f, 1, new Vector3(0, 1, 0));
        ball.UseGravity = false;
        ball.Bounce = 0.6f;
        ball.Velocity = new Vector3(0, 0, 10);
        for (int i = 0; i < 120; i++) world.Step();
        Assert.True(ball.Velocity.Z < -2, $"velocity {ball.Velocity}");
        // The post's near side is at z = 4.9, so the ball's centre can get to about 4.4 before it
        // turns back.
        Assert.True(ball.Position.Z < 4.5f);
    }

    [Fact]
    public void A_locked_body_stays_put_with_no_velocity_and_ignores_pushes_until_unlocked()
    {
        var world = new PhysicsWorld3D();
        var ball = world.AddSphere(0.5f, 1, new Vector3(0, 5, 0));
        ball.Velocity = new Vector3(3, 0, 3);
        ball.Lock();
        // Pushed while locked: the force must be dropped, not stored, or it would act after
        // Unlock.
        ball.AddForce(new Vector3(0, 0, 1000));
        for (int i = 0; i < 60; i++) world.Step();
        Assert.Equal(new Vector3(0, 5, 0), ball.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        ball.Unlock();
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // Two steps are run before looking, to give gravity time to show in the velocity.
        world.Step();
        world.Step();
        Assert.True(ball.Velocity.Y < 0, "it falls once free");
    }

    [Fact]
    public void A_trigger_tells_of_a_body_coming_in_once_stops_nothing_and_tells_again_after_it_left()
    {
        var world = new PhysicsWorld3D();
        var trigger = world.AddTriggerBox(new Vector3(0, 0, 10), new Vector3(4, 4, 2));
        var ball = world.AddSphere(0.5f, 1, Vector3.Zero);
        ball.UseGravity = false;
        ball.Damping = (0, 0);
        var entries = new List<(long step, Vector3 at)>();
        trigger.Entered += b => entries.Add((world.StepCount, b.Position));
        ball.Velocity = new Vector3(0, 0, 6);
        for (int i = 0; i < 360; i++) world.Step();
        // The ball spends many steps inside the box, yet there is just one entry, made when it
        // first touched.
        var (step, at) = Assert.Single(entries);
        Assert.InRange(at.Z, 8.5f - 0.06f, 8.5f + 0.06f); // the ball's front touches the box's near face at z = 9
        Assert.True(ball.Position.Z > 16, "the trigger does not stop the ball");
        Assert.False(trigger.Contains(ball));
        // Putting the ball back by hand counts as coming in again, but this is noticed only by the
        // next Step. It works because the ball had left the box before.
        ball.Position = new Vector3(0, 0, 10);
        world.Step();
        Assert.Equal(2, entries.Count);
        Assert.True(step > 0);
    }

    [Fact]
    public void A_body_already_inside_when_watched_does_not_come_in_again_while_it_stays()
    {
        var world = new PhysicsWorld3D();
        var trigger = world.AddTriggerBox(Vector3.Zero, new Vector3(4, 4, 4));
        var ball = world.AddSphere(0.5f, 1, Vector3.Zero);
        ball.Lock();
        int entries = 0;
        trigger.Entered += _ => entries++;
        for (int i = 0; i < 30; i++) world.Step();
        // The one entry belongs to the first step, which finds the ball inside for the first time.
        // Being locked does not hide a body from the trigger.
        Assert.Equal(1, entries);
    }
}
