/*
 * Reads the staging of "helpStudent" into a typed record and builds the scene's objects from it.
 * Entry ties the two steps together: Read turns the content node into a HelpStudentStaging, and
 * Build takes that record, adds one object under the context's root and fills in a
 * helpStudentAnimation on it. Build only wires up figures, spots, delays and speech actions;
 * playing them is left to the animation. The action names are shared by both steps, so a speech
 * line read under a name is found again under it.
 */
using System.Numerics;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>The staging of "helpStudent" (content/scenes/helpStudent.yaml).</summary>
public sealed record HelpStudentStaging(CameraShot Camera, Vector3 Shot, Vector3 VillainStart, Vector3 VillainEnd, Vector3 AvatarStart,
    Vector3 AvatarEnd, Vector3 MacBoy, IReadOnlyList<Vector3> PencilHalves, IReadOnlyList<SpeechLine> Speech, float BreakPencilDelay,
    float VillainExitDelay) : IConversationStaging;

/// <summary>Grumble breaks Max's pencil in the schoolyard; the hero comes to help (<see cref="helpStudentAnimation"/>).</summary>
public static class HelpStudentScene
{
    /// <summary>
    /// The last three are action names: Read passes them to the speech reader and Build looks them
    /// up among the built actions, so a renamed value must also change in the staging.
    /// </summary>
    public const string Name = "helpStudent", BreakPencil = "breakPencil", VillainExit = "villainExit", RemoveFrown = "removeFrown";

    public static readonly QuestSceneEntry Entry = QuestSceneEntry.Of<HelpStudentStaging>(Name, Read, Build) with { NeedsFollowUp = true };

    public static HelpStudentStaging Read(ContentNode n)
    {
        n.Only("camera", "shot", "villainStart", "villainEnd", "avatarStart", "avatarEnd", "macBoy", "pencilHalves", "speech",
            "breakPencilDelay", "villainExitDelay");
        var halves = n.Child("pencilHalves").Only("a", "b");
        // The shot's depth is flattened, so a spot (3, 2, 2) becomes (3, 2, 0); the other spots
        // keep the depth Spot gives them. The pencil halves go in as a, then b, the order Build
        // relies on.
        return new HelpStudentStaging(SceneStaging.Camera(n), SceneStaging.Spot(n, "shot") with { Z = 0 }, SceneStaging.Spot(n, "villainStart"),
            SceneStaging.Spot(n, "villainEnd"), SceneStaging.Spot(n, "avatarStart"), SceneStaging.Spot(n, "avatarEnd"), SceneStaging.Spot(n, "macBoy"),
            [SceneStaging.Spot(halves, "a"), SceneStaging.Spot(halves, "b")],
            SceneStaging.Speech(n, [SceneStaging.Avatar, StoryFigures.Villain, StoryFigures.MacBoy], [BreakPencil, VillainExit, RemoveFrown],
                oneActionALine: true),
            SceneStaging.Seconds(n, "breakPencilDelay"), SceneStaging.Seconds(n, "villainExitDelay"));
    }

    public static animation Build(QuestSceneContext c, HelpStudentStaging s)
    {
        var go = c.Root.AddChild(Name);
        var scene = go.AddComponent<helpStudentAnimation>();
        scene.cameraPosition = s.Shot;
        scene.cameraSize = s.Camera.Size;
        scene.lerpSpeed = s.Camera.Speed;
        // the pencil's snap: the sound of the scene's own object
        go.AddComponent<Engine.Audio.AudioSource>().clip = c.Engine.Sound("snap");
        var villain = SceneBuild.Figure(go, StoryFigures.Villain, c.Engine);
        scene.villain = villain.root;
        scene.villainController = villain.walker;
        scene.villainStartPosition = s.VillainStart;
        scene.villainEndPosition = s.VillainEnd;
        scene.villainPencil = villain.Sprite("pencil");
        // Zip pairs by position: half A gets the first spot, half B the second. It stops at the
        // shorter list, so a missing spot would drop a half without an error.
        foreach (var (prop, at) in new[] { StoryFigures.PencilHalfA, StoryFigures.PencilHalfB }.Zip(s.PencilHalves))
        {
            var half = StoryFigures.BuildLooseProp(go, prop, c.Engine);
            half.position = at;
            scene.villainPencilHalves.Add(half.GetComponent<SpriteRenderer>()!);
        }
        scene.avatar = c.Controller.avatar;
        // The controller's avatar must exist before Build runs, because it is dereferenced here.
        scene.avatarController = c.Controller.avatar!.GetComponent<characterMoveAndAnimate>();
        scene.avatarStartPosition = s.AvatarStart;
        scene.avatarEndPosition = s.AvatarEnd;
        var max = SceneBuild.Figure(go, StoryFigures.MacBoy, c.Engine);
        scene.macBoy = max.root;
        scene.macBoyController = max.walker;
        scene.macBoyPosition = s.MacBoy;
        scene.macBoyPencil = max.Sprite("pencil");
        scene.macBoyFrown = max.Sprite("frown");
        scene.standingMacBoy = SceneBuild.Standing(c, StoryFigures.MacBoy);
        // The bubbles are built after the figures because they need them as speakers. The keys are
        // the same three names Read gives the speech reader; a new speaker belongs in both places.
        var actions = SpeechBubbles.Build(c, Name, scene, s.Speech, new Dictionary<string, Speaker>
        {
            [SceneStaging.Avatar] = SpeechBubbles.Hero(c),
            [StoryFigures.Villain] = SpeechBubbles.Of(villain, c.Engine),
            [StoryFigures.MacBoy] = SpeechBubbles.Of(max, c.Engine),
        });
        // An action with no entry gives the default value here, where an indexer would throw.
        scene.breakPencilSpeech = actions.GetValueOrDefault(BreakPencil);
        scene.breakPencilDelay = s.BreakPencilDelay;
        scene.villainExitSpeech = actions.GetValueOrDefault(VillainExit);
        scene.villainExitDelay = s.VillainExitDelay;
        scene.removeFrownSpeech = actions.GetValueOrDefault(RemoveFrown);
        return scene;
    }
}
