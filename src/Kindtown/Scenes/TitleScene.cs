using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The title scene: the comic page and its eight panels and the menu backdrop in the world; the credits, the
/// logo, the menu, the skip button and the title's dialogs (boy or girl, settings, about, the parental gate) on
/// the canvas.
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

        var logo = Ui.Box(canvas, "logo", Ui.Top, new Vector2(0, 14), new Vector2(600, 236));
        intro.logo = Ui.Picture(logo, art.Get("title/logo.svg"));
        intro.logo.color = Color.White.WithAlpha(0);
        var logoFade = Fade(logo, 0, 1, 0);
        logoFade.startScale = new Vector3(0.85f, 0.85f, 1);
        logoFade.endScale = Vector3.One;
        logoFade.spriteLerpSpeed = 0.15f * 1.4142135f / 0.9f; // the scale journey of 0.15 on two axes, in 0.9 s

        var menu = Ui.Box(canvas, "menuPanel", Ui.Top, new Vector2(0, 262), new Vector2(520, 420));
        var menuImage = Ui.Panel(menu, Palette.Cream.WithAlpha(0), radius: 36);
        menuImage.outlineColor = Palette.Outline.WithAlpha(0);
        Fade(menu, 0, 0.92f, 1.0f);
        intro.menuPanel = menu;

        var buttons = new (string name, string label, string icon, Color fill, Action action)[]
        {
            ("newGame", words.Menu.NewGame, "ui/new-game.svg", Palette.Coral, intro.startTapped),
            ("continue", words.Menu.Continue, "ui/continue.svg", Palette.Teal, intro.continueTapped),
            ("settings", words.Menu.Settings, "ui/settings.svg", Palette.Orange, intro.settingsTapped),
            ("about", words.Menu.About, "ui/about.svg", Palette.Navy, intro.aboutTapped),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, icon, fill, action) = buttons[i];
            var go = Ui.Box(menu, name, Ui.Top, new Vector2(0, 26 + i * 96), new Vector2(440, 82));
            var group = go.AddComponent<CanvasGroup>();
            group.alpha = 0;
            var b = Ui.WordButton(go, label, art.Get(icon), fill, action);
            b.interactable = false;
            // A speaker beside each button a child uses reads its words (not the grown-ups' button).
            if (name != "about")
                go.Find("label")!.GetComponent<Text>()!.Spoken(new Narration.Place(go, Ui.Right, new Vector2(Narration.SpeakerSize + 12, 0)), whenShown: false);
            intro.menuButtons.Add(b);
            var fade = go.AddComponent<spriteAndTextLerper>();
            fade.waitForTrigger = true;
            fade.startAlpha = 0;
            fade.endAlpha = 1;
            fade.secondsInitDelay = 0.12f * i;
            fade.spriteLerpSpeed = 1 / 0.5f;
            intro.menuButtonLerpers.Add(fade);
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
        intro.about = About(canvas, engine, words.About, intro);
        intro.gate = GatePanel.Build(canvas, engine, words.Gate);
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

    private static GameObject About(GameObject canvas, GameEngine engine, TitleContent.AboutWords words, introController intro)
    {
        var shell = DialogShell.Build(canvas, "about", new Vector2(1040, 660), engine, intro.dismissAbout, shade: true, words.Title, 48);
        var root = shell.gameObject;
        var panel = shell.panel!;
        var icon = Ui.Box(panel, "icon", Ui.TopLeft, new Vector2(28, 22), new Vector2(80, 80));
        Ui.Picture(icon, engine.Sprites.Get("ui/about.svg"));
        var text = Ui.Box(panel, "text", Ui.Top, new Vector2(0, 112), new Vector2(940, 230));
        Ui.Label(text, words.Text, 30, Palette.Navy, TextAnchor.UpperLeft);
        for (int i = 0; i < words.Links.Count; i++)
        {
            var link = words.Links[i];
            var go = Ui.Box(panel, "link" + i, Ui.Top, new Vector2(0, 360 + i * 92), new Vector2(900, 78));
            go.AddComponent<gotoURLOnTap>().url = link.Url;
            var b = Ui.WordButton(go, link.Label, engine.Sprites.Get("ui/go.svg"), Palette.Teal, null, 28);
            var linkComponent = go.GetComponent<gotoURLOnTap>()!;
            b.onClick.AddListener(() => intro.gotoWebsiteFromAbout(linkComponent.url));
        }
        return root;
    }
}
