using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// A story person built for the map by <see cref="StoryFigures.Build"/>. Move <paramref name="root"/> (it carries
/// the <paramref name="walker"/>); the walker drives the <paramref name="animator"/> as it does the hero's.
/// <paramref name="props"/> are the things the quest scenes show and hide, by name; each starts hidden and is
/// switched the way its kind is: see <see cref="StoryFigures"/>.
/// </summary>
public sealed record StoryFigure(string id, GameObject root, GameObject art, Animator animator, characterMoveAndAnimate walker,
    IReadOnlyDictionary<string, GameObject> props)
{
    /// <summary>A prop by name; a name the figure does not have is an error that lists the ones it has.</summary>
    public GameObject Prop(string name) => props.TryGetValue(name, out var p) ? p
        : throw new KeyNotFoundException($"{id} has no prop '{name}'; it has {string.Join(", ", props.Keys)}");

    /// <summary>The sprite renderer of a prop (to show or hide a sprite prop, or to fade one by its colour).</summary>
    public SpriteRenderer Sprite(string name) => Prop(name).GetComponent<SpriteRenderer>()!;
}

/// <summary>
/// The story people of the quest scenes as walking figures, drawn like the hero (two views, swinging limbs, a
/// bobbing body, the west directions mirrored) from the part drawings of assets/art/characters/manifest.yaml.
/// <code>
/// var mac = StoryFigures.Build(sceneRoot, StoryFigures.MrsMac, engine);
/// mac.root.position = new Vector3(x, y, y);    // place her (z = y keeps the map's depth order)
/// mac.walker.newDestination(spot, true);       // make her stand (her own spot) or walk (another one)
/// mac.Prop("dinner").SetActive(true);          // the dinner in her hands
/// matt.Sprite("cast").color = white;           // the cast faded in (alpha 1) or out (alpha 0)
/// </code>
/// Every figure's animator has "idle" and "walkingNE", "walkingNW", "walkingSE", "walkingSW"; Max also paints
/// ("paintingNE") and Grumble sprays ("sprayingNE"), both facing away towards a wall up and to the right.
/// The props, and how a scene switches each:
/// <list type="table">
/// <item><term>mrsMac</term><description>"dinner" (its object)</description></item>
/// <item><term>villain</term><description>"pencil" (whole), "money", "sprayCan", "smile" (over his frown; all by sprite)</description></item>
/// <item><term>macBoy</term><description>"pencil", "frown" (over his smile), "brush" (by sprite)</description></item>
/// <item><term>brayGirl</term><description>"money" (by sprite)</description></item>
/// <item><term>matt</term><description>"cast", "crutch" (by their colour's alpha; they start fully transparent)</description></item>
/// <item><term>buddy</term><description>none: Jo the skater, the friend on the safety walk</description></item>
/// </list>
/// A prop that shows in both views is one object, the one in <see cref="StoryFigure.props"/>: set that one, the
/// copy in the other view follows it. The loose props ("pencilHalfA", "pencilHalfB") come from <see cref="BuildLooseProp"/>.
/// </summary>
public static class StoryFigures
{
    public const string MrsMac = "mrsMac", Villain = "villain", MacBoy = "macBoy", BrayGirl = "brayGirl", Matt = "matt", Buddy = "buddy";

    /// <summary>Max's painting pose and Grumble's spraying pose.</summary>
    public const string Painting = "paintingNE", Spraying = "sprayingNE";

    /// <summary>The broken pencil's halves, which lie on the ground.</summary>
    public const string PencilHalfA = "pencilHalfA", PencilHalfB = "pencilHalfB";

    private sealed record Person(Gait gait, Pose[] poses);

    // Speeds are world units a second: the children and Jo keep pace with the hero (300), so a journey's two
    // walkers stay side by side; Mrs. Mac takes small slow steps; Grumble scurries.
    private static readonly Dictionary<string, Person> People = new(StringComparer.Ordinal)
    {
        [MrsMac] = new(new Gait(170, 2.2f, 10, 5, 2), []),
        [Villain] = new(new Gait(260, 3.8f, 16, 10, 3),
        [
            new Pose(Spraying, "back", [("body/armR", 125), ("body/armR/sprayCan", -125), ("body/armL", -8)],
                [("body/armR", 6, 0), ("body/armR/sprayCan", -6, 0)], 3f, 1f),
        ]),
        [MacBoy] = new(Gait.Hero, [HeroFigure.PaintingPose(Painting)]),
        [BrayGirl] = new(Gait.Hero, []),
        [Matt] = new(new Gait(300, 3f, 14, 10, 3.5f), []),
        [Buddy] = new(new Gait(300, 2.9f, 17, 12, 3.5f), []),
    };

    /// <summary>Every story person's id.</summary>
    public static IReadOnlyList<string> Ids { get; } = People.Keys.ToList();

    /// <summary>The triggers a figure's animator answers: "idle", the four walks, and its poses.</summary>
    public static IReadOnlyList<string> Triggers(string who) =>
        [FigureMotion.Idle, .. FigureMotion.Walks, .. Find(who).poses.Select(p => p.trigger)];

    /// <summary>
    /// Builds <paramref name="who"/> (one of <see cref="Ids"/>) under <paramref name="parent"/>: an object named
    /// after the figure with the walker at the figure's feet, and under it "art", the drawings at map scale with
    /// the animator. The figure is shown, standing idle facing the viewer, every prop hidden.
    /// </summary>
    public static StoryFigure Build(GameObject parent, string who, GameEngine engine)
    {
        var person = Find(who);
        var figure = CharacterArt.For(engine).figures.TryGetValue(who, out var f) ? f
            : throw new InvalidOperationException($"{CharacterArt.ManifestPath(engine.Options.AssetsFolder)} has no figure '{who}'");
        var root = parent.AddChild(who);
        var walker = root.AddComponent<characterMoveAndAnimate>();
        walker.speed = person.gait.speed;
        var built = FigureParts.Build(root, figure, "art", HeroFigure.MapScale, person.gait, person.poses, engine);
        walker.animator = built.animator;
        return new StoryFigure(who, root, built.art, built.animator, walker, built.props);
    }

    /// <summary>A prop that lies on the map by itself, drawn at map scale with its anchor on the object's position;
    /// it starts hidden (its sprite renderer off).</summary>
    public static GameObject BuildLooseProp(GameObject parent, string prop, GameEngine engine)
    {
        var art = CharacterArt.For(engine).looseProps.TryGetValue(prop, out var p) ? p
            : throw new ArgumentException($"there is no loose prop '{prop}'", nameof(prop));
        var go = parent.AddChild(prop);
        go.localScale = new Vector3(HeroFigure.MapScale, HeroFigure.MapScale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = engine.Sprites.Get("characters/" + art.file, new Vector2(art.anchor.X / art.canvas.X, 1 - art.anchor.Y / art.canvas.Y));
        sr.enabled = false;
        return go;
    }

    private static Person Find(string who) => People.TryGetValue(who, out var p) ? p
        : throw new ArgumentException($"there is no story figure '{who}'; they are {string.Join(", ", People.Keys)}", nameof(who));
}
