using System.Globalization;
using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// A modal question that an adult answers at once and a young child cannot: a two-digit number times a one-digit
/// one (outside the times tables a young child knows), typed on the on-screen number pad or the keyboard. The right
/// answer hides the gate and calls back true; the close button hides it and calls back false. A wrong answer asks a
/// new question, and the gate never asks a question whose answer was already typed wrong, so typing the same
/// number again and again never gets through. After three wrong answers in a row the gate closes itself (calling
/// back false) and, for a minute, opens only to say so.
/// </summary>
public class parentalGate : Component
{
    public const int FirstLowest = 13, FirstHighest = 19, SecondLowest = 3, SecondHighest = 9;
    public const int WrongAnswersAllowed = 3;
    public const float LockSeconds = 60;

    public Text? questionText;
    public Text? answerText;
    public Text? messageText;
    /// <summary>What is shown only while a question is asked (the question, the typed answer and the pad).</summary>
    public List<GameObject> questionElements = new();
    /// <summary>The question's wording with {0} and {1} for the numbers, and the words after a wrong answer.</summary>
    public string questionFormat = "What is {0} × {1}?";
    public string wrongWords = "Not quite. Here is another one:";
    public string hintWords = "";
    /// <summary>The words while the gate is locked after too many wrong answers.</summary>
    public string lockedWords = "Too many tries. Please try again in a minute.";

    public int first { get; private set; }
    public int second { get; private set; }
    public int answer => first * second;
    public string typed { get; private set; } = "";
    public bool isShowing => gameObject.activeSelf;

    /// <summary>True while the gate refuses questions after too many wrong answers.</summary>
    public bool isLocked => Remembered.lockedUntil > engine.Time.timeAsDouble;

    private Action<bool>? _callback;

    /// <summary>What the gate remembers for as long as the game runs, whichever scene's gate asks: the answers typed
    /// wrong, the wrong answers in a row, and until when it is locked.</summary>
    private sealed class Memory
    {
        public readonly HashSet<int> wrongAnswers = new();
        public int wrongInARow;
        public double lockedUntil = double.NegativeInfinity;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, Memory> Memories = new();
    private Memory Remembered => Memories.GetOrCreateValue(engine);

    /// <summary>Opens the gate over the scene with a fresh question, or, while it is locked, with the words that say
    /// so and only the close button.</summary>
    public void Show(Action<bool> callback)
    {
        _callback = callback;
        gameObject.SetActive(true);
        gameObject.SetAsLastSibling();
        bool locked = isLocked;
        foreach (var go in questionElements) go.SetActive(!locked);
        if (locked)
        {
            typed = "";
            if (messageText != null) messageText.text = lockedWords;
            return;
        }
        NewQuestion(hintWords);
    }

    private void NewQuestion(string message)
    {
        var wrong = Remembered.wrongAnswers;
        for (int tries = 0; tries < 200; tries++)
        {
            first = engine.Random.Next(FirstLowest, FirstHighest + 1);
            second = engine.Random.Next(SecondLowest, SecondHighest + 1);
            if (!wrong.Contains(answer)) break;
        }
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
        if (isLocked || typed.Length >= 3 || digit is < 0 or > 9) return;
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
        if (typed.Length == 0 || isLocked) return;
        int given = int.Parse(typed, CultureInfo.InvariantCulture);
        var memory = Remembered;
        if (given == answer)
        {
            memory.wrongInARow = 0;
            Close(true);
            return;
        }
        memory.wrongAnswers.Add(given);
        if (++memory.wrongInARow >= WrongAnswersAllowed)
        {
            memory.wrongInARow = 0;
            memory.lockedUntil = engine.Time.timeAsDouble + LockSeconds;
            Close(false);
            return;
        }
        NewQuestion(wrongWords);
    }

    public void closeTapped() => Close(false);

    private void Close(bool passed)
    {
        var cb = _callback;
        _callback = null;
        gameObject.SetActive(false);
        cb?.Invoke(passed);
    }

    /// <summary>Its update only answers keys.</summary>
    protected override bool WantsNextFrame => false;

    protected override void Update()
    {
        for (int d = 0; d <= 9; d++)
            if (Input.GetKeyDown(Key.Digit0 + d) || Input.GetKeyDown(Key.Keypad0 + d)) digitTapped(d);
        if (Input.GetKeyDown(Key.Backspace)) deleteTapped();
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) submitTapped();
    }
}
