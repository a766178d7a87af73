using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Kindtown.Desktop;

/// <summary>
/// Frame times of a run, scene by scene, for the summary <c>--stats</c> prints at the end. A frame's cost is what
/// the frame itself does (input, the game, the drawing and the hand-over of the picture to the screen); the wait
/// for the next frame, and the rests while nothing changes, are apart. The frame in which a scene is built starts
/// that scene's visit: entering a scene is its first cost, and the visit's first frames (the building and the first
/// drawn frame) are also given apart.
/// </summary>
internal sealed class FrameStats
{
    private const int MaxFrames = 1_000_000;

    private readonly record struct Mark(long Ticks, TimeSpan Cpu, long Allocated)
    {
        public static Mark Now() => new(Stopwatch.GetTimestamp(), Environment.CpuUsage.TotalTime, GC.GetTotalAllocatedBytes());
    }

    private sealed class Visit(string scene, Mark start)
    {
        public readonly string Scene = scene;
        public readonly Mark Start = start;
        public Mark End;
        public readonly List<float> Cost = new(), Engine = new(), Draw = new(), Swap = new(), Raster = new();
        public int Drawn, Parts;
        public double WaitedMs, RestedMs;
        public long PeakRss;
    }

    private readonly List<Visit> _visits = new();
    private Visit? _current;
    private Mark _frameStart;
    private int _frames;
    private readonly List<float> _speech = new();
    private int _slow, _slowSpeaking, _speaking;

    /// <summary>A frame over this is a dropped frame at 30 frames a second.</summary>
    public const double SlowMs = 33.3;

    /// <summary>Milliseconds from a frame on screen to the speech it started being heard.</summary>
    public void AddSpeech(double ms)
    {
        if (_speech.Count < 100_000) _speech.Add((float)ms);
    }

    /// <summary>Marks the start of a frame (the boundary of a visit when the frame enters a new scene).</summary>
    public void FrameStarts() => _frameStart = Mark.Now();

    private string _phase = "", _phaseScene = "", _lastScene = "";

    /// <summary>Starts a named part of the current scene's visit from the next frame on, told apart in the summary as
    /// "scene (name)"; the next part or the next scene ends it.</summary>
    public void Phase(string name)
    {
        _phase = name;
        _phaseScene = _lastScene;
    }

    /// <summary>Counts one frame for the scene it ends in (a scene not the current visit's starts a new visit, from
    /// this frame's start).</summary>
    /// <param name="speechStarted">Whether a speech clip started in the frame (narration's share of the slow frames).</param>
    public void Frame(string scene, double costMs, double engineMs, double drawMs, double swapMs, double rasterMs, bool drawn,
        bool speechStarted = false)
    {
        _lastScene = scene;
        if (_phase != "" && scene != _phaseScene) _phase = "";
        if (_phase != "") scene = $"{scene} ({_phase})";
        if (costMs > SlowMs) { _slow++; if (speechStarted) _slowSpeaking++; }
        if (speechStarted) _speaking++;
        if (_current == null || _current.Scene != scene) Begin(scene);
        var v = _current!;
        if (_frames++ >= MaxFrames) return;
        v.Cost.Add((float)costMs);
        v.Engine.Add((float)engineMs);
        v.Raster.Add((float)rasterMs);
        if (drawn)
        {
            v.Drawn++;
            v.Draw.Add((float)drawMs);
            v.Swap.Add((float)swapMs);
        }
    }

    /// <summary>The frame just counted painted only a part of the window again.</summary>
    public void PaintedPart()
    {
        if (_current != null) _current.Parts++;
    }

    /// <summary>Time between frames: a wait for the next frame's turn, or a rest while nothing changed.</summary>
    public void Waited(double ms, bool rest)
    {
        if (_current == null) return;
        if (rest) _current.RestedMs += ms;
        else _current.WaitedMs += ms;
    }

    private void Begin(string scene)
    {
        var start = _frameStart.Ticks == 0 ? Mark.Now() : _frameStart;
        End(start);
        _current = new Visit(scene, start);
        _visits.Add(_current);
    }

    private void End(Mark at)
    {
        if (_current == null) return;
        _current.End = at;
        _current.PeakRss = Memory.PeakRss();
    }

    private static string Describe(List<float> v)
    {
        if (v.Count == 0) return "-";
        var s = v.ToArray();
        Array.Sort(s);
        float P(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        return string.Create(CultureInfo.InvariantCulture, $"median {P(0.5):0.00} p95 {P(0.95):0.00} max {s[^1]:0.00}");
    }

    private static string Max(List<float> v) => v.Count == 0 ? "-" : v.Max().ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The worst frame after a visit's first two (the building and the first drawn frame): the frames of play.</summary>
    private static string WorstAfterEntering(List<float> v) =>
        v.Count <= 2 ? "-" : v.Skip(2).Max().ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>One line per visit of a scene, then the run's totals and memory.</summary>
    public string Summary(SpriteCache sprites)
    {
        End(Mark.Now());
        var sb = new StringBuilder();
        var all = new List<float>();
        foreach (var v in _visits)
        {
            double wall = Stopwatch.GetElapsedTime(v.Start.Ticks, v.End.Ticks).TotalSeconds;
            double cpu = (v.End.Cpu - v.Start.Cpu).TotalSeconds;
            all.AddRange(v.Cost);
            string entering = v.Cost.Count switch
            {
                0 => "-",
                1 => v.Cost[0].ToString("0.00", CultureInfo.InvariantCulture),
                _ => string.Create(CultureInfo.InvariantCulture, $"{v.Cost[0]:0.00} + {v.Cost[1]:0.00}"),
            };
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"stats: scene {v.Scene}: {v.Cost.Count} frames in {wall:0.00} s, {v.Drawn} drawn; {v.Parts} painted in part; entering ms {entering}, worst frame after {WorstAfterEntering(v.Cost)}; " +
                $"frame cost ms {Describe(v.Cost)} (engine {Describe(v.Engine)}; drawing {Describe(v.Draw)}; to the screen {Describe(v.Swap)}; " +
                $"rasters max {Max(v.Raster)}); waits {v.WaitedMs / 1000:0.00} s, rests {v.RestedMs / 1000:0.00} s; " +
                $"cpu {(wall > 0 ? 100 * cpu / wall : 0):0} % of a core; {(v.End.Allocated - v.Start.Allocated) >> 20} MB allocated; " +
                $"peak memory so far {v.PeakRss >> 20} MB\n"));
        }
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"stats: all: {all.Count} frames; frame cost ms {Describe(all)}; " +
            $"frames over {SlowMs:0} ms {_slow} ({_slowSpeaking} of the {_speaking} that started speech); " +
            $"speech heard after its frame ({_speech.Count}) ms {Describe(_speech)}; " +
            $"rasters the frame waited for {sprites.UrgentRasters} in {sprites.TotalUrgentMs:0} ms, made aside {sprites.BackgroundRasters}; " +
            $"textures {sprites.TextureCount} = {sprites.TextureBytes / 1048576.0:0.0} MB ({sprites.KeptBytes / 1048576.0:0.0} MB of them kept small; " +
            $"budget {sprites.BudgetBytes / 1048576.0:0} MB, at most {sprites.MostBytesDrawn / 1048576.0:0.0} MB drawn from in a frame); " +
            $"memory {Memory.Rss() >> 20} MB (peak {Memory.PeakRss() >> 20} MB; managed heap {GC.GetTotalMemory(false) >> 20} MB of " +
            $"{GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB committed; C heap {Memory.CHeapInUse() >> 20} MB)"));
        return sb.ToString();
    }
}

/// <summary>The process's memory as the operating system counts it.</summary>
internal static class Memory
{
    public static long Rss()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }

    public static long PeakRss()
    {
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>Bytes the C heap has handed out and not been given back (0 where that cannot be asked).</summary>
    public static long CHeapInUse()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            var m = MallInfo();
            return (long)(m.Uordblks + m.Hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }
}
