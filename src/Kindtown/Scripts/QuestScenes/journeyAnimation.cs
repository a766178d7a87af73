using System.Collections;
using System.Numerics;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// Base of the journey scenes: the map's own avatar and a friend (the buddy) walk together from their start spots
/// to their end spots, along the map's paths as a tap walks the avatar. A member stages the two; the camera
/// glides in to frame them, 0.75 s later both set off, and while they walk the camera keeps them in view. Every
/// 0.3 s the scene looks whether both stand on their targets; 0.6 s after the later arrival the camera glides back
/// to the avatar, the buddy goes, and the follow-up quest's dialog opens. The avatar stays at its end spot.
/// </summary>
public abstract class journeyAnimation : animation
{
    /// <summary>World units the camera's centre stands above the middle of the two walkers, so both are framed.</summary>
    public float cameraLift = 70;
    /// <summary>How briskly the camera keeps up with the walkers (per second).</summary>
    public float followRate = 3;

    /// <summary>The scene has started and not yet handed back.</summary>
    public bool playing { get; private set; }
    /// <summary>The camera is keeping the walkers in view.</summary>
    public bool following { get; private set; }

    protected abstract GameObject? buddyFigure { get; }
    protected abstract characterMoveAndAnimate? avatarWalker { get; }
    protected abstract characterMoveAndAnimate? buddyWalker { get; }

    /// <summary>Puts the avatar and the buddy on their start spots, shows the buddy, and makes both stand.</summary>
    protected abstract void stage();

    /// <summary>Sends both walking to their end spots.</summary>
    protected abstract void walk();

    /// <summary>After both have arrived and waited, just before the glide out.</summary>
    protected virtual void arrived() { }

    /// <summary>After the glide out, once the buddy is gone.</summary>
    protected virtual void cleanUp() { }

    /// <summary>Where the camera frames the two walkers now.</summary>
    public Vector3 walkersShot()
    {
        var a = avatarWalker?.transform.position ?? Vector3.Zero;
        var b = buddyWalker?.transform.position ?? a;
        var mid = (a + b) / 2;
        return new Vector3(mid.X, mid.Y + cameraLift, 0);
    }

    /// <summary>The pins of the quest that plays the scene, hidden while it plays.</summary>
    private List<GameObject> questPins = new();

    public sealed override void startAnimation()
    {
        if (playing) return;
        playing = true;
        gameController?.hideUI(true, false);
        questPins = SceneMoves.hidePins(completeQuest);
        stage();
        cameraPosition = walkersShot();
        startCameraLerp(false, false);
    }

    public override void lerpComplete()
    {
        if (!reverseCameraLerp)
        {
            StartCoroutine(startJourneyAfterDelay());
            return;
        }
        gameController?.hideUI(false, true);
        buddyFigure?.SetActive(false);
        cleanUp();
        SceneMoves.showPins(questPins);
        // The avatar stays at its end spot: that is where the next launch puts it too.
        if (avatarWalker != null) gameController?.saveAvatarPosition(SceneMoves.destination(avatarWalker));
        playing = false;
        if (questWhenComplete != null) gameController?.goPinQuest(questWhenComplete);
    }

    public IEnumerator startJourneyAfterDelay()
    {
        yield return new WaitForSeconds(0.75f);
        walk();
        following = true;
        StartCoroutine(checkIfAtDestination());
    }

    /// <summary>The poll: every 0.3 s, whether both walkers stand exactly on their targets.</summary>
    public IEnumerator checkIfAtDestination()
    {
        yield return new WaitForSeconds(0.3f);
        if (avatarWalker != null && buddyWalker != null && SceneMoves.arrived(avatarWalker) && SceneMoves.arrived(buddyWalker))
            StartCoroutine(stopAnimationAfterDelay());
        else StartCoroutine(checkIfAtDestination());
    }

    public IEnumerator stopAnimationAfterDelay()
    {
        yield return new WaitForSeconds(0.6f);
        arrived();
        following = false;
        startCameraLerp(true, true);
    }

    protected override void Update()
    {
        var gc = gameController;
        var cam = engine.MainCamera;
        if (!following || gc == null || cam == null) return;
        var at = cam.transform.position;
        var want = walkersShot();
        float k = 1 - MathF.Exp(-followRate * Time.deltaTime);
        gc.moveCamera(new Vector3(at.X + (want.X - at.X) * k, at.Y + (want.Y - at.Y) * k, 0));
    }
}
