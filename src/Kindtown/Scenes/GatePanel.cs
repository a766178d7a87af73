/*
 * Lays out a dialog that asks a question and takes the answer from a twelve-key pad. Build makes
 * the shell first, puts the parentalGate component on the shell's root, then gives it its wording,
 * its labels and the elements that belong to the question. Every key only calls a method of that
 * component, so the checking of answers is not done here.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>Builds the parental gate: a grown-ups' question with an on-screen number pad.</summary>
public static class GatePanel
{
    public static parentalGate Build(GameObject canvas, GameEngine engine, TitleContent.GateWords words)
    {
        var shell = DialogShell.Build(canvas, "parentalGate", new Vector2(760, 660), engine, close: null, shade: true);
        var root = shell.gameObject;
        var panel = shell.panel!;
        var gate = root.AddComponent<parentalGate>();
        gate.questionFormat = words.Question;
        gate.wrongWords = words.Wrong;
        gate.hintWords = words.Hint;
        gate.lockedWords = words.Locked;

        var title = Ui.Box(panel, "title", Ui.Top, new Vector2(0, 20), new Vector2(560, 60));
        Ui.Label(title, words.Title, 42, Palette.Navy, style: FontStyle.Bold);
        // Added here rather than through the shell's close argument, because closeTapped belongs
        // to the gate, which can only be created once the shell's root exists.
        shell.AddCloseButton(panel, engine, gate.closeTapped);
        var message = Ui.Box(panel, "message", Ui.Top, new Vector2(0, 84), new Vector2(660, 48));
        gate.messageText = Ui.Label(message, words.Hint, 28, Palette.Coral);
        var question = Ui.Box(panel, "question", Ui.TopLeft, new Vector2(40, 140), new Vector2(400, 80));
        gate.questionText = Ui.Label(question, "", 44, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold);
        var answer = Ui.Box(panel, "answer", Ui.TopRight, new Vector2(-40, 140), new Vector2(240, 80));
        Ui.Panel(answer, Color.White, radius: 16, outline: 3);
        gate.answerText = Ui.Label(Ui.Fill(answer, "text"), "?", 48, Palette.Navy, style: FontStyle.Bold);
        // Question, answer and, below, the pad go in one list so the gate can treat them as a
        // group; title, message and close button stay out of it.
        gate.questionElements.AddRange([question, answer]);

        // The pad: 1 2 3 / 4 5 6 / 7 8 9 / ⌫ 0 ✓
        var pad = Ui.Box(panel, "pad", Ui.Top, new Vector2(0, 240), new Vector2(3 * 110 + 2 * 14, 4 * 92 + 3 * 10));
        gate.questionElements.Add(pad);
        for (int i = 0; i < 12; i++)
        {
            // Steps are key size plus gap: 110 + 14 across, 92 + 10 down. Key 7 is column 1, row
            // 2, so it sits at (124, 204).
            int col = i % 3, row = i / 3;
            var key = Ui.Box(pad, "key" + i, Ui.TopLeft, new Vector2(col * 124, row * 102), new Vector2(110, 92));
            if (i == 9)
            {
                Ui.IconButton(key, engine.Sprites.Get("ui/back.svg"), gate.deleteTapped);
                continue;
            }
            if (i == 11)
            {
                Ui.IconButton(key, engine.Sprites.Get("ui/confirm.svg"), gate.submitTapped);
                continue;
            }
            // Indexes 0 to 8 give 1 to 9, and index 10 gives 0. Declared inside the loop so each
            // key's lambda keeps its own digit; capturing i would leave them all reading 12.
            int digit = i == 10 ? 0 : i + 1;
            key.name = "digit" + digit;
            Ui.IconButton(key, engine.Sprites.Get("ui/key.svg"), () => gate.digitTapped(digit));
            var label = Ui.Box(key, "label", Ui.Top, new Vector2(0, 8), new Vector2(90, 62));
            Ui.Label(label, digit.ToString(), 44, Palette.Navy, style: FontStyle.Bold);
        }
        return gate;
    }
}
