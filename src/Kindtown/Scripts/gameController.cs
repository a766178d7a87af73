using System.Collections;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The hub of the neighbourhood scene: it restores the saved game when the scene starts, hides and shows the
/// map's buttons around dialogs and quest scenes, and leaves the scene for the title or a quest's mini-game.
/// Its operations are split by topic: this file holds the fields, the start-up and the exits; the camera, the
/// map input, quests, dialogs, completion, real-life activities, the avatar's look, home and family, the changes
/// to the neighbourhood and the outside links each have their own file, with the fields of their topic.
/// </summary>
public partial class gameController : Component
{
    public static gameController? sharedController;

    public GameObject? avatar;
    public float avatarSpeed;
    public characterMoveAndAnimate? characterMoveAndAnimateScript;
    public GameObject? disableEverythingCollider;
    public GameObject? mainMenuButton;
    public GameObject? questBookButton;
    public string nextSceneName = "";

    protected override void Awake()
    {
        sharedController = this;
        Application.sleepTimeout = Engine.Platform.Application.NeverSleep;
    }

    /// <summary>A controller that goes with its scene is no longer the shared one, as the grid's and the path search's
    /// shared references are cleared with them: nothing reaches a scene that is gone.</summary>
    protected override void OnDestroy()
    {
        if (sharedController == this) sharedController = null;
    }

    protected override void Start()
    {
        Application.sleepTimeout = Engine.Platform.Application.NeverSleep;
        Application.StopBusyIndicator();
        characterMoveAndAnimateScript = avatar?.GetComponent<characterMoveAndAnimate>();
        origMousePos = noMousePos();
        lastDragMousePos = noMousePos();
        boxCollider = GetComponent<BoxCollider2D>();
        var cam = engine.MainCamera!;
        cameraBounds = calcCameraBoundsForSize(cam.orthographicSize);
        float aspect = cam.aspect;
        zoomCameraSizes[^1] = Math.Min(zoomCameraSizes[^1], mapWidth * 0.5f / aspect - 10);
        loadAvatarPosition();
        bool male = Store.GetInt("avatarMale", 1) == 1;
        fAvatarMale = !male;
        avatarMale = male;
        loadSettings();
        loadSavedGame();
        stepOffBlockedCell();
        if (Store.GetInt("gameSaved", 0) == 0)
        {
            Store.SetInt("gameSaved", 1);
            if (welcomeQuest != null) displayDialogForQuest(welcomeQuest);
        }
        checkForCelebrationOnLoad();
    }

    public void loadAvatarPosition()
    {
        var p = new Vector3(Store.GetFloat("avatarX", 0), Store.GetFloat("avatarY", 0), Store.GetFloat("avatarZ", 0));
        if (avatar == null) return;
        avatar.position = p;
        var indicator = avatar.GetComponent<characterMoveAndAnimate>()?.destinationIndicator;
        if (indicator != null) indicator.position = avatar.position;
        var cam = engine.MainCamera;
        if (cam != null) cam.transform.position = cameraPositionInBounds(avatarCameraPosition(), cameraBounds);
    }

    /// <summary>
    /// A tap the avatar cannot walk to (a tree's trunk, the fountain) is saved all the same, so a later launch
    /// could put it where no path starts, able to move only within that one cell. Once the grid is built, an
    /// avatar on a blocked cell or off the grid steps to the centre of the nearest cell it can walk on, and that
    /// point is saved instead.
    /// </summary>
    public void stepOffBlockedCell()
    {
        var grid = GridRect.sharedGridRect;
        if (avatar == null || grid == null || grid.passableCells.Count == 0) return;
        var here = grid.CellForPostion(avatar.position);
        if (here != null && !here.impassable) return;
        GridRectCell? nearest = null;
        float best = float.MaxValue;
        foreach (var cell in grid.passableCells.Values)
        {
            float d = Vector2.DistanceSquared(new Vector2(cell.transform.position.X, cell.transform.position.Y),
                new Vector2(avatar.position.X, avatar.position.Y));
            if (d < best) (best, nearest) = (d, cell);
        }
        var c = nearest!.transform.position;
        var p = new Vector3(c.X, c.Y, c.Y);
        avatar.position = p;
        var indicator = characterMoveAndAnimateScript?.destinationIndicator;
        if (indicator != null) indicator.position = p;
        moveCamera(avatarCameraPosition());
        saveAvatarPosition(p);
    }

    /// <summary>Stores the point the avatar was just sent to; its depth is its y, as always while it walks.</summary>
    public void saveAvatarPosition(Vector3 avatarPosition)
    {
        Store.SetFloat("avatarX", avatarPosition.X);
        Store.SetFloat("avatarY", avatarPosition.Y);
        Store.SetFloat("avatarZ", avatarPosition.Y);
    }

    public void loadSettings()
    {
        float v = Store.GetFloat("volume", -1);
        if (v >= 0) Audio.masterVolume = v;
        v = Store.GetFloat("zoomSpeed", -1);
        if (v >= 0) zoomSpeedDesktop = v;
        v = Store.GetFloat("mapScrollSpeed", -1);
        if (v >= 0) keyboardMapScrollSpeed = v;
        zoomDirectionDesktop = Store.GetInt("reverseMouseWheel", 0) == 1 ? 1 : -1;
    }

    public void loadSavedGame()
    {
        loadQuestInformation();
        loadAvailableIRLInformation();
        loadCompletedIRLInformation();
        loadPlayersHome();
        loadAvatarAccessories();
        loadNeighborhoodChanges();
        checkForCompletedQuestOnLoad();
    }

    /// <summary>Hides or shows the map's buttons and raises or lowers the input blocker (grey or not).</summary>
    public void hideUI(bool hide, bool displayGrayScreen)
    {
        questBookButton?.SetActive(!hide);
        mainMenuButton?.SetActive(!hide);
        superPointsDisplay?.SetActive(!hide && inRealLifeInitiated);
        inRealLifeButton?.SetActive(!hide && inRealLifeInitiated);
        if (placeHomeButton != null && placeHomeButton.gameObject.activeInHierarchy && placeHomeButton.enabled)
            placeHomeButton.interactable = !hide;
        var grey = disableEverythingCollider?.Find("grey")?.GetComponent<Image>();
        if (grey != null) grey.enabled = displayGrayScreen;
        disableEverythingCollider?.SetActive(hide);
    }

    public void mainMenuTapped() => loadTitle();

    public void loadTitle()
    {
        Store.SetInt("skipIntro", 1);
        StartCoroutine(loadTitleScene());
    }

    public IEnumerator loadTitleScene() => SceneHandOver.LeaveVia(this, SceneHandOver.Title);

    public IEnumerator loadNextScene() => SceneHandOver.LeaveVia(this, nextSceneName);

    protected override void OnApplicationQuit() => SceneHandOver.DisableMainListener(engine);
}
