using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// The hero walks with Matt, who has a cast on his leg and a crutch: both walk at half speed, side by side, from
/// down the street to the hero's home. Spots come from the lot of the player's home, one marker per lot. The cast
/// and the crutch fade in for the scene and are fully transparent after it; both walk at their own speed again.
/// </summary>
public sealed class mattNeedsHelpAnimation : journeyAnimation
{
    /// <summary>Where the avatar starts, one marker per lot.</summary>
    public List<GameObject> avatarStartPos = new();
    /// <summary>Where the avatar walks to, one marker per lot.</summary>
    public List<GameObject> avatarEndPos = new();
    public List<GameObject> buddyStartPos = new();
    public List<GameObject> buddyEndPos = new();
    /// <summary>Matt.</summary>
    public GameObject? buddy;
    /// <summary>The leg cast and the crutch drawn on Matt (each shown by its colour's alpha).</summary>
    public GameObject? cast;
    public GameObject? crutch;
    public characterMoveAndAnimate? buddyController;
    /// <summary>The walker of the map's avatar.</summary>
    public characterMoveAndAnimate? avatarController;

    protected override GameObject? buddyFigure => buddy;
    protected override characterMoveAndAnimate? avatarWalker => avatarController;
    protected override characterMoveAndAnimate? buddyWalker => buddyController;

    private int lot() => SceneMoves.homeIndex(Store,
        Math.Min(Math.Min(avatarStartPos.Count, avatarEndPos.Count), Math.Min(buddyStartPos.Count, buddyEndPos.Count)));

    protected override void stage()
    {
        int h = lot();
        if (avatarController != null && h < avatarStartPos.Count) SceneMoves.standAt(avatarController, avatarStartPos[h].position);
        if (buddy != null && h < buddyStartPos.Count) buddy.position = buddyStartPos[h].position;
        enableCastAndCrutch(true);
        buddy?.SetActive(true);
        if (buddyController != null) SceneMoves.stand(buddyController);
        if (avatarController != null) avatarController.slow = true;
        if (buddyController != null) buddyController.slow = true;
    }

    /// <summary>Shows (alpha 1) or hides (alpha 0) the cast and the crutch, both in the cast's colour.</summary>
    public void enableCastAndCrutch(bool enable)
    {
        var castSprite = cast?.GetComponent<SpriteRenderer>();
        if (castSprite == null) return;
        var colour = castSprite.color.WithAlpha(enable ? 1 : 0);
        castSprite.color = colour;
        if (crutch?.GetComponent<SpriteRenderer>() is { } crutchSprite) crutchSprite.color = colour;
    }

    protected override void walk()
    {
        int h = lot();
        if (avatarController != null && h < avatarEndPos.Count) SceneMoves.walkAlongPaths(avatarController, avatarEndPos[h].position);
        if (buddyController != null && h < buddyEndPos.Count) SceneMoves.walkAlongPaths(buddyController, buddyEndPos[h].position);
    }

    protected override void arrived()
    {
        if (avatarController != null) avatarController.slow = false;
        if (buddyController != null) buddyController.slow = false;
    }

    protected override void cleanUp() => enableCastAndCrutch(false);
}
