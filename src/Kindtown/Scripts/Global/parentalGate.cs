using System.Globalization;
using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// A modal question that an adult answers at once and a young child cannot: the product of two numbers from 6 to
/// 12, typed on the on-screen number pad or the keyboard. A wrong answer asks a new question and calls nothing
/// back; the right one hides the gate and calls back true; the close button hides it and calls back false.
/// </summary>
public class parentalGate : Component
{
    public const int Lowest = 6, Highest = 12;

    public Text? questionText;
    public Text? answerText;
    public Text? messageText;
    /// <summary>The question's wording with {0} and {1} for the numbers, and the words after a wrong answer.</summary>
    public string questionFormat = "What is {0} × {1}?";
    public string wrongWords = "Not quite. Here is another one:";
    public string hintWords = "";

    public int first { get; private set; }
    public int second { get; private set; }
    public string typed { get; private set; } = "";
    public bool isShowing => gameObject.activeSelf;

    private Action<bool>? _callback;

    /// <summary>Opens the gate over the scene with a fresh question.</summary>
    public void Show(Action<bool> callback)
    {
        _callback = callback;
        gameObject.SetActive(true);
        gameObject.SetAsLastSibling();
        NewQuestion(hintWords);
    }

    private void NewQuestion(string message)
    {
        first = engine.Random.Next(Lowest, Highest + 1);
        second = engine.Random.Next(Lowest, Highest + 1);
        typed = "";
        if (questionText != null) questionText.text = string.Format(CultureInfo.InvariantCulture, questionFormat, first, second);
        if (messageText != null) messageText.text = message;
        ShowTyped();
    }

    private void ShowTyped()
    {
        if (answerText != null) answerText.text = typed.Length == 0 ? "?" : typed;
    }

    public void digitTapped(int digit)
    {
        if (typed.Length >= 3 || digit is < 0 or > 9) return;
        typed += (char)('0' + digit);
        ShowTyped();
    }

    public void deleteTapped()
    {
        if (typed.Length == 0) return;
        typed = typed[..^1];
        ShowTyped();
    }

    public void submitTapped()
    {
        if (typed.Length == 0) return;
        if (int.Parse(typed, CultureInfo.InvariantCulture) == first * second) Close(true);
        else NewQuestion(wrongWords);
    }

    public void closeTapped() => Close(false);

    private void Close(bool passed)
    {
        var cb = _callback;
        _callback = null;
        gameObject.SetActive(false);
        cb?.Invoke(passed);
    }

    protected override void Update()
    {
        for (int d = 0; d <= 9; d++)
            if (Input.GetKeyDown(Key.Digit0 + d) || Input.GetKeyDown(Key.Keypad0 + d)) digitTapped(d);
        if (Input.GetKeyDown(Key.Backspace)) deleteTapped();
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) submitTapped();
    }
}

/// <summary>A tappable link element: the web address it leads to, opened only after the parental gate.</summary>
public class gotoURLOnTap : Component
{
    public string url = "";

    public void gotoWebsiteViaGameController() => gameController.sharedController?.gotoWebsiteFromIRL(url);

    public void gotoWebsiteViaGameControllerRaw() => gameController.sharedController?.gotoWebsite(url);
}
