using System.Diagnostics;
using System.Globalization;

namespace Kindtown.Desktop;

/// <summary>Frame times of a run, for the summary <c>--stats</c> prints at the end.</summary>
internal sealed class FrameStats
{
    private readonly List<float> _engine = new(), _draw = new(), _raster = new(), _frame = new(), _speech = new();

    /// <summary>Milliseconds from a frame on screen to the speech it started being heard.</summary>
    public void AddSpeech(double ms)
    {
        if (_speech.Count < 100_000) _speech.Add((float)ms);
    }

    private int _slow, _slowSpeaking, _speaking;

    /// <summary>A frame over this is a dropped frame at 30 frames a second.</summary>
    public const double SlowMs = 33.3;

    /// <param name="speechStarted">Whether a speech clip started in the frame (narration's share of the slow frames).</param>
    public void Add(double engineMs, double drawMs, double rasterMs, double frameMs, bool speechStarted = false)
    {
        if (frameMs > SlowMs) { _slow++; if (speechStarted) _slowSpeaking++; }
        if (speechStarted) _speaking++;
        if (_frame.Count >= 1_000_000) return;
        _engine.Add((float)engineMs);
        _draw.Add((float)drawMs);
        _raster.Add((float)rasterMs);
        _frame.Add((float)frameMs);
    }

    private static string Describe(List<float> v)
    {
        if (v.Count == 0) return "-";
        var s = v.OrderBy(x => x).ToArray();
        float P(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        return string.Create(CultureInfo.InvariantCulture, $"median {P(0.5):0.00} p95 {P(0.95):0.00} max {s[^1]:0.00}");
    }

    public string Summary(SpriteCache sprites)
    {
        using var p = Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: {_frame.Count} frames; frame ms {Describe(_frame)}; engine ms {Describe(_engine)}; " +
            $"draw ms {Describe(_draw)}; raster+upload ms {Describe(_raster)}; " +
            $"frames over {SlowMs:0} ms {_slow} ({_slowSpeaking} of the {_speaking} that started speech); " +
            $"speech heard after its frame ({_speech.Count}) ms {Describe(_speech)}; " +
            $"first-sight rasters {sprites.UrgentRasters} in {sprites.TotalUrgentMs:0} ms; " +
            $"textures {sprites.TextureCount} = {sprites.TextureBytes / 1048576.0:0.0} MB; " +
            $"memory {p.WorkingSet64 / 1048576.0:0} MB (peak {p.PeakWorkingSet64 / 1048576.0:0} MB, managed {GC.GetTotalMemory(false) / 1048576.0:0} MB)");
    }
}
