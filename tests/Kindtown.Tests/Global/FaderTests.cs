/*
 * Tests spriteAndTextLerper, which moves a sprite's alpha, position and scale from start to end
 * values, with delays, loops, reversal and triggers. World builds a one-object scene in a
 * GameWorld and hands back the world and the fader; the test then advances time and reads the
 * sprite or the transform. The order of calls matters: some fields are set while the scene is
 * built, others after a first step, because the fader takes note of things at start-up.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Global;

public class FaderTests
{
    /// <summary>A sprite with a fader; the test sets the fader's fields before the scene starts.</summary>
    private static (GameWorld, spriteAndTextLerper) World(Action<spriteAndTextLerper, Scene> author)
    {
        spriteAndTextLerper? fader = null;
        var w = new GameWorld(testScene: s =>
        {
            var go = s.CreateObject("thing");
            // The authored alpha of 0.5 is neither end of the fades below, so reading exactly 0.5
            // before a leg starts shows that the fader has not yet written to it.
            go.AddComponent<SpriteRenderer>().color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
            fader = go.AddComponent<spriteAndTextLerper>();
            fader.spriteLerpSpeed = 1;
            // Comes after the default speed, so a test can override it.
            author(fader, s);
        });
        // The scene is built inside the GameWorld constructor, so the fader is set by now, but it
        // has not had its start-up until the world steps.
        return (w, fader!);
    }

    private static float Alpha(spriteAndTextLerper f) => f.GetComponent<SpriteRenderer>()!.color.a;

    [Fact]
    public void With_an_initial_delay_the_authored_values_stay_until_the_leg_starts_and_the_leg_lasts_length_over_speed()
    {
        var (w, f) = World((f, _) => { f.startAlpha = 0; f.endAlpha = 1; f.secondsInitDelay = 0.5f; f.spriteLerpSpeed = 2; });
        using var _ = w;
        w.Advance(0.45f);
        Assert.Equal(0.5f, Alpha(f));
        w.Advance(0.3f); // 0.25 s into a 0.5 s leg
        Assert.InRange(Alpha(f), 0.4f, 0.6f);
        // 1.05 s in all, past the 0.5 s delay and the 0.5 s leg (length 1 over speed 2).
        w.Advance(0.3f);
        Assert.False(f.spriteLerping);
        Assert.Equal(1f, Alpha(f));
        Assert.Equal(0.2f, f.GetComponent<SpriteRenderer>()!.color.r); // only alpha is touched
    }

    [Fact]
    public void Position_and_scale_move_together_and_markers_are_read_every_frame()
    {
        var (w, f) = World((f, s) =>
        {
            var a = s.CreateObject("a");
            var b = s.CreateObject("b");
            b.localPosition = new Vector3(100, 0, 0);
            f.startPos = a; f.endPos = b;
            f.startScale = Vector3.One; f.endScale = new Vector3(3, 3, 1);
            f.spriteLerpSpeed = 100; // one second for 100 units
        });
        using var _ = w;
        w.Advance(0.5f);
        var pos = f.transform.position.X;
        Assert.InRange(pos, 45f, 55f);
        Assert.InRange(f.transform.localScale.X, 1.9f, 2.1f);
        w.Find("b").localPosition = new Vector3(-100, 0, 0); // the end moves: the element follows it
        // The new end is again 100 units from the start, so 1.1 s in all is enough to finish the
        // leg at speed 100.
        w.Advance(0.6f);
        Assert.Equal(-100f, f.transform.position.X, 3);
        Assert.Equal(3f, f.transform.localScale.X, 3);
    }

    [Fact]
    public void Nothing_to_animate_ends_at_the_first_frame_and_then_loops_through_the_initial_delay()
    {
        var (w, f) = World((f, _) => { f.loop = true; f.secondsInitDelay = 0.2f; });
        using var _ = w;
        // The first delay ends at 0.2 s and the empty leg with it; the next delay then lasts until
        // about 0.4 s, so 0.25 s falls inside it.
        w.Advance(0.25f);
        Assert.False(f.spriteLerping); // the leg ended at once and the next waits for its delay
        Assert.True(f.IsCoroutineRunning("startInitDelay"));
    }

    [Fact]
    public void Reverse_after_delay_runs_forward_pauses_runs_back_and_rests_at_the_start()
    {
        var (w, f) = World((f, _) => { f.startAlpha = 0; f.endAlpha = 1; f.reverseAfterDelay = true; f.secondsReverseDelay = 0.5f; });
        using var _ = w;
        // With speed 1 the fade runs forward until 1 s, pauses until about 1.5 s and is back at
        // the start at about 2.5 s; the checks fall at 1.1, 1.5 and 2.7 s.
        w.Advance(1.1f);
        Assert.Equal(1f, Alpha(f));
        w.Advance(0.4f);
        Assert.Equal(1f, Alpha(f)); // pausing
        w.Advance(1.2f);
        Assert.Equal(0f, Alpha(f));
        Assert.False(f.reversing);
        Assert.False(f.spriteLerping);
    }

    [Fact]
    public void A_reversed_trigger_runs_from_the_end_to_the_start_and_does_not_run_back_again()
    {
        var (w, f) = World((f, _) => { f.waitForTrigger = true; f.startAlpha = 0; f.endAlpha = 1; f.reverseAfterDelay = true; });
        using var _ = w;
        w.Step();
        f.pullTrigger(true);
        w.Advance(1.2f);
        Assert.Equal(0f, Alpha(f));
        // Long enough for another full leg, so a run back to 1 would show here.
        w.Advance(1.2f);
        Assert.Equal(0f, Alpha(f));
        Assert.False(f.spriteLerping);
    }

    [Fact]
    public void Swapping_the_alphas_at_run_time_reverses_a_fade_only_when_the_alphas_differed_at_start_up()
    {
        var (w, f) = World((f, _) => { f.waitForTrigger = true; f.startAlpha = 0; f.endAlpha = 1; });
        using var _ = w;
        // Lets the fader start up with the authored alphas; swapped before this step, they would
        // count as the authored ones.
        w.Step();
        (f.startAlpha, f.endAlpha) = (1, 0);
        f.pullTrigger(false);
        w.Advance(0.5f);
        Assert.InRange(Alpha(f), 0.4f, 0.6f);
        w.Advance(0.6f);
        Assert.Equal(0f, Alpha(f));

        // Equal alphas at start-up leave alpha out of the animation, and the later change of
        // startAlpha does not bring it in.
        var (w2, g) = World((g, _) => { g.waitForTrigger = true; g.startAlpha = 1; g.endAlpha = 1; });
        using var __ = w2;
        w2.Step();
        g.startAlpha = 0;
        g.pullTrigger(false);
        w2.Advance(0.5f);
        Assert.Equal(0.5f, Alpha(g)); // untouched: alpha was not animated at start-up
    }

    [Fact]
    public void Jumps_cancel_pending_pauses_and_before_start_up_change_nothing()
    {
        var (w, f) = World((f, s) => { f.waitForTrigger = true; f.startAlpha = 0; f.endAlpha = 1; f.secondsInitDelay = 0.5f; });
        using var _ = w;
        f.jumpToEnd(); // before its start-up: only stops
        Assert.Equal(0.5f, Alpha(f));
        w.Step();
        f.pullTrigger(false);
        w.Advance(0.2f);
        // Comes 0.2 s into the 0.5 s delay, and sets the start alpha at once, without a step.
        f.jumpToStart();
        Assert.Equal(0f, Alpha(f));
        // Outlasts the rest of the delay and a one-second leg, so a leg that still started would
        // leave alpha at 1.
        w.Advance(2);
        Assert.Equal(0f, Alpha(f)); // the cancelled delay never starts a leg
    }

    [Fact]
    public void Hiding_the_object_cancels_its_pause_and_the_fader_starts_when_first_shown()
    {
        var (w, f) = World((f, _) => { f.startAlpha = 0; f.endAlpha = 1; f.secondsInitDelay = 0.3f; });
        using var _ = w;
        // Lets the delay begin, so that hiding the object has a pause to cancel.
        w.Step();
        f.gameObject.SetActive(false);
        w.Advance(1);
        f.gameObject.SetActive(true);
        // More than the 0.3 s delay and the one-second leg together, so a restarted delay would
        // show.
        w.Advance(2);
        Assert.Equal(0.5f, Alpha(f)); // the delay was cancelled and nothing triggers it again
    }
}
