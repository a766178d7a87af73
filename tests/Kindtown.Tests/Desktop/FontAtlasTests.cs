using Kindtown.Desktop;
using SkiaSharp;

namespace Kindtown.Tests.Desktop;

/// <summary>The glyph atlases, made without the graphics library. The expected glyph boxes and widths are the
/// ones the text was laid out with when the graphics library rasterised the faces: text keeps its size and place.</summary>
public class FontAtlasTests
{
    private static readonly Lazy<FontAtlas> Regular = new(() => Build("Andika-Regular.ttf"));
    private static readonly Lazy<FontAtlas> Bold = new(() => Build("Andika-Bold.ttf"));

    private static FontAtlas Build(string file) =>
        FontAtlas.Build(Path.Combine(HostRun.Assets, "fonts", file), FontSet.AtlasEm, FontSet.Wanted);

    private static FontAtlas Face(string style) => style == "bold" ? Bold.Value : Regular.Value;

    [Theory]
    [InlineData("regular", 'H', 7, 48, 69, 54, 69)]
    [InlineData("regular", 'o', 4, 68, 53, 46, 51)]
    [InlineData("regular", 'g', 4, 68, 52, 43, 72)]
    [InlineData("regular", '?', 6, 44, 49, 33, 75)]
    [InlineData("regular", ' ', 0, 0, 25, 25, 155)]
    [InlineData("regular", 'é', 4, 41, 51, 43, 78)]
    [InlineData("regular", 'Å', 1, 21, 65, 62, 96)]
    [InlineData("regular", '—', 3, 83, 81, 75, 8)]
    [InlineData("bold", 'H', 7, 48, 71, 56, 69)]
    [InlineData("bold", 'g', 4, 68, 55, 46, 72)]
    [InlineData("bold", 'Å', 2, 19, 69, 65, 98)]
    [InlineData("bold", '—', 4, 82, 83, 75, 11)]
    public void Glyphs_keep_their_boxes_and_advances(string style, char c, int offsetX, int offsetY, int advance, int width, int height)
    {
        var atlas = Face(style);
        Assert.Null(atlas.Error);
        Assert.Equal(155, atlas.BaseSize);
        var g = Assert.Single(atlas.Glyphs, g => g.Codepoint == c);
        Assert.Equal((offsetX, offsetY, advance, width, height), (g.OffsetX, g.OffsetY, g.AdvanceX, g.Width, g.Height));
    }

    [Theory]
    [InlineData("regular", "New game", 454)]
    [InlineData("regular", "Hello, hero! Welcome to", 1061)]
    [InlineData("regular", "Ça va? «Déjà» — 5 ★", 902)] // the star is not in the face: measured as '?'
    [InlineData("regular", "tab\there", 394)]
    [InlineData("regular", "a\nlonger line", 461)]
    [InlineData("regular", "ÿ€™…", 263)]
    [InlineData("bold", "New game", 469)]
    [InlineData("bold", "For grown-ups", 673)]
    [InlineData("bold", "Ça va? «Déjà» — 5 ★", 932)]
    [InlineData("bold", "a\nlonger line", 490)]
    public void Texts_measure_as_wide_as_before(string style, string text, float width)
    {
        Assert.Equal(width, new GlyphTable(Face(style).Glyphs).WidthAtBase(text));
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space()
    {
        var table = new GlyphTable(Regular.Value.Glyphs);
        Assert.Equal(table.WidthAtBase("a b"), table.WidthAtBase("a\u00a0b"));
    }

    [Fact]
    public void Glyphs_lie_apart_inside_the_atlas_with_clear_room_around_each()
    {
        var atlas = Regular.Value;
        var level0 = atlas.Levels[0];
        Assert.Equal(atlas.Width * atlas.Height * 2, level0.Length);
        var boxes = atlas.Glyphs.Select(g => SKRectI.Create(g.X - FontAtlas.Padding, g.Y - FontAtlas.Padding,
            g.Width + 2 * FontAtlas.Padding, g.Height + 2 * FontAtlas.Padding)).ToArray();
        foreach (var b in boxes) Assert.True(b.Left >= 0 && b.Top >= 0 && b.Right <= atlas.Width && b.Bottom <= atlas.Height, $"{b} outside");
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].IntersectsWith(boxes[j]), $"U+{atlas.Glyphs[i].Codepoint:X4} and U+{atlas.Glyphs[j].Codepoint:X4} overlap");
        // Every inked pixel lies inside a glyph's own box; the grey is white everywhere, the ink is in the alpha.
        var inside = new bool[atlas.Width * atlas.Height];
        foreach (var g in atlas.Glyphs)
            for (int y = g.Y; y < g.Y + g.Height; y++)
                for (int x = g.X; x < g.X + g.Width; x++) inside[y * atlas.Width + x] = true;
        for (int p = 0; p < inside.Length; p++)
        {
            Assert.Equal(255, level0[p * 2]);
            if (!inside[p]) Assert.True(level0[p * 2 + 1] == 0, $"ink at ({p % atlas.Width}, {p / atlas.Width}) outside every glyph");
        }
        // Each glyph has ink that reaches its box's four sides (the box is the outline's, not larger).
        var h = atlas.Glyphs.Single(g => g.Codepoint == 'O');
        int Alpha(int x, int y) => level0[((h.Y + y) * atlas.Width + h.X + x) * 2 + 1];
        Assert.Contains(Enumerable.Range(0, h.Height), y => Alpha(0, y) > 0);
        Assert.Contains(Enumerable.Range(0, h.Height), y => Alpha(h.Width - 1, y) > 0);
        Assert.Contains(Enumerable.Range(0, h.Width), x => Alpha(x, 0) > 0);
        Assert.Contains(Enumerable.Range(0, h.Width), x => Alpha(x, h.Height - 1) > 0);
    }

    [Fact]
    public void A_missing_font_file_says_so_instead_of_throwing()
    {
        var atlas = FontAtlas.Build(Path.Combine(HostRun.TempFolder(), "none.ttf"), 96, FontSet.Wanted);
        Assert.StartsWith("font missing:", atlas.Error);
        Assert.Empty(atlas.Glyphs);
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(1, 5)]
    [InlineData(16, 16)]
    public void Mipmaps_halve_down_to_one_pixel_and_keep_a_flat_plane_flat(int width, int height)
    {
        var level0 = new byte[width * height * 2];
        for (int p = 0; p < width * height; p++) { level0[p * 2] = 255; level0[p * 2 + 1] = 200; }

        var levels = FontAtlas.Mipmaps(level0, width, height);

        int w = width, h = height, n = 0;
        foreach (var level in levels)
        {
            Assert.Equal(w * h * 2, level.Length);
            for (int p = 0; p < w * h; p++) Assert.Equal((255, 200), (level[p * 2], level[p * 2 + 1]));
            n++;
            if (w == 1 && h == 1) break;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        Assert.Equal(n, levels.Length);
    }

    [Fact]
    public void Mipmaps_keep_a_thin_stroke_where_it_was_and_its_ink()
    {
        // A one-pixel vertical line on 16 × 16: on the first level it stays the darkest column, at the pair that
        // held it, columns two away stay clear, and the ink is kept (a quarter of the pixels, a quarter of the sum).
        const int w = 16, h = 16;
        var level0 = new byte[w * h * 2];
        for (int p = 0; p < w * h; p++) level0[p * 2] = 255;
        for (int y = 0; y < h; y++) level0[(y * w + 8) * 2 + 1] = 255;

        var one = FontAtlas.Mipmaps(level0, w, h)[1];

        int At(int x, int y) => one[(y * 8 + x) * 2 + 1];
        var row = Enumerable.Range(0, 8).Select(x => At(x, 4)).ToArray();
        Assert.Equal(4, Array.IndexOf(row, row.Max()));
        Assert.True(row[4] > 80, string.Join(" ", row));
        Assert.Equal(0, row[1]);
        Assert.Equal(0, row[7]);
        double ink0 = Enumerable.Range(0, w * h).Sum(p => (double)level0[p * 2 + 1]);
        double ink1 = Enumerable.Range(0, 64).Sum(p => (double)one[p * 2 + 1]);
        Assert.InRange(ink1 / (ink0 / 4), 0.9, 1.1);
    }

    [Theory]
    // A square from (0.5, 0.5) to (2.5, 1.5) on 3 × 2 pixels: halves and quarters of pixels.
    [InlineData("M0.5 0.5 L2.5 0.5 L2.5 1.5 L0.5 1.5 Z", 3, 2, new[] { 64, 128, 64, 64, 128, 64 })]
    // Two contours over the same whole pixels: full, not past full.
    [InlineData("M0 0 L2 0 L2 1 L0 1 Z M0 0 L2 0 L2 1 L0 1 Z", 2, 1, new[] { 255, 255 })]
    // A 3 × 3 square with a 1 × 1 hole wound the other way.
    [InlineData("M0 0 L3 0 L3 3 L0 3 Z M1 1 L1 2 L2 2 L2 1 Z", 3, 3, new[] { 255, 255, 255, 255, 0, 255, 255, 255, 255 })]
    // A right triangle over one pixel: half of it.
    [InlineData("M0 0 L1 0 L0 1 Z", 1, 1, new[] { 128 })]
    // Wider than the picture: what lies outside is cut off, not wrapped into the next row.
    [InlineData("M-1 0 L4 0 L4 1 L-1 1 Z", 2, 2, new[] { 255, 255, 0, 0 })]
    public void Outlines_fill_with_exact_area_coverage(string svgPath, int width, int height, int[] expected)
    {
        using var path = SKPath.ParseSvgPathData(svgPath);
        var raster = new CoverageRaster(width, height);
        raster.Fill(path, 1, 0, 0);
        var alpha = raster.ToAlpha();
        Assert.Equal(expected, alpha.Select(a => (int)a).ToArray());
    }
}
