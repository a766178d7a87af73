using System.Diagnostics;
using System.Text.RegularExpressions;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.WholeGame;

/// <summary>
/// Plays the whole game from a new game on the title to level 9, as a child plays it: it reads what is on the
/// screen and taps it. With a dialog open it reads the page (a question with its first answer, or the next one
/// until the game lets it on; the questionnaire with a face in each row; a choice with its first card), pages on
/// and confirms; on the bare map it opens the quest book and takes the first open quest's shoe, and where that
/// leads nowhere new it taps the pins in view; a home goes on the lot it was given; the mini-games are played
/// with input that wins (the feelings words once left first, with a wrong line, through the pause); a quest
/// scene on the map plays to its hand-back. It stops when "currentLevel" is 9 and the map is free, and fails
/// with the level, the open quests and the screen if it finds no way forward within its bound.
/// </summary>
internal sealed partial class WholeGamePlayer
{
    /// <summary>Taps and drags a level may take before the player gives up.</summary>
    public const int ActionsPerLevel = 500;
    /// <summary>Game seconds a level may take before the player gives up.</summary>
    public const float SecondsPerLevel = 1500;

    private readonly GameWorld _world;
    private readonly Child _child;
    private readonly bool _girl;
    private readonly int _lot;

    private string _progress = "";
    private readonly HashSet<string> _goneTo = new();
    private readonly HashSet<GameObject> _pinsTried = new();
    private bool _bookLedNowhere;
    private string _page = "";
    private readonly HashSet<GameObject> _chosenOnPage = new();
    private int _levelStartActions;
    private double _levelStartTime;
    private int _level;

    /// <summary>Levels before which the game is closed and started again, continued from the hero's card.</summary>
    public HashSet<int> RestartBefore { get; init; } = new();
    private readonly HashSet<int> _restarted = new();
    private bool _continueOnTitle;

    public WholeGamePlayer(GameWorld world, bool girl, int lot)
    {
        _world = world;
        _child = new Child(world.Host);
        _girl = girl;
        _lot = lot;
    }

    public Child Child => _child;
    public GameEngine Engine => _world.Engine;
    private gameController? Gc => gameController.sharedController;

    /// <summary>The pages of every dialog the player read, by the name of their holder (a quest id,
    /// "instructions", "complete2", "questionnaire"…), in the order first seen.</summary>
    public List<string> PagesSeen { get; } = new();
    /// <summary>The dialogs the player saw, by name.</summary>
    public HashSet<string> DialogsSeen { get; } = new();
    /// <summary>Scenes in the order they came.</summary>
    public List<string> Scenes { get; } = new();
    /// <summary>Per level: the actions it took and the game seconds.</summary>
    public List<(int Level, int Actions, double Seconds)> Levels { get; } = new();
    public int Frames { get; private set; }
    /// <summary>Called on the map as each level begins (its number), before the player acts in it.</summary>
    public Action<int>? LevelStarted { get; init; }
    /// <summary>The quest whose mini-game was left once without winning, and what the store held when the map came back.</summary>
    public string? LeftMiniGameQuest { get; private set; }
    public bool LeftMiniGameCredited { get; private set; }

    private int Actions => _child.Taps + _child.Drags;
    private int Level => Engine.Store.GetInt("currentLevel", 1);

    private void Step(int n = 1)
    {
        _world.Step(n);
        Frames += n;
    }

    /// <summary>Plays until level 9 with the map free and no dialog open.</summary>
    public void PlayToTheEnd(Func<bool>? finished = null)
    {
        _level = 0;
        while (true)
        {
            var scene = _world.SceneName;
            if (Scenes.Count == 0 || Scenes[^1] != scene) Scenes.Add(scene);
            if (scene == SceneHandOver.Neighborhood && Level != _level)
            {
                if (_level > 0) Levels.Add((_level, Actions - _levelStartActions, Engine.Time.timeAsDouble - _levelStartTime));
                _level = Level;
                LevelStarted?.Invoke(_level);
                _child.Write("");
                _child.Write($"# --- level {_level}");
                _levelStartActions = Actions;
                _levelStartTime = Engine.Time.timeAsDouble;
            }
            if (scene == SceneHandOver.Neighborhood && Level >= 9 && MapIsFree() && (finished?.Invoke() ?? true))
            {
                Levels.Add((_level, Actions - _levelStartActions, Engine.Time.timeAsDouble - _levelStartTime));
                return;
            }
            if (scene == SceneHandOver.Neighborhood && RestartBefore.Contains(Level) && !_restarted.Contains(Level) && MapIsFree())
            {
                // the game closed and opened again: the hero's progress must be there
                _restarted.Add(Level);
                _child.Write($"# --- the game is closed and started again before level {Level}; the hero's card continues it");
                _child.Write("restart");
                _child.Write("within 20 expect-scene title");
                _world.Host.Restart(GameScenes.Boot);
                _continueOnTitle = true;
                continue;
            }
            if (Actions - _levelStartActions > ActionsPerLevel || Engine.Time.timeAsDouble - _levelStartTime > SecondsPerLevel)
                throw Stuck($"no way forward within {ActionsPerLevel} taps and {SecondsPerLevel} s");
            try
            {
                Act(scene);
            }
            catch (StuckException e)
            {
                throw Stuck(e.Message);
            }
            NoteProgress();
        }
    }

    /// <summary>The map answers: no dialog, no scene playing, no home being placed.</summary>
    public bool MapIsFree() =>
        DialogShell.Topmost(Engine) == null && Gc is { } gc && !Child.Shown(gc.disableEverythingCollider) && !_child.Shown("Canvas/placeHomeButton");

    /// <summary>What counts as a step forward: a quest done, a level, a home, a family, a scene.</summary>
    private void NoteProgress()
    {
        var s = Engine.Store;
        var now = string.Join("|", _world.SceneName, s.GetInt("currentLevel", 0), s.GetString("completedQuestIDArray", ""),
            s.GetString("completedPinQuestIDArray", ""), s.GetInt("homePosition", -1), s.GetString("familyArray", ""));
        if (now == _progress) return;
        _progress = now;
        _goneTo.Clear();
        _pinsTried.Clear();
        _bookLedNowhere = false;
    }

    private void Act(string scene)
    {
        switch (scene)
        {
            case SceneHandOver.Title:
                OnTitle();
                return;
            case SceneHandOver.Neighborhood:
                OnMap();
                return;
            case MakeDinner.Name:
            case FeelingsVocab.Name:
            case SoccerTryout.Scene:
                InMiniGame(scene);
                return;
            default: // the boot and loading scenes go on by themselves
                Step(5);
                return;
        }
    }

    // ---- the title ------------------------------------------------------------------------------------------

    private void OnTitle()
    {
        var top = DialogShell.Topmost(Engine);
        if (top != null)
        {
            ReadDialog(top);
            return;
        }
        if (Child.Usable(_child.Find("Canvas/skip")))
        {
            _child.Tap("Canvas/skip");
            Step(60);
            return;
        }
        if (_continueOnTitle && Child.Usable(_child.Find("Canvas/menuPanel/heroes/hero1")))
        {
            _continueOnTitle = false;
            _child.Tap("Canvas/menuPanel/heroes/hero1");
            if (!_world.Host.RunUntil(() => _world.SceneName == SceneHandOver.Neighborhood, 20))
                throw new StuckException("the hero's card did not lead back to the map");
            _child.Write("within 20 expect-scene neighborhood");
            _child.Write($"expect-int currentLevel {Level}");
            return;
        }
        if (!_continueOnTitle && Child.Usable(_child.Find("Canvas/menuPanel/newGame")))
        {
            _child.Tap("Canvas/menuPanel/newGame");
            return;
        }
        Step(10);
    }

    // ---- the map --------------------------------------------------------------------------------------------

    private void OnMap()
    {
        var gc = Gc;
        if (gc == null)
        {
            Step(5);
            return;
        }
        var top = DialogShell.Topmost(Engine);
        if (top != null)
        {
            ReadDialog(top);
            return;
        }
        if (Child.Shown(gc.disableEverythingCollider))
        {
            Step(15); // a quest scene plays, or the map comes in
            return;
        }
        if (_child.Shown("Canvas/placeHomeButton"))
        {
            var lot = _child.Find($"lots/lotTarget{_lot}") ?? throw new StuckException($"no lot {_lot} to put the home on");
            if (!_child.TapOnMap(lot)) throw new StuckException($"lot {_lot} cannot be tapped");
            Step(10);
            return;
        }
        if (!_bookLedNowhere)
        {
            _child.Tap("Canvas/questBookButton");
            Step(2);
            return;
        }
        // The book's quests were all tried and none led on: a pin on the map must.
        var pins = Engine.Registered<pin>().Where(p => p.isActiveAndEnabled && !_pinsTried.Contains(p.gameObject))
            .Select(p => p.gameObject).ToList();
        if (pins.Count == 0)
        {
            Step(30); // something may still be on its way (a reward, a pin that grows)
            if (Engine.Time.timeAsDouble - _lastWait > 20) throw new StuckException("the quest book leads nowhere new and no pin is left to tap");
            return;
        }
        _lastWait = Engine.Time.timeAsDouble;
        var centre = _child.Engine.MainCamera!.transform.position;
        var next = pins.MinBy(p => System.Numerics.Vector2.Distance(new(p.position.X, p.position.Y), new(centre.X, centre.Y)))!;
        _pinsTried.Add(next);
        _child.TapOnMap(next);
        Step(3);
    }

    private double _lastWait;
    private int _celebrationShot;

    // ---- the dialogs ----------------------------------------------------------------------------------------

    private void ReadDialog(DialogShell shell)
    {
        var name = shell.gameObject.name;
        DialogsSeen.Add(name);
        switch (name)
        {
            case "generalDialog":
                ReadPages(shell);
                return;
            case "questDialog":
                ReadQuestBook(shell);
                return;
            case "selectGenderDialog":
                _child.Tap(shell.panel!.Find(_girl ? "girl" : "boy")!);
                Step(2);
                return;
            case "selectHomeType":
                _child.Tap(shell.panel!.Find($"home{(_lot + (_girl ? 1 : 0)) % 3}") ?? shell.panel!.Find("home0")!);
                Step(2);
                return;
            case "selectFamilyDialog":
                ChooseFamily(shell);
                return;
            case "inRealLifeDialog":
                TickActivities(shell);
                return;
            default:
                // A dialog of its own (a celebration, a notice): its tick, its next, or its ✕.
                var forward = Forward(shell.panel!);
                if (name == "celebration" && _celebrationShot++ == 0)
                {
                    _child.Write($"within 30 expect-shown {shell.gameObject.path}");
                    _child.Write("wait 1");
                    _child.Write("screenshot whole-game-celebration.png");
                }
                if (forward != null) _child.Tap(forward);
                else if (shell.shownCloseButton is { } close) _child.Tap(close.gameObject);
                else throw new StuckException($"the dialog '{name}' has no way on and no ✕");
                Step(3);
                return;
        }
    }

    private static readonly Regex ForwardName = new(@"^(p\d+-)?(next|confirm|finish|leave)$");

    /// <summary>The way on of a dialog or page: "leave" (a mini-game's house: home with the win) before the tick.</summary>
    private static GameObject? Forward(GameObject root)
    {
        var shown = root.SelfAndDescendants().Where(g => g.activeInHierarchy && ForwardName.IsMatch(g.name) && g.GetComponent<Button>() != null).ToList();
        return shown.FirstOrDefault(g => g.name == "leave") ?? shown.FirstOrDefault();
    }

    private void ReadPages(DialogShell shell)
    {
        var pages = shell.panel!.Find("pages") ?? throw new StuckException("a storybook dialog without pages");
        var holder = pages.children.FirstOrDefault(h => h.children.Any(e => e.activeSelf))
                     ?? throw new StuckException("a storybook dialog with no page shown");
        var elements = holder.children.Where(e => e.activeSelf).ToList();
        var forward = elements.Where(e => ForwardName.IsMatch(e.name)).OrderBy(e => e.name == "leave" ? 0 : 1).FirstOrDefault();
        var page = holder.name + "/" + (forward?.name ?? "?");
        if (page != _page)
        {
            _page = page;
            _chosenOnPage.Clear();
            if (!PagesSeen.Contains(holder.name)) PagesSeen.Add(holder.name);
            if (Regex.IsMatch(holder.name, "^90[1-8]$") && forward != null)
            {
                int level = holder.name[2] - '0';
                _child.Write($"within 60 expect-shown {forward.path}");
                _child.Write($"screenshot whole-game-level{level}-done.png");
                _child.Write($"expect-int currentLevel {level + 1}");
                _child.Write($"expect-event Level_Completions Level={level}");
            }
        }
        if (_world.SceneName == SoccerTryout.Scene && holder.name == "instructions" && forward?.name.EndsWith("confirm") == true && Child.Usable(forward))
        {
            // the balls' spots are drawn from here on: the same seed gives the real window the same spots
            _child.Write("seed 7");
            Engine.Reseed(7);
        }

        if (holder.name == "questionnaire")
        {
            // a face in each row shown: any answers do; the pre-test and the post-test answer differently
            foreach (var row in elements.Where(e => e.name.StartsWith("row")))
            {
                if (_chosenOnPage.Contains(row)) continue;
                int r = int.Parse(row.name[3..]);
                int face = Level <= 1 ? r % 4 : 3 - r % 4;
                _child.Tap(row.Find("face" + face)!);
                _chosenOnPage.Add(row);
                return;
            }
        }

        // A page that asks something: its first answer or card, then the next ones until the page lets the child on.
        var choices = elements.Where(e => Regex.IsMatch(e.name, @"^p\d+-(answers|murals|vegetables|options|pieces)$")).ToList();
        bool waits = forward == null || !Child.Usable(forward);
        if (choices.Count > 0 && (waits || _chosenOnPage.Count == 0))
        {
            var card = choices.SelectMany(c => c.children).FirstOrDefault(c => Child.Usable(c) && c.GetComponent<Button>() != null && !_chosenOnPage.Contains(c));
            if (card != null)
            {
                _chosenOnPage.Add(card);
                _child.Tap(card);
                Step(2);
                return;
            }
        }
        if (forward != null && Child.Usable(forward))
        {
            _child.Tap(forward);
            Step(3);
            return;
        }
        Step(10); // a page that waits for its words or its music
        if (Engine.Time.timeAsDouble - _pageSince(page) > 60)
            throw new StuckException($"the page {page} lets nobody on");
    }

    private string _waitingPage = "";
    private double _waitingSince;

    private double _pageSince(string page)
    {
        if (page != _waitingPage)
        {
            _waitingPage = page;
            _waitingSince = Engine.Time.timeAsDouble;
        }
        return _waitingSince;
    }

    private void ReadQuestBook(DialogShell shell)
    {
        var content = shell.panel!.Find("scrollView/content")!;
        var next = content.children.Where(c => c.activeInHierarchy && !_goneTo.Contains(c.name))
            .Select(c => c.Find("questGoButton")).FirstOrDefault(Child.Usable);
        if (next != null)
        {
            _goneTo.Add(next.parent!.name);
            _child.Tap(next);
            Step(3);
            return;
        }
        _bookLedNowhere = true;
        _child.Tap(shell.shownCloseButton?.gameObject ?? throw new StuckException("the quest book has no ✕"));
        Step(2);
    }

    private void ChooseFamily(DialogShell shell)
    {
        var palette = shell.panel!.Find("palette")!;
        var adds = palette.children.Where(c => c.name.StartsWith("add-") && Child.Usable(c)).ToList();
        int want = 1 + _lot % 3;
        if (_chosenOnPage.Count < want && adds.Count > _chosenOnPage.Count)
        {
            var add = adds.First(a => !_chosenOnPage.Contains(a));
            _chosenOnPage.Add(add);
            _child.Tap(add);
            return;
        }
        _chosenOnPage.Clear();
        _child.Tap(shell.panel.Find("finish")!);
        Step(2);
    }

    private void TickActivities(DialogShell shell)
    {
        var content = shell.panel!.Find("scrollView/content")!;
        foreach (var cell in content.children.Where(c => c.activeInHierarchy))
        {
            var box = cell.Find("inRealLifeCheckbox");
            if (!Child.Usable(box) || Child.Shown(box!.FindDeep("inRealLifeCheck"))) continue;
            _child.Tap(box);
            Step(2);
            return;
        }
        _child.Tap(shell.shownCloseButton?.gameObject ?? throw new StuckException("the list of real-life activities has no ✕"));
        Step(3);
    }

    private StuckException Stuck(string why)
    {
        var gc = Gc;
        var open = gc == null ? "(no map)" : string.Join(", ", gc.activeQuests.Select(q => $"{q.id} \"{q.title}\""));
        var top = DialogShell.Topmost(Engine);
        string screen = top == null ? "no dialog" : "dialog " + top.gameObject.path;
        if (top?.panel?.Find("pages") is { } pages)
        {
            var holder = pages.children.FirstOrDefault(h => h.children.Any(e => e.activeSelf));
            if (holder != null) screen += ", page " + string.Join(" ", holder.children.Where(e => e.activeSelf).Select(e => holder.path + "/" + e.name));
        }
        return new StuckException($"stuck at level {Level} in the scene \"{_world.SceneName}\": {why}. Open quests: {open}. " +
                                  $"Screen: {screen}. Last actions: {string.Join("; ", _child.Recent)}");
    }
}
