using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The pages of the story maker (<see cref="makeStoryAdventureGenerator"/>, on the quest's object): its first page
/// (a story page whose next starts a new story), the four choices of a character, a companion, an activity and a
/// destination (a row of picture cards; the page's next can be pressed once one is chosen), and the four pages of
/// the story made from them, each showing the destination's picture with the chosen character and companion in it.
/// </summary>
public static class StoryMakerPages
{
    private static makeStoryAdventureGenerator Generator(PageBuild b)
    {
        var gen = MapChanges.Own<makeStoryAdventureGenerator>(b.Quest.gameObject);
        gen.dialogScript = b.Maker.Host.Dialog;
        while (gen.optionRings.Count < makeStoryAdventureGenerator.Groups) gen.optionRings.Add(new List<GameObject>());
        return gen;
    }

    public static PageElements Start(PageBuild b)
    {
        var page = (StoryStartPage)b.Page;
        var gen = Generator(b);
        var made = PageMaker.Makers[typeof(StoryPage)](b with { Page = new StoryPage(page.Picture, page.PictureGirl, page.Text, page.TextGirl) });
        return made with { Next = () => gen.nextPageTapped(-1) };
    }

    public static PageElements Choice(PageBuild b)
    {
        var page = (StoryChoicePage)b.Page;
        var gen = Generator(b);
        int group = page.Group, number = b.Number;
        var question = ChoicePages.Question(b, page.Question);
        var card = new Vector2(226, 290);
        const float gap = 20;
        var row = Ui.Box(b.Holder, $"p{number}-options", Ui.Top, new Vector2(0, 140),
            new Vector2(page.Options.Count * card.X + (page.Options.Count - 1) * gap, card.Y));
        var texts = gen.options(group);
        var rings = gen.optionRings[group];
        texts.Clear();
        rings.Clear();
        var cast = Cast(b, gen);
        Button? next = null;
        for (int k = 0; k < page.Options.Count; k++)
        {
            int combined = 10 * group + k;
            var option = page.Options[k];
            var sprite = b.Engine.Sprites.Get(option.Picture);
            var box = Ui.Box(row, "option" + k, Ui.TopLeft, new Vector2(k * (card.X + gap), 0), card);
            Ui.Panel(box, Color.White, radius: 26, outline: 3);
            Ui.Picture(Ui.Box(box, "picture", Ui.Top, new Vector2(0, 12), new Vector2(196, 180)), sprite);
            texts.Add(ChoicePages.Name(question, box, option.Words, new Vector2(206, 86), 30));
            rings.Add(ChoicePages.Ring(b, box));
            if (group == 3) gen.backgroundSprites.Add(sprite);
            box.AddComponent<Button>().onClick.AddListener(() =>
            {
                gen.selectionMade(combined);
                if (group == 0) cast.character.sprite = sprite;
                if (group == 1) cast.companion.sprite = sprite;
                if (next != null) next.interactable = true;
            });
        }
        row.AddComponent<pageWatch>().shown = () =>
        {
            next ??= b.Holder.Find($"p{number}-next")?.GetComponent<Button>() ?? b.Holder.Find($"p{number}-confirm")?.GetComponent<Button>();
            if (next != null) next.interactable = (gen.selections?.Count ?? 0) > group;
        };
        return new PageElements([question, row], Next: () => gen.nextPageTapped(group));
    }

    public static PageElements Text(PageBuild b)
    {
        var page = (StoryTextPage)b.Page;
        var gen = Generator(b);
        var cast = Cast(b, gen);
        var words = Ui.Box(b.Holder, $"p{b.Number}-story", Ui.TopLeft, new Vector2(510, 70), new Vector2(540, 420));
        var text = Ui.Label(words, page.Template, 40, Palette.Navy, TextAnchor.MiddleLeft);
        gen.adventurePageText.Add(text);
        // Read piece by piece: the template's own words and the chosen ones, each from a clip of its own.
        text.Spoken().pieces = () => StoryTextPage.Reading(page.Template, gen.selections ?? []);
        gen.adventurePageTemplates.Add(page.Template);
        return new PageElements([cast.picture, words]);
    }

    /// <summary>The picture behind the story (the destination's), with the chosen character and companion standing
    /// in it: one picture for all the story's pages, made with the first page that needs it.</summary>
    private static (GameObject picture, Image character, Image companion) Cast(PageBuild b, makeStoryAdventureGenerator gen)
    {
        if (gen.background == null)
        {
            var picture = Ui.Box(b.Holder, "story-picture", Ui.Left, new Vector2(40, -20), new Vector2(440, 440));
            gen.background = Ui.Picture(picture, b.Engine.Sprites.Get("pictures/quests/story.svg"));
            var character = Ui.Picture(Ui.Box(picture, "character", Ui.BottomLeft, new Vector2(24, -10), new Vector2(200, 200)), b.Engine.Sprites.Get("pictures/quests/story.svg"));
            var companion = Ui.Picture(Ui.Box(picture, "companion", Ui.BottomRight, new Vector2(-24, -10), new Vector2(170, 170)), b.Engine.Sprites.Get("pictures/quests/story.svg"));
            picture.SetActive(false);
        }
        var pic = gen.background.gameObject;
        return (pic, pic.Find("character")!.GetComponent<Image>()!, pic.Find("companion")!.GetComponent<Image>()!);
    }
}
