using System.Numerics;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Rendering;

/// <summary>
/// Everything to draw for one frame, in drawing order, in window pixels (origin top left). The host only
/// rasterises and draws; all placement is worked out by the engine.
/// </summary>
public sealed class DrawList
{
    public Color ClearColor = Color.Hex("#bfe6ff");
    public int Width;
    public int Height;
    public readonly List<DrawItem> Items = new();
    public string SceneName = "";

    public IEnumerable<T> OfType<T>() where T : DrawItem => Items.OfType<T>();

    /// <summary>Whether this list draws exactly what <paramref name="other"/> draws: the same items, equal by value,
    /// in the same order, on the same background and window size. A host that drew <paramref name="other"/> need not
    /// draw this one.</summary>
    public bool SameAs(DrawList? other)
    {
        if (other == null || ClearColor != other.ClearColor || Width != other.Width || Height != other.Height ||
            Items.Count != other.Items.Count) return false;
        for (int i = 0; i < Items.Count; i++)
            if (!Items[i].Equals(other.Items[i])) return false;
        return true;
    }
}

public abstract record DrawItem
{
    /// <summary>Only the part inside this window rectangle is drawn.</summary>
    public Rect? Clip { get; init; }
    /// <summary>The path of the object that made the item, for tests and debugging.</summary>
    public string Source { get; init; } = "";
}

/// <summary>A sprite: its pivot lands on <see cref="Position"/>; <see cref="Origin"/> is the pivot's offset from
/// the drawn rectangle's top left, flips already accounted for; rotation in degrees, clockwise on screen.</summary>
public sealed record SpriteDraw(Sprite Sprite, Vector2 Position, Vector2 Size, Vector2 Origin, float Rotation,
    bool FlipX, bool FlipY, Color Tint) : DrawItem;

public sealed record TextLine(string Text, Vector2 Position, float Width);

public sealed record TextDraw(IReadOnlyList<TextLine> Lines, float Size, FontStyle Style, Color Color,
    Color OutlineColor, float OutlineWidth) : DrawItem
{
    public string Text => string.Join("\n", Lines.Select(l => l.Text));

    /// <summary>Equal by value, the lines one by one.</summary>
    public bool Equals(TextDraw? other) =>
        other is not null && Clip == other.Clip && Source == other.Source && Size == other.Size && Style == other.Style &&
        Color == other.Color && OutlineColor == other.OutlineColor && OutlineWidth == other.OutlineWidth &&
        Lines.SequenceEqual(other.Lines);

    public override int GetHashCode() => HashCode.Combine(Size, Style, Color, Lines.Count, Lines.Count > 0 ? Lines[0] : null);
}

public sealed record RectDraw(Rect Rect, Color Fill, float Radius, Color Outline, float OutlineWidth, bool Ellipse = false) : DrawItem;

/// <summary>A filled convex polygon through window points in order (a patch of ground seen in perspective).</summary>
public sealed record PolygonDraw(IReadOnlyList<Vector2> Points, Color Fill) : DrawItem
{
    /// <summary>Equal by value, the points one by one.</summary>
    public bool Equals(PolygonDraw? other) =>
        other is not null && Clip == other.Clip && Source == other.Source && Fill == other.Fill && Points.SequenceEqual(other.Points);

    public override int GetHashCode() => HashCode.Combine(Fill, Points.Count, Points.Count > 0 ? Points[0] : default);
}

public sealed record LineDraw(Vector2 A, Vector2 B, float Width, Color Color) : DrawItem;

public sealed record CircleDraw(Vector2 Center, float Radius, Color Color) : DrawItem;

/// <summary>The busy indicator, spinning.</summary>
public sealed record SpinnerDraw(Vector2 Center, float Radius, float Angle) : DrawItem;
