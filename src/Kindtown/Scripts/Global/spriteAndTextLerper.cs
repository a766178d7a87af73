using System.Collections;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// Moves, scales and fades one sprite, text or image (on the same object) between an authored start and end
/// state. A leg runs forward by itself at start-up or on a trigger; it may be followed by a reversed leg after a
/// pause, and the whole cycle may loop. Every animated property finishes at the same moment: a leg lasts
/// <see cref="spriteJourneyLength"/> ÷ <see cref="spriteLerpSpeed"/> seconds.
/// </summary>
public class spriteAndTextLerper : Component
{
    // Authored.
    public bool waitForTrigger;
    public GameObject? startPos;
    public GameObject? endPos;
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = Vector3.One;
    public float startAlpha = 1;
    public float endAlpha = 1;
    public float secondsInitDelay;
    public float spriteLerpSpeed = 1;
    public bool reverseAfterDelay;
    public float secondsReverseDelay;
    public bool loop;

    // Working state.
    public float spriteJourneyLength;
    public float spriteLerpStartTime;
    public bool spriteLerping;
    public bool lerpingPosition;
    public bool lerpingScale;
    public bool lerpingAlpha;
    public bool reversing;
    public SpriteRenderer? spriteRenderer;
    public Text? text;
    public Image? image;
    private Color fThisColor = Color.White;

    /// <summary>An interface element whose object carries a canvas group fades as a whole (a button with its
    /// label and icon): the group is then the element, and only its alpha is used.</summary>
    public CanvasGroup? group;

    /// <summary>The element's colour; setting it applies it at once to the sprite, else the text, else the image
    /// (or, for a canvas group, its alpha).</summary>
    public Color thisColor
    {
        get => fThisColor;
        set
        {
            fThisColor = value;
            if (group != null) group.alpha = value.a;
            else if (spriteRenderer != null) spriteRenderer.color = value;
            else if (text != null) text.color = value;
            else if (image != null) image.color = value;
        }
    }

    protected override void Start()
    {
        setupLerpParameters();
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer == null) text = GetComponent<Text>();
        if (spriteRenderer == null && text == null) image = GetComponent<Image>();
        group = GetComponent<CanvasGroup>();
        if (spriteRenderer == null && text == null && image == null && group == null)
            throw new InvalidOperationException("a fader needs a sprite, a text or an image on its object");
        thisColor = group != null ? Color.White.WithAlpha(group.alpha) : spriteRenderer?.color ?? text?.color ?? image!.color;
        if (!waitForTrigger) pullTrigger(false);
    }

    public void setupLerpParameters()
    {
        lerpingPosition = startPos != null;
        float scaleDistance = (startScale - endScale).Length();
        lerpingScale = scaleDistance > 0;
        lerpingAlpha = startAlpha != endAlpha;
        if (lerpingPosition) spriteJourneyLength = Vector3.Distance(startPos!.position, endPos!.position);
        else if (scaleDistance > 0) spriteJourneyLength = scaleDistance;
        else spriteJourneyLength = Math.Abs(endAlpha - startAlpha);
    }

    /// <summary>Starts a leg (after the initial delay, if any). A leg already running goes on in the newly set
    /// direction until the new one starts.</summary>
    public void pullTrigger(bool reverse)
    {
        StopPauses();
        reversing = reverse;
        if (secondsInitDelay != 0)
        {
            if (gameObject.activeInHierarchy) StartCoroutine(startInitDelay());
        }
        else
        {
            spriteLerpStartTime = Time.time;
            spriteLerping = true;
        }
    }

    public void jumpToStart()
    {
        spriteLerping = false;
        StopPauses();
        if (lerpingPosition) transform.position = startPos!.position;
        if (lerpingScale) transform.localScale = startScale;
        if (lerpingAlpha) thisColor = thisColor.WithAlpha(startAlpha);
    }

    public void jumpToEnd()
    {
        spriteLerping = false;
        StopPauses();
        if (lerpingPosition) transform.position = endPos!.position;
        if (lerpingScale) transform.localScale = endScale;
        if (lerpingAlpha) thisColor = thisColor.WithAlpha(endAlpha);
    }

    public void startLerping()
    {
        spriteLerpStartTime = Time.time;
        spriteLerping = true;
    }

    public IEnumerator startInitDelay()
    {
        yield return new WaitForSeconds(secondsInitDelay);
        spriteLerpStartTime = Time.time;
        spriteLerping = true;
    }

    public IEnumerator reverseLerpAfterDelay()
    {
        yield return new WaitForSeconds(secondsReverseDelay);
        reversing = true;
        spriteLerpStartTime = Time.time;
        spriteLerping = true;
    }

    private void StopPauses()
    {
        StopCoroutine(nameof(startInitDelay));
        StopCoroutine(nameof(reverseLerpAfterDelay));
    }

    /// <summary>Busy while it moves, scales or fades.</summary>
    protected override bool WantsNextFrame => spriteLerping;

    protected override void Update()
    {
        if (!spriteLerping) return;
        float f = spriteJourneyLength == 0 ? 1 : (Time.time - spriteLerpStartTime) * spriteLerpSpeed / spriteJourneyLength;
        float c = Math.Clamp(f, 0, 1);
        if (lerpingPosition)
        {
            var from = reversing ? endPos!.position : startPos!.position;
            var to = reversing ? startPos!.position : endPos!.position;
            transform.position = from + (to - from) * c;
        }
        if (lerpingScale)
        {
            var from = reversing ? endScale : startScale;
            var to = reversing ? startScale : endScale;
            transform.localScale = from + (to - from) * c;
        }
        if (lerpingAlpha)
        {
            float from = reversing ? endAlpha : startAlpha;
            float to = reversing ? startAlpha : endAlpha;
            thisColor = thisColor.WithAlpha(from + (to - from) * c);
        }
        if (f < 1) return;

        spriteLerping = false;
        if (lerpingPosition) transform.position = reversing ? startPos!.position : endPos!.position;
        if (lerpingScale) transform.localScale = reversing ? startScale : endScale;
        if (lerpingAlpha) thisColor = thisColor.WithAlpha(reversing ? startAlpha : endAlpha);

        if (reverseAfterDelay && !reversing)
        {
            if (secondsReverseDelay != 0) StartCoroutine(reverseLerpAfterDelay());
            else
            {
                reversing = true;
                spriteLerpStartTime = Time.time;
                spriteLerping = true;
            }
        }
        else if (reverseAfterDelay && reversing)
        {
            reversing = false;
            if (loop)
            {
                jumpToStart();
                pullTrigger(false);
            }
        }
        else if (!reverseAfterDelay && loop)
        {
            jumpToStart();
            pullTrigger(false);
        }
    }
}
