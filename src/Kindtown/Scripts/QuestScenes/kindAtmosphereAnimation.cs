using System.Collections;
using System.Numerics;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// A kind word in the park: Grumble is unkind to Bea, the hero is kind to her, and after his last grumble Grumble
/// walks off and is gone. At the end the pin quest is completed.
/// </summary>
public sealed class kindAtmosphereAnimation : conversationAnimation
{
    public GameObject? villain;
    public characterMoveAndAnimate? villainController;
    public Vector3 villainStartPosition;
    /// <summary>Where Grumble walks off to (out of the shot).</summary>
    public Vector3 villainEndPosition;
    /// <summary>The map's avatar.</summary>
    public GameObject? avatar;
    public Vector3 avatarPosition;
    public GameObject? brayGirl;
    public Vector3 brayGirlPosition;
    /// <summary>The words after whose bubble Grumble walks off.</summary>
    public GameObject? villainExitSpeech;
    /// <summary>Seconds given to his exit.</summary>
    public float villainExitDelay = 1;
    /// <summary>Bea as she stands on the map between quests, hidden while the scene has her.</summary>
    public GameObject? standingBrayGirl;

    protected override void stage()
    {
        if (villain != null)
        {
            villain.position = villainStartPosition with { Z = villainStartPosition.Y };
            villain.SetActive(true);
            if (villainController != null) SceneMoves.stand(villainController);
        }
        if (avatar?.GetComponent<characterMoveAndAnimate>() is { } walker) SceneMoves.standAt(walker, avatarPosition);
        standingBrayGirl?.SetActive(false);
        if (brayGirl != null)
        {
            brayGirl.position = brayGirlPosition with { Z = brayGirlPosition.Y };
            brayGirl.SetActive(true);
        }
    }

    protected override IEnumerator afterBubble(GameObject text)
    {
        if (!isText(villainExitSpeech, text)) yield break;
        if (villainController != null) SceneMoves.walkTo(villainController, villainEndPosition);
        yield return new WaitForSeconds(villainExitDelay);
    }

    protected override void closingSteps() => villain?.SetActive(false);

    protected override void cleanUp()
    {
        brayGirl?.SetActive(false);
        standingBrayGirl?.SetActive(true);
    }

    protected override void handBack()
    {
        if (completeQuest != null) gameController?.pinQuestComplete(completeQuest);
    }
}
