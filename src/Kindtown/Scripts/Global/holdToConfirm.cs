using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The two answers of a question that would take something away for good: a big ✗ that keeps everything (the
/// default: the back key, Enter and the dialog's close all press it) and a ✓ that acts only when it is held down for
/// <see cref="HoldSeconds"/> seconds. While the ✓ is held it fills with colour from the bottom up; lifting the finger
/// or sliding off it before it is full empties it again and shows how it works, so a small child's quick tap (or a
/// row of them) changes nothing. It sits on the ✓ itself, which is not a button: there is no click that confirms.
/// </summary>
public class holdToConfirm : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float HoldSeconds = 2;

    public float holdSeconds = HoldSeconds;
    /// <summary>The ✗: keeps everything.</summary>
    public Button? keepButton;
    /// <summary>The coloured ✓ is shown through this mask, which grows from the bottom as the ✓ is held.</summary>
    public GameObject? fill;
    public float fillHeight;
    /// <summary>Shown after a tap or a hold that ended too soon: how the ✓ works.</summary>
    public GameObject? hint;
    /// <summary>The words the question says, for reading aloud.</summary>
    public string spokenWords = "";

    /// <summary>Called when the ✓ was held to the end, and when the ✗ was pressed.</summary>
    public UiEvent onConfirmed = new();
    public UiEvent onKept = new();

    /// <summary>The hook for reading the question aloud: called with the control each time its question is shown
    /// (the words are <see cref="spokenWords"/>). Nothing is read while it is not set.</summary>
    public static Action<holdToConfirm>? readAloud;

    /// <summary>How long the ✓ has been held in the hold going on now, in seconds.</summary>
    public float heldFor { get; private set; }
    public bool holding { get; private set; }

    /// <summary>How many times the ✓ was let go too soon since the question was shown.</summary>
    public int tooSoon { get; private set; }

    protected override void Awake() => keepButton?.onClick.AddListener(keep);

    protected override void OnEnable()
    {
        Reset(showHint: false);
        tooSoon = 0;
        readAloud?.Invoke(this);
    }

    protected override void OnDisable() => Reset(showHint: false);

    public void OnPointerDown(PointerEventData e)
    {
        holding = true;
        heldFor = 0;
        hint?.SetActive(false);
        ShowFill();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (holding) LetGoTooSoon();
    }

    /// <summary>The ✗: keeps everything.</summary>
    public void keep()
    {
        Reset(showHint: false);
        onKept.Invoke();
    }

    /// <summary>Busy while the ✓ is held (the fill grows); otherwise its update only answers keys.</summary>
    protected override bool WantsNextFrame => holding;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space))
        {
            // The default answer, for a key pressed on the open question.
            DialogShell? shell = null;
            for (var go = gameObject; go != null && shell == null; go = go.parent) shell = go.GetComponent<DialogShell>();
            if (shell == null || DialogShell.Topmost(engine) == shell)
            {
                keepButton?.onClick.Invoke();
                return;
            }
        }
        if (!holding) return;
        // The press must stay down and on the ✓ all the time.
        if (!Input.GetMouseButton(0) || !PointerOnMe())
        {
            LetGoTooSoon();
            return;
        }
        heldFor += Time.deltaTime;
        ShowFill();
        if (heldFor + 1e-4f < holdSeconds) return;
        holding = false;
        onConfirmed.Invoke();
    }

    private bool PointerOnMe()
    {
        for (var go = engine.Ui.RaycastUI(Input.mousePosition); go != null; go = go.parent)
            if (go == gameObject) return true;
        return false;
    }

    private void LetGoTooSoon()
    {
        tooSoon++;
        Reset(showHint: true);
    }

    private void Reset(bool showHint)
    {
        holding = false;
        heldFor = 0;
        ShowFill();
        hint?.SetActive(showHint);
    }

    private void ShowFill()
    {
        if (fill?.rect == null) return;
        float part = holdSeconds > 0 ? Math.Clamp(heldFor / holdSeconds, 0, 1) : 1;
        fill.rect.sizeDelta = new System.Numerics.Vector2(fill.rect.sizeDelta.X, fillHeight * part);
    }
}
