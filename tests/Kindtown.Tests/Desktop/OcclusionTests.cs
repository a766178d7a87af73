using System.Numerics;
using Kindtown.Desktop;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Desktop;

/// <summary>What an opaque item in front hides entirely is left out of the drawing; nothing that shows is.</summary>
public class OcclusionTests
{
    private static readonly Rect Window = new(0, 0, 1280, 720);
    private static readonly Sprite Art = new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "art")).Get("ui/close.svg");
    private static readonly Color Cream = Color.Hex("#fff4dc");

    private static SpriteDraw Picture(float x, float y, float w, float h, float alpha = 1, float rotation = 0) =>
        new(Art, new Vector2(x, y), new Vector2(w, h), Vector2.Zero, rotation, false, false, Color.White.WithAlpha(alpha));

    private static RectDraw Panel(float x, float y, float w, float h, float radius = 0, float alpha = 1) =>
        new(new Rect(x, y, w, h), Cream.WithAlpha(alpha), radius, Color.Clear, 0);

    private static TextDraw Words(float x, float y) =>
        new([new TextLine("Hello", new Vector2(x, y), 90)], 30, FontStyle.Regular, Color.Black, Color.Clear, 0);

    /// <summary>Which items are left out, and the first drawn, when the sprites of <paramref name="opaque"/> are solid.</summary>
    private static (int first, bool[] hidden) Mark(DrawItem[] items, params int[] opaque)
    {
        var hidden = new bool[items.Length];
        int first = Occlusion.Mark(items, Window, s => opaque.Contains(Array.IndexOf(items, s)), hidden, out _);
        return (first, hidden);
    }

    [Fact]
    public void An_opaque_backdrop_over_the_whole_window_hides_everything_before_it()
    {
        DrawItem[] items = [Picture(0, 0, 1280, 720), Words(100, 100), Picture(-10, -10, 1300, 740), Words(200, 200)];
        var (first, hidden) = Mark(items, 2);
        Assert.Equal(2, first);
        Assert.False(hidden[3]);
    }

    [Fact]
    public void A_backdrop_that_is_not_solid_everywhere_fading_in_or_turned_hides_nothing()
    {
        DrawItem[][] cases =
        [
            [Words(100, 100), Picture(-10, -10, 1300, 740)],               // its raster has transparent pixels
            [Words(100, 100), Picture(-10, -10, 1300, 740, alpha: 0.9f)], // fading in
            [Words(100, 100), Picture(-10, -10, 1300, 740, rotation: 1)],
            [Words(100, 100), Panel(0, 0, 1280, 720, alpha: 0.5f)],        // the grey blocker
        ];
        for (int i = 0; i < cases.Length; i++)
        {
            var (first, hidden) = i == 0 ? Mark(cases[i]) : Mark(cases[i], 1);
            Assert.Equal(0, first);
            Assert.DoesNotContain(true, hidden);
        }
    }

    [Fact]
    public void A_dialog_panel_hides_what_lies_wholly_inside_its_solid_part_and_nothing_that_shows_past_it()
    {
        DrawItem[] items =
        [
            Picture(300, 200, 100, 100),     // inside
            Picture(150, 100, 100, 100),     // across the panel's top left corner
            Picture(102, 102, 30, 30),       // in the rounded corner, which the panel does not fill
            Words(400, 400),                 // inside
            Panel(0, 0, 1280, 720, alpha: 0.5f),
            Panel(100, 100, 1080, 520, radius: 40),
            Words(500, 300),                 // on the panel, in front
        ];
        var (first, hidden) = Mark(items);
        Assert.Equal(0, first);
        Assert.Equal([true, false, false, true, false, false, false], hidden);
    }

    [Fact]
    public void A_clip_limits_what_hides_and_what_is_hidden()
    {
        DrawItem[] items =
        [
            Picture(300, 200, 400, 400) with { Clip = new Rect(300, 200, 100, 100) }, // clipped to inside the panel
            Picture(300, 200, 400, 400),
            Panel(200, 150, 600, 400) with { Clip = new Rect(200, 150, 300, 400) },   // only its left half shows
        ];
        var (_, hidden) = Mark(items);
        Assert.Equal([true, false, false], hidden);
    }
}
