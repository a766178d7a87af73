using System.Numerics;
using Kindtown.Engine.Rendering;

namespace Kindtown.Engine.UI;

/// <summary>The root of a screen-space user interface laid out on a 1280 × 720 reference screen.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order, over the world.</summary>
    public int sortingOrder;
}

/// <summary>Fades and blocks a whole branch of the interface.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips the drawing of its children to its own rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>Something drawn in a user-interface rectangle.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Whether the element catches pointer input (and hides what lies under it from the pointer).</summary>
    public bool raycastTarget = true;
}

/// <summary>A picture, or without one a rounded rectangle with an optional outline.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect = true;
    public float cornerRadius;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Regular, Bold }

/// <summary>
/// Text in a user-interface rectangle (or, on a world object, in a box of <see cref="worldBoxSize"/> world units
/// centred on the object). Words wrap to the box; with <see cref="bestFit"/> the size shrinks until it fits.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text = "";
    /// <summary>Size in canvas units (world units for world text).</summary>
    public float fontSize = 32;
    public FontStyle fontStyle = FontStyle.Regular;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public float lineSpacing = 1f;
    public bool bestFit;
    public float minFontSize = 18;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    public Vector2 worldBoxSize = new(300, 100);
    public int sortingOrder;
}
