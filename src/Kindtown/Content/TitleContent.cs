namespace Kindtown;

/// <summary>The words of the title screen, its dialogs, the settings panel and the parental gate (content/title.yaml).</summary>
/// <param name="Panels">Top-left corners of the eight comic panels on the 1280 × 720 page, in panel order.</param>
/// <param name="Loading">The words of the boot and loading scenes while the game gets ready.</param>
public sealed record TitleContent(string Loading, string Credits, string Subtitle, TitleContent.MenuWords Menu, TitleContent.HeroChoiceWords HeroChoice,
    TitleContent.AboutWords About, TitleContent.GateWords Gate, TitleContent.SettingsWords Settings, IReadOnlyList<float[]> Panels,
    TitleContent.HeroesWords Heroes)
{
    public const int PanelCount = 8;

    public sealed record MenuWords(string NewGame, string Continue, string Settings, string About);

    public sealed record HeroChoiceWords(string Question, string Boy, string Girl);

    /// <summary>The words of the heroes' cards, of the question before a hero starts again and of the grown-ups' list.</summary>
    /// <param name="Level">A hero's level on the grown-ups' list, with {0} for the number.</param>
    /// <param name="Hold">Under the ✓ that must be held; <paramref name="HoldHint"/> after it was let go too soon.</param>
    public sealed record HeroesWords(string NewHero, string Pick, string StartAgain, string Keep, string Hold, string HoldHint,
        string List, string ListText, string Level, string NoHero, string Remove, string RemoveQuestion);

    public sealed record AboutWords(string Title, string Text, IReadOnlyList<Link> Links);

    public sealed record Link(string Label, string Url);

    /// <param name="Question">The question, with {0} and {1} for the two numbers.</param>
    /// <param name="Locked">Shown instead of a question for a minute after three wrong answers.</param>
    public sealed record GateWords(string Title, string Question, string Wrong, string Hint, string Locked);

    /// <param name="ReadToMe">The switch that reads the game's words aloud.</param>
    public sealed record SettingsWords(string Title, string Volume, string Music, string ZoomSpeed, string ScrollSpeed, string FullScreen,
        string ReverseWheel, string Graphics, string Quality, string Resolution, string Quit, string ReadToMe);

    internal static TitleContent Read(ContentNode root)
    {
        root.Only("loading", "credits", "subtitle", "menu", "heroChoice", "heroes", "about", "gate", "settings", "panels");
        var m = root.Child("menu").Only("newGame", "continue", "settings", "about");
        var h = root.Child("heroChoice").Only("question", "boy", "girl");
        var hs = root.Child("heroes").Only("newHero", "pick", "startAgain", "keep", "hold", "holdHint", "list", "listText", "level",
            "noHero", "remove", "removeQuestion");
        var level = hs.Text("level");
        if (!level.Contains("{0}")) throw hs.Error("'level' should show the level's number, as {0}");
        var heroes = new HeroesWords(hs.Text("newHero"), hs.Text("pick"), hs.Text("startAgain"), hs.Text("keep"), hs.Text("hold"),
            hs.Text("holdHint"), hs.Text("list"), hs.Text("listText"), level, hs.Text("noHero"), hs.Text("remove"), hs.Text("removeQuestion"));
        var a = root.Child("about").Only("title", "text", "links");
        var links = a.Items("links").Select(l =>
        {
            l.Only("label", "url");
            var link = new Link(l.Text("label"), l.Text("url"));
            if (!Engine.Platform.Application.IsSafeWebAddress(link.Url, out _)) throw l.Error($"'url' '{link.Url}' should be an http or https address");
            return link;
        }).ToList();
        var g = root.Child("gate").Only("title", "question", "wrong", "hint", "locked");
        var question = g.Text("question");
        if (!question.Contains("{0}") || !question.Contains("{1}")) throw g.Error("'question' should show both numbers, as {0} and {1}");
        var s = root.Child("settings").Only("title", "volume", "music", "zoomSpeed", "scrollSpeed", "fullScreen", "reverseWheel",
            "graphics", "quality", "resolution", "quit", "readToMe");
        if (!root.IsList("panels")) throw root.Error("'panels' should be a list of the comic panels' corners");
        var panels = new List<float[]>();
        var seq = (YamlDotNet.RepresentationModel.YamlSequenceNode)root.Raw("panels")!;
        for (int i = 0; i < seq.Children.Count; i++)
            panels.Add(root.NumbersAt("panels", i, 2));
        if (panels.Count != PanelCount) throw root.Error($"'panels' should hold the corners of {PanelCount} panels, found {panels.Count}");
        return new TitleContent(root.Text("loading"), root.Text("credits"), root.OptionalText("subtitle"),
            new MenuWords(m.Text("newGame"), m.Text("continue"), m.Text("settings"), m.Text("about")),
            new HeroChoiceWords(h.Text("question"), h.Text("boy"), h.Text("girl")),
            new AboutWords(a.Text("title"), a.Text("text"), links.AsReadOnly()),
            new GateWords(g.Text("title"), question, g.Text("wrong"), g.Text("hint"), g.Text("locked")),
            new SettingsWords(s.Text("title"), s.Text("volume"), s.Text("music"), s.Text("zoomSpeed"), s.Text("scrollSpeed"),
                s.Text("fullScreen"), s.Text("reverseWheel"), s.Text("graphics"), s.Text("quality"), s.Text("resolution"), s.Text("quit"), s.Text("readToMe")),
            panels.AsReadOnly(), heroes);
    }
}
