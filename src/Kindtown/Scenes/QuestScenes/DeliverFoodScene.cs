/*
 * Stages the scene in which the hero hands dinner to Mrs. Mac. Read turns a content node into a
 * staging record, and Build turns that record into a deliverFoodAnimation component on a new
 * object under the context's root. Entry registers both under the scene's name and sets AtHome.
 * Build only fills the component's fields; the playing is left to the component.
 */
using System.Numerics;

namespace Kindtown;

/// <summary>Where the hero and Mrs. Mac stand, and where the camera looks, for a home on one lot.</summary>
public sealed record DeliverFoodSpots(Vector3 Avatar, Vector3 MrsMac, Vector3 Camera);

/// <summary>The staging of "deliverFood" (content/scenes/deliverFood.yaml).</summary>
public sealed record DeliverFoodStaging(CameraShot Camera, IReadOnlyList<DeliverFoodSpots> Lots, IReadOnlyList<SpeechLine> Speech,
    float DinnerGiveDelay) : IConversationStaging;

/// <summary>The hero brings dinner to Mrs. Mac at her gate (<see cref="deliverFoodAnimation"/>).</summary>
public static class DeliverFoodScene
{
    public const string Name = "deliverFood", GiveDinner = "giveDinner";

    public static readonly QuestSceneEntry Entry = QuestSceneEntry.Of<DeliverFoodStaging>(Name, Read, Build) with { AtHome = true };

    public static DeliverFoodStaging Read(ContentNode n)
    {
        // Names the same keys that are read below, so a new setting has to be added in both
        // places.
        n.Only("camera", "lots", "speech", "dinnerGiveDelay");
        var lots = SceneStaging.PerLot(n, "lots", l =>
        {
            l.Only("avatar", "mrsMac", "camera");
            // Only the camera spot has its depth flattened: (4, 2, 7) is kept as (4, 2, 0), while
            // the two figures keep their Z.
            return new DeliverFoodSpots(SceneStaging.Spot(l, "avatar"), SceneStaging.Spot(l, "mrsMac"), SceneStaging.Spot(l, "camera") with { Z = 0 });
        });
        return new DeliverFoodStaging(SceneStaging.Camera(n), lots,
            SceneStaging.Speech(n, [SceneStaging.Avatar, StoryFigures.MrsMac], [GiveDinner]), SceneStaging.Seconds(n, "dinnerGiveDelay"));
    }

    public static animation Build(QuestSceneContext c, DeliverFoodStaging s)
    {
        var go = c.Root.AddChild(Name);
        var scene = go.AddComponent<deliverFoodAnimation>();
        scene.cameraSize = s.Camera.Size;
        scene.lerpSpeed = s.Camera.Speed;
        scene.avatar = c.Controller.avatar;
        scene.avatarDinner = HeroFigure.Props(c.Controller.superBoy!)["dinner"];
        var mac = SceneBuild.Figure(go, StoryFigures.MrsMac, c.Engine);
        scene.mrsMac = mac.root;
        scene.mrsMacDinner = mac.Prop("dinner");
        scene.standingMrsMac = SceneBuild.Standing(c, StoryFigures.MrsMac);
        // The three lists run in parallel: index 2 in each comes from the same lot, so none may be
        // filtered or sorted alone.
        scene.avatarPositions = s.Lots.Select(l => l.Avatar).ToList();
        scene.mrsMacPositions = s.Lots.Select(l => l.MrsMac).ToList();
        scene.cameraPositions = s.Lots.Select(l => l.Camera).ToList();
        var actions = SpeechBubbles.Build(c, Name, scene, s.Speech, new Dictionary<string, Speaker>
        {
            [SceneStaging.Avatar] = SpeechBubbles.Hero(c),
            [StoryFigures.MrsMac] = SpeechBubbles.Of(mac, c.Engine),
        });
        // A staging with no action under this key gives the default here instead of throwing.
        scene.dinnerGiveSpeech = actions.GetValueOrDefault(GiveDinner);
        scene.dinnerGiveDelay = s.DinnerGiveDelay;
        return scene;
    }
}
