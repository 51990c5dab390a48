/*
 * Drives a line renderer through timed states. Each shoot method puts the object at the hook and
 * settles the target before Begin, which builds the curve in the object's local frame with z
 * toward the target. Update hooks and aims the object again before it touches the line, so the
 * curve swings with hand and target without being rebuilt. A hit then holds until Decrease or
 * Disable is called, while a miss moves on to the retracting state by itself.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// The visible rope: a spiral line from the hand that grows, straightens into a straight line and
/// then follows its target until it is retracted. It runs on its own per-frame update; the motor's
/// stages only start, retract or hide it.
/// </summary>
public sealed class Rope : Script
{
    public const string ProgressProperty = "_Progress";

    /// <summary>
    /// Despite its name, decreasing is the holding state: it has no timer and only refreshes the
    /// line's end point.
    /// </summary>
    public enum State { disabled = 0, increasing = 1, straightening = 2, decreasing = 3, dragDecreasing = 4, fail = 5 }

    public Transform? HookPlaceholder;
    public float StartDelay;
    /// <summary>
    /// Begin overwrites this and straighteningTime on each shot; dragDecreasingTime keeps its set
    /// value.
    /// </summary>
    public float increasingTime = 0.5f;
    public float straighteningTime = 0.5f;
    public float dragDecreasingTime = 0.1f;

    [NotCopied] public State state = State.disabled;
    [NotCopied] private float startTime;
    [NotCopied] private bool failShoot;
    [NotCopied] private Vector3 staticTarget;
    [NotCopied] private Transform? movingTarget;
    [NotCopied] private Vector3 offset;
    [NotCopied] private Material? mat;
    [NotCopied] private LineRenderer? lr;
    [NotCopied] private RopePointsMaker maker = NewMaker();
    [NotCopied] private float t;

    /// <summary>
    /// Each 0.1 step along z turns the spiral by 36 degrees, so one winding takes 1 unit. A 5-unit
    /// rope starts with a radius near 0.025, one of 20 or more near 0.1; beyond 20 the rest is a
    /// single straight segment.
    /// </summary>
    private static RopePointsMaker NewMaker() => new(0.62831855f, 0.1f, 20f, 0.1f);

    /// <summary>
    /// The offset is added in world axes, so it does not turn with the moving target.
    /// </summary>
    public Vector3 target => movingTarget != null ? movingTarget.position + offset : staticTarget;
    public bool RopeEnabled => lr != null && lr.enabled;
    public float Progress => t;

    protected override void Awake()
    {
        lr = GetComponent<LineRenderer>();
        if (lr != null)
        {
            lr.useWorldSpace = false;
            mat = lr.sharedMaterial;
        }
        maker = NewMaker();
        Disable();
    }

    public void ShootTarget(Vector3 point, float incTime, float strTime, bool useDelay)
    {
        ToHook();
        LookTowards(point);
        movingTarget = null;
        // A point within 1 unit starts no new shot: state, clock and line stay as they were.
        if (Vector3.Distance(transform.position, point) <= 1f) return;
        failShoot = false;
        staticTarget = point;
        Begin(incTime, strTime);
    }

    public void ShootMovingTarget(Transform targetTransform, Vector3 targetOffset, float incTime, float strTime, bool useDelay)
    {
        ToHook();
        movingTarget = targetTransform;
        offset = targetOffset;
        LookTowards(target);
        failShoot = false;
        Begin(incTime, strTime);
    }

    public void ShootFail(Vector3 direction, float maxDistance, float incTime, float strTime, bool useDelay)
    {
        failShoot = true;
        ToHook();
        if (direction.LengthSquared() > 0f) transform.rotation = Quat.LookRotation(direction);
        // The rope's own object is the target, so the line runs along the shot from the hand.
        movingTarget = transform;
        offset = Vec3.Normalized(direction) * (float.IsFinite(maxDistance) ? maxDistance : 0f);
        Begin(incTime, strTime);
    }

    private void Begin(float incTime, float strTime)
    {
        increasingTime = incTime;
        straighteningTime = strTime;
        // Needs the object at the hook and the target already set, because the curve's length is
        // measured between them.
        SetPositions(maker.CreateCurve(Vector3.Distance(transform.position, target)));
        startTime = Time.time;
        state = State.increasing;
        // Progress is zeroed before the line is enabled, so a value left by an earlier shot is not
        // shown.
        SetRopeExpandProgress(0f);
        if (lr != null) lr.enabled = true;
    }

    public void Disable()
    {
        state = State.disabled;
        if (lr != null) lr.enabled = false;
    }

    /// <summary>Starts the fade-out of the straight line.</summary>
    public void Decrease()
    {
        startTime = Time.time;
        state = State.dragDecreasing;
    }

    public void SetRopeExpandProgress(float n) => mat?.SetFloat(ProgressProperty, n);

    protected override void Update()
    {
        if (state is State.disabled or State.fail) return;
        ToHook();
        LookTowards(target);
        float now = Time.time;
        switch (state)
        {
            case State.increasing:
                t = Share(now - startTime, increasingTime);
                SetRopeExpandProgress(t);
                if (t >= 1f) state = State.straightening;
                break;
            case State.straightening:
                // Both stages count from the same startTime, so a late frame in the first is not
                // added to the second. With 0.5 s each, 0.75 s after the shot gives t = 0.5 and
                // half the spiral's radius.
                t = Share(now - startTime - increasingTime, straighteningTime);
                SetPositions(maker.straighteningPoints(t));
                if (t >= 1f)
                {
                    // The spiral's length was fixed at the shot; this swaps it for two points
                    // ending at the target's present position, and the holding state relies on
                    // index 1 being that end.
                    SetPositions([Vector3.Zero, LocalTarget()]);
                    state = failShoot ? State.dragDecreasing : State.decreasing;
                }
                break;
            case State.decreasing:
                lr?.SetPosition(1, LocalTarget());
                break;
            case State.dragDecreasing:
                t = Share(now - startTime, dragDecreasingTime);
                SetRopeExpandProgress(1f - t);
                if (t >= 1f) Disable();
                break;
        }
    }

    /// <summary>elapsed ÷ duration held to 0..1; a zero duration is already over.</summary>
    private static float Share(float elapsed, float duration) => duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f;

    private Vector3 LocalTarget() => transform.InverseTransformPoint(target);

    private void ToHook()
    {
        if (HookPlaceholder != null) transform.position = HookPlaceholder.position;
    }

    private void LookTowards(Vector3 point) => transform.LookAt(point);

    private void SetPositions(Vector3[] positions)
    {
        if (lr == null) return;
        lr.positionCount = positions.Length;
        lr.SetPositions(positions);
    }
}
