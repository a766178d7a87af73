using Kindtown.Engine;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>
/// Watches a conversation frame by frame, from its start to its hand-back: when each glide ran, when each bubble
/// was open, when the pop played, and any frame that showed two bubbles at once. An action of the test's own can
/// look at every frame.
/// </summary>
public sealed class SceneWatch
{
    public sealed record Span(double From, double To);

    public readonly List<Span> Glides = new();
    public readonly List<(int bubble, Span open)> Bubbles = new();
    public readonly List<double> Pops = new();
    public readonly List<string> Faults = new();
    public double HandBack = double.NaN;

    public static SceneWatch Run(Town t, conversationAnimation scene, Action<double>? everyFrame = null, float maxSeconds = 90)
    {
        var w = new SceneWatch();
        double Now() => t.W.Engine.Time.timeAsDouble;
        double? glideFrom = null;
        int open = -1;
        double openFrom = 0;
        int pops = scene.popSound!.playGeneration;
        double until = Now() + maxSeconds;
        // the tick of the dialog has just started the scene: its glide in runs already
        if (scene.IsCoroutineRunning("lerpCamera")) glideFrom = Now();
        while (t.SceneRunning() && Now() < until)
        {
            t.W.Step();
            double now = Now();
            bool gliding = scene.IsCoroutineRunning("lerpCamera");
            if (gliding && glideFrom == null) glideFrom = now;
            if (!gliding && glideFrom != null) { w.Glides.Add(new Span(glideFrom.Value, now)); glideFrom = null; }
            var shown = Enumerable.Range(0, scene.speechBubbles.Count).Where(i => scene.speechBubbles[i].activeSelf).ToList();
            if (shown.Count > 1) w.Faults.Add($"{now:0.000}: bubbles {string.Join(", ", shown)} open together");
            int nowOpen = shown.Count == 1 ? shown[0] : -1;
            if (nowOpen != open)
            {
                if (open >= 0) w.Bubbles.Add((open, new Span(openFrom, now)));
                open = nowOpen;
                openFrom = now;
            }
            for (; pops < scene.popSound.playGeneration; pops++) w.Pops.Add(now);
            everyFrame?.Invoke(now);
        }
        w.HandBack = Now();
        if (glideFrom != null) w.Glides.Add(new Span(glideFrom.Value, w.HandBack));
        return w;
    }

    /// <summary>One frame of the headless host, the tolerance of every timing.</summary>
    public const double Frame = 1 / 60.0 + 1e-6;
}
