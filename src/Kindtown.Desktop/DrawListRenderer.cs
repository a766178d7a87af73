using Kindtown.Engine.Rendering;
using Raylib_cs;
using EngineRect = Kindtown.Engine.Rect;

namespace Kindtown.Desktop;

/// <summary>Draws a frame's draw list in order: sprites, texts, rectangles and ellipses, polygons, lines, circles,
/// the spinner, each inside its clip rectangle. What a later opaque item hides entirely is not drawn.</summary>
internal sealed class DrawListRenderer(SpriteCache sprites, FontSet fonts)
{
    private readonly List<System.Numerics.Vector2> _points = new(16);
    private bool[] _hidden = [];

    /// <summary>The list drawn last: a frame whose list is the same (<see cref="DrawList.SameAs"/>) shows nothing new.</summary>
    public DrawList? LastDrawn { get; private set; }

    /// <summary>Items left out of the last frame because an opaque item in front hid them.</summary>
    public int HiddenLastFrame { get; private set; }

    /// <summary>Gets the frame's pictures ready (see <see cref="SpriteCache.Prepare"/>); true when a sharper or a
    /// first raster of one of them has arrived, which is worth drawing even if nothing moved.</summary>
    public bool Prepare(DrawList list, int width, int height) => sprites.Prepare(list, new EngineRect(0, 0, width, height));

    // The picture is kept in a texture of the window's size and shown from it: a frame in which only a little moved
    // (a pin bobbing, a button's pulse) paints only the part that changed, and the software renderers most children's
    // computers fall back to pay for that part rather than for the whole map.
    private RenderTexture2D _canvas;
    private int _canvasW, _canvasH;
    private bool _canvasHolds; // the texture holds LastDrawn

    /// <summary>What the last frame painted again: the whole window, a part of it, or none of it (only shown).</summary>
    public EngineRect? LastPart { get; private set; }

    /// <summary>Draws the list. With <paramref name="mayPaintPart"/> (nothing but the items changed since the last
    /// list drawn: no new raster, no uncovered window) only the window's part where items differ is painted again.</summary>
    public void Draw(DrawList list, int width, int height, bool mayPaintPart = false)
    {
        var window = new EngineRect(0, 0, width, height);
        bool canvas = UseCanvas(width, height);
        EngineRect? part = canvas && mayPaintPart ? ChangedPart(LastDrawn, list, window) : null;
        // The texture costs a copy of the window each frame: it is used while little changes from frame to frame (and
        // the frame after, which may be followed by more of the same); frames that change much go straight to the
        // window. The first frame of little change paints the whole texture.
        bool little = part != null;
        bool viaCanvas = canvas && (little || _littleBefore);
        _littleBefore = little;
        if (!_canvasHolds || !viaCanvas) part = null;
        LastPart = viaCanvas ? part : null;
        if (!viaCanvas)
        {
            DrawItems(list, window, null);
            _canvasHolds = false;
        }
        else
        {
            Raylib.BeginTextureMode(_canvas);
            if (part is not { width: <= 0 }) DrawItems(list, window, part);
            Raylib.EndTextureMode();
            // Copied as it is, without blending: the texture's own alpha is not the picture's.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(_canvas.Texture, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _canvasHolds = true;
        }
        sprites.Trim();
        LastDrawn = list;
    }

    private bool _littleBefore;

    /// <summary>Whether the picture goes through the kept texture: where the window's pixels are the drawing's (no
    /// scaling for a dense screen) and the texture could be made.</summary>
    private bool UseCanvas(int width, int height)
    {
        if (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height || width <= 0 || height <= 0) return false;
        if (_canvasW == width && _canvasH == height && _canvas.Id != 0) return true;
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = LoadCanvas(width, height);
        _canvasW = width;
        _canvasH = height;
        _canvasHolds = false;
        if (_canvas.Id == 0) return false;
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Point);
        return true;
    }

    /// <summary>A texture to draw into, with no depth buffer (the drawing is flat: the depth buffer of the window
    /// library's own kind would be as large again, for nothing).</summary>
    private static unsafe RenderTexture2D LoadCanvas(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var canvas = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (tex != 0 && Rlgl.FramebufferComplete(fbo)) return canvas;
        Raylib.UnloadRenderTexture(canvas);
        return default;
    }

    /// <summary>Lets go of the kept texture (the window is closing).</summary>
    public void Release()
    {
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        _canvasHolds = false;
    }

    /// <summary>The share of the window beyond which a changed part is painted as the whole window.</summary>
    private const float PartShare = 0.5f;

    /// <summary>
    /// The part of the window (whole pixels) where <paramref name="next"/> paints differently from
    /// <paramref name="last"/>: around every item that differs, as it was and as it is. Null when the whole window is
    /// to be painted (another window size or background, items come or gone, an item whose extent is not known, a
    /// part larger than <see cref="PartShare"/> of the window); an empty rectangle when nothing differs.
    /// </summary>
    internal static EngineRect? ChangedPart(DrawList? last, DrawList next, EngineRect window)
    {
        if (last == null || last.Width != next.Width || last.Height != next.Height || last.ClearColor != next.ClearColor ||
            last.Items.Count != next.Items.Count) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < next.Items.Count; i++)
        {
            var a = last.Items[i];
            var b = next.Items[i];
            if (a.Equals(b)) continue;
            foreach (var item in (ReadOnlySpan<DrawItem>)[a, b])
            {
                if (Occlusion.PaintBounds(item) is not { } r) return null;
                x0 = Math.Min(x0, r.xMin); y0 = Math.Min(y0, r.yMin);
                x1 = Math.Max(x1, r.xMax); y1 = Math.Max(y1, r.yMax);
            }
        }
        if (x0 > x1) return new EngineRect(0, 0, 0, 0);
        float ix0 = Math.Max(window.xMin, MathF.Floor(x0)), iy0 = Math.Max(window.yMin, MathF.Floor(y0));
        float ix1 = Math.Min(window.xMax, MathF.Ceiling(x1)), iy1 = Math.Min(window.yMax, MathF.Ceiling(y1));
        if (ix1 <= ix0 || iy1 <= iy0) return new EngineRect(0, 0, 0, 0); // all of it off the window
        var part = new EngineRect(ix0, iy0, ix1 - ix0, iy1 - iy0);
        return part.width * part.height > PartShare * window.width * window.height ? null : part;
    }

    /// <summary>Paints the items in order, inside <paramref name="part"/> only when one is given.</summary>
    private void DrawItems(DrawList list, EngineRect window, EngineRect? part)
    {
        if (_hidden.Length < list.Items.Count) _hidden = new bool[Math.Max(list.Items.Count, 2 * _hidden.Length)];
        int first = Occlusion.Mark(list.Items, window, sprites.IsOpaque, _hidden, out int hidden);
        HiddenLastFrame = hidden;
        var area = part ?? window; // where anything is painted
        if (part is { } only) Scissor(only);
        if (first == 0) Raylib.ClearBackground(Colors.ToRaylib(list.ClearColor.WithAlpha(1))); // within the scissor
        EngineRect? clip = null;
        bool clipped = part != null; // the scissor is on
        for (int i = first; i < list.Items.Count; i++)
        {
            if (_hidden[i]) continue;
            var item = list.Items[i];
            if (part != null && Occlusion.PaintBounds(item) is { } b && !b.Overlaps(area)) continue;
            if (item.Clip != clip)
            {
                clip = item.Clip;
                if (clipped) { Raylib.EndScissorMode(); clipped = false; }
                var r = clip is { } c ? c.Intersect(area) : area;
                if (r.width <= 0 || r.height <= 0) continue;
                if (clip != null || part != null)
                {
                    Scissor(r);
                    clipped = true;
                }
            }
            else if (clip is { } c && (c.width <= 0 || c.height <= 0 || !c.Overlaps(area))) continue;
            switch (item)
            {
                case SpriteDraw s:
                    if (s.Tint.a > 0) sprites.Draw(s, window);
                    break;
                case TextDraw t:
                    fonts.Draw(t);
                    break;
                case RectDraw r:
                    DrawRect(r);
                    break;
                case LineDraw l:
                    Shapes.Line(l.A, l.B, l.Width, Colors.ToRaylib(l.Color));
                    break;
                case PolygonDraw p:
                    _points.Clear();
                    _points.AddRange(p.Points);
                    Shapes.FillConvex(_points, Colors.ToRaylib(p.Fill));
                    break;
                case CircleDraw c:
                    Shapes.FillCircle(c.Center, c.Radius, Colors.ToRaylib(c.Color));
                    break;
                case SpinnerDraw sp:
                    Shapes.Spinner(sp.Center, sp.Radius, sp.Angle);
                    break;
            }
        }
        if (clipped) Raylib.EndScissorMode();
    }

    private static void Scissor(EngineRect r)
    {
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
    }

    private static void DrawRect(RectDraw r)
    {
        var fill = Colors.ToRaylib(r.Fill);
        var outline = Colors.ToRaylib(r.Outline);
        bool outlined = r.OutlineWidth > 0 && outline.A > 0;
        // Under an opaque outline the fill stops halfway into it, so its soft edge never shows outside the line.
        float inset = outlined && outline.A == 255 ? Math.Min(r.OutlineWidth / 2, Math.Min(r.Rect.width, r.Rect.height) / 2) : 0;
        var inner = new EngineRect(r.Rect.x + inset, r.Rect.y + inset, r.Rect.width - 2 * inset, r.Rect.height - 2 * inset);
        if (r.Ellipse)
        {
            Shapes.FillEllipse(inner, fill);
            if (outlined) Shapes.StrokeEllipse(r.Rect, r.OutlineWidth, outline);
        }
        else
        {
            Shapes.FillRoundedRect(inner, Math.Max(0, r.Radius - inset), fill);
            if (outlined) Shapes.StrokeRoundedRect(r.Rect, r.Radius, r.OutlineWidth, outline);
        }
    }
}

/// <summary>What of a draw list an opaque item later in the list hides entirely, so that it need not be drawn.</summary>
internal static class Occlusion
{
    /// <summary>
    /// Marks the items an opaque item later in the list hides entirely, and returns the index of the first item to
    /// draw (an opaque item that covers the whole window hides everything before it, the background too);
    /// <paramref name="hidden"/> counts what is left out, those before the first included.
    /// </summary>
    public static int Mark(IReadOnlyList<DrawItem> items, EngineRect window, Func<SpriteDraw, bool> opaque, bool[] hiddenItems, out int hidden)
    {
        Array.Clear(hiddenItems, 0, items.Count);
        var cover = new List<EngineRect>();
        int first = 0;
        hidden = 0;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (cover.Count > 0 && Bounds(item) is { } b)
                foreach (var c in cover)
                    if (Contains(c, b)) { hiddenItems[i] = true; hidden++; break; }
            if (hiddenItems[i] || Covered(item, opaque) is not { } area) continue;
            if (Contains(area, window)) { first = i; break; }
            if (cover.Count < 16) cover.Add(area);
        }
        hidden += first;
        return first;
    }

    private static bool Contains(EngineRect outer, EngineRect inner) =>
        inner.xMin >= outer.xMin && inner.yMin >= outer.yMin && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;

    /// <summary>The part of the window an item paints with full opacity, if it is a plain rectangle there.</summary>
    private static EngineRect? Covered(DrawItem item, Func<SpriteDraw, bool> opaque)
    {
        EngineRect? area = item switch
        {
            // The fill's solid part: inside its soft edge (and, under an opaque outline, inside where it starts), and
            // a rounded rectangle inset by 0.3 of its radius, which its corner arcs lie outside of.
            RectDraw { Ellipse: false } r when r.Fill.a >= 0.999f =>
                Inset(r.Rect, (r.OutlineWidth > 0 && r.Outline.a >= 0.999f ? r.OutlineWidth / 2 : 0) + 0.3f * r.Radius + 1),
            SpriteDraw s when s.Rotation == 0 && s.Tint.a >= 0.999f && opaque(s) =>
                Inset(new EngineRect(s.Position.X - s.Origin.X, s.Position.Y - s.Origin.Y, s.Size.X, s.Size.Y), 1),
            _ => null,
        };
        if (area is not { } a) return null;
        if (item.Clip is { } clip) a = a.Intersect(clip);
        return a.width > 0 && a.height > 0 ? a : null;
    }

    private static EngineRect Inset(EngineRect r, float by) => new(r.x + by, r.y + by, r.width - 2 * by, r.height - 2 * by);

    /// <summary>Where an item may paint (null for an item whose extent is not known here: never left out).</summary>
    private static EngineRect? Bounds(DrawItem item)
    {
        EngineRect? b = item switch
        {
            SpriteDraw s => SpriteBounds(s),
            RectDraw r => r.Rect,
            TextDraw t => TextBounds(t),
            LineDraw l => Around(Math.Min(l.A.X, l.B.X), Math.Min(l.A.Y, l.B.Y), Math.Max(l.A.X, l.B.X), Math.Max(l.A.Y, l.B.Y), l.Width / 2 + 1),
            PolygonDraw { Points.Count: > 0 } p => Around(p.Points.Min(v => v.X), p.Points.Min(v => v.Y), p.Points.Max(v => v.X), p.Points.Max(v => v.Y), 1),
            CircleDraw c => Around(c.Center.X, c.Center.Y, c.Center.X, c.Center.Y, c.Radius + 1),
            SpinnerDraw sp => Around(sp.Center.X, sp.Center.Y, sp.Center.X, sp.Center.Y, sp.Radius * 1.2f),
            _ => null,
        };
        if (b is { } box && item.Clip is { } clip) b = box.Intersect(clip);
        return b;
    }

    /// <summary>Where an item may put any pixel, its soft edges and outlines included (null when not known here).</summary>
    internal static EngineRect? PaintBounds(DrawItem item)
    {
        if (Bounds(item) is not { } b) return null;
        float pad = 2 + (item is RectDraw r ? r.OutlineWidth / 2 : 0);
        var padded = new EngineRect(b.x - pad, b.y - pad, b.width + 2 * pad, b.height + 2 * pad);
        return item.Clip is { } clip ? padded.Intersect(clip) : padded;
    }

    private static EngineRect Around(float x0, float y0, float x1, float y1, float pad) => new(x0 - pad, y0 - pad, x1 - x0 + 2 * pad, y1 - y0 + 2 * pad);

    private static EngineRect SpriteBounds(SpriteDraw s)
    {
        float rad = s.Rotation * MathF.PI / 180f, c = MathF.Cos(rad), sn = MathF.Sin(rad);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<System.Numerics.Vector2> corners = [new(0, 0), new(s.Size.X, 0), new(0, s.Size.Y), new(s.Size.X, s.Size.Y)];
        foreach (var p in corners)
        {
            var d = p - s.Origin;
            float x = s.Position.X + d.X * c - d.Y * sn, y = s.Position.Y + d.X * sn + d.Y * c;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        return Around(minX, minY, maxX, maxY, 1);
    }

    private static EngineRect? TextBounds(TextDraw t)
    {
        if (t.Lines.Count == 0) return null;
        float lineHeight = t.Size * Engine.UI.TextLayout.LineHeightFactor;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var l in t.Lines)
        {
            minX = Math.Min(minX, l.Position.X); maxX = Math.Max(maxX, l.Position.X + l.Width);
            minY = Math.Min(minY, l.Position.Y); maxY = Math.Max(maxY, l.Position.Y + lineHeight);
        }
        // Letters may reach past their advance and line box (italic overhangs, accents): a generous margin.
        return Around(minX, minY, maxX, maxY, t.OutlineWidth + t.Size * 0.5f);
    }
}
