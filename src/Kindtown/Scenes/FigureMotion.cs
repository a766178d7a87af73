using Kindtown.Engine.Animation;

namespace Kindtown;

/// <summary>
/// How a figure walks: <paramref name="speed"/> in world units a second (its walker's speed), steps a second,
/// how far legs and arms swing about their joints (degrees) and how high the body bobs (canvas units).
/// </summary>
public sealed record Gait(float speed, float stepsPerSecond, float legSwing, float armSwing, float bob)
{
    /// <summary>The hero's walk: the one every other figure is measured against.</summary>
    public static readonly Gait Hero = new(300, 3.2f, 18, 14, 4);
}

/// <summary>
/// An action pose: the state <paramref name="trigger"/> shows <paramref name="view"/> (unmirrored: the actions
/// face north-east), holds parts turned away from their rest (<paramref name="turns"/>, degrees counter-clockwise)
/// and repeats a small movement (<paramref name="swings"/>: degrees and phase, about the held angle, at
/// <paramref name="cyclesPerSecond"/>) while the body bobs by <paramref name="bob"/>. Parts are paths inside the
/// view, as <see cref="FigureParts"/> lays them out: "legL", "body/armR", "body/armR/brush".
/// </summary>
public sealed record Pose(string trigger, string view, IReadOnlyList<(string part, float degrees)> turns,
    IReadOnlyList<(string part, float degrees, float phase)> swings, float cyclesPerSecond, float bob);

/// <summary>Animation controllers of the walking figures.</summary>
public static class FigureMotion
{
    public const string Idle = "idle";
    public static readonly string[] Walks = ["walkingNE", "walkingNW", "walkingSE", "walkingSW"];

    /// <summary>
    /// "idle" faces the viewer and keeps the way the figure faced; each walking direction shows the matching view,
    /// mirrored for the west, with legs and arms swinging and the body bobbing; each pose holds its view.
    /// <paramref name="poseOnly"/> lists drawings shown only in one pose (a puff of spray), hidden in every other state.
    /// </summary>
    public static AnimatorController Controller(Gait gait, IReadOnlyList<Pose>? poses = null,
        IReadOnlyList<(string pose, string path)>? poseOnly = null)
    {
        poseOnly ??= [];
        string[] HiddenExcept(string? pose) => poseOnly.Where(p => p.pose != pose).Select(p => p.path).ToArray();
        string[] ShownIn(string pose) => poseOnly.Where(p => p.pose == pose).Select(p => p.path).ToArray();

        var c = new AnimatorController { DefaultState = Idle };
        c.States[Idle] = new PoseAnimation { Show = ["front"], Hide = ["back", .. HiddenExcept(null)], Mirror = null, CyclesPerSecond = 0 };
        foreach (var (state, view, mirror) in new[] { ("walkingSE", "front", false), ("walkingSW", "front", true), ("walkingNE", "back", false), ("walkingNW", "back", true) })
        {
            var walk = new PoseAnimation
            {
                Show = [view], Hide = [Other(view), .. HiddenExcept(null)], Mirror = mirror, CyclesPerSecond = gait.stepsPerSecond / 2,
                BobPath = view + "/body", BobHeight = gait.bob,
            };
            walk.Swings.Add(($"{view}/legL", gait.legSwing, 0));
            walk.Swings.Add(($"{view}/legR", gait.legSwing, MathF.PI));
            walk.Swings.Add(($"{view}/body/armL", gait.armSwing, MathF.PI));
            walk.Swings.Add(($"{view}/body/armR", gait.armSwing, 0));
            c.States[state] = walk;
        }
        foreach (var pose in poses ?? [])
        {
            var state = new PoseAnimation
            {
                Show = [pose.view, .. ShownIn(pose.trigger)], Hide = [Other(pose.view), .. HiddenExcept(pose.trigger)], Mirror = false,
                CyclesPerSecond = pose.cyclesPerSecond, BobPath = pose.view + "/body", BobHeight = pose.bob,
            };
            foreach (var (part, deg) in pose.turns) state.Turns.Add(($"{pose.view}/{part}", deg));
            foreach (var (part, deg, phase) in pose.swings) state.Swings.Add(($"{pose.view}/{part}", deg, phase));
            c.States[pose.trigger] = state;
        }
        return c;
    }

    private static string Other(string view) => view == "front" ? "back" : "front";
}
