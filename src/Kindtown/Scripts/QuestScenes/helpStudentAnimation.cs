using System.Collections;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// Grumble breaks Max's pencil in the schoolyard and runs off; the hero comes to help and Max's frown goes. The
/// break and the hero's coming run beside the conversation. At the end the follow-up quest's dialog asks the
/// child what the kind thing to do was.
/// </summary>
public sealed class helpStudentAnimation : conversationAnimation
{
    public GameObject? villain;
    public characterMoveAndAnimate? villainController;
    public Vector3 villainStartPosition;
    public Vector3 villainEndPosition;
    /// <summary>The whole pencil in Grumble's hand.</summary>
    public SpriteRenderer? villainPencil;
    /// <summary>The two halves of the broken pencil, on the ground.</summary>
    public List<SpriteRenderer> villainPencilHalves = new();
    /// <summary>The map's avatar.</summary>
    public GameObject? avatar;
    public characterMoveAndAnimate? avatarController;
    /// <summary>Where the hero shows up (just out of the shot) and where it walks to.</summary>
    public Vector3 avatarStartPosition;
    public Vector3 avatarEndPosition;
    public GameObject? macBoy;
    public characterMoveAndAnimate? macBoyController;
    public Vector3 macBoyPosition;
    public SpriteRenderer? macBoyPencil;
    public SpriteRenderer? macBoyFrown;
    public GameObject? breakPencilSpeech;
    /// <summary>Seconds the break takes; the conversation waits this long, the break itself three quarters of it.</summary>
    public float breakPencilDelay = 1;
    public GameObject? villainExitSpeech;
    public float villainExitDelay = 1;
    public GameObject? removeFrownSpeech;
    /// <summary>Max as he stands on the map between quests, hidden while the scene has him.</summary>
    public GameObject? standingMacBoy;

    protected override void stage()
    {
        if (villain != null)
        {
            villain.position = villainStartPosition with { Z = villainStartPosition.Y };
            villain.SetActive(true);
            if (villainController != null) SceneMoves.stand(villainController);
        }
        if (avatar != null)
        {
            // The hero waits out of sight: a walk under way ends, and its marker goes with it.
            if (avatarController != null)
            {
                avatarController.currentPath.Clear();
                avatarController.isMoving = false;
                avatarController.lerpDestinationIndicator(false);
            }
            avatar.position = avatarStartPosition with { Z = avatarStartPosition.Y };
            avatar.SetActive(false);
        }
        standingMacBoy?.SetActive(false);
        if (macBoy != null)
        {
            macBoy.position = macBoyPosition with { Z = macBoyPosition.Y };
            macBoy.SetActive(true);
            if (macBoyController != null) SceneMoves.stand(macBoyController);
        }
        if (macBoyPencil != null) macBoyPencil.enabled = true;
    }

    protected override IEnumerator afterBubble(GameObject text)
    {
        if (isText(breakPencilSpeech, text))
        {
            StartCoroutine(breakPencil());
            yield return new WaitForSeconds(breakPencilDelay);
        }
        else if (isText(villainExitSpeech, text))
        {
            StartCoroutine(startAvatar());
            if (villainController != null) SceneMoves.walkTo(villainController, villainEndPosition);
            yield return new WaitForSeconds(villainExitDelay);
        }
        else if (isText(removeFrownSpeech, text))
        {
            if (macBoyFrown != null) macBoyFrown.enabled = false;
        }
    }

    /// <summary>The pencil goes from Max's hand to Grumble's, snaps in two with the scene's own sound, the halves fall,
    /// and Max frowns.</summary>
    public IEnumerator breakPencil()
    {
        if (macBoyPencil != null) macBoyPencil.enabled = false;
        if (villainPencil != null) villainPencil.enabled = true;
        yield return new WaitForSeconds(breakPencilDelay * 0.5f);
        GetComponent<AudioSource>()?.Play();
        if (villainPencil != null) villainPencil.enabled = false;
        foreach (var half in villainPencilHalves) half.enabled = true;
        yield return new WaitForSeconds(breakPencilDelay * 0.25f);
        if (macBoyFrown != null) macBoyFrown.enabled = true;
    }

    /// <summary>The hero shows up, waits half a second and walks over to Max.</summary>
    public IEnumerator startAvatar()
    {
        if (avatar != null)
        {
            avatar.SetActive(true);
            if (avatarController != null) SceneMoves.standAt(avatarController, avatarStartPosition);
        }
        yield return new WaitForSeconds(0.5f);
        if (avatarController != null) SceneMoves.walkTo(avatarController, avatarEndPosition);
    }

    protected override void closingSteps()
    {
        foreach (var half in villainPencilHalves) half.enabled = false;
        villain?.SetActive(false);
    }

    protected override void cleanUp()
    {
        macBoy?.SetActive(false);
        standingMacBoy?.SetActive(true);
    }

    protected override void handBack()
    {
        if (questWhenComplete != null) gameController?.displayDialogForQuest(questWhenComplete);
    }
}
