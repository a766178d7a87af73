using System.Numerics;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Rendering;

/// <summary>Turns the world's renderers into draw items through the main camera: by sorting order, then the
/// farther (larger z, or deeper along a perspective camera's view) first, so that what stands lower on the map, or
/// nearer the camera, is drawn in front. Through a perspective camera each thing is sized by its own distance.</summary>
internal static class WorldRenderer
{
    /// <summary>One item to draw and its place: by sorting order, farther first, then the older component, then the
    /// item's own rank among the items of that component (a line's outline under the line).</summary>
    private readonly record struct Entry(int Order, float Z, long Seq, DrawItem Item, int Rank = 0);

    public static void Draw(GameEngine engine, DrawList list)
    {
        var cam = engine.MainCamera;
        if (cam == null) return;
        list.ClearColor = cam.backgroundColor;
        float ppu = cam.pixelsPerUnit;
        bool perspective = !cam.orthographic;
        float Depth(Vector3 p) => perspective ? cam.DepthOf(p) : p.Z;
        float sw = engine.Screen.width, sh = engine.Screen.height;
        var screen = new Rect(0, 0, sw, sh);
        var entries = new List<Entry>(512);

        foreach (var sr in engine.Registered<SpriteRenderer>())
        {
            if (sr.sprite == null || sr.color.a <= 0.001f || !sr.isActiveAndEnabled) continue;
            var go = sr.gameObject;
            var pos = go.position;
            var scale = go.lossyScale;
            var natural = sr.drawSize ?? new Vector2(sr.sprite.Width, sr.sprite.Height);
            if (perspective) { ppu = cam.PixelsPerUnitAt(pos); if (ppu <= 0) continue; }
            var size = new Vector2(MathF.Abs(natural.X * scale.X) * ppu, MathF.Abs(natural.Y * scale.Y) * ppu);
            if (size.X < 0.25f || size.Y < 0.25f) continue;
            bool flipX = scale.X < 0 ^ sr.flipX, flipY = scale.Y < 0;
            var pv = sr.sprite.Pivot;
            var origin = new Vector2((flipX ? 1 - pv.X : pv.X) * size.X, (flipY ? pv.Y : 1 - pv.Y) * size.Y);
            var at = cam.WorldToScreenPoint(pos);
            float radius = size.Length();
            if (at.X + radius < 0 || at.X - radius > sw || at.Y + radius < 0 || at.Y - radius > sh) continue;
            var item = new SpriteDraw(sr.sprite, at, size, origin, -go.worldRotation, flipX, flipY, sr.color) { Source = go.path };
            entries.Add(new Entry(sr.sortingOrder, Depth(pos), sr.Sequence, item));
        }

        foreach (var shape in engine.Registered<ShapeRenderer>())
        {
            if (shape.color.a <= 0.001f && shape.outlineColor.a <= 0.001f || !shape.isActiveAndEnabled) continue;
            var go = shape.gameObject;
            var pos = go.position;
            var scale = go.lossyScale;
            if (perspective) { ppu = cam.PixelsPerUnitAt(pos); if (ppu <= 0) continue; }
            var size = new Vector2(MathF.Abs(shape.size.X * scale.X), MathF.Abs(shape.size.Y * scale.Y)) * ppu;
            var c = cam.WorldToScreenPoint(pos);
            var r = new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
            if (!r.Overlaps(screen)) continue;
            entries.Add(new Entry(shape.sortingOrder, Depth(pos), shape.Sequence,
                new RectDraw(r, shape.color, shape.cornerRadius * ppu, shape.outlineColor, shape.outlineWidth * ppu, shape.ellipse) { Source = go.path }));
        }

        foreach (var line in engine.Registered<LineRenderer>())
        {
            if (line.inCanvas || !line.isActiveAndEnabled || line.color.a <= 0.001f) continue;
            if (perspective)
            {
                // Both ends in front of the camera; the width is that at the line's middle.
                if (cam.PixelsPerUnitAt(line.start) <= 0 || cam.PixelsPerUnitAt(line.end) <= 0) continue;
                ppu = cam.PixelsPerUnitAt((line.start + line.end) / 2);
            }
            var (a, b) = (cam.WorldToScreenPoint(line.start), cam.WorldToScreenPoint(line.end));
            float z = perspective ? Depth((line.start + line.end) / 2) : Math.Min(line.start.Z, line.end.Z);
            if (line.outlineWidth > 0 && line.outlineColor.a > 0.001f)
                entries.Add(new Entry(line.sortingOrder, z, line.Sequence,
                    new LineDraw(a, b, (line.width + 2 * line.outlineWidth) * ppu, line.outlineColor) { Source = line.gameObject.path }));
            entries.Add(new Entry(line.sortingOrder, z, line.Sequence, new LineDraw(a, b, line.width * ppu, line.color) { Source = line.gameObject.path }, 1));
        }

        foreach (var poly in engine.Registered<PolygonRenderer>())
        {
            if (!poly.isActiveAndEnabled || poly.color.a <= 0.001f || poly.points.Length < 3) continue;
            var points = Project(cam, poly.gameObject.position, poly.gameObject.lossyScale, poly.points);
            if (points == null) continue;
            entries.Add(new Entry(poly.sortingOrder, Depth(poly.gameObject.position), poly.Sequence,
                new PolygonDraw(points, poly.color) { Source = poly.gameObject.path }));
        }

        foreach (var em in engine.Registered<ParticleEmitter>())
        {
            if (!em.isActiveAndEnabled) continue;
            if (perspective) { ppu = cam.PixelsPerUnitAt(em.transform.position); if (ppu <= 0) continue; }
            int rank = 0;
            foreach (var p in em.Particles)
            {
                var (sz, col) = em.Look(p);
                if (col.a <= 0.001f) continue;
                var at = cam.WorldToScreenPoint(new Vector3(p.Position, 0));
                DrawItem item = em.sprite != null
                    ? new SpriteDraw(em.sprite, at, new Vector2(sz, sz) * ppu, new Vector2(sz, sz) * ppu / 2, 0, false, false, col)
                    : new CircleDraw(at, sz * ppu / 2, col);
                // in the order they were sent out, the same every frame, so overlapping particles never flicker
                entries.Add(new Entry(em.sortingOrder, em.transform.position.Z, em.Sequence, item with { Source = em.gameObject.path }, rank++));
            }
        }

        foreach (var txt in engine.Registered<Text>())
        {
            if (txt.gameObject.rect != null || !txt.isActiveAndEnabled || txt.color.a <= 0.001f) continue;
            var pos = txt.transform.position;
            if (perspective) { ppu = cam.PixelsPerUnitAt(pos); if (ppu <= 0) continue; }
            var c = cam.WorldToScreenPoint(pos);
            var box = txt.worldBoxSize * ppu;
            var r = new Rect(c.X - box.X / 2, c.Y - box.Y / 2, box.X, box.Y);
            if (!r.Overlaps(screen)) continue;
            var tmp = new DrawList();
            engine.Ui.DrawText(tmp, txt, r, txt.color, 1, null, ppu);
            for (int i = 0; i < tmp.Items.Count; i++) entries.Add(new Entry(txt.sortingOrder, Depth(pos), txt.Sequence, tmp.Items[i], i));
        }

        entries.Sort(static (a, b) =>
        {
            int c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Z.CompareTo(a.Z);
            if (c != 0) return c;
            c = a.Seq.CompareTo(b.Seq);
            return c != 0 ? c : a.Rank.CompareTo(b.Rank);
        });
        foreach (var e in entries) list.Items.Add(e.Item);
    }

    /// <summary>The window points of a polygon's corners, the part behind the camera's near plane cut away;
    /// none when nothing of it is in front of the camera or it falls wholly outside the window.</summary>
    internal static Vector2[]? Project(Camera cam, Vector3 at, Vector3 scale, Vector3[] corners)
    {
        var world = new Vector3[corners.Length];
        for (int i = 0; i < corners.Length; i++) world[i] = at + corners[i] * scale;
        List<Vector3> kept;
        if (cam.orthographic) kept = world.ToList();
        else
        {
            // Cut along the near plane: keep what is in front, add the crossing points.
            float near = cam.nearClipPlane;
            kept = new List<Vector3>(world.Length + 2);
            for (int i = 0; i < world.Length; i++)
            {
                var a = world[i];
                var b = world[(i + 1) % world.Length];
                float da = cam.DepthOf(a) - near, db = cam.DepthOf(b) - near;
                if (da >= 0) kept.Add(a);
                if (da >= 0 != db >= 0) kept.Add(a + (b - a) * (da / (da - db)));
            }
            if (kept.Count < 3) return null;
        }
        var result = new Vector2[kept.Count];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < kept.Count; i++)
        {
            var p = cam.WorldToScreenPoint(kept[i]);
            result[i] = p;
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        var engine = cam.engine;
        if (maxX < 0 || maxY < 0 || minX > engine.Screen.width || minY > engine.Screen.height) return null;
        return result;
    }
}
