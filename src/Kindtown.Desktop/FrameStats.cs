using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Kindtown.Desktop;

/// <summary>
/// Frame times of a run, scene by scene, for the summary <c>--stats</c> prints at the end. A frame's cost is what
/// the frame itself does (input, the game, the drawing and the hand-over of the picture to the screen); the wait
/// for the next frame, and the rests while nothing changes, are apart. The frame in which a scene is built counts
/// for that scene: entering a scene is its first cost.
/// </summary>
internal sealed class FrameStats
{
    private const int MaxFrames = 1_000_000;

    private sealed class Visit(string scene, TimeSpan cpu, long start)
    {
        public readonly string Scene = scene;
        public readonly TimeSpan CpuAtStart = cpu;
        public readonly long Start = start;
        public TimeSpan CpuAtEnd;
        public long End;
        public readonly List<float> Cost = new(), Engine = new(), Draw = new(), Swap = new(), Raster = new();
        public int Drawn;
        public double WaitedMs, RestedMs;
        public long PeakRss;
    }

    private readonly List<Visit> _visits = new();
    private Visit? _current;
    private int _frames;

    /// <summary>Counts one frame for the scene it belongs to (a new name starts a new visit).</summary>
    public void Frame(string scene, double costMs, double engineMs, double drawMs, double swapMs, double rasterMs, bool drawn)
    {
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

    /// <summary>Time between frames: a wait for the next frame's turn, or a rest while nothing changed.</summary>
    public void Waited(double ms, bool rest)
    {
        if (_current == null) return;
        if (rest) _current.RestedMs += ms;
        else _current.WaitedMs += ms;
    }

    private void Begin(string scene)
    {
        End();
        _current = new Visit(scene, Cpu(), Stopwatch.GetTimestamp());
        _visits.Add(_current);
    }

    private void End()
    {
        if (_current == null) return;
        _current.CpuAtEnd = Cpu();
        _current.End = Stopwatch.GetTimestamp();
        _current.PeakRss = Memory.PeakRss();
    }

    private static TimeSpan Cpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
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

    /// <summary>One line per visit of a scene, then the run's totals and memory.</summary>
    public string Summary(SpriteCache sprites)
    {
        End();
        var sb = new StringBuilder();
        var all = new List<float>();
        foreach (var v in _visits)
        {
            double wall = Stopwatch.GetElapsedTime(v.Start, v.End).TotalSeconds;
            double cpu = (v.CpuAtEnd - v.CpuAtStart).TotalSeconds;
            all.AddRange(v.Cost);
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"stats: scene {v.Scene}: {v.Cost.Count} frames in {wall:0.00} s, {v.Drawn} drawn; frame cost ms {Describe(v.Cost)} " +
                $"(engine {Describe(v.Engine)}; drawing {Describe(v.Draw)}; to the screen {Describe(v.Swap)}; rasters max {Max(v.Raster)}); " +
                $"waits {v.WaitedMs / 1000:0.00} s, rests {v.RestedMs / 1000:0.00} s; cpu {(wall > 0 ? 100 * cpu / wall : 0):0} % of a core; " +
                $"peak memory {v.PeakRss >> 20} MB\n"));
        }
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"stats: all: {all.Count} frames; frame cost ms {Describe(all)}; " +
            $"rasters the frame waited for {sprites.UrgentRasters} in {sprites.TotalUrgentMs:0} ms, made aside {sprites.BackgroundRasters}; " +
            $"textures {sprites.TextureCount} = {sprites.TextureBytes / 1048576.0:0.0} MB (budget {sprites.BudgetBytes / 1048576.0:0} MB); " +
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
