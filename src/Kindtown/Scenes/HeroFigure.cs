using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Kindtown;

/// <summary>
/// Builds a hero (boy or girl) from the stackable part drawings of assets/art/characters: two views (facing the
/// viewer, facing away), each with legs and arms that swing about their joints and a body that bobs, every
/// costume layer lying over the part it belongs to, and an animation controller with the four walking
/// directions and "idle".
/// </summary>
public static class HeroFigure
{
    /// <summary>The drawings are about 140 units tall; on the map a child stands about 100.</summary>
    public const float MapScale = 0.72f;
    public const float LegSwing = 18, ArmSwing = 14, BobHeight = 4, StepsPerSecond = 3.2f;

    /// <summary>A costume layer made for a hero: its layer name and its object.</summary>
    public sealed record Layer(string name, GameObject go);

    public static (GameObject art, List<Layer> layers) Build(GameObject parent, string sex, string name, GameEngine engine)
    {
        var manifest = Manifest(engine);
        var heroes = (YamlMappingNode)manifest["heroes"];
        var canvas = Pair(heroes["canvas"]);
        var anchor = Pair(heroes["anchor"]);
        var joints = (YamlMappingNode)heroes["joints"];
        var views = (YamlMappingNode)heroes[sex];

        var art = parent.AddChild(name);
        art.localScale = new Vector3(MapScale, MapScale, 1);
        var layers = new List<Layer>();
        foreach (var view in new[] { "front", "back" })
        {
            var root = art.AddChild(view);
            var viewJoints = (YamlMappingNode)joints[view];
            // Joint objects: legs hang from the view's root, arms from the bobbing body.
            var body = root.AddChild("body");
            var parts = new Dictionary<string, GameObject> { ["ground"] = root, ["body"] = body, ["head"] = body };
            foreach (var limb in new[] { "legL", "legR", "armL", "armR" })
            {
                var jointName = limb.StartsWith("leg") ? "hip" + limb[3] : "shoulder" + limb[3];
                var j = Pair(viewJoints[jointName]);
                var joint = (limb.StartsWith("leg") ? root : body).AddChild(limb);
                joint.localPosition = new Vector3(j.X - anchor.X, anchor.Y - j.Y, 0);
                parts[limb] = joint;
            }
            foreach (var entry in ((YamlSequenceNode)views[view]).Children.Cast<YamlMappingNode>())
            {
                var layer = entry["layer"].ToString();
                var file = "characters/" + entry["file"];
                var moves = entry["moves"].ToString();
                var holder = parts[moves];
                // A sprite's pivot is its holder's point of the canvas (the anchor, or the joint it turns about).
                var pivotPoint = moves is "legL" or "legR" or "armL" or "armR"
                    ? new Vector2(anchor.X + holder.localPosition.X, anchor.Y - holder.localPosition.Y)
                    : anchor;
                var go = holder.AddChild(layer);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = engine.Sprites.Get(file, new Vector2(pivotPoint.X / canvas.X, 1 - pivotPoint.Y / canvas.Y));
                if (entry.Children.ContainsKey("costume")) layers.Add(new Layer(layer, go));
                else if (layer is "footL" or "footR") layers.Add(new Layer(layer, go));
            }
        }

        var animator = art.AddComponent<Animator>();
        animator.controller = Controller();
        return (art, layers);
    }

    /// <summary>"idle" faces the viewer and keeps the way the figure faced; each walking direction shows the
    /// matching view, mirrored for the west, with legs and arms swinging and the body bobbing.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController { DefaultState = "idle" };
        c.States["idle"] = new PoseAnimation { Show = ["front"], Hide = ["back"], Mirror = null, CyclesPerSecond = 0 };
        foreach (var (state, view, mirror) in new[] { ("walkingSE", "front", false), ("walkingSW", "front", true), ("walkingNE", "back", false), ("walkingNW", "back", true) })
        {
            var other = view == "front" ? "back" : "front";
            var walk = new PoseAnimation
            {
                Show = [view], Hide = [other], Mirror = mirror, CyclesPerSecond = StepsPerSecond / 2,
                BobPath = view + "/body", BobHeight = BobHeight,
            };
            walk.Swings.Add(($"{view}/legL", LegSwing, 0));
            walk.Swings.Add(($"{view}/legR", LegSwing, MathF.PI));
            walk.Swings.Add(($"{view}/body/armL", ArmSwing, MathF.PI));
            walk.Swings.Add(($"{view}/body/armR", ArmSwing, 0));
            c.States[state] = walk;
        }
        return c;
    }

    private static YamlMappingNode? _manifest;
    private static string? _manifestPath;

    private static YamlMappingNode Manifest(GameEngine engine)
    {
        var path = Path.Combine(engine.Options.AssetsFolder, "art", "characters", "manifest.yaml");
        if (_manifest != null && _manifestPath == path) return _manifest;
        var stream = new YamlStream();
        using (var reader = new StreamReader(path)) stream.Load(reader);
        _manifestPath = path;
        return _manifest = (YamlMappingNode)stream.Documents[0].RootNode;
    }

    private static Vector2 Pair(YamlNode node)
    {
        var seq = (YamlSequenceNode)node;
        return new Vector2(float.Parse(seq[0].ToString(), System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(seq[1].ToString(), System.Globalization.CultureInfo.InvariantCulture));
    }
}
