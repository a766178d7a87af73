using System.Collections;

namespace Kindtown.Engine;

/// <summary>A wait inside a step sequence: resume once this many seconds of game time have passed, and never in
/// the same frame. <c>new WaitForSeconds(0)</c> and <c>yield return null</c> both resume in the next frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume in the first later frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running step sequence. Nested iterators yielded by a sequence run as part of it.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    internal long WaitFrame;
    internal Func<bool>? Until;

    internal Coroutine(Component owner, string name) { Owner = owner; Name = name; }

    public Component Owner { get; }
    public string Name { get; }
    public bool Done { get; internal set; }
}

/// <summary>Runs every component's step sequences in the frame's sequence phase.</summary>
public sealed class CoroutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine, string? name)
    {
        var c = new Coroutine(owner, name ?? NameOf(routine));
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            _engine.Log.Error($"{owner.gameObject.path}: cannot start step sequence '{c.Name}' on an inactive object");
            c.Done = true;
            return c;
        }
        c.Stack.Push(routine);
        _running.Add(c);
        Step(c);
        return c;
    }

    /// <summary>The method name of a compiler-generated iterator ("&lt;lerpCamera&gt;d__12" → "lerpCamera").</summary>
    internal static string NameOf(IEnumerator routine)
    {
        var n = routine.GetType().Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : n;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var c in _running)
            if (c.Owner == owner && c.Name == name) c.Done = true;
    }

    internal void Stop(Coroutine c) => c.Done = true;

    internal void StopAll(Component owner)
    {
        foreach (var c in _running)
            if (c.Owner == owner) c.Done = true;
    }

    internal bool IsRunning(Component owner, string name) => _running.Any(c => !c.Done && c.Owner == owner && c.Name == name);

    /// <summary>The game time at which the first running sequence resumes: <paramref name="now"/> for one that waits
    /// for the next frame or tests a condition every frame, infinity when none runs.</summary>
    internal double NextResume(double now, out Coroutine? first)
    {
        double next = double.PositiveInfinity;
        first = null;
        foreach (var c in _running)
        {
            if (c.Done) continue;
            if (c.Until != null || c.ResumeAt <= now) { first = c; return now; }
            if (c.ResumeAt < next) { next = c.ResumeAt; first = c; }
        }
        return next;
    }

    /// <summary>Resumes every sequence whose wait is over.</summary>
    internal void Resume()
    {
        var snapshot = _running.ToArray();
        foreach (var c in snapshot)
        {
            if (c.Done) continue;
            if (_engine.FrameCount <= c.WaitFrame) continue;
            if (c.Until != null)
            {
                bool ok;
                try { ok = c.Until(); }
                catch (Exception e) { _engine.Log.Exception(c.Owner.gameObject, e); c.Done = true; continue; }
                if (!ok) continue;
                c.Until = null;
            }
            else if (_engine.Time.timeAsDouble < c.ResumeAt) continue;
            Step(c);
        }
        _running.RemoveAll(c => c.Done);
    }

    private void Step(Coroutine c)
    {
        while (!c.Done)
        {
            if (c.Stack.Count == 0) { c.Done = true; return; }
            var top = c.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.Exception(c.Owner.gameObject, e);
                c.Done = true;
                return;
            }
            if (c.Done) return; // the sequence stopped itself
            if (!more) { c.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    Wait(c, 0);
                    return;
                case WaitForSeconds w:
                    Wait(c, w.Seconds);
                    return;
                case WaitUntil u:
                    c.WaitFrame = _engine.FrameCount;
                    c.Until = u.Condition;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    c.WaitFrame = _engine.FrameCount;
                    c.Until = () => other.Done;
                    return;
                default:
                    Wait(c, 0);
                    return;
            }
        }
    }

    private void Wait(Coroutine c, float seconds)
    {
        c.WaitFrame = _engine.FrameCount;
        c.ResumeAt = _engine.Time.timeAsDouble + seconds;
    }
}
