using Kindtown.Engine;
using Kindtown.Engine.Storage;

namespace Kindtown.Tests.Quests;

/// <summary>
/// The real neighbourhood in a headless host, started on a saved state the test sets up (by default a game that
/// is already under way, so that the welcome does not open; kept in memory, or in a data folder that a later town
/// can start on again), with helpers to reach its quests and to add small
/// quests of a test's own made of the real components.
/// </summary>
public sealed class Town : IDisposable
{
    public Town(Action<SavedState>? setup = null, bool newGame = false, string? dataFolder = null)
    {
        W = new GameWorld(firstScene: "neighborhood", dataFolder: dataFolder, beforeStart: h =>
        {
            if (!newGame) h.Engine.Store.SetInt("gameSaved", 1);
            setup?.Invoke(h.Engine.Store);
        });
        W.Step(2);
    }

    public GameWorld W { get; }
    public gameController Gc => gameController.sharedController!;
    public SavedState Store => W.Engine.Store;
    public generalDialog General => Gc.generalDialog!.GetComponent<generalDialog>()!;
    public inRealLifeDialog RealLife => Gc.inRealLifeDialog!.GetComponent<inRealLifeDialog>()!;
    public questDialog Book => Gc.questDialog!.GetComponent<questDialog>()!;

    /// <summary>An authored quest of the scene, by id.</summary>
    public quest Q(string id) => W.Scene.FindPath("quests/" + id)?.GetComponent<quest>() ?? throw new InvalidOperationException($"no quest {id}");

    public IEnumerable<string> Events(string name) => W.Events(name);

    /// <summary>Brings a map object (a pin, a lot) into view and taps the middle of its hit area, as a child would.</summary>
    public void TapOnMap(string path)
    {
        var go = W.Find(path);
        var hit = go.GetComponent<Engine.Physics.BoxCollider2D>() ?? throw new InvalidOperationException($"'{path}' has no hit area");
        var at = new System.Numerics.Vector3(hit.WorldRect.center, 0);
        Gc.moveCamera(at);
        W.Step();
        W.Host.TapWorld(at);
        W.Step();
    }

    /// <summary>A quest of the test's own on a new object of the scene, shown in the general dialog unless told
    /// otherwise, with one visible element per page so that paging can be seen.</summary>
    public quest NewQuest(string id, bool withPin = false, GameObject? dialog = null)
    {
        var go = W.Scene.CreateObject("test-" + id);
        var q = go.AddComponent<quest>();
        q.id = id;
        q.associatedDialog = dialog ?? Gc.generalDialog;
        if (withPin)
        {
            var p = go.AddChild("pin-" + id);
            p.AddChild("pin").AddComponent<pin>().associatedQuest = q;
            p.SetActive(false);
            q.associatedPins.Add(p);
            q.activatePin = q.deactivatePin = true;
            Gc.pins.Add(p);
        }
        return q;
    }

    /// <summary>A bare object the test can watch being shown and hidden.</summary>
    public GameObject Element(string name, bool shown = false)
    {
        var go = W.Scene.CreateObject(name);
        go.SetActive(shown);
        return go;
    }

    /// <summary>Makes a level hold exactly these quests and reloads the quest state from the store.</summary>
    public void SetLevel(int level, params quest[] quests)
    {
        var list = level switch
        {
            1 => Gc.level1Quests, 2 => Gc.level2Quests, 3 => Gc.level3Quests, 4 => Gc.level4Quests,
            5 => Gc.level5Quests, 6 => Gc.level6Quests, 7 => Gc.level7Quests, _ => Gc.level8Quests,
        };
        list.Clear();
        list.AddRange(quests);
        Gc.loadQuestInformation();
    }

    public void Dispose() => W.Dispose();
}

/// <summary>Runs an action each time its object is shown: lets a test see the state at that moment.</summary>
public sealed class OnShown : Component
{
    public Action? action;
    protected override void OnEnable() => action?.Invoke();
}
