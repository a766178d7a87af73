using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// A speech bubble over a figure of the map: a cream rounded panel holding the words, with a tail that points at
/// the speaker's head. Every frame it is open it places itself over the speaker as the camera shows them, on the
/// side that has room, and always wholly inside the screen, whatever the camera and the window do; the tail keeps
/// pointing at the head, or towards it when the speaker is out of view. The panel is sized to its words when it
/// opens (canvas units of the 1280 × 720 reference screen).
/// </summary>
public sealed class speechBubble : Component
{
    /// <summary>The figure whose words these are (its object stands at the figure's feet).</summary>
    public GameObject? speaker;
    /// <summary>World units from the speaker's feet to the top of its head.</summary>
    public float headHeight = 110;
    public Text? words;
    public Image? tail;
    /// <summary>The tail's drawings: under the bubble pointing down to the left or right, over it pointing up.</summary>
    public Sprite? tailDownLeft, tailDownRight, tailUpLeft, tailUpRight;

    public const float MaxTextWidth = 440, PadX = 28, PadY = 20, MinWidth = 170, Margin = 12, TailSize = 54, Gap = 4, Radius = 34;

    /// <summary>Where the tail's tip points, in canvas units, as last placed.</summary>
    public Vector2 tailTip { get; private set; }
    /// <summary>Whether the bubble stands over the head (tail down) or, with no room above, under it (tail up).</summary>
    public bool above { get; private set; } = true;

    private Vector2 _size = new(300, 110);

    protected override void OnEnable()
    {
        fitToWords();
        place();
    }

    protected override void Update() => place();

    /// <summary>Sizes the panel to its words: as wide as the longest line (at most <see cref="MaxTextWidth"/>) and as
    /// tall as the lines.</summary>
    public void fitToWords()
    {
        if (words == null || string.IsNullOrEmpty(words.text)) return;
        var lines = TextLayout.Break(engine.TextMeasurer, words.text, words.fontSize, words.fontStyle, MaxTextWidth, true);
        float widest = lines.Count == 0 ? 0 : lines.Max(l => engine.TextMeasurer.Width(l, words.fontSize, words.fontStyle));
        float w = Math.Clamp(widest + 1, MinWidth - 2 * PadX, MaxTextWidth) + 2 * PadX;
        float h = Math.Max(1, lines.Count) * words.fontSize * TextLayout.LineHeightFactor + 2 * PadY;
        _size = new Vector2(w, h);
    }

    /// <summary>The bubble's size in canvas units.</summary>
    public Vector2 size => _size;

    /// <summary>Puts the bubble over (or under) the speaker's head as the main camera shows it, inside the canvas.</summary>
    public void place()
    {
        var cam = engine.MainCamera;
        var rect = gameObject.rect;
        if (cam == null || rect == null || speaker == null) return;
        var canvas = engine.Ui.CanvasRect;
        float scale = engine.Ui.CanvasScale;
        var head = cam.WorldToScreenPoint(speaker.position + new Vector3(0, headHeight, 0)) / scale;

        float w = Math.Min(_size.X, canvas.width - 2 * Margin), h = Math.Min(_size.Y, canvas.height - 2 * Margin - TailSize);
        // Over the head when there is room, else under it; the bubble leans to the side with more room, so the
        // tail slants towards the speaker.
        float topAbove = head.Y - Gap - TailSize - h;
        above = topAbove >= canvas.y + Margin || head.Y - canvas.y > canvas.yMax - head.Y;
        float top = above ? topAbove : head.Y + Gap + TailSize;
        bool leanRight = head.X < canvas.x + canvas.width / 2;
        float left = leanRight ? head.X - w * 0.28f : head.X - w * 0.72f;
        left = Math.Clamp(left, canvas.x + Margin, canvas.xMax - Margin - w);
        top = Math.Clamp(top, canvas.y + Margin + (above ? 0 : TailSize), canvas.yMax - Margin - h - (above ? TailSize : 0));

        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(left, top);
        rect.sizeDelta = new Vector2(w, h);

        if (tail?.gameObject.rect is { } t)
        {
            // The tail's base sits on the bubble's edge nearest the head, as far along as the rounded corners let
            // it; its tip slants towards the head.
            float baseX = Math.Clamp(head.X - left + (leanRight ? TailSize * 0.45f : -TailSize * 0.45f), Radius + TailSize * 0.3f, w - Radius - TailSize * 0.3f);
            bool tipLeft = head.X - left < baseX;
            // the drawings' open edge runs from x 14 to 50 of 60 units (28 to 46 mirrored); the tip is at 6 or 54
            float x = baseX - TailSize * (tipLeft ? 32 : 28) / 60f;
            t.anchorMin = t.anchorMax = Vector2.Zero;
            t.pivot = Vector2.Zero;
            t.sizeDelta = new Vector2(TailSize, TailSize);
            // the open edge lies over the panel's outline (5 of the drawing's 60 units)
            float overlap = TailSize * 5 / 60f;
            float y = above ? h - overlap : -TailSize + overlap;
            t.anchoredPosition = new Vector2(x, y);
            tail.sprite = above ? (tipLeft ? tailDownLeft : tailDownRight) : (tipLeft ? tailUpLeft : tailUpRight);
            tailTip = new Vector2(left + x + TailSize * (tipLeft ? 6 : 54) / 60f, top + y + TailSize * (above ? 56 : 4) / 60f);
        }
    }
}
