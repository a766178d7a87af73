using System.Collections;
using System.Numerics;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// The hero brings dinner to Mrs. Mac: the avatar stands at her gate with the dinner in its hands, they talk, and
/// after one bubble the dinner goes over into her hands with a pop. Where the two stand and where the camera looks
/// depend on the lot of the player's home (one entry per lot). At the end the pin quest is completed.
/// </summary>
public sealed class deliverFoodAnimation : conversationAnimation
{
    /// <summary>The map's avatar (it has a walker).</summary>
    public GameObject? avatar;
    /// <summary>Where the avatar stands, one entry per lot.</summary>
    public List<Vector3> avatarPositions = new();
    /// <summary>The dinner the avatar carries (shown by its object).</summary>
    public GameObject? avatarDinner;
    public GameObject? mrsMac;
    /// <summary>Where Mrs. Mac stands, one entry per lot.</summary>
    public List<Vector3> mrsMacPositions = new();
    /// <summary>The dinner in her hands (shown by its object).</summary>
    public GameObject? mrsMacDinner;
    /// <summary>The camera's position in the scene's shot, one entry per lot.</summary>
    public List<Vector3> cameraPositions = new();
    /// <summary>The words after whose bubble the dinner is handed over.</summary>
    public GameObject? dinnerGiveSpeech;
    /// <summary>Seconds the hand-over takes.</summary>
    public float dinnerGiveDelay = 1;
    /// <summary>Mrs. Mac as she stands on the map between quests, hidden while the scene has her.</summary>
    public GameObject? standingMrsMac;

    protected override void stage()
    {
        int h = SceneMoves.homeIndex(Store, Math.Min(avatarPositions.Count, Math.Min(mrsMacPositions.Count, cameraPositions.Count)));
        if (avatar?.GetComponent<characterMoveAndAnimate>() is { } walker && h < avatarPositions.Count) SceneMoves.standAt(walker, avatarPositions[h]);
        avatarDinner?.SetActive(true);
        standingMrsMac?.SetActive(false);
        if (mrsMac != null && h < mrsMacPositions.Count)
        {
            mrsMac.position = mrsMacPositions[h] with { Z = mrsMacPositions[h].Y };
            mrsMac.SetActive(true);
        }
        if (h < cameraPositions.Count) cameraPosition = cameraPositions[h];
    }

    protected override IEnumerator afterBubble(GameObject text)
    {
        if (!isText(dinnerGiveSpeech, text)) yield break;
        yield return new WaitForSeconds(dinnerGiveDelay * 0.5f);
        popSound?.Play();
        avatarDinner?.SetActive(false);
        mrsMacDinner?.SetActive(true);
        yield return new WaitForSeconds(dinnerGiveDelay * 0.5f);
    }

    protected override void cleanUp()
    {
        mrsMac?.SetActive(false);
        mrsMacDinner?.SetActive(false);
        standingMrsMac?.SetActive(true);
    }

    protected override void handBack()
    {
        if (completeQuest != null) gameController?.pinQuestComplete(completeQuest);
    }
}
