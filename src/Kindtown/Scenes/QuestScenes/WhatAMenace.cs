using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;

namespace Kindtown;

/// <summary>
/// Grumble's graffiti (content/scenes/whatAMenace.yaml): the camera shot, where Grumble stands to spray, and the
/// graffiti itself, each piece a picture at a point of the wall (measured from the wall's anchor, the middle of its
/// foot) that fades in over <see cref="GraffitiStaging.FadeSeconds"/> and, when the mural is painted, out again.
/// </summary>
public sealed record WhatAMenaceStaging(MapChanges.Shot Camera, Vector2 Villain, WhatAMenaceStaging.GraffitiStaging Graffiti) : ISpoken
{
    /// <summary>The scene says nothing: its words are on its quest's pages.</summary>
    public IEnumerable<string> Spoken => [];

    public sealed record Piece(string Picture, Vector2 At);

    public sealed record GraffitiStaging(float FadeSeconds, IReadOnlyList<Piece> Pieces);
}

/// <summary>Builds the scene in which Grumble sprays graffiti on the long wall.</summary>
public static class WhatAMenace
{
    public const string Name = "whatAMenace";

    public static QuestSceneEntry Entry => QuestSceneEntry.Of(Name, Read, Build, Check);

    public static WhatAMenaceStaging Read(ContentNode root)
    {
        root.Only("camera", "villain", "graffiti");
        var g = root.Child("graffiti").Only("fadeSeconds", "pieces");
        var pieces = g.Items("pieces").Select(p =>
        {
            p.Only("picture", "at");
            return new WhatAMenaceStaging.Piece(p.Text("picture"), p.Point("at"));
        }).ToList();
        if (pieces.Count == 0) throw g.Error("'pieces' should hold the graffiti's pictures, at least one");
        return new WhatAMenaceStaging(MapChanges.Shot.Read(root), root.Point("villain"),
            new WhatAMenaceStaging.GraffitiStaging(MapChanges.Seconds(g, "fadeSeconds"), pieces.AsReadOnly()));
    }

    private static void Check(GameContent content, WhatAMenaceStaging staging)
    {
        var file = Path.Combine(content.ContentFolder, "scenes", Name + ".yaml");
        foreach (var p in staging.Graffiti.Pieces) content.Picture(file, "graffiti pieces", p.Picture);
    }

    public static animation Build(QuestSceneContext ctx, WhatAMenaceStaging staging)
    {
        var wall = MapChanges.Wall(ctx);
        var root = ctx.Root.AddChild(Name);
        var scene = root.AddComponent<whatAMenaceAnimation>();
        staging.Camera.ApplyTo(scene);
        root.AddComponent<AudioSource>().clip = ctx.Engine.Sound("spray");

        var grumble = StoryFigures.Build(root, StoryFigures.Villain, ctx.Engine);
        grumble.root.SetActive(false);
        scene.villain = grumble.root;
        scene.villainController = grumble.walker;
        scene.villainPosition = new Vector3(staging.Villain, staging.Villain.Y);
        scene.sprayCans = [grumble.Prop("sprayCan")];
        scene.graffitiLerpers = wall.Graffiti.ToList();
        return scene;
    }
}
