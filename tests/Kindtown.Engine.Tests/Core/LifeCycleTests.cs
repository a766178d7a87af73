/*
 * Pins the order in which the engine calls components and runs their step sequences. Both test
 * classes build a TestWorld from a scene delegate, advance it by whole frames with Step, and
 * compare what components wrote to a list. LifeCycleTests covers waking, starting, updating,
 * hiding and errors; StepSequenceTests covers coroutines. The order of log entries is the contract
 * here, so a change to the engine's frame order shows up as a changed list.
 */
using System.Collections;

namespace Kindtown.Engine.Tests.Core;

public class LifeCycleTests
{
    [Fact]
    public void Scene_components_awake_at_load_start_once_before_their_first_update_in_declared_order()
    {
        var log = new List<string>();
        using var w = new TestWorld(s =>
        {
            s.CreateObject("a").AddComponent<Probe>().Set(log, "a");
            s.CreateObject("grid").AddComponent<EarlyProbe>().Set(log, "grid");
        });
        // Waking happens while the world is built, before any Step, and goes object by object
        // rather than all Awake calls first.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "grid.Awake", "grid.OnEnable" }, log);
        log.Clear();
        w.Step(2);
        // Starting and updating follow different orders: the EarlyProbe starts first although its
        // object was created second, while updates keep the order of creation.
        Assert.Equal(new[] { "grid.Start", "a.Start", "a.Update", "grid.Update", "a.Update", "grid.Update" }, log);
    }

    [Fact]
    public void Hidden_objects_get_no_updates_and_a_component_on_a_hidden_object_wakes_when_it_is_first_shown()
    {
        var log = new List<string>();
        using var w = new TestWorld(s =>
        {
            var hidden = s.CreateObject("hidden");
            hidden.SetActive(false);
            // The component sits on a child that is itself active, so it is the hidden parent that
            // holds back its waking.
            hidden.AddChild("child").AddComponent<Probe>().Set(log, "c");
        });
        w.Step(3);
        Assert.Empty(log);
        w.Find("hidden").SetActive(true);
        // Waking happens inside SetActive, without waiting for a frame; Start waits for the next
        // Step.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, log);
        w.Step();
        w.Find("hidden").SetActive(false);
        w.Step();
        w.Find("hidden").SetActive(true);
        w.Step();
        // Showing the object a second time repeats OnEnable but neither Awake nor Start.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.OnDisable", "c.OnEnable", "c.Update" }, log);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_path_and_the_frame_goes_on()
    {
        var log = new List<string>();
        using var w = new TestWorld(s =>
        {
            // The throwing object is created first, so the probe's update shows that the frame
            // went on after the exception.
            s.CreateObject("bad").AddChild("inner").AddComponent<Thrower>();
            s.CreateObject("good").AddComponent<Probe>().Set(log, "good");
        });
        w.Step(2);
        Assert.Contains("good.Update", log);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("bad/inner") && l.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

public class StepSequenceTests
{
    private sealed class Sequencer : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator Timed(float wait)
        {
            Log.Add($"start {Time.time:0.000}");
            yield return new WaitForSeconds(wait);
            Log.Add($"after {Time.time:0.000}");
        }

        public IEnumerator Ticker(string tag)
        {
            while (true)
            {
                Log.Add(tag);
                yield return null;
            }
        }

        /// <summary>
        /// Yielding an enumerator makes the engine run it to its end before this method goes on.
        /// </summary>
        public IEnumerator Nested()
        {
            Log.Add("outer");
            yield return Inner();
            Log.Add("outer again");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return new WaitForSeconds(0);
            Log.Add("inner done");
        }

        public IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }
    }

    /// <summary>
    /// The one Step gets the component past its start before a test adds sequences. The caller must
    /// dispose the world.
    /// </summary>
    private static (TestWorld, Sequencer) World()
    {
        var w = new TestWorld(s => s.CreateObject("seq").AddComponent<Sequencer>());
        w.Step();
        return (w, w.Find("seq").GetComponent<Sequencer>()!);
    }

    [Theory]
    [InlineData(0f, 1)]      // the next frame
    [InlineData(0.05f, 3)]   // three frames of 1/60 s reach 0.05 s
    [InlineData(0.051f, 4)]
    public void A_wait_resumes_in_the_first_later_frame_that_has_reached_its_time(float wait, int frames)
    {
        // A deconstructed variable can't be declared with using, so the next line takes a second
        // reference just to dispose the world.
        var (w, seq) = World();
        using var _ = w;
        seq.StartCoroutine(seq.Timed(wait));
        // StartCoroutine runs the sequence up to its first yield at once, so the first entry is
        // there before any frame.
        Assert.Single(seq.Log);
        // Stops one frame short of the expected one. For a wait of 0.051 s, three frames reach
        // only 0.05 s, so the fourth resumes it.
        w.Step(frames - 1);
        Assert.Single(seq.Log);
        w.Step();
        Assert.Equal(2, seq.Log.Count);
    }

    [Fact]
    public void Sequences_stop_by_name_run_side_by_side_and_nested_ones_run_as_part_of_their_parent()
    {
        var (w, seq) = World();
        using var _ = w;
        // Started without a name, a sequence goes by the name of its iterator method, here
        // "Ticker". The next one comes from the same method but is named "other", so stopping
        // "Ticker" leaves it running.
        seq.StartCoroutine(seq.Ticker("a"));
        seq.StartCoroutine("other", seq.Ticker("b"));
        seq.StartCoroutine(seq.Nested());
        w.Step();
        seq.StopCoroutine("Ticker");
        Assert.False(seq.IsCoroutineRunning("Ticker"));
        Assert.True(seq.IsCoroutineRunning("other"));
        w.Step(2);
        // "a" logs once on starting and once in the first frame; "b" does the same and then logs
        // in the two later frames, which makes four.
        Assert.Equal(2, seq.Log.Count(l => l == "a"));
        Assert.Equal(4, seq.Log.Count(l => l == "b"));
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer again" }, seq.Log.Where(l => l.StartsWith("outer") || l.StartsWith("inner")));
    }

    [Fact]
    public void Hiding_an_object_cancels_its_sequences_for_good()
    {
        var (w, seq) = World();
        using var _ = w;
        seq.StartCoroutine(seq.Ticker("t"));
        seq.gameObject.SetActive(false);
        w.Step(2);
        seq.gameObject.SetActive(true);
        w.Step(2);
        // The single entry comes from the start itself; showing the object again doesn't resume
        // the sequence.
        Assert.Single(seq.Log);
        Assert.Equal(0, w.Engine.Coroutines.Count);
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_ends()
    {
        var (w, seq) = World();
        using var _ = w;
        // Failing yields once before it throws, so the exception arises inside a frame and not in
        // the StartCoroutine call.
        seq.StartCoroutine(seq.Failing());
        w.Step(3);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("step failed") && l.Contains("seq"));
        Assert.Equal(0, w.Engine.Coroutines.Count);
    }
}

internal static class ProbeExtensions
{
    /// <summary>
    /// Has to be called before the component wakes, or its Awake could not log to this list under
    /// this label.
    /// </summary>
    public static Probe Set(this Probe p, List<string> log, string label)
    {
        p.log = log;
        p.label = label;
        return p;
    }
}
