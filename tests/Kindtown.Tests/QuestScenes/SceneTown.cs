using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Storage;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>A quest scene of the game: its name, the quest whose pin and dialog start it, and that quest's level.</summary>
public sealed record PlayedScene(string Name, string Quest, int Level, string? FollowUp)
{
    public override string ToString() => Name;
}

/// <summary>
/// The neighbourhood at the start of a level with a home on a lot, and the way a child plays a quest scene there:
/// the quest's pin tapped, its pages read to the tick, the scene watched to its hand-back.
/// </summary>
public static class SceneTown
{
    private static GameContent Content => GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder);

    /// <summary>Every quest of the content that plays a scene on the map.</summary>
    public static IReadOnlyList<PlayedScene> Scenes { get; } = Content.Quests.Quests.Where(q => q.Scene != null)
        .Select(q => new PlayedScene(q.Scene!, q.Id, q.Level, q.FollowUp)).ToList();

    public static PlayedScene Scene(string name) => Scenes.Single(s => s.Name == name);

    public static TheoryData<string> SceneNames() => new(Scenes.Select(s => s.Name));

    /// <summary>The saved state of a game at the start of a level: every level quest of the levels before it done
    /// (the visits of level 1 too), a cottage (or <paramref name="homeType"/>) on <paramref name="lot"/>; with no lot,
    /// no home is saved at all.</summary>
    public static Action<SavedState> AtLevel(int level, int? lot = 1, int homeType = 0, Action<SavedState>? more = null) => s =>
    {
        var book = Content.Quests;
        var done = new List<string> { NeighborhoodQuests.WelcomeId };
        done.AddRange(book.Quests.Where(q => q.Level >= 1 && q.Level < level && q.Id != NeighborhoodQuests.WelcomeId).Select(q => q.Id));
        bool earlier(string id) => book.Quest(id)!.Level >= 1 && book.Quest(id)!.Level < level;
        var pins = book.Quests.Where(q => q.Parent != null && earlier(q.Parent)).Select(q => q.Id)
            .Concat(level > 1 ? book.NeighbourVisits.Where(v => v.Lot == lot).Select(v => v.Id) : []);
        s.SetInt("currentLevel", level);
        s.SetString("completedQuestIDArray", string.Concat(done));
        s.SetString("completedPinQuestIDArray", string.Concat(pins));
        if (lot != null)
        {
            s.SetInt("homeType", homeType);
            s.SetInt("homePosition", lot.Value);
        }
        more?.Invoke(s);
    };

    /// <summary>The town at the level of a scene's quest, its home on a lot, and whatever of its own level the quest
    /// waits for done too, so that it is open.</summary>
    public static Town For(PlayedScene scene, int lot = 1, Action<SavedState>? more = null) => new(AtLevel(scene.Level, lot, more: s =>
    {
        var waits = new List<string>();
        void Add(string id)
        {
            foreach (var d in Content.Quests.Quest(id)!.DependsOn)
                if (!waits.Contains(d)) { waits.Add(d); Add(d); }
        }
        Add(scene.Quest);
        if (waits.Count > 0) s.SetString("completedQuestIDArray", s.GetString("completedQuestIDArray", "") + string.Concat(waits));
        more?.Invoke(s);
    }));

    public static animation Component(this Town t, string scene) =>
        t.W.Scene.FindPath("questScenes/" + scene)?.GetComponent<animation>() ?? throw new InvalidOperationException($"no scene '{scene}'");

    public static T Component<T>(this Town t, string scene) where T : animation => (T)t.Component(scene);

    /// <summary>Taps the quest's pin (brought into view) and reads its pages to the tick, as a child would.</summary>
    public static void OpenAndConfirm(this Town t, string questId)
    {
        var q = t.Q(questId);
        var pin = q.associatedPins.FirstOrDefault(p => p.activeInHierarchy) ?? throw new InvalidOperationException($"quest {questId} shows no pin");
        t.TapOnMap(pin.path + "/pin");
        Assert.Same(q, t.General.associatedQuest);
        ReadToTheTick(t, questId);
    }

    /// <summary>Pages the open storybook dialog of a quest to its last page and taps the tick, choosing the first
    /// cards of a page that waits for a choice (a mural, three vegetables).</summary>
    public static void ReadToTheTick(this Town t, string questId)
    {
        var pages = $"Canvas/generalDialog/panel/pages/{questId}";
        int n = t.Q(questId).numOfPages;
        for (int i = 1; i < n; i++)
        {
            Choose(t, questId, i);
            t.W.Host.Click($"{pages}/p{i}-next");
        }
        Choose(t, questId, n);
        t.W.Host.Click($"{pages}/p{n}-confirm");
        t.W.Step();
    }

    private static void Choose(Town t, string questId, int page)
    {
        var at = $"Canvas/generalDialog/panel/pages/{questId}/p{page}";
        switch (Content.Quests.Quest(questId)!.Pages[page - 1])
        {
            case MuralChoicePage:
                t.W.Host.Click($"{at}-murals/card0");
                break;
            case VegetableChoicePage:
                // a replay shows the vegetables chosen before: only an empty choice is made again
                var chosen = t.Q(questId).GetComponent<plantAGardenSelection>()?.selections;
                if (chosen is { Count: plantAGardenSelection.Count }) break;
                foreach (var v in chosen?.ToList() ?? []) t.W.Host.Click($"{at}-vegetables/card{v}");
                for (int v = 0; v < plantAGardenSelection.Count; v++) t.W.Host.Click($"{at}-vegetables/card{v}");
                break;
        }
    }

    /// <summary>Reads a quest's pages to its tick, answering each question page on the way rightly.</summary>
    public static void AnswerAndConfirm(this Town t, string questId)
    {
        var pages = $"Canvas/generalDialog/panel/pages/{questId}";
        int n = t.Q(questId).numOfPages;
        for (int i = 1; i <= n; i++)
        {
            if (t.W.Host.Find($"{pages}/p{i}-answers") is { } answers)
            {
                var rec = Content.Quests.Quest(questId)!.Pages[i - 1] as QuestionPage;
                int right = rec!.Answers.ToList().FindIndex(a => a.Correct);
                t.W.Host.Click(answers.Find("answer" + right)!);
            }
            t.W.Host.Click(i < n ? $"{pages}/p{i}-next" : $"{pages}/p{n}-confirm");
        }
        t.W.Step();
    }

    /// <summary>Whether a scene is under way: the map's blocker is up without its grey, and the buttons are gone.</summary>
    public static bool SceneRunning(this Town t) =>
        t.Gc.disableEverythingCollider!.activeSelf && !t.Gc.disableEverythingCollider.Find("grey")!.GetComponent<Engine.UI.Image>()!.enabled;

    /// <summary>Runs the scene until it has handed back: the map's buttons are back or a dialog is open over them.</summary>
    public static bool RunToHandBack(this Town t, float maxSeconds = 90) =>
        t.W.Host.RunUntil(() => !t.SceneRunning(), maxSeconds);

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
