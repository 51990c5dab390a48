using System.Numerics;

namespace Cityborne.Engine;

public enum ForceMode
{
    /// <summary>Continuous force over the next physics step (mass counts).</summary>
    Force,
    /// <summary>Continuous acceleration over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>Instant momentum change (mass counts).</summary>
    Impulse,
    /// <summary>Instant velocity change (mass ignored).</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1, FreezePositionY = 1 << 2, FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4, FreezeRotationY = 1 << 5, FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Accepted for authored data; bodies are drawn at their last stepped pose.</summary>
public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Friction and bounce of a collider; shared by reference, changes apply at the next step.</summary>
public sealed class PhysicMaterial
{
    private float dynamicF = 0.6f, staticF = 0.6f, bounce;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) { this.name = name; }

    public string name { get; set; } = "";
    public float dynamicFriction { get => dynamicF; set => dynamicF = Math.Max(0f, value); }
    public float staticFriction { get => staticF; set => staticF = Math.Max(0f, value); }
    public float bounciness { get => bounce; set => bounce = Math.Clamp(value, 0f, 1f); }
    public PhysicMaterialCombine frictionCombine { get; set; }
    public PhysicMaterialCombine bounceCombine { get; set; }

    /// <summary>What colliders without a material use.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(PhysicMaterialCombine a, PhysicMaterialCombine b, float x, float y) =>
        (PhysicMaterialCombine)Math.Max((int)a, (int)b) switch
        {
            PhysicMaterialCombine.Minimum => Math.Min(x, y),
            PhysicMaterialCombine.Multiply => x * y,
            PhysicMaterialCombine.Maximum => Math.Max(x, y),
            _ => (x + y) * 0.5f,
        };

    public override string ToString() => $"{name} (PhysicMaterial)";
}

/// <summary>A query hit. <see cref="collider"/> is null for an empty result.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>Triangle of a mesh collider, else -1.</summary>
    public int triangleIndex;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => collider?.attachedRigidbody?.transform ?? collider?.transform!;
    public readonly GameObject gameObject => collider?.gameObject!;
    public override readonly string ToString() => $"RaycastHit({collider?.name}, point {point}, distance {distance})";
}

/// <summary>One point of a contact, seen from the receiving collider.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        this.point = point; this.normal = normal; this.separation = separation; this.impulse = impulse;
        this.thisCollider = thisCollider; this.otherCollider = otherCollider;
    }

    public readonly Vector3 point;
    /// <summary>Points away from the other collider, toward the receiver.</summary>
    public readonly Vector3 normal;
    /// <summary>Negative while the colliders overlap.</summary>
    public readonly float separation;
    /// <summary>Normal impulse of this point in the last step.</summary>
    public readonly float impulse;
    public readonly Collider thisCollider;
    public readonly Collider otherCollider;
}

/// <summary>
/// A contact as one side sees it. <see cref="relativeVelocity"/> is the other body's velocity minus
/// the receiver's, taken before the step, so an approach gives dot(relativeVelocity, normal) &gt; 0.
/// </summary>
public class Collision
{
    internal ContactPoint[] points = Array.Empty<ContactPoint>();

    public Collider collider { get; internal set; } = null!;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.attachedRigidbody?.transform ?? collider.transform;
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse that resolved the contact in the last step, pushing the receiver.</summary>
    public Vector3 impulse { get; internal set; }
    public int contactCount => points.Length;
    public ContactPoint[] contacts => points;
    public ContactPoint GetContact(int index) => points[index];
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, points.Length);
        Array.Copy(points, into, n);
        return n;
    }
    public int GetContacts(List<ContactPoint> into) { into.Clear(); into.AddRange(points); return points.Length; }
}

[Serializable]
public struct JointLimits
{
    /// <summary>Degrees.</summary>
    public float min, max;
    public float bounciness, bounceMinVelocity, contactDistance;
}

[Serializable]
public struct JointMotor
{
    /// <summary>Degrees per second.</summary>
    public float targetVelocity;
    /// <summary>The largest torque the motor may use.</summary>
    public float force;
    public bool freeSpin;
}

[Serializable]
public struct JointSpring
{
    public float spring, damper, targetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { this.spring = spring; this.damper = damper; this.targetPosition = targetPosition; }
}

[Serializable]
public struct SoftJointLimit
{
    /// <summary>Degrees for angular limits, metres for linear ones.</summary>
    public float limit, bounciness, contactDistance;
    public SoftJointLimit(float limit) { this.limit = limit; bounciness = 0; contactDistance = 0; }
}

public enum ConfigurableJointMotion { Locked, Limited, Free }

/// <summary>Tyre grip against slip: full grip up to the extremum, falling to the asymptote, then held.</summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness;

    public static WheelFrictionCurve DefaultForward => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    // Full grip below the extremum (not a ramp from zero) so a slow car does not creep sideways.
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        if (slip <= extremumSlip) return extremumValue;
        if (slip >= asymptoteSlip || asymptoteSlip <= extremumSlip) return asymptoteValue;
        float t = (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        return extremumValue + (asymptoteValue - extremumValue) * t;
    }
}

/// <summary>The ground contact of a wheel in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 point, normal, forwardDir, sidewaysDir;
    /// <summary>Suspension force in newtons.</summary>
    public float force;
    public float forwardSlip, sidewaysSlip;
    public Collider collider;
}
