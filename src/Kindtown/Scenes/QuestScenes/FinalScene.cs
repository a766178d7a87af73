/*
 * Stages the closing scene, in which the villain, the hero and two children meet and a pencil and
 * money are given. Read turns a content node into a staging record; Build makes the three story
 * figures under one new object, takes the hero from the controller, and copies positions, sprites,
 * speeches and delays into a finalAnimation component. The four cue names are shared by both: Read
 * passes them to the speech reader, and Build fetches each speech action by the same name.
 */
using System.Numerics;

namespace Kindtown;

/// <summary>The staging of "final" (content/scenes/final.yaml).</summary>
public sealed record FinalStaging(CameraShot Camera, Vector3 Shot, Vector3 VillainStart, Vector3 VillainEnd, Vector3 Avatar, Vector3 BrayGirl,
    Vector3 MacBoy, IReadOnlyList<SpeechLine> Speech, float VillainEnterDelay, float GivePencilDelay, float GiveMoneyDelay) : IConversationStaging;

/// <summary>Grumble says sorry on the town square: a new pencil for Max, money for Bea, and a smile (<see cref="finalAnimation"/>).</summary>
public static class FinalScene
{
    public const string Name = "final", VillainEnter = "villainEnter", GivePencil = "givePencil", GiveMoney = "giveMoney", VillainSmile = "villainSmile";

    public static readonly QuestSceneEntry Entry = QuestSceneEntry.Of<FinalStaging>(Name, Read, Build);

    public static FinalStaging Read(ContentNode n)
    {
        n.Only("camera", "shot", "villainStart", "villainEnd", "avatar", "brayGirl", "macBoy", "speech", "villainEnterDelay", "givePencilDelay",
            "giveMoneyDelay");
        // The record is filled by position, with six Vector3 values in a row and three floats at
        // the end. Swapping two of the same type still compiles, so keep this order in step with
        // the record's. Only the shot loses its depth, as it is the camera's place.
        return new FinalStaging(SceneStaging.Camera(n), SceneStaging.Spot(n, "shot") with { Z = 0 }, SceneStaging.Spot(n, "villainStart"),
            SceneStaging.Spot(n, "villainEnd"), SceneStaging.Spot(n, "avatar"), SceneStaging.Spot(n, "brayGirl"), SceneStaging.Spot(n, "macBoy"),
            SceneStaging.Speech(n, [SceneStaging.Avatar, StoryFigures.Villain, StoryFigures.MacBoy, StoryFigures.BrayGirl],
                [VillainEnter, GivePencil, GiveMoney, VillainSmile]),
            SceneStaging.Seconds(n, "villainEnterDelay"), SceneStaging.Seconds(n, "givePencilDelay"), SceneStaging.Seconds(n, "giveMoneyDelay"));
    }

    public static animation Build(QuestSceneContext c, FinalStaging s)
    {
        var go = c.Root.AddChild(Name);
        var scene = go.AddComponent<finalAnimation>();
        scene.cameraPosition = s.Shot;
        scene.cameraSize = s.Camera.Size;
        scene.lerpSpeed = s.Camera.Speed;
        var villain = SceneBuild.Figure(go, StoryFigures.Villain, c.Engine);
        scene.villain = villain.root;
        scene.villainController = villain.walker;
        scene.villainStartPosition = s.VillainStart;
        scene.villainEndPosition = s.VillainEnd;
        // Pencil and money each exist twice, once on the villain and once on the child who
        // receives them, so the animation holds both ends of each gift.
        scene.villainPencil = villain.Sprite("pencil");
        scene.villainMoney = villain.Sprite("money");
        scene.villainSmile = villain.Sprite("smile");
        scene.avatar = c.Controller.avatar;
        scene.avatarPosition = s.Avatar;
        var bea = SceneBuild.Figure(go, StoryFigures.BrayGirl, c.Engine);
        scene.brayGirl = bea.root;
        scene.brayGirlPosition = s.BrayGirl;
        scene.brayGirlMoney = bea.Sprite("money");
        var max = SceneBuild.Figure(go, StoryFigures.MacBoy, c.Engine);
        scene.macBoy = max.root;
        scene.macBoyController = max.walker;
        scene.macBoyPosition = s.MacBoy;
        scene.macBoyPencil = max.Sprite("pencil");
        // The standing figures are fetched through the context, separately from the Max and Bea
        // built above, and the animation gets both.
        scene.standingMacBoy = SceneBuild.Standing(c, StoryFigures.MacBoy);
        scene.standingBrayGirl = SceneBuild.Standing(c, StoryFigures.BrayGirl);
        // The same four speakers are listed in Read, so a new one needs an entry in both.
        var actions = SpeechBubbles.Build(c, Name, scene, s.Speech, new Dictionary<string, Speaker>
        {
            [SceneStaging.Avatar] = SpeechBubbles.Hero(c),
            [StoryFigures.Villain] = SpeechBubbles.Of(villain, c.Engine),
            [StoryFigures.MacBoy] = SpeechBubbles.Of(max, c.Engine),
            [StoryFigures.BrayGirl] = SpeechBubbles.Of(bea, c.Engine),
        });
        // Each cue is looked up leniently: one without an action leaves the default in its field.
        scene.villainEnterSpeech = actions.GetValueOrDefault(VillainEnter);
        scene.villainEnterDelay = s.VillainEnterDelay;
        scene.givePencilSpeech = actions.GetValueOrDefault(GivePencil);
        scene.givePencilDelay = s.GivePencilDelay;
        scene.giveMoneySpeech = actions.GetValueOrDefault(GiveMoney);
        scene.giveMoneyDelay = s.GiveMoneyDelay;
        // The smile is the one cue with no delay in the staging.
        scene.villianSmileSpeech = actions.GetValueOrDefault(VillainSmile);
        return scene;
    }
}
