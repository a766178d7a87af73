namespace Kindtown;

/// <summary>The mural choice of the paint-a-mural quest: a question and the murals, each a picture and a title. A
/// saved game holds the chosen mural's place in this list ("muralIndex"), so murals only ever go at its end.</summary>
public sealed record MuralChoicePage(string Question, IReadOnlyList<MuralRecord> Murals) : PageRecord
{
    public const int MinMurals = 3, MaxMurals = 4;

    public override IEnumerable<string> Pictures => Murals.Select(m => m.Picture);
    public override IEnumerable<string> Spoken => Murals.Select(m => m.Title).Prepend(Question);

    internal static PageRecord Read(ContentNode p)
    {
        p.Only("kind", "question", "murals");
        var murals = p.Items("murals").Select(m =>
        {
            m.Only("picture", "title");
            return new MuralRecord(m.Text("picture"), m.Text("title"));
        }).ToList();
        if (murals.Count is < MinMurals or > MaxMurals) throw p.Error($"'murals' should hold {MinMurals} to {MaxMurals} murals, found {murals.Count}");
        return new MuralChoicePage(p.Text("question"), murals.AsReadOnly());
    }
}

/// <param name="Picture">The mural as the wall shows it (and the choice's card, smaller).</param>
public sealed record MuralRecord(string Picture, string Title);

/// <summary>The vegetable choice of the plant-a-garden quest: three of these vegetables are planted. A saved garden
/// holds each chosen vegetable's place in this list as one digit ("gardenSelections"), so there are ten at most
/// and vegetables only ever go at its end. The page is the last of its dialog: its tick plants the garden.</summary>
public sealed record VegetableChoicePage(string Question, IReadOnlyList<VegetableRecord> Vegetables) : PageRecord
{
    public const int MinVegetables = plantAGardenSelection.Count, MaxVegetables = 8;

    public override IEnumerable<string> Pictures => Vegetables.SelectMany(v => new[] { v.Picture, v.Row });
    public override IEnumerable<string> Spoken => Vegetables.Select(v => v.Name).Prepend(Question);

    internal static PageRecord Read(ContentNode p)
    {
        p.Only("kind", "question", "vegetables");
        var vegetables = p.Items("vegetables").Select(v =>
        {
            v.Only("name", "picture", "row");
            return new VegetableRecord(v.Text("name"), v.Text("picture"), v.Text("row"));
        }).ToList();
        if (vegetables.Count is < MinVegetables or > MaxVegetables)
            throw p.Error($"'vegetables' should hold {MinVegetables} to {MaxVegetables} vegetables, found {vegetables.Count}");
        return new VegetableChoicePage(p.Text("question"), vegetables.AsReadOnly());
    }
}

/// <param name="Picture">The vegetable's card in the choice.</param>
/// <param name="Row">A garden row of it, grown: what the garden shows once it has grown.</param>
public sealed record VegetableRecord(string Name, string Picture, string Row);

/// <summary>The first page of the story maker: a picture and words; its next control starts a new story.</summary>
public sealed record StoryStartPage(string Picture, string PictureGirl, string Text, string TextGirl) : PageRecord
{
    public override IEnumerable<string> Pictures => PictureGirl == "" ? [Picture] : [Picture, PictureGirl];
    public override IEnumerable<string> Spoken => TextGirl == "" ? [Text] : [Text, TextGirl];

    internal static PageRecord Read(ContentNode p)
    {
        p.Only("kind", "picture", "pictureGirl", "text", "textGirl");
        return new StoryStartPage(p.Text("picture"), p.OptionalText("pictureGirl"), p.Text("text"), p.OptionalText("textGirl"));
    }
}

/// <summary>A page of the story maker where the child picks one option of a group: who the story is about
/// (character), who goes along (companion), what they love doing (activity), where they go (destination). A
/// destination's picture is also the picture behind the story.</summary>
public sealed record StoryChoicePage(int Group, string Question, IReadOnlyList<StoryOptionRecord> Options) : PageRecord
{
    /// <summary>The groups in the order of their pages; an option's number is 10 × group + its place.</summary>
    public static readonly string[] GroupNames = ["character", "companion", "activity", "destination"];
    public const int MinOptions = 2, MaxOptions = 4;

    public override IEnumerable<string> Pictures => Options.Select(o => o.Picture);

    /// <summary>The question and the cards' words; an activity's or a destination's also as the story says them.</summary>
    public override IEnumerable<string> Spoken => Options.SelectMany(o => Group >= 2 ? [o.Words, o.Words.ToLowerInvariant()] : new[] { o.Words })
        .Prepend(Question);

    internal static PageRecord Read(ContentNode p)
    {
        p.Only("kind", "group", "question", "options");
        var name = p.Text("group");
        int group = Array.IndexOf(GroupNames, name);
        if (group < 0) throw p.Error($"'group' '{name}' should be one of {string.Join(", ", GroupNames)}");
        var options = p.Items("options").Select(o =>
        {
            o.Only("words", "picture");
            return new StoryOptionRecord(o.Text("words"), o.Text("picture"));
        }).ToList();
        if (options.Count is < MinOptions or > MaxOptions) throw p.Error($"'options' should hold {MinOptions} to {MaxOptions} options, found {options.Count}");
        return new StoryChoicePage(group, p.Text("question"), options.AsReadOnly());
    }
}

/// <param name="Words">As the card shows it; an activity or a destination goes into the story in lower case.</param>
public sealed record StoryOptionRecord(string Words, string Picture);

/// <summary>A page of the made-up story: its words are the template with the choices put in.</summary>
public sealed record StoryTextPage(string Template) : PageRecord
{
    public override IEnumerable<string> Pictures => [];

    /// <summary>The template's own words between its placeholders; the chosen words come from the choice pages.</summary>
    public override IEnumerable<string> Spoken => Reading(Template, []);

    /// <summary>What is read for a story page: the template's pieces between its placeholders, each without the spaces
    /// and the commas round it (a piece of only stops and commas is left out), with <paramref name="chosen"/>'s
    /// word of each group where its placeholder stands.</summary>
    public static IReadOnlyList<string> Reading(string template, IReadOnlyList<string> chosen)
    {
        var read = new List<string>();
        void Piece(string piece)
        {
            piece = piece.Trim().TrimStart(',', ';', ':').Trim().TrimEnd(',', ';').Trim();
            if (piece.Any(char.IsLetterOrDigit)) read.Add(piece);
        }
        int from = 0;
        while (from < template.Length)
        {
            int at = template.IndexOf('<', from), end = at < 0 ? -1 : template.IndexOf('>', at);
            int group = end < 0 ? -1 : Array.IndexOf(makeStoryAdventureGenerator.Placeholders, template[at..(end + 1)]);
            if (group < 0)
            {
                Piece(template[from..]);
                break;
            }
            Piece(template[from..at]);
            if (group < chosen.Count) Piece(chosen[group]);
            from = end + 1;
        }
        return read;
    }

    internal static PageRecord Read(ContentNode p)
    {
        p.Only("kind", "template");
        var template = p.Text("template");
        int at = 0;
        while ((at = template.IndexOf('<', at)) >= 0)
        {
            int end = template.IndexOf('>', at);
            var placeholder = end < 0 ? template[at..] : template[at..(end + 1)];
            if (Array.IndexOf(makeStoryAdventureGenerator.Placeholders, placeholder) < 0)
                throw p.Error($"'template' has '{placeholder}', which is not one of {string.Join(", ", makeStoryAdventureGenerator.Placeholders)}");
            at += placeholder.Length;
        }
        return new StoryTextPage(template);
    }
}

/// <summary>The music page: words and the pieces to listen to, each a sound of assets/sound, a name and a picture
/// that tells a child which piece it is.</summary>
public sealed record MusicPage(string Text, IReadOnlyList<MusicClipRecord> Clips) : PageRecord
{
    public const int MinClips = 2, MaxClips = 4;

    public override IEnumerable<string> Pictures => Clips.Select(c => c.Picture);
    public override IEnumerable<string> Spoken => Clips.Select(c => c.Name).Prepend(Text);

    internal static PageRecord Read(ContentNode p)
    {
        p.Only("kind", "text", "clips");
        var clips = p.Items("clips").Select(c =>
        {
            c.Only("sound", "name", "picture");
            var sound = c.Text("sound");
            if (sound.IndexOfAny(['/', '\\', '.']) >= 0) throw c.Error($"'sound' '{sound}' should be the name of a sound of assets/sound, without folder or extension");
            return new MusicClipRecord(sound, c.Text("name"), c.Text("picture"));
        }).ToList();
        if (clips.Count is < MinClips or > MaxClips) throw p.Error($"'clips' should hold {MinClips} to {MaxClips} pieces, found {clips.Count}");
        return new MusicPage(p.Text("text"), clips.AsReadOnly());
    }
}

public sealed record MusicClipRecord(string Sound, string Name, string Picture);

/// <summary>What the pages of the choices need of the dialog they are in.</summary>
internal static class ChangePageChecks
{
    /// <summary>The story maker's pages go together, in order: its first page, the four choices (character,
    /// companion, activity, destination), then its four story pages. A vegetable choice is the last page of its
    /// dialog (its tick plants the garden). A dialog has at most one page of each choice.</summary>
    public static void Check(ContentNode quest, IReadOnlyList<PageRecord> pages)
    {
        foreach (var kind in new[] { typeof(MuralChoicePage), typeof(VegetableChoicePage), typeof(MusicPage), typeof(StoryStartPage) })
            if (pages.Count(p => p.GetType() == kind) > 1) throw quest.Error($"a dialog has at most one {Describe(kind)}");
        int veg = IndexOf(pages, typeof(VegetableChoicePage));
        if (veg >= 0 && veg != pages.Count - 1) throw quest.Error($"the vegetable choice should be the last page (it is page {veg + 1} of {pages.Count})");

        int start = IndexOf(pages, typeof(StoryStartPage));
        int story = pages.Count(p => p is StoryStartPage or StoryChoicePage or StoryTextPage);
        if (story == 0) return;
        if (start < 0) throw quest.Error("the story maker's pages need its first page ('kind: storyStart') before its choices");
        const int block = 1 + makeStoryAdventureGenerator.Groups + makeStoryAdventureGenerator.StoryPages;
        for (int i = 0; i < block - 1; i++)
        {
            int n = start + 1 + i;
            var page = n < pages.Count ? pages[n] : null;
            bool choice = i < makeStoryAdventureGenerator.Groups;
            bool ok = choice ? page is StoryChoicePage c && c.Group == i : page is StoryTextPage;
            if (!ok)
                throw quest.Error(choice
                    ? $"page {n + 1} should be the story maker's {StoryChoicePage.GroupNames[i]} choice ('kind: storyChoice', 'group: {StoryChoicePage.GroupNames[i]}')"
                    : $"page {n + 1} should be a page of the made-up story ('kind: storyPage'): the story maker has {makeStoryAdventureGenerator.StoryPages}");
        }
        if (story != block) throw quest.Error($"the story maker has {block} pages (its first page, {makeStoryAdventureGenerator.Groups} choices and {makeStoryAdventureGenerator.StoryPages} story pages), found {story}");
    }

    private static int IndexOf(IReadOnlyList<PageRecord> pages, Type kind)
    {
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].GetType() == kind) return i;
        return -1;
    }

    private static string Describe(Type kind) => kind == typeof(MuralChoicePage) ? "mural choice" : kind == typeof(VegetableChoicePage) ? "vegetable choice"
        : kind == typeof(MusicPage) ? "music page" : "story maker";
}
