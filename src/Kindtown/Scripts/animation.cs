using System.Collections;
using System.Numerics;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// Base of the quest scenes played on the map. A quest whose confirmed dialog names one calls its
/// <see cref="startAnimation"/>; the scene hides the map's buttons, stages its figures and glides the camera in
/// (<c>startCameraLerp(false, false)</c>); when the glide ends, <see cref="lerpComplete"/> starts the scene's action;
/// its last step glides the camera back to the avatar (<c>startCameraLerp(true, true)</c>), and when that glide ends,
/// <see cref="lerpComplete"/> clears the stage, brings the buttons back and hands back to the quest system: it
/// completes <see cref="completeQuest"/> or presents <see cref="questWhenComplete"/>'s dialog.
///
/// The glide moves the camera in a straight line from wherever it is while zooming, both in the same time:
/// |start size − shot size| ÷ <see cref="lerpSpeed"/> seconds, in steps 0.01 s apart. The glide out keeps the size
/// and time of the glide in and reads the avatar's place afresh at every step, so it follows an avatar still walking.
/// </summary>
public abstract class animation : Component
{
    public const float StepSeconds = 0.01f;

    public gameController? gameController;
    /// <summary>The follow-up quest whose dialog the scene presents at its end.</summary>
    public quest? questWhenComplete;
    /// <summary>The pin quest the scene marks completed at its end.</summary>
    public quest? completeQuest;
    /// <summary>The camera's position and size in the scene's shot.</summary>
    public Vector3 cameraPosition;
    public float cameraSize;
    /// <summary>Camera-size units per second; positive.</summary>
    public float lerpSpeed = 600;

    public float origCameraSize;
    public Vector3 origCameraPos;
    public float lerpJourneyLength;
    public float lerpStartTime;
    /// <summary>False for a glide in, true for a glide out; it stays set after the glide so that
    /// <see cref="lerpComplete"/> can tell which glide ended.</summary>
    public bool reverseCameraLerp;
    public bool returnCameraToAvatar;

    /// <summary>Starts the scene (the quest's dialog has just been confirmed and the map's buttons are back).</summary>
    public virtual void startAnimation() { }

    /// <summary>A glide has ended; <see cref="reverseCameraLerp"/> tells which.</summary>
    public virtual void lerpComplete() { }

    public void startCameraLerp(bool reverse, bool returnToAvatar)
    {
        var cam = engine.MainCamera;
        if (cam == null) return;
        reverseCameraLerp = reverse;
        returnCameraToAvatar = returnToAvatar;
        if (!reverse)
        {
            origCameraSize = cam.orthographicSize;
            lerpJourneyLength = Math.Abs(origCameraSize - cameraSize);
        }
        origCameraPos = cam.transform.position;
        lerpStartTime = Time.time;
        StartCoroutine(lerpCamera());
    }

    public IEnumerator lerpCamera()
    {
        var gc = gameController;
        if (gc == null) yield break;
        while (true)
        {
            float f = lerpJourneyLength == 0 ? 1 : (Time.time - lerpStartTime) * lerpSpeed / lerpJourneyLength;
            float c = Math.Clamp(f, 0, 1);
            if (!reverseCameraLerp)
            {
                gc.moveCamera(origCameraPos + (cameraPosition - origCameraPos) * c);
                gc.zoomCamera(origCameraSize + (cameraSize - origCameraSize) * c);
            }
            else
            {
                if (returnCameraToAvatar) gc.moveCamera(origCameraPos + (gc.avatarCameraPosition() - origCameraPos) * c);
                gc.zoomCamera(cameraSize + (origCameraSize - cameraSize) * c);
            }
            yield return new WaitForSeconds(StepSeconds);
            if (f < 1) continue;
            if (!reverseCameraLerp)
            {
                gc.moveCamera(cameraPosition);
                gc.zoomCamera(cameraSize);
            }
            else gc.zoomCamera(origCameraSize);
            lerpComplete();
            yield break;
        }
    }
}
