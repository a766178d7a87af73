using System.Numerics;
using Kindtown.Engine.Rendering;

namespace Kindtown.Engine.Animation;

/// <summary>One state of an animation controller: what it does to the animated object over time.</summary>
public abstract class AnimationState
{
    internal virtual void Enter(Animator animator) { }
    internal abstract void Apply(Animator animator, float time);
}

/// <summary>
/// A procedural pose: shows and hides child objects (for example the facing-the-viewer drawing or the one
/// facing away), mirrors the object for the west-facing directions, holds some children turned away from their
/// rest (an arm raised to paint), bobs one child and swings others about their pivots (limbs), all with one
/// cycle frequency.
/// </summary>
public sealed class PoseAnimation : AnimationState
{
    public string[] Show = [];
    public string[] Hide = [];
    /// <summary>True mirrors the object, false shows it unmirrored, null keeps the way it faces.</summary>
    public bool? Mirror;
    public float CyclesPerSecond = 2f;
    /// <summary>Child raised by up to this many units twice per cycle (a walking bounce).</summary>
    public string? BobPath;
    public float BobHeight;
    /// <summary>Children held turned by this many degrees (counter-clockwise) from their rest for as long as the
    /// state lasts; a swing of the same child swings about the held angle.</summary>
    public readonly List<(string path, float degrees)> Turns = new();
    public readonly List<(string path, float degrees, float phase)> Swings = new();

    internal override void Enter(Animator a)
    {
        foreach (var p in Show) a.Part(p)?.SetActive(true);
        foreach (var p in Hide) a.Part(p)?.SetActive(false);
        var s = a.transform.localScale;
        if (Mirror is { } mirror) a.transform.localScale = new Vector3(mirror ? -Math.Abs(s.X) : Math.Abs(s.X), s.Y, s.Z);
        a.ResetParts();
    }

    internal override void Apply(Animator a, float t)
    {
        float phase = 2 * MathF.PI * CyclesPerSecond * t;
        if (BobPath != null && a.Part(BobPath) is { } bob)
        {
            var rest = a.RestPosition(bob);
            bob.localPosition = rest + new Vector3(0, MathF.Abs(MathF.Sin(phase)) * BobHeight, 0);
        }
        foreach (var (path, deg) in Turns)
            if (a.Part(path) is { } part)
                part.localRotation = a.RestRotation(part) + deg;
        foreach (var (path, deg, ph) in Swings)
            if (a.Part(path) is { } part)
                part.localRotation = a.RestRotation(part) + Turned(path) + deg * MathF.Sin(phase + ph);
    }

    private float Turned(string path)
    {
        foreach (var (p, deg) in Turns)
            if (p == path) return deg;
        return 0;
    }
}

/// <summary>A sequence of sprites shown one after another on a sprite renderer.</summary>
public sealed class FrameAnimation : AnimationState
{
    public string RendererPath = "";
    public Sprite[] Frames = [];
    public float FramesPerSecond = 8;
    public bool Loop = true;

    internal override void Apply(Animator a, float t)
    {
        if (Frames.Length == 0) return;
        var sr = (RendererPath == "" ? a.gameObject : a.Part(RendererPath))?.GetComponent<SpriteRenderer>();
        if (sr == null) return;
        int i = (int)(t * FramesPerSecond);
        sr.sprite = Frames[Loop ? i % Frames.Length : Math.Min(i, Frames.Length - 1)];
    }
}

/// <summary>The states of an animation and the named triggers that switch between them.</summary>
public sealed class AnimatorController
{
    public string DefaultState = "idle";
    public readonly Dictionary<string, AnimationState> States = new();
    /// <summary>Trigger name → state; a trigger with no entry here goes to the state of the same name.</summary>
    public readonly Dictionary<string, string> Triggers = new();
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object at <see cref="speed"/>. It also keeps linked copies in
/// step with their leaders (<see cref="Link"/>): a figure drawn in two views has one object that a scene shows,
/// hides or tints, and the copy in the other view follows it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, GameObject?> _parts = new();
    private readonly Dictionary<GameObject, (Vector3 pos, float rot)> _rest = new();
    // Lists side by side rather than pairs, so that a copy of the figure (Instantiate) links its own copies.
    private readonly List<GameObject> _leaders = new();
    private readonly List<GameObject> _copies = new();
    private readonly List<bool> _followsActive = new();
    private AnimationState? _current;

    public AnimatorController? controller;
    public float speed = 1f;
    public string currentState { get; private set; } = "";
    public float stateTime { get; private set; }
    /// <summary>The last trigger received, for tests and debugging.</summary>
    public string lastTrigger { get; private set; } = "";

    protected override void Start()
    {
        if (_current == null && controller != null) Play(controller.DefaultState);
    }

    public void SetTrigger(string trigger)
    {
        lastTrigger = trigger;
        if (controller == null) return;
        Play(controller.Triggers.TryGetValue(trigger, out var s) ? s : trigger);
    }

    public void Play(string state)
    {
        if (controller == null || !controller.States.TryGetValue(state, out var st)) return;
        currentState = state;
        stateTime = 0;
        _current = st;
        st.Enter(this);
        st.Apply(this, 0);
        SyncLinks();
    }

    /// <summary>Busy while its state moves something (a bob or a swing, frames still to show) or a linked copy is out
    /// of step with its leader; a still pose rests.</summary>
    protected override bool WantsNextFrame
    {
        get
        {
            for (int i = 0; i < _leaders.Count; i++)
                if (!InStep(_leaders[i], _copies[i], _followsActive[i])) return true;
            if (speed == 0) return false;
            return _current switch
            {
                PoseAnimation p => p.CyclesPerSecond != 0 && (p.BobPath != null && p.BobHeight != 0 || p.Swings.Count > 0),
                FrameAnimation f => f.Frames.Length > 1 && f.FramesPerSecond > 0 && (f.Loop || stateTime * f.FramesPerSecond < f.Frames.Length),
                null => false,
                _ => true,
            };
        }
    }

    private static bool InStep(GameObject leader, GameObject copy, bool followActive)
    {
        if (leader.IsDestroyed || copy.IsDestroyed) return true;
        var from = leader.GetComponent<SpriteRenderer>();
        var to = copy.GetComponent<SpriteRenderer>();
        if (from != null && to != null && (to.enabled != from.enabled || to.color != from.color)) return false;
        return !followActive || copy.activeSelf == leader.activeSelf;
    }

    protected override void Update()
    {
        SyncLinks();
        if (_current == null) return;
        stateTime += Time.deltaTime * speed;
        _current.Apply(this, stateTime);
    }

    /// <summary>
    /// Makes <paramref name="copy"/> follow <paramref name="leader"/>: every frame while this animator runs, and
    /// whenever it changes state, the copy takes, when both have one, the enabled flag and colour of the leader's
    /// sprite renderer and, unless <paramref name="followActive"/> is false, the leader's own active flag. The
    /// leader may sit anywhere, hidden or shown. Links are kept in the order they were made.
    /// </summary>
    public void Link(GameObject leader, GameObject copy, bool followActive = true)
    {
        if (leader == copy) throw new ArgumentException("an object cannot follow itself");
        _leaders.Add(leader);
        _copies.Add(copy);
        _followsActive.Add(followActive);
        SyncLink(leader, copy, followActive);
    }

    /// <summary>Brings every linked copy in step with its leader at once.</summary>
    public void SyncLinks()
    {
        for (int i = 0; i < _leaders.Count; i++) SyncLink(_leaders[i], _copies[i], _followsActive[i]);
    }

    private static void SyncLink(GameObject leader, GameObject copy, bool followActive)
    {
        if (leader.IsDestroyed || copy.IsDestroyed) return;
        var from = leader.GetComponent<SpriteRenderer>();
        var to = copy.GetComponent<SpriteRenderer>();
        if (from != null && to != null)
        {
            to.enabled = from.enabled;
            to.color = from.color;
        }
        if (followActive) copy.SetActive(leader.activeSelf);
    }

    internal GameObject? Part(string path)
    {
        if (!_parts.TryGetValue(path, out var go) || go == null || go.IsDestroyed)
            _parts[path] = go = gameObject.Find(path);
        return go;
    }

    internal Vector3 RestPosition(GameObject part) => Rest(part).pos;
    internal float RestRotation(GameObject part) => Rest(part).rot;

    private (Vector3 pos, float rot) Rest(GameObject part)
    {
        if (!_rest.TryGetValue(part, out var r)) _rest[part] = r = (part.localPosition, part.localRotation);
        return r;
    }

    /// <summary>Puts every animated part back at its rest pose.</summary>
    internal void ResetParts()
    {
        foreach (var (part, r) in _rest)
        {
            if (part.IsDestroyed) continue;
            part.localPosition = r.pos;
            part.localRotation = r.rot;
        }
    }
}
