using System.Numerics;

namespace Kindtown.Engine.UI;

/// <summary>
/// Lays a user-interface object out inside its parent's rectangle, in canvas units with the origin at the top
/// left and y growing down. The anchors are fractions of the parent's rectangle; <see cref="anchoredPosition"/>
/// is the pivot's offset from the anchor reference point; <see cref="sizeDelta"/> is the size beyond the
/// anchors' span. The object's local scale scales it about its pivot, children included.
/// </summary>
public sealed class RectTransform
{
    private readonly GameObject _owner;

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    internal RectTransform(GameObject owner) => _owner = owner;

    internal RectTransform CloneFor(GameObject owner) => new(owner)
    {
        anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, anchoredPosition = anchoredPosition, sizeDelta = sizeDelta,
    };

    public GameObject gameObject => _owner;

    /// <summary>The laid-out size in the object's own (unscaled) units.</summary>
    public Vector2 size => LocalRect().size();

    /// <summary>The rectangle in the parent's coordinates, before this object's own scale.</summary>
    public Rect LocalRect()
    {
        var p = ParentRect();
        return Layout(p);
    }

    internal Rect Layout(Rect parentRect)
    {
        var refMin = new Vector2(parentRect.x + anchorMin.X * parentRect.width, parentRect.y + anchorMin.Y * parentRect.height);
        var refMax = new Vector2(parentRect.x + anchorMax.X * parentRect.width, parentRect.y + anchorMax.Y * parentRect.height);
        var sz = refMax - refMin + sizeDelta;
        var pivotPos = refMin + (refMax - refMin) * pivot + anchoredPosition;
        return new Rect(pivotPos.X - sz.X * pivot.X, pivotPos.Y - sz.Y * pivot.Y, sz.X, sz.Y);
    }

    internal Vector2 PivotLocal()
    {
        var r = LocalRect();
        return new Vector2(r.x + r.width * pivot.X, r.y + r.height * pivot.Y);
    }

    private Rect ParentRect()
    {
        var parent = _owner.parent;
        if (parent?.rect == null) return _owner.engine.Ui.CanvasRect;
        parent.GetComponent<LayoutGroup>()?.Arrange();
        return parent.rect.LocalRectForChildren();
    }

    /// <summary>The rectangle children are laid out in: the own rectangle (canvas roots fill the canvas).</summary>
    internal Rect LocalRectForChildren() => IsCanvasRoot ? _owner.engine.Ui.CanvasRect : LocalRect();

    internal bool IsCanvasRoot => _owner.parent?.rect == null;

    /// <summary>Maps a point of this object's coordinates (its children's space) to canvas units.</summary>
    internal Vector2 ToCanvas(Vector2 p)
    {
        if (IsCanvasRoot) return p;
        var pv = PivotLocal();
        var s = new Vector2(_owner.localScale.X, _owner.localScale.Y);
        return _owner.parent!.rect!.ToCanvas(pv + (p - pv) * s);
    }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 PivotInCanvas()
    {
        if (IsCanvasRoot) return Vector2.Zero;
        return _owner.parent!.rect!.ToCanvas(PivotLocal());
    }

    /// <summary>The scale from the parent's coordinates to canvas units.</summary>
    internal Vector2 ParentScaleInCanvas()
    {
        var s = Vector2.One;
        for (var p = _owner.parent; p?.rect != null && !p.rect.IsCanvasRoot; p = p.parent)
            s *= new Vector2(p.localScale.X, p.localScale.Y);
        return s;
    }

    /// <summary>The rectangle in canvas units, scales applied.</summary>
    public Rect CanvasRect()
    {
        if (IsCanvasRoot) return _owner.engine.Ui.CanvasRect;
        var r = LocalRect();
        var pv = PivotLocal();
        var s = new Vector2(_owner.localScale.X, _owner.localScale.Y);
        var a = _owner.parent!.rect!.ToCanvas(pv + (new Vector2(r.x, r.y) - pv) * s);
        var b = _owner.parent!.rect!.ToCanvas(pv + (new Vector2(r.xMax, r.yMax) - pv) * s);
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    // ---- authoring helpers -----------------------------------------------------------------------

    /// <summary>Anchors to one point of the parent (fractions, top left = 0, 0) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }
}

internal static class RectExtensions
{
    public static Vector2 size(this Rect r) => new(r.width, r.height);
}
