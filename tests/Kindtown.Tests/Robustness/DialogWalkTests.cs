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
                case MakeDinner.Name:
                {
                    // the cover is down, and the pot's dial turns on at a tap
                    Assert.False(World.Find("Canvas/disableEverythingCollider").activeSelf, $"{what}: the cover is down");
                    var dial = World.Get<stoveDial>("stage/dials/potDial");
                    bool was = dial.onDial!.activeSelf;
                    World.Host.TapWorld(dial.transform.position);
                    Assert.True(dial.onDial.activeSelf != was, $"{what}: a tap turns the pot's dial");
                    break;
                }
                case FeelingsVocab.Name:
                {
                    Assert.False(World.Find("Canvas/disableEverythingCollider").activeSelf, $"{what}: the cover is down");
                    var game = World.Get<feelingsVocabGameController>("controller");
                    int matches = game.currentMatches;
                    World.Host.Drag(World.Host.WorldToReference(World.Find("stage/faces/happy").position),
                        World.Host.WorldToReference(World.Find("stage/words/happy").position), 5);
                    Assert.True(game.currentMatches == matches + 1, $"{what}: a line drawn from a face to its word counts");
                    break;
                }
                case SoccerTryout.Scene:
                {
                    // the next ball comes, and a pull on it kicks it
                    var game = World.Get<soccerTryoutGameController>("controller");
                    Assert.False(game.disableEverythingCollider!.activeSelf, $"{what}: the cover is down");
                    Assert.True(World.Host.RunUntil(() => game.forceArrow!.activeSelf, 5), $"{what}: a ball is on the spot");
                    int kicks = game.kicksRemaining;
                    var at = World.Host.WorldToReference(game.soccerBall!.position);
                    World.Host.Drag(at, at + new Vector2(0, 100), 6);
                    Assert.True(game.kicksRemaining == kicks - 1, $"{what}: a pull on the ball kicks it");
                    break;
                }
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
        /// <summary>False for a dialog with no ✕ that only its own buttons close: the back key leaves it open (and
        /// does not quit from under it), and its first way out is taken after the key.</summary>
        public bool Closable { get; init; } = true;
        /// <summary>After the ✕ or the back key, when the dialog came from another one that is then back.</summary>
        public Action<Walk>? AfterClose { get; init; }
        public override string ToString() => $"{Scene}/{Dialog}{(Variant == "" ? "" : " (" + Variant + ")")}";
    }

    private static void OpenQuest(Walk w, string id)
    {
        w.Gc.displayDialogForQuest(w.World.Scene.FindPath("quests/" + id)!.GetComponent<quest>()!);
        w.World.Step();
    }

    private static string OnPage(string quest, int page, string element) => $"Canvas/generalDialog/panel/pages/{quest}/p{page}-{element}";

    /// <summary>Opens a quest's dialog and turns to one of its pages.</summary>
    private static void OpenToPage(Walk w, string id, int page)
    {
        OpenQuest(w, id);
        for (int p = 1; p < page; p++) w.Tap(OnPage(id, p, "next"));
    }

    /// <summary>Lets the quest scene that a dialog started play to its end; a follow-up quest it presents is read
    /// to its tick.</summary>
    private static void SceneToItsEnd(Walk w, string? followUp = null)
    {
        var blocker = w.Gc.disableEverythingCollider!;
        if (followUp == null)
        {
            Assert.True(w.World.Host.RunUntil(() => !blocker.activeSelf, 30), "the scene ends");
            return;
        }
        var q = w.World.Scene.FindPath("quests/" + followUp)!.GetComponent<quest>()!;
        var general = w.Gc.generalDialog!;
        Assert.True(w.World.Host.RunUntil(() => general.activeSelf && general.GetComponent<generalDialog>()!.associatedQuest == q, 30), "the scene ends");
        for (int p = 1; p < q.numOfPages; p++) w.Tap(OnPage(followUp, p, "next"));
        w.Tap(OnPage(followUp, q.numOfPages, "confirm"));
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

    /// <summary>Reads a storybook quest's pages to the tick, answering its question rightly if it asks one and
    /// choosing the first cards of a choice (a mural, three vegetables).</summary>
    private static void ReadToTheTick(Walk w, string id)
    {
        var q = w.World.Scene.FindPath("quests/" + id)!.GetComponent<quest>()!;
        var pages = $"Canvas/generalDialog/panel/pages/{id}";
        var record = GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder).Quests.Quest(id)!;
        void Choose(int page)
        {
            if (record.Pages[page - 1] is MuralChoicePage) w.Tap($"{pages}/p{page}-murals/card0");
            if (record.Pages[page - 1] is VegetableChoicePage)
                for (int v = 0; v < plantAGardenSelection.Count; v++) w.Tap($"{pages}/p{page}-vegetables/card{v}");
        }
        for (int i = 1; i < q.numOfPages; i++)
        {
            Choose(i);
            w.Tap($"{pages}/p{i}-next");
        }
        Choose(q.numOfPages);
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
        new(SceneHandOver.Neighborhood, "generalDialog", "the mural choice", w => OpenToPage(w, "603", 2),
            new Way("a mural", w => { w.Tap(OnPage("603", 2, "murals/card1")); w.Tap(OnPage("603", 2, "confirm")); },
                After: w => SceneToItsEnd(w, "604"))),
        new(SceneHandOver.Neighborhood, "generalDialog", "the vegetable choice", w => OpenToPage(w, "701", 2),
            new Way("three vegetables", w =>
            {
                foreach (var v in new[] { 4, 1, 6 }) w.Tap(OnPage("701", 2, $"vegetables/card{v}"));
                w.Tap(OnPage("701", 2, "confirm"));
            }, After: w => SceneToItsEnd(w))),
        new(SceneHandOver.Neighborhood, "generalDialog", "the story maker", w => OpenToPage(w, "702", 2),
            new Way("a story to its end", w =>
            {
                for (int page = 2; page <= 5; page++)
                {
                    w.Tap(OnPage("702", page, "options/option3"));
                    w.Tap(OnPage("702", page, "next"));
                }
                for (int page = 6; page <= 8; page++) w.Tap(OnPage("702", page, "next"));
                w.Tap(OnPage("702", 9, "confirm"));
            })),
        new(SceneHandOver.Neighborhood, "generalDialog", "the music page", w => { OpenToPage(w, "703", 2); w.Tap(OnPage("703", 2, "pieces/piece0")); },
            new Way("the tick while a piece plays", w => w.Tap(OnPage("703", 2, "confirm")))),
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
        // the last level's closing dialog put away opens the celebration
        new(SceneHandOver.Neighborhood, "celebration", "", w =>
            {
                w.Gc.displayDialogForQuest(w.Gc.levelCompleteQuests[^1]);
                w.World.Step();
                w.Tap($"Canvas/generalDialog/panel/pages/{w.Gc.levelCompleteQuests[^1].id}/p1-confirm");
            },
            new Way("the tick", w => w.Tap("Canvas/celebration/panel/confirm"))),
        new(SceneHandOver.Neighborhood, "parentalGate", "", OpenGate,
            new Way("the right answer", AnswerGate, After: w => w.Tap("Canvas/inRealLifeDialog/panel/close")))
        {
            AfterClose = w => w.Tap("Canvas/inRealLifeDialog/panel/close"),
        },
        new(SceneHandOver.Neighborhood, "generalDialog", "the safety quiz", w => OpenQuest(w, "201"),
            new Way("every right answer, then the tick", w =>
            {
                w.Tap("Canvas/generalDialog/panel/pages/201/p1-next");
                w.Tap("Canvas/generalDialog/panel/pages/201/p2-next");
                foreach (var i in new[] { 0, 2, 5, 7 }) w.Tap($"Canvas/generalDialog/panel/pages/201/p3-answers/answer{i}");
                w.Tap("Canvas/generalDialog/panel/pages/201/p3-confirm");
            })),
        // --- the mini-games: the instructions open with the scene, a completion opens at a win, the pause at its button
        .. MiniGameRoutes(MakeDinner.Name, 4, 2, WinDinner),
        .. MiniGameRoutes(FeelingsVocab.Name, 2, 2, WinFeelings),
        // --- the soccer tryout
        new(SoccerTryout.Scene, "generalDialog", "the instructions", _ => { },
            new Way("the tick", DismissInstructions)) { Closable = false },
        new(SoccerTryout.Scene, "generalDialog", "a completion", w =>
            {
                DismissInstructions(w);
                var game = w.World.Get<soccerTryoutGameController>("controller");
                game.kicksRemaining = 0;
                game.gameOver();
                w.World.Step();
            },
            new Way("the tick", w => { w.Tap("Canvas/generalDialog/panel/pages/complete0/p1-next"); w.Tap("Canvas/generalDialog/panel/pages/complete0/p2-confirm"); }),
            new Way("the house", w => { w.Tap("Canvas/generalDialog/panel/pages/complete0/p1-next"); w.Tap("Canvas/generalDialog/panel/pages/complete0/leave"); },
                LeavesScene: true)) { Closable = false },
        new(SoccerTryout.Scene, "pauseDialog", "", w => { DismissInstructions(w); w.Tap("Canvas/pauseButton"); },
            new Way("play on", w => w.Tap("Canvas/pauseDialog/panel/playOn")),
            new Way("the map", w => w.Tap("Canvas/pauseDialog/panel/toMap"), LeavesScene: true)),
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
        new(SceneHandOver.Title, "parentalGate", "the heroes' list", w => { w.Tap("Canvas/menuPanel/about"); w.Tap("Canvas/about/panel/heroes"); },
            new Way("the right answer", AnswerGate, After: w => { w.Tap("Canvas/heroesPage/panel/close"); w.Tap("Canvas/about/panel/close"); }))
        {
            AfterClose = w => w.Tap("Canvas/about/panel/close"),
        },
        new(SceneHandOver.Title, "heroesPage", "", OpenHeroesPage) { AfterClose = w => w.Tap("Canvas/about/panel/close") },
        new(SceneHandOver.Title, "removeHero", "", w => { OpenHeroesPage(w); w.Tap("Canvas/heroesPage/panel/hero1/hero/remove"); },
            new Way("the held tick", w => Title.HeroWorld.Hold(w.World, "Canvas/removeHero/panel/hold", 2.1f), After: CloseHeroesPage))
        {
            AfterClose = CloseHeroesPage,
        },
        // every card has a hero: a new game asks which hero starts again, then asks again with the held ✓
        new(SceneHandOver.Title, "heroPick", "", w => { FillTheTitle(w); w.Tap("Canvas/menuPanel/newGame"); },
            new Way("a hero", w => w.Tap("Canvas/heroPick/panel/heroes/hero2"), After: w => w.Tap("Canvas/startAgain/panel/keep"))),
        new(SceneHandOver.Title, "startAgain", "", w => { FillTheTitle(w); w.Tap("Canvas/menuPanel/newGame"); w.Tap("Canvas/heroPick/panel/heroes/hero3"); },
            new Way("the held tick", w => Title.HeroWorld.Hold(w.World, "Canvas/startAgain/panel/hold", 2.1f),
                After: w => w.Tap("Canvas/selectGenderDialog/panel/close"))),
    ];

    /// <summary>The dialogs every mini-game has: its instructions, a completion (the first page of the one its win
    /// shows), and its pause dialog; each completion can play again or go home with the win.</summary>
    private static IEnumerable<Route> MiniGameRoutes(string scene, int instructionPages, int completionPages, Action<Walk> win)
    {
        const string pages = "Canvas/generalDialog/panel/pages/";
        string Shown(Walk w) => w.World.Find(pages.TrimEnd('/')).children.First(c => c.children.Any(e => e.activeSelf)).name;
        void ToLast(Walk w, int count)
        {
            var quest = Shown(w);
            for (int p = 1; p < count; p++) w.Tap($"{pages}{quest}/p{p}-next");
        }
        void Play(Walk w)
        {
            ToLast(w, instructionPages);
            w.Tap($"{pages}instructions/p{instructionPages}-confirm");
        }
        yield return new(scene, "generalDialog", "the instructions", _ => { }, new Way("the tick", Play)) { Closable = false };
        yield return new(scene, "generalDialog", "a completion", w => { Play(w); win(w); },
            new Way("play again", w => { var q = Shown(w); ToLast(w, completionPages); w.Tap($"{pages}{q}/p{completionPages}-confirm"); }),
            new Way("the house", w => { var q = Shown(w); ToLast(w, completionPages); w.Tap($"{pages}{q}/leave"); }, LeavesScene: true))
        { Closable = false };
        yield return new(scene, "pauseDialog", "", w => { Play(w); w.Tap("Canvas/pauseButton"); },
            new Way("play on", w => w.Tap("Canvas/pauseDialog/panel/playOn")),
            new Way("the map", w => w.Tap("Canvas/pauseDialog/panel/toMap"), LeavesScene: true));
    }

    /// <summary>Dinner cooked as a child cooks it: the pot's dial, every food chopped and slid into the pot, the boil.</summary>
    private static void WinDinner(Walk w)
    {
        var host = w.World.Host;
        host.TapWorld(w.World.Find("stage/dials/potDial").position);
        foreach (var food in new[] { "carrot", "tomato", "broccoli", "potato" })
        {
            host.TapWorld(w.World.Find("stage/food/" + food).position);
            host.Drag(host.WorldToReference(w.World.Find($"stage/food/{food}Chopped").position), host.WorldToReference(w.World.Find("stage/pot").position), 5);
        }
        Assert.True(host.RunUntil(() => w.World.Get<makeDinnerGameController>("controller").gameWon, 15), "dinner is cooked");
        w.World.Step();
    }

    private static void WinFeelings(Walk w)
    {
        var host = w.World.Host;
        foreach (var f in new[] { "happy", "sad", "angry", "scared", "surprised", "sleepy" })
            host.Drag(host.WorldToReference(w.World.Find("stage/faces/" + f).position), host.WorldToReference(w.World.Find("stage/words/" + f).position), 5);
        w.World.Step();
    }

    private static void DismissInstructions(Walk w)
    {
        w.Tap("Canvas/generalDialog/panel/pages/instructions/p1-next");
        w.Tap("Canvas/generalDialog/panel/pages/instructions/p2-next");
        w.Tap("Canvas/generalDialog/panel/pages/instructions/p3-confirm");
    }

    private static void FillTheTitle(Walk w) => Title.HeroWorld.FillSlots(w.World.Engine, 2, 3, 4);

    private static void OpenHeroesPage(Walk w)
    {
        w.Tap("Canvas/menuPanel/about");
        w.Tap("Canvas/about/panel/heroes");
        AnswerGate(w);
    }

    private static void CloseHeroesPage(Walk w)
    {
        w.Tap("Canvas/heroesPage/panel/close");
        w.Tap("Canvas/about/panel/close");
    }

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var r in Routes)
        {
            if (r.Closable) data.Add($"{r}|close");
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
            "back key" when !route.Closable => new Way("back key", w2 =>
            {
                w2.World.Host.Key(Key.Escape);
                Assert.True(shell.isOpen && !w2.World.Engine.QuitRequested, $"{route}: the back key leaves a dialog without a ✕ open");
                route.Confirms[0].Do(w2);
            }, route.Confirms[0].After, route.Confirms[0].LeavesScene),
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
    [InlineData(MakeDinner.Name)]
    [InlineData(FeelingsVocab.Name)]
    [InlineData(SoccerTryout.Scene)]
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
