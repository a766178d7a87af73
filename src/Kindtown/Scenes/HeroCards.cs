using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// Builds what the title shows of the heroes: a hero's card (the hero wearing their costume, the level on a star, the
/// home's picture; an empty slot's "new hero"), the row of the four cards, the question with the held ✓ before a
/// hero's adventure is taken away, and the grown-ups' list of heroes.
/// </summary>
public static class HeroCards
{
    /// <summary>Each slot's colour, so two heroes who look alike still have cards a child tells apart.</summary>
    public static readonly Color[] SlotColours = [Palette.Sky, Color.Hex("#ffd9cf"), Color.Hex("#cfeccf"), Color.Hex("#fff1a8")];

    public static readonly Vector2 CardSize = new(224, 288);
    public const float CardGap = 20;

    public static Color SlotColour(int slot) => SlotColours[(slot - 1) % SlotColours.Length];

    /// <summary>An empty slot's card: its colour, paled.</summary>
    public static Color EmptyColour(int slot)
    {
        var c = SlotColour(slot);
        const float t = 0.55f;
        return new Color(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t);
    }

    /// <summary>Shows a hero on a card that stands for any slot (the questions' card), in that slot's colour.</summary>
    public static void ShowAs(heroCard card, Heroes.Hero hero)
    {
        card.slot = hero.slot;
        card.heroColour = SlotColour(hero.slot);
        card.emptyColour = EmptyColour(hero.slot);
        card.show(hero);
    }

    /// <summary>A card for a slot: tappable when <paramref name="tapped"/> is given.</summary>
    public static heroCard Card(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, GameEngine engine,
        TitleContent.HeroesWords words, int slot, Action<int>? tapped)
    {
        var go = Ui.Box(parent, name, anchor, position, size);
        var card = go.AddComponent<heroCard>();
        card.slot = slot;
        card.continueWords = GameContent.For(engine).Title.Menu.Continue;
        card.newHeroWords = words.NewHero;
        card.heroColour = SlotColour(slot);
        card.emptyColour = EmptyColour(slot);
        card.background = Ui.Panel(go, card.heroColour, radius: 30);
        if (tapped != null)
        {
            card.button = go.AddComponent<Button>();
            card.button.targetGraphic = card.background;
            card.button.onClick.AddListener(() => tapped(slot));
        }
        float s = size.Y / CardSize.Y;

        var hero = Ui.Fill(go, "hero");
        card.heroSide = hero;
        // The hero stands a little to the left, so the home beside the feet covers nothing of the costume.
        var figure = Ui.Box(hero, "figure", Ui.Top, new Vector2(-18, 22) * s, new Vector2(162, 216) * s);
        Figures(figure, engine, card);
        var star = Ui.Box(hero, "level", Ui.TopLeft, new Vector2(4, 4) * s, new Vector2(78, 78) * s);
        Ui.Picture(star, engine.Sprites.Get("ui/level-star.svg"));
        var number = Ui.Box(star, "number", Ui.Center, new Vector2(0, 5 * s), new Vector2(56, 42) * s);
        card.levelText = Ui.Label(number, "1", 34 * s, Palette.Navy, style: FontStyle.Bold);
        card.levelFormat = "{0}";
        var home = Ui.Box(hero, "home", Ui.BottomRight, new Vector2(-6, -8) * s, new Vector2(98, 80) * s);
        card.home = Ui.Picture(home, engine.Sprites.Get("map/homes/cottage.svg"));
        card.homePictures = GameContent.For(engine).Map.homes.Select(h => (Sprite?)engine.Sprites.Get(h.art)).ToList();
        card.lastLevel = GameContent.For(engine).Quests.LevelComplete.Count;

        var empty = Ui.Fill(go, "empty");
        card.emptySide = empty;
        Ui.Picture(Ui.Box(empty, "plus", Ui.Center, new Vector2(0, -28 * s), new Vector2(128, 128) * s), engine.Sprites.Get("ui/new-hero.svg"));
        Ui.Label(Ui.Box(empty, "label", Ui.Bottom, new Vector2(0, -18 * s), new Vector2(size.X - 20, 56 * s)), words.NewHero, 32 * s,
            Palette.Navy, style: FontStyle.Bold);
        card.show(Heroes.Hero.None(slot));
        return card;
    }

    /// <summary>The boy and the girl as the map draws them, facing the viewer: every drawing of the front view on the
    /// one canvas, the costume layers among them (shown by <see cref="heroCard.show"/>).</summary>
    private static void Figures(GameObject box, GameEngine engine, heroCard card)
    {
        var heroes = CharacterArt.For(engine).heroes;
        foreach (var sex in new[] { "boy", "girl" })
        {
            var stack = Ui.Fill(box, sex);
            foreach (var layer in heroes[sex].View("front").layers)
            {
                if (layer.isProp || layer.pose != null || layer.name == "shadow") continue;
                var part = Ui.Fill(stack, layer.name);
                Ui.Picture(part, engine.Sprites.Get("characters/" + layer.file));
                if (layer.costume != null)
                {
                    card.costumeLayers.Add(part);
                    card.costumePieces.Add(layer.costume);
                }
                if (layer.name is "footL" or "footR") card.bareFeet.Add(part);
            }
            if (sex == "boy") card.boy = stack;
            else card.girl = stack;
        }
    }

    /// <summary>The row of the heroes' cards, one per slot, left to right in slot order.</summary>
    public static List<heroCard> Row(GameObject row, GameEngine engine, TitleContent.HeroesWords words, Action<int> tapped, Vector2? cardSize = null)
    {
        var size = cardSize ?? CardSize;
        var cards = new List<heroCard>();
        float width = Heroes.Count * size.X + (Heroes.Count - 1) * CardGap;
        for (int slot = 1; slot <= Heroes.Count; slot++)
        {
            float x = -width / 2 + (slot - 1) * (size.X + CardGap) + size.X / 2;
            cards.Add(Card(row, "hero" + slot, Ui.Center, new Vector2(x, 0), size, engine, words, slot, tapped));
        }
        return cards;
    }

    /// <summary>The question asked before a hero's adventure is taken away: the hero's card, the words, the big ✗ that
    /// keeps the hero (the back key's) and the ✓ to hold. Returns the dialog's shell, the card and the answers.</summary>
    public static (DialogShell shell, heroCard card, holdToConfirm answers) Question(GameObject canvas, string name, GameEngine engine,
        TitleContent.HeroesWords words, string question)
    {
        var shell = DialogShell.Build(canvas, name, new Vector2(1000, 560), engine, close: null, shade: true);
        var panel = shell.panel!;
        var card = Card(panel, "hero", Ui.Left, new Vector2(44, -10), new Vector2(280, 360), engine, words, 1, null);
        Ui.Label(Ui.Box(panel, "question", Ui.TopLeft, new Vector2(360, 44), new Vector2(600, 170)), question, 42, Palette.Navy,
            TextAnchor.MiddleLeft, FontStyle.Bold);

        var keep = Ui.Box(panel, "keep", Ui.TopLeft, new Vector2(380, 236), new Vector2(184, 184));
        var keepButton = Ui.IconButton(keep, engine.Sprites.Get("ui/close.svg"));
        shell.closeButtons.Add(keepButton);
        Ui.Label(Ui.Box(panel, "keepLabel", Ui.TopLeft, new Vector2(372, 424), new Vector2(200, 50)), words.Keep, 34, Palette.Navy,
            style: FontStyle.Bold);

        var hold = Ui.Box(panel, "hold", Ui.TopLeft, new Vector2(690, 254), new Vector2(150, 150));
        Ui.Picture(hold, engine.Sprites.Get("ui/confirm-empty.svg"), catchesPointer: true);
        var fill = Ui.Box(hold, "fill", Ui.Bottom, Vector2.Zero, new Vector2(150, 0));
        fill.AddComponent<RectMask>();
        Ui.Picture(Ui.Box(fill, "tick", Ui.Bottom, Vector2.Zero, new Vector2(150, 150)), engine.Sprites.Get("ui/confirm.svg"));
        Ui.Label(Ui.Box(panel, "holdLabel", Ui.TopLeft, new Vector2(665, 424), new Vector2(200, 50)), words.Hold, 34, Palette.Navy,
            style: FontStyle.Bold);
        var hint = Ui.Box(panel, "hint", Ui.Bottom, new Vector2(170, -22), new Vector2(620, 50));
        Ui.Label(hint, words.HoldHint, 30, Palette.Coral, style: FontStyle.Bold);
        hint.SetActive(false);

        var answers = hold.AddComponent<holdToConfirm>();
        answers.keepButton = keepButton;
        answers.fill = fill;
        answers.fillHeight = 150;
        answers.hint = hint;
        answers.spokenWords = question;
        return (shell, card, answers);
    }

    /// <summary>The grown-ups' list: a row per slot with the hero, the level in words, the home and a remove button,
    /// or the words for an empty slot. Returns the dialog's shell and the rows.</summary>
    public static (DialogShell shell, List<heroCard> rows) List(GameObject canvas, GameEngine engine, TitleContent.HeroesWords words,
        Action close, Action<int> remove)
    {
        var shell = DialogShell.Build(canvas, "heroesPage", new Vector2(1040, 660), engine, close, shade: true, words.List, 46);
        var panel = shell.panel!;
        Ui.Label(Ui.Box(panel, "text", Ui.Top, new Vector2(0, 104), new Vector2(940, 100)), words.ListText, 28, Palette.Navy,
            TextAnchor.UpperLeft);
        var rows = new List<heroCard>();
        var homes = GameContent.For(engine).Map.homes.Select(h => (Sprite?)engine.Sprites.Get(h.art)).ToList();
        for (int slot = 1; slot <= Heroes.Count; slot++)
        {
            int n = slot;
            var go = Ui.Box(panel, "hero" + slot, Ui.Top, new Vector2(0, 212 + (slot - 1) * 106), new Vector2(940, 96));
            var row = go.AddComponent<heroCard>();
            row.slot = slot;
            row.heroColour = SlotColour(slot);
            row.emptyColour = EmptyColour(slot);
            row.background = Ui.Panel(go, row.heroColour, radius: 24, outline: 3);
            var hero = Ui.Fill(go, "hero");
            row.heroSide = hero;
            Figures(Ui.Box(hero, "figure", Ui.Left, new Vector2(18, 0), new Vector2(68, 90)), engine, row);
            row.levelText = Ui.Label(Ui.Box(hero, "level", Ui.Left, new Vector2(110, 0), new Vector2(260, 60)), "", 34, Palette.Navy,
                TextAnchor.MiddleLeft, FontStyle.Bold);
            row.levelFormat = words.Level;
            row.lastLevel = GameContent.For(engine).Quests.LevelComplete.Count;
            row.home = Ui.Picture(Ui.Box(hero, "home", Ui.Center, new Vector2(40, 0), new Vector2(100, 80)), engine.Sprites.Get("map/homes/cottage.svg"));
            row.homePictures = homes;
            var button = Ui.Box(hero, "remove", Ui.Right, new Vector2(-12, 0), new Vector2(250, 80));
            Ui.WordButton(button, words.Remove, engine.Sprites.Get("ui/close.svg"), Palette.Coral, () => remove(n), 32);
            var empty = Ui.Fill(go, "empty");
            row.emptySide = empty;
            Ui.Label(Ui.Box(empty, "label", Ui.Left, new Vector2(110, 0), new Vector2(500, 60)), words.NoHero, 32, Palette.Navy.WithAlpha(0.7f),
                TextAnchor.MiddleLeft);
            row.show(Heroes.Hero.None(slot));
            rows.Add(row);
        }
        return (shell, rows);
    }
}
