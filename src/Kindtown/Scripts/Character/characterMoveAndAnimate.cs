/*
 * Turns a destination into frame-by-frame movement. newDestination sets the current leg's target,
 * picks the walking trigger and raises isMoving; Update then moves the figure until the target is
 * reached. A path walk stores its waypoints in currentPath and the tapped point in finalTarget,
 * and each arrival in Update asks walkToNextWaypointInPath for the next leg. When no leg is left,
 * isMoving drops and Update returns the figure to idle and hides the marker.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// Moves one figure of the map to a point and plays the walking animation of each leg's quadrant. A straight
/// walk goes directly there; a path walk asks the path search for a way around the buildings and walks from
/// waypoint to waypoint, ending exactly on the tapped point. The destination marker shows where the walk ends.
/// </summary>
public class characterMoveAndAnimate : Component
{
    /// <summary>
    /// Must stay above zero: the arrival test is a strict less-than, so even an exact landing
    /// (distance 0) would not count with a threshold of 0.
    /// </summary>
    public float kPosThreshold = 0.001f;
    public Animator? animator;
    /// <summary>
    /// Map units per second: a frame of 0.1 s covers 26 units, or 13 when slow.
    /// </summary>
    public float speed = 260;
    public Vector3 target;
    public Vector3 finalTarget;
    public bool isMoving;
    /// <summary>
    /// The last trigger sent, so consecutive legs in the same quadrant do not set it again. It
    /// changes only when an enabled animator took the trigger.
    /// </summary>
    public string lastTrigger = "idle";
    public GameObject? destinationIndicator;
    public spriteAndTextLerper? destinationLerperScript;
    public SpriteRenderer? destinationSpriteRenderer;
    private bool fSlow;
    public List<Dictionary<Direction, GridRectCell>> currentPath = new();

    public const string Idle = "idle";

    /// <summary>Walking at half speed, the animation at half speed too (a friend on crutches).</summary>
    public bool slow
    {
        get => fSlow;
        set
        {
            fSlow = value;
            if (animator != null) animator.speed = value ? 0.5f : 1.0f;
        }
    }

    protected override void Awake() => currentPath = new List<Dictionary<Direction, GridRectCell>>();

    protected override void OnEnable() => assignAnimator();

    protected override void Start()
    {
        assignAnimator();
        if (destinationIndicator != null)
        {
            destinationLerperScript = destinationIndicator.GetComponent<spriteAndTextLerper>();
            destinationSpriteRenderer = destinationIndicator.GetComponent<SpriteRenderer>();
        }
    }

    public void assignAnimator()
    {
        animator ??= GetComponent<Animator>();
    }

    public void newDestination(Vector3 newTarget, bool indicate)
    {
        // Set before the marker is shown, because lerpDestinationIndicator places the marker at
        // target.
        target = newTarget with { Z = transform.position.Z };
        if (indicate) lerpDestinationIndicator(true);
        var name = triggerNameForDirection(target - transform.position);
        if (name != lastTrigger)
        {
            assignAnimator();
            if (animator != null && animator.isActiveAndEnabled)
            {
                animator.SetTrigger(name);
                lastTrigger = name;
            }
        }
        isMoving = true;
    }

    public void newDestinationUsingPathfinding(Vector3 newTarget)
    {
        var grid = GridRect.sharedGridRect;
        var search = Pathfinding.sharedPathfinding;
        // This and the next two early returns come before any state changes, so a tap without a
        // route leaves a walk in progress as it was.
        if (grid == null || search == null) return;
        var start = calcCurrentCell();
        var goal = grid.CellForPostion(newTarget);
        if (start == null || goal == null) return;
        var path = search.FindPath(start, goal);
        if (path == null) return;
        var waypoints = search.compressPath(path);
        if (waypoints == null || waypoints.Count == 1)
        {
            // Old waypoints must go, or Update would carry on along them after reaching the new
            // point.
            currentPath.Clear();
            newDestination(newTarget, true);
            return;
        }
        // Holds the tapped point only long enough to place the marker; walkToCell then overwrites
        // it with the first waypoint and leaves the marker alone.
        target = newTarget with { Z = transform.position.Z };
        lerpDestinationIndicator(true);
        currentPath = waypoints;
        finalTarget = newTarget;
        walkToCell(Pathfinding.CellOf(waypoints[0]));
    }

    public void walkToCell(GridRectCell cell) => newDestination(cell.transform.position, false);

    /// <summary>
    /// Drops the waypoint just reached, so currentPath must not be empty. The last waypoint is
    /// replaced by finalTarget: with A, B, C the figure walks to A, then B, then the tapped point
    /// instead of C.
    /// </summary>
    public void walkToNextWaypointInPath()
    {
        currentPath.RemoveAt(0);
        if (currentPath.Count == 1)
        {
            currentPath.Clear();
            newDestination(finalTarget, false);
        }
        else if (currentPath.Count > 0) walkToCell(Pathfinding.CellOf(currentPath[0]));
        else isMoving = false;
    }

    public GridRectCell? calcCurrentCell() => GridRect.sharedGridRect?.CellForPostion(transform.position);

    /// <summary>The walking animation of a direction's quadrant; a straight-up leg shows the north-west one and a
    /// zero vector the south-west one.</summary>
    public static string triggerNameForDirection(Vector3 direction) =>
        direction.Y > 0 ? (direction.X > 0 ? "walkingNE" : "walkingNW") : (direction.X > 0 ? "walkingSE" : "walkingSW");

    public void lerpDestinationIndicator(bool start)
    {
        if (destinationIndicator == null) return;
        if (start)
        {
            destinationLerperScript?.jumpToStart();
            destinationIndicator.position = target;
            if (destinationSpriteRenderer != null) destinationSpriteRenderer.enabled = true;
            destinationLerperScript?.pullTrigger(false);
        }
        else
        {
            destinationLerperScript?.jumpToEnd();
            if (destinationSpriteRenderer != null) destinationSpriteRenderer.enabled = false;
        }
    }

    /// <summary>A figure that stands still needs no frames.</summary>
    protected override bool WantsNextFrame => isMoving;

    protected override void Update()
    {
        if (!isMoving) return;
        float step = Time.deltaTime * (speed * (slow ? 0.5f : 1.0f));
        var p = transform.position;
        float dx = target.X - p.X, dy = target.Y - p.Y;
        float sq = dx * dx + dy * dy;
        float nx, ny;
        // Lands exactly on the target when this step would reach or pass it; the zero test also
        // keeps the division below from dividing by zero. With the target 3 right and 4 up (sq
        // 25), a step of 5 lands, while a step of 2 moves 1.2 and 1.6.
        if (sq == 0 || step >= 0 && sq <= step * step) { nx = target.X; ny = target.Y; }
        else
        {
            float len = MathF.Sqrt(sq);
            nx = p.X + step * dx / len;
            ny = p.Y + step * dy / len;
        }
        // Depth follows y, so z is rewritten with each move.
        transform.position = new Vector3(nx, ny, ny);
        float rx = target.X - nx, ry = target.Y - ny;
        if (MathF.Sqrt(rx * rx + ry * ry) < kPosThreshold)
        {
            if (currentPath.Count > 0) walkToNextWaypointInPath();
            else isMoving = false;
        }
        // Reached only at the end of the whole walk, since a further leg keeps isMoving true.
        // Resetting lastTrigger lets the next walk set its trigger even in the same quadrant.
        if (!isMoving)
        {
            animator?.SetTrigger(Idle);
            lastTrigger = Idle;
            lerpDestinationIndicator(false);
        }
    }
}
