using System.Runtime.CompilerServices;
using Kindtown.Engine;
using Kindtown.Engine.Animation;

namespace Kindtown;

/// <summary>
/// Builds a hero (boy or girl) from the stackable part drawings of assets/art/characters: two views (facing the
/// viewer, facing away), each with legs and arms that swing about their joints and a body that bobs, every
/// costume layer lying over the part it belongs to, the props the quest scenes hand the hero, and an animation
/// controller with the four walking directions, "idle" and the painting pose "paitingNE".
/// </summary>
public static class HeroFigure
{
    /// <summary>The drawings are about 140 units tall; on the map a child stands about 100.</summary>
    public const float MapScale = 0.72f;

    /// <summary>The painting pose's trigger, spelled as the mural scene sends it to the hero.</summary>
    public const string Painting = "paitingNE";

    /// <summary>The hero's props, each hidden until a scene shows it: "dinner" (a covered dish carried in both
    /// hands; shown by its object) and "brush" (shown by its sprite).</summary>
    public static readonly string[] PropNames = ["dinner", "brush"];

    /// <summary>A costume layer made for a hero: its layer name and its object.</summary>
    public sealed record Layer(string name, GameObject go);

    private static readonly ConditionalWeakTable<GameObject, IReadOnlyDictionary<string, GameObject>> BuiltProps = new();

    /// <summary>
    /// Builds a hero under <paramref name="parent"/>. The second hero built under the same parent (the avatar's boy
    /// and girl) shows its props as the first one's do, so a scene shows and hides the first hero's props
    /// (<see cref="Props"/>) whichever hero is shown.
    /// </summary>
    public static (GameObject art, List<Layer> layers) Build(GameObject parent, string sex, string name, GameEngine engine)
    {
        var figure = CharacterArt.For(engine).heroes.TryGetValue(sex, out var f) ? f
            : throw new ArgumentException($"there is no hero '{sex}'; the heroes are boy and girl", nameof(sex));
        IReadOnlyDictionary<string, GameObject>? leaders = null;
        foreach (var sibling in parent.children)
            if (!sibling.IsDestroyed && BuiltProps.TryGetValue(sibling, out var theirs)) { leaders = theirs; break; }
        var built = FigureParts.Build(parent, figure, name, MapScale, Gait.Hero, Poses, engine, leaders);
        BuiltProps.AddOrUpdate(built.art, leaders ?? built.props);
        return (built.art, built.layers.ToList());
    }

    /// <summary>The props a scene shows and hides on a hero built by <see cref="Build"/>, by name: for the second
    /// hero of a parent, the first hero's props, which it follows.</summary>
    public static IReadOnlyDictionary<string, GameObject> Props(GameObject art) =>
        BuiltProps.TryGetValue(art, out var props) ? props : throw new ArgumentException($"{art.path} was not built as a hero", nameof(art));

    /// <summary>Painting up and to the right, facing away: the near arm raised towards the wall with the brush
    /// pointing at it, stroking up and down. Max paints the same way under his own trigger.</summary>
    public static Pose PaintingPose(string trigger) => new(trigger, "back",
        [("body/armR", 150), ("body/armR/brush", -10), ("body/armL", -12)],
        [("body/armR", 10, 0), ("body/armL", 4, MathF.PI)], 1.6f, 1.5f);

    public static readonly IReadOnlyList<Pose> Poses = [PaintingPose(Painting)];

    /// <summary>The hero's animation controller: "idle", the four walking directions and the painting pose.</summary>
    public static AnimatorController Controller() => FigureMotion.Controller(Gait.Hero, Poses);
}
