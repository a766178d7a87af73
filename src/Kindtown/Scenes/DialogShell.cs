using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// One dialog of the game: a full-screen root over the scene with a rounded panel in the middle, an optional title,
/// and the close button (✕) in the panel's top right corner, the same size everywhere. Where the scene has no
/// blocker of its own under its dialogs, the shell brings a grey shade that catches every tap beneath the panel.
/// The back key works the close button of the topmost open dialog, so a child always gets out the way the ✕
/// takes; a dialog without a way to cancel keeps the key (it does not quit the game from under the dialog).
/// </summary>
public sealed class DialogShell : Component
{
    /// <summary>The close button's size: as big as the map's buttons a child already knows.</summary>
    public const float CloseSize = 92;

    public GameObject? panel;
    /// <summary>The buttons that cancel the dialog (its ✕, and the ✕ of pages that bring their own); the back key
    /// presses the first of them that is shown and usable.</summary>
    public List<Button> closeButtons = new();

    private static long _openings;
    private long _openedAt;

    protected override void OnEnable() => _openedAt = Interlocked.Increment(ref _openings);

    public bool isOpen => isActiveAndEnabled;

    /// <summary>The close button the back key would press now, if any.</summary>
    public Button? shownCloseButton => closeButtons.FirstOrDefault(b => b.IsInteractable());

    /// <summary>The dialog opened last among those open in the scene.</summary>
    public static DialogShell? Topmost(GameEngine engine) =>
        engine.Registered<DialogShell>().Where(d => d.isOpen).MaxBy(d => d._openedAt);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, System.Runtime.CompilerServices.StrongBox<long>> HandledFrame = new();

    /// <summary>
    /// The back key (Escape) went down: with a dialog open it cancels that dialog through its close button and
    /// returns true; with none open it returns false, and the caller does what the key does on the bare scene
    /// (quit). Asked twice in one frame, the key acts once.
    /// </summary>
    public static bool BackKeyClosedADialog(GameEngine engine)
    {
        var handled = HandledFrame.GetOrCreateValue(engine);
        if (handled.Value == engine.FrameCount + 1) return true;
        var top = Topmost(engine);
        if (top == null) return false;
        handled.Value = engine.FrameCount + 1;
        top.shownCloseButton?.onClick.Invoke();
        return true;
    }

    /// <summary>A dialog, hidden until its scene presents it. <paramref name="close"/> is the ✕'s action (none for a
    /// dialog that only its own buttons close); <paramref name="shade"/> adds the grey that catches the taps beneath.</summary>
    public static DialogShell Build(GameObject canvas, string name, Vector2 size, GameEngine engine, Action? close, bool shade,
        string? title = null, float titleSize = 46)
    {
        var root = Ui.Fill(canvas, name);
        if (shade) Ui.Blocker(root, "shade");
        var panel = Ui.Box(root, "panel", Ui.Center, Vector2.Zero, size);
        Ui.Panel(panel);
        var shell = root.AddComponent<DialogShell>();
        shell.panel = panel;
        if (title != null)
        {
            var head = Ui.Box(panel, "title", Ui.Top, new Vector2(0, 24), new Vector2(size.X - 2 * (CloseSize + 40), 72));
            Ui.Label(head, title, titleSize, Palette.Navy, style: FontStyle.Bold);
        }
        if (close != null) shell.AddCloseButton(panel, engine, close);
        root.SetActive(false);
        return shell;
    }

    /// <summary>A ✕ in the top right corner of <paramref name="parent"/> (the panel, or a page of it).</summary>
    public Button AddCloseButton(GameObject parent, GameEngine engine, Action close, string name = "close")
    {
        var go = Ui.Box(parent, name, Ui.TopRight, new Vector2(-18, 18), new Vector2(CloseSize, CloseSize));
        var b = Ui.IconButton(go, engine.Sprites.Get("ui/close.svg"), close);
        closeButtons.Add(b);
        return b;
    }

}
