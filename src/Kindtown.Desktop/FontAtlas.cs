using SkiaSharp;

namespace Kindtown.Desktop;

/// <summary>A face's vertical measures, per em.</summary>
/// <param name="LineBoxPerEm">Ascender plus descender: the graphics library sizes text by this box, not by the em.</param>
internal readonly record struct FaceMetrics(float LineBoxPerEm, float AscentPerEm, float CapHeightPerEm)
{
    public static readonly FaceMetrics BuiltIn = new(1f, 0.8f, 0.7f);

    /// <summary>Reads the face's own tables (the same the glyph rasteriser reads).</summary>
    public static FaceMetrics Of(SKTypeface face)
    {
        static int U16(byte[] t, int at) => t[at] << 8 | t[at + 1];
        static int S16(byte[] t, int at) => (short)U16(t, at);
        if (!face.TryGetTableData(0x68686561 /* hhea */, out var hhea) || hhea.Length < 8 ||
            !face.TryGetTableData(0x68656164 /* head */, out var head) || head.Length < 20) return BuiltIn;
        float em = U16(head, 18);
        float ascent = S16(hhea, 4), descent = S16(hhea, 6);
        if (em <= 0 || ascent - descent <= 0) return BuiltIn;
        using var font = new SKFont(face, em);
        float cap = font.Metrics.CapHeight > 0 ? font.Metrics.CapHeight : 0.7f * em;
        return new FaceMetrics((ascent - descent) / em, ascent / em, cap / em);
    }
}

/// <summary>One glyph of an atlas: where it lies in the atlas and how it sits on the line, in atlas pixels.</summary>
/// <param name="OffsetX">From the pen position to the left of the glyph's picture.</param>
/// <param name="OffsetY">From the top of the line box (the face's ascender) to the top of the glyph's picture.</param>
/// <param name="AdvanceX">How far the pen moves on.</param>
internal readonly record struct AtlasGlyph(int Codepoint, int OffsetX, int OffsetY, int AdvanceX, int X, int Y, int Width, int Height);

/// <summary>
/// A face rasterised into one atlas with all its mipmap levels, in managed memory and without the graphics
/// library: made on a worker thread while the window opens, and only uploaded on the main thread.
/// </summary>
/// <remarks>
/// The face is scaled so that its line box (ascender plus descender) is <see cref="BaseSize"/> pixels. A glyph's
/// picture covers the whole pixels its outline's box touches, its offsets and advance are whole pixels rounded
/// towards the top left, and empty glyphs (the spaces) take their advance as their width. Pixels are grey and
/// alpha pairs, the grey always white, so that the text takes its colour from the tint it is drawn with.
/// </remarks>
internal sealed class FontAtlas
{
    /// <summary>Room around each glyph in the atlas, so that the smaller levels do not blend neighbours.</summary>
    public const int Padding = 8;

    public required string Path { get; init; }
    public FaceMetrics Metrics { get; init; } = FaceMetrics.BuiltIn;
    public int BaseSize { get; init; }
    public AtlasGlyph[] Glyphs { get; init; } = [];
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Level 0 is the full atlas; each next level halves each side (down to 1), to 1 × 1.</summary>
    public byte[][] Levels { get; init; } = [];
    /// <summary>Why the face could not be made; the glyph table and levels are then empty.</summary>
    public string? Error { get; init; }

    public static int LevelWidth(int width, int level) => Math.Max(1, width >> level);

    /// <summary>Reads and rasterises a face at an em of about <paramref name="emPx"/> pixels: the wanted codepoints
    /// the face has a glyph for, and the space. Never throws: a face that cannot be made says why in
    /// <see cref="Error"/>.</summary>
    public static FontAtlas Build(string path, float emPx, IEnumerable<int> wanted)
    {
        try
        {
            if (!File.Exists(path)) return Failed(path, $"font missing: {path}");
            using var typeface = SKTypeface.FromFile(path);
            if (typeface == null) return Failed(path, $"cannot read the font {path}");
            var tables = FaceTables.Read(typeface);
            if (tables == null) return Failed(path, $"cannot read the font {path}");
            var metrics = FaceMetrics.Of(typeface);
            int baseSize = (int)MathF.Round(emPx * metrics.LineBoxPerEm);
            float scale = baseSize / (float)(tables.Ascender - tables.Descender);
            int ascentPx = (int)(tables.Ascender * scale);

            using var font = new SKFont(typeface, tables.UnitsPerEm) { Hinting = SKFontHinting.None, LinearMetrics = true };
            var codepoints = wanted.Where(cp => cp == ' ' || font.ContainsGlyph(cp)).Distinct().ToArray();
            var pictures = new GlyphPicture[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++)
                pictures[i] = Rasterise(font, tables, codepoints[i], scale, ascentPx, baseSize);

            var (width, height, places) = Pack(pictures);
            var level0 = new byte[width * height * 2];
            for (int p = 0; p < level0.Length; p += 2) level0[p] = 255;
            var glyphs = new AtlasGlyph[codepoints.Length];
            for (int i = 0; i < pictures.Length; i++)
            {
                var g = pictures[i];
                var (x, y) = places[i];
                for (int row = 0; row < g.Height; row++)
                    for (int col = 0; col < g.Width; col++)
                        level0[((y + row) * width + x + col) * 2 + 1] = g.Coverage[row * g.Width + col];
                glyphs[i] = new AtlasGlyph(codepoints[i], g.OffsetX, g.OffsetY, g.AdvanceX, x, y, g.Width, g.Height);
            }
            return new FontAtlas
            {
                Path = path, Metrics = metrics, BaseSize = baseSize, Glyphs = glyphs, Width = width, Height = height,
                Levels = Mipmaps(level0, width, height),
            };
        }
        catch (Exception e)
        {
            return Failed(path, $"cannot load the font {path}: {e.Message}");
        }
    }

    private static FontAtlas Failed(string path, string error) => new() { Path = path, Error = error };

    private sealed record GlyphPicture(int OffsetX, int OffsetY, int AdvanceX, int Width, int Height, byte[] Coverage);

    /// <summary>The glyph's outline filled into the whole pixels its box touches, each pixel's alpha the share of
    /// it the outline covers.</summary>
    private static GlyphPicture Rasterise(SKFont unitFont, FaceTables tables, int codepoint, float scale, int ascentPx, int baseSize)
    {
        ushort id = unitFont.GetGlyph(codepoint);
        int advance = (int)(tables.AdvanceWidth(id) * scale);
        var box = tables.GlyphBox(id);
        int x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        if (box is { } b)
        {
            x0 = (int)MathF.Floor(b.xMin * scale);
            y0 = (int)MathF.Floor(-b.yMax * scale);
            x1 = (int)MathF.Ceiling(b.xMax * scale);
            y1 = (int)MathF.Ceiling(-b.yMin * scale);
        }
        int w = x1 - x0, h = y1 - y0;
        // At a size of one unit per pixel the outline comes out in the face's own units, exactly; it is scaled here.
        using var outline = w > 0 && h > 0 ? unitFont.GetGlyphPath(id) : null;
        if (outline == null || outline.IsEmpty)
        {
            // A space: nothing to draw, as wide as its advance and as tall as the line, so that it packs and
            // measures like any glyph.
            int sw = Math.Max(0, advance);
            return new GlyphPicture(0, 0, advance, sw, baseSize, new byte[sw * baseSize]);
        }
        var coverage = new CoverageRaster(w, h);
        coverage.Fill(outline, scale, -x0, -y0);
        return new GlyphPicture(x0, y0 + ascentPx, advance, w, h, coverage.ToAlpha());
    }

    /// <summary>Shelves of glyphs, tallest first, in a square power-of-two atlas (its height trimmed to what is
    /// used); each glyph keeps <see cref="Padding"/> pixels of clear room on every side.</summary>
    private static (int width, int height, (int x, int y)[] places) Pack(GlyphPicture[] pictures)
    {
        long area = pictures.Sum(g => (long)(g.Width + 2 * Padding) * (g.Height + 2 * Padding));
        int side = 64;
        while ((long)side * side < area * 1.3) side *= 2;
        int widest = pictures.Length == 0 ? 0 : pictures.Max(g => g.Width + 2 * Padding);
        while (side < widest) side *= 2;
        var order = Enumerable.Range(0, pictures.Length).OrderByDescending(i => pictures[i].Height).ThenBy(i => i).ToArray();
        var places = new (int, int)[pictures.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = pictures[i].Width + 2 * Padding, h = pictures[i].Height + 2 * Padding;
            if (x + w > side) { x = 0; y += shelf; shelf = 0; }
            places[i] = (x + Padding, y + Padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int used = y + shelf;
        int height = 1;
        while (height < used) height *= 2;
        return (side, height, places);
    }

    /// <summary>Every level down to 1 × 1, each made from the one above with the Mitchell–Netravali filter
    /// (B = C = 1/3, edges clamped): sharper than a plain 2 × 2 mean, so that small text keeps its strokes.</summary>
    internal static byte[][] Mipmaps(byte[] level0, int width, int height)
    {
        var levels = new List<byte[]> { level0 };
        int w = width, h = height;
        var alpha = new float[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = level0[i * 2 + 1];
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var across = Halve(alpha, w, h, nw, horizontal: true);
            alpha = Halve(across, nw, h, nh, horizontal: false);
            var next = new byte[nw * nh * 2];
            for (int i = 0; i < nw * nh; i++)
            {
                var a = (byte)Math.Clamp((int)MathF.Round(alpha[i]), 0, 255);
                next[i * 2] = 255;
                next[i * 2 + 1] = a;
                alpha[i] = a; // each level is made from the one above as it is stored
            }
            levels.Add(next);
            w = nw;
            h = nh;
        }
        return levels.ToArray();
    }

    /// <summary>One side of a plane scaled from <paramref name="from"/> to <paramref name="to"/> samples.</summary>
    private static float[] Halve(float[] src, int w, int h, int to, bool horizontal)
    {
        int from = horizontal ? w : h, lines = horizontal ? h : w;
        float ratio = from / (float)to;
        var result = new float[horizontal ? to * h : w * to];
        // The weights are the same on every line.
        var first = new int[to];
        var weights = new float[to][];
        for (int j = 0; j < to; j++)
        {
            float centre = (j + 0.5f) * ratio;
            int i0 = (int)MathF.Floor(centre - 2 * ratio), i1 = (int)MathF.Ceiling(centre + 2 * ratio);
            var wts = new float[i1 - i0 + 1];
            float total = 0;
            for (int i = i0; i <= i1; i++) total += wts[i - i0] = Mitchell((i + 0.5f - centre) / ratio);
            for (int k = 0; k < wts.Length; k++) wts[k] /= total;
            first[j] = i0;
            weights[j] = wts;
        }
        for (int line = 0; line < lines; line++)
            for (int j = 0; j < to; j++)
            {
                var wts = weights[j];
                float sum = 0;
                for (int k = 0; k < wts.Length; k++)
                {
                    if (wts[k] == 0) continue;
                    int i = Math.Clamp(first[j] + k, 0, from - 1);
                    sum += wts[k] * (horizontal ? src[line * w + i] : src[i * w + line]);
                }
                if (horizontal) result[line * to + j] = sum;
                else result[j * w + line] = sum;
            }
        return result;
    }

    private static float Mitchell(float x)
    {
        const float B = 1f / 3, C = 1f / 3;
        x = MathF.Abs(x);
        if (x < 1) return ((12 - 9 * B - 6 * C) * x * x * x + (-18 + 12 * B + 6 * C) * x * x + (6 - 2 * B)) / 6;
        if (x < 2) return ((-B - 6 * C) * x * x * x + (6 * B + 30 * C) * x * x + (-12 * B - 48 * C) * x + (8 * B + 24 * C)) / 6;
        return 0;
    }
}

/// <summary>What the atlas needs of a TrueType face's own tables: the units per em, the line box, each glyph's
/// advance and the box its outline's points span.</summary>
internal sealed class FaceTables
{
    private readonly byte[] _hmtx, _loca, _glyf;
    private readonly int _longMetrics;
    private readonly bool _longOffsets;

    private FaceTables(int unitsPerEm, int ascender, int descender, byte[] hmtx, int longMetrics, byte[] loca, bool longOffsets, byte[] glyf)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        _hmtx = hmtx;
        _longMetrics = longMetrics;
        _loca = loca;
        _longOffsets = longOffsets;
        _glyf = glyf;
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }

    private static int U16(byte[] t, int at) => t[at] << 8 | t[at + 1];
    private static int S16(byte[] t, int at) => (short)U16(t, at);
    private static long U32(byte[] t, int at) => (long)U16(t, at) << 16 | (uint)U16(t, at + 2);

    /// <summary>The tables, or null when the face lacks one of them or they do not add up.</summary>
    public static FaceTables? Read(SKTypeface face)
    {
        static byte[]? Table(SKTypeface f, string tag)
        {
            uint t = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
            return f.TryGetTableData(t, out var data) ? data : null;
        }
        var head = Table(face, "head");
        var hhea = Table(face, "hhea");
        var hmtx = Table(face, "hmtx");
        var loca = Table(face, "loca");
        var glyf = Table(face, "glyf");
        if (head is not { Length: >= 54 } || hhea is not { Length: >= 36 } || hmtx == null || loca == null || glyf == null) return null;
        int upem = U16(head, 18), ascender = S16(hhea, 4), descender = S16(hhea, 6), longMetrics = U16(hhea, 34);
        if (upem <= 0 || ascender - descender <= 0 || longMetrics == 0 || hmtx.Length < longMetrics * 4) return null;
        return new FaceTables(upem, ascender, descender, hmtx, longMetrics, loca, S16(head, 50) != 0, glyf);
    }

    public int AdvanceWidth(int glyph) => U16(_hmtx, 4 * Math.Min(glyph, _longMetrics - 1));

    /// <summary>The box of a glyph's outline in font units, from its own header; null for an empty glyph.</summary>
    public (int xMin, int yMin, int xMax, int yMax)? GlyphBox(int glyph)
    {
        long start, end;
        if (_longOffsets)
        {
            if ((glyph + 2) * 4 > _loca.Length) return null;
            start = U32(_loca, glyph * 4);
            end = U32(_loca, glyph * 4 + 4);
        }
        else
        {
            if ((glyph + 2) * 2 > _loca.Length) return null;
            start = U16(_loca, glyph * 2) * 2L;
            end = U16(_loca, glyph * 2 + 2) * 2L;
        }
        if (end <= start || start + 10 > _glyf.Length) return null;
        int at = (int)start;
        return (S16(_glyf, at + 2), S16(_glyf, at + 4), S16(_glyf, at + 6), S16(_glyf, at + 8));
    }
}

/// <summary>A face's glyphs by codepoint, for measuring text without the graphics library.</summary>
internal sealed class GlyphTable
{
    private readonly AtlasGlyph[] _glyphs;
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;

    public GlyphTable(AtlasGlyph[] glyphs)
    {
        _glyphs = glyphs;
        for (int i = 0; i < glyphs.Length; i++) _index.TryAdd(glyphs[i].Codepoint, i);
        _fallback = _index.GetValueOrDefault('?');
    }

    /// <summary>The width of a text at the atlas's own size, as the graphics library draws it: the sum of the
    /// glyphs' advances (of a glyph without one, its picture's right edge), a codepoint the face lacks counted
    /// as '?', a text of several lines as wide as its widest, and a text ending at a NUL.</summary>
    public float WidthAtBase(string text)
    {
        if (_glyphs.Length == 0) return 0;
        float widest = 0, line = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == 0) break;
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                continue;
            }
            var g = _glyphs[_index.TryGetValue(rune.Value, out int i) ? i : _fallback];
            line += g.AdvanceX > 0 ? g.AdvanceX : g.Width + g.OffsetX;
        }
        return Math.Max(widest, line);
    }
}

/// <summary>
/// Fills outlines with exact area coverage: every pixel's alpha is the share of its square the outline covers
/// (contours wound the other way cut holes; where two contours overlap, a pixel is full inside and its edges
/// may count twice, as with the rasteriser the text was first made with). Curves are cut into straight pieces no further than
/// <see cref="Flatness"/> pixels from the curve. Each edge adds, to the pixels of each row it crosses, the signed
/// area between it and the row's right end; a running sum along the row then gives each pixel's coverage.
/// </summary>
internal sealed class CoverageRaster
{
    public const float Flatness = 0.35f;

    private readonly int _width, _height;
    private readonly float[] _acc; // one spare column on the right, where an edge's last part lands

    public CoverageRaster(int width, int height)
    {
        _width = width;
        _height = height;
        _acc = new float[(width + 1) * height + 1];
    }

    /// <summary>Adds a path's edges, each point scaled by <paramref name="scale"/> and then moved by (dx, dy).</summary>
    public void Fill(SKPath path, float scale, float dx, float dy)
    {
        using var it = path.CreateRawIterator();
        var pts = new SKPoint[4];
        SKPoint start = default, at = default;
        bool open = false;
        SKPoint P(SKPoint p) => new(p.X * scale + dx, p.Y * scale + dy);
        SKPathVerb verb;
        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    if (open) Line(at, start);
                    start = at = P(pts[0]);
                    open = true;
                    break;
                case SKPathVerb.Line:
                    Line(at, at = P(pts[1]));
                    break;
                case SKPathVerb.Quad:
                    Quad(at, P(pts[1]), P(pts[2]), 0);
                    at = P(pts[2]);
                    break;
                case SKPathVerb.Conic:
                {
                    // Not in TrueType outlines; drawn as the quadratic curve of the same points.
                    Quad(at, P(pts[1]), P(pts[2]), 0);
                    at = P(pts[2]);
                    break;
                }
                case SKPathVerb.Cubic:
                    Cubic(at, P(pts[1]), P(pts[2]), P(pts[3]), 0);
                    at = P(pts[3]);
                    break;
                case SKPathVerb.Close:
                    if (open) Line(at, start);
                    at = start;
                    open = false;
                    break;
            }
        }
        if (open) Line(at, start);
    }

    private void Quad(SKPoint a, SKPoint c, SKPoint b, int depth)
    {
        // How far the curve's middle lies from the chord's middle.
        var mid = new SKPoint((a.X + 2 * c.X + b.X) / 4, (a.Y + 2 * c.Y + b.Y) / 4);
        float ex = (a.X + b.X) / 2 - mid.X, ey = (a.Y + b.Y) / 2 - mid.Y;
        if (depth >= 16 || ex * ex + ey * ey <= Flatness * Flatness)
        {
            Line(a, b);
            return;
        }
        Quad(a, new SKPoint((a.X + c.X) / 2, (a.Y + c.Y) / 2), mid, depth + 1);
        Quad(mid, new SKPoint((c.X + b.X) / 2, (c.Y + b.Y) / 2), b, depth + 1);
    }

    private void Cubic(SKPoint a, SKPoint c1, SKPoint c2, SKPoint b, int depth)
    {
        var ab = Mid(a, c1);
        var bc = Mid(c1, c2);
        var cd = Mid(c2, b);
        var abc = Mid(ab, bc);
        var bcd = Mid(bc, cd);
        var mid = Mid(abc, bcd);
        var chord = Mid(a, b);
        float ex = chord.X - mid.X, ey = chord.Y - mid.Y;
        if (depth >= 16 || ex * ex + ey * ey <= Flatness * Flatness)
        {
            Line(a, b);
            return;
        }
        Cubic(a, ab, abc, mid, depth + 1);
        Cubic(mid, bcd, cd, b, depth + 1);
    }

    private static SKPoint Mid(SKPoint p, SKPoint q) => new((p.X + q.X) / 2, (p.Y + q.Y) / 2);

    private void Line(SKPoint p, SKPoint q)
    {
        if (p.Y == q.Y) return;
        float dir = 1;
        if (p.Y > q.Y) { (p, q) = (q, p); dir = -1; }
        float dxdy = (q.X - p.X) / (q.Y - p.Y);
        float x = p.X;
        float top = MathF.Max(0, p.Y);
        if (p.Y < 0) x -= p.Y * dxdy;
        int stride = _width + 1;
        int rowEnd = Math.Min(_height, (int)MathF.Ceiling(q.Y));
        for (int row = (int)top; row < rowEnd; row++)
        {
            float dy = MathF.Min(row + 1, q.Y) - MathF.Max(row, p.Y);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float xa = MathF.Min(x, xNext), xb = MathF.Max(x, xNext);
            // Edges left of the picture count at its first column; right of it, in the spare column.
            xa = Math.Clamp(xa, 0, _width);
            xb = Math.Clamp(xb, 0, _width);
            int line = row * stride;
            float xaFloor = MathF.Floor(xa);
            int ia = (int)xaFloor;
            int ib = (int)MathF.Ceiling(xb);
            if (ib <= ia + 1)
            {
                // Within one pixel: the part of the pixel right of the edge's middle is covered.
                float mid = 0.5f * (xa + xb) - xaFloor;
                _acc[line + ia] += d - d * mid;
                _acc[line + ia + 1] += d * mid;
            }
            else
            {
                float inv = 1 / (xb - xa);
                float fa = xa - xaFloor;
                float first = 0.5f * inv * (1 - fa) * (1 - fa);
                float fb = xb - ib + 1;
                float last = 0.5f * inv * fb * fb;
                _acc[line + ia] += d * first;
                if (ib == ia + 2)
                    _acc[line + ia + 1] += d * (1 - first - last);
                else
                {
                    float second = inv * (1.5f - fa);
                    _acc[line + ia + 1] += d * (second - first);
                    for (int i = ia + 2; i < ib - 1; i++) _acc[line + i] += d * inv;
                    float upTo = second + (ib - ia - 3) * inv;
                    _acc[line + ib - 1] += d * (1 - upTo - last);
                }
                _acc[line + ib] += d * last;
            }
            x = xNext;
        }
    }

    /// <summary>The coverage as alpha bytes, row by row.</summary>
    public byte[] ToAlpha()
    {
        var alpha = new byte[_width * _height];
        int stride = _width + 1;
        for (int row = 0; row < _height; row++)
        {
            float sum = 0;
            for (int col = 0; col < _width; col++)
            {
                sum += _acc[row * stride + col];
                alpha[row * _width + col] = (byte)Math.Min(255, (int)(MathF.Abs(sum) * 255 + 0.5f));
            }
        }
        return alpha;
    }
}
