using System.Collections;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// Grumble sprays graffiti on the long wall: he appears in front of it with his spray can, the camera glides in,
/// he sprays for three seconds while the graffiti fades in, and when the camera is back with the hero the wall is
/// saved as sprayed ("showGrafftit" 1, "showMural" 0) and the follow-up quest's dialog opens. Nothing is saved
/// before the glide back has ended, so a game stopped in the middle keeps the wall it had.
/// </summary>
public class whatAMenaceAnimation : animation
{
    public const string Spraying = "sprayingNE";

    public GameObject? villain;
    public characterMoveAndAnimate? villainController;
    public Vector3 villainPosition;
    /// <summary>The wall's graffiti faders (the controller has the same list).</summary>
    public List<spriteAndTextLerper> graffitiLerpers = new();
    /// <summary>The spray cans in Grumble's hands, shown by their sprites while he is on the stage.</summary>
    public List<GameObject> sprayCans = new();

    public override void startAnimation()
    {
        gameController?.hideUI(true, false);
        SceneStage.Stand(villain, villainController, villainPosition);
        ShowCans(true);
        foreach (var f in graffitiLerpers)
        {
            f.startAlpha = 0;
            f.endAlpha = 1;
            f.jumpToStart();
        }
        gameController?.paintAMuralAnimation?.muralLerper?.jumpToStart();
        startCameraLerp(false, false);
    }

    public override void lerpComplete()
    {
        if (!reverseCameraLerp)
        {
            StartCoroutine(villainSprayPaints());
            return;
        }
        gameController?.hideUI(false, true);
        ShowCans(false);
        villain?.SetActive(false);
        Store.SetInt("showGrafftit", 1);
        Store.SetInt("showMural", 0);
        if (questWhenComplete != null) gameController?.goPinQuest(questWhenComplete);
    }

    public IEnumerator villainSprayPaints()
    {
        var hiss = GetComponent<AudioSource>();
        yield return new WaitForSeconds(1);
        villainController?.animator?.SetTrigger(Spraying);
        foreach (var f in graffitiLerpers) f.pullTrigger(false);
        hiss?.Play();
        yield return new WaitForSeconds(1);
        hiss?.Play();
        yield return new WaitForSeconds(1);
        hiss?.Play();
        yield return new WaitForSeconds(1);
        villainController?.animator?.SetTrigger(characterMoveAndAnimate.Idle);
        yield return new WaitForSeconds(1);
        startCameraLerp(true, true);
    }

    private void ShowCans(bool shown)
    {
        foreach (var can in sprayCans)
            if (can.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = shown;
    }
}
