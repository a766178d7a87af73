/*
 * Checks what the engine would draw by its numbers, not by comparing pixels. Each test builds a
 * scene in a TestWorld, steps one frame, and then reads the host's draw list or an element's
 * rectangle on screen. The expected values follow from the 100 by 50 box picture, the camera's
 * size and, for the interface, a canvas laid out for 1280 by 720 that is scaled to the window.
 */
using System.Numerics;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Tests.UI;

public class DrawingTests
{
    private static GameObject Sprite(Scene s, string name, Vector3 at, int order = 0, float alpha = 1)
    {
        var go = s.CreateObject(name);
        go.localPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = TestWorld.Box(s);
        sr.sortingOrder = order;
        sr.color = Color.White.WithAlpha(alpha);
        return go;
    }

    [Fact]
    public void World_sprites_draw_by_sorting_order_then_farther_first_and_invisible_ones_are_left_out()
    {
        using var w = new TestWorld(s =>
        {
            TestWorld.AddCamera(s);
            // Front is created before back, so drawing in order of creation would fail. The camera
            // stands at z = -2500, which makes the larger z the farther one; pin is farthest of
            // all, yet its sorting order of 10 puts it last.
            Sprite(s, "front", new Vector3(0, -100, -100));
            Sprite(s, "back", new Vector3(0, 100, 100));
            Sprite(s, "pin", new Vector3(0, 200, 200), order: 10);
            Sprite(s, "invisible", new Vector3(0, 0, 0), alpha: 0);
            // At this camera size the window shows 640 units to each side, so x = 5000 is far
            // outside.
            Sprite(s, "offscreen", new Vector3(5000, 0, 0));
        });
        w.Step();
        var order = w.Host.LastDrawList.OfType<SpriteDraw>().Select(d => d.Source).ToArray();
        Assert.Equal(new[] { "back", "front", "pin" }, order);
    }

    [Fact]
    public void The_camera_maps_world_to_window_pixels_with_its_size_as_half_the_visible_height()
    {
        using var w = new TestWorld(s =>
        {
            // Size 180 shows 360 units over 720 pixels, which gives 2 pixels per unit.
            var cam = TestWorld.AddCamera(s, size: 180);
            cam.localPosition = new Vector3(100, 50, -2500);
            Sprite(s, "box", new Vector3(100, 50, 0));
        });
        w.Step();
        var cam = w.Engine.MainCamera!;
        Assert.Equal(2f, cam.pixelsPerUnit);
        Assert.Equal(new Vector2(640, 360), cam.WorldToScreenPoint(new Vector3(100, 50, 0)));
        var world = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
        // Pixel (0, 0) is the top left corner: 640 / 2 = 320 units left of the camera and 360 / 2
        // = 180 above it, because world y runs up and window y runs down. The depth comes from the
        // camera's own z.
        Assert.Equal(new Vector3(100 - 320, 50 + 180, -2500), world);
        var d = w.Host.LastDrawList.OfType<SpriteDraw>().Single();
        Assert.Equal(new Vector2(200, 100), d.Size); // 100 × 50 units at 2 px per unit
        Assert.Equal(new Vector2(100, 50), d.Origin); // centre pivot
    }

    [Fact]
    public void Mirrored_sprites_flip_about_their_pivot()
    {
        using var w = new TestWorld(s =>
        {
            TestWorld.AddCamera(s);
            var go = s.CreateObject("figure");
            go.localScale = new Vector3(-1, 1, 1);
            go.AddComponent<SpriteRenderer>().sprite = s.engine.Sprites.Get("box.svg", new Vector2(0.25f, 0));
        });
        w.Step();
        var d = w.Host.LastDrawList.OfType<SpriteDraw>().Single();
        Assert.True(d.FlipX);
        // The pivot lies 25 from the left of the 100 wide picture, so after mirroring it is 100 -
        // 25 = 75. Its y of 0 means the bottom edge, which is 50 down from the top.
        Assert.Equal(new Vector2(75, 50), d.Origin);
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1024, 768, 1024, 768)]
    public void An_element_anchored_to_the_bottom_right_corner_stays_in_it_at_every_window_shape(int w0, int h0, float expectRight, float expectBottom)
    {
        using var w = new TestWorld(s =>
        {
            var canvas = TestWorld.AddCanvas(s);
            var button = canvas.AddChild("button");
            // Interface y runs down, so anchor (1, 1) is the bottom right corner and the offset of
            // -20 moves the button inwards.
            button.rect!.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));
            button.AddComponent<Image>();
        }, w0, h0);
        w.Step();
        var r = w.Engine.Ui.ScreenRect(w.Find("Canvas/button"));
        // The smaller ratio decides, so the layout fits both ways: 1024 by 768 gives min(0.8,
        // 1.07) = 0.8, which puts the right edge at 1024 - 16 = 1008 and makes the button 80 wide.
        float scale = Math.Min(w0 / 1280f, h0 / 720f);
        Assert.Equal(expectRight - 20 * scale, r.xMax, 2);
        Assert.Equal(expectBottom - 20 * scale, r.yMax, 2);
        Assert.Equal(100 * scale, r.width, 2);
    }

    [Fact]
    public void Text_wraps_to_its_box_aligns_and_is_clipped_by_a_mask()
    {
        using var w = new TestWorld(s =>
        {
            var canvas = TestWorld.AddCanvas(s);
            var box = canvas.AddChild("box");
            box.rect!.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(200, 200));
            box.AddComponent<RectMask>();
            var t = box.AddChild("text");
            t.rect!.Stretch();
            var text = t.AddComponent<Text>();
            text.text = "one two three four";
            text.fontSize = 24; // 12 px per character in the approximate font
            text.alignment = TextAnchor.UpperRight;
        });
        w.Step();
        var d = w.Host.LastDrawList.OfType<TextDraw>().Single();
        // The full text has 18 characters, 216 pixels, too wide for 200; the first three words
        // take 13 × 12 = 156 and fit.
        Assert.Equal(new[] { "one two three", "four" }, d.Lines.Select(l => l.Text));
        // Aligned right, the line has to end at the box's edge, so it starts at 200 - 156 = 44.
        Assert.Equal(200, d.Lines[0].Position.X + d.Lines[0].Width, 3);
        Assert.Equal(0, d.Lines[0].Position.Y);
        Assert.Equal(new Rect(0, 0, 200, 200), d.Clip);
    }

    [Fact]
    public void A_grid_layout_places_cells_in_rows_and_a_scroll_view_moves_its_content()
    {
        using var w = new TestWorld(s =>
        {
            var canvas = TestWorld.AddCanvas(s);
            var view = canvas.AddChild("view");
            view.rect!.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 200));
            view.AddComponent<Image>();
            var content = view.AddChild("content");
            // Anchored along the top edge from left to right with no extra width, the content is
            // as wide as the view, 300, which three cells of 100 fill exactly.
            content.rect!.anchorMin = Vector2.Zero;
            content.rect.anchorMax = new Vector2(1, 0);
            content.rect.pivot = Vector2.Zero;
            content.rect.sizeDelta = new Vector2(0, 200);
            var grid = content.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(100, 80);
            grid.spacing = new Vector2(0, 20);
            grid.constraintCount = 3;
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = content;
            for (int i = 0; i < 5; i++) content.AddChild("cell" + i).AddComponent<Image>();
        });
        var scroll = w.Find("Canvas/view").GetComponent<ScrollRect>()!;
        // The content is made taller than the view before scrolling, since equal heights of 200
        // would leave nothing to scroll.
        scroll.SetContentHeight(400);
        scroll.scrollOffset = 50;
        w.Step();
        var cell4 = w.Engine.Ui.ScreenRect(w.Find("Canvas/view/content/cell4"));
        // Cell 4 is the fifth, so it sits in the second row and second column: x = 100, y = 80 +
        // 20 = 100, less the 50 scrolled.
        Assert.Equal(new Rect(100, 100 - 50, 100, 80), cell4);
        scroll.scrollOffset = 1000;
        Assert.Equal(200, scroll.scrollOffset); // content height 400 − view height 200
    }
}
