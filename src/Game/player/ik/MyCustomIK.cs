/*
 * Bends two-bone limbs onto their targets in LateUpdate, once the frame's animation has been
 * applied. The first pass builds a chain of helper pivots for each limb and records the bones'
 * start rotations; later passes ask NeedToRecalculate and run CalculateIK where a target has
 * changed. A solve hangs the bones on the pivots for a moment, aims the pivots, then returns the
 * bones to their own parents with new rotations.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A two-bone limb solver: after the animation each enabled limb whose targets moved is bent so
/// that its end reaches the target, with the bend toward the elbow (or knee) target.
/// </summary>
public sealed class MyCustomIK : Script
{
    [Serializable]
    public sealed class Limb
    {
        public string LimbName = "";
        public Transform? upperArm, forearm, hand, target, elbowTarget;
        public Vector3 LastFrameTargetPosition, LastFrameElbowTargetPosition;
        public Quaternion LastFrameTargetRotation = Quaternion.Identity, LastFrameElbowTargetRotation = Quaternion.Identity;
        public bool IsEnabled = true;
        public float Weight = 1f;
        [NonSerialized] public Quaternion upperArmStartRotation, forearmStartRotation, handStartRotation;
        [NonSerialized] public Vector3 targetRelativeStartPosition, elbowTargetRelativeStartPosition;
        [NonSerialized] public Transform? upperArmAxisCorrection, forearmAxisCorrection, handAxisCorrection, parentForAxis;
        /// <summary>
        /// Forces the first solve: the last positions start at zero, so a target resting at the
        /// origin would otherwise look unmoved.
        /// </summary>
        [NonSerialized] private bool solvedOnce;

        public void Initialialization(MyCustomIK ikObject)
        {
            // World rotations at setup become the reference pose that each solve starts from.
            if (upperArm != null) upperArmStartRotation = upperArm.rotation;
            if (forearm != null) forearmStartRotation = forearm.rotation;
            if (hand != null) handStartRotation = hand.rotation;
            if (elbowTarget != null && upperArm != null) elbowTargetRelativeStartPosition = elbowTarget.position - upperArm.position;
            parentForAxis = new GameObject("IK_" + LimbName).transform;
            parentForAxis.SetParent(ikObject.transform, false);
            // The pivots are nested like the arm, so turning the upper one carries the forearm and
            // hand pivots with it.
            upperArmAxisCorrection = Pivot("upperArmAxisCorrection_", parentForAxis);
            forearmAxisCorrection = Pivot("forearmAxisCorrection_", upperArmAxisCorrection);
            handAxisCorrection = Pivot("handAxisCorrection_", forearmAxisCorrection);
            LastFrameTargetPosition = Vector3.Zero;
            LastFrameElbowTargetPosition = Vector3.Zero;
        }

        private Transform Pivot(string prefix, Transform parent)
        {
            var t = new GameObject(prefix + LimbName).transform;
            t.SetParent(parent, false);
            return t;
        }

        public bool NeedToRecalculate()
        {
            // Without an elbow target, only the target's position is compared after the first
            // solve; its rotation is not.
            if (target == null || elbowTarget == null) return target != null && (!solvedOnce || !Vec3.Approximately(target.position, LastFrameTargetPosition));
            return !solvedOnce
                || !Vec3.Approximately(target.position, LastFrameTargetPosition)
                || !Vec3.Approximately(elbowTarget.position, LastFrameElbowTargetPosition)
                || Quat.Angle(target.rotation, LastFrameTargetRotation) > 1e-3f
                || Quat.Angle(elbowTarget.rotation, LastFrameElbowTargetRotation) > 1e-3f;
        }

        public void CalculateIK()
        {
            if (target == null) { targetRelativeStartPosition = Vector3.Zero; return; }
            if (targetRelativeStartPosition == Vector3.Zero && upperArm != null) targetRelativeStartPosition = target.position - upperArm.position;
            if (upperArm == null || forearm == null || hand == null || parentForAxis == null) return;
            var up = upperArmAxisCorrection!; var low = forearmAxisCorrection!; var end = handAxisCorrection!;

            float a = Vector3.Distance(upperArm.position, forearm.position);
            float b = Vector3.Distance(forearm.position, hand.position);
            // The reach is kept just under the full length so the triangle can close. With bones
            // of 0.3 and 0.25 and a target 1 away, c is 0.5499 and the arm is almost straight.
            float c = MathF.Min(Vector3.Distance(upperArm.position, target.position), a + b - 0.0001f);
            // Law of cosines: sides 3 and 4 with reach 5 give a cosine of 0.6, so about 53 degrees
            // at the shoulder.
            float theta = IKMath.UpperJointAngle(a, b, c);

            var pt = target.position;
            // With no elbow target the bend goes toward a point one unit above the shoulder.
            var pe = elbowTarget?.position ?? upperArm.position + Vector3.UnitY;
            // Reparenting below rewrites local values, so parents, scales and positions are kept
            // here and put back, leaving rotation as the lasting change.
            var parents = (upperArm.parent, forearm.parent, hand.parent);
            var scales = (upperArm.localScale, forearm.localScale, hand.localScale);
            var locals = (upperArm.localPosition, forearm.localPosition, hand.localPosition);

            // Starting from the reference pose keeps the offset between bone and pivot the same
            // whatever the animation did this frame.
            upperArm.rotation = upperArmStartRotation;
            forearm.rotation = forearmStartRotation;
            hand.rotation = handStartRotation;

            // This frame faces the target with its up side toward the elbow target, which fixes
            // the plane of the bend.
            parentForAxis.position = upperArm.position;
            IKMath.SafeLookAt(parentForAxis, pt, pe - parentForAxis.position);

            // Each pivot is pointed along its bone before adopting it, so aiming the pivot aims
            // the bone whatever the bone's own axes are. The upper pivot must be placed first
            // because it moves the lower ones.
            up.position = upperArm.position;
            IKMath.SafeLookAt(up, forearm.position, Vector3.UnitY);
            upperArm.SetParent(up, true);
            low.position = forearm.position;
            IKMath.SafeLookAt(low, hand.position, Vector3.UnitY);
            forearm.SetParent(low, true);
            end.position = hand.position;
            hand.SetParent(end, true);

            IKMath.SafeLookAt(up, pt, Vector3.UnitY);
            var e = up.localEulerAngles;
            // The parent already faces the target, so taking theta off the pitch lifts the upper
            // arm out of that line toward the elbow side.
            up.localEulerAngles = new Vector3(e.X - theta * Mathf.Rad2Deg, e.Y, e.Z);
            IKMath.SafeLookAt(up, low.position, Vector3.UnitY);
            // The forearm is aimed from the elbow's new place, so this has to follow the upper
            // arm's turn.
            IKMath.SafeLookAt(low, pt, Vector3.UnitY);
            end.rotation = target.rotation;
            IKMath.SafeLookAt(up, low.position, Vector3.UnitY);

            Weight = Mathf.Clamp01(Weight);

            upperArm.SetParent(parents.Item1, true);
            forearm.SetParent(parents.Item2, true);
            hand.SetParent(parents.Item3, true);
            upperArm.localScale = scales.Item1; forearm.localScale = scales.Item2; hand.localScale = scales.Item3;
            upperArm.localPosition = locals.Item1; forearm.localPosition = locals.Item2; hand.localPosition = locals.Item3;
            // Set after the hand is back under its own parent, so it ends with exactly the
            // target's rotation and not the pivot's offset.
            hand.rotation = target.rotation;

            LastFrameTargetPosition = pt;
            LastFrameTargetRotation = target.rotation;
            LastFrameElbowTargetPosition = elbowTarget?.position ?? Vector3.Zero;
            LastFrameElbowTargetRotation = elbowTarget?.rotation ?? Quaternion.Identity;
            solvedOnce = true;
        }
    }

    public Limb[] Limbs = [];

    [NotCopied] private bool setUp;

    /// <summary>Solves counted since start; idle limbs add nothing.</summary>
    [NotCopied] public int SolveCount;

    protected override void LateUpdate()
    {
        if (!setUp)
        {
            // Limbs must be filled in before the first LateUpdate: one added later has no pivots,
            // and CalculateIK returns before turning its bones.
            foreach (var l in Limbs) l.Initialialization(this);
            setUp = true;
        }
        foreach (var l in Limbs)
        {
            if (!l.IsEnabled || l.target == null || !l.NeedToRecalculate()) continue;
            l.CalculateIK();
            SolveCount++;
        }
    }
}
