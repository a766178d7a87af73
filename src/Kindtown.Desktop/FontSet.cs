using System.Numerics;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;
using Raylib_cs;
using SkiaSharp;
using FontStyle = Kindtown.Engine.UI.FontStyle;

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

/// <summary>
/// The game's two faces (Andika regular and bold) as large glyph atlases with mipmaps, drawn at any size with
/// trilinear filtering, and the text measure the engine lays text out with. A text size is the em, as the
/// engine's layout takes it (lines 1.25 em apart, about half an em per letter); each line's capital letters sit
/// in the middle of its line.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>The em size the glyphs are rasterised at; smaller text is drawn from the mipmaps.</summary>
    public const int AtlasEm = 96;

    // Punctuation and signs the game's words use beyond Latin-1.
    private const string Extras = "‘’‚“”„–—…•‹›€™←↑→↓★☆♥♡♪♫✓✔✗☺";

    private const int TextureMipmapBiasRatio = 0x4000; // the graphics layer's level-of-detail bias, in hundredths
    private const int MipmapBiasPercent = -50;

    /// <summary>Room around each glyph in the atlas, so that the smaller mipmap levels do not blend neighbours.</summary>
    private const int Padding = 8;

    /// <summary>A face rasterised into an atlas image, not yet on the graphics card: made off the main thread.</summary>
    internal sealed unsafe class Face
    {
        public required string Path;
        public FaceMetrics Metrics = FaceMetrics.BuiltIn;
        public int BaseSize;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
        public string? Error;
    }

    private readonly Font _regular, _bold;
    private readonly FaceMetrics _regularMetrics, _boldMetrics;
    private readonly bool _ownsRegular, _ownsBold;
    private readonly Dictionary<(string, FontStyle), float> _widths = new();

    /// <summary>Starts rasterising both faces on worker threads (no window is needed for that).</summary>
    public static Task<Face[]> Prepare(string fontsFolder) => Task.Run(() =>
    {
        var files = new[] { "Andika-Regular.ttf", "Andika-Bold.ttf" };
        var faces = new Face[files.Length];
        Parallel.For(0, files.Length, i => faces[i] = Rasterise(System.IO.Path.Combine(fontsFolder, files[i])));
        return faces;
    });

    private static unsafe Face Rasterise(string path)
    {
        var face = new Face { Path = path };
        try
        {
            if (!File.Exists(path)) { face.Error = $"font missing: {path}"; return face; }
            var data = File.ReadAllBytes(path);
            using (var typeface = SKTypeface.FromFile(path))
            {
                if (typeface == null) { face.Error = $"cannot read the font {path}"; return face; }
                face.Metrics = FaceMetrics.Of(typeface);
            }
            face.BaseSize = (int)MathF.Round(AtlasEm * face.Metrics.LineBoxPerEm);
            var codepoints = Codepoints(path);
            fixed (byte* d = data)
            fixed (int* cp = codepoints)
            {
                face.Glyphs = Raylib.LoadFontData(d, data.Length, face.BaseSize, cp, codepoints.Length, FontType.Default);
            }
            if (face.Glyphs == null) { face.Error = $"cannot read the font {path}"; return face; }
            face.Count = codepoints.Length;
            Rectangle* recs = null;
            face.Atlas = Raylib.GenImageFontAtlas(face.Glyphs, &recs, face.Count, face.BaseSize, Padding, 1);
            face.Recs = recs;
            if (face.Atlas.Data == null) { face.Error = $"cannot pack the font {path}"; return face; }
            // The smaller levels are made here too, not on the graphics card: every level is then only uploaded.
            fixed (Image* atlas = &face.Atlas) Raylib.ImageMipmaps(atlas);
        }
        catch (Exception e) { face.Error = $"cannot load the font {path}: {e.Message}"; }
        return face;
    }

    /// <summary>Puts the prepared faces on the graphics card (needs the window).</summary>
    public FontSet(Face[] faces, Action<string> log)
    {
        (_regular, _ownsRegular) = Upload(faces[0], log);
        (_bold, _ownsBold) = Upload(faces[1], log);
        _regularMetrics = _ownsRegular ? faces[0].Metrics : FaceMetrics.BuiltIn;
        _boldMetrics = _ownsBold ? faces[1].Metrics : FaceMetrics.BuiltIn;
    }

    private static unsafe (Font, bool) Upload(Face face, Action<string> log)
    {
        if (face.Error != null)
        {
            log($"{face.Error}; using the built-in font");
            if (face.Atlas.Data != null) Raylib.UnloadImage(face.Atlas);
            return (Raylib.GetFontDefault(), false);
        }
        var font = new Font
        {
            BaseSize = face.BaseSize, GlyphCount = face.Count, GlyphPadding = Padding, Glyphs = face.Glyphs, Recs = face.Recs,
            Texture = Raylib.LoadTextureFromImage(face.Atlas),
        };
        Raylib.UnloadImage(face.Atlas);
        if (font.Texture.Id == 0)
        {
            log($"cannot upload the font {face.Path}; using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        // Lean towards the larger of the two levels trilinear filtering blends: small text stays crisp.
        Rlgl.TextureParameters(font.Texture.Id, TextureMipmapBiasRatio, MipmapBiasPercent);
        return (font, true);
    }

    public int GlyphCount => _regular.GlyphCount;

    /// <summary>Latin-1 and the extra signs, those the font file has a glyph for.</summary>
    private static int[] Codepoints(string path)
    {
        var wanted = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(Extras.Select(c => (int)c));
        using var face = SKTypeface.FromFile(path);
        if (face == null) return wanted.ToArray();
        using var font = new SKFont(face);
        return wanted.Where(cp => cp == 32 || font.ContainsGlyph(cp)).Distinct().ToArray();
    }

    private Font FontFor(FontStyle style) => style == FontStyle.Bold ? _bold : _regular;
    private FaceMetrics MetricsFor(FontStyle style) => style == FontStyle.Bold ? _boldMetrics : _regularMetrics;

    /// <summary>The width of one line of text at an em size in pixels: the library's measure at the matching size,
    /// without extra spacing. Widths grow in proportion to the size, so each text is measured once.</summary>
    public float Width(string text, float sizePx, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0) return 0;
        var font = FontFor(style);
        if (!_widths.TryGetValue((text, style), out float atBase))
        {
            if (_widths.Count > 20000) _widths.Clear();
            atBase = Raylib.MeasureTextEx(font, text, font.BaseSize, 0).X;
            _widths[(text, style)] = atBase;
        }
        return atBase * sizePx * MetricsFor(style).LineBoxPerEm / font.BaseSize;
    }

    /// <summary>Draws a text item: each line at its top left, the outline (eight offset copies) first.</summary>
    public void Draw(TextDraw t)
    {
        if (t.Size <= 0 || t.Lines.Count == 0) return;
        var font = FontFor(t.Style);
        var m = MetricsFor(t.Style);
        var color = Colors.ToRaylib(t.Color);
        var outline = Colors.ToRaylib(t.OutlineColor);
        float librarySize = t.Size * m.LineBoxPerEm;
        // Lines are laid out top to bottom at their line height; the capitals sit in the middle of each line.
        float lineHeight = t.Lines.Count > 1 ? t.Lines[1].Position.Y - t.Lines[0].Position.Y : t.Size * Engine.UI.TextLayout.LineHeightFactor;
        float baseline = lineHeight / 2 + m.CapHeightPerEm * t.Size / 2;
        float drop = baseline - m.AscentPerEm * t.Size; // the library draws from the top of the face's ascender
        Span<byte> small = stackalloc byte[512];
        foreach (var line in t.Lines)
        {
            if (line.Text.Length == 0) continue;
            var at = new Vector2(line.Position.X, line.Position.Y + drop);
            // The line goes to the library as UTF-8 once, for the outline copies and the text itself.
            int max = System.Text.Encoding.UTF8.GetMaxByteCount(line.Text.Length) + 1;
            byte[]? rented = max > small.Length ? System.Buffers.ArrayPool<byte>.Shared.Rent(max) : null;
            Span<byte> utf8 = rented ?? small;
            int n = System.Text.Encoding.UTF8.GetBytes(line.Text, utf8);
            utf8[n] = 0;
            unsafe
            {
                fixed (byte* p = utf8)
                {
                    var text = (sbyte*)p;
                    if (t.OutlineWidth > 0 && outline.A > 0)
                        for (int i = 0; i < 8; i++)
                        {
                            float a = i * MathF.PI / 4;
                            var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * t.OutlineWidth;
                            Raylib.DrawTextEx(font, text, at + off, librarySize, 0, outline);
                        }
                    if (color.A > 0) Raylib.DrawTextEx(font, text, at, librarySize, 0, color);
                }
            }
            if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(_regular);
        if (_ownsBold) Raylib.UnloadFont(_bold);
    }
}
