/*
 * Measures SVG pictures one after another and prints a row for each: parsing, reloading from a
 * recording, and drawing at single and double size. Paths come from the caller, or from
 * DemoScenes.BenchArt when none are given. The renderer is warmed up first, so that its start-up
 * cost gets a line of its own and does not count against the first picture.
 */
using System.Diagnostics;
using System.Globalization;
using Kindtown.Desktop;

namespace Kindtown.DesktopDemo;

/// <summary>Times parsing and rasterising art the way the host does it, without a window.</summary>
internal static class RasterTimes
{
    public static int Run(string[] files)
    {
        var art = Path.Combine(AppContext.BaseDirectory, "assets", "art");
        if (files.Length == 0)
            files = DemoScenes.BenchArt.Select(f => Path.Combine(art, f)).ToArray();
        var sw = Stopwatch.StartNew();
        SvgRaster.WarmUp();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"renderer warm-up {sw.Elapsed.TotalMilliseconds:0} ms"));
        Console.WriteLine("file                                  bytes   parse ms  reload ms   1x ms (px)          2x ms (px)");
        foreach (var f in files)
        {
            sw.Restart();
            var svg = SvgRaster.Load(f);
            double parse = sw.Elapsed.TotalMilliseconds;
            // The same picture read back from the renderer's own recording format, as a cache on disk would.
            using var recorded = svg.Picture.Serialize();
            sw.Restart();
            // Serialising happens before the watch restarts, so the figure covers only reading the
            // recording back and disposing of the result.
            using (var again = SkiaSharp.SKPicture.Deserialize(recorded)) { }
            double reload = sw.Elapsed.TotalMilliseconds;
            string Time(float scale)
            {
                // Rounds up so that a fraction of a pixel at the edge still fits: a width of 100.2
                // gives 101 at scale 1 and 201 at scale 2.
                int w = (int)Math.Ceiling(svg.Bounds.Width * scale), h = (int)Math.Ceiling(svg.Bounds.Height * scale);
                SvgRaster.Render(svg, w, h, 0, 0, w, h).Dispose(); // once to settle, then timed
                var t = Stopwatch.StartNew();
                const int runs = 5;
                // The printed time is the mean of the five runs, with the disposal of each result
                // included.
                for (int i = 0; i < runs; i++) SvgRaster.Render(svg, w, h, 0, 0, w, h).Dispose();
                return string.Create(CultureInfo.InvariantCulture, $"{t.Elapsed.TotalMilliseconds / runs,6:0.00} ({w}×{h})");
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetRelativePath(art, f),-36} {new FileInfo(f).Length,6} {parse,9:0.00} {reload,9:0.00}   {Time(1),-19} {Time(2)}"));
        }
        return 0;
    }
}
