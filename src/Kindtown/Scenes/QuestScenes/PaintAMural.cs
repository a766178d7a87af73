using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// The mural (content/scenes/paintAMural.yaml): the camera shot, where the hero and Max stand to paint, and where
/// the mural goes on the wall (its middle, from the wall's anchor) with the time it takes to appear. The murals to
/// choose from are the mural choice's, in quests.yaml.
/// </summary>
public sealed record PaintAMuralStaging(MapChanges.Shot Camera, Vector2 Hero, Vector2 Max, PaintAMuralStaging.MuralPlace Mural) : ISpoken
{
    /// <summary>The scene says nothing: its words are on its quest's pages.</summary>
    public IEnumerable<string> Spoken => [];

    public sealed record MuralPlace(Vector2 At, float FadeSeconds);
}

/// <summary>Builds the scene in which the hero and Max paint the chosen mural over the graffiti.</summary>
public static class PaintAMural
{
    public const string Name = "paintAMural";

    public static QuestSceneEntry Entry => QuestSceneEntry.Of(Name, Read, Build, Check);

    public static PaintAMuralStaging Read(ContentNode root)
    {
        root.Only("camera", "hero", "max", "mural");
        var m = root.Child("mural").Only("at", "fadeSeconds");
        return new PaintAMuralStaging(MapChanges.Shot.Read(root), root.Point("hero"), root.Point("max"),
            new PaintAMuralStaging.MuralPlace(m.Point("at"), MapChanges.Seconds(m, "fadeSeconds")));
    }

    private static void Check(GameContent content, PaintAMuralStaging staging) =>
        MapChanges.CheckOneChoice<MuralChoicePage>(content, Name, "mural choice ('kind: muralChoice')");

    public static animation Build(QuestSceneContext ctx, PaintAMuralStaging staging)
    {
        var wall = MapChanges.Wall(ctx);
        var gc = ctx.Controller;
        var root = ctx.Root.AddChild(Name);
        var scene = root.AddComponent<paintAMuralAnimation>();
        staging.Camera.ApplyTo(scene);
        root.AddComponent<AudioSource>().clip = ctx.Engine.Sound("paint");

        scene.muralSelectionScript = MapChanges.ChoiceOn<paintAMuralSelection, MuralChoicePage>(ctx);
        scene.avatar = gc.avatar;
        scene.avatarController = gc.avatar?.GetComponent<characterMoveAndAnimate>();
        scene.avatarPosition = new Vector3(staging.Hero, staging.Hero.Y);
        var max = StoryFigures.Build(root, StoryFigures.MacBoy, ctx.Engine);
        max.root.SetActive(false);
        scene.macBoy = max.root;
        scene.macBoyController = max.walker;
        scene.macBoyPosition = new Vector3(staging.Max, staging.Max.Y);
        if (gc.superBoy != null) scene.paintBrushes.Add(HeroFigure.Props(gc.superBoy)["brush"].GetComponent<SpriteRenderer>()!);
        scene.paintBrushes.Add(max.Sprite("brush"));

        scene.mural = wall.Mural;
        scene.muralSprites = wall.MuralSprites.ToList();
        scene.muralLerper = wall.MuralFader;
        scene.graffitiLerpers = wall.Graffiti.ToList();
        gc.paintAMuralAnimation ??= scene;
        return scene;
    }
}
