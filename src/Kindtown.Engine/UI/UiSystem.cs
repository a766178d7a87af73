/*
 * Turns the tree of interface objects into draw commands and answers which element lies under a
 * window point. Drawing and hit-testing share one recursive walk, Visit, so both see the same
 * order, clipping and layout; it either appends to a draw list or collects hit rectangles. Sizes
 * are kept in canvas units and multiplied by CanvasScale on the way to window pixels, in which
 * rectangles, clips and text are then handled. Text is first broken, shrunk if asked and aligned
 * by TextLayout, which holds no state and measures through the measurer it is given.
 */
using System.Numerics;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;

namespace Kindtown.Engine.UI;

/// <summary>
/// Lays out, draws and hit-tests the screen-space interface. Canvases are laid out on the 1280 × 720 reference
/// screen scaled uniformly to fit the window: the canvas is at least 1280 × 720 units and grows in one direction
/// with the window's shape, so anchored elements stay in their corners.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;
    private readonly GameEngine _engine;

    internal UiSystem(GameEngine engine) => _engine = engine;

    /// <summary>Played by every button and toggle when it is used (a soft click), if set.</summary>
    public AudioClip? ClickClip { get; set; }

    /// <summary>
    /// The smaller ratio wins so the whole reference screen fits: a 1920 × 1200 window gives
    /// min(1.5, 1.67) = 1.5. A window with a zero side yields 1 instead, because CanvasRect divides
    /// by this value.
    /// </summary>
    public float CanvasScale => Math.Min(_engine.Screen.width / ReferenceWidth, _engine.Screen.height / ReferenceHeight) is var s && s > 0 ? s : 1;

    /// <summary>
    /// One side matches the reference and the other may exceed it: 1920 × 1200 at scale 1.5 gives
    /// 1280 × 800 units.
    /// </summary>
    public Rect CanvasRect => new(0, 0, _engine.Screen.width / CanvasScale, _engine.Screen.height / CanvasScale);

    /// <summary>Window pixels of a point given on the 1280 × 720 reference screen (centred in the canvas).</summary>
    public Vector2 ReferenceToScreen(Vector2 reference)
    {
        var c = CanvasRect;
        var offset = new Vector2((c.width - ReferenceWidth) / 2, (c.height - ReferenceHeight) / 2);
        return (reference + offset) * CanvasScale;
    }

    /// <summary>
    /// Inverse of ReferenceToScreen, so the scale is undone before the offset. Results may lie
    /// outside the reference screen: in a 1920 × 1200 window the pixel (0, 0) maps to (0, -40).
    /// </summary>
    public Vector2 ScreenToReference(Vector2 screen)
    {
        var c = CanvasRect;
        var offset = new Vector2((c.width - ReferenceWidth) / 2, (c.height - ReferenceHeight) / 2);
        return screen / CanvasScale - offset;
    }

    /// <summary>An element's rectangle in window pixels.</summary>
    public Rect ScreenRect(GameObject go)
    {
        if (go.rect == null) return default;
        var r = go.rect.CanvasRect();
        float s = CanvasScale;
        return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
    }

    internal void PlayClick()
    {
        if (ClickClip != null) _engine.Audio.PlayOneShot(ClickClip, 0.6f);
    }

    // ---- traversal -------------------------------------------------------------------------------

    private readonly record struct Target(GameObject Go, Rect Rect);

    /// <summary>
    /// Back-to-front order. Sequence settles ties in sortingOrder, which keeps drawing and
    /// hit-testing in agreement. Canvases nested under another interface object are left out here,
    /// as the walk from their root reaches them.
    /// </summary>
    private IEnumerable<Canvas> Canvases() =>
        _engine.Registered<Canvas>().Where(c => c.isActiveAndEnabled && c.gameObject.rect != null && c.gameObject.rect.IsCanvasRoot)
            .OrderBy(c => c.sortingOrder).ThenBy(c => c.Sequence);

    /// <summary>The topmost element under a window point that catches pointer input, or null.</summary>
    public GameObject? RaycastUI(Vector2 screen)
    {
        var targets = new List<Target>();
        foreach (var canvas in Canvases())
            Visit(canvas.gameObject, null, null, targets, 1f, true);
        // Targets were added in drawing order, so the last match is the one drawn on top.
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i].Rect.Contains(screen)) return targets[i].Go;
        return null;
    }

    internal void Draw(DrawList list)
    {
        foreach (var canvas in Canvases())
            Visit(canvas.gameObject, list, null, null, 1f, true);
    }

    /// <summary>
    /// Pass either a list to draw into or targets to collect. Clip, alpha and raycasts are
    /// inherited values, handed down by value so that changes made for one branch do not reach its
    /// siblings. An inactive object ends the walk for its whole branch.
    /// </summary>
    private void Visit(GameObject go, DrawList? list, Rect? clip, List<Target>? targets, float alpha, bool raycasts)
    {
        if (!go.activeSelf || go.IsDestroyed || go.rect == null) return;
        go.GetComponent<LayoutGroup>()?.Arrange();
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha *= group.alpha;
            // Once an ancestor blocks raycasts, a group further down cannot turn them on again.
            // Alpha plays no part in hit-testing.
            raycasts &= group.blocksRaycasts;
        }
        var rect = ScreenRect(go);
        foreach (var comp in go.components)
        {
            if (comp is not Graphic g || !g.enabled || comp.IsDestroyed) continue;
            if (targets != null)
            {
                if (g.raycastTarget && raycasts)
                {
                    // Only the part left visible by the masks can be hit, so content scrolled out
                    // of a masked area does not catch the pointer.
                    var hit = clip is { } c ? rect.Intersect(c) : rect;
                    if (hit.width > 0 && hit.height > 0) targets.Add(new Target(go, hit));
                }
                continue;
            }
            if (list == null) continue;
            var tint = g.color;
            var sel = go.GetComponent<Selectable>();
            // With no target graphic set, the state tint applies to each graphic on the object.
            if (sel != null && (sel.targetGraphic == g || sel.targetGraphic == null)) tint = tint.Multiply(sel.StateTint);
            tint = tint.WithAlpha(tint.a * alpha);
            if (tint.a <= 0.001f) continue;
            if (clip is { } cl && !rect.Overlaps(cl)) continue;
            switch (g)
            {
                case Image img:
                    DrawImage(list, img, rect, tint, clip);
                    break;
                case Text txt:
                    DrawText(list, txt, rect, tint, alpha, clip, CanvasScale);
                    break;
            }
        }
        // Narrowed only after the object's own graphics are handled, so a mask clips its
        // descendants and not itself. Nested masks intersect.
        if (go.GetComponent<RectMask>() is { enabled: true })
            clip = clip is { } c2 ? c2.Intersect(rect) : rect;
        foreach (var child in go.children.ToArray())
            Visit(child, list, clip, targets, alpha, raycasts);
    }

    private void DrawImage(DrawList list, Image img, Rect rect, Color tint, Rect? clip)
    {
        float s = CanvasScale;
        if (img.sprite == null)
        {
            // Dividing by the fill's own alpha leaves just the state and group fading for the
            // outline. With fill alpha 0.5 and group alpha 0.5, tint.a is 0.25 and an opaque
            // outline gets 0.5.
            var outline = img.outlineColor.WithAlpha(img.outlineColor.a * tint.a / Math.Max(img.color.a, 0.0001f));
            list.Items.Add(new RectDraw(rect, tint, img.cornerRadius * s, outline, img.outlineWidth * s) { Clip = clip, Source = img.gameObject.path });
            return;
        }
        var dest = rect;
        // Fits the picture inside the rectangle and centres it: a 2:1 sprite in a 100 × 100
        // rectangle becomes 100 × 50, moved down by 25.
        if (img.preserveAspect && img.sprite.Height > 0 && rect.height > 0)
        {
            float spriteAspect = img.sprite.Width / img.sprite.Height;
            float rectAspect = rect.width / rect.height;
            if (spriteAspect > rectAspect)
            {
                float h = rect.width / spriteAspect;
                dest = new Rect(rect.x, rect.y + (rect.height - h) / 2, rect.width, h);
            }
            else
            {
                float w = rect.height * spriteAspect;
                dest = new Rect(rect.x + (rect.width - w) / 2, rect.y, w, rect.height);
            }
        }
        list.Items.Add(new SpriteDraw(img.sprite, new Vector2(dest.x, dest.y), new Vector2(dest.width, dest.height), Vector2.Zero, 0, false, false, tint)
        { Clip = clip, Source = img.gameObject.path });
    }

    internal void DrawText(DrawList list, Text txt, Rect rect, Color tint, float alpha, Rect? clip, float unitToPx)
    {
        if (string.IsNullOrEmpty(txt.text)) return;
        var (lines, size) = TextLayout.Layout(_engine.TextMeasurer, txt.text, txt.fontSize * unitToPx, txt.fontStyle, rect,
            txt.alignment, txt.wrap, txt.lineSpacing, txt.bestFit ? txt.minFontSize * unitToPx : (float?)null);
        var outline = txt.outlineColor.WithAlpha(txt.outlineColor.a * alpha);
        list.Items.Add(new TextDraw(lines, size, txt.fontStyle, tint, outline, txt.outlineWidth * unitToPx) { Clip = clip, Source = txt.gameObject.path });
    }
}

/// <summary>Wraps and aligns text into lines with the host's font measurements.</summary>
public static class TextLayout
{
    public const float LineHeightFactor = 1.25f;

    /// <summary>
    /// Returns the size actually used, which the caller must draw with, since the lines were broken
    /// and measured at it. A null minSize turns shrinking off.
    /// </summary>
    public static (IReadOnlyList<TextLine> lines, float size) Layout(ITextMeasurer m, string text, float size, FontStyle style, Rect box,
        TextAnchor align, bool wrap, float lineSpacing, float? minSize)
    {
        var lines = Break(m, text, size, style, box.width, wrap);
        if (minSize is { } min)
        {
            // Width is tested as well as height because Break never splits a word, so a long one
            // can stick out; half a unit is tolerated.
            while (size > min && (lines.Count * size * LineHeightFactor * lineSpacing > box.height || lines.Any(l => m.Width(l, size, style) > box.width + 0.5f)))
            {
                // Shrinks by 6 %, but at least 1, so 40 becomes 37.6 and 10 becomes 9. Stopping
                // exactly at the minimum ends the loop, even if the text still overflows.
                size = Math.Max(min, size - Math.Max(1f, size * 0.06f));
                lines = Break(m, text, size, style, box.width, wrap);
            }
        }
        float lineH = size * LineHeightFactor * lineSpacing;
        float total = lines.Count * lineH;
        // Relies on TextAnchor's declaration order, three columns per row: LowerCenter is 7,
        // giving row 2 and column 1.
        int row = (int)align / 3, col = (int)align % 3;
        float y = row switch { 0 => box.y, 1 => box.y + (box.height - total) / 2, _ => box.yMax - total };
        var result = new List<TextLine>(lines.Count);
        foreach (var l in lines)
        {
            float w = m.Width(l, size, style);
            float x = col switch { 0 => box.x, 1 => box.x + (box.width - w) / 2, _ => box.xMax - w };
            result.Add(new TextLine(l, new Vector2(x, y), w));
            y += lineH;
        }
        return (result, size);
    }

    /// <summary>
    /// Greedy wrapping: words join the line while it still fits. A word wider than the box gets a
    /// line of its own. Wrapping collapses runs of spaces, while unwrapped paragraphs keep them.
    /// </summary>
    public static List<string> Break(ITextMeasurer m, string text, float size, FontStyle style, float width, bool wrap)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap) { lines.Add(paragraph); continue; }
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Keeps blank lines, so they still take up height.
            if (words.Length == 0) { lines.Add(""); continue; }
            var cur = words[0];
            for (int i = 1; i < words.Length; i++)
            {
                var candidate = cur + " " + words[i];
                if (m.Width(candidate, size, style) <= width) cur = candidate;
                else { lines.Add(cur); cur = words[i]; }
            }
            lines.Add(cur);
        }
        return lines;
    }
}
