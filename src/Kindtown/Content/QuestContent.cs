using System.Numerics;

namespace Kindtown;

/// <summary>The quests of content/quests.yaml: every quest, the neighbour visits of level 1, and the closing dialog
/// of each level.</summary>
public sealed record QuestBook(IReadOnlyList<QuestRecord> Quests, IReadOnlyList<NeighbourVisitRecord> NeighbourVisits,
    IReadOnlyList<LevelCompleteRecord> LevelComplete)
{
    public const int Levels = 8;
    public const int MaxPages = 10;

    /// <summary>Every id a save can hold, with what it names: quests, neighbour visits and closing dialogs.</summary>
    public IEnumerable<string> Ids => Quests.Select(q => q.Id).Concat(NeighbourVisits.Select(v => v.Id)).Concat(LevelComplete.Select(l => l.Id));

    public QuestRecord? Quest(string id) => Quests.FirstOrDefault(q => q.Id == id);

    internal static QuestBook Read(ContentNode root)
    {
        root.Only("quests", "neighbourVisits", "levelComplete");
        var quests = root.Items("quests").Select(QuestRecord.Read).ToList();
        var visits = root.Items("neighbourVisits").Select(v =>
        {
            v.Only("lot", "neighbour", "id");
            return new NeighbourVisitRecord(v.Whole("lot"), v.Text("neighbour"), v.Id());
        }).ToList();
        var levels = root.Items("levelComplete").Select(l =>
        {
            l.Only("id", "picture", "pictureGirl", "text");
            return new LevelCompleteRecord(l.Id(), l.Text("picture"), l.OptionalText("pictureGirl"), l.Text("text"));
        }).ToList();
        if (levels.Count != Levels) throw root.Error($"'levelComplete' should hold {Levels} closing dialogs, one per level, found {levels.Count}");

        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, item) in quests.Select(q => (q.Id, $"quests '{q.Id}'"))
                     .Concat(visits.Select(v => (v.Id, $"neighbourVisits '{v.Id}'")))
                     .Concat(levels.Select(l => (l.Id, $"levelComplete '{l.Id}'"))))
            if (!ids.Add(id)) throw new ContentFileException(root.File, item, $"the id '{id}' is used twice");

        var byId = quests.ToDictionary(q => q.Id);
        foreach (var q in quests)
        {
            var node = new ContentFileException(root.File, $"quests '{q.Id}'", "");
            ContentFileException Bad(string problem) => new(node.File, node.Item, problem);
            QuestRecord Named(string key, string id) =>
                byId.TryGetValue(id, out var other) ? other : throw Bad($"'{key}' names '{id}', which is not a quest");
            foreach (var d in q.DependsOn)
            {
                var other = Named("dependsOn", d);
                if (other.Level is < 1 or > Levels) throw Bad($"'dependsOn' names '{d}', which is in no level, so it could never be done");
                if (other.Level > q.Level && q.Level > 0) throw Bad($"'dependsOn' names '{d}', a quest of a later level ({other.Level})");
            }
            if (q.Parent is { } parent && Named("parent", parent).Level is < 1 or > Levels)
                throw Bad($"'parent' names '{parent}', which is in no level");
            foreach (var c in q.CompletesParentWith) Named("completesParentWith", c);
            if (q.FollowUp is { } f) Named("followUp", f);
            if (q.OnReturn is { } r) Named("onReturn", r);
            if (q.MiniGame != null && q.Level is < 1 or > Levels) throw Bad($"a quest that launches '{q.MiniGame}' must be in a level");
        }
        return new QuestBook(quests.AsReadOnly(), visits.AsReadOnly(), levels.AsReadOnly());
    }
}

/// <summary>Which dialog presents a quest.</summary>
public enum QuestDialogKind { Story, HeroChoice, HomeType, Family }

/// <summary>Where a quest's pin floats: over a building of the map, over the building lots, over the player's home,
/// at a point of the map, or over a person standing on the map.</summary>
public sealed record PinPlace(PinPlace.Kind Where, string Name, Vector2 Point)
{
    public enum Kind { Building, Lots, Home, Point, Figure }

    internal static PinPlace? Read(ContentNode q)
    {
        if (!q.Has("pin")) return null;
        if (q.IsList("pin")) return new PinPlace(Kind.Point, "", q.Point("pin"));
        if (q.IsMapping("pin"))
        {
            var p = q.Child("pin").Only("figure");
            return new PinPlace(Kind.Figure, p.Text("figure"), Vector2.Zero);
        }
        var name = q.Text("pin");
        return name switch
        {
            "lots" => new PinPlace(Kind.Lots, name, Vector2.Zero),
            "home" => new PinPlace(Kind.Home, name, Vector2.Zero),
            _ => new PinPlace(Kind.Building, name, Vector2.Zero),
        };
    }
}

/// <summary>
/// One quest as authored: its identity in the saved lists, its quest-book texts, the dialog that tells it and its
/// pages, what it waits for, what it belongs to, what confirming its dialog launches, and its pin.
/// </summary>
/// <param name="Level">The level whose list holds it; 0 for a quest outside the levels.</param>
/// <param name="Parent">The level quest completed by this one (itself for a level quest that completes when its
/// dialog is confirmed); none for a quest that completes nothing but itself.</param>
/// <param name="CompletesParentWith">The quests that must all be done for <paramref name="Parent"/> to be completed;
/// empty means at once.</param>
/// <param name="Scene">The quest scene played on the map when the dialog is confirmed (content/scenes/NAME.yaml).</param>
/// <param name="FollowUp">The quest whose dialog the scene presents when it ends.</param>
/// <param name="MiniGame">The mini-game scene the confirmed dialog leaves for.</param>
/// <param name="OnReturn">The quest credited instead of this one when its mini-game is won.</param>
public sealed record QuestRecord(
    string Id, int Level, string Title, string Description, string Icon, QuestDialogKind Dialog, PinPlace? Pin,
    IReadOnlyList<string> DependsOn, string? Parent, IReadOnlyList<string> CompletesParentWith, bool Questionnaire,
    bool NeighbourVisits, IReadOnlyList<string> Activities, bool Cancel, bool NudgeQuestBook, string? Scene,
    string? FollowUp, string? MiniGame, string? OnReturn, bool Replayable, IReadOnlyList<PageRecord> Pages)
{
    private static readonly string[] Keys =
    [
        "id", "level", "title", "description", "icon", "dialog", "pin", "dependsOn", "parent", "completesParentWith",
        "questionnaire", "neighbourVisits", "activities", "cancel", "nudgeQuestBook", "scene", "followUp", "miniGame",
        "onReturn", "replayable", "pages",
    ];

    internal static QuestRecord Read(ContentNode q)
    {
        q.Only(Keys);
        string id = q.Id();
        int level = q.Whole("level");
        if (level is < 0 or > QuestBook.Levels) throw q.Error($"'level' should be 0 (no level) or 1 to {QuestBook.Levels}, not {level}");
        var dialog = q.OptionalText("dialog", "story") switch
        {
            "story" => QuestDialogKind.Story,
            "heroChoice" => QuestDialogKind.HeroChoice,
            "homeType" => QuestDialogKind.HomeType,
            "family" => QuestDialogKind.Family,
            var other => throw q.Error($"'dialog' '{other}' should be story, heroChoice, homeType or family"),
        };
        var pages = q.Items("pages").Select(PageKinds.Read).ToList();
        if (pages.Count > QuestBook.MaxPages) throw q.Error($"'pages' holds {pages.Count} pages; a dialog has at most {QuestBook.MaxPages}");
        ChangePageChecks.Check(q, pages);
        bool questionnaire = q.Flag("questionnaire");
        if (dialog == QuestDialogKind.Story && pages.Count == 0 && !questionnaire)
            throw q.Error("a story dialog needs at least one page");
        if (dialog != QuestDialogKind.Story && pages.Count > 0) throw q.Error($"a {q.Text("dialog")} dialog has no pages of its own");
        var scene = q.Has("scene") ? q.Text("scene") : null;
        var miniGame = q.Has("miniGame") ? q.Text("miniGame") : null;
        var activities = q.Texts("activities");
        int launches = (scene != null ? 1 : 0) + (miniGame != null ? 1 : 0);
        if (launches > 1) throw q.Error("a quest launches a scene on the map or a mini-game, not both");
        if (miniGame != null && activities.Count > 0) throw q.Error("a quest that leaves for a mini-game cannot open the real-life list");
        var followUp = q.Has("followUp") ? q.Id("followUp") : null;
        if (followUp != null && scene == null) throw q.Error("'followUp' is the quest a scene hands on to; this quest plays no scene");
        var onReturn = q.Has("onReturn") ? q.Id("onReturn") : null;
        if (onReturn != null && miniGame == null) throw q.Error("'onReturn' is credited when a mini-game is won; this quest launches none");
        return new QuestRecord(id, level, q.Text("title"), q.Text("description"), q.Text("icon"), dialog, PinPlace.Read(q),
            Ids(q, "dependsOn"), q.Has("parent") ? q.Id("parent") : null, Ids(q, "completesParentWith"), questionnaire,
            q.Flag("neighbourVisits"), activities, q.Flag("cancel", true), q.Flag("nudgeQuestBook"), scene, followUp, miniGame, onReturn,
            q.Flag("replayable", !questionnaire), pages.AsReadOnly());
    }

    private static IReadOnlyList<string> Ids(ContentNode q, string key)
    {
        var ids = q.Texts(key);
        foreach (var id in ids)
            if (id.Length != 3) throw q.Error($"'{key}' names '{id}', which is not an id of three characters");
        return ids;
    }

    /// <summary>Every picture the quest shows.</summary>
    public IEnumerable<string> Pictures => Pages.SelectMany(p => p.Pictures).Append(Icon);
}

/// <summary>A neighbour's hello at level 1: the visit of <paramref name="Neighbour"/> (a building id) for a home on
/// lot <paramref name="Lot"/>, a pin quest of its own with the id a save holds.</summary>
public sealed record NeighbourVisitRecord(int Lot, string Neighbour, string Id);

/// <summary>The dialog that opens when a level is completed; it shows the costume piece earned.</summary>
public sealed record LevelCompleteRecord(string Id, string Picture, string PictureGirl, string Text);

/// <summary>The neighbours of content/neighbours.yaml, by the id of the building they live in.</summary>
public sealed record NeighbourBook(IReadOnlyDictionary<string, NeighbourRecord> Neighbours)
{
    internal static NeighbourBook Read(ContentNode root)
    {
        root.Only("neighbours");
        var result = new Dictionary<string, NeighbourRecord>(StringComparer.Ordinal);
        foreach (var (building, n) in root.Named("neighbours"))
        {
            n.Only("name", "picture", "text");
            result[building] = new NeighbourRecord(n.Text("name"), n.Text("picture"), n.Text("text"));
        }
        return new NeighbourBook(result);
    }
}

public sealed record NeighbourRecord(string Name, string Picture, string Text);

/// <summary>The real-life activities and rewards of content/activities.yaml.</summary>
public sealed record ActivityBook(IReadOnlyList<ActivityRecord> Activities, IReadOnlyList<RewardRecord> Rewards)
{
    public const int RewardCount = 3;

    internal static ActivityBook Read(ContentNode root)
    {
        root.Only("activities", "rewards");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var activities = root.Items("activities").Select(a =>
        {
            a.Only("id", "points", "title", "description", "icon", "url");
            var r = new ActivityRecord(a.Id(), a.Whole("points"), a.Text("title"), a.Text("description"), a.Text("icon"), a.OptionalText("url"));
            if (!ids.Add(r.Id)) throw a.Error($"the id '{r.Id}' is used twice");
            if (r.Points < 0) throw a.Error($"'points' should not be negative, got {r.Points}");
            if (r.Url != "" && !Engine.Platform.Application.IsSafeWebAddress(r.Url, out _)) throw a.Error($"'url' '{r.Url}' should be an http or https address");
            return r;
        }).ToList();
        var rewards = root.Items("rewards").Select(r =>
        {
            r.Only("title", "picture");
            return new RewardRecord(r.Text("title"), r.Text("picture"));
        }).ToList();
        if (rewards.Count != RewardCount) throw root.Error($"'rewards' should hold {RewardCount} rewards, found {rewards.Count}");
        return new ActivityBook(activities.AsReadOnly(), rewards.AsReadOnly());
    }
}

public sealed record ActivityRecord(string Id, int Points, string Title, string Description, string Icon, string Url);

public sealed record RewardRecord(string Title, string Picture);

/// <summary>The questionnaire of content/questionnaire.yaml: six questions answered with four faces.</summary>
/// <param name="FaceWords">What each face means, sad to happy: said when the face is pressed.</param>
public sealed record QuestionnaireBook(IReadOnlyList<QuestionRecord> Questions, IReadOnlyList<string> Faces, string Intro,
    IReadOnlyList<string> FaceWords)
{
    public const int QuestionCount = 6, FaceCount = 4;

    internal static QuestionnaireBook Read(ContentNode root)
    {
        root.Only("questions", "faces", "intro", "faceWords");
        var questions = root.Items("questions").Select(q =>
        {
            q.Only("picture", "text");
            return new QuestionRecord(q.Text("picture"), q.Text("text"));
        }).ToList();
        if (questions.Count != QuestionCount) throw root.Error($"'questions' should hold {QuestionCount} questions, found {questions.Count}");
        var faces = root.Texts("faces");
        if (faces.Count != FaceCount) throw root.Error($"'faces' should hold {FaceCount} faces, sad to happy, found {faces.Count}");
        var faceWords = root.Texts("faceWords");
        if (faceWords.Count != FaceCount) throw root.Error($"'faceWords' should say what each of the {FaceCount} faces means, sad to happy, found {faceWords.Count}");
        return new QuestionnaireBook(questions.AsReadOnly(), faces, root.Text("intro"), faceWords);
    }
}

public sealed record QuestionRecord(string Picture, string Text);
