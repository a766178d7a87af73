using System.Numerics;

namespace Kindtown.Engine.Physics;

/// <summary>Pointer callbacks for world objects with a hit area. The pressed object gets the drag and the
/// release wherever the pointer goes; <see cref="OnMouseUpAsButton"/> only when released over it again.</summary>
public interface IMouseHandler
{
    void OnMouseDown() { }
    /// <summary>Every frame while the pointer stays pressed.</summary>
    void OnMouseDrag() { }
    void OnMouseUp() { }
    void OnMouseUpAsButton() { }
}

/// <summary>
/// A box-shaped 2D hit area of <see cref="size"/> around the object (scaled with it). Among several under the
/// pointer the one with the higher <see cref="Order"/> wins (its sprite's sorting order unless
/// <see cref="orderOverride"/> is set), then the nearer (smaller z).
/// </summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 size = new(100, 100);
    public Vector2 offset;
    public int? orderOverride;

    public int Order => orderOverride ?? GetComponent<Rendering.SpriteRenderer>()?.sortingOrder ?? 0;

    /// <summary>The world rectangle covered (unrotated).</summary>
    public Rect WorldRect
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            float w = Math.Abs(size.X * s.X), h = Math.Abs(size.Y * s.Y);
            float cx = p.X + offset.X * s.X, cy = p.Y + offset.Y * s.Y;
            return new Rect(cx - w / 2, cy - h / 2, w, h);
        }
    }

    public bool OverlapPoint(Vector2 worldPoint) => enabled && WorldRect.Contains(worldPoint);
}
