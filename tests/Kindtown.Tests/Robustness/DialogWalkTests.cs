using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Robustness;

/// <summary>
/// Every dialog of every scene of the scene table, opened the way a child opens it and closed by each of its ways
/// out (its ✕, its confirm, the back key); afterwards the scene must answer a tap. A dialog the table below does not
/// know fails the walk, so a new dialog cannot be added without saying how it opens and closes.
/// </summary>
public class DialogWalkTests
{
    /// <summary>A scene under test at a known state, and how to see that it answers a tap.</summary>
    private sealed class Walk : IDisposable
    {
        private readonly Neighborhood.DataFolder _data = new();

        public Walk(string scene)
        {
            Scene = scene;
            World = new GameWorld(firstScene: scene, dataFolder: _data.Path, beforeStart: h =>
            {
                // a game under way at level 1, past the welcome, with one real-life batch (and its page for grown-ups)
                h.Engine.Store.SetInt("gameSaved", 1);
                h.Engine.Store.SetString("availableIrlIDArray", "107108");
            });
            World.Step(2);
            if (scene == SceneHandOver.Title)
            {
                World.Host.Click("Canvas/skip");
                World.Advance(1.5f);
            }
        }

        public string Scene { get; }
        public GameWorld World { get; }
        public gameController Gc => gameController.sharedController!;

        public void Tap(string path) => World.Host.Click(path);

        public void Dispose()
        {
            World.Dispose();
            _data.Dispose();
        }

        /// <summary>The scene answers a tap: on the map the buttons are back and the avatar walks where tapped; on
        /// the title the menu opens the settings.</summary>
        public void AssertAnswersATap(string what)
        {
            switch (Scene)
            {
                case SceneHandOver.Neighborhood:
                    Assert.True(Gc.questBookButton!.activeInHierarchy && Gc.mainMenuButton!.activeInHierarchy, $"{what}: the map's buttons are back");
                    Assert.False(Gc.disableEverythingCollider!.activeSelf, $"{what}: the blocker is down");
                    // a tap on the open town square, brought into view
                    var avatar = Gc.avatar!.position;
                    var to = new Vector3(150, -100, 0);
                    Gc.moveCamera(to);
                    World.Step(30); // a glide the tap before may have started has ended
                    World.Host.TapWorld(to);
                    World.Step(5);
                    var walker = Gc.characterMoveAndAnimateScript!;
                    var store = World.Engine.Store;
                    var sent = new Vector2(store.GetFloat("avatarX", float.NaN), store.GetFloat("avatarY", float.NaN));
                    Assert.True(walker.isMoving && Vector2.Distance(sent, new(to.X, to.Y)) < 1 && Gc.avatar!.position != avatar,
                        $"{what}: a tap on the map sends the avatar walking");
                    break;
                case SceneHandOver.Title:
                    Tap("Canvas/menuPanel/settings");
                    Assert.True(World.Find("Canvas/settings").activeSelf, $"{what}: the menu answers");
                    break;
                default:
                    throw new InvalidOperationException($"no tap check for the scene '{Scene}'");
            }
        }
    }

    /// <summary>A way out of a dialog: what the child does, and what must be done after it before the scene is
    /// back to its map or menu (a home being placed is finished, a list the gate came from is closed).</summary>
    private sealed record Way(string Name, Action<Walk> Do, Action<Walk>? After = null, bool LeavesScene = false);

    /// <summary>How a dialog is opened, and its ways out besides the ✕ and the back key.</summary>
    private sealed record Route(string Scene, string Dialog, string Variant, Action<Walk> Open, params Way[] Confirms)
    {
        /// <summary>After the ✕ or the back key, when the dialog came from another one that is then back.</summary>
        public Action<Walk>? AfterClose { get; init; }
        public override string ToString() => $"{Scene}/{Dialog}{(Variant == "" ? "" : " (" + Variant + ")")}";
    }

    private static void OpenQuest(Walk w, string id)
    {
        w.Gc.displayDialogForQuest(w.World.Scene.FindPath("quests/" + id)!.GetComponent<quest>()!);
        w.World.Step();
    }

    /// <summary>Brings a thing of the map into view and taps the middle of its hit area.</summary>
    private static void TapOnMap(Walk w, string path)
    {
        var hit = w.World.Find(path).GetComponent<Engine.Physics.BoxCollider2D>()!;
        var at = new Vector3(hit.WorldRect.center, 0);
        w.Gc.moveCamera(at);
        w.World.Step();
        w.World.Host.TapWorld(at);
    }

    private static void OpenGate(Walk w)
    {
        w.Tap("Canvas/inRealLifeButton");
        w.World.Step(2);
        w.Tap("Canvas/inRealLifeDialog/panel/scrollView/content/107/inRealLifeDescription/inRealLifeWebsiteLink");
    }

    private static void AnswerGate(Walk w)
    {
        var gate = w.World.Engine.Registered<parentalGate>().Single(g => g.isShowing);
        foreach (var d in gate.answer.ToString()) gate.digitTapped(d - '0');
        gate.submitTapped();
        w.World.Step();
    }

    /// <summary>Reads a storybook quest's pages to the tick, answering its question rightly if it asks one.</summary>
    private static void ReadToTheTick(Walk w, string id)
    {
        var q = w.World.Scene.FindPath("quests/" + id)!.GetComponent<quest>()!;
        var pages = $"Canvas/generalDialog/panel/pages/{id}";
        for (int i = 1; i < q.numOfPages; i++) w.Tap($"{pages}/p{i}-next");
        var record = GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder).Quests.Quest(id)!;
        if (record.Pages[q.numOfPages - 1] is QuestionPage question)
            w.Tap($"{pages}/p{q.numOfPages}-answers/answer{question.Answers.ToList().FindIndex(a => a.Correct)}");
        w.Tap($"{pages}/p{q.numOfPages}-confirm");
    }

    /// <summary>A quest scene plays to its end; the follow-up it hands on to is read to its tick.</summary>
    private static void PlayToTheEnd(Walk w, string? followUp)
    {
        var blocker = w.Gc.disableEverythingCollider!;
        Assert.True(w.World.Host.RunUntil(() => !blocker.activeSelf || w.Gc.generalDialog!.activeSelf, 90), "the scene ends");
        if (followUp == null) return;
        Assert.True(w.Gc.generalDialog!.activeSelf, "the follow-up opens");
        ReadToTheTick(w, followUp);
        w.World.Step();
    }

    /// <summary>The storybook dialog of each quest that plays a scene on the map: its tick plays the scene.</summary>
    private static IEnumerable<Route> SceneRoutes() =>
        GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder).Quests.Quests.Where(q => q.Scene != null).Select(q =>
            new Route(SceneHandOver.Neighborhood, "generalDialog", "the scene " + q.Scene, w => OpenQuest(w, q.Id),
                new Way("the scene", w => ReadToTheTick(w, q.Id), After: w => PlayToTheEnd(w, q.FollowUp))));

    private static readonly Route[] Routes =
    [
        .. SceneRoutes(),
        new(SceneHandOver.Neighborhood, "generalDialog", "a scene's follow-up question", w => OpenQuest(w, "302"),
            new Way("the right answer", w => ReadToTheTick(w, "302"))),
        // --- the neighbourhood
        new(SceneHandOver.Neighborhood, "generalDialog", "a story", w => OpenQuest(w, "005"),
            new Way("confirm", w => w.Tap("Canvas/generalDialog/panel/pages/005/p1-confirm"))),
        new(SceneHandOver.Neighborhood, "generalDialog", "the questionnaire", w => OpenQuest(w, "002")),
        new(SceneHandOver.Neighborhood, "questDialog", "", w => w.Tap("Canvas/questBookButton")),
        new(SceneHandOver.Neighborhood, "inRealLifeDialog", "", w => { w.Tap("Canvas/inRealLifeButton"); w.World.Step(2); }),
        new(SceneHandOver.Neighborhood, "selectGenderDialog", "", w => OpenQuest(w, "099"),
            new Way("a hero", w => w.Tap("Canvas/selectGenderDialog/panel/girl"))),
        new(SceneHandOver.Neighborhood, "selectHomeType", "", w => OpenQuest(w, "003"),
            new Way("a home", w => w.Tap("Canvas/selectHomeType/panel/home1"),
                After: w => TapOnMap(w, "lots/lotTarget2"))),
        new(SceneHandOver.Neighborhood, "selectFamilyDialog", "", w => OpenQuest(w, "004"),
            new Way("finish", w => w.Tap("Canvas/selectFamilyDialog/panel/finish"))),
        new(SceneHandOver.Neighborhood, "settings", "", w => w.Tap("Canvas/mainMenuButton/settingsButton")),
        new(SceneHandOver.Neighborhood, "parentalGate", "", OpenGate,
            new Way("the right answer", AnswerGate, After: w => w.Tap("Canvas/inRealLifeDialog/panel/close")))
        {
            AfterClose = w => w.Tap("Canvas/inRealLifeDialog/panel/close"),
        },
        // --- the title
        new(SceneHandOver.Title, "selectGenderDialog", "", w => w.Tap("Canvas/menuPanel/newGame"),
            new Way("a hero", w => w.Tap("Canvas/selectGenderDialog/panel/boy"), LeavesScene: true)),
        new(SceneHandOver.Title, "settings", "", w => w.Tap("Canvas/menuPanel/settings")),
        new(SceneHandOver.Title, "about", "", w => w.Tap("Canvas/menuPanel/about")),
        new(SceneHandOver.Title, "parentalGate", "", w => { w.Tap("Canvas/menuPanel/about"); w.Tap("Canvas/about/panel/link0"); },
            new Way("the right answer", AnswerGate, After: w => w.Tap("Canvas/about/panel/close")))
        {
            AfterClose = w => w.Tap("Canvas/about/panel/close"),
        },
    ];

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var r in Routes)
        {
            data.Add($"{r}|close");
            data.Add($"{r}|back key");
            foreach (var c in r.Confirms) data.Add($"{r}|{c.Name}");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_way_out_of_every_dialog_leaves_the_scene_answering_taps(string @case)
    {
        var (routeName, wayName) = (@case.Split('|')[0], @case.Split('|')[1]);
        var route = Routes.Single(r => r.ToString() == routeName);
        using var w = new Walk(route.Scene);
        route.Open(w);
        var shell = w.World.Find("Canvas/" + route.Dialog).GetComponent<DialogShell>()!;
        Assert.True(shell.isOpen, $"{route} opens");
        Assert.Same(shell, DialogShell.Topmost(w.World.Engine));

        Way way = wayName switch
        {
            "close" => new Way("close", w2 =>
            {
                var close = shell.shownCloseButton;
                Assert.True(close != null, $"{route} has a ✕");
                w2.World.Host.Click(close!.gameObject);
            }, route.AfterClose),
            "back key" => new Way("back key", w2 => w2.World.Host.Key(Key.Escape), route.AfterClose),
            _ => route.Confirms.Single(c => c.Name == wayName),
        };
        way.Do(w);
        w.World.Step();
        Assert.False(w.World.Engine.QuitRequested, $"{route} {wayName}: the game goes on");
        if (way.LeavesScene)
        {
            Assert.True(w.World.Host.RunUntil(() => w.World.SceneName == SceneHandOver.Neighborhood, 5), $"{route} {wayName}: the game goes on to the map");
            return;
        }
        Assert.False(shell.isOpen, $"{route} {wayName} closes it");
        way.After?.Invoke(w);
        w.World.Step();
        w.AssertAnswersATap($"{route} {wayName}");
    }

    [Theory]
    [InlineData(SceneHandOver.Title)]
    [InlineData(SceneHandOver.Neighborhood)]
    public void The_walk_knows_every_dialog_of_the_scene(string scene)
    {
        using var w = new Walk(scene);
        var shells = w.World.Scene.FindAll<DialogShell>(includeInactive: true).Select(d => d.name).ToHashSet();
        var walked = Routes.Where(r => r.Scene == scene).Select(r => r.Dialog).ToHashSet();
        Assert.Equal(shells.Order(), walked.Order());
    }

    [Fact]
    public void Every_scene_with_dialogs_is_walked()
    {
        foreach (var s in GameScenes.All.Where(s => s.Kind != SceneKind.HandOver))
            Assert.Contains(Routes, r => r.Scene == s.Name);
    }
}
