/*
 * Checks walking figures on a FigureStage in two ways: that a trigger shows the right view with
 * the right mirroring, and that a story figure moves in step with the hero. Triggers and People
 * supply the names, and a case builds and disposes its own stage. The first test sets triggers on
 * the animator directly; the second gives destinations to the two walkers and leaves the animator
 * states to them. Results are read after the host has stepped.
 */
using System.Numerics;

namespace Kindtown.Tests.Figures;

public class FigureWalkingTests
{
    /// <summary>Every trigger a scene sends to a figure, the view it shows and whether it is mirrored (null: idle
    /// keeps the way the figure faced).</summary>
    public static TheoryData<string, string, string, bool?> Triggers()
    {
        var data = new TheoryData<string, string, string, bool?>();
        foreach (var who in FigureStage.Everyone)
        {
            data.Add(who, "idle", "front", null);
            data.Add(who, "walkingSE", "front", false);
            data.Add(who, "walkingSW", "front", true);
            data.Add(who, "walkingNE", "back", false);
            data.Add(who, "walkingNW", "back", true);
        }
        data.Add("boy", "paitingNE", "back", false); // spelled as the mural scene sends it to the hero
        data.Add("girl", "paitingNE", "back", false);
        data.Add("macBoy", "paintingNE", "back", false);
        data.Add("villain", "sprayingNE", "back", false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Every_trigger_the_scenes_send_is_a_state_that_shows_its_view(string who, string trigger, string view, bool? mirrored)
    {
        using var stage = new FigureStage(who);
        var b = stage[0];
        // Leaves the figure facing north-west, so that a following idle has a known direction to
        // keep; this is why a null mirrored is checked as true below.
        b.animator.SetTrigger("walkingNW");
        b.animator.SetTrigger(trigger);
        stage.Step(3);
        Assert.Equal(trigger, b.animator.currentState);
        Assert.True(b.art.Find(view)!.activeSelf);
        Assert.False(b.art.Find(view == "front" ? "back" : "front")!.activeSelf);
        Assert.Equal(mirrored ?? true, b.art.localScale.X < 0); // idle after walking north-west still faces west
    }

    public static TheoryData<string> People() => new(StoryFigures.Ids);

    [Theory]
    [MemberData(nameof(People))]
    public void A_story_figure_walks_with_its_walker_exactly_as_the_hero_does(string who)
    {
        using var stage = new FigureStage("boy", who);
        var (hero, figure) = (stage[0], stage[1]);
        var heroWalker = hero.root.GetComponent<characterMoveAndAnimate>()!;
        var walker = figure.root.GetComponent<characterMoveAndAnimate>()!;
        Assert.Same(figure.animator, walker.animator);
        // The comparison needs equal speeds: with them, the same leg must take both figures the
        // same number of frames.
        heroWalker.speed = walker.speed;
        hero.root.position = new Vector3(-100, -70, -70);
        figure.root.position = new Vector3(100, -70, -70);
        stage.Step();

        // A leg starts where the last one ended, so a round shifts a figure by (35, −5): the story
        // person goes from (100, −70) to (135, −75), and the slow round sets out from there. The
        // zero leg asks for the place where the figure already stands.
        Vector3[] legs = [new(40, 25, 0), new(-30, 10, 0), new(0, -35, 0), new(25, -5, 0), new(0, 0, 0)];
        foreach (var slow in new[] { false, true })
        {
            heroWalker.slow = walker.slow = slow;
            Assert.Equal(slow ? 0.5f : 1f, figure.animator.speed);
            foreach (var leg in legs)
            {
                var (h0, f0) = (hero.root.position, figure.root.position);
                heroWalker.newDestination(h0 + leg, true);
                walker.newDestination(f0 + leg, true);
                // Runs while either figure moves, so one arriving a frame early shows up as a
                // mismatch. The cap of 400 frames turns a walk without end into a failed assertion
                // instead of a hang.
                for (int frame = 0; frame < 400 && (walker.isMoving || heroWalker.isMoving); frame++)
                {
                    stage.Step();
                    // Measured from each figure's own start, as they stand 200 units apart; the
                    // small tolerance allows for float rounding at different coordinates.
                    var (walked, heroWalked) = (figure.root.position - f0, hero.root.position - h0);
                    Assert.True(Vector2.Distance(new(walked.X, walked.Y), new(heroWalked.X, heroWalked.Y)) < 1e-3f, $"{who} walked {walked}, the hero {heroWalked}");
                    Assert.Equal(figure.root.position.Y, figure.root.position.Z);
                    Assert.Equal(hero.animator.currentState, figure.animator.currentState);
                    Assert.Equal(hero.animator.stateTime, figure.animator.stateTime);
                    Assert.Equal(hero.art.Find("back")!.activeSelf, figure.art.Find("back")!.activeSelf);
                    Assert.Equal(hero.art.localScale.X < 0, figure.art.localScale.X < 0);
                }
                Assert.False(walker.isMoving);
                Assert.Equal(new Vector2(f0.X + leg.X, f0.Y + leg.Y), new Vector2(figure.root.position.X, figure.root.position.Y)); // exactly on the target
                Assert.Equal(("idle", "idle"), (walker.lastTrigger, figure.animator.currentState));
            }
        }
    }
}
