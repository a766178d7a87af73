/*
 * Compares pairs of draw lists through DrawListRenderer.ChangedPart, which answers with the
 * rectangle to paint again. A null answer means the whole window must be painted, while an empty
 * rectangle means nothing has to be. The table covers moved, recoloured, removed and unmeasurable
 * items, and a separate test covers changes to the list's own background and width.
 */
using System.Numerics;
using Kindtown.Desktop;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Desktop;

/// <summary>The part of the window a frame paints again when little has changed since the last frame drawn.</summary>
public class ChangedPartTests
{
    private static readonly Rect Window = new(0, 0, 1280, 720);
    private static readonly Sprite Art = new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "art")).Get("ui/close.svg");

    /// <summary>
    /// The position is the corner the picture extends from, so a pin at (500, 110) covers 500 to
    /// 550 by 110 to 170. Moved to 114.5 it ends at 174.5; with 3 added all round and rounded
    /// outwards, that gives 497 to 553 by 107 to 178.
    /// </summary>
    private static SpriteDraw Pin(float x, float y) =>
        new(Art, new Vector2(x, y), new Vector2(50, 60), Vector2.Zero, 0, false, false, Color.White);

    private static readonly RectDraw Ground = new(new Rect(0, 0, 1280, 720), Color.Hex("#8fd694"), 0, Color.Clear, 0);
    /// <summary>
    /// The outline of 6 reaches 3 past the edge and soft edges add 2, so the repainted part starts
    /// at 95 and is 10 wider and higher than the panel.
    /// </summary>
    private static readonly RectDraw Panel = new(new Rect(100, 100, 300, 200), Color.Hex("#fff4dc"), 20, Color.Hex("#264653"), 6);

    /// <summary>
    /// Each call builds a new list, so the case where nothing changed holds only if lists are
    /// compared by content.
    /// </summary>
    private static DrawList List(params DrawItem[] items)
    {
        var l = new DrawList { Width = 1280, Height = 720 };
        l.Items.AddRange(items);
        return l;
    }

    private static readonly TextDraw Words = new([new TextLine("Hi", new Vector2(10, 10), 40)], 30, FontStyle.Regular, Color.Black, Color.Clear, 0);
    /// <summary>
    /// Static fields are set in the order they are written, so this has to stay below Words, which
    /// it copies.
    /// </summary>
    private static readonly TextDraw NoWords = Words with { Lines = [] };

    /// <summary>
    /// The expected value is compared exactly, so a change wholly outside the window must give this
    /// very rectangle.
    /// </summary>
    private static readonly Rect Nothing = new(0, 0, 0, 0);

    public static TheoryData<string, DrawList, DrawList, Rect?> Cases => new()
    {
        // Around the pin where it was and where it is (its 1-pixel margin and 2 for soft edges), in whole pixels.
        { "a pin bobbing", List(Ground, Pin(500, 110)), List(Ground, Pin(500, 114.5f)), new Rect(497, 107, 56, 71) },
        { "nothing changed", List(Ground, Pin(500, 110)), List(Ground, Pin(500, 110)), Nothing },
        { "a pin moving off the window", List(Ground, Pin(-300, -310)), List(Ground, Pin(-300, -300)), Nothing },
        // An outline reaches half its width past the rectangle.
        { "an outlined panel recoloured", List(Ground, Panel), List(Ground, Panel with { Fill = Color.White }), new Rect(95, 95, 310, 210) },
        { "a pin gone", List(Ground, Pin(500, 110)), List(Ground), null },
        { "half the window and more", List(Ground, Pin(500, 110)), List(Ground with { Fill = Color.White }, Pin(500, 110)), null },
        { "words whose extent is not known", List(Ground, Words), List(Ground, NoWords), null },
        { "no frame drawn before", null!, List(Ground), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_differs_from_the_last_frame_is_painted_again(string what, DrawList last, DrawList next, Rect? want) =>
        Assert.True(want == DrawListRenderer.ChangedPart(last, next, Window), $"{what}: {DrawListRenderer.ChangedPart(last, next, Window)}");

    [Fact]
    public void Another_background_or_window_size_paints_the_whole_window()
    {
        // The three lists hold equal items, so only the background or the width can cause the full
        // repaint.
        var last = List(Ground, Pin(500, 110));
        var sky = List(Ground, Pin(500, 110));
        sky.ClearColor = Color.White;
        var narrow = List(Ground, Pin(500, 110));
        narrow.Width = 1000;
        Assert.Null(DrawListRenderer.ChangedPart(last, sky, Window));
        Assert.Null(DrawListRenderer.ChangedPart(last, narrow, Window));
    }
}
