using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The celebration at the end of the game, a dialog over the map: the hero in the whole costume in the middle of
/// the neighbours who were helped, under a sky with stars, the big words read aloud and the neighbours' thanks after
/// them, a fanfare, and the ✕ and the tick (the back key presses the ✕). Every way out tells the hub it was seen.
/// </summary>
public static class Celebration
{
    public const string Name = "celebration";
    public const string FanfareSound = "hero-fanfare";

    /// <summary>The neighbours around the hero: their picture, and where they stand beside the hero (x from the middle,
    /// y down from the stage's middle).</summary>
    private static readonly (string name, string picture, Vector2 at)[] Neighbours =
    [
        ("max", "characters/people/student.svg", new(-225, 40)),
        ("mrsMac", "characters/people/mrsMac.svg", new(-360, 10)),
        ("matt", "characters/people/matt.svg", new(-495, 40)),
        ("jo", "characters/people/skater.svg", new(225, 40)),
        ("bea", "characters/people/brayGirl.svg", new(360, 10)),
        ("grumble", "characters/people/villainHappy.svg", new(495, 40)),
    ];

    public static DialogShell Build(GameObject canvas, gameController gc, GameEngine engine, NeighborhoodWords.CelebrationWords words)
    {
        var art = engine.Sprites;
        var shell = DialogShell.Build(canvas, Name, new Vector2(1180, 680), engine, close: null, shade: false);
        var root = shell.gameObject;
        var panel = shell.panel!;

        // --- the stage: a sky, a lawn, the neighbours and the hero in the middle
        var stage = Ui.Box(panel, "stage", Ui.Top, new Vector2(0, 118), new Vector2(1120, 430));
        Ui.Panel(stage, Palette.Sky, radius: 34, outline: 0).raycastTarget = false;
        var lawn = Ui.Box(stage, "lawn", Ui.Bottom, Vector2.Zero, new Vector2(1120, 130));
        Ui.Panel(lawn, Palette.Grass, radius: 34, outline: 0).raycastTarget = false;
        // stars in the sky on either side, clear of the hero's head
        Vector2[] stars = [new(60, 22), new(260, 74), new(800, 74), new(1000, 22)];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = Ui.Box(stage, "star" + i, Ui.TopLeft, stars[i], new Vector2(64, 64));
            Ui.Picture(star, art.Get("ui/super-points.svg"));
            Twinkle(star, 0.2f * i);
        }
        foreach (var (name, picture, at) in Neighbours)
        {
            var who = Ui.Box(stage, name, Ui.Center, at + new Vector2(0, 25), new Vector2(150, 200));
            Ui.Picture(who, art.Get(picture));
        }
        var hero = Ui.Box(stage, "hero", Ui.Center, new Vector2(0, 0), new Vector2(300, 400));
        gc.celebrationBoy = Ui.Fill(hero, "boy");
        Ui.Picture(gc.celebrationBoy, art.Get("characters/hero/boy-full.svg"));
        gc.celebrationGirl = Ui.Fill(hero, "girl");
        Ui.Picture(gc.celebrationGirl, art.Get("characters/hero/girl-full.svg"));
        gc.celebrationGirl.SetActive(false);

        // --- the words: the big ones read first, then the thanks
        var title = Ui.Box(panel, "title", Ui.Top, new Vector2(0, 22), new Vector2(900, 86));
        var thanks = Ui.Box(panel, "thanks", Ui.Bottom, new Vector2(-40, -38), new Vector2(820, 70));
        Ui.Label(title, words.Title, 58, Palette.Navy, style: FontStyle.Bold).Spoken()
            .Also(Ui.Label(thanks, words.Thanks, 38, Palette.Navy, style: FontStyle.Bold));

        // --- the ways out: the ✕ (the back key's) and the tick
        shell.AddCloseButton(panel, engine, gc.celebrationClosed);
        var confirm = Ui.Box(panel, "confirm", Ui.BottomRight, new Vector2(-24, -20), new Vector2(124, 124));
        Ui.IconButton(confirm, art.Get("ui/confirm.svg"), gc.celebrationClosed);

        var fanfare = root.AddComponent<AudioSource>();
        fanfare.clip = engine.Sound(FanfareSound);
        gc.celebrationFanfare = fanfare;
        gc.celebrationDialog = root;
        return shell;
    }

    /// <summary>A star that swells and shrinks again and again, each a little after the one before.</summary>
    private static void Twinkle(GameObject star, float delay)
    {
        var t = star.AddComponent<spriteAndTextLerper>();
        t.startScale = new Vector3(0.8f, 0.8f, 1);
        t.endScale = new Vector3(1.2f, 1.2f, 1);
        t.spriteLerpSpeed = 0.4f * 1.4142135f / 0.5f;
        t.secondsInitDelay = delay;
        t.reverseAfterDelay = true;
        t.loop = true;
    }
}
