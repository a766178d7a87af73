using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The story maker of a quest's dialog. Its first page starts a new story (<c>nextPageTapped(-1)</c> forgets every
/// choice); on the four pages after it the child picks a character, a companion, an activity and a destination
/// (option k of group g is <c>10 × g + k</c>), each page's next doing nothing until its group has a choice; the
/// destination page's next fills the four story pages from their templates ("&lt;char&gt;", "&lt;comp&gt;",
/// "&lt;act&gt;", "&lt;dest&gt;") and goes on to them. An activity or a destination goes into the story in lower case
/// (a card says "The beach", the story "went to the beach"); a character's or a companion's name keeps its capitals.
/// The picture behind the story is the destination's.
/// </summary>
public class makeStoryAdventureGenerator : Component
{
    public const int Groups = 4, StoryPages = 4;
    public static readonly string[] Placeholders = ["<char>", "<comp>", "<act>", "<dest>"];

    public generalDialog? dialogScript;
    public List<Text> storyCharacterOptions = new();
    public List<Text> storyCompanionOptions = new();
    public List<Text> storyActivityOptions = new();
    public List<Text> storyDestinationOptions = new();
    public List<Text> adventurePageText = new();
    public List<string> adventurePageTemplates = new();
    public Image? background;
    public List<Sprite> backgroundSprites = new();
    /// <summary>The chosen text of each group, at its group number; made by <see cref="clearSelections"/>.</summary>
    public List<string>? selections;
    /// <summary>The ring round each option's card, by group then option, shown for the chosen one (may be empty).</summary>
    public List<List<GameObject>> optionRings = new();

    /// <summary>The options of a group (0 characters, 1 companions, 2 activities, 3 destinations).</summary>
    public List<Text> options(int group) => group switch
    {
        0 => storyCharacterOptions, 1 => storyCompanionOptions, 2 => storyActivityOptions, 3 => storyDestinationOptions,
        _ => new List<Text>(),
    };

    public void selectionMade(int combinedIndex)
    {
        int g = combinedIndex / 10, k = combinedIndex % 10;
        var list = options(g);
        if (combinedIndex < 0 || k >= list.Count) return;
        if (g == 3 && background != null && k < backgroundSprites.Count) background.sprite = backgroundSprites[k];
        foreach (var t in list) t.color = paintAMuralSelection.NotChosen;
        list[k].color = paintAMuralSelection.Chosen;
        if (g < optionRings.Count)
            for (int i = 0; i < optionRings[g].Count; i++) optionRings[g][i].SetActive(i == k);
        var text = list[k].text;
        if (g >= 2) text = text.ToLowerInvariant();
        selections ??= new List<string>();
        if (g < selections.Count) selections[g] = text;
        else selections.Add(text);
    }

    public void nextPageTapped(int optionIndex)
    {
        if (optionIndex == -1) clearSelections();
        else
        {
            if ((selections?.Count ?? 0) <= optionIndex) return;
            if (optionIndex == Groups - 1) generateAdventure();
        }
        dialogScript?.nextPage();
    }

    public void clearSelections()
    {
        selections ??= new List<string>();
        selections.Clear();
        for (int g = 0; g < Groups; g++)
        {
            foreach (var t in options(g)) t.color = paintAMuralSelection.NotChosen;
            if (g < optionRings.Count) foreach (var ring in optionRings[g]) ring.SetActive(false);
        }
    }

    public void generateAdventure()
    {
        var chosen = selections ?? new List<string>();
        for (int i = 0; i < StoryPages && i < adventurePageText.Count && i < adventurePageTemplates.Count; i++)
        {
            var story = adventurePageTemplates[i];
            for (int p = 0; p < Placeholders.Length; p++)
                story = story.Replace(Placeholders[p], p < chosen.Count ? chosen[p] : "", StringComparison.Ordinal);
            adventurePageText[i].text = story;
        }
    }
}
