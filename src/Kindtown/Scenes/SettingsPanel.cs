using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>Builds the settings panel, the same in the title and the neighbourhood.</summary>
public static class SettingsPanel
{
    /// <summary>The slider ranges and the values the panel shows before anything is saved.</summary>
    public const float ZoomSpeedMin = 8, ZoomSpeedMax = 45;
    public const float ScrollSpeedMin = 300, ScrollSpeedMax = 2000;
    public const float DefaultZoomSpeed = 25, DefaultScrollSpeed = 900;

    /// <param name="shade">Whether the panel brings its own grey; the neighbourhood raises its blocker instead.</param>
    public static settings Build(GameObject canvas, GameEngine engine, TitleContent.SettingsWords words, Action onClose, bool shade,
        gameController? controller, backgroundMusic? music, float authoredZoomSpeed, float authoredScrollSpeed)
    {
        // 700 high: room for the read-to-me row under the sound and the music.
        var shell = DialogShell.Build(canvas, "settings", new Vector2(1000, 700), engine, onClose, shade, words.Title, 48);
        var root = shell.gameObject;
        var panel = shell.panel!;
        var gear = Ui.Box(panel, "gear", Ui.TopLeft, new Vector2(28, 20), new Vector2(80, 80));
        Ui.Picture(gear, engine.Sprites.Get("ui/settings.svg"));

        var s = root.AddComponent<settings>();
        s.gameControllerScript = controller;
        s.backgroundMusicScript = music;

        // Page 0: sound and controls.
        var page0 = Ui.Fill(panel, "page0");
        float y = 120;
        Row(page0, engine, "volumeRow", "ui/sound-high.svg", words.Volume, ref y, out var volText);
        s.volumeSlider = SliderAt(page0, engine, "volumeSlider", y, 0, 1, 1);
        s.volumeSlider.onValueChanged.AddListener(_ => s.volumeChanged());
        Speaker(volText);
        Row(page0, engine, "musicRow", "ui/music.svg", words.Music, ref y, out var musicText);
        Speaker(musicText);
        s.backgroundVolumeSlider = SliderAt(page0, engine, "musicSlider", y, 0, 1, 0.6f);
        s.backgroundVolumeSlider.onValueChanged.AddListener(_ => s.backgroundVolumeChanged());
        // Read to me: every text read aloud as it appears (on), or only when a speaker button is tapped (off).
        Row(page0, engine, "readToMeRow", "ui/read-to-me.svg", words.ReadToMe, ref y, out var readText);
        Speaker(readText);
        s.readToMeToggle = SwitchAt(page0, engine, "readToMeToggle", new Vector2(470, y - 80));
        s.readToMeToggle.onValueChanged.AddListener(_ => s.readToMeChanged());
        Row(page0, engine, "zoomRow", "ui/zoom.svg", words.ZoomSpeed, ref y, out _);
        s.zoomSpeedSlider = SliderAt(page0, engine, "zoomSlider", y, ZoomSpeedMin, ZoomSpeedMax, authoredZoomSpeed);
        s.zoomSpeedSlider.onValueChanged.AddListener(_ => s.zoomSpeedChanged());
        Row(page0, engine, "scrollRow", "ui/scroll.svg", words.ScrollSpeed, ref y, out var scrollText);
        s.scrollSpeedText = scrollText;
        s.scrollSpeedSlider = SliderAt(page0, engine, "scrollSlider", y, ScrollSpeedMin, ScrollSpeedMax, authoredScrollSpeed);
        s.scrollSpeedSlider.onValueChanged.AddListener(_ => s.scrollSpeedChanged());

        // Two switches side by side, then the way to the graphics page and the quit button.
        float y2 = y - 4; // a little closer under the read-to-me row, clear of the buttons below
        SmallRow(page0, engine, "fullScreenRow", "ui/fullscreen.svg", words.FullScreen, new Vector2(60, y2), 200);
        s.fullScreenToggle = SwitchAt(page0, engine, "fullScreenToggle", new Vector2(300, y2));
        s.fullScreenToggle.onValueChanged.AddListener(_ => s.fullScreenChanged());
        SmallRow(page0, engine, "wheelRow", "ui/wheel.svg", words.ReverseWheel, new Vector2(470, y2), 280);
        s.zoomReverseToggle = SwitchAt(page0, engine, "reverseToggle", new Vector2(828, y2));
        s.zoomReverseToggle.onValueChanged.AddListener(_ => s.mouseWheelReverseChanged());

        var graphics = Ui.Box(page0, "graphicsButton", Ui.BottomLeft, new Vector2(60, -28), new Vector2(400, 80));
        s.graphicsSettingsButton = Ui.WordButton(graphics, words.Graphics, engine.Sprites.Get("ui/quality.svg"), Palette.Teal, () => s.displayPage(1), 32);
        s.graphicsSettingsText = graphics.Find("label")!.GetComponent<Text>();
        var arrow = Ui.Box(graphics, "arrow", Ui.Right, new Vector2(-10, 0), new Vector2(56, 56));
        s.graphicsSettingsArrow = Ui.Picture(arrow, engine.Sprites.Get("ui/next.svg"));
        var quit = Ui.Box(page0, "quitButton", Ui.BottomRight, new Vector2(-60, -28), new Vector2(400, 80));
        s.quitButton = Ui.WordButton(quit, words.Quit, engine.Sprites.Get("ui/quit.svg"), Palette.Coral, s.quitApplication, 32);

        // Page 1: graphics.
        var page1 = Ui.Fill(panel, "page1");
        float y1 = 120;
        Row(page1, engine, "qualityRow", "ui/quality.svg", words.Quality, ref y1, out _);
        s.qualitySlider = SliderAt(page1, engine, "qualitySlider", y1, 0, 2, 2);
        s.qualitySlider.wholeNumbers = true;
        s.qualitySlider.onValueChanged.AddListener(_ => s.qualityChanged());
        var resLabel = Ui.Box(page1, "resolutionLabel", Ui.TopLeft, new Vector2(60, y1 + 4), new Vector2(400, 50));
        Ui.Label(resLabel, words.Resolution, 32, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The list stops short of the back button below it.
        var view = Ui.Box(page1, "scrollView", Ui.TopLeft, new Vector2(60, y1 + 64), new Vector2(880, 244));
        Ui.Panel(view, Palette.Navy.WithAlpha(0.9f), radius: 18, outline: 3);
        view.AddComponent<RectMask>();
        var content = view.AddChild("content");
        content.rect!.anchorMin = Vector2.Zero;
        content.rect.anchorMax = new Vector2(1, 0);
        content.rect.pivot = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(860, RowHeight);
        grid.spacing = new Vector2(0, 8);
        grid.constraintCount = 1;
        grid.paddingLeft = 10;
        grid.paddingTop = 4; // half the spacing: the list, scrolled to either end, shows the same gap
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content;
        s.scrollView = view;
        s.contentGrid = content;
        s.resolutionCellPrefab = ResolutionRow(canvas.scene);
        var back = Ui.Box(page1, "back", Ui.BottomLeft, new Vector2(60, -24), new Vector2(88, 88));
        Ui.IconButton(back, engine.Sprites.Get("ui/back.svg"), () => s.displayPage(0));

        s.pages = new List<GameObject> { page0, page1 };
        return s;
    }

    /// <summary>A speaker at the end of a row's label: the sound, the music and read-to-me are a child's settings.</summary>
    private static void Speaker(Text label) =>
        label.Spoken(new Narration.Place(label.gameObject.parent!, Ui.Right, Vector2.Zero), whenShown: false);

    /// <summary>A window-size row is as tall as the smallest target a child's finger should get.</summary>
    private const float RowHeight = 72;

    /// <summary>A slider beside the row just made (<paramref name="rowEnd"/> is where the next row would start): the
    /// track lines up with the row's label, and the slider catches the pointer over a band 72 units high.</summary>
    private static Slider SliderAt(GameObject page, GameEngine engine, string name, float rowEnd, float min, float max, float value)
    {
        float middle = rowEnd - 80 + 33; // rows are 66 high, 80 apart
        return Ui.Slider(Ui.Box(page, name, Ui.TopLeft, new Vector2(470, middle - 36), new Vector2(440, 72)), engine, min, max, value);
    }

    /// <summary>A switch beside the small row at <paramref name="row"/>: the picture is 112 × 60, the target 112 × 72.</summary>
    private static Toggle SwitchAt(GameObject page, GameEngine engine, string name, Vector2 row)
    {
        var go = Ui.Box(page, name, Ui.TopLeft, new Vector2(row.X, row.Y + 33 - 36), new Vector2(112, 72));
        var toggle = Ui.Switch(go, engine, false);
        foreach (var picture in new[] { "off", "on" })
            go.Find(picture)!.rect!.Place(Ui.Center, Vector2.Zero, new Vector2(112, 60), Ui.Center);
        return toggle;
    }

    private static void Row(GameObject page, GameEngine engine, string name, string icon, string words, ref float y, out Text label)
    {
        var row = Ui.Box(page, name, Ui.TopLeft, new Vector2(60, y), new Vector2(400, 66));
        var pic = Ui.Box(row, "icon", Ui.Left, Vector2.Zero, new Vector2(60, 60));
        Ui.Picture(pic, engine.Sprites.Get(icon));
        var text = Ui.Box(row, "text", Ui.Left, new Vector2(76, 0), new Vector2(320, 60));
        label = Ui.Label(text, words, 32, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold);
        y += 80;
    }

    /// <summary>An icon and a label in front of a switch; the label is <paramref name="textWidth"/> wide.</summary>
    private static void SmallRow(GameObject page, GameEngine engine, string name, string icon, string words, Vector2 at, float textWidth)
    {
        var row = Ui.Box(page, name, Ui.TopLeft, at, new Vector2(66 + textWidth, 66));
        var pic = Ui.Box(row, "icon", Ui.Left, Vector2.Zero, new Vector2(56, 56));
        Ui.Picture(pic, engine.Sprites.Get(icon));
        var text = Ui.Box(row, "text", Ui.Left, new Vector2(66, 0), new Vector2(textWidth, 66));
        Ui.Label(text, words, 28, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    /// <summary>One row of the window-size list: width × height, refresh rate Hz, tappable as a whole.</summary>
    private static GameObject ResolutionRow(Scene scene)
    {
        var row = scene.CreateTemplate("resolutionCell", ui: true);
        row.rect!.sizeDelta = new Vector2(860, RowHeight);
        void Word(string name, string text, float x, float w, TextAnchor a)
        {
            var go = Ui.Box(row, name, Ui.Left, new Vector2(x, 0), new Vector2(w, 56));
            var t = Ui.Label(go, text, 32, Color.White, a, FontStyle.Bold, bestFit: false);
            t.wrap = false;
        }
        var button = Ui.Fill(row, "resolutionCellButton");
        var bg = button.AddComponent<Image>();
        bg.color = Color.White.WithAlpha(0.08f);
        bg.cornerRadius = 12;
        button.AddComponent<Button>().targetGraphic = bg;
        // "1280 × 720   60 Hz", read as one phrase across the middle of the row.
        Word("widthText", "", 80, 170, TextAnchor.MiddleRight);
        Word("xText", "×", 256, 50, TextAnchor.MiddleCenter);
        Word("heightText", "", 312, 170, TextAnchor.MiddleLeft);
        Word("refreshRateText", "", 490, 140, TextAnchor.MiddleRight);
        Word("hzText", "Hz", 636, 80, TextAnchor.MiddleLeft);
        return row;
    }
}
