/*
 * Builds the canvas interface out of small steps that callers combine. Box and Fill create a child
 * object and lay out its rect; Panel, Picture and Label then add one graphic component to an
 * object that already exists, so an object is made first and dressed afterwards. The button, card,
 * slider and switch builders are put together from these steps, and Palette supplies their
 * colours. Nothing is remembered between calls: the result lives in the objects and components,
 * which the caller keeps if it needs them.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.Hex("#8fce6f");
    public static readonly Color Path = Color.Hex("#f2dfb6");
    public static readonly Color Road = Color.Hex("#9aa5b1");
    public static readonly Color Sky = Color.Hex("#bfe6ff");
    public static readonly Color Teal = Color.Hex("#2a9d8f");
    public static readonly Color Yellow = Color.Hex("#ffeb04");
    public static readonly Color Coral = Color.Hex("#e76f51");
    public static readonly Color Orange = Color.Hex("#f4a261");
    public static readonly Color Navy = Color.Hex("#264653");
    public static readonly Color Cream = Color.Hex("#fff4dc");
    public static readonly Color Outline = Color.Hex("#3d2c2e");
    public static readonly Color White = Color.White;
    /// <summary>
    /// Partly transparent (alpha 0.55), so what lies under a blocker stays visible but dimmed.
    /// </summary>
    public static readonly Color Grey = new(0.16f, 0.12f, 0.13f, 0.55f);
}

/// <summary>Small helpers that make the interface of a scene read top to bottom. Positions are canvas units on the
/// 1280 × 720 reference screen; an anchor is a fraction of the parent (0, 0 top left; 1, 1 bottom right).</summary>
public static class Ui
{
    /// <summary>
    /// Y grows downwards, in the anchors and in the offsets added to them: from Top a positive y
    /// moves into the parent, while from Bottom or BottomRight it takes a negative one, as in (-24,
    /// -24).
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>A child object laid out at an anchor of its parent, offset by <paramref name="position"/>.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.AddChild(name);
        // Without a pivot of its own the box uses the anchor as pivot, so its matching corner or
        // edge sits at the offset: TopLeft with (28, 22) puts the box's top left corner 28 right
        // of and 22 below the parent's.
        go.rect!.Place(anchor, position, size, pivot ?? anchor);
        return go;
    }

    /// <summary>A child filling its parent.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0)
    {
        var go = parent.AddChild(name);
        go.rect!.Stretch(inset);
        return go;
    }

    /// <summary>A rounded panel with the warm outline.</summary>
    public static Image Panel(GameObject go, Color? fill = null, float radius = 28, float outline = 4)
    {
        var img = go.AddComponent<Image>();
        img.color = fill ?? Palette.Cream;
        img.cornerRadius = radius;
        img.outlineColor = Palette.Outline;
        img.outlineWidth = outline;
        return img;
    }

    /// <summary>
    /// The picture ignores the pointer unless asked, so that one lying on a card or a button does
    /// not take the tap meant for what is beneath it.
    /// </summary>
    public static Image Picture(GameObject go, Sprite sprite, bool catchesPointer = false)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = catchesPointer;
        return img;
    }

    public static Text Label(GameObject go, string text, float size = 32, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter,
        FontStyle style = FontStyle.Regular, bool bestFit = true)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Palette.Navy;
        t.alignment = align;
        t.fontStyle = style;
        t.bestFit = bestFit;
        // Best fit may shrink the words down to 22, but the minimum must not exceed the size asked
        // for: size 46 gives 22, size 18 gives 18.
        t.minFontSize = Math.Min(size, 22);
        return t;
    }

    /// <summary>A button showing one picture (the picture is the button: round icon buttons).</summary>
    public static Button IconButton(GameObject go, Sprite icon, Action? onClick = null)
    {
        // The image is added directly and not through Picture, which would switch off its
        // raycastTarget and leave the button nothing to be tapped on.
        var img = go.AddComponent<Image>();
        img.sprite = icon;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A big rounded button with an optional icon on the left and a label.</summary>
    public static Button WordButton(GameObject go, string label, Sprite? icon, Color fill, Action? onClick = null, float textSize = 34)
    {
        var bg = Panel(go, fill, radius: 30, outline: 4);
        var b = go.AddComponent<Button>();
        b.targetGraphic = bg;
        // The height is read from sizeDelta, so the object must already have a fixed size, as Box
        // gives it; on a stretched rect sizeDelta is only the difference from the parent's size.
        float h = go.rect!.sizeDelta.Y;
        float textLeft = 24;
        if (icon != null)
        {
            var i = Box(go, "icon", Left, new Vector2(12, 0), new Vector2(h - 16, h - 16));
            Picture(i, icon);
            textLeft = h + 4;
        }
        var t = Fill(go, "label");
        t.rect!.anchorMin = Vector2.Zero;
        t.rect.anchorMax = Vector2.One;
        // The label stretches with the button, less textLeft on the left and 20 on the right, and
        // its centre moves by half the difference. A 270 × 88 button with an icon has textLeft 92:
        // the label is 270 - 92 - 20 = 158 wide and shifted by 36, so it runs from 92 to 250,
        // clear of the icon that ends at 84.
        t.rect.sizeDelta = new Vector2(-textLeft - 20, 0);
        t.rect.anchoredPosition = new Vector2((textLeft - 20) / 2, 0);
        Label(t, label, textSize, Palette.White, TextAnchor.MiddleCenter, FontStyle.Bold).outlineColor = Palette.Outline.WithAlpha(0.55f);
        t.GetComponent<Text>()!.outlineWidth = 2;
        // A null action leaves the button without a listener, for callers that add their own to
        // the returned button.
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A full-screen object that catches every tap beneath the dialogs; its grey can be switched off.</summary>
    public static GameObject Blocker(GameObject canvas, string name = "blocker")
    {
        var go = Fill(canvas, name);
        var img = go.AddComponent<Image>();
        img.color = Palette.Grey;
        return go;
    }

    /// <summary>The boy's and the girl's picture cards of a boy-or-girl choice, side by side in a panel.</summary>
    public static void HeroCards(GameObject panel, GameEngine engine, string boyWords, string girlWords, Action<bool> chosen)
    {
        foreach (var (name, words, file, male, x) in new[]
                 {
                     ("boy", boyWords, "characters/hero/boy-portrait.svg", true, -200f),
                     ("girl", girlWords, "characters/hero/girl-portrait.svg", false, 200f),
                 })
        {
            // Cards 330 wide centred at -200 and 200 leave 70 between them and span 730 in all, so
            // the panel must be wider than that. The shift of 40 downwards leaves room for a
            // question above.
            var card = Box(panel, name, Center, new Vector2(x, 40), new Vector2(330, 440));
            Panel(card, male ? Palette.Sky : Color.Hex("#ffd9cf"), radius: 30);
            // The loop variable is new in each round, so each card's listener keeps its own value:
            // the boy's passes true, the girl's false.
            card.AddComponent<Button>().onClick.AddListener(() => chosen(male));
            Picture(Box(card, "picture", Top, new Vector2(0, 16), new Vector2(260, 346)), engine.Sprites.Get(file));
            Label(Box(card, "label", Bottom, new Vector2(0, -12), new Vector2(300, 60)), words, 42, Palette.Navy, style: FontStyle.Bold).Spoken();
        }
    }

    /// <summary>A horizontal slider with a track, a fill and a round knob.</summary>
    public static Slider Slider(GameObject go, GameEngine engine, float min, float max, float value)
    {
        var track = Fill(go, "track");
        // Both anchors lie on the middle line, so the track is as wide as the object but 28 high
        // whatever the object's height.
        track.rect!.anchorMin = new Vector2(0, 0.5f);
        track.rect.anchorMax = new Vector2(1, 0.5f);
        track.rect.sizeDelta = new Vector2(0, 28);
        Panel(track, Palette.White, radius: 14, outline: 3);
        var fill = Fill(track, "fill", 0);
        fill.rect!.anchorMax = new Vector2(0.5f, 1);
        fill.rect.pivot = new Vector2(0, 0.5f);
        var fillImg = Panel(fill, Palette.Yellow, radius: 14, outline: 3);
        fillImg.raycastTarget = false;
        var knob = track.AddChild("knob");
        knob.rect!.anchorMin = knob.rect.anchorMax = new Vector2(0.5f, 0.5f);
        knob.rect.sizeDelta = new Vector2(56, 56);
        Picture(knob, engine.Sprites.Get("ui/slider-knob.svg"));
        // A transparent image over the whole object lets presses above and below the thin track
        // reach the slider too.
        var hit = go.AddComponent<Image>();
        hit.color = Color.Clear;
        var s = go.AddComponent<Slider>();
        s.targetGraphic = track.GetComponent<Image>();
        s.fillRect = fill;
        s.handleRect = knob;
        // The range is set before the value, so the start value is measured against min and max
        // and not against a new slider's own range. Setting it without notifying keeps
        // construction from counting as a change by the player.
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>An on/off switch drawn with the toggle pictures.</summary>
    public static Toggle Switch(GameObject go, GameEngine engine, bool on)
    {
        var off = Fill(go, "off");
        Picture(off, engine.Sprites.Get("ui/toggle-off.svg"));
        var onPic = Fill(go, "on");
        Picture(onPic, engine.Sprites.Get("ui/toggle-on.svg"));
        // Neither picture catches the pointer, so this transparent image is what receives the tap.
        var hit = go.AddComponent<Image>();
        hit.color = Color.Clear;
        var t = go.AddComponent<Toggle>();
        t.graphic = onPic;
        t.offGraphic = off;
        // The state comes after both graphics are assigned, so the toggle already knows which
        // picture stands for on and which for off.
        t.SetIsOnWithoutNotify(on);
        return t;
    }
}
