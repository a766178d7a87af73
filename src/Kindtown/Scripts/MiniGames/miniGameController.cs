using System.Collections;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// The frame every mini-game follows, once: an instruction dialog when the scene starts; play paused while any
/// dialog shows; a completion dialog when the game is over (which one is the game's rule); dismissing it starts the
/// game over; and leaving for the neighbourhood through the loading scene, a win handed back in the saved state:
/// "minigamePinQuestID" is copied to "completePinQuestID", which the neighbourhood credits at its next start.
/// Each mini-game's controller derives from this and adds its pieces, its start-over rule and its reset.
/// </summary>
public abstract class miniGameController : Component
{
    /// <summary>A full-screen cover: while it shows, taps and drags cannot reach the game's pieces.</summary>
    public GameObject? disableEverythingCollider;
    /// <summary>The scene's paged dialog (it carries a <see cref="Kindtown.generalDialog"/>).</summary>
    public GameObject? generalDialog;
    /// <summary>The quest whose dialog explains the game; shown when the scene starts.</summary>
    public quest? instructionQuest;
    /// <summary>Play is frozen: every input handler of the game returns at once while it is set.</summary>
    public bool gamePaused;
    /// <summary>The current game has been won: the next dismissal of a dialog starts the game over.</summary>
    public bool gameWon;
    /// <summary>A game was won in this visit and then started over: leaving by any way still hands the win back,
    /// so a child who plays again after winning and then leaves through the pause keeps the quest done.</summary>
    public bool wonThisVisit;

    protected override void Start()
    {
        Application.StopBusyIndicator();
        setUpBeforeInstructions();
        if (instructionQuest != null) displayDialogForQuest(instructionQuest);
        setUpAfterInstructions();
    }

    /// <summary>The game's own set-up before the instruction dialog is shown.</summary>
    protected virtual void setUpBeforeInstructions() { }

    /// <summary>The game's own set-up once the instruction dialog is up.</summary>
    protected virtual void setUpAfterInstructions() { }

    public void displayDialogForQuest(quest q)
    {
        if (q.associatedDialog == null) return;
        presentDialog(q.associatedDialog);
        if (q.associatedDialog == generalDialog) generalDialog.GetComponent<generalDialog>()?.loadQuest(q);
    }

    public void presentDialog(GameObject dialog)
    {
        gamePaused = true;
        onPresentDialog();
        disableEverythingCollider?.SetActive(true);
        dialog.SetActive(true);
        dialog.SetAsLastSibling();
    }

    /// <summary>What the game adds when a dialog comes up (the stove mutes its boiling).</summary>
    protected virtual void onPresentDialog() { }

    public void dismissDialog(GameObject dialog)
    {
        dialog.SetActive(false);
        disableEverythingCollider?.SetActive(false);
        if (dueToStartOver())
        {
            if (gameWon) wonThisVisit = true;
            resetGame();
            return;
        }
        resumePlay();
    }

    /// <summary>Closes the pause dialog: play goes on where it stopped, never over.</summary>
    public void playOn(GameObject dialog)
    {
        dialog.SetActive(false);
        disableEverythingCollider?.SetActive(false);
        resumePlay();
    }

    /// <summary>Whether dismissing a dialog now starts the game over: after a win, unless the game says otherwise.</summary>
    protected virtual bool dueToStartOver() => gameWon;

    /// <summary>Play goes on after a dialog that does not start the game over.</summary>
    protected virtual void resumePlay() => gamePaused = false;

    /// <summary>Every piece back to its start, every counter to zero.</summary>
    public abstract void resetGame();

    /// <summary>Leaves for the neighbourhood; with <paramref name="gameComplete"/> the quest that launched the game
    /// counts as done there.</summary>
    public void loadNeighborhood(bool gameComplete)
    {
        if (gameComplete) Store.SetString("completePinQuestID", Store.GetString("minigamePinQuestID", ""));
        StartCoroutine(loadNeighborhoodScene());
    }

    public IEnumerator loadNeighborhoodScene() => SceneHandOver.LeaveVia(this, SceneHandOver.Neighborhood);

    protected override void OnApplicationQuit() => SceneHandOver.DisableMainListener(engine);
}

/// <summary>
/// On a mini-game's camera: sizes it once to the screen's shape when it is made, by the game's table of sizes, and
/// makes the back key close the dialog on top, or quit when none is open.
/// </summary>
public class miniGameCameraAspectCheck : Component
{
    public Engine.Rendering.Camera? mainCamera;
    /// <summary>(above this aspect, this size), tried in order; the last size is for every narrower screen.</summary>
    public List<(float aspectAbove, float size)> sizes = new();
    public float narrowestSize;

    protected override void Awake()
    {
        mainCamera = GetComponent<Engine.Rendering.Camera>();
        if (mainCamera == null) return;
        float aspect = mainCamera.aspect;
        float size = narrowestSize;
        foreach (var (above, s) in sizes)
            if (aspect > above) { size = s; break; }
        mainCamera.orthographicSize = size;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Engine.Input.Key.Escape) && !DialogShell.BackKeyClosedADialog(engine)) Application.Quit();
    }
}
