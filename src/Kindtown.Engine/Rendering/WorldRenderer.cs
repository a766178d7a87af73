using System.Numerics;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Rendering;

/// <summary>Turns the world's renderers into draw items through the main camera: by sorting order, then the
/// farther (larger z) first, so that what stands lower on the map is drawn in front.</summary>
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
            var size = new Vector2(MathF.Abs(natural.X * scale.X) * ppu, MathF.Abs(natural.Y * scale.Y) * ppu);
            if (size.X < 0.25f || size.Y < 0.25f) continue;
            bool flipX = scale.X < 0 ^ sr.flipX, flipY = scale.Y < 0;
            var pv = sr.sprite.Pivot;
            var origin = new Vector2((flipX ? 1 - pv.X : pv.X) * size.X, (flipY ? pv.Y : 1 - pv.Y) * size.Y);
            var at = cam.WorldToScreenPoint(pos);
            float radius = size.Length();
            if (at.X + radius < 0 || at.X - radius > sw || at.Y + radius < 0 || at.Y - radius > sh) continue;
            var item = new SpriteDraw(sr.sprite, at, size, origin, -go.worldRotation, flipX, flipY, sr.color) { Source = go.path };
            entries.Add(new Entry(sr.sortingOrder, pos.Z, sr.Sequence, item));
        }

        foreach (var shape in engine.Registered<ShapeRenderer>())
        {
            if (shape.color.a <= 0.001f && shape.outlineColor.a <= 0.001f || !shape.isActiveAndEnabled) continue;
            var go = shape.gameObject;
            var pos = go.position;
            var scale = go.lossyScale;
            var size = new Vector2(MathF.Abs(shape.size.X * scale.X), MathF.Abs(shape.size.Y * scale.Y)) * ppu;
            var c = cam.WorldToScreenPoint(pos);
            var r = new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
            if (!r.Overlaps(screen)) continue;
            entries.Add(new Entry(shape.sortingOrder, pos.Z, shape.Sequence,
                new RectDraw(r, shape.color, shape.cornerRadius * ppu, shape.outlineColor, shape.outlineWidth * ppu, shape.ellipse) { Source = go.path }));
        }

        foreach (var line in engine.Registered<LineRenderer>())
        {
            if (line.inCanvas || !line.isActiveAndEnabled || line.color.a <= 0.001f) continue;
            var (a, b) = (cam.WorldToScreenPoint(line.start), cam.WorldToScreenPoint(line.end));
            float z = Math.Min(line.start.Z, line.end.Z);
            if (line.outlineWidth > 0 && line.outlineColor.a > 0.001f)
                entries.Add(new Entry(line.sortingOrder, z, line.Sequence,
                    new LineDraw(a, b, (line.width + 2 * line.outlineWidth) * ppu, line.outlineColor) { Source = line.gameObject.path }));
            entries.Add(new Entry(line.sortingOrder, z, line.Sequence, new LineDraw(a, b, line.width * ppu, line.color) { Source = line.gameObject.path }, 1));
        }

        foreach (var em in engine.Registered<ParticleEmitter>())
        {
            if (!em.isActiveAndEnabled) continue;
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
            var c = cam.WorldToScreenPoint(pos);
            var box = txt.worldBoxSize * ppu;
            var r = new Rect(c.X - box.X / 2, c.Y - box.Y / 2, box.X, box.Y);
            if (!r.Overlaps(screen)) continue;
            var tmp = new DrawList();
            engine.Ui.DrawText(tmp, txt, r, txt.color, 1, null, ppu);
            for (int i = 0; i < tmp.Items.Count; i++) entries.Add(new Entry(txt.sortingOrder, pos.Z, txt.Sequence, tmp.Items[i], i));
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
}
