using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// Makes a safety-quiz page of a storybook dialog: the question, a row of faded stars (one per right answer, lit
/// as they are found), and the picture answers in two rows, each a big card with its label and a tick or cross
/// that shows once it is tapped. The quiz itself, a <see cref="safetyGame"/>, goes on the quest's own object; the
/// page's forward button waits for every right answer, and its tick clears the quiz before the dialog goes on.
/// </summary>
public static class SafetyQuiz
{
    public static readonly Vector2 CardSize = new(190, 176);
    public const float Gap = 16, StarSize = 46;

    public static PageElements Elements(PageBuild b)
    {
        var page = (SafetyQuizPage)b.Page;
        var q = b.Quest;
        var engine = b.Engine;
        var art = engine.Sprites;
        int n = b.Number;
        var game = q.gameObject.AddComponent<safetyGame>();
        game.gameController = b.Maker.Host.Dialog.gameController;
        game.safetyAtHomeQuest = q;
        game.totalCorrectAnswers = page.Answers.Count(a => a.Correct);
        var elements = new List<GameObject>();

        var question = Ui.Box(b.Holder, $"p{n}-question", Ui.Top, new Vector2(0, 30), new Vector2(800, 66));
        // The question is read, then each label; the speaker left of the question reads them all again.
        var spoken = Ui.Label(question, page.Question, 40, Palette.Navy, style: FontStyle.Bold)
            .Spoken(new Narration.Place(question, Ui.Left, new Vector2(-Narration.SpeakerSize - 10, 0)));
        question.AddComponent<safetyQuizPage>().game = game;
        elements.Add(question);

        int stars = game.totalCorrectAnswers;
        var starRow = Ui.Box(b.Holder, $"p{n}-stars", Ui.Top, new Vector2(0, 98), new Vector2(stars * (StarSize + 10), StarSize));
        for (int i = 0; i < stars; i++)
        {
            var slot = Ui.Box(starRow, "slot" + i, Ui.TopLeft, new Vector2(i * (StarSize + 10) + 5, 0), new Vector2(StarSize, StarSize));
            Ui.Picture(slot, art.Get(SafetyQuizPage.Star)).color = Color.White.WithAlpha(0.3f);
            var lit = Ui.Fill(slot, "found");
            Ui.Picture(lit, art.Get(SafetyQuizPage.Star));
            lit.SetActive(false);
            game.foundStars.Add(lit);
        }
        elements.Add(starRow);

        int columns = (page.Answers.Count + 1) / 2;
        float width = columns * CardSize.X + (columns - 1) * Gap;
        // a little left of the middle, clear of the big tick in the bottom right corner
        var grid = Ui.Box(b.Holder, $"p{n}-answers", Ui.Top, new Vector2(-20, 152), new Vector2(width, 2 * CardSize.Y + Gap));
        // A wrong card gets a kind word under the cards; a right one takes it away.
        var tryAgain = game.tryAgain = PageMaker.TryAgain(q, grid, page.TryAgain, new Vector2(0, 64), new Vector2(760, 56), 30);
        for (int i = 0; i < page.Answers.Count; i++)
        {
            var answer = page.Answers[i];
            int index = i;
            var card = Ui.Box(grid, "answer" + i, Ui.TopLeft, new Vector2(i % columns * (CardSize.X + Gap), i / columns * (CardSize.Y + Gap)), CardSize);
            var button = card.AddComponent<Button>();
            button.targetGraphic = Ui.Panel(card, Color.White, radius: 26);
            Ui.Picture(Ui.Box(card, "picture", Ui.Top, new Vector2(0, 8), new Vector2(124, 124)), art.Get(answer.Picture));
            spoken.Also(Ui.Label(Ui.Box(card, "words", Ui.Bottom, new Vector2(0, -6), new Vector2(CardSize.X - 12, 40)), answer.Words, 32,
                Palette.Navy, style: FontStyle.Bold));
            var mark = Ui.Box(card, "mark", Ui.TopRight, new Vector2(10, -10), new Vector2(72, 72));
            Ui.Picture(mark, art.Get(answer.Correct ? SafetyQuizPage.Right : SafetyQuizPage.Wrong));
            mark.SetActive(false);
            game.allButtons.Add(button);
            game.resultImages.Add(mark);
            bool correct = answer.Correct;
            button.onClick.AddListener(() =>
            {
                if (correct) game.correctButtonSelected(index);
                else game.incorrectButtonSelected(index);
                tryAgain?.SetActive(!correct);
            });
        }
        elements.Add(grid);
        var general = b.Maker.Host.Dialog.gameObject;
        return new PageElements(elements, ForwardWaitsForAnswer: true, Confirm: () => game.dismissDialog(general));
    }
}
