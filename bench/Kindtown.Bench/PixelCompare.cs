using System.Diagnostics;
using System.Globalization;
using Kindtown.Desktop;
using SkiaSharp;

namespace Kindtown.Bench;

/// <summary>
/// Pixel by pixel comparisons for a change that must not change the look:
/// <c>pictures DIR_A DIR_B</c> rasterises every SVG of one art folder and its namesake in the other at their own size
/// and at twice it, and <c>screens A.png B.png …</c> compares screenshots in pairs. Each prints the share of pixels
/// that differ at all, the share that differ by more than 2 of 255 in some channel, the largest difference, and
/// for pictures the raster time on each side.
/// </summary>
public static class PixelCompare
{
    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "pictures") return Pictures(args[1], args[2]);
 if (args.Length is 5 or 9 && args[0] == "show")
            return Show(args[1], args[2], F(args[3]), args[4], args.Length == 9 ? (F(args[5]), F(args[6]), F(args[7]), F(args[8])) : null);
        if (args.Length >= 3 && args[0] == "screens" && args.Length % 2 == 1) return Screens(args.Skip(1).ToArray());
        Console.Error.WriteLine("usage: compare pictures DIR_A DIR_B | compare screens A.png B.png [A2.png B2.png …]");
        return 2;
    }

    private readonly record struct Difference(long Pixels, long Differing, long Beyond2, int Largest)
    {
        public Difference Add(Difference o) => new(Pixels + o.Pixels, Differing + o.Differing, Beyond2 + o.Beyond2, Math.Max(Largest, o.Largest));

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Pixels} pixels, {100.0 * Differing / Math.Max(1, Pixels):0.0000} % differ, {100.0 * Beyond2 / Math.Max(1, Pixels):0.0000} % by more than 2, largest {Largest}");
    }

    /// <summary>Compares straight-alpha RGBA as it shows: each colour weighted by its alpha (premultiplied), so a
    /// nearly transparent pixel, whose straight colour is a rounding away from any other, differs by what it adds.</summary>
    private static Difference Compare(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        long differing = 0, beyond = 0;
        int largest = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int aa = a[i + 3], ba = b[i + 3];
            int d = Math.Abs(aa - ba);
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs((a[i + c] * aa + 127) / 255 - (b[i + c] * ba + 127) / 255));
            if (d == 0) continue;
            differing++;
            if (d > 2) beyond++;
            largest = Math.Max(largest, d);
        }
        return new Difference(a.Length / 4, differing, beyond, largest);
    }

    private static int Pictures(string dirA, string dirB)
    {
        SvgRaster.CacheFolder = null;
        var total = new Difference();
        double msA = 0, msB = 0;
        int files = 0, missing = 0;
        var worst = new List<(string file, Difference d)>();
        foreach (var fileA in Directory.EnumerateFiles(dirA, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(dirA, fileA);
            var fileB = Path.Combine(dirB, rel);
            if (!File.Exists(fileB)) { missing++; continue; }
            var a = SvgRaster.Load(fileA);
            var b = SvgRaster.Load(fileB);
            var d = new Difference();
            foreach (float scale in new[] { 1f, 2f })
            {
                int w = Math.Max(1, (int)Math.Ceiling(a.Bounds.Width * scale)), h = Math.Max(1, (int)Math.Ceiling(a.Bounds.Height * scale));
                // Very large pictures (the map's ground) at their own size only: tiles of the same raster make no difference.
                if (scale > 1 && (long)w * h > 40_000_000) continue;
                var sw = Stopwatch.StartNew();
                using var pa = SvgRaster.Render(a, w, h, 0, 0, w, h);
                msA += sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                using var pb = SvgRaster.Render(b, w, h, 0, 0, w, h);
                msB += sw.Elapsed.TotalMilliseconds;
                d = d.Add(Compare(pa.Span, pb.Span));
            }
            total = total.Add(d);
            if (d.Differing > 0) worst.Add((rel, d));
            files++;
        }
        Console.WriteLine($"{files} pictures compared at 1x and 2x ({missing} only in {dirA}): {total}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raster time: {msA:0} ms in {dirA}, {msB:0} ms in {dirB}"));
        foreach (var (file, d) in worst.OrderByDescending(w => w.d.Largest).ThenByDescending(w => w.d.Differing).Take(10))
            Console.WriteLine($"  {file}: {d}");
        return 0;
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Writes one picture from two SVG files at a scale side by side, with the differences (× 4) beside them;
    /// optionally only a part (x, y, width, height in the picture's own units).</summary>
    private static int Show(string fileA, string fileB, float scale, string output, (float x, float y, float w, float h)? part)
    {
        SvgRaster.CacheFolder = null;
        var a = SvgRaster.Load(fileA);
        var b = SvgRaster.Load(fileB);
        int fw = (int)Math.Ceiling(a.Bounds.Width * scale), fh = (int)Math.Ceiling(a.Bounds.Height * scale);
        var (px, py, pw, ph) = part ?? (0, 0, a.Bounds.Width, a.Bounds.Height);
        int x0 = (int)(px * scale), y0 = (int)(py * scale), w = (int)Math.Ceiling(pw * scale), h = (int)Math.Ceiling(ph * scale);
        using var pa = SvgRaster.Render(a, fw, fh, x0, y0, w, h);
        using var pb = SvgRaster.Render(b, fw, fh, x0, y0, w, h);
        using var bmp = new SKBitmap(new SKImageInfo(3 * w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var dst = bmp.GetPixelSpan();
        var sa = pa.Span;
        var sb = pb.Span;
        int at = -1, most = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    dst[(y * 3 * w + x) * 4 + c] = sa[i + c];
                    dst[(y * 3 * w + w + x) * 4 + c] = sb[i + c];
                }
                int d = Math.Abs(sa[i + 3] - sb[i + 3]);
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs((sa[i + c] * sa[i + 3] + 127) / 255 - (sb[i + c] * sb[i + 3] + 127) / 255));
                if (d > most) { most = d; at = y * w + x; }
                int o = (y * 3 * w + 2 * w + x) * 4;
                dst[o] = dst[o + 1] = dst[o + 2] = (byte)Math.Min(255, d * 4);
                dst[o + 3] = 255;
            }
        using (var fs = File.Create(output)) bmp.Encode(fs, SKEncodedImageFormat.Png, 100);
        Console.WriteLine($"largest difference {most} at ({at % w}, {at / w}) of {w}×{h}");
        return 0;
    }

    private static int Screens(string[] files)
    {
        var total = new Difference();
        for (int i = 0; i < files.Length; i += 2)
        {
            using var a = Decode(files[i]);
            using var b = Decode(files[i + 1]);
            if (a.Width != b.Width || a.Height != b.Height)
            {
                Console.WriteLine($"{files[i]}: {a.Width}×{a.Height}, {files[i + 1]}: {b.Width}×{b.Height}: not the same size");
                return 1;
            }
            var d = Compare(a.GetPixelSpan(), b.GetPixelSpan());
            total = total.Add(d);
            Console.WriteLine($"{Path.GetFileName(files[i])}: {d}");
        }
        Console.WriteLine($"all: {total}");
        return 0;
    }

    private static SKBitmap Decode(string file)
    {
        using var decoded = SKBitmap.Decode(file) ?? throw new InvalidDataException($"{file}: not a picture");
        var rgba = new SKBitmap();
        if (!decoded.CopyTo(rgba, SKColorType.Rgba8888)) throw new InvalidDataException($"{file}: cannot be read as RGBA");
        return rgba;
    }
}

/// <summary>How long the art takes to read: every picture parsed from its SVG (no recordings), one thread and all.</summary>
public static class ParseTimes
{
    public static int Run(string dir)
    {
        SvgRaster.CacheFolder = null;
        var files = Directory.GetFiles(dir, "*.svg", SearchOption.AllDirectories);
        SvgRaster.WarmUp();
        var sw = Stopwatch.StartNew();
        var each = new List<(string, double)>();
        foreach (var f in files)
        {
            var t = Stopwatch.StartNew();
            SvgRaster.Load(f);
            each.Add((Path.GetRelativePath(dir, f), t.Elapsed.TotalMilliseconds));
        }
        Console.WriteLine($"{files.Length} pictures parsed one after another in {sw.ElapsedMilliseconds} ms");
        foreach (var (f, ms) in each.OrderByDescending(e => e.Item2).Take(8)) Console.WriteLine($"  {f}: {ms:0.0} ms");
        foreach (int threads in new[] { 4, 8 })
        {
            sw.Restart();
            Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = threads }, f => SvgRaster.Load(f));
            Console.WriteLine($"  on {threads} threads: {sw.ElapsedMilliseconds} ms");
        }
        return 0;
    }
}
