using System.Numerics;

namespace Kindtown.Desktop;

/// <summary>
/// The arithmetic of rasterising art at the size it is shown: raster scales go up in steps of 2^(1/4), so a
/// picture is drawn from a raster at most about 19 % larger than its size on screen and a zoom does not
/// rasterise every frame; pictures too large for one texture are cut into tiles, of which only those on screen
/// are made.
/// </summary>
internal static class RasterPlan
{
    public const int StepsPerOctave = 4;
    /// <summary>A raster larger than this on a side is made in tiles: of a picture shown large, only what is on screen
    /// is made, and no raster holds more than 4 MB.</summary>
    public const int MaxWholeSide = 1024;
    public const int TileSide = 512;
    /// <summary>Pixels drawn beyond each side of a tile and not shown: the renderer's anti-aliasing differs within a
    /// few pixels of a raster's border, so a tile is cut from the middle of a larger raster and meets its neighbours
    /// without a seam (and filtering reads real neighbours at the seam).</summary>
    public const int TileGutter = 8;
    /// <summary>Longest side of the small whole raster a tiled picture keeps to show while its tiles are made.</summary>
    public const int OverviewSide = 512;

    /// <summary>The scale step for a wanted scale: the smallest k with 2^(k/4) ≥ scale.</summary>
    public static int Step(float scale)
    {
        if (!(scale > 0)) return -64;
        double k = Math.Ceiling(Math.Log2(scale) * StepsPerOctave - 1e-6);
        return (int)Math.Clamp(k, -64, 64);
    }

    public static double ScaleOf(int step) => Math.Pow(2, step / (double)StepsPerOctave);

    /// <summary>Raster pixels along one side for a picture side of <paramref name="units"/> at a scale step.</summary>
    public static int Pixels(float units, int step) => Math.Max(1, (int)Math.Ceiling(units * ScaleOf(step) - 1e-3));

    /// <summary>The largest step at which the longer side stays within <paramref name="maxSide"/> pixels.</summary>
    public static int StepWithin(float unitsW, float unitsH, int maxSide)
    {
        float longer = Math.Max(unitsW, unitsH);
        int k = (int)Math.Floor(Math.Log2(maxSide / longer) * StepsPerOctave + 1e-6);
        while (Pixels(longer, k) > maxSide) k--;
        return k;
    }

    public static int TileCount(int pixels) => (pixels + TileSide - 1) / TileSide;

    /// <summary>
    /// The part of a drawn picture that falls inside a window rectangle, as a fraction of the picture (0..1 on both
    /// axes, y down, in the picture's own orientation: flips undone), or null when none of it does.
    /// </summary>
    public static (float u0, float v0, float u1, float v1)? VisiblePart(Vector2 position, Vector2 size, Vector2 origin,
        float rotationDeg, bool flipX, bool flipY, Engine.Rect window)
    {
        if (size.X <= 0 || size.Y <= 0 || window.width <= 0 || window.height <= 0) return null;
        float rad = -rotationDeg * MathF.PI / 180f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            new(window.xMin, window.yMin), new(window.xMax, window.yMin), new(window.xMin, window.yMax), new(window.xMax, window.yMax),
        };
        foreach (var p in corners)
        {
            var d = p - position;
            var local = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) + origin;
            minX = Math.Min(minX, local.X); maxX = Math.Max(maxX, local.X);
            minY = Math.Min(minY, local.Y); maxY = Math.Max(maxY, local.Y);
        }
        float u0 = Math.Max(0, minX / size.X), u1 = Math.Min(1, maxX / size.X);
        float v0 = Math.Max(0, minY / size.Y), v1 = Math.Min(1, maxY / size.Y);
        if (u0 >= u1 || v0 >= v1) return null;
        if (flipX) (u0, u1) = (1 - u1, 1 - u0);
        if (flipY) (v0, v1) = (1 - v1, 1 - v0);
        return (u0, v0, u1, v1);
    }

    /// <summary>The tile range (inclusive) that covers a part of a raster of the given size.</summary>
    public static (int tx0, int ty0, int tx1, int ty1) TilesCovering((float u0, float v0, float u1, float v1) part, int pixelsW, int pixelsH)
    {
        int nx = TileCount(pixelsW), ny = TileCount(pixelsH);
        int tx0 = Math.Clamp((int)Math.Floor(part.u0 * pixelsW / TileSide), 0, nx - 1);
        int tx1 = Math.Clamp((int)Math.Ceiling(part.u1 * pixelsW / TileSide) - 1, tx0, nx - 1);
        int ty0 = Math.Clamp((int)Math.Floor(part.v0 * pixelsH / TileSide), 0, ny - 1);
        int ty1 = Math.Clamp((int)Math.Ceiling(part.v1 * pixelsH / TileSide) - 1, ty0, ny - 1);
        return (tx0, ty0, tx1, ty1);
    }
}
