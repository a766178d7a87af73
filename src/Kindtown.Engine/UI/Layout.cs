using System.Numerics;

namespace Kindtown.Engine.UI;

/// <summary>Positions the active children of its object.</summary>
public abstract class LayoutGroup : Component
{
    public float paddingLeft, paddingTop, paddingRight, paddingBottom;

    internal abstract void Arrange();

    protected IEnumerable<GameObject> LaidOutChildren() =>
        gameObject.children.Where(c => c.activeSelf && !c.IsDestroyed && !c.PendingDestroy && c.rect != null);
}

/// <summary>Cells of one size in rows, left to right and top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>Number of columns; 0 fits as many as the width allows.</summary>
    public int constraintCount;
    /// <summary>Centre the used columns in the width.</summary>
    public bool centerColumns;

    internal override void Arrange()
    {
        var own = gameObject.rect!.LocalRectForChildren();
        float usable = own.width - paddingLeft - paddingRight;
        int cols = constraintCount > 0 ? constraintCount : Math.Max(1, (int)((usable + spacing.X) / (cellSize.X + spacing.X)));
        var kids = LaidOutChildren().ToList();
        int usedCols = Math.Min(cols, Math.Max(1, kids.Count));
        float startX = paddingLeft;
        if (centerColumns) startX += (usable - (usedCols * cellSize.X + (usedCols - 1) * spacing.X)) / 2;
        for (int i = 0; i < kids.Count; i++)
        {
            var r = kids[i].rect!;
            int col = i % cols, row = i / cols;
            var topLeft = new Vector2(startX + col * (cellSize.X + spacing.X), paddingTop + row * (cellSize.Y + spacing.Y));
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.sizeDelta = cellSize;
            r.anchoredPosition = topLeft + cellSize * r.pivot;
        }
    }
}

/// <summary>Children side by side at their own sizes, centred in the object.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;

    internal override void Arrange()
    {
        var own = gameObject.rect!.LocalRectForChildren();
        var kids = LaidOutChildren().ToList();
        float total = kids.Sum(k => k.rect!.sizeDelta.X) + spacing * Math.Max(0, kids.Count - 1);
        float x = paddingLeft + (own.width - paddingLeft - paddingRight - total) / 2;
        foreach (var k in kids)
        {
            var r = k.rect!;
            r.anchorMin = r.anchorMax = new Vector2(0, 0.5f);
            r.anchoredPosition = new Vector2(x + r.sizeDelta.X * r.pivot.X, (r.pivot.Y - 0.5f) * r.sizeDelta.Y);
            x += r.sizeDelta.X + spacing;
        }
    }
}
