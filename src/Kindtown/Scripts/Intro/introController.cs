using System.Collections;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The title screen: the intro (credits, music, eight comic panels, the logo, then the menu), the skip, the
/// menu (new game with the boy-or-girl choice, the heroes' cards that continue a game, settings, about), and the
/// way on to the neighbourhood. Each hero plays a game of their own: a new game goes to an empty card, and only when
/// every card has a hero does it take one hero's place, after the child picked that hero and held the ✓ of the
/// question; the grown-ups can remove a hero from behind their question on the about page.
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

    // ---- the heroes
    /// <summary>The heroes' cards on the menu, one per slot (they are the title's continue).</summary>
    public List<heroCard> heroCards = new();
    /// <summary>Which hero starts again, when every card has a hero: the cards again, to pick one.</summary>
    public GameObject? heroPickDialog;
    public List<heroCard> heroPickCards = new();
    /// <summary>The question before a hero's adventure is started again, with the held ✓.</summary>
    public GameObject? startAgainDialog;
    public heroCard? startAgainCard;
    /// <summary>The grown-ups' list of heroes, behind the parental gate, and its question before a hero is removed.</summary>
    public GameObject? heroesPage;
    public List<heroCard> heroesPageRows = new();
    public GameObject? removeHeroDialog;
    public heroCard? removeHeroCard;
    /// <summary>The slot the next new game is made in once its boy or girl is chosen (0: none).</summary>
    public int newGameSlot;
    /// <summary>The slot the open question is about (0: none).</summary>
    public int questionSlot;
    /// <summary>Set once the title is leaving: further taps on the cards do nothing.</summary>
    public bool leaving;

    public const int PanelCount = 8;

    protected override void Start()
    {
        Application.StopBusyIndicator();
        float volume = Store.GetFloat("volume", -1);
        if (volume >= 0) Audio.masterVolume = volume;
        audioSource = GetComponent<AudioSource>();
        showHeroes(heroCards);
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

    /// <summary>New game: a new hero on the first empty card; when every card has a hero, the child first picks the
    /// hero who starts again.</summary>
    public void startTapped()
    {
        if (leaving) return;
        disableMenuButtons();
        int slot = Heroes.FirstEmpty(engine);
        if (slot > 0)
        {
            newHeroIn(slot);
            return;
        }
        showHeroes(heroPickCards);
        heroPickDialog?.SetActive(true);
    }

    /// <summary>The boy-or-girl choice of a new game in a slot; nothing is written until a hero is chosen.</summary>
    private void newHeroIn(int slot)
    {
        newGameSlot = slot;
        Heroes.BeginNewGame(engine);
        selectGenderDialog?.SetActive(true);
        engine.Analytics.CustomData("Start_Game", new Dictionary<string, object> { ["Button_Tapped"] = "New_Game" });
    }

    public void dismissGenderSelection()
    {
        selectGenderDialog?.SetActive(false);
        newGameSlot = 0;
        Heroes.CancelNewGame(engine);
        enableMenuButtons(true);
    }

    /// <summary>The boy or the girl of a new game: the game of the chosen slot is reset first, so that the choice is
    /// stored after the reset, then the game goes on to the neighbourhood. Without a slot chosen for a new game
    /// (which only the menu's ways to a new game choose) nothing happens: no hero's game is ever reset unasked.</summary>
    public void heroChosen(bool male)
    {
        if (newGameSlot == 0 || leaving) return;
        engine.Slots.Select(newGameSlot);
        newGameSlot = 0;
        deleteSavedGame();
        avatarMale = male;
        loadNextScene();
    }

    /// <summary>A hero's card: continues that hero's game; an empty card begins a new hero there.</summary>
    public void heroCardTapped(int slot)
    {
        if (leaving) return;
        if (Heroes.Look(engine, slot).exists)
        {
            Heroes.Continue(engine, slot);
            continueTapped();
            return;
        }
        disableMenuButtons();
        newHeroIn(slot);
    }

    /// <summary>The hero picked to start again (every card had one): the question comes next.</summary>
    public void heroPicked(int slot)
    {
        heroPickDialog?.SetActive(false);
        var hero = Heroes.Look(engine, slot);
        if (!hero.exists)
        {
            // The card emptied meanwhile: nothing to take away, a new hero can go there at once.
            newHeroIn(slot);
            return;
        }
        questionSlot = slot;
        if (startAgainCard != null) HeroCards.ShowAs(startAgainCard, hero);
        startAgainDialog?.SetActive(true);
    }

    public void dismissHeroPick()
    {
        heroPickDialog?.SetActive(false);
        enableMenuButtons(true);
    }

    /// <summary>The ✓ of the question was held to the end: the boy-or-girl choice of the new game in that hero's place.</summary>
    public void startAgainConfirmed()
    {
        startAgainDialog?.SetActive(false);
        int slot = questionSlot;
        questionSlot = 0;
        if (slot > 0) newHeroIn(slot);
        else enableMenuButtons(true);
    }

    /// <summary>The ✗ (or the back key): the hero stays as they were.</summary>
    public void dismissStartAgain()
    {
        startAgainDialog?.SetActive(false);
        questionSlot = 0;
        enableMenuButtons(true);
    }

    /// <summary>The about page's way to the heroes' list: behind the parental gate.</summary>
    public void heroesListTapped()
    {
        about?.SetActive(false);
        gate?.Show(passed =>
        {
            if (passed) showHeroes(heroesPageRows);
            heroesPage?.SetActive(passed);
            about?.SetActive(!passed);
        });
    }

    public void dismissHeroesPage()
    {
        heroesPage?.SetActive(false);
        about?.SetActive(true);
    }

    /// <summary>A row's remove: the question with the held ✓ first.</summary>
    public void removeHeroTapped(int slot)
    {
        var hero = Heroes.Look(engine, slot);
        if (!hero.exists) return;
        questionSlot = slot;
        if (removeHeroCard != null) HeroCards.ShowAs(removeHeroCard, hero);
        heroesPage?.SetActive(false);
        removeHeroDialog?.SetActive(true);
    }

    /// <summary>The ✓ was held: that hero's game is removed, and only that one.</summary>
    public void removeHeroConfirmed()
    {
        removeHeroDialog?.SetActive(false);
        if (questionSlot > 0) engine.Slots.Remove(questionSlot);
        questionSlot = 0;
        showHeroes(heroesPageRows);
        heroesPage?.SetActive(true);
    }

    public void dismissRemoveHero()
    {
        removeHeroDialog?.SetActive(false);
        questionSlot = 0;
        heroesPage?.SetActive(true);
    }

    /// <summary>Shows on each card what its slot's game holds now.</summary>
    public void showHeroes(List<heroCard> cards)
    {
        foreach (var card in cards) card.show(Heroes.Look(engine, card.slot));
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

    /// <summary>Resets the saved game of the hero being played and gives it a new anonymous id; the settings,
    /// "skipIntro", "nextScene" and "muralIndex" stay.</summary>
    public void deleteSavedGame()
    {
        var s = Store;
        s.SetInt("gameSaved", 0);
        s.SetString(Heroes.GameIdKey, Heroes.TakeNewGameId(engine)); // a new game, a new anonymous id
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
        s.SetInt(preAndPostTest.PostTestSentKey, 0);
        s.SetInt(gameController.CelebrationSeenKey, 0);
        s.SetInt("irlRewardLevel", -1);
    }

    public void continueTapped()
    {
        engine.Analytics.CustomData("Start_Game", new Dictionary<string, object> { ["Button_Tapped"] = "Resume" });
        loadNextScene();
    }

    public void loadNextScene()
    {
        leaving = true;
        StartCoroutine(leaveFor(SceneHandOver.Neighborhood));
    }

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
        // Every card can be tapped: a hero's continues that game, an empty one begins a new hero.
        showHeroes(heroCards);
        foreach (var c in heroCards) if (c.button != null) c.button.interactable = true;
        if (lerpToEnd) foreach (var l in menuButtonLerpers) l.jumpToEnd();
        if (logo != null) SetLogoAlpha(1);
    }

    public void disableMenuButtons()
    {
        skipButton?.SetActive(false);
        foreach (var b in menuButtons) b.interactable = false;
        foreach (var c in heroCards) if (c.button != null) c.button.interactable = false;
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
