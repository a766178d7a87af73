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
/// map input, quests, dialogs, completion, real-life activities, the avatar's look, home and family and the
/// outside links each have their own file.
/// </summary>
public partial class gameController : Component
{
    public static gameController? sharedController;

    public parentalGate? gate;
    public GameObject? avatar;
    public GameObject? superBoy;
    public GameObject? superGirl;
    public List<GameObject> avatarEmblem = new();
    public List<GameObject> avatarBelt = new();
    public List<GameObject> avatarBoot = new();
    public List<GameObject> avatarFoot = new();
    public List<GameObject> avatarCapeTop = new();
    public List<GameObject> avatarCapeBottom = new();
    public List<GameObject> avatarGloves = new();
    public List<GameObject> avatarBandanas = new();
    public List<GameObject> avatarMasks = new();
    public float avatarSpeed;
    public characterMoveAndAnimate? characterMoveAndAnimateScript;
    public float mapWidth = 4000;
    public List<float> zoomCameraSizes = new() { 300, 1500 };
    public float zoomSpeed;
    public float zoomSpeedAndroid = 2;
    public float zoomSpeedDesktop = SettingsPanel.DefaultZoomSpeed;
    public float zoomDirectionDesktop = -1;
    public float keyboardMapScrollSpeed = SettingsPanel.DefaultScrollSpeed;
    public GameObject? disableEverythingCollider;
    public quest? welcomeQuest;
    public List<quest> levelCompleteQuests = new();
    public GameObject? generalDialog;
    public GameObject? selectFamilyDialog;
    public GameObject? selectGenderDialog;
    public GameObject? mainMenuButton;
    public GameObject? questBookButton;
    public GameObject? questDialog;
    public GameObject? inRealLifeDialog;
    public GameObject? inRealLifeButton;
    public GameObject? settingsMenu;
    public GameObject? rectTransBook;
    public GameObject? rectTransIRL;
    public GameObject? rectTransMenu;
    public bool inRealLifeInitiated;
    public List<inRealLife> inRealLifeAll = new();
    public List<inRealLife> inRealLifeAvailable = new();
    public List<inRealLife> inRealLifeCompleted = new();
    public List<GameObject> irlAchievements = new();
    public int superPointsTotal;
    public GameObject? superPointsDisplay;
    public Text? superPointsText;
    public int superPoints;
    public quest? homeBuildingQuest;
    public Button? placeHomeButton;
    public GameObject? selectHomeType;
    public int selectedHomeTypeIndex;
    public List<string> homeTypes = new();
    public GameObject? homeLots;
    public List<GameObject> homes = new();
    public List<GameObject> homeColliders = new();
    public List<GameObject> pins = new();
    public Vector3 origMousePos;
    public Vector3 lastDragMousePos;
    public const float dragThreshhold = 25.0f;
    public bool isDragging;
    public bool isZooming;
    public int currentLevel = 1;
    public List<quest> level1Quests = new(), level2Quests = new(), level3Quests = new(), level4Quests = new(),
        level5Quests = new(), level6Quests = new(), level7Quests = new(), level8Quests = new();
    public List<quest> completedQuests = new();
    public List<string> completedQuestIDs = new();
    public List<string> completedPinQuestIDs = new();
    public List<quest> activeQuests = new();
    public List<quest> disabledQuests = new();
    public Rect cameraBounds;
    public AudioSource? congrats;
    public BoxCollider2D? boxCollider;
    private bool fEmblemEnabled, fCapeEnabled, fBeltEnabled, fBootEnabled, fGlovesEnabled, fBandanaEnabled, fMaskEnabled;
    private bool fAvatarMale;
    public string nextSceneName = "";

    protected override void Awake()
    {
        sharedController = this;
        Application.sleepTimeout = Engine.Platform.Application.NeverSleep;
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
        if (Store.GetInt("gameSaved", 0) == 0)
        {
            Store.SetInt("gameSaved", 1);
            if (welcomeQuest != null) displayDialogForQuest(welcomeQuest);
        }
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
