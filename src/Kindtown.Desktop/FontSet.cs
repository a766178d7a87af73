using System.Numerics;
using System.Runtime.InteropServices;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;
using Raylib_cs;
using SkiaSharp;
using FontStyle = Kindtown.Engine.UI.FontStyle;

namespace Kindtown.Desktop;

/// <summary>
/// The game's two faces (Andika regular and bold) as large glyph atlases with mipmaps, drawn at any size with
/// trilinear filtering, and the text measure the engine lays text out with. A text size is the em, as the
/// engine's layout takes it (lines 1.25 em apart, about half an em per letter); each line's capital letters sit
/// in the middle of its line.
/// </summary>
/// <remarks>
/// The graphics library is not safe to call from more than one thread, so everything that needs no window is
/// done off the main thread in managed code (<see cref="FontAtlas"/>: glyphs, packing, mipmaps, metrics), and
/// only the upload and the drawing call the library, on the main thread. The glyph table and rectangles the
/// library's font points at are our own native memory: freed here, never by the library's font unloading.
/// </remarks>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>The em size the glyphs are rasterised at; smaller text is drawn from the mipmaps.</summary>
    public const int AtlasEm = 96;

    // Punctuation and signs the game's words use beyond Latin-1.
    private const string Extras = "‘’‚“”„–—…•‹›€™←↑→↓★☆♥♡♪♫✓✔✗☺";

    private const int TextureMipmapBiasRatio = 0x4000; // the graphics layer's level-of-detail bias, in hundredths
    private const int MipmapBiasPercent = -50;

    /// <summary>One face as the graphics library draws it, and what the measure needs of it.</summary>
    private sealed unsafe class Face
    {
        public Font Font;
        public FaceMetrics Metrics = FaceMetrics.BuiltIn;
        public bool Own; // our atlas (false: the library's built-in font, which is not ours to free)
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public GlyphTable Measure = new([]);
    }

    private readonly Face _regular, _bold;
    private readonly Dictionary<(string, FontStyle), float> _widths = new();

    /// <summary>The codepoints the atlases are asked for: Latin-1 and the extra signs.</summary>
    public static IEnumerable<int> Wanted => Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(Extras.Select(c => (int)c));

    /// <summary>Starts rasterising both faces on worker threads (no window and no graphics call is needed).</summary>
    public static Task<FontAtlas[]> Prepare(string fontsFolder) => Task.Run(() =>
    {
        var files = new[] { "Andika-Regular.ttf", "Andika-Bold.ttf" };
        var atlases = new FontAtlas[files.Length];
        Parallel.For(0, files.Length, i => atlases[i] = FontAtlas.Build(System.IO.Path.Combine(fontsFolder, files[i]), AtlasEm, Wanted));
        return atlases;
    });

    /// <summary>Puts the prepared atlases on the graphics card (on the main thread, with the window open).</summary>
    public FontSet(FontAtlas[] atlases, Action<string> log)
    {
        _regular = Upload(atlases[0], log);
        _bold = Upload(atlases[1], log);
    }

    private static unsafe Face Upload(FontAtlas atlas, Action<string> log)
    {
        if (atlas.Error != null || atlas.Glyphs.Length == 0)
        {
            log($"{atlas.Error ?? $"no glyphs in the font {atlas.Path}"}; using the built-in font");
            return BuiltIn();
        }
        var texture = UploadLevels(atlas);
        if (texture.Id == 0)
        {
            log($"cannot upload the font {atlas.Path}; using the built-in font");
            return BuiltIn();
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        // Lean towards the larger of the two levels trilinear filtering blends: small text stays crisp.
        Rlgl.TextureParameters(texture.Id, TextureMipmapBiasRatio, MipmapBiasPercent);

        int n = atlas.Glyphs.Length;
        var face = new Face
        {
            Metrics = atlas.Metrics, Own = true, Measure = new GlyphTable(atlas.Glyphs),
            Glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)n, (nuint)sizeof(GlyphInfo)),
            Recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)n, (nuint)sizeof(Rectangle)),
        };
        for (int i = 0; i < n; i++)
        {
            var g = atlas.Glyphs[i];
            // The glyphs' own pictures are in the atlas only: the library draws from the texture.
            face.Glyphs[i] = new GlyphInfo { Value = g.Codepoint, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
            face.Recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
        }
        face.Font = new Font
        {
            BaseSize = atlas.BaseSize, GlyphCount = n, GlyphPadding = FontAtlas.Padding, Glyphs = face.Glyphs, Recs = face.Recs,
            Texture = texture,
        };
        return face;
    }

    /// <summary>Uploads every level of the atlas from one block of our own memory, freed again at once: one byte a
    /// pixel, the alpha (the grey is white everywhere), read back as white with that alpha; where the graphics layer
    /// cannot be told to read it so, grey and alpha, twice the memory.</summary>
    private static unsafe Texture2D UploadLevels(FontAtlas atlas)
    {
        if (UploadLevels(atlas, alphaOnly: true) is { Id: not 0 } alpha)
        {
            if (AlphaFromRed(alpha.Id)) return alpha;
            Raylib.UnloadTexture(alpha);
        }
        return UploadLevels(atlas, alphaOnly: false);
    }

    private static unsafe Texture2D UploadLevels(FontAtlas atlas, bool alphaOnly)
    {
        long total = atlas.Levels.Sum(l => (long)l.Length) / (alphaOnly ? 2 : 1);
        var block = (byte*)NativeMemory.Alloc((nuint)total);
        try
        {
            long at = 0;
            foreach (var level in atlas.Levels)
            {
                if (alphaOnly)
                    for (int i = 1; i < level.Length; i += 2) block[at++] = level[i];
                else
                {
                    level.CopyTo(new Span<byte>(block + at, level.Length));
                    at += level.Length;
                }
            }
            var image = new Image
            {
                Data = block, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Levels.Length,
                Format = alphaOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha,
            };
            return Raylib.LoadTextureFromImage(image);
        }
        finally { NativeMemory.Free(block); }
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903, GlNoError = 0;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")] private static extern void GlBindTexture(int target, uint texture);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")] private static extern unsafe void GlTexParameteriv(int target, int name, int* values);
    [DllImport("libGL.so.1", EntryPoint = "glGetError")] private static extern int GlGetError();

    /// <summary>Makes a one-channel texture read as white with its channel as alpha. False where that cannot be done
    /// (no such call in the graphics layer, or it refused).</summary>
    private static unsafe bool AlphaFromRed(uint texture)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            Rlgl.DrawRenderBatchActive();
            while (GlGetError() != GlNoError) { }
            int* swizzle = stackalloc int[4] { GlOne, GlOne, GlOne, GlRed };
            GlBindTexture(GlTexture2D, texture);
            GlTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            bool ok = GlGetError() == GlNoError;
            GlBindTexture(GlTexture2D, 0);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static Face BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var face = new Face { Font = font, Own = false };
        unsafe
        {
            var table = new AtlasGlyph[font.GlyphCount];
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                table[i] = new AtlasGlyph(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            }
            face.Measure = new GlyphTable(table);
        }
        return face;
    }

    public int GlyphCount => _regular.Font.GlyphCount;

    private Face FaceFor(FontStyle style) => style == FontStyle.Bold ? _bold : _regular;

    /// <summary>The width of one line of text at an em size in pixels, as the text is drawn (see
    /// <see cref="GlyphTable.WidthAtBase"/>). Widths grow in proportion to the size, so each text is measured once.</summary>
    public float Width(string text, float sizePx, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0) return 0;
        var face = FaceFor(style);
        if (!_widths.TryGetValue((text, style), out float atBase))
        {
            if (_widths.Count > 20000) _widths.Clear();
            atBase = face.Measure.WidthAtBase(text);
            _widths[(text, style)] = atBase;
        }
        return atBase * sizePx * face.Metrics.LineBoxPerEm / face.Font.BaseSize;
    }

    /// <summary>Draws a text item: each line at its top left, the outline (eight offset copies) first.</summary>
    public void Draw(TextDraw t)
    {
        if (t.Size <= 0 || t.Lines.Count == 0) return;
        var face = FaceFor(t.Style);
        var font = face.Font;
        var m = face.Metrics;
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
        Free(_regular);
        Free(_bold);
    }

    private static unsafe void Free(Face face)
    {
        if (!face.Own) return;
        face.Own = false;
        Raylib.UnloadTexture(face.Font.Texture);
        NativeMemory.Free(face.Glyphs);
        NativeMemory.Free(face.Recs);
        face.Glyphs = null;
        face.Recs = null;
    }
}
