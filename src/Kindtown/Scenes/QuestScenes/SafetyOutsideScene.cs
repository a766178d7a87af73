namespace Kindtown;

/// <summary>The hero walks with Jo to the zebra crossing (<see cref="safetyOutsideAnimation"/>); its staging is a
/// journey's (content/scenes/safetyOutside.yaml), where every lot's avatar end is the same spot.</summary>
public static class SafetyOutsideScene
{
    public const string Name = "safetyOutside";

    public static readonly QuestSceneEntry Entry =
        QuestSceneEntry.Of<JourneyStaging>(Name, Read, Build) with { AtHome = true, NeedsFollowUp = true };

    /// <summary>A journey's staging whose avatar end, "avatarEnd" at the top, is one spot for every lot.</summary>
    public static JourneyStaging Read(ContentNode n) => JourneyStagingReader.Read(n, sharedAvatarEnd: true);

    public static animation Build(QuestSceneContext c, JourneyStaging s)
    {
        var go = c.Root.AddChild(Name);
        var scene = go.AddComponent<safetyOutsideAnimation>();
        scene.cameraSize = s.Camera.Size;
        scene.lerpSpeed = s.Camera.Speed;
        scene.cameraLift = s.CameraLift;
        scene.avatarEndPos = SceneBuild.Marker(go, "avatarEnd", s.Lots[0].AvatarEnd);
        for (int i = 0; i < s.Lots.Count; i++)
        {
            var lot = s.Lots[i];
            scene.avatarStartPos.Add(SceneBuild.Marker(go, $"avatarStart{i}", lot.AvatarStart));
            scene.buddyStartPos.Add(SceneBuild.Marker(go, $"buddyStart{i}", lot.BuddyStart));
            scene.buddyEndPos.Add(SceneBuild.Marker(go, $"buddyEnd{i}", lot.BuddyEnd));
        }
        var jo = SceneBuild.Figure(go, StoryFigures.Buddy, c.Engine);
        scene.buddy = jo.root;
        scene.buddyController = jo.walker;
        scene.avatarController = c.Controller.avatar!.GetComponent<characterMoveAndAnimate>();
        return scene;
    }
}
