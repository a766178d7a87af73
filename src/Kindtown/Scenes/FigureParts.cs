using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// Builds a walking figure from its part drawings (the heroes and the story people alike). The tree it makes:
/// <code>
/// art (scaled to the map, mirrored for the west; holds the Animator)
///   front | back          one per view; one is shown at a time
///     body                bobs; holds the head's drawings and the arms
///       armL, armR        shoulder joints
///     legL, legR          hip joints
/// </code>
/// Each drawing is an object named as its layer or prop under what it moves with ("front/body/armR/brush").
/// A prop sits at its grip and turns about it. A prop drawn in both views is one object for the scenes, the copy
/// in the first view that lists it; the other copy follows it (<see cref="Animator.Link"/>). Every prop starts
/// hidden the way it is switched: its object off, its sprite off, or its colour fully transparent.
/// </summary>
internal static class FigureParts
{
    internal sealed record Built(GameObject art, Animator animator, IReadOnlyDictionary<string, GameObject> props,
        IReadOnlyList<HeroFigure.Layer> layers);

    /// <param name="leaders">Props of another figure that this figure's props follow (the avatar's second hero).</param>
    public static Built Build(GameObject parent, FigureArt figure, string name, float scale, Gait gait, IReadOnlyList<Pose> poses,
        GameEngine engine, IReadOnlyDictionary<string, GameObject>? leaders = null)
    {
        var art = parent.AddChild(name);
        art.localScale = new Vector3(scale, scale, 1);
        var props = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var copies = new List<(string prop, GameObject go)>();
        var carried = new List<(GameObject prop, GameObject go)>();
        var propObjects = new HashSet<GameObject>();
        var poseOnly = new List<(string pose, string path)>();
        var layers = new List<HeroFigure.Layer>();
        var anchor = figure.anchor;

        foreach (var view in figure.views)
        {
            var root = art.AddChild(view.name);
            var body = root.AddChild("body");
            // What a drawing can move with: the object, its point on the canvas, its path under the art.
            var holders = new Dictionary<string, (GameObject go, Vector2 point, string path)>(StringComparer.Ordinal)
            {
                ["ground"] = (root, anchor, view.name),
                ["body"] = (body, anchor, $"{view.name}/body"),
                ["head"] = (body, anchor, $"{view.name}/body"),
            };
            foreach (var limb in new[] { "legL", "legR", "armL", "armR" })
            {
                var isLeg = limb.StartsWith("leg", StringComparison.Ordinal);
                var j = view.joints[(isLeg ? "hip" : "shoulder") + limb[3]];
                var (owner, ownerPoint, ownerPath) = isLeg ? holders["ground"] : holders["body"];
                var joint = owner.AddChild(limb);
                joint.localPosition = Offset(ownerPoint, j);
                holders[limb] = (joint, j, $"{ownerPath}/{limb}");
            }
            foreach (var layer in view.layers)
            {
                var holder = holders[layer.moves];
                var point = layer.grip ?? holder.point;
                var go = holder.go.AddChild(layer.name);
                go.localPosition = Offset(holder.point, point);
                var sr = go.AddComponent<SpriteRenderer>();
                // The sprite's pivot is its object's point of the canvas: the anchor, a joint, or the prop's grip.
                sr.sprite = engine.Sprites.Get("characters/" + layer.file,
                    new Vector2(point.X / figure.canvas.X, 1 - point.Y / figure.canvas.Y));
                var path = $"{holder.path}/{layer.name}";
                // A drawing named like a joint ("armR", "body") is that joint's drawing; what moves with the joint
                // still hangs from the joint itself.
                if (!CharacterArt.Holders.Contains(layer.name)) holders[layer.name] = (go, point, path);
                // A drawing that moves with a prop shows only while the prop's sprite does (a puff from a spray can).
                if (propObjects.Contains(holder.go)) carried.Add((holder.go, go));
                if (layer.pose != null)
                {
                    poseOnly.Add((layer.pose, path));
                    go.SetActive(false);
                }
                if (layer.isProp)
                {
                    Hide(go, sr, layer.shownBy);
                    propObjects.Add(go);
                    if (!props.TryAdd(layer.name, go)) copies.Add((layer.name, go));
                }
                else if (layer.costume != null || layer.name is "footL" or "footR") layers.Add(new HeroFigure.Layer(layer.name, go));
            }
        }

        foreach (var (pose, path) in poseOnly)
            if (!poses.Any(p => p.trigger == pose))
                throw new InvalidOperationException($"{figure.id}: the drawing {path} is shown only in the pose '{pose}', which the figure does not have");
        var animator = art.AddComponent<Animator>();
        animator.controller = FigureMotion.Controller(gait, poses, poseOnly);
        // A leader before its followers, so that one pass brings a whole chain in step.
        if (leaders != null)
            foreach (var (prop, go) in props)
                if (leaders.TryGetValue(prop, out var leader)) animator.Link(leader, go);
        foreach (var (prop, go) in copies) animator.Link(props[prop], go);
        foreach (var (prop, go) in carried) animator.Link(prop, go, followActive: false);
        return new Built(art, animator, props, layers);
    }

    /// <summary>From a point of the canvas (y down) to another, in the figure's own units (y up).</summary>
    private static Vector3 Offset(Vector2 from, Vector2 to) => new(to.X - from.X, from.Y - to.Y, 0);

    private static void Hide(GameObject go, SpriteRenderer sr, PropSwitch shownBy)
    {
        switch (shownBy)
        {
            case PropSwitch.Object: go.SetActive(false); break;
            case PropSwitch.Sprite: sr.enabled = false; break;
            case PropSwitch.Alpha: sr.color = sr.color.WithAlpha(0); break;
        }
    }
}
