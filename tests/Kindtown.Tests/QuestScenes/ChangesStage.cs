using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.Storage;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>The neighbourhood at level 6 or 7 (levels 1 to 5 played, a home on lot 1), with what the scenes of the
/// wall and the garden are tested by: their quests' dialogs played by taps, the wall's and the garden's looks,
/// and a record of what happened in every frame of a scene.</summary>
internal static class ChangesStage
{
    public const string DoneTo5 = "001002003004005303502", DoneTo6 = DoneTo5 + "601603";

    public static Town Level(int level, Action<SavedState>? more = null) => new(s =>
    {
        s.SetInt("currentLevel", level);
        s.SetString("completedQuestIDArray", level >= 7 ? DoneTo6 : DoneTo5);
        s.SetInt("homeType", 0);
        s.SetInt("homePosition", 1);
        more?.Invoke(s);
    });

    public static string Page(string quest, int page, string element) => $"Canvas/generalDialog/panel/pages/{quest}/p{page}-{element}";

    /// <summary>Opens a quest's dialog and taps its next button up to its last page.</summary>
    public static void OpenToLastPage(Town t, string id)
    {
        var q = t.Q(id);
        t.Gc.displayDialogForQuest(q);
        t.W.Step();
        for (int p = 1; p < q.numOfPages; p++) t.W.Host.Click(Page(id, p, "next"));
    }

    public static float Alpha(GameObject go) => go.GetComponent<SpriteRenderer>()!.color.a;
    public static float[] Graffiti(Town t) => t.Gc.graffitiLerpers.Select(f => Alpha(f.gameObject)).ToArray();
    public static GameObject Mural(Town t) => t.Gc.paintAMuralAnimation!.mural!;
    public static Sprite? MuralSprite(Town t) => Mural(t).GetComponent<SpriteRenderer>()!.sprite;

    public static (int showGraffiti, int showMural, int mural, int display, string chosen, int stage) Saved(SavedState s) =>
        (s.GetInt("showGrafftit", 0), s.GetInt("showMural", 0), s.GetInt("muralIndex", 0), s.GetInt("gardenDisplay", 0),
            s.GetString("gardenSelections", ""), s.GetInt("gardenStage", -1));

    /// <summary>What one frame of a scene looked like: the time since the scene started, the figures' last triggers,
    /// how often the scene's sound has started, and the saved wall and garden.</summary>
    public sealed record Frame(double at, string villain, string hero, string max, int sounds, (int, int, int, int, string, int) saved);

    /// <summary>Runs frames until <paramref name="done"/>, recording each one.</summary>
    public static List<Frame> Record(Town t, animation scene, Func<bool> done, float maxSeconds = 20)
    {
        var frames = new List<Frame>();
        double start = t.W.Engine.Time.timeAsDouble;
        var sound = scene.GetComponent<AudioSource>() ?? (scene as plantAGardenAnimation)?.popSound;
        var villain = (scene as whatAMenaceAnimation)?.villainController?.animator;
        var mural = scene as paintAMuralAnimation;
        double limit = start + maxSeconds;
        while (!done())
        {
            Assert.True(t.W.Engine.Time.timeAsDouble < limit, "the scene ends");
            t.W.Step();
            frames.Add(new Frame(t.W.Engine.Time.timeAsDouble - start, villain?.lastTrigger ?? "", mural?.avatarController?.animator?.lastTrigger ?? "",
                mural?.macBoyController?.animator?.lastTrigger ?? "", sound?.playGeneration ?? 0, Saved(t.Store)));
        }
        return frames;
    }

    /// <summary>The first moment a value of the record changed to what <paramref name="changed"/> looks for.</summary>
    public static double When(List<Frame> frames, Func<Frame, bool> changed) => frames.First(changed).at;
}
