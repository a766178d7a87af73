using System.Collections;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// The hero and Max paint the chosen mural over Grumble's graffiti: both stand at the wall with brushes, the camera
/// glides in, they paint for three seconds while the mural fades in and the graffiti fades out, and when the camera
/// is back with the hero the wall is saved as painted ("showGrafftit" 0, "showMural" 1) and the follow-up quest's
/// dialog opens. The mural painted is the one saved under "muralIndex" when the scene starts (mural 0 if none was
/// ever chosen). Nothing of the wall is saved before the glide back has ended.
/// </summary>
public class paintAMuralAnimation : animation
{
    /// <summary>The hero's painting trigger and Max's: each animation controller is sent its own name.</summary>
    public const string HeroPainting = "paitingNE", BoyPainting = "paintingNE";

    public paintAMuralSelection? muralSelectionScript;
    public GameObject? avatar;
    public characterMoveAndAnimate? avatarController;
    public Vector3 avatarPosition;
    public GameObject? macBoy;
    public characterMoveAndAnimate? macBoyController;
    public Vector3 macBoyPosition;
    /// <summary>The brushes in the painters' hands, shown by their sprites while they paint.</summary>
    public List<SpriteRenderer> paintBrushes = new();
    public GameObject? mural;
    /// <summary>The murals that can be chosen, by mural index.</summary>
    public List<Sprite> muralSprites = new();
    public spriteAndTextLerper? muralLerper;
    public List<spriteAndTextLerper> graffitiLerpers = new();

    public override void startAnimation()
    {
        gameController?.hideUI(true, false);
        SceneStage.Stand(avatar, avatarController, avatarPosition);
        SceneStage.Stand(macBoy, macBoyController, macBoyPosition);
        foreach (var b in paintBrushes) b.enabled = true;
        muralLerper?.jumpToStart();
        showMural(Store.GetInt("muralIndex", 0));
        foreach (var f in graffitiLerpers)
        {
            f.startAlpha = 1;
            f.endAlpha = 0;
            f.jumpToStart();
        }
        muralSelectionScript?.selectionMade(-1);
        startCameraLerp(false, false);
    }

    /// <summary>Puts mural <paramref name="index"/> on the wall's mural sprite (its fader decides whether it shows).
    /// An index the list does not have leaves the sprite as it is.</summary>
    public void showMural(int index)
    {
        var sr = mural?.GetComponent<SpriteRenderer>();
        if (sr != null && index >= 0 && index < muralSprites.Count) sr.sprite = muralSprites[index];
    }

    public override void lerpComplete()
    {
        if (!reverseCameraLerp)
        {
            StartCoroutine(avatarPaintsMural());
            return;
        }
        gameController?.hideUI(false, true);
        macBoy?.SetActive(false);
        foreach (var b in paintBrushes) b.enabled = false;
        Store.SetInt("showGrafftit", 0);
        Store.SetInt("showMural", 1);
        if (questWhenComplete != null) gameController?.goPinQuest(questWhenComplete);
    }

    public IEnumerator avatarPaintsMural()
    {
        var brushSound = GetComponent<AudioSource>();
        yield return new WaitForSeconds(1);
        avatarController?.animator?.SetTrigger(HeroPainting);
        macBoyController?.animator?.SetTrigger(BoyPainting);
        muralLerper?.pullTrigger(false);
        foreach (var f in graffitiLerpers) f.pullTrigger(false);
        brushSound?.Play();
        yield return new WaitForSeconds(1);
        brushSound?.Play();
        yield return new WaitForSeconds(1);
        brushSound?.Play();
        yield return new WaitForSeconds(1);
        avatarController?.animator?.SetTrigger(characterMoveAndAnimate.Idle);
        macBoyController?.animator?.SetTrigger(characterMoveAndAnimate.Idle);
        yield return new WaitForSeconds(1);
        startCameraLerp(true, true);
    }
}
