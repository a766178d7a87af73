/*
 * Checks the engine's forecast of when a scene next changes without input, which lets a host skip
 * frames. NextChangeAt gives that time, with infinity for a scene at rest, and WantsNextFrame
 * tells whether a frame is due at once. The tests build small scenes from the private components
 * at the end, step them past their start and compare the forecast with what the scene has to do.
 * Others check what a resting host relies on: Rest moves time without a frame, posted work wakes
 * it, and equal draw lists can be recognised. The last one covers the pictures SceneSprites
 * collects.
 */
using System.Collections;
using System.Numerics;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Input;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Tests.Core;

/// <summary>What the engine tells a host that could rest: when the game next changes by itself.</summary>
public class NextChangeTests
{
    /// <summary>
    /// Seconds from the engine's present time to the next change: 0 means a frame is due now, and
    /// infinity stays infinity through the subtraction.
    /// </summary>
    private static double Ahead(TestWorld w) => w.Engine.NextChangeAt - w.Engine.Time.timeAsDouble;

    /// <summary>A scene of one object with what the case adds, stepped past its start.</summary>
    private static TestWorld World(Action<GameObject> add)
    {
        var w = new TestWorld(s =>
        {
            TestWorld.AddCamera(s);
            add(s.CreateObject("thing"));
        });
        // Components start in the first frame, so after two frames sequences begun in Start are
        // already under way. The forecasts in Cases are measured from this point.
        w.Step(2);
        return w;
    }

    /// <summary>
    /// The number is the expected wait in seconds: 0 for work in each frame, infinity for a scene
    /// that changes only from outside. A looping sound counts as infinity because it never reaches
    /// an end that the game would have to notice, while a sound played once is due when it ends.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, double> Cases => new()
    {
        { "nothing at all", _ => { }, double.PositiveInfinity },
        { "a still sprite", go => go.AddComponent<SpriteRenderer>().sprite = TestWorld.Box(go.scene), double.PositiveInfinity },
        { "a step sequence waiting 2 s", go => go.AddComponent<Waiter>().seconds = 2, 2 },
        { "a step sequence waiting a frame", go => go.AddComponent<Waiter>().seconds = 0, 0 },
        { "a step sequence testing a condition", go => go.AddComponent<Poller>(), 0 },
        { "an update that says nothing", go => go.AddComponent<Ticker>(), 0 },
        { "an update that answers input only", go => go.AddComponent<KeyReader>(), double.PositiveInfinity },
        { "its subclass with an update of its own", go => go.AddComponent<KeyReaderThatMoves>(), 0 },
        { "a particle emitter emitting", go => go.AddComponent<ParticleEmitter>(), 0 },
        { "a stopped emitter, its particles gone", go => go.AddComponent<ParticleEmitter>().emissionRate = 0, double.PositiveInfinity },
        { "a sound playing once, 3 s long", go => Play(go, 3, loop: false), 3 },
        { "a sound looping", go => Play(go, 3, loop: true), double.PositiveInfinity },
        { "a still pose", go => Animate(go, cycles: 0), double.PositiveInfinity },
        { "a walking pose", go => Animate(go, cycles: 2), 0 },
        { "the busy indicator", go => go.engine.Application.StartBusyIndicator(BusyIndicatorStyle.Small), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_change_is_what_the_scene_has_to_do(string what, Action<GameObject> add, double seconds)
    {
        using var w = World(add);
        double ahead = Ahead(w);
        // Infinity has a branch of its own so that a failure can name the case and the engine's
        // reason for wanting a frame.
        if (double.IsPositiveInfinity(seconds)) Assert.True(double.IsPositiveInfinity(ahead), $"{what}: due in {ahead} s ({w.Engine.NextChangeReason})");
        // The sound's place and a wait are counted from the frame they started in, a frame or two ago.
        else Assert.InRange(ahead, Math.Max(0, seconds - 3 / 60.0) - 1e-6, seconds + 1e-6);
        // Only a change due now may ask for the next frame: a wait of 2 s must leave the host free
        // to rest.
        Assert.Equal(seconds <= 0, w.Engine.WantsNextFrame);
    }

    [Fact]
    public void Input_held_or_just_come_wants_the_next_frame_and_a_rest_follows_when_it_is_over()
    {
        using var w = World(_ => { });
        Assert.False(w.Engine.WantsNextFrame);
        // Goes through three states in turn: a key held, a wheel notch with no key held, and no
        // input. The empty scene never asks for frames itself, so the requests come from input
        // alone.
        w.Host.Input.KeysHeld.Add(Key.Right);
        w.Step();
        Assert.True(w.Engine.WantsNextFrame);
        w.Host.Input.KeysHeld.Clear();
        w.Host.Input.WheelNotches = 1;
        w.Step();
        Assert.True(w.Engine.WantsNextFrame);
        w.Host.Input.WheelNotches = 0;
        w.Step();
        Assert.False(w.Engine.WantsNextFrame);
    }

    /// <summary>
    /// The wait of 5 s ends before the sound of 10 s does, so the sequence sets the forecast and
    /// the music is still playing at the end.
    /// </summary>
    [Fact]
    public void A_rest_keeps_step_sequences_and_sounds_on_time_without_running_a_frame()
    {
        AudioSource? music = null;
        using var w = World(go =>
        {
            go.AddComponent<Waiter>().seconds = 5;
            music = Play(go, 10, loop: false);
        });
        var waiter = w.Find("thing").GetComponent<Waiter>()!;
        long frames = w.Engine.FrameCount;
        double start = w.Engine.Time.timeAsDouble;
        float played = music!.time;
        double ahead = Ahead(w);

        // Rests until one frame before the sequence is due. The Step that follows adds the last
        // 1/60 s and so lands on start + ahead, where the sequence resumes.
        w.Engine.Rest(ahead - 1 / 60.0);
        Assert.Equal(frames, w.Engine.FrameCount);
        Assert.False(waiter.done);
        // The sound's position has to move on with the rest, or it would lag behind the game's
        // clock afterwards.
        Assert.Equal(played + ahead - 1 / 60.0, music.time, 3);
        w.Step();
        Assert.True(waiter.done, "the sequence resumed in the first frame after the rest");
        Assert.Equal(start + ahead, w.Engine.Time.timeAsDouble, 6);
        Assert.Equal(1 / 60.0, w.Engine.Time.deltaTime, 4); // the frame's own step is an ordinary one
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_music_glides_under_speech_frame_by_frame_and_rests_only_once_it_is_there()
    {
        AudioSource? speech = null;
        using var w = World(go =>
        {
            // The music loops and so sets no due time of its own; what the forecasts below show
            // comes from the speech and the glide.
            Play(go, 60, loop: true);
            speech = go.AddChild("voice").AddComponent<AudioSource>();
            speech.category = AudioCategory.Speech;
            speech.clip = new AudioClip("words", new float[300], 100); // 3 s
        });
        Assert.False(w.Engine.WantsNextFrame);
        speech!.Play();
        w.Step();
        // On its way down the music wants every frame; a rest here would leave it loud under the words.
        Assert.True(w.Engine.WantsNextFrame, w.Engine.NextChangeReason);
        // The limit of 60 frames, one second, keeps the test from hanging if the glide never ends;
        // the gain check below would then fail.
        for (int i = 0; i < 60 && w.Engine.WantsNextFrame; i++) w.Step();
        Assert.Equal(AudioSystem.duckedGain, w.Engine.Audio.musicGain, 4);
        // What remains is the 3 s of speech less the time the glide took, with 0.1 s of slack for
        // whole frames.
        Assert.InRange(Ahead(w), 3 - AudioSystem.DuckSeconds - 0.1, 3); // then nothing until the words end
        speech.Stop();
        w.Step();
        Assert.True(w.Engine.WantsNextFrame, w.Engine.NextChangeReason);
        for (int i = 0; i < 120 && w.Engine.WantsNextFrame; i++) w.Step();
        Assert.Equal(1f, w.Engine.Audio.musicGain, 4);
        // With the speech stopped and the gain back at 1, only the looping music is left, so
        // nothing is due.
        Assert.True(double.IsPositiveInfinity(Ahead(w)));
    }

    [Fact]
    public void Work_posted_from_another_thread_wakes_the_host_and_is_done_in_the_next_frame()
    {
        using var w = World(go => go.AddComponent<AsyncStarter>());
        int wakes = 0;
        // The event can be raised on another thread, hence the interlocked count and the volatile
        // read below.
        w.Engine.WakeRequested += () => Interlocked.Increment(ref wakes);
        var starter = w.Find("thing").GetComponent<AsyncStarter>()!;
        starter.release.SetResult();
        // The continuation is posted from another thread at a time the test can't know, so it
        // waits for the wake, for 5 s at most.
        SpinWait.SpinUntil(() => Volatile.Read(ref wakes) > 0, 5000);
        Assert.Equal(1, wakes);
        // The wake only announces the work. The continuation itself runs inside the next Step, on
        // the thread that steps the engine.
        Assert.False(starter.continued);
        w.Step();
        Assert.True(starter.continued);
    }

    [Fact]
    public void The_same_scene_drawn_twice_is_the_same_list_and_a_change_anywhere_is_not()
    {
        using var w = new TestWorld(s =>
        {
            TestWorld.AddCamera(s);
            s.CreateObject("box").AddComponent<SpriteRenderer>().sprite = TestWorld.Box(s);
            var canvas = TestWorld.AddCanvas(s);
            var label = canvas.AddChild("label");
            label.rect!.sizeDelta = new Vector2(400, 100);
            label.AddComponent<Text>().text = "Hello, hero!\nWelcome";
        });
        w.Step();
        var first = w.Host.LastDrawList;
        w.Step();
        Assert.True(w.Host.LastDrawList.SameAs(first));
        // The second frame built a list of its own, so SameAs must have compared contents, not
        // references.
        Assert.NotSame(first, w.Host.LastDrawList);

        w.Find("Canvas/label").GetComponent<Text>()!.text = "Hello, hero!\nWelcome!";
        w.Step();
        Assert.False(w.Host.LastDrawList.SameAs(first));
        // A new baseline, so that the next comparison sees only the box's move and not the changed
        // text as well.
        var text = w.Host.LastDrawList;
        // A shift of a hundredth of a unit must already count as a change, or a host that skips
        // equal lists would leave the box where it was.
        w.Find("box").localPosition = new Vector3(0.01f, 0, 0);
        w.Step();
        Assert.False(w.Host.LastDrawList.SameAs(text));
    }

    [Fact]
    public void A_scene_names_the_pictures_it_may_show_hidden_ones_templates_and_records_included()
    {
        // Copies the box picture under a new name, so each place in the scene has a path of its
        // own to be found by. File.Copy throws if the target exists, hence the test before it.
        Sprite Art(Scene s, string name)
        {
            var file = Path.Combine(s.engine.Sprites.ArtRoot, name);
            if (!File.Exists(file)) File.Copy(Path.Combine(s.engine.Sprites.ArtRoot, "box.svg"), file);
            return s.engine.Sprites.Get(name);
        }
        IReadOnlyCollection<Sprite> found = [];
        using var w = new TestWorld(s =>
        {
            var hidden = s.CreateObject("dialog");
            hidden.SetActive(false);
            hidden.AddChild("picture").AddComponent<SpriteRenderer>().sprite = Art(s, "hidden.svg");
            var template = s.CreateTemplate("cell");
            template.AddComponent<SpriteRenderer>().sprite = Art(s, "template.svg");
            var holder = s.CreateObject("holder").AddComponent<Holder>();
            holder.cell = template;
            holder.records.Add(new Holder.Record { icon = Art(s, "record.svg") });
            var anim = s.CreateObject("walker").AddComponent<Animator>();
            anim.controller = new AnimatorController();
            anim.controller.States["walk"] = new FrameAnimation { Frames = [Art(s, "frame1.svg"), Art(s, "frame2.svg")] };
            // Collected while the scene is still being built, before any frame, so a picture can't
            // be found merely because it was drawn.
            found = SceneSprites.Of(s);
        });
        // The paths are sorted because the order of the collection is not part of the claim. Both
        // lists must match exactly, so an extra or repeated picture fails too.
        Assert.Equal(["frame1.svg", "frame2.svg", "hidden.svg", "record.svg", "template.svg"], found.Select(x => x.Path).Order());
    }

    /// <summary>
    /// Starts a silent clip of the given length. At 100 samples a second, 3 s takes just 300
    /// samples.
    /// </summary>
    private static AudioSource Play(GameObject go, float seconds, bool loop)
    {
        var src = go.AddComponent<AudioSource>();
        src.clip = new AudioClip("tone", new float[(int)(seconds * 100)], 100);
        src.loop = loop;
        src.Play();
        return src;
    }

    /// <summary>
    /// Gives the object a "body" child, which the pose names in BobPath. With 0 cycles a second the
    /// pose stands still and sets no due time; with 2 it moves in each frame.
    /// </summary>
    private static void Animate(GameObject go, float cycles)
    {
        go.AddChild("body");
        var a = go.AddComponent<Animator>();
        a.controller = new AnimatorController { DefaultState = "pose" };
        a.controller.States["pose"] = new PoseAnimation { CyclesPerSecond = cycles, BobPath = "body", BobHeight = 3 };
    }

    /// <summary>
    /// Waits once from Start and then sets done. With seconds at 0 the first wait is already over
    /// when World returns, so the second one keeps a sequence pending for the forecast.
    /// </summary>
    private sealed class Waiter : Component
    {
        public float seconds;
        public bool done;
        protected override void Start() => StartCoroutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
            if (seconds == 0) yield return new WaitForSeconds(0); // still waiting a frame when asked
        }
    }

    /// <summary>
    /// The condition is never met, and when it might be can't be foretold, so it has to be tested
    /// in each frame and the forecast is 0.
    /// </summary>
    private sealed class Poller : Component
    {
        protected override void Start() => StartCoroutine(Poll());

        private IEnumerator Poll()
        {
            yield return new WaitUntil(() => false);
        }
    }

    /// <summary>
    /// Overrides Update without saying anything about WantsNextFrame, so the engine has to assume
    /// that each frame matters.
    /// </summary>
    private class Ticker : Component
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    /// <summary>
    /// Declares that its Update only answers input, so the engine may rest while there is none.
    /// </summary>
    private class KeyReader : Component
    {
        public bool right;
        protected override bool WantsNextFrame => false;
        protected override void Update() => right = Input.GetKey(Key.Right);
    }

    /// <summary>
    /// Inherits WantsNextFrame as false but moves by itself. The case expects 0, so the base
    /// class's answer must not be taken to cover an Update overridden further down.
    /// </summary>
    private sealed class KeyReaderThatMoves : KeyReader
    {
        protected override void Update()
        {
            base.Update();
            transform.localPosition += new Vector3(1, 0, 0);
        }
    }

    /// <summary>
    /// Keeps sprites where a look at renderers alone would miss them: behind a template reference
    /// and inside plain objects in a list.
    /// </summary>
    private sealed class Holder : Component
    {
        public sealed class Record { public Sprite? icon; }
        public GameObject? cell;
        public List<Record> records = new();
    }

    private sealed class AsyncStarter : Component
    {
        /// <summary>
        /// Without this option SetResult could run the rest of Go directly inside the call, and no
        /// wake would be needed.
        /// </summary>
        public readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool continued;
        protected override void Start() => _ = Go();

        private async Task Go()
        {
            // Returns to the context that Start ran in, so the next line runs as work posted to
            // the engine and not on a pool thread.
            await release.Task.ConfigureAwait(true);
            continued = true;
        }
    }
}
