using System.Collections;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The soccer tryout: penalty kicks with a real ball, seen from behind it. The child presses the ball and pulls back
/// like a slingshot; the force arrow turns away from the pointer and grows with the pull; letting go kicks the ball
/// with forward, upward and sideways force taken from the arrow. A ball in the goal's mouth scores; one that slows
/// down or leaves the screen is a miss. After <see cref="maxKicks"/> kicks one of three completion dialogs is shown
/// by the goals scored. A game has begun, or is over, by its kick counter: the frame's dialogs start a new game
/// whenever the counter is not full. While a dialog is up the ball stands still in the air and nothing is watched.
/// </summary>
public class soccerTryoutGameController : miniGameController
{
    public GameObject? soccerBall;
    public GameObject? forceArrow;
    public GameObject? scoreBoard;
    public Text? kickRemaining;
    public Text? score;
    public float resetBallDelay = 2;
    public float minArrowScaleY = 0.25f;
    public float maxArrowScaleY = 0.5f;
    public float minForce = 600;
    public float maxForceZ = 1500;
    public float maxForceY = 700;
    public float maxDegreesRotation = 30;
    public float maxBallX = 2;
    public int maxKicks = 5;
    public int kicksRemaining;
    public int points;
    public int goodPoints = 2;
    public int greatPoints = 4;
    public List<quest> completeQuests = new();
    public AudioClip? kick, cheer, aw;
    public bool ballActive;
    public Vector3 initArrowAngles;
    public Vector3 initBallPosition;
    public Quaternion initBallRotation = Quaternion.Identity;
    public Rigidbody3D? ballRigidbody;
    public Vector3 kickForce;
    public AudioSource? audioPlayer;

    /// <summary>The scene's physics world: it stands still while a dialog is up.</summary>
    public Physics3D? physics;
    /// <summary>The friends watching beside the goal: they jump for joy at every goal.</summary>
    public List<GameObject> friends = new();

    /// <summary>The speed below which a ball in flight has stopped: a miss.</summary>
    public const float StoppedSpeed = 0.3f;
    /// <summary>Seconds after a kick before the ball is watched for a goal or a miss.</summary>
    public const float WatchDelay = 0.1f;

    protected override void setUpBeforeInstructions()
    {
        if (forceArrow != null) initArrowAngles = new Vector3(0, 0, forceArrow.localRotation);
        if (soccerBall != null)
        {
            initBallPosition = soccerBall.position;
            ballRigidbody = soccerBall.GetComponent<Rigidbody3D>();
            initBallRotation = ballRigidbody?.rotation ?? Quaternion.Identity;
        }
    }

    protected override void setUpAfterInstructions() => audioPlayer = GetComponent<AudioSource>();

    // ---- the frame's hooks ---------------------------------------------------------------------------

    /// <summary>A new game begins whenever a dialog closes with the kick counter not full: after the
    /// instructions (0 kicks) and after a finished game (0 left).</summary>
    protected override bool dueToStartOver() => kicksRemaining != maxKicks;

    protected override void onPresentDialog()
    {
        if (physics != null) physics.enabled = false;
    }

    protected override void resumePlay()
    {
        base.resumePlay();
        if (physics != null) physics.enabled = true;
    }

    public override void resetGame()
    {
        gamePaused = false;
        if (physics != null) physics.enabled = true;
        StopCoroutine(nameof(resetBallAfterDelay));
        StopCoroutine(nameof(gameOverAfterDelay));
        StopCoroutine(nameof(activateBallAfterDelay));
        ballActive = false;
        kicksRemaining = maxKicks;
        points = 0;
        resetBall();
        refreshScoreboard();
    }

    // ---- aiming and the kick ---------------------------------------------------------------------------

    public void onMouseDownForceArrow()
    {
        if (gamePaused) return;
        var sr = forceArrow?.GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = true;
    }

    public void onMouseDragForceArrow()
    {
        if (gamePaused || soccerBall == null) return;
        var p = getWorldPositionOnPlane(new Vector3(Input.mousePosition, 0), soccerBall.position.Z);
        rotateForceArrow(p);
        scaleForceArrow(p);
    }

    /// <summary>The point where the ray from the main camera through a window point meets the plane of constant
    /// depth <paramref name="z"/>. A ray along the plane meets it nowhere: its origin is returned. A plane behind
    /// the camera gives the point behind it, as the ray's line meets it.</summary>
    public Vector3 getWorldPositionOnPlane(Vector3 screenPosition, float z)
    {
        var cam = engine.MainCamera;
        if (cam == null) return new Vector3(screenPosition.X, screenPosition.Y, z);
        return pointOnPlane(cam.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y)), z);
    }

    /// <summary>Where a ray meets the plane of constant depth <paramref name="z"/> (normal along +z): its origin when
    /// it runs along the plane, else the point at distance (z − origin.z) ÷ direction.z, negative or not.</summary>
    public static Vector3 pointOnPlane(Ray ray, float z)
    {
        float distance = Approximately(ray.direction.Z, 0) ? 0 : (z - ray.origin.Z) / ray.direction.Z;
        return ray.GetPoint(distance);
    }

    /// <summary>Equal within the usual float tolerance: a difference below a millionth of the larger magnitude, or
    /// below eight times the smallest positive float.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>Turns the arrow away from the pointer: pulling straight down points it straight at the goal;
    /// pulling down and to the right turns it counter-clockwise, to the left; never more than
    /// <see cref="maxDegreesRotation"/> either side.</summary>
    public void rotateForceArrow(Vector3 mouseWorldPos)
    {
        if (forceArrow == null || soccerBall == null) return;
        var b = soccerBall.position;
        float r = maxDegreesRotation;
        float a = MathF.Atan2(mouseWorldPos.Y - b.Y, mouseWorldPos.X - b.X) * 57.29578f + 90;
        float angle = a >= 180 ? -r : Math.Clamp(a, -r, r);
        forceArrow.localRotation = angle;
    }

    /// <summary>Grows the arrow with the pull: longer the farther the pointer is from the ball, shortest while the
    /// pointer is above the world's horizontal axis.</summary>
    public void scaleForceArrow(Vector3 mouseWorldPos)
    {
        if (forceArrow == null || soccerBall == null) return;
        float raw = mouseWorldPos.Y > 0 ? 0 : Vector3.Distance(soccerBall.position, mouseWorldPos) * 0.3f + 0.2f;
        var s = forceArrow.localScale;
        forceArrow.localScale = new Vector3(s.X, Math.Clamp(raw, minArrowScaleY, maxArrowScaleY), s.Z);
    }

    /// <summary>The arrow is let go: the ball is kicked with the arrow's force, once, for one physics step.</summary>
    public void ballWasKicked()
    {
        if (gamePaused || forceArrow == null || !forceArrow.activeSelf) return;
        forceArrow.SetActive(false);
        float span = maxArrowScaleY - minArrowScaleY;
        float t = span == 0 ? 0 : (forceArrow.localScale.Y - minArrowScaleY) / span;
        float forward = minForce + (maxForceZ - minForce) * t;
        float up = minForce + (maxForceY - minForce) * t;
        float angle = ArrowAngle();
        if (angle > maxDegreesRotation + 1) angle -= 360;
        float side = forward * (angle / -90);
        forward -= MathF.Abs(side);
        kickForce = new Vector3(side, up, forward);
        ballRigidbody?.body?.AddForce(kickForce);
        StartCoroutine(nameof(activateBallAfterDelay));
        kicksRemaining -= 1;
        refreshScoreboard();
        Play(kick);
    }

    /// <summary>The arrow's rotation about z as an angle from 0 to 360, as the engine reports a turn.</summary>
    private float ArrowAngle()
    {
        float a = forceArrow!.localRotation % 360;
        return a < 0 ? a + 360 : a;
    }

    public IEnumerator activateBallAfterDelay()
    {
        yield return new WaitForSeconds(WatchDelay);
        while (gamePaused) yield return null;
        ballActive = true;
    }

    // ---- the watch ------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (ballActive && !gamePaused && ballRigidbody != null)
        {
            if (!ballOnScreen()) ballMissed();
            else if (ballRigidbody.velocity.Length() < StoppedSpeed) ballMissed();
        }
        if (Input.GetKeyDown(Engine.Input.Key.Escape) && !DialogShell.BackKeyClosedADialog(engine)) Application.Quit();
    }

    /// <summary>Whether the ball's centre is inside the window (strictly), in front of the camera.</summary>
    public bool ballOnScreen()
    {
        var cam = engine.MainCamera;
        if (cam == null || soccerBall == null) return false;
        var s = cam.WorldToScreenPointWithDepth(soccerBall.position);
        // A point behind the camera would land mirrored on the window: it is not on the screen.
        if (!cam.orthographic && s.Z <= 0) return false;
        return s.X > 0 && s.Y > 0 && s.X < Screen.width && s.Y < Screen.height;
    }

    public void goalTriggered()
    {
        if (!ballActive) return;
        ballActive = false;
        ballRigidbody?.body?.Lock();
        points += 1;
        refreshScoreboard();
        Play(cheer);
        StopCoroutine(nameof(friendsCheer));
        StartCoroutine(nameof(friendsCheer));
        EndOfKick();
    }

    public void ballMissed()
    {
        if (!ballActive) return;
        ballActive = false;
        ballRigidbody?.body?.Lock();
        Play(aw);
        EndOfKick();
    }

    private void EndOfKick()
    {
        if (kicksRemaining <= 0) StartCoroutine(nameof(gameOverAfterDelay));
        else StartCoroutine(nameof(resetBallAfterDelay));
    }

    /// <summary>The friends hop twice, each a little after the other.</summary>
    public IEnumerator friendsCheer()
    {
        var rest = friends.Select(f => f.localPosition.Y).ToArray();
        const float hop = 0.35f, length = 0.9f;
        for (float t = 0; t < length; t += Time.deltaTime)
        {
            for (int i = 0; i < friends.Count; i++)
            {
                float u = Math.Clamp((t - 0.08f * i) / (length - 0.08f * friends.Count), 0, 1);
                var p = friends[i].localPosition;
                friends[i].localPosition = new Vector3(p.X, rest[i] + hop * MathF.Abs(MathF.Sin(u * MathF.PI * 2)), p.Z);
            }
            yield return null;
        }
        for (int i = 0; i < friends.Count; i++)
        {
            var p = friends[i].localPosition;
            friends[i].localPosition = new Vector3(p.X, rest[i], p.Z);
        }
    }

    public IEnumerator resetBallAfterDelay()
    {
        yield return new WaitForSeconds(resetBallDelay);
        while (gamePaused) yield return null;
        resetBall();
    }

    public IEnumerator gameOverAfterDelay()
    {
        yield return new WaitForSeconds(resetBallDelay);
        while (gamePaused) yield return null;
        gameOver();
    }

    // ---- the ball, the board and the end -------------------------------------------------------------

    public void resetBall()
    {
        ballRigidbody?.body?.Unlock();
        if (ballRigidbody != null)
        {
            ballRigidbody.rotation = initBallRotation;
            ballRigidbody.position = new Vector3(RandomBallX(), initBallPosition.Y, initBallPosition.Z);
        }
        if (forceArrow == null || soccerBall == null) return;
        forceArrow.localRotation = initArrowAngles.Z;
        var s = forceArrow.localScale;
        forceArrow.localScale = new Vector3(s.X, minArrowScaleY, s.Z);
        forceArrow.localPosition = soccerBall.position;
        var sr = forceArrow.GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = false;
        forceArrow.SetActive(true);
    }

    /// <summary>A random x in [-maxBallX, maxBallX], both ends included.</summary>
    private float RandomBallX()
    {
        const int steps = 1 << 24;
        float u = engine.Random.Next(0, steps + 1) / (float)steps;
        return -maxBallX + 2 * maxBallX * u;
    }

    public void gameOver()
    {
        if (completeQuests.Count < 3) return;
        var q = points >= greatPoints ? completeQuests[2] : points >= goodPoints ? completeQuests[1] : completeQuests[0];
        displayDialogForQuest(q);
    }

    public void refreshScoreboard()
    {
        scoreBoard?.SetActive(true);
        if (kickRemaining != null) kickRemaining.text = kicksRemaining.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (score != null) score.text = points.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Play(AudioClip? clip)
    {
        if (audioPlayer == null || clip == null) return;
        audioPlayer.clip = clip;
        audioPlayer.Play();
    }
}
