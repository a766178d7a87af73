using Kindtown.Engine.Rendering;
using Raylib_cs;
using EngineRect = Kindtown.Engine.Rect;

namespace Kindtown.Desktop;

/// <summary>Draws a frame's draw list in order: sprites, texts, rectangles and ellipses, polygons, lines, circles,
/// the spinner, each inside its clip rectangle.</summary>
internal sealed class DrawListRenderer(SpriteCache sprites, FontSet fonts)
{
    private readonly List<System.Numerics.Vector2> _points = new(16);

    public void Draw(DrawList list, int width, int height)
    {
        var window = new EngineRect(0, 0, width, height);
        sprites.Prepare(list.Items, window);
        Raylib.ClearBackground(Colors.ToRaylib(list.ClearColor.WithAlpha(1)));
        EngineRect? clip = null;
        bool scissor = false;
        foreach (var item in list.Items)
        {
            if (item.Clip != clip)
            {
                clip = item.Clip;
                if (scissor) { Raylib.EndScissorMode(); scissor = false; }
                if (clip is { } c)
                {
                    var r = c.Intersect(window);
                    if (r.width <= 0 || r.height <= 0) continue;
                    int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
                    int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
                    Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
                    scissor = true;
                }
            }
            else if (clip is { } c && (c.width <= 0 || c.height <= 0 || !c.Overlaps(window))) continue;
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
        if (scissor) Raylib.EndScissorMode();
        sprites.Trim();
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
