using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// The hero walks with Jo from the hero's home to the zebra crossing and stops at the kerb: both at their own
/// speed, along the pavements. The starts come from the lot of the player's home; the avatar's end is the same
/// for every lot. The follow-up quest's dialog asks about crossing the road.
/// </summary>
public sealed class safetyOutsideAnimation : journeyAnimation
{
    /// <summary>Where the avatar starts, one marker per lot.</summary>
    public List<GameObject> avatarStartPos = new();
    /// <summary>Where the avatar walks to, for every lot.</summary>
    public GameObject? avatarEndPos;
    public List<GameObject> buddyStartPos = new();
    public List<GameObject> buddyEndPos = new();
    /// <summary>Jo.</summary>
    public GameObject? buddy;
    public characterMoveAndAnimate? buddyController;
    /// <summary>The walker of the map's avatar.</summary>
    public characterMoveAndAnimate? avatarController;

    protected override GameObject? buddyFigure => buddy;
    protected override characterMoveAndAnimate? avatarWalker => avatarController;
    protected override characterMoveAndAnimate? buddyWalker => buddyController;

    private int lot() => SceneMoves.homeIndex(Store, Math.Min(avatarStartPos.Count, Math.Min(buddyStartPos.Count, buddyEndPos.Count)));

    protected override void stage()
    {
        int h = lot();
        if (avatarController != null && h < avatarStartPos.Count) SceneMoves.standAt(avatarController, avatarStartPos[h].position);
        if (buddy != null && h < buddyStartPos.Count) buddy.position = buddyStartPos[h].position;
        buddy?.SetActive(true);
        if (buddyController != null) SceneMoves.stand(buddyController);
    }

    protected override void walk()
    {
        if (avatarController != null && avatarEndPos != null) SceneMoves.walkAlongPaths(avatarController, avatarEndPos.position);
        int h = lot();
        if (buddyController != null && h < buddyEndPos.Count) SceneMoves.walkAlongPaths(buddyController, buddyEndPos[h].position);
    }
}
