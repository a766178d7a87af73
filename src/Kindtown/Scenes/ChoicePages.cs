using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The pages of the choices that change the neighbourhood: the mural to paint and the three vegetables to plant.
/// Each is a question over a grid of picture cards; a tap on a card chooses it (a yellow ring and a tick round the
/// card, its name in yellow), and the choice is a component on the quest's object, which the quest's scene reads.
/// </summary>
public static class ChoicePages
{
    /// <summary>The murals, two to a row; the tick can be pressed once a mural is chosen.</summary>
    public static PageElements Mural(PageBuild b)
    {
        var page = (MuralChoicePage)b.Page;
        var selection = MapChanges.Own<paintAMuralSelection>(b.Quest.gameObject);
        var question = Question(b, page.Question);
        var grid = Grid(b, "murals", page.Murals.Count, columns: 2, card: new Vector2(470, 186), top: 112);
        selection.muralText.Clear();
        selection.muralRings.Clear();
        for (int i = 0; i < page.Murals.Count; i++)
        {
            int index = i;
            var card = Card(b, grid, i, columns: 2, card: new Vector2(470, 186), count: page.Murals.Count, () => selection.selectionMade(index));
            Ui.Picture(Ui.Box(card, "picture", Ui.Top, new Vector2(0, 14), new Vector2(440, 96)), b.Engine.Sprites.Get(page.Murals[i].Picture));
            selection.muralText.Add(Name(question, card, page.Murals[i].Title, new Vector2(440, 56), 36));
            selection.muralRings.Add(Ring(b, card));
        }
        return new PageElements([question, grid], ForwardWaitsForAnswer: true);
    }

    /// <summary>The vegetables, four to a row; the tick plants the garden and can be pressed only with three chosen.</summary>
    public static PageElements Vegetables(PageBuild b)
    {
        var page = (VegetableChoicePage)b.Page;
        var host = b.Maker.Host;
        var selection = MapChanges.Own<plantAGardenSelection>(b.Quest.gameObject);
        selection.dialogScript = host.Dialog;
        var question = Question(b, page.Question);
        var size = new Vector2(200, 190);
        var grid = Grid(b, "vegetables", page.Vegetables.Count, columns: 4, card: size, top: 104);
        selection.labels.Clear();
        selection.rings.Clear();
        for (int i = 0; i < page.Vegetables.Count; i++)
        {
            int index = i;
            var card = Card(b, grid, i, columns: 4, card: size, count: page.Vegetables.Count, () => selection.selectionMade(index));
            Ui.Picture(Ui.Box(card, "picture", Ui.Top, new Vector2(0, 8), new Vector2(140, 132)), b.Engine.Sprites.Get(page.Vegetables[i].Picture));
            selection.labels.Add(Name(question, card, page.Vegetables[i].Name, new Vector2(190, 44), 30));
            selection.rings.Add(Ring(b, card));
        }
        int number = b.Number;
        grid.AddComponent<pageWatch>().shown = () =>
        {
            selection.confirmButton ??= b.Holder.Find($"p{number}-confirm")?.GetComponent<Button>();
            selection.showChoice();
        };
        return new PageElements([question, grid], Confirm: () => selection.dismissDialog(host.Dialog.gameObject));
    }

    internal static GameObject Question(PageBuild b, string words)
    {
        var question = Ui.Box(b.Holder, $"p{b.Number}-question", Ui.Top, new Vector2(0, 30), new Vector2(820, 70));
        // The question is read, then each card's name (added by Name); the speaker left of it reads them again.
        Ui.Label(question, words, 42, Palette.Navy, style: FontStyle.Bold)
            .Spoken(new Narration.Place(question, Ui.Left, new Vector2(-Narration.SpeakerSize - 10, 0)));
        return question;
    }

    private static GameObject Grid(PageBuild b, string name, int count, int columns, Vector2 card, float top)
    {
        int rows = (count + columns - 1) / columns;
        var gap = new Vector2(22, 16);
        var size = new Vector2(columns * card.X + (columns - 1) * gap.X, rows * card.Y + (rows - 1) * gap.Y);
        return Ui.Box(b.Holder, $"p{b.Number}-{name}", Ui.Top, new Vector2(0, top), size);
    }

    /// <summary>Card <paramref name="i"/> of a grid, rows filled left to right; a last row that is not full is centred.</summary>
    private static GameObject Card(PageBuild b, GameObject grid, int i, int columns, Vector2 card, int count, Action chosen)
    {
        var gap = new Vector2(22, 16);
        int row = i / columns, column = i % columns;
        int inRow = Math.Min(columns, count - row * columns);
        float rowWidth = inRow * card.X + (inRow - 1) * gap.X;
        float left = (grid.rect!.sizeDelta.X - rowWidth) / 2;
        var box = Ui.Box(grid, "card" + i, Ui.TopLeft, new Vector2(left + column * (card.X + gap.X), row * (card.Y + gap.Y)), card);
        Ui.Panel(box, Color.White, radius: 26, outline: 3);
        box.AddComponent<Button>().onClick.AddListener(chosen);
        return box;
    }

    /// <summary>The card's name at its foot: black, yellow once chosen (a dark edge keeps yellow words readable on white);
    /// read after the page's <paramref name="question"/>.</summary>
    internal static Text Name(GameObject question, GameObject card, string words, Vector2 size, float textSize)
    {
        var label = Ui.Label(Ui.Box(card, "name", Ui.Bottom, new Vector2(0, -8), size), words, textSize, paintAMuralSelection.NotChosen, style: FontStyle.Bold);
        question.GetComponentInChildren<spokenText>()?.Also(label);
        label.outlineColor = Palette.Outline;
        label.outlineWidth = 2;
        return label;
    }

    /// <summary>A yellow ring round a card with a tick in its corner, shown while the card is chosen.</summary>
    internal static GameObject Ring(PageBuild b, GameObject card)
    {
        var chosen = Ui.Fill(card, "chosen", -6);
        var ring = chosen.AddComponent<Image>();
        // A clear image is not drawn at all, its outline neither: the faintest yellow keeps the ring drawn.
        ring.color = Palette.Yellow.WithAlpha(0.02f);
        ring.outlineColor = Palette.Yellow;
        ring.outlineWidth = 9;
        ring.cornerRadius = 30;
        ring.raycastTarget = false;
        Ui.Picture(Ui.Box(chosen, "tick", Ui.TopRight, new Vector2(12, -12), new Vector2(52, 52)), b.Engine.Sprites.Get("ui/tick.svg"));
        chosen.SetActive(false);
        return chosen;
    }
}
