using System.Collections;
using Kindtown.Engine;
using Kindtown.Engine.Audio;

namespace Kindtown;

/// <summary>
/// Base of the conversation scenes: figures stand at their spots and speech bubbles open one after another, each
/// with the pop sound and for its own time; when certain bubbles close, something happens (a dinner changes hands,
/// a pencil breaks, someone walks in or off). A member stages its figures and glides the camera in; this base runs
/// the conversation (<see cref="startDialog"/>) when the glide in ends, and when the glide out ends it brings the
/// map's buttons back, puts the bubbles away, lets the member clear its stage and hand back to the quests.
/// </summary>
public abstract class conversationAnimation : animation
{
    /// <summary>The bubbles in speaking order, each hidden until its turn.</summary>
    public List<GameObject> speechBubbles = new();
    /// <summary>The words shown in bubble i; what a member's special texts are compared with.</summary>
    public List<GameObject> speechTexts = new();
    /// <summary>Seconds bubble i stays open.</summary>
    public List<float> speechDelays = new();
    /// <summary>Played as a bubble opens and as something changes hands.</summary>
    public AudioSource? popSound;

    /// <summary>The conversation has started and not yet handed back.</summary>
    public bool playing { get; private set; }

    /// <summary>Hides every bubble and its words.</summary>
    public void resetSpeechBubbles()
    {
        for (int i = 0; i < speechBubbles.Count; i++)
        {
            speechBubbles[i].SetActive(false);
            if (i < speechTexts.Count) speechTexts[i].SetActive(false);
        }
    }

    /// <summary>The pins of the quest that plays the scene, hidden while it plays.</summary>
    private List<GameObject> questPins = new();

    /// <summary>Stages the scene: the member's own staging, then the glide in. A scene already under way is not
    /// started again over itself.</summary>
    public sealed override void startAnimation()
    {
        if (playing) return;
        playing = true;
        gameController?.hideUI(true, false);
        questPins = SceneMoves.hidePins(completeQuest);
        stage();
        startCameraLerp(false, false);
    }

    /// <summary>Places and shows the member's figures for the conversation.</summary>
    protected abstract void stage();

    /// <summary>The conversation, the same in every member: a second's pause, each bubble in turn (what follows
    /// it, if anything, run to its end before the next opens), a second more, the closing steps, the glide out.</summary>
    public IEnumerator startDialog()
    {
        yield return new WaitForSeconds(1);
        for (int i = 0; i < speechBubbles.Count; i++)
        {
            popSound?.Play();
            speechBubbles[i].SetActive(true);
            var current = i < speechTexts.Count ? speechTexts[i] : null;
            current?.SetActive(true);
            yield return new WaitForSeconds(i < speechDelays.Count ? speechDelays[i] : 0);
            resetSpeechBubbles();
            if (current != null) yield return afterBubble(current);
        }
        yield return new WaitForSeconds(1);
        closingSteps();
        startCameraLerp(true, true);
    }

    /// <summary>What follows the bubble that showed <paramref name="text"/>: the special actions whose text it is.
    /// A special text left empty matches no bubble.</summary>
    protected abstract IEnumerator afterBubble(GameObject text);

    /// <summary>Whether a special text is this one (an empty one never is).</summary>
    protected static bool isText(GameObject? special, GameObject text) => special != null && special == text;

    /// <summary>Just before the conversation starts, after the glide in.</summary>
    protected virtual void beforeConversation() { }

    /// <summary>After the last bubble and its second, before the glide out.</summary>
    protected virtual void closingSteps() { }

    /// <summary>After the glide out: hides the member's extra figures and props.</summary>
    protected abstract void cleanUp();

    /// <summary>Hands back to the quests: completes the pin quest, or presents the follow-up quest's dialog.</summary>
    protected abstract void handBack();

    public override void lerpComplete()
    {
        if (!reverseCameraLerp)
        {
            beforeConversation();
            StartCoroutine(startDialog());
            return;
        }
        gameController?.hideUI(false, true);
        resetSpeechBubbles();
        cleanUp();
        SceneMoves.showPins(questPins);
        // The avatar stays where the scene left it: that is where the next launch puts it too.
        if (gameController?.characterMoveAndAnimateScript is { } walker)
            gameController.saveAvatarPosition(SceneMoves.destination(walker));
        playing = false;
        handBack();
    }
}
