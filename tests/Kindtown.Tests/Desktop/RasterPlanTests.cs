/*
 * Checks the arithmetic that picks raster sizes and the part of a picture to draw, with no window
 * and no textures. Raster sizes go in steps of a quarter octave: step k stands for a scale of
 * 2^(k/4), so four steps double the size. The visible part is given as fractions of the picture
 * from 0 to 1, the same form that the tile test hands on to find the tiles it needs.
 */
using System.Numerics;
using Kindtown.Desktop;
using Kindtown.Engine;

namespace Kindtown.Tests.Desktop;

public class RasterPlanTests
{
    /// <summary>
    /// The step is rounded up, so a raster is shrunk when shown, not stretched. Scale 1.2 lies just
    /// above 2^(1/4) = 1.189 and so takes step 2, while 0.999 goes up to step 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, -4)]
    [InlineData(1.0001f, 1)]
    [InlineData(1.2f, 2)]
    [InlineData(0.999f, 0)]
    public void A_scale_goes_up_to_the_next_quarter_octave(float scale, int step) => Assert.Equal(step, RasterPlan.Step(scale));

    [Fact]
    public void The_raster_is_never_smaller_and_never_a_whole_step_larger_than_shown()
    {
        double quarter = Math.Pow(2, 0.25);
        for (int i = 0; i <= 600; i++)
        {
            // Even steps in the exponent give small scales as many samples as large ones; the last
            // is 10^1.7, about 50.1.
            float s = (float)Math.Pow(10, -2 + 3.7 * i / 600); // 0.01 to 50
            double raster = RasterPlan.ScaleOf(RasterPlan.Step(s));
            // The slack of one millionth lets a scale that falls on a step pass despite float
            // rounding.
            Assert.True(raster >= s * (1 - 1e-6) && raster < s * quarter * (1 + 1e-6), $"scale {s}: raster at {raster}");
        }
    }

    [Theory]
    [InlineData(240, 320, 1024)]
    [InlineData(4000, 2400, 1024)]
    [InlineData(100, 140, 2048)]
    public void The_overview_step_is_the_largest_that_fits(float w, float h, int side)
    {
        // Only the longer side decides. For 240 × 320 in 1024, step 6 gives 320 × 2^1.5 = 905 and
        // step 7 gives 1076, so 6 is the answer.
        int k = RasterPlan.StepWithin(w, h, side);
        float longer = Math.Max(w, h);
        Assert.True(RasterPlan.Pixels(longer, k) <= side);
        Assert.True(RasterPlan.Pixels(longer, k + 1) > side);
    }

    /// <summary>
    /// The expected tuple is left, top, right, bottom in the picture's own fractions, before any
    /// flip: mirrored, the half still on screen is the picture's left one. Null means that nothing
    /// is visible.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, float, bool, bool, Rect, (float, float, float, float)?> Parts => new()
    {
        { "all on screen", new(50, 50), new(100, 100), Vector2.Zero, 0, false, false, new Rect(0, 0, 200, 200), (0, 0, 1, 1) },
        { "left half off", new(-50, 0), new(100, 100), Vector2.Zero, 0, false, false, new Rect(0, 0, 200, 200), (0.5f, 0, 1, 1) },
        { "left half off, mirrored", new(-50, 0), new(100, 100), Vector2.Zero, 0, true, false, new Rect(0, 0, 200, 200), (0, 0, 0.5f, 1) },
        { "top half off, upside down", new(0, -50), new(100, 100), Vector2.Zero, 0, false, true, new Rect(0, 0, 200, 200), (0, 0, 1, 0.5f) },
        // Turned a quarter clockwise about its centre: the picture's lower half now lies left of the pivot.
        { "turned, right half off", new(100, 100), new(100, 50), new(50, 25), 90, false, false, new Rect(0, 0, 100, 200), (0, 0.5f, 1, 1) },
        { "off screen", new(300, 300), new(100, 100), Vector2.Zero, 0, false, false, new Rect(0, 0, 200, 200), null },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_visible_part_undoes_placement_turn_and_flips(string what, Vector2 position, Vector2 size, Vector2 origin, float rotation,
        bool flipX, bool flipY, Rect window, (float, float, float, float)? expected)
    {
        var part = RasterPlan.VisiblePart(position, size, origin, rotation, flipX, flipY, window);
        if (expected is not { } e) { Assert.True(part == null, what); return; }
        Assert.True(part != null, what);
        var (u0, v0, u1, v1) = part.Value;
        var (a, b, c, d) = e;
        Assert.True(Math.Abs(u0 - a) < 1e-4 && Math.Abs(v0 - b) < 1e-4 && Math.Abs(u1 - c) < 1e-4 && Math.Abs(v1 - d) < 1e-4,
            $"{what}: {part}");
    }

    /// <summary>
    /// Tile numbers are inclusive at both ends, and the rows fit tiles of 512 pixels. In the first,
    /// 1500 / 512 starts at column 2 and 3000 / 512 ends at 5. An end exactly on a border does not
    /// open another tile: 1024 pixels end in tile 1, not 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 1f, 3000, 2000, 2, 1, 5, 3)]
    [InlineData(0f, 0f, 1f, 1f, 1024, 1024, 0, 0, 1, 1)]
    [InlineData(0.5f, 0.5f, 0.5001f, 0.5001f, 2048, 2048, 2, 2, 2, 2)]
    [InlineData(0f, 0f, 0.25f, 0.1f, 2049, 4096, 0, 0, 1, 0)]
    public void Tiles_cover_the_part_and_no_more(float u0, float v0, float u1, float v1, int w, int h, int tx0, int ty0, int tx1, int ty1) =>
        Assert.Equal((tx0, ty0, tx1, ty1), RasterPlan.TilesCovering((u0, v0, u1, v1), w, h));
}
