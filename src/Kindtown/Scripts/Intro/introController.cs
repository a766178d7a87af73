using System.Collections;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The title screen: the intro (credits, music, eight comic panels, the logo, then the menu), the skip, the
/// menu (new game with the boy-or-girl choice, continue, settings, about), and the way on to the neighbourhood.
/// </summary>
public class introController : Component
{
    public parentalGate? gate;
    public AudioClip? audioIntro;
    public AudioClip? audioLoop;
    public List<spriteAndTextLerper> presentsLerpers = new();
    public List<GameObject> introPanels = new();
    public Image? logo;
    public GameObject? menuPanel;
    public List<Button> menuButtons = new();
    public List<spriteAndTextLerper> menuButtonLerpers = new();
    public GameObject? menuBackground;
    public GameObject? selectGenderDialog;
    public GameObject? settings;
    public GameObject? about;
    public Slider? backgroundVolumeSlider;
    public GameObject? skipButton;
    public AudioSource? audioSource;
    public bool checkIfAudioPlaying;
    private bool fAvatarMale;
    public bool normalStart;

    public const int PanelCount = 8;

    protected override void Start()
    {
        Application.StopBusyIndicator();
        float volume = Store.GetFloat("volume", -1);
        if (volume >= 0) Audio.masterVolume = volume;
        audioSource = GetComponent<AudioSource>();
        if (Store.GetInt("skipIntro", 0) == 1)
        {
            Store.SetInt("skipIntro", 0);
            skipIntro();
            return;
        }
        normalStart = true;
        StartCoroutine(introSequence());
    }

    public IEnumerator introSequence()
    {
        if (audioSource != null) audioSource.clip = audioIntro;
        yield return new WaitForSeconds(0);
        foreach (var l in presentsLerpers) l.pullTrigger(false);
        yield return new WaitForSeconds(2);
        audioSource?.Play();
        checkIfAudioPlaying = true;
        yield return new WaitForSeconds(3);
        foreach (var l in presentsLerpers)
        {
            l.jumpToStart();
            l.gameObject.SetActive(false);
        }
        int f = 0;
        yield return new WaitForSeconds(0);
        while (true)
        {
            var sr = introPanels[f].GetComponent<SpriteRenderer>();
            if (sr != null) sr.sortingOrder = 1;
            float w = f == 3 ? 0.51f : f < 3 ? 0.495f : 0.19f;
            f++;
            if (f == PanelCount)
            {
                yield return new WaitForSeconds(0.1f);
                break;
            }
            yield return new WaitForSeconds(w);
        }
        logo?.GetComponent<spriteAndTextLerper>()?.pullTrigger(false);
        yield return new WaitForSeconds(1);
        menuPanel?.GetComponent<spriteAndTextLerper>()?.pullTrigger(false);
        menuBackground?.GetComponent<spriteAndTextLerper>()?.pullTrigger(false);
        foreach (var l in menuButtonLerpers) l.pullTrigger(false);
        enableMenuButtons(false);
    }

    public void skipIntro()
    {
        StopCoroutine(nameof(introSequence));
        StartCoroutine(skipSequence());
    }

    public IEnumerator skipSequence()
    {
        skipButton?.SetActive(false);
        if ((!normalStart || audioSource is { isPlaying: false }) && audioSource != null)
        {
            audioSource.clip = audioIntro;
            audioSource.Play();
            checkIfAudioPlaying = true;
        }
        yield return new WaitForSeconds(0.01f);
        foreach (var l in presentsLerpers)
        {
            l.jumpToStart();
            l.gameObject.SetActive(false);
        }
        for (int i = 0; i < PanelCount; i++)
        {
            var sr = introPanels[i].GetComponent<SpriteRenderer>();
            if (sr != null) sr.sortingOrder = 1;
        }
        logo?.GetComponent<spriteAndTextLerper>()?.jumpToEnd();
        menuPanel?.GetComponent<spriteAndTextLerper>()?.jumpToEnd();
        menuBackground?.GetComponent<spriteAndTextLerper>()?.jumpToEnd();
        enableMenuButtons(true);
    }

    /// <summary>Busy while it listens for the intro tune's end.</summary>
    protected override bool WantsNextFrame => checkIfAudioPlaying;

    protected override void Update()
    {
        if (!checkIfAudioPlaying || audioSource == null) return;
        float length = audioIntro?.Length ?? 0;
        if (audioSource.time + 0.01f > length || !audioSource.isPlaying)
        {
            audioSource.clip = audioLoop;
            audioSource.loop = true;
            audioSource.Play();
            checkIfAudioPlaying = false;
        }
    }

    // ---- the menu --------------------------------------------------------------------------------

    public void startTapped()
    {
        disableMenuButtons();
        selectGenderDialog?.SetActive(true);
        engine.Analytics.CustomData("Start_Game", new Dictionary<string, object> { ["Button_Tapped"] = "New_Game" });
    }

    public void dismissGenderSelection()
    {
        selectGenderDialog?.SetActive(false);
        enableMenuButtons(true);
    }

    /// <summary>The boy or the girl of a new game: the saved game is reset first, so that the choice is stored
    /// after the reset, then the game goes on to the neighbourhood.</summary>
    public void heroChosen(bool male)
    {
        deleteSavedGame();
        avatarMale = male;
        loadNextScene();
    }

    public bool avatarMale
    {
        get => fAvatarMale;
        set
        {
            fAvatarMale = value;
            Store.SetInt("avatarMale", value ? 1 : 0);
            engine.Analytics.CustomData("Gender_Selection", new Dictionary<string, object> { ["Gender"] = value ? "Male" : "Female" });
        }
    }

    /// <summary>Resets the saved game; the settings, "skipIntro", "nextScene" and "muralIndex" stay.</summary>
    public void deleteSavedGame()
    {
        var s = Store;
        s.SetInt("gameSaved", 0);
        s.SetInt("avatarMale", 1);
        s.SetFloat("avatarX", 0);
        s.SetFloat("avatarY", 0);
        s.SetFloat("avatarZ", 0);
        s.SetInt("homeType", -1);
        s.SetInt("homePosition", -1);
        s.SetInt("emblemEnabled", 0);
        s.SetInt("capeEnabled", 0);
        s.SetInt("beltEnabled", 0);
        s.SetInt("bootEnabled", 0);
        s.SetInt("glovesEnabled", 0);
        s.SetInt("bandanaEnabled", 0);
        s.SetInt("maskEnabled", 0);
        s.SetString("familyArray", "");
        s.SetInt("currentLevel", 1);
        s.SetString("completedQuestIDArray", "001");
        s.SetString("completedPinQuestIDArray", "");
        s.SetString("availableIrlIDArray", "");
        s.SetString("completedIrlIDArray", "");
        s.SetString("completePinQuestID", "");
        s.SetString("minigamePinQuestID", "");
        s.SetInt("showGrafftit", 0);
        s.SetString("gardenSelections", "");
        s.SetInt("gardenDisplay", 0);
        s.SetInt("gardenStage", -1);
        s.SetInt("showMural", 0);
        s.SetString("pretestAnswers", "");
        s.SetInt("irlRewardLevel", -1);
    }

    public void continueTapped()
    {
        engine.Analytics.CustomData("Start_Game", new Dictionary<string, object> { ["Button_Tapped"] = "Resume" });
        loadNextScene();
    }

    public void loadNextScene() => StartCoroutine(leaveFor(SceneHandOver.Neighborhood));

    public void reloadTitleScene() => StartCoroutine(leaveFor(SceneHandOver.Title));

    public IEnumerator leaveFor(string sceneName) => sceneName == SceneHandOver.Title
        ? SceneHandOver.Leave(this, SceneHandOver.Title)
        : SceneHandOver.LeaveVia(this, sceneName);

    public void settingsTapped()
    {
        disableMenuButtons();
        settings?.SetActive(true);
    }

    public void dismissSettings()
    {
        settings?.SetActive(false);
        enableMenuButtons(true);
    }

    public void aboutTapped()
    {
        disableMenuButtons();
        about?.SetActive(true);
    }

    public void dismissAbout()
    {
        about?.SetActive(false);
        enableMenuButtons(true);
    }

    /// <summary>An about-page link: the page hides, the gate asks, the page comes back, and the address opens
    /// only when the adult answered.</summary>
    public void gotoWebsiteFromAbout(string url)
    {
        about?.SetActive(false);
        gate?.Show(passed =>
        {
            about?.SetActive(true);
            if (passed) Application.OpenURL(url);
        });
    }

    /// <summary>A link that hides the about page and does not bring it back.</summary>
    public void gotoWebsite(string url)
    {
        about?.SetActive(false);
        gate?.Show(passed =>
        {
            if (passed) Application.OpenURL(url);
        });
    }

    public void enableMenuButtons(bool lerpToEnd)
    {
        skipButton?.SetActive(false);
        foreach (var b in menuButtons) b.interactable = true;
        if (menuButtons.Count > 1) menuButtons[1].interactable = Store.GetInt("gameSaved", 0) == 1;
        if (lerpToEnd) foreach (var l in menuButtonLerpers) l.jumpToEnd();
        if (logo != null) SetLogoAlpha(1);
    }

    public void disableMenuButtons()
    {
        skipButton?.SetActive(false);
        foreach (var b in menuButtons) b.interactable = false;
        foreach (var l in menuButtonLerpers) l.jumpToStart();
        if (logo != null) SetLogoAlpha(0);
    }

    private void SetLogoAlpha(float a)
    {
        var fader = logo!.GetComponent<spriteAndTextLerper>();
        if (fader != null) fader.thisColor = fader.thisColor.WithAlpha(a);
        else logo.color = logo.color.WithAlpha(a);
    }

    protected override void OnApplicationQuit() => SceneHandOver.DisableMainListener(engine);
}
