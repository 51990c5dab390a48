using System.Numerics;

namespace Cityborne.Engine;

public enum RagdollColliderKind { Capsule, Box }

/// <summary>Twist about the joint's axis (low..high) and swing about the swing axis and the third axis, in degrees.</summary>
public readonly record struct RagdollJointLimits(float LowTwist, float HighTwist, float Swing1, float Swing2);

/// <summary>
/// One body of a ragdoll: its bone, the body it hangs from (null for the root), collider shape in
/// the bone's local space (capsule: Size.X radius, Size.Y height along Direction 0/1/2 = x/y/z;
/// box: Size the extents), mass and joint frame.
/// </summary>
public sealed record RagdollBonePlan(
    HumanBodyBones Bone,
    Transform Transform,
    HumanBodyBones? Parent,
    RagdollColliderKind Collider,
    Vector3 Size,
    Vector3 Center,
    int Direction,
    float MassFraction,
    float Mass,
    Vector3 Axis,
    Vector3 SwingAxis,
    RagdollJointLimits Limits);

/// <summary>What the ragdoll builder needs from physics; implemented where the physics types live.</summary>
public interface IRagdollPhysics
{
    /// <summary>Adds a rigid body of the mass to the bone's object.</summary>
    void AddBody(Transform bone, float mass);
    /// <summary>Capsule in the bone's local space: radius, height, centre, axis 0/1/2 = x/y/z.</summary>
    void AddCapsule(Transform bone, float radius, float height, Vector3 center, int direction);
    void AddBox(Transform bone, Vector3 size, Vector3 center);
    /// <summary>A joint on child's body hanging from the body on parentBody, axes in child's local space.</summary>
    void AddCharacterJoint(Transform child, Transform parentBody, Vector3 axis, Vector3 swingAxis, RagdollJointLimits limits);
}
