/*
 * Builds the journey scene from a JourneyStaging: one object under the context's root carries a
 * mattNeedsHelpAnimation, the markers of every lot and the buddy's figure. The lot's spots are all
 * laid out up front, so Build itself picks no home.
 */
namespace Kindtown;

/// <summary>The hero walks slowly with Matt on his crutch (<see cref="mattNeedsHelpAnimation"/>); its staging is a
/// journey's (content/scenes/mattNeedsHelp.yaml).</summary>
public static class MattNeedsHelpScene
{
    public const string Name = "mattNeedsHelp";

    /// <summary>
    /// The lambda leaves sharedAvatarEnd at false, so each lot gives its own avatarEnd; a method
    /// with an optional parameter would not convert to a one-argument delegate.
    /// </summary>
    public static readonly QuestSceneEntry Entry =
        QuestSceneEntry.Of<JourneyStaging>(Name, n => JourneyStagingReader.Read(n), Build) with { AtHome = true, NeedsFollowUp = true };

    public static animation Build(QuestSceneContext c, JourneyStaging s)
    {
        var go = c.Root.AddChild(Name);
        var scene = go.AddComponent<mattNeedsHelpAnimation>();
        scene.cameraSize = s.Camera.Size;
        scene.lerpSpeed = s.Camera.Speed;
        scene.cameraLift = s.CameraLift;
        // The four lists grow in step, so one index means one lot in all: lot 2 is avatarStart2 to
        // buddyEnd2.
        for (int i = 0; i < s.Lots.Count; i++)
        {
            var lot = s.Lots[i];
            scene.avatarStartPos.Add(SceneBuild.Marker(go, $"avatarStart{i}", lot.AvatarStart));
            scene.avatarEndPos.Add(SceneBuild.Marker(go, $"avatarEnd{i}", lot.AvatarEnd));
            scene.buddyStartPos.Add(SceneBuild.Marker(go, $"buddyStart{i}", lot.BuddyStart));
            scene.buddyEndPos.Add(SceneBuild.Marker(go, $"buddyEnd{i}", lot.BuddyEnd));
        }
        var matt = SceneBuild.Figure(go, StoryFigures.Matt, c.Engine);
        scene.buddy = matt.root;
        scene.buddyController = matt.walker;
        scene.cast = matt.Prop("cast");
        scene.crutch = matt.Prop("crutch");
        scene.avatarController = c.Controller.avatar!.GetComponent<characterMoveAndAnimate>();
        return scene;
    }
}
