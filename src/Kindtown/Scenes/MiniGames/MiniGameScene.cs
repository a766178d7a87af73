using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The dialogs every mini-game's content file gives: the instructions, and the completion dialogs the
/// game chooses from when it is over ("instructions: { pages }", "completions: [ { pages }, … ]").</summary>
public sealed record MiniGameDialogs(IReadOnlyList<PageRecord> Instructions, IReadOnlyList<IReadOnlyList<PageRecord>> Completions) : ISpoken
{
    /// <summary>The words of every page of the instructions and the completion dialogs.</summary>
    public IEnumerable<string> Spoken => Instructions.Concat(Completions.SelectMany(c => c)).SelectMany(p => p.Spoken);

    /// <summary>The two keys every mini-game's content file has besides its own.</summary>
    public static readonly string[] Keys = ["instructions", "completions"];

    /// <summary>Reads the dialogs of a mini-game that has <paramref name="completions"/> completion dialogs.</summary>
    public static MiniGameDialogs Read(ContentNode root, int completions)
    {
        var instructions = Pages(root.Child("instructions"));
        var done = root.Items("completions").Select(Pages).ToList();
        if (done.Count != completions) throw root.Error($"'completions' should hold {completions} completion dialog(s), found {done.Count}");
        return new MiniGameDialogs(instructions, done.AsReadOnly());
    }

    private static IReadOnlyList<PageRecord> Pages(ContentNode dialog)
    {
        dialog.Only("pages");
        var pages = dialog.Items("pages").Select(PageKinds.Read).ToList();
        if (pages.Count is 0 or > QuestBook.MaxPages) throw dialog.Error($"a dialog needs 1 to {QuestBook.MaxPages} pages, found {pages.Count}");
        return pages.AsReadOnly();
    }
}

/// <summary>The frame's pieces of a built mini-game scene, for the game's own builder to add to.</summary>
public sealed record MiniGameFrame(Scene Scene, Camera Camera, GameObject Canvas, GameObject Blocker, GameObject General, quest Instructions,
    IReadOnlyList<quest> Completions, GameObject PauseButton, DialogShell PauseDialog, GameObject Sounds)
{
    public GameEngine Engine => Scene.engine;

    /// <summary>A sound source of the scene, on a new object under "sounds".</summary>
    public AudioSource Sound(string name, string sound, float volume = 1, bool loop = false)
    {
        var source = Sounds.AddChild(name).AddComponent<AudioSource>();
        source.clip = Engine.Sound(sound);
        source.volume = volume;
        source.loop = loop;
        return source;
    }
}

/// <summary>
/// Builds what every mini-game scene has, around the game's own pieces: the camera sized to the screen's shape by
/// the game's table (with the back key), the canvas, the cover that keeps taps from the pieces while a dialog shows,
/// the storybook dialog with the instruction and completion quests, and a pause button as big as the map's buttons
/// that opens a small dialog to play on or go back to the map. The game's builder makes its controller first and
/// passes it here; a completion dialog's tick plays again, its map button goes back with the game done.
/// </summary>
public static class MiniGameScene
{
    /// <summary>The size of the pause button: the map's main-menu button's.</summary>
    public const float PauseSize = 100;

    public static MiniGameFrame Build(Scene scene, miniGameController controller, MiniGameDialogs dialogs, Color background,
        IReadOnlyList<(float aspectAbove, float size)> cameraSizes, float narrowestCameraSize)
    {
        // --- camera
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.localPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = background;
        cameraObject.AddComponent<AudioListener>();
        var aspect = cameraObject.AddComponent<miniGameCameraAspectCheck>();
        aspect.sizes = cameraSizes.ToList();
        aspect.narrowestSize = narrowestCameraSize;
        return Build(scene, controller, dialogs, camera);
    }

    /// <summary>The frame around a camera the game made itself (with its audio listener), such as a perspective
    /// camera that needs no table of sizes; the game's controller then answers the back key on the bare scene.</summary>
    public static MiniGameFrame Build(Scene scene, miniGameController controller, MiniGameDialogs dialogs, Camera camera)
    {
        var engine = scene.engine;
        var art = engine.Sprites;

        // --- canvas: the pause button, the cover, the dialogs
        var canvas = scene.CreateCanvas("Canvas");
        engine.Ui.ClickClip = engine.Sound("click");
        var pause = Ui.Box(canvas, "pauseButton", Ui.TopLeft, new Vector2(18, 18), new Vector2(PauseSize, PauseSize));

        var blocker = Ui.Blocker(canvas, "disableEverythingCollider");
        blocker.SetActive(false);
        controller.disableEverythingCollider = blocker;

        var shell = DialogShell.Build(canvas, "generalDialog", new Vector2(1100, 660), engine, close: null, shade: false);
        var general = shell.gameObject;
        var dialogScript = general.AddComponent<generalDialog>();
        var pages = Ui.Fill(shell.panel!, "pages");
        controller.generalDialog = general;
        var maker = new PageMaker(engine, new PageHost(pages, dialogScript, shell, () => controller.dismissDialog(general),
            () => controller.dismissDialog(general)));

        var questsRoot = scene.CreateObject("quests");
        quest Quest(string name, IReadOnlyList<PageRecord> questPages)
        {
            var q = questsRoot.AddChild(name).AddComponent<quest>();
            q.id = name;
            q.associatedDialog = general;
            maker.Story(q, questPages, cancel: false);
            return q;
        }
        var instructions = Quest("instructions", dialogs.Instructions);
        controller.instructionQuest = instructions;
        var completions = new List<quest>();
        for (int i = 0; i < dialogs.Completions.Count; i++)
        {
            var q = Quest("complete" + i, dialogs.Completions[i]);
            // Beside the tick that plays again, the way back to the map, with the game done.
            var last = q.pageLists(q.numOfPages)!.Value.boy;
            var leave = maker.NavButton(pages.Find(q.id)!, "leave", "ui/main-menu.svg", Ui.BottomLeft, () => controller.loadNeighborhood(true), 120);
            leave.SetActive(false);
            last.Add(leave);
            var girl = q.pageLists(q.numOfPages)!.Value.girl;
            if (girl.Count > 0) girl.Add(leave);
            completions.Add(q);
        }

        // The pause dialog: play on (its ✕, the back key and the big arrow), or back to the map: with the game done only
        // when it was won in this visit before it was played again.
        var pauseDialog = DialogShell.Build(canvas, "pauseDialog", new Vector2(720, 420), engine, close: null, shade: false);
        void PlayOn() => controller.playOn(pauseDialog.gameObject);
        pauseDialog.AddCloseButton(pauseDialog.panel!, engine, PlayOn);
        Ui.IconButton(Ui.Box(pauseDialog.panel!, "playOn", Ui.Center, new Vector2(-150, 20), new Vector2(200, 200)), art.Get("ui/play.svg"), PlayOn);
        Ui.IconButton(Ui.Box(pauseDialog.panel!, "toMap", Ui.Center, new Vector2(150, 20), new Vector2(200, 200)), art.Get("ui/main-menu.svg"),
            () => controller.loadNeighborhood(controller.wonThisVisit));
        Ui.IconButton(pause, art.Get("ui/pause.svg"), () => controller.presentDialog(pauseDialog.gameObject));

        var sounds = scene.CreateObject("sounds");
        return new MiniGameFrame(scene, camera, canvas, blocker, general, instructions, completions, pause, pauseDialog, sounds);
    }
}
