using System.Collections;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// Grumble makes amends: he walks in to Max, Bea and the hero, gives Max a new pencil and Bea the money for what he
/// spoilt, and smiles at last. Each special text of a bubble acts in turn, so one bubble can do several things. At
/// the end the follow-up quest's dialog opens if the scene has one.
/// </summary>
public sealed class finalAnimation : conversationAnimation
{
    public GameObject? villain;
    public characterMoveAndAnimate? villainController;
    /// <summary>Where Grumble comes from (out of the shot) and where he comes to.</summary>
    public Vector3 villainStartPosition;
    public Vector3 villainEndPosition;
    public SpriteRenderer? villainPencil;
    public SpriteRenderer? villainMoney;
    public SpriteRenderer? villainSmile;
    /// <summary>The map's avatar.</summary>
    public GameObject? avatar;
    public Vector3 avatarPosition;
    public GameObject? brayGirl;
    public Vector3 brayGirlPosition;
    public SpriteRenderer? brayGirlMoney;
    public GameObject? macBoy;
    public characterMoveAndAnimate? macBoyController;
    public Vector3 macBoyPosition;
    public SpriteRenderer? macBoyPencil;
    public GameObject? villainEnterSpeech;
    public float villainEnterDelay = 1;
    public GameObject? givePencilSpeech;
    public float givePencilDelay = 1;
    public GameObject? giveMoneySpeech;
    public float giveMoneyDelay = 1;
    public GameObject? villianSmileSpeech;
    /// <summary>Max and Bea as they stand on the map between quests, hidden while the scene has them.</summary>
    public GameObject? standingMacBoy, standingBrayGirl;

    protected override void stage()
    {
        // Grumble waits at his start, not shown until the camera is there.
        if (villain != null) villain.position = villainStartPosition with { Z = villainStartPosition.Y };
        if (avatar?.GetComponent<characterMoveAndAnimate>() is { } walker) SceneMoves.standAt(walker, avatarPosition);
        standingMacBoy?.SetActive(false);
        if (macBoy != null)
        {
            macBoy.position = macBoyPosition with { Z = macBoyPosition.Y };
            macBoy.SetActive(true);
            if (macBoyController != null) SceneMoves.stand(macBoyController);
        }
        standingBrayGirl?.SetActive(false);
        if (brayGirl != null)
        {
            brayGirl.position = brayGirlPosition with { Z = brayGirlPosition.Y };
            brayGirl.SetActive(true);
        }
    }

    protected override void beforeConversation()
    {
        if (villain == null) return;
        villain.SetActive(true);
        if (villainController != null) SceneMoves.standAt(villainController, villainStartPosition);
    }

    protected override IEnumerator afterBubble(GameObject text)
    {
        if (isText(villainEnterSpeech, text))
        {
            if (villainController != null) SceneMoves.walkTo(villainController, villainEndPosition);
            yield return new WaitForSeconds(villainEnterDelay);
        }
        if (isText(givePencilSpeech, text))
            yield return handOver(villainPencil, macBoyPencil, givePencilDelay);
        if (isText(giveMoneySpeech, text))
            yield return handOver(villainMoney, brayGirlMoney, giveMoneyDelay);
        if (isText(villianSmileSpeech, text) && villainSmile != null) villainSmile.enabled = true;
    }

    /// <summary>A thing shows in Grumble's hand, and half the time later, with a pop, in the other's.</summary>
    private IEnumerator handOver(SpriteRenderer? from, SpriteRenderer? to, float seconds)
    {
        if (from != null) from.enabled = true;
        yield return new WaitForSeconds(seconds * 0.5f);
        popSound?.Play();
        if (from != null) from.enabled = false;
        if (to != null) to.enabled = true;
        yield return new WaitForSeconds(seconds * 0.5f);
    }

    protected override void cleanUp()
    {
        villain?.SetActive(false);
        if (villainSmile != null) villainSmile.enabled = false;
        macBoy?.SetActive(false);
        if (macBoyPencil != null) macBoyPencil.enabled = false;
        brayGirl?.SetActive(false);
        if (brayGirlMoney != null) brayGirlMoney.enabled = false;
        standingMacBoy?.SetActive(true);
        standingBrayGirl?.SetActive(true);
    }

    protected override void handBack()
    {
        if (questWhenComplete != null) gameController?.displayDialogForQuest(questWhenComplete);
    }
}
