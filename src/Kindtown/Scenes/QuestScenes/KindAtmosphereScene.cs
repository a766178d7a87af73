/*
 * Reads the staging of "kindAtmosphere" into a record and assembles the scene from it. Entry pairs
 * Read with Build; Build hangs one object under the context's root, puts a kindAtmosphereAnimation
 * on it and hands it the camera, the figures, their spots and the villain's exit. The villain has
 * a start and an end spot, while the hero and the girl have one each.
 */
using System.Numerics;

namespace Kindtown;

/// <summary>The staging of "kindAtmosphere" (content/scenes/kindAtmosphere.yaml).</summary>
public sealed record KindAtmosphereStaging(CameraShot Camera, Vector3 Shot, Vector3 VillainStart, Vector3 VillainEnd, Vector3 Avatar,
    Vector3 BrayGirl, IReadOnlyList<SpeechLine> Speech, float VillainExitDelay) : IConversationStaging;

/// <summary>Grumble is unkind to Bea in the park, the hero is kind, and Grumble walks off (<see cref="kindAtmosphereAnimation"/>).</summary>
public static class KindAtmosphereScene
{
    public const string Name = "kindAtmosphere", VillainExit = "villainExit";

    /// <summary>
    /// Nothing is overridden with a 'with' here, so the entry keeps the settings Of gives it.
    /// </summary>
    public static readonly QuestSceneEntry Entry = QuestSceneEntry.Of<KindAtmosphereStaging>(Name, Read, Build);

    public static KindAtmosphereStaging Read(ContentNode n)
    {
        n.Only("camera", "shot", "villainStart", "villainEnd", "avatar", "brayGirl", "speech", "villainExitDelay");
        // Only the shot loses its depth: (4, 1, 1) becomes (4, 1, 0). VillainExit is the one
        // action name handed to the speech reader.
        return new KindAtmosphereStaging(SceneStaging.Camera(n), SceneStaging.Spot(n, "shot") with { Z = 0 }, SceneStaging.Spot(n, "villainStart"),
            SceneStaging.Spot(n, "villainEnd"), SceneStaging.Spot(n, "avatar"), SceneStaging.Spot(n, "brayGirl"),
            SceneStaging.Speech(n, [SceneStaging.Avatar, StoryFigures.Villain, StoryFigures.BrayGirl], [VillainExit]),
            SceneStaging.Seconds(n, "villainExitDelay"));
    }

    public static animation Build(QuestSceneContext c, KindAtmosphereStaging s)
    {
        var go = c.Root.AddChild(Name);
        var scene = go.AddComponent<kindAtmosphereAnimation>();
        scene.cameraPosition = s.Shot;
        scene.cameraSize = s.Camera.Size;
        scene.lerpSpeed = s.Camera.Speed;
        var villain = SceneBuild.Figure(go, StoryFigures.Villain, c.Engine);
        scene.villain = villain.root;
        scene.villainController = villain.walker;
        scene.villainStartPosition = s.VillainStart;
        scene.villainEndPosition = s.VillainEnd;
        scene.avatar = c.Controller.avatar;
        scene.avatarPosition = s.Avatar;
        var bea = SceneBuild.Figure(go, StoryFigures.BrayGirl, c.Engine);
        scene.brayGirl = bea.root;
        scene.brayGirlPosition = s.BrayGirl;
        scene.standingBrayGirl = SceneBuild.Standing(c, StoryFigures.BrayGirl);
        // Both figures are built by now, as their speakers are made from them; the keys repeat the
        // speaker names used in Read.
        var actions = SpeechBubbles.Build(c, Name, scene, s.Speech, new Dictionary<string, Speaker>
        {
            [SceneStaging.Avatar] = SpeechBubbles.Hero(c),
            [StoryFigures.Villain] = SpeechBubbles.Of(villain, c.Engine),
            [StoryFigures.BrayGirl] = SpeechBubbles.Of(bea, c.Engine),
        });
        // The lookup uses the name Read handed over, and yields the default value if no action was
        // built under it.
        scene.villainExitSpeech = actions.GetValueOrDefault(VillainExit);
        scene.villainExitDelay = s.VillainExitDelay;
        return scene;
    }
}
