using Kindtown.Desktop;

namespace Kindtown.Tests.Desktop;

public class SvgRasterTests
{
    // A coral disc, and a half-transparent navy square in the top left corner, on nothing.
    private const string Art = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="40" viewBox="0 0 40 40">
          <circle cx="20" cy="20" r="11.5" fill="#e76f51"/>
          <rect x="0" y="0" width="10" height="10" fill="#264653" fill-opacity="0.5"/>
        </svg>
        """;

    private static SvgPicture Load()
    {
        var file = Path.Combine(HostRun.TempFolder(), "art.svg");
        File.WriteAllText(file, Art);
        return SvgRaster.Load(file);
    }

    private static (byte r, byte g, byte b, byte a) At(RasterPixels px, int x, int y)
    {
        var s = px.Span;
        int i = (y * px.Width + x) * 4;
        return (s[i], s[i + 1], s[i + 2], s[i + 3]);
    }

    private static void Near((byte r, byte g, byte b) want, (byte r, byte g, byte b, byte a) got, int tolerance, string what) =>
        Assert.True(Math.Abs(want.r - got.r) <= tolerance && Math.Abs(want.g - got.g) <= tolerance && Math.Abs(want.b - got.b) <= tolerance,
            $"{what}: expected {want}, found {got}");

    [Fact]
    public void Pixels_have_straight_alpha_and_edges_carry_the_art_colour()
    {
        using var px = SvgRaster.Render(Load(), 40, 40, 0, 0, 40, 40);
        var coral = ((byte)0xe7, (byte)0x6f, (byte)0x51);

        Assert.Equal(((byte)0xe7, (byte)0x6f, (byte)0x51, (byte)255), At(px, 20, 20));
        // Half covered: the colour stays navy, only alpha is halved (premultiplied pixels would be twice as dark).
        var half = At(px, 5, 5);
        Assert.InRange(half.a, 125, 130);
        Near((0x26, 0x46, 0x53), half, 2, "half-transparent square");

        // Along the middle row, from the left: nothing, then the disc's soft edge, then the solid disc.
        int edge = Enumerable.Range(0, 20).First(x => At(px, x, 20).a > 0);
        Assert.InRange(At(px, edge, 20).a, 1, 254);
        Near(coral, At(px, edge, 20), 3, "partly covered edge pixel");
        // The transparent pixel just outside takes the edge's colour, so filtering does not darken the edge.
        var outside = At(px, edge - 1, 20);
        Assert.Equal(0, outside.a);
        Near(coral, outside, 3, "transparent pixel next to the edge");
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), At(px, 35, 4));
    }

    [Theory]
    [InlineData(0, 0, 40, 40, 40, 40)]
    [InlineData(13, 7, 20, 22, 40, 40)]
    [InlineData(50, 30, 60, 64, 120, 120)]
    [InlineData(100, 0, 60, 60, 160, 160)]
    public void A_tile_cut_from_a_part_with_a_gutter_matches_the_whole(int x, int y, int w, int h, int fullW, int fullH)
    {
        var svg = Load();
        int g = RasterPlan.TileGutter;
        using var whole = SvgRaster.Render(svg, fullW, fullH, 0, 0, fullW, fullH);
        using var part = SvgRaster.Render(svg, fullW, fullH, x - g, y - g, w + 2 * g, h + 2 * g);

        int worst = 0;
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                var a = At(part, px + g, py + g);
                var b = At(whole, x + px, y + py);
                // Colours compared as they show (weighted by alpha): a faint pixel's own colour is only roughly known.
                static int P(byte c, byte alpha) => c * alpha / 255;
                int d = Math.Max(Math.Abs(a.a - b.a), Math.Max(Math.Abs(P(a.r, a.a) - P(b.r, b.a)),
                    Math.Max(Math.Abs(P(a.g, a.a) - P(b.g, b.a)), Math.Abs(P(a.b, a.a) - P(b.b, b.a)))));
                worst = Math.Max(worst, d);
            }
        // A few levels of anti-aliasing noise are invisible; without the gutter edges differ by a third, and a tile
        // placed a pixel off differs by the full range along every edge.
        Assert.True(worst <= 6, $"the tile differs from the whole by up to {worst}");
    }

    [Fact]
    public void A_cached_recording_draws_the_same_and_a_spoilt_one_is_parsed_again()
    {
        var dir = HostRun.TempFolder();
        var file = Path.Combine(dir, "art.svg");
        File.WriteAllText(file, Art);
        using var parsed = SvgRaster.Render(SvgRaster.Load(file), 40, 40, 0, 0, 40, 40);
        var cache = Path.Combine(dir, "cache");
        SvgRaster.CacheFolder = cache;
        try
        {
            SvgRaster.Load(file); // parses and keeps the recording
            var recording = Assert.Single(Directory.GetFiles(cache, "*.skp"));
            var fromCache = SvgRaster.Load(file);
            Assert.Equal(new SkiaSharp.SKRect(0, 0, 40, 40), fromCache.Bounds);
            using (var again = SvgRaster.Render(fromCache, 40, 40, 0, 0, 40, 40))
                Assert.True(again.Span.SequenceEqual(parsed.Span), "the recording draws differently");

            File.WriteAllBytes(recording, [1, 2, 3, 4]);
            using var reparsed = SvgRaster.Render(SvgRaster.Load(file), 40, 40, 0, 0, 40, 40);
            Assert.True(reparsed.Span.SequenceEqual(parsed.Span));
            Assert.True(new FileInfo(recording).Length > 4, "the spoilt recording was not replaced");
        }
        finally { SvgRaster.CacheFolder = null; }
    }
}
