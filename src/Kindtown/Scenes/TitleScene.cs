using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The title scene: the comic page and its eight panels and the menu backdrop in the world; the credits, the
/// logo, the menu (new game, the heroes' cards, settings, about), the skip button and the title's dialogs (boy or
/// girl, settings, about, the heroes' list for grown-ups, which hero starts again, the questions with the held ✓,
/// the parental gate) on the canvas.
/// </summary>
public static class TitleScene
{
    /// <summary>The comic page is drawn at 1024 × 576 world units: it fits the 16:9 view (camera size 320) and
    /// loses only a sliver at the sides on a 4:3 screen (camera size 360).</summary>
    public const float PageScale = 0.8f;
    public const float PageWidth = 1280, PageHeight = 720;

    public static void Build(Scene scene)
    {
        var engine = scene.engine;
        SaveRepair.Settings(engine.Store, engine.Log.Log);
        var words = GameContent.For(engine).Title;
        var art = engine.Sprites;

        // --- camera --------------------------------------------------------------------------------
        var camera = scene.CreateObject("Main Camera");
        camera.localPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().backgroundColor = Palette.Cream;
        camera.AddComponent<AudioListener>();
        camera.AddComponent<titleSceneCameraAspectCheck>();

        // --- the comic page: the page in front of the hidden panels, each panel brought to the front in turn
        var page = scene.CreateObject("comicPage");
        page.localScale = new Vector3(PageScale, PageScale, 1);
        page.AddComponent<SpriteRenderer>().sprite = art.Get("title/page.svg");
        var panels = new List<GameObject>();
        var layout = words.Panels;
        for (int i = 0; i < introController.PanelCount; i++)
        {
            var sprite = art.Get($"title/panel{i + 1}.svg");
            var at = layout[i];
            var panel = page.AddChild($"panel{i + 1}");
            panel.localPosition = new Vector3(at[0] + sprite.Width / 2 - PageWidth / 2, PageHeight / 2 - (at[1] + sprite.Height / 2), -1 - i * 0.01f);
            var sr = panel.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = -1;
            panels.Add(panel);
        }

        // --- the menu backdrop fades in over the comic when the menu comes
        var backdrop = scene.CreateObject("menuBackground");
        backdrop.localPosition = new Vector3(0, 0, -5);
        var backdropSprite = backdrop.AddComponent<SpriteRenderer>();
        backdropSprite.sprite = art.Get("title/menu-backdrop.svg");
        backdropSprite.sortingOrder = 2;
        backdropSprite.color = Color.White.WithAlpha(0);
        Fade(backdrop, 0, 1, 1.0f);

        // --- the music player
        var controllerObject = scene.CreateObject("introController");
        var music = controllerObject.AddComponent<AudioSource>();
        music.volume = 0.8f;
        var backgroundVolume = controllerObject.AddComponent<backgroundMusic>();
        var intro = controllerObject.AddComponent<introController>();
        intro.audioIntro = engine.Sound("intro");
        intro.audioLoop = engine.Sound("menu-loop");
        intro.introPanels = panels;
        intro.menuBackground = backdrop;

        // --- the canvas
        var canvas = scene.CreateCanvas("Canvas");
        engine.Ui.ClickClip = engine.Sound("click");

        var credits = Ui.Box(canvas, "credits", Ui.Center, new Vector2(0, -10), new Vector2(640, 170));
        Ui.Picture(credits, art.Get("title/credits-ornament.svg")).color = Color.White.WithAlpha(0);
        var creditsText = Ui.Box(credits, "text", Ui.Center, new Vector2(0, -8), new Vector2(520, 80));
        var presents = Ui.Label(creditsText, words.Credits, 46, Palette.Navy, style: FontStyle.Bold);
        presents.color = presents.color.WithAlpha(0);
        presents.Spoken();
        intro.presentsLerpers = new List<spriteAndTextLerper> { Fade(credits, 0, 1, 1.3f), Fade(creditsText, 0, 1, 1.3f) };

        var logo = Ui.Box(canvas, "logo", Ui.Top, new Vector2(0, 6), new Vector2(508, 200));
        intro.logo = Ui.Picture(logo, art.Get("title/logo.svg"));
        intro.logo.color = Color.White.WithAlpha(0);
        var logoFade = Fade(logo, 0, 1, 0);
        logoFade.startScale = new Vector3(0.85f, 0.85f, 1);
        logoFade.endScale = Vector3.One;
        logoFade.spriteLerpSpeed = 0.15f * 1.4142135f / 0.9f; // the scale journey of 0.15 on two axes, in 0.9 s

        var menu = Ui.Box(canvas, "menuPanel", Ui.Top, new Vector2(0, 212), new Vector2(1036, 454));
        var menuImage = Ui.Panel(menu, Palette.Cream.WithAlpha(0), radius: 36);
        menuImage.outlineColor = Palette.Outline.WithAlpha(0);
        Fade(menu, 0, 0.92f, 1.0f);
        intro.menuPanel = menu;

        // The heroes' cards, where the continue button was: a card with a hero continues that child's game, an
        // empty card begins a new hero there. They come in with the menu, second after "New game".
        var heroes = Ui.Box(menu, "heroes", Ui.Top, new Vector2(0, 22), new Vector2(1000, HeroCards.CardSize.Y));
        heroes.AddComponent<CanvasGroup>().alpha = 0;
        intro.heroCards = HeroCards.Row(heroes, engine, words.Heroes, intro.heroCardTapped);
        foreach (var card in intro.heroCards) card.button!.interactable = false;

        // The buttons, side by side under the cards, with room for the speakers beside the first two.
        var buttons = new (string name, string label, string icon, Color fill, Action action)[]
        {
            ("newGame", words.Menu.NewGame, "ui/new-game.svg", Palette.Coral, intro.startTapped),
            ("settings", words.Menu.Settings, "ui/settings.svg", Palette.Orange, intro.settingsTapped),
            ("about", words.Menu.About, "ui/about.svg", Palette.Navy, intro.aboutTapped),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, icon, fill, action) = buttons[i];
            var go = Ui.Box(menu, name, Ui.Top, new Vector2((i - 1) * 374, 334), new Vector2(270, 88));
            var group = go.AddComponent<CanvasGroup>();
            group.alpha = 0;
            var b = Ui.WordButton(go, label, art.Get(icon), fill, action, 32);
            b.interactable = false;
            // A speaker beside each button a child uses reads its words (not the grown-ups' button).
            if (name != "about")
                go.Find("label")!.GetComponent<Text>()!.Spoken(new Narration.Place(go, Ui.Right, new Vector2(Narration.SpeakerSize + 8, 0)), whenShown: false);
            intro.menuButtons.Add(b);
            intro.menuButtonLerpers.Add(MenuFade(go, intro.menuButtonLerpers.Count));
            if (i == 0) intro.menuButtonLerpers.Add(MenuFade(heroes, intro.menuButtonLerpers.Count));
        }

        var skip = Ui.Box(canvas, "skip", Ui.BottomRight, new Vector2(-24, -24), new Vector2(104, 104));
        Ui.IconButton(skip, art.Get("title/skip.svg"), intro.skipIntro);
        intro.skipButton = skip;

        // --- dialogs
        intro.selectGenderDialog = HeroChoice(canvas, engine, words.HeroChoice, intro);
        var settings = SettingsPanel.Build(canvas, engine, words.Settings, intro.dismissSettings, shade: true, null, backgroundVolume,
            SettingsPanel.DefaultZoomSpeed, SettingsPanel.DefaultScrollSpeed);
        intro.settings = settings.gameObject;
        intro.backgroundVolumeSlider = settings.backgroundVolumeSlider;
        intro.about = About(canvas, engine, words.About, words.Heroes, intro);
        HeroDialogs(canvas, engine, words.Heroes, intro);
        intro.gate = GatePanel.Build(canvas, engine, words.Gate);
    }

    /// <summary>A menu element's fade-in, each a little after the one before.</summary>
    private static spriteAndTextLerper MenuFade(GameObject go, int order)
    {
        var fade = go.AddComponent<spriteAndTextLerper>();
        fade.waitForTrigger = true;
        fade.startAlpha = 0;
        fade.endAlpha = 1;
        fade.secondsInitDelay = 0.12f * order;
        fade.spriteLerpSpeed = 1 / 0.5f;
        return fade;
    }

    /// <summary>The heroes' dialogs: the grown-ups' list (behind the gate) and its question before a hero is removed;
    /// which hero starts again when every card has one, and the question before that hero's adventure is gone.</summary>
    private static void HeroDialogs(GameObject canvas, GameEngine engine, TitleContent.HeroesWords words, introController intro)
    {
        var (list, rows) = HeroCards.List(canvas, engine, words, intro.dismissHeroesPage, intro.removeHeroTapped);
        intro.heroesPage = list.gameObject;
        intro.heroesPageRows = rows;
        var (remove, removeCard, removeAnswers) = HeroCards.Question(canvas, "removeHero", engine, words, words.RemoveQuestion);
        removeAnswers.onConfirmed.AddListener(intro.removeHeroConfirmed);
        removeAnswers.onKept.AddListener(intro.dismissRemoveHero);
        intro.removeHeroDialog = remove.gameObject;
        intro.removeHeroCard = removeCard;

        var pick = DialogShell.Build(canvas, "heroPick", new Vector2(1080, 470), engine, intro.dismissHeroPick, shade: true, words.Pick, 46);
        var row = Ui.Box(pick.panel!, "heroes", Ui.Top, new Vector2(0, 130), new Vector2(1000, HeroCards.CardSize.Y));
        intro.heroPickCards = HeroCards.Row(row, engine, words, intro.heroPicked);
        intro.heroPickDialog = pick.gameObject;
        var (again, againCard, againAnswers) = HeroCards.Question(canvas, "startAgain", engine, words, words.StartAgain);
        againAnswers.onConfirmed.AddListener(intro.startAgainConfirmed);
        againAnswers.onKept.AddListener(intro.dismissStartAgain);
        intro.startAgainDialog = again.gameObject;
        intro.startAgainCard = againCard;
    }

    /// <summary>A fader on an element, waiting for its trigger, fading from one alpha to another in that many seconds.</summary>
    private static spriteAndTextLerper Fade(GameObject go, float from, float to, float seconds)
    {
        var f = go.AddComponent<spriteAndTextLerper>();
        f.waitForTrigger = true;
        f.startAlpha = from;
        f.endAlpha = to;
        f.spriteLerpSpeed = seconds > 0 ? Math.Abs(to - from) / seconds : 1;
        return f;
    }

    private static GameObject HeroChoice(GameObject canvas, GameEngine engine, TitleContent.HeroChoiceWords words, introController intro)
    {
        var shell = DialogShell.Build(canvas, "selectGenderDialog", new Vector2(880, 600), engine, intro.dismissGenderSelection, shade: true);
        var panel = shell.panel!;
        var q = Ui.Box(panel, "question", Ui.Top, new Vector2(0, 26), new Vector2(700, 70));
        Ui.Label(q, words.Question, 50, Palette.Navy, style: FontStyle.Bold).Spoken();
        Ui.HeroCards(panel, engine, words.Boy, words.Girl, intro.heroChosen);
        return shell.gameObject;
    }

    private static GameObject About(GameObject canvas, GameEngine engine, TitleContent.AboutWords words, TitleContent.HeroesWords heroes,
        introController intro)
    {
        var shell = DialogShell.Build(canvas, "about", new Vector2(1040, 680), engine, intro.dismissAbout, shade: true, words.Title, 48);
        var root = shell.gameObject;
        var panel = shell.panel!;
        var icon = Ui.Box(panel, "icon", Ui.TopLeft, new Vector2(28, 22), new Vector2(80, 80));
        Ui.Picture(icon, engine.Sprites.Get("ui/about.svg"));
        var text = Ui.Box(panel, "text", Ui.Top, new Vector2(0, 108), new Vector2(940, 196));
        Ui.Label(text, words.Text, 30, Palette.Navy, TextAnchor.UpperLeft);
        // The heroes of this computer, behind the grown-ups' question.
        var list = Ui.Box(panel, "heroes", Ui.Top, new Vector2(0, 314), new Vector2(900, 80));
        Ui.WordButton(list, heroes.List, engine.Sprites.Get("characters/hero/girl-portrait.svg"), Palette.Coral, intro.heroesListTapped, 30);
        for (int i = 0; i < words.Links.Count; i++)
        {
            var link = words.Links[i];
            var go = Ui.Box(panel, "link" + i, Ui.Top, new Vector2(0, 414 + i * 86), new Vector2(900, 76));
            go.AddComponent<gotoURLOnTap>().url = link.Url;
            var b = Ui.WordButton(go, link.Label, engine.Sprites.Get("ui/go.svg"), Palette.Teal, null, 28);
            var linkComponent = go.GetComponent<gotoURLOnTap>()!;
            b.onClick.AddListener(() => intro.gotoWebsiteFromAbout(linkComponent.url));
        }
        return root;
    }
}
