using System.Numerics;
using Raylib_cs;
using EngineColor = Kindtown.Engine.Color;
using EngineRect = Kindtown.Engine.Rect;

namespace Kindtown.Desktop;

internal static class Colors
{
    public static Color ToRaylib(EngineColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));

    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// Flat shapes drawn as triangles with a one-pixel soft edge, so that they look smooth with or without
/// multisampling: rounded rectangles, ellipses and circles, round-ended lines, and rings for outlines.
/// Outlines lie inside the shape's own rectangle.
/// </summary>
internal static class Shapes
{
    private const float Feather = 1f;
    private static readonly List<Vector2> Outer = new(256), Inner = new(256), Normals = new(256), Normals2 = new(256);

    // ---- outlines of shapes (clockwise on screen) ------------------------------------------------

    /// <summary>Segments for a quarter circle of this radius in pixels, fine enough that no facet shows.</summary>
    public static int QuarterSegments(float radius)
    {
        if (radius < 0.5f) return 1;
        double step = 2 * Math.Acos(Math.Max(-1, 1 - 0.2 / radius));
        return Math.Clamp((int)Math.Ceiling(Math.PI / 2 / step), 2, 48);
    }

    /// <summary>The outline of a rounded rectangle; the same <paramref name="segments"/> give the same point count.</summary>
    public static void RoundedRect(List<Vector2> into, float x, float y, float w, float h, float radius, int segments)
    {
        into.Clear();
        radius = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        Corner(into, x + w - radius, y + radius, radius, -90, segments);
        Corner(into, x + w - radius, y + h - radius, radius, 0, segments);
        Corner(into, x + radius, y + h - radius, radius, 90, segments);
        Corner(into, x + radius, y + radius, radius, 180, segments);
    }

    private static void Corner(List<Vector2> into, float cx, float cy, float r, float startDeg, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDeg + 90f * i / segments) * MathF.PI / 180f;
            into.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
    }

    public static void Ellipse(List<Vector2> into, Vector2 c, float rx, float ry, int count)
    {
        into.Clear();
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            into.Add(new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry));
        }
    }

    private static int EllipsePoints(float rx, float ry) => 4 * QuarterSegments(Math.Max(rx, ry));

    // ---- drawing ---------------------------------------------------------------------------------

    public static void FillRoundedRect(EngineRect r, float radius, Color color)
    {
        if (r.width <= 0 || r.height <= 0 || color.A == 0) return;
        RoundedRect(Outer, r.x, r.y, r.width, r.height, radius, QuarterSegments(radius));
        FillConvex(Outer, color);
    }

    /// <summary>A ring of <paramref name="width"/> pixels just inside the rounded rectangle's edge.</summary>
    public static void StrokeRoundedRect(EngineRect r, float radius, float width, Color color)
    {
        if (r.width <= 0 || r.height <= 0 || width <= 0 || color.A == 0) return;
        if (width < 1) { color = Colors.WithAlpha(color, width); width = 1; }
        radius = Math.Clamp(radius, 0, Math.Min(r.width, r.height) / 2);
        width = Math.Min(width, Math.Min(r.width, r.height) / 2);
        int seg = QuarterSegments(radius);
        RoundedRect(Outer, r.x, r.y, r.width, r.height, radius, seg);
        RoundedRect(Inner, r.x + width, r.y + width, r.width - 2 * width, r.height - 2 * width, Math.Max(0, radius - width), seg);
        StrokeRing(Outer, Inner, color);
    }

    public static void FillEllipse(EngineRect r, Color color)
    {
        if (r.width <= 0 || r.height <= 0 || color.A == 0) return;
        float rx = r.width / 2, ry = r.height / 2;
        Ellipse(Outer, r.center, rx, ry, EllipsePoints(rx, ry));
        FillConvex(Outer, color);
    }

    public static void StrokeEllipse(EngineRect r, float width, Color color)
    {
        if (r.width <= 0 || r.height <= 0 || width <= 0 || color.A == 0) return;
        if (width < 1) { color = Colors.WithAlpha(color, width); width = 1; }
        float rx = r.width / 2, ry = r.height / 2;
        width = Math.Min(width, Math.Min(rx, ry));
        int n = EllipsePoints(rx, ry);
        Ellipse(Outer, r.center, rx, ry, n);
        Ellipse(Inner, r.center, rx - width, ry - width, n);
        StrokeRing(Outer, Inner, color);
    }

    public static void FillCircle(Vector2 c, float radius, Color color)
    {
        if (radius <= 0 || color.A == 0) return;
        if (radius < 0.5f) { color = Colors.WithAlpha(color, radius * 2); radius = 0.5f; }
        Ellipse(Outer, c, radius, radius, EllipsePoints(radius, radius));
        FillConvex(Outer, color);
    }

    /// <summary>A line with round ends.</summary>
    public static void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        if (width <= 0 || color.A == 0) return;
        if (width < 1) { color = Colors.WithAlpha(color, width); width = 1; }
        float hw = width / 2;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-3f) { FillCircle(a, hw, color); return; }
        float ang = MathF.Atan2(d.Y, d.X);
        int half = 2 * QuarterSegments(hw);
        Outer.Clear();
        for (int i = 0; i <= half; i++) // round end at b, from one side to the other through the front
        {
            float t = ang - MathF.PI / 2 + MathF.PI * i / half;
            Outer.Add(new Vector2(b.X + MathF.Cos(t) * hw, b.Y + MathF.Sin(t) * hw));
        }
        for (int i = 0; i <= half; i++)
        {
            float t = ang + MathF.PI / 2 + MathF.PI * i / half;
            Outer.Add(new Vector2(a.X + MathF.Cos(t) * hw, a.Y + MathF.Sin(t) * hw));
        }
        FillConvex(Outer, color);
    }

    /// <summary>The busy indicator: eight dots on a ring, the leading one solid and the others fading behind it,
    /// each on a white halo.</summary>
    public static void Spinner(Vector2 center, float radius, float angleDeg)
    {
        var teal = new Color(0x2a, 0x9d, 0x8f, 255);
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)235);
        float ring = radius * 0.7f, dot = radius * 0.18f, halo = Math.Max(1.5f, radius * 0.08f);
        for (int i = 7; i >= 0; i--)
        {
            float fade = 1f - i * 0.1f;
            float a = (angleDeg - i * 45f) * MathF.PI / 180f;
            var p = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring;
            float r = dot * (1f - i * 0.05f);
            // The halo is a ring around the dot, not a disc under it, so a faded dot stays one even colour.
            var outer = new EngineRect(p.X - r - halo, p.Y - r - halo, 2 * (r + halo), 2 * (r + halo));
            StrokeEllipse(outer, halo + 0.5f, Colors.WithAlpha(white, fade));
            FillCircle(p, r, Colors.WithAlpha(teal, fade));
        }
    }

    // ---- triangles -------------------------------------------------------------------------------

    /// <summary>Fills a convex polygon, its edge softened over one pixel across the outline.</summary>
    public static void FillConvex(List<Vector2> pts, Color color)
    {
        int n = pts.Count;
        if (n < 3) return;
        OutwardNormals(pts, Normals);
        float h = Feather / 2;
        Rlgl.CheckRenderBatchLimit(n * 9);
        Rlgl.Begin(DrawMode.Triangles);
        var clear = new Color(color.R, color.G, color.B, (byte)0);
        var first = pts[0] - Normals[0] * h;
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(first, color);
            Vertex(pts[i + 1] - Normals[i + 1] * h, color);
            Vertex(pts[i] - Normals[i] * h, color);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var ai = pts[i] - Normals[i] * h; var ao = pts[i] + Normals[i] * h;
            var bi = pts[j] - Normals[j] * h; var bo = pts[j] + Normals[j] * h;
            Vertex(ai, color); Vertex(bo, clear); Vertex(ao, clear);
            Vertex(ai, color); Vertex(bi, color); Vertex(bo, clear);
        }
        Rlgl.End();
    }

    /// <summary>Fills between two outlines of the same point count (the inner inside the outer), both edges soft.</summary>
    public static void StrokeRing(List<Vector2> outer, List<Vector2> inner, Color color)
    {
        int n = outer.Count;
        if (n < 3 || inner.Count != n) return;
        OutwardNormals(outer, Normals);
        OutwardNormals(inner, Normals2);
        float h = Feather / 2;
        var clear = new Color(color.R, color.G, color.B, (byte)0);
        Rlgl.CheckRenderBatchLimit(n * 18);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // Four loops from the outside in: clear, solid, solid, clear.
            var o0 = outer[i] + Normals[i] * h; var o1 = outer[j] + Normals[j] * h;
            var s0 = outer[i] - Normals[i] * h; var s1 = outer[j] - Normals[j] * h;
            var t0 = inner[i] + Normals2[i] * h; var t1 = inner[j] + Normals2[j] * h;
            var c0 = inner[i] - Normals2[i] * h; var c1 = inner[j] - Normals2[j] * h;
            Quad(o0, o1, s1, s0, clear, clear, color, color);
            Quad(s0, s1, t1, t0, color, color, color, color);
            Quad(t0, t1, c1, c0, color, color, clear, clear);
        }
        Rlgl.End();
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        Vertex(a, ca); Vertex(b, cb); Vertex(c, cc);
        Vertex(a, ca); Vertex(c, cc); Vertex(d, cd);
    }

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Per point, the outward direction scaled so that an offset along it moves both adjacent edges by one
    /// unit (a mitre, limited at sharp corners). Repeated points take their neighbours' edges.</summary>
    public static void OutwardNormals(List<Vector2> pts, List<Vector2> into)
    {
        int n = pts.Count;
        into.Clear();
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        float sign = area >= 0 ? 1 : -1; // clockwise on screen (y down) has a positive sum
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            Vector2 prev = p, next = p;
            for (int k = 1; k < n && Vector2.DistanceSquared(prev, p) < 1e-6f; k++) prev = pts[(i - k + n) % n];
            for (int k = 1; k < n && Vector2.DistanceSquared(next, p) < 1e-6f; k++) next = pts[(i + k) % n];
            var n1 = EdgeNormal(prev, p) * sign;
            var n2 = EdgeNormal(p, next) * sign;
            var m = n1 + n2;
            float len = m.Length();
            if (len < 1e-4f) { into.Add(n2); continue; }
            m /= len;
            float cos = Math.Max(0.3f, Vector2.Dot(m, n2));
            into.Add(m / cos);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var e = b - a;
        float len = e.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(e.Y, -e.X) / len;
    }
}
