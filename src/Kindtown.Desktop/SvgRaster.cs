using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Kindtown.Desktop;

/// <summary>A parsed SVG picture and the rectangle of its own units that it covers.</summary>
internal sealed class SvgPicture(SKPicture picture, SKRect bounds)
{
    public SKPicture Picture { get; } = picture;
    public SKRect Bounds { get; } = bounds;
}

/// <summary>RGBA pixels, straight (not premultiplied) alpha, rows top to bottom, in native memory: rasters are
/// short-lived and large, and go to the graphics card, so they stay out of the managed heap.</summary>
internal sealed unsafe class RasterPixels : IDisposable
{
    private byte* _data;

    public RasterPixels(int width, int height)
    {
        Width = width;
        Height = height;
        _data = (byte*)NativeMemory.Alloc((nuint)width * (nuint)height * 4);
    }

    ~RasterPixels() => Free();

    public int Width { get; }
    public int Height { get; }
    public int ByteCount => Width * Height * 4;
    public byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(RasterPixels));
    public Span<byte> Span => new(Data, ByteCount);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}

/// <summary>Turns SVG files into pixels with the same renderer the art is previewed with.</summary>
internal static class SvgRaster
{
    private static readonly object RetryLock = new();

    /// <summary>Where parsed pictures are kept between launches in the renderer's own recording format, which
    /// reads back a hundred times faster than the SVG parses; null keeps nothing.</summary>
    public static string? CacheFolder { get; set; }

    // A recording is only read back by the renderer that made it.
    private static readonly string CacheStamp =
        $"{typeof(SKPicture).Assembly.GetName().Version}/{typeof(SKSvg).Assembly.GetName().Version}";

    /// <summary>Parses an SVG file (or reads its recording from the cache). Files are parsed side by side (tried on
    /// all of the game's art, after a first parse has set the parser up); should one still fail, it is parsed again
    /// alone before it counts as broken.</summary>
    public static SvgPicture Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        string? cached = CacheFolder == null ? null : Path.Combine(CacheFolder, CacheKey(bytes) + ".skp");
        if (cached != null && ReadRecording(cached) is { } known) return known;
        SvgPicture pic;
        try { pic = Parse(path, bytes); }
        catch (Exception e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            lock (RetryLock) pic = Parse(path, bytes);
        }
        if (cached != null) WriteRecording(cached, pic.Picture);
        return pic;
    }

    /// <summary>Makes sure the picture's recording is in the cache (parses it when it is not); nothing to do without
    /// a cache.</summary>
    public static void Cache(string path)
    {
        if (CacheFolder == null) return;
        var bytes = File.ReadAllBytes(path);
        var cached = Path.Combine(CacheFolder, CacheKey(bytes) + ".skp");
        if (File.Exists(cached)) return;
        SvgPicture pic;
        try { pic = Parse(path, bytes); }
        catch (Exception e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            lock (RetryLock) pic = Parse(path, bytes);
        }
        WriteRecording(cached, pic.Picture);
        pic.Picture.Dispose();
    }

    private static SvgPicture Parse(string path, byte[] bytes)
    {
        var svg = new SKSvg();
        using var stream = new MemoryStream(bytes, writable: false);
        var pic = svg.Load(stream) ?? throw new InvalidDataException($"{path}: not a picture the SVG renderer can read");
        var bounds = pic.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException($"{path}: the picture is empty");
        return new SvgPicture(pic, bounds);
    }

    private static string CacheKey(byte[] bytes)
    {
        using var sha = System.Security.Cryptography.SHA256.Create();
        sha.TransformBlock(bytes, 0, bytes.Length, null, 0);
        var stamp = System.Text.Encoding.UTF8.GetBytes(CacheStamp);
        sha.TransformFinalBlock(stamp, 0, stamp.Length);
        return Convert.ToHexString(sha.Hash!)[..32].ToLowerInvariant();
    }

    private static SvgPicture? ReadRecording(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var data = SKData.Create(file);
            var pic = data == null ? null : SKPicture.Deserialize(data);
            if (pic == null || pic.CullRect.Width <= 0 || pic.CullRect.Height <= 0) return null;
            return new SvgPicture(pic, pic.CullRect);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps a recording for the next launch; a cache that cannot be written is simply not kept.</summary>
    private static void WriteRecording(string file, SKPicture pic)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using var data = pic.Serialize();
            var temp = $"{file}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
            using (var fs = File.Create(temp)) data.SaveTo(fs);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Parses and draws a tiny picture, so that the first real one does not pay for loading the renderer.</summary>
    public static void WarmUp()
    {
        const string tiny = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\" viewBox=\"0 0 8 8\">" +
                            "<path d=\"M1 1 L7 1 L4 7 Z\" fill=\"#2a9d8f\" stroke=\"#3d2c2e\" stroke-width=\"1\"/>" +
                            "<ellipse cx=\"4\" cy=\"4\" rx=\"2\" ry=\"1\" fill-opacity=\"0.2\"/></svg>";
        var pic = new SKSvg().FromSvg(tiny);
        if (pic == null) return;
        using var px = Render(new SvgPicture(pic, pic.CullRect), 8, 8, 0, 0, 8, 8);
    }

    /// <summary>
    /// Draws the picture scaled to <paramref name="fullWidth"/> × <paramref name="fullHeight"/> pixels and returns
    /// the part from (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, with straight alpha. Transparent pixels next to drawn ones take the colour of their neighbours so
    /// that filtering at the edges blends towards the art's own colour, not towards black.
    /// </summary>
    public static RasterPixels Render(SvgPicture svg, int fullWidth, int fullHeight, int x, int y, int width, int height)
    {
        var px = new RasterPixels(width, height);
        try
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            unsafe
            {
                using var surface = SKSurface.Create(info, (IntPtr)px.Data, width * 4)
                                    ?? throw new InvalidOperationException("could not make a drawing surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(-x, -y);
                canvas.Scale(fullWidth / svg.Bounds.Width, fullHeight / svg.Bounds.Height);
                canvas.Translate(-svg.Bounds.Left, -svg.Bounds.Top);
                canvas.DrawPicture(svg.Picture);
                canvas.Flush();
            }
            Unpremultiply(px.Span);
            BleedEdges(px.Span, width, height);
            return px;
        }
        catch
        {
            px.Dispose();
            throw;
        }
    }

    /// <summary>Premultiplied RGBA to straight RGBA, in place.</summary>
    public static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            if (a == 0) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 0; continue; }
            int half = a / 2;
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + half) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + half) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + half) / a);
        }
    }

    /// <summary>Gives every fully transparent pixel that touches a visible one the alpha-weighted mean colour of its
    /// visible neighbours (alpha stays 0). One pixel is enough: bilinear filtering reads only next neighbours.</summary>
    public static void BleedEdges(Span<byte> rgba, int width, int height)
    {
        // Pixels as little-endian words: red in the low byte, alpha in the high byte.
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            int y0 = Math.Max(0, y - 1), y1 = Math.Min(height - 1, y + 1);
            for (int x = 0; x < width; x++)
            {
                if (px[row + x] >> 24 != 0) continue;
                int x0 = Math.Max(0, x - 1), x1 = Math.Min(width - 1, x + 1);
                int r = 0, g = 0, b = 0, w = 0;
                for (int ny = y0; ny <= y1; ny++)
                {
                    int nrow = ny * width;
                    for (int nx = x0; nx <= x1; nx++)
                    {
                        uint p = px[nrow + nx];
                        int a = (int)(p >> 24);
                        if (a == 0) continue;
                        r += (int)(p & 0xff) * a;
                        g += (int)(p >> 8 & 0xff) * a;
                        b += (int)(p >> 16 & 0xff) * a;
                        w += a;
                    }
                }
                if (w == 0) continue;
                px[row + x] = (uint)(r / w) | (uint)(g / w) << 8 | (uint)(b / w) << 16;
            }
        }
    }
}
