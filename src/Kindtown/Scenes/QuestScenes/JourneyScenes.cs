using System.Numerics;

namespace Kindtown;

/// <summary>The spots of a journey for a home on one lot: where the hero and the buddy start and end.</summary>
public sealed record JourneySpots(Vector3 AvatarStart, Vector3 AvatarEnd, Vector3 BuddyStart, Vector3 BuddyEnd);

/// <summary>The staging of a journey (content/scenes/mattNeedsHelp.yaml, safetyOutside.yaml): the camera's shot, how
/// far above the walkers the camera looks, and the spots for each lot.</summary>
public sealed record JourneyStaging(CameraShot Camera, float CameraLift, IReadOnlyList<JourneySpots> Lots) : ISpoken
{
    /// <summary>A journey says nothing: its words are on its quest's pages.</summary>
    public IEnumerable<string> Spoken => [];
}

/// <summary>The two journeys' staging reader.</summary>
public static class JourneyStagingReader
{
    /// <summary>
    /// A table of spots per lot. <paramref name="sharedAvatarEnd"/>: the avatar walks to one spot from every home,
    /// given once at the top as "avatarEnd" instead of in each lot's entry.
    /// </summary>
    public static JourneyStaging Read(ContentNode n, bool sharedAvatarEnd = false)
    {
        if (sharedAvatarEnd) n.Only("camera", "cameraLift", "avatarEnd", "lots");
        else n.Only("camera", "cameraLift", "lots");
        Vector3? end = sharedAvatarEnd ? SceneStaging.Spot(n, "avatarEnd") : null;
        var lots = SceneStaging.PerLot(n, "lots", l =>
        {
            if (sharedAvatarEnd) l.Only("avatarStart", "buddyStart", "buddyEnd");
            else l.Only("avatarStart", "avatarEnd", "buddyStart", "buddyEnd");
            return new JourneySpots(SceneStaging.Spot(l, "avatarStart"), end ?? SceneStaging.Spot(l, "avatarEnd"), SceneStaging.Spot(l, "buddyStart"),
                SceneStaging.Spot(l, "buddyEnd"));
        });
        return new JourneyStaging(SceneStaging.Camera(n), n.Number("cameraLift"), lots);
    }
}
