/*
 * Poses one arm toward Target each LateUpdate, using bone lengths measured once in Start. The root
 * is turned to a fixed orientation for the solve, Aim points each bone through two helper pivots,
 * and the shoulder angle comes from IKMath. The result is swivelled, blended with the rotations
 * found at the start of the frame and offset, and then the root gets its own rotation back.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A single-arm solver on an upper-arm bone: solves in a fixed orientation of a root bone, swivels
/// the elbow by an authored angle and eases toward the solution each frame.
/// </summary>
public sealed class RealFixedJoint : Script
{
    public bool Debug;
    public Transform? Forearm, Hand, Target, RooTransform;
    public Vector3 OfsetRotation = new(90f, 0f, 0f);
    public Vector3 ForearmOfsetRotation = new(90f, 0f, 0f);
    /// <summary>
    /// Euler degrees added to this bone's own rotation after the blend.
    /// </summary>
    public Vector3 HandOfsetRotation = new(90f, 0f, 0f);
    /// <summary>
    /// Share of the way covered per frame, not per second: 0.1 goes a tenth of the way, 1 takes the
    /// solution at once.
    /// </summary>
    public float Transition = 0.1f;
    public float elbowAngle;

    [NotCopied] private Transform? armIK, armRotation;
    [NotCopied] private float upperArmLength, forearmLength, armLength;

    protected override void Start()
    {
        armIK = new GameObject("JointStart").transform;
        armRotation = new GameObject("JointEnd").transform;
        armRotation.SetParent(armIK, false);
        if (Forearm != null) upperArmLength = Vector3.Distance(transform.position, Forearm.position);
        if (Forearm != null && Hand != null) forearmLength = Vector3.Distance(Forearm.position, Hand.position);
        armLength = upperArmLength + forearmLength;
    }

    protected override void LateUpdate()
    {
        if (Forearm == null || Hand == null || Target == null || RooTransform == null || armIK == null || armRotation == null) return;
        var upperStart = transform.rotation;
        var foreStart = Forearm.rotation;
        var rootStart = RooTransform.rotation;

        RooTransform.rotation = Quaternion.Identity;
        RooTransform.eulerAngles = OfsetRotation;

        Aim(transform, Forearm);
        // Stopping 0.1 short keeps the elbow bent. Lengths of 0.3 and 0.25 with a target 0.9 away
        // give c = 0.45 and about 31.6 degrees. An arm no longer than 0.1 gives c <= 0 and ends
        // the solve below.
        float c = MathF.Min(Vector3.Distance(transform.position, Target.position), armLength - 0.1f);
        float angle = IKMath.UpperJointAngle(upperArmLength, forearmLength, c) * Mathf.Rad2Deg;
        if (c <= 0f || !float.IsFinite(angle))
        {
            RooTransform.rotation = rootStart;
            return;
        }
        transform.RotateAround(transform.position, transform.forward, -angle);
        Aim(Forearm, Hand);
        var toTarget = Target.position - transform.position;
        // Turning about the line from shoulder to target moves the elbow around it without
        // changing the distance to the target. It is skipped within 0.01 units, where that line
        // has no dependable direction.
        if (toTarget.LengthSquared() > IKMath.MinLength) transform.RotateAround(transform.position, Vector3.Normalize(toTarget), elbowAngle);

        Transition = Mathf.Clamp01(Transition);
        transform.rotation = Quat.Slerp(upperStart, transform.rotation, Transition);
        Forearm.rotation = Quat.Slerp(foreStart, Forearm.rotation, Transition);
        Forearm.eulerAngles += ForearmOfsetRotation;
        transform.eulerAngles += HandOfsetRotation;
        RooTransform.rotation = rootStart;
    }

    /// <summary>Turns the bone so that its child points at the target, through the two pivots.</summary>
    private void Aim(Transform bone, Transform child)
    {
        // The first pivot faces the child while the second, its own child, stores the bone's
        // rotation; re-aiming the first then carries that rotation along, so the bone's own axes
        // do not matter.
        armIK!.position = bone.position;
        IKMath.SafeLookAt(armIK, child.position, Vector3.UnitY);
        armRotation!.position = bone.position;
        armRotation.rotation = bone.rotation;
        IKMath.SafeLookAt(armIK, Target!.position, Vector3.UnitY);
        bone.rotation = armRotation.rotation;
    }
}
