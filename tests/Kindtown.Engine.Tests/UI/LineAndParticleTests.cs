/*
 * Checks what lines and particles put into the draw list, mostly by running frames in a TestWorld
 * and reading Host.LastDrawList. The components are created inside the world's callback but kept
 * in locals, so a test can change them between frames and look at the next list. Emitter sets up
 * particles that stand still, which lets the particle tests work out counts and places from rate,
 * lifetime and width alone.
 */
using System.Numerics;
using Kindtown.Engine.Rendering;

namespace Kindtown.Engine.Tests.UI;

/// <summary>The two-point line a matching game draws with the pointer, and the particle emitter whose rate is a
/// pot's boil level.</summary>
public class LineAndParticleTests
{
    [Fact]
    public void A_lines_two_points_are_moved_by_index_and_drawn_where_they_are()
    {
        LineRenderer? line = null;
        using var w = new TestWorld(s =>
        {
            TestWorld.AddCamera(s, size: 360);
            line = s.CreateObject("line").AddComponent<LineRenderer>();
            line.width = 10;
            line.color = Color.White;
        });
        line!.SetPosition(0, new Vector3(-100, 50, 0));
        line.SetPosition(1, new Vector3(200, -60, 0));
        Assert.Equal(new Vector3(-100, 50, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(200, -60, 0), line.GetPosition(1));
        Assert.Equal((new Vector3(-100, 50, 0), new Vector3(200, -60, 0)), (line.start, line.end));
        w.Step();
        // Single also checks that a line without an outline width yields exactly one draw. World
        // (-100, 50) becomes (640 - 100, 360 - 50) = (540, 310).
        var drawn = w.Host.LastDrawList.OfType<LineDraw>().Single();
        Assert.Equal(new Vector2(540, 310), drawn.A); // one unit per pixel, y down on the screen
        Assert.Equal(new Vector2(840, 420), drawn.B);
        Assert.Equal(10, drawn.Width);
        line.outlineColor = Color.Black;
        // The outline is added on both sides, so its draw is 10 + 2 × 3 = 16 wide.
        line.outlineWidth = 3;
        w.Step();
        var both = w.Host.LastDrawList.OfType<LineDraw>().ToList();
        Assert.Equal(new[] { 16f, 10f }, both.Select(l => l.Width)); // the outline first, under the line
        Assert.Equal(new[] { Color.Black, Color.White }, both.Select(l => l.Color));
        // Only the indexes 0 and 1 exist; anything past either end throws instead of adding a
        // point.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));

        line.gameObject.SetActive(false);
        w.Step();
        Assert.Empty(w.Host.LastDrawList.OfType<LineDraw>());
    }

    /// <summary>
    /// Makes an emitter whose particles keep their starting place, since velocity and spread are
    /// zero. The lifetime of 10 seconds outlasts the rate test's second at most, so there the live
    /// count equals the number sent out; a test about dying sets a shorter one.
    /// </summary>
    private static ParticleEmitter Emitter(Scene s, float rate)
    {
        var go = s.CreateObject("bubbles");
        go.localPosition = new Vector3(100, -50, 0);
        var e = go.AddComponent<ParticleEmitter>();
        e.emissionRate = rate;
        e.lifetime = 10;
        e.spread = 0;
        e.velocity = Vector2.Zero;
        e.startColor = e.endColor = Color.White;
        return e;
    }

    [Fact]
    public void The_rate_is_read_and_set_through_the_emission_exactly_and_a_rate_below_zero_is_none()
    {
        ParticleEmitter? e = null;
        using var w = new TestWorld(s => e = Emitter(s, 0));
        // The value held here writes through to the emitter: a rate set on it shows both in
        // emissionRate and in an emission fetched anew.
        var emission = e!.emission;
        emission.rateOverTime = 37.3f;
        Assert.Equal(37.3f, e.emissionRate);
        Assert.Equal(37.3f, e.emission.rateOverTime);
        // A negative rate and NaN both read back as 0, so neither can reach the count of particles
        // to send out.
        emission.rateOverTime = -2;
        Assert.Equal(0f, e.emission.rateOverTime);
        emission.rateOverTime = float.NaN;
        Assert.Equal(0f, e.emission.rateOverTime);
    }

    [Theory]
    [InlineData(30, 1, 30)]   // half a particle a frame at 60 frames a second
    [InlineData(120, 0.5f, 60)]
    [InlineData(0, 1, 0)]
    public void An_emitter_sends_out_its_rate_per_second(float rate, float seconds, int expected)
    {
        ParticleEmitter? e = null;
        using var w = new TestWorld(s => { TestWorld.AddCamera(s); e = Emitter(s, rate); });
        w.Host.Advance(seconds);
        // One particle either way is allowed, as particles come out in whole numbers on whole
        // frames. The draw list must then agree with the count exactly, one circle per live
        // particle.
        Assert.InRange(e!.particleCount, expected - 1, expected + 1);
        Assert.Equal(e.particleCount, w.Host.LastDrawList.OfType<CircleDraw>().Count(c => c.Source == "bubbles"));
    }

    [Fact]
    public void Particles_start_along_the_shape_live_their_life_and_go_once_the_rate_is_zero()
    {
        ParticleEmitter? e = null;
        using var w = new TestWorld(s =>
        {
            TestWorld.AddCamera(s);
            e = Emitter(s, 60);
            e.shapeWidth = 200;
            e.lifetime = 0.5f;
        });
        // 20 frames are a third of a second, less than the lifetime of 0.5, so about 20 particles
        // are out and none has expired.
        w.Step(20);
        var xs = w.Host.LastDrawList.OfType<CircleDraw>().Select(c => c.Center.X - 640).ToList(); // one unit per pixel
        Assert.NotEmpty(xs);
        Assert.All(xs, x => Assert.InRange(x, 0, 200)); // 100 ± 100
        Assert.True(xs.Max() - xs.Min() > 80, "the particles spread over the line, not one point");
        var emission = e!.emission;
        emission.rateOverTime = 0;
        // Ten more frames make the youngest particles a sixth of a second old, well short of 0.5,
        // so some must remain. The 0.6 seconds after that outlast every one of them.
        w.Step(10);
        Assert.True(e.particleCount > 0, "particles out already live on");
        w.Host.Advance(0.6f);
        Assert.Equal(0, e.particleCount);
    }
}
