using System.Diagnostics;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Audio.Synth;

// Renders sound definitions to 16-bit .wav files for listening and inspection, and times the renders.
//   Kindtown.SoundRender [--out DIR] [--rate HZ] [--repeat N] [--twice] [FILE.yaml | FOLDER]...
// Without a path it renders every sound of assets/sound (found upward from the working folder).
// --repeat N renders everything N more times and reports the fastest (warm) time beside the first (cold) one.
// --twice also writes loops played twice in a row (name.x2.wav) to check the seam.

string outDir = "/tmp/kindtown-sound";
int rate = 44100, repeat = 0;
bool twice = false;
var inputs = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--rate": rate = int.Parse(args[++i]); break;
        case "--repeat": repeat = int.Parse(args[++i]); break;
        case "--twice": twice = true; break;
        default: inputs.Add(args[i]); break;
    }
}
if (inputs.Count == 0)
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "sound"))) dir = dir.Parent;
    if (dir == null) { Console.Error.WriteLine("no assets/sound folder above the working folder; give a path"); return 2; }
    inputs.Add(Path.Combine(dir.FullName, "assets", "sound"));
}

var files = new List<string>();
foreach (var p in inputs)
{
    if (Directory.Exists(p)) files.AddRange(Directory.GetFiles(p, "*.yaml").Order(StringComparer.Ordinal));
    else files.Add(p);
}
Directory.CreateDirectory(outDir);

var defs = new List<SoundDefinition>();
int failures = 0;
foreach (var f in files)
{
    try { defs.Add(SoundDefinition.Parse(File.ReadAllText(f), Path.GetFileNameWithoutExtension(f))); }
    catch (Exception e) when (e is SoundFormatException or IOException) { Console.Error.WriteLine($"{f}: {e.Message}"); failures++; }
}

Console.WriteLine($"{"sound",-20} {"length s",9} {"peak",7} {"rms",7} {"rms dB",7} {"cold ms",8} {"warm ms",8}");
double coldTotal = 0, warmTotal = 0;
foreach (var def in defs)
{
    var sw = Stopwatch.StartNew();
    var clip = Synthesizer.Render(def, rate);
    double cold = sw.Elapsed.TotalMilliseconds;
    double warm = double.NaN;
    for (int r = 0; r < repeat; r++)
    {
        sw.Restart();
        Synthesizer.Render(def, rate);
        warm = double.IsNaN(warm) ? sw.Elapsed.TotalMilliseconds : Math.Min(warm, sw.Elapsed.TotalMilliseconds);
    }
    coldTotal += cold;
    if (!double.IsNaN(warm)) warmTotal += warm;

    double peak = 0, sum = 0;
    foreach (float s in clip.Samples) { peak = Math.Max(peak, Math.Abs(s)); sum += s * (double)s; }
    double rms = Math.Sqrt(sum / Math.Max(1, clip.Samples.Length));
    Console.WriteLine($"{def.Name,-20} {clip.Length,9:0.000} {peak,7:0.000} {rms,7:0.000} {20 * Math.Log10(Math.Max(rms, 1e-9)),7:0.0} {cold,8:0.0} {(double.IsNaN(warm) ? "" : warm.ToString("0.0")),8}");

    WriteWav(Path.Combine(outDir, def.Name + ".wav"), clip.Samples, rate);
    if (twice && def.Loop)
        WriteWav(Path.Combine(outDir, def.Name + ".x2.wav"), clip.Samples.Concat(clip.Samples).ToArray(), rate);
}
Console.WriteLine($"{"all",-20} {"",9} {"",7} {"",7} {"",7} {coldTotal,8:0.0} {(repeat > 0 ? warmTotal.ToString("0.0") : ""),8}");
Console.WriteLine($"wrote {defs.Count} files to {outDir}");
return failures == 0 ? 0 : 1;

static void WriteWav(string path, float[] samples, int rate)
{
    using var w = new BinaryWriter(File.Create(path));
    int bytes = samples.Length * 2;
    w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(bytes);
    foreach (float s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
}
