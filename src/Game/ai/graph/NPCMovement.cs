/*
 * Moves a walking NPC by splitting the work between ground detection, steering and animation. Each
 * physics step GroundSensor casts downward, and NPCMovable reads its result to settle or drop the
 * body, then turns the body toward the agent's steering corner or a target to face. The forward
 * value it computes goes to NPCAnimationController, which eases it through a SmoothValue and
 * writes it to the animator each frame. The small data classes hold the sensor's shapes and
 * normalize their settings on first read.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Tavrik.AI;

/// <summary>A value that eases to each new target over <see cref="ThresholdTime"/> of game time.</summary>
[Serializable]
public sealed class SmoothValue
{
    public float ThresholdTime = 0.2f;
    public AnimationCurve? ModifyCurve;
    /// <summary>
    /// The getter time starts at negative infinity so that the first read computes instead of
    /// returning the stored value.
    /// </summary>
    public float m_Value, m_oldValue, m_TargetValue, m_changeTime, m_getterTime = float.NegativeInfinity;

    public float Value
    {
        get
        {
            float t = Time.time;
            // At rest, or when already read at this game time, the stored value is returned, so
            // several readers in one frame agree.
            if (m_Value == m_TargetValue || t <= m_getterTime) return m_Value;
            float d = t - m_changeTime;
            if (d > ThresholdTime) m_Value = m_TargetValue;
            else
            {
                // Going from 0 to 1 over 0.2 s without a curve, a read 0.05 s after the change has
                // k = 0.25 and returns 0.25. A threshold of zero takes k = 1 instead of dividing
                // by zero.
                float k = ThresholdTime > 0f ? d / ThresholdTime : 1f;
                m_Value = Mathf.Lerp(m_oldValue, m_TargetValue, ModifyCurve is { length: > 0 } c ? c.Evaluate(k) : k);
            }
            m_getterTime = t;
            return m_Value;
        }
        set
        {
            // Movers write their target every step; only a new target starts a new ease.
            if (value == m_TargetValue) return;
            // The current eased value is read while the old target and change time still stand.
            // Retargeted halfway from 0 to 1, the new ease starts at 0.5, without a jump.
            m_oldValue = Value;
            m_TargetValue = value;
            m_changeTime = Time.time;
            // Forces the next read to compute, even at the same game time as the read above.
            m_getterTime = float.NegativeInfinity;
        }
    }
}

/// <summary>Feeds the smoothed forward value to the animator, whose clips move the body.</summary>
public sealed class NPCAnimationController : Script
{
    public const string OnAttack = "OnAttack", OnDead = "OnDead", ForwardName = "Forward", RunName = "Run", OffsetName = "Offset";
    public static readonly int OnAttakcHash = Animator.StringToHash(OnAttack), OnDeadHash = Animator.StringToHash(OnDead),
        ForwardHash = Animator.StringToHash(ForwardName), RunHash = Animator.StringToHash(RunName), OffsetHash = Animator.StringToHash(OffsetName);

    public Animator? m_animator;
    public float m_MaxCicleOffset = 1f;
    public SmoothValue ForwardSetting = new();

    // Offsets the cycles so a crowd does not step in time.
    protected override void Start() => m_animator?.SetFloat(OffsetHash, Cityborne.Engine.Random.Range(0f, m_MaxCicleOffset));

    /// <summary>
    /// The two accessors touch different things: the getter reads what the animator holds now, the
    /// setter gives the ease a new target. A read right after a write still returns the old value,
    /// until Update passes the eased one on.
    /// </summary>
    public float Forward
    {
        get => m_animator?.GetFloat(ForwardHash) ?? 0f;
        set => ForwardSetting.Value = value;
    }

    public bool IsRun
    {
        get => m_animator?.GetBool(RunHash) ?? false;
        set => m_animator?.SetBool(RunHash, value);
    }

    /// <summary>
    /// Without an animator the root pose reads as the body's own, and writes are ignored.
    /// </summary>
    public Vector3 RootPosition { get => m_animator?.rootPosition ?? transform.position; set { if (m_animator != null) m_animator.rootPosition = value; } }
    public Quaternion RootRotation { get => m_animator?.rootRotation ?? transform.rotation; set { if (m_animator != null) m_animator.rootRotation = value; } }

    public void Dead()
    {
        if (m_animator != null && m_animator.gameObject.activeInHierarchy) m_animator.SetTrigger(OnDeadHash);
    }

    protected override void Update()
    {
        if (m_animator != null && m_animator.gameObject.activeInHierarchy) m_animator.SetFloat(ForwardHash, ForwardSetting.Value);
    }
}

public enum SensorDetecting { Ray = 0, Sphere = 1, Box = 2, NavigationSurface = 3 }

[Serializable]
public sealed class RayDetectingData
{
    public Vector3 m_Offset = new(0f, 0.5f, 0f);
    public Vector3 m_Direction = -Vector3.UnitY;
    public float m_Distance = 1f;
    [NonSerialized] public Vector3 m_Ray;
    [NonSerialized] public bool IsCalculated;

    /// <summary>
    /// Normalizes the settings in place, and repeating it changes nothing. Direction (0, -2, 0)
    /// with distance -3 becomes direction (0, 1, 0), distance 3 and ray (0, 3, 0). After changing a
    /// field once it has been read, call this again, or m_Ray keeps its old value.
    /// </summary>
    public void Recalculate()
    {
        var dir = m_Direction.LengthSquared() > 0f ? Vector3.Normalize(m_Direction) : -Vector3.UnitY;
        // Zero distance counts as positive, because Sign(0) is 0 and would wipe out the direction.
        m_Direction = dir * MathF.Sign(m_Distance == 0f ? 1f : m_Distance);
        m_Distance = MathF.Abs(m_Distance);
        m_Ray = m_Direction * m_Distance;
        IsCalculated = true;
    }

    public Vector3 Ray { get { if (!IsCalculated) Recalculate(); return m_Ray; } }
    public Vector3 Direction { get { if (!IsCalculated) Recalculate(); return m_Direction; } }
    public float Distance { get { if (!IsCalculated) Recalculate(); return m_Distance; } }
    public Vector3 Offset => m_Offset;
}

[Serializable]
public sealed class BoxDetectionData
{
    public Vector3 m_Size = new(0.4f, 0.1f, 0.4f);
    public float m_Offset = 0.5f;
    [NonSerialized] public Vector3 m_Extents, m_halfExtents;
    [NonSerialized] public bool IsCalculated;

    public void Recalculate()
    {
        m_Extents = Vector3.Abs(m_Size);
        // The box cast takes half sizes: (0.4, 0.1, 0.4) becomes (0.2, 0.05, 0.2).
        m_halfExtents = m_Extents * 0.5f;
        IsCalculated = true;
    }

    public Vector3 Extents { get { if (!IsCalculated) Recalculate(); return m_Extents; } }
    public Vector3 HalfExtents { get { if (!IsCalculated) Recalculate(); return m_halfExtents; } }
}

[Serializable]
public sealed class SphereDetectingData
{
    public float m_Radius = 0.2f;
    [NonSerialized] public bool IsCalculated;
    public void Recalculate() { m_Radius = MathF.Abs(m_Radius); IsCalculated = true; }
    public float Radius { get { if (!IsCalculated) Recalculate(); return m_Radius; } }
}

/// <summary>Finds the ground under the body each physics step; switched off, it holds the body where it is.</summary>
public sealed class GroundSensor : Script
{
    public SensorDetecting m_DetectingType = SensorDetecting.Ray;
    public RayDetectingData m_RayData = new();
    public BoxDetectionData m_BoxData = new();
    public SphereDetectingData m_SphereData = new();
    public int m_GroundLayer = Physics.DefaultRaycastLayers;
    public QueryTriggerInteraction m_QueryTriggerInteraction = QueryTriggerInteraction.Ignore;
    [NotCopied] private bool m_isGrounded;
    [NotCopied] private float m_lastGroundTime, m_height;
    [NotCopied] public RaycastHit hitInfo;

    /// <summary>
    /// Switched off, the sensor reports grounded at the body's own height, so NPCMovable finds no
    /// distance to settle and leaves the height alone.
    /// </summary>
    public bool IsGrounded => isActiveAndEnabled ? m_isGrounded : true;
    public int GroundLayer => m_GroundLayer;
    public float Height => isActiveAndEnabled ? m_height : transform.position.Y;
    public float LastGroundTime => IsGrounded ? Time.fixedTime : m_lastGroundTime;

    /// <summary>
    /// Detects at once, so the result is fresh before the first physics step after enabling.
    /// </summary>
    protected override void OnEnable() => DetectGround();
    protected override void FixedUpdate() => DetectGround();

    public void DetectGround()
    {
        switch (m_DetectingType)
        {
            case SensorDetecting.Sphere: CheckSphereGround(out m_isGrounded, out m_height, m_SphereData, m_GroundLayer, m_QueryTriggerInteraction); break;
            case SensorDetecting.Box: CheckBoxGround(out m_isGrounded, out m_height, m_BoxData, m_GroundLayer, m_QueryTriggerInteraction); break;
            // Ray and NavigationSurface both take the line check.
            default: CheckLineGround(out m_isGrounded, out m_height, m_RayData, m_GroundLayer, m_QueryTriggerInteraction); break;
        }
        if (m_isGrounded) m_lastGroundTime = Time.fixedTime;
    }

    public void CheckLineGround(out bool grounded, out float height, RayDetectingData data, int mask, QueryTriggerInteraction triggers) =>
        Result(Physics.Raycast(transform.position + data.Offset, data.Direction, out hitInfo, data.Distance, mask, triggers), out grounded, out height);

    /// <summary>
    /// The box starts m_Offset above the body and travels the same length, so its centre ends at
    /// the body's origin. With the defaults on an upright body, its lower face reaches 0.05 below
    /// that.
    /// </summary>
    public void CheckBoxGround(out bool grounded, out float height, BoxDetectionData data, int mask, QueryTriggerInteraction triggers) =>
        Result(Physics.BoxCast(transform.position + Vector3.UnitY * data.m_Offset, data.HalfExtents, -Vector3.UnitY, out hitInfo, transform.rotation, data.m_Offset, mask, triggers), out grounded, out height);

    public void CheckSphereGround(out bool grounded, out float height, SphereDetectingData data, int mask, QueryTriggerInteraction triggers) =>
        Result(Physics.SphereCast(transform.position, data.Radius, -Vector3.UnitY, out hitInfo, 1f, mask, triggers), out grounded, out height);

    /// <summary>
    /// The cast is evaluated as an argument, so hitInfo is already filled when this runs. On a miss
    /// the height is 0 and means nothing; test grounded first.
    /// </summary>
    private void Result(bool hit, out bool grounded, out float height)
    {
        grounded = hit;
        height = hit ? hitInfo.point.Y : 0f;
    }
}

/// <summary>
/// Turns the body toward the path's next corner (or a target to face) and sets the forward value the
/// walking clips move it by; itself it only moves the body up and down, onto the ground or falling.
/// </summary>
public sealed class NPCMovable : Script
{
    /// <summary>Slowest settling onto the ground, so a body at rest above it still lands.</summary>
    public const float GroundSnapSpeed = 2f;

    public NPCAnimationController? m_AnimatorController;
    public GroundSensor? m_GroundSensor;
    public NavigateAgent? m_NavigateAgent;
    public Rigidbody? m_Rigidbody;
    public float rotationSpeed = 1f;
    /// <summary>
    /// Maps degrees off target to degrees per second: 90 off turns at 180 per second before
    /// rotationSpeed is applied.
    /// </summary>
    public AnimationCurve RotationCurve = AnimationCurve.Linear(0f, 0f, 180f, 360f);
    /// <summary>
    /// Maps the forward part of the local direction to the animator's value: 1 straight ahead, 0
    /// straight behind.
    /// </summary>
    public AnimationCurve ForwardCurve = AnimationCurve.Linear(-1f, 0f, 1f, 1f);
    [NotCopied] public Transform? m_RotateTarget;
    [NotCopied] private float fallSpeed;

    public Transform? MoveTarget => m_NavigateAgent?.Target;
    public Transform? RotateTarget => m_RotateTarget;

    public void FollowTo(Transform? target)
    {
        // Steer prefers a rotate target over the path, so it must be cleared for the body to head
        // along the path.
        m_RotateTarget = null;
        m_NavigateAgent?.FollowTarget(target, 0f, null);
    }

    public void RotateTo(Transform? target)
    {
        m_RotateTarget = target;
        m_NavigateAgent?.Stop();
    }

    public void ToRoam()
    {
        m_RotateTarget = null;
        m_NavigateAgent?.SetWalkPath();
    }

    public void Stop()
    {
        m_RotateTarget = null;
        m_NavigateAgent?.Stop();
    }

    public void MoveTo(Vector3 position) { }
    public void FlyTo(Vector3 position) { }
    public void FlyHeight(float height) { }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        bool grounded = m_GroundSensor?.IsGrounded ?? true;
        // Gravity has to be the opposite of grounded; equal flags mean it is out of date, so the
        // body is written only on a change.
        if (m_Rigidbody != null && m_Rigidbody.useGravity == grounded) m_Rigidbody.useGravity = !grounded;
        var p = transform.position;
        if (grounded)
        {
            // The step toward the ground is the fall speed's size, never its sign: a falling body lands.
            p.Y = Mathf.MoveTowards(p.Y, m_GroundSensor?.Height ?? p.Y, MathF.Max(MathF.Abs(fallSpeed), GroundSnapSpeed) * dt);
            // Cleared after the step above has used it, so landing keeps the speed of the fall.
            fallSpeed = 0f;
        }
        else
        {
            // Position is advanced before speed, since the formula needs the speed at the start of
            // the step. From rest, with gravity -10 and a step of 0.02, the body drops 0.002 and
            // the speed becomes -0.2.
            p.Y += fallSpeed * dt + Physics.gravity.Y * dt * dt * 0.5f;
            fallSpeed += Physics.gravity.Y * dt;
        }
        Move(p);
        Steer(dt);
    }

    private void Move(Vector3 p)
    {
        if (m_Rigidbody != null) m_Rigidbody.MovePosition(p);
        else transform.position = p;
    }

    private void Steer(float dt)
    {
        if (m_NavigateAgent is not { HasPath: true } agent) return;
        var world = m_RotateTarget != null ? m_RotateTarget.position : agent.SteeringTarget;
        // In local space Z is ahead and X is to the right, which gives both the angle and the side
        // to turn to.
        var l = transform.InverseTransformPoint(world);
        var flat = new Vector3(l.X, 0f, l.Z);
        float a = flat.LengthSquared() > 1e-12f ? MathF.Acos(Math.Clamp(Vector3.Normalize(flat).Z, -1f, 1f)) * Mathf.Rad2Deg : 0f;
        // A corner at local (1, 0, 1) is 45 degrees off, which the default curve turns into 90
        // degrees per second, or 1.8 degrees to the right in a 0.02 step.
        float turn = a != 0f ? RotationCurve.Evaluate(a) * rotationSpeed * dt * (l.X > 0f ? 1f : -1f) : 0f;
        var f = m_RotateTarget != null || l.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(l);
        if (m_AnimatorController != null) m_AnimatorController.Forward = ForwardCurve.Evaluate(f.Z);
        // Never turn past the target in one step.
        turn = Math.Clamp(turn, -a, a);
        // Multiplying on the right turns the body about its own up axis.
        var rotation = transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathf.Deg2Rad);
        if (m_Rigidbody != null) m_Rigidbody.MoveRotation(rotation);
        else transform.rotation = rotation;
    }
}
