using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The boot scene (the first of every launch) and the loading scene between the others.</summary>
public static class BootScenes
{
    /// <summary>The title's music and sounds, rendered while the boot scene waits so the title starts at once.</summary>
    public static readonly string[] TitleSounds = ["intro", "menu-loop", "click", "pop"];

    /// <summary>The map's music and sounds, rendered next, while the title waits for the child, so that the map does
    /// not stop on "Loading…" to render its 48-second loop.</summary>
    public static readonly string[] MapSounds = ["neighborhood-loop", "fanfare", "success", "failure"];

    public static void BuildBoot(Scene scene)
    {
        _ = scene.engine.Sounds.PreRenderAsync(TitleSounds.Concat(MapSounds).Where(scene.engine.Sounds.Contains));
        Narration.WarmUp(scene.engine, GameContent.For(scene.engine).Title.Credits); // the title's first words, ready to be read
        Camera(scene);
        var analytics = scene.CreateObject("analytics");
        analytics.AddComponent<InitVestraAnalytics>();
        analytics.AddComponent<VestraAnalytics>();

        var (ios, centered) = LoadingTexts(scene);
        var boot = scene.CreateObject("boot").AddComponent<initLoading>();
        boot.iOSLoadingText = ios;
        boot.centeredLoadingText = centered;
    }

    public static void BuildLoading(Scene scene)
    {
        Camera(scene);
        var (ios, centered) = LoadingTexts(scene);
        var load = scene.CreateObject("loading").AddComponent<loading>();
        load.iOSLoadingText = ios;
        load.centeredLoadingText = centered;
    }

    private static void Camera(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().backgroundColor = Palette.Cream;
        cam.AddComponent<AudioListener>();
    }

    /// <summary>The words shown while the game gets ready.</summary>
    public static string LoadingWords(GameEngine engine) => GameContent.For(engine).Title.Loading;

    private static (Text ios, Text centered) LoadingTexts(Scene scene)
    {
        var canvas = scene.CreateCanvas("Canvas");
        var words = LoadingWords(scene.engine);
        var ios = Ui.Box(canvas, "iOSLoadingText", Ui.BottomLeft, new Vector2(40, -40), new Vector2(400, 60));
        var iosText = Ui.Label(ios, words, 36, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold);
        var centered = Ui.Box(canvas, "centeredLoadingText", Ui.Center, Vector2.Zero, new Vector2(600, 90));
        var text = Ui.Label(centered, words, 52, Palette.Navy, TextAnchor.MiddleCenter, FontStyle.Bold);
        centered.SetActive(false);
        return (iosText, text);
    }
}
