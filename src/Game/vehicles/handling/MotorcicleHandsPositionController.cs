/*
 * Blends a rider's bones by how far the steering bar is turned. Each frame Update reads Turn, a
 * share from -1 to 1 taken from the bar's local Z angle, and hands it to Pose. The arm bones use
 * its sign to choose the left or right pose, while spine and chest use only its size.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>
/// Poses a rider's arms, spine and chest from the turn of a steering bar, between authored middle, left and
/// right poses.
/// </summary>
public sealed class MotorcicleHandsPositionController : Script
{
    [Serializable]
    public sealed class BoneState
    {
        public Vector3 rotation;
        [NonSerialized] private Quaternion _QRotation;
        [NonSerialized] private bool rotInit;

        public Quaternion QRotation
        {
            get
            {
                // Converted on the first read and then kept, so a later change to rotation has no
                // effect.
                if (!rotInit) { _QRotation = Quat.Euler(rotation); rotInit = true; }
                return _QRotation;
            }
        }
    }

    [Serializable]
    public sealed class BoneHandler
    {
        [NonSerialized] public BoneState? curState;
        public Transform? bone;
        public BoneState TurnLeftState = new(), MiddleState = new(), TurnRightState = new();

        public void Apply(float t)
        {
            if (bone == null) return;
            curState = t >= 0f ? TurnRightState : TurnLeftState;
            // A share of -0.25 puts the bone a quarter of the way from the middle to the left
            // pose. At 0 the weight is 0, so the side chosen above makes no difference.
            bone.localRotation = Quaternion.Slerp(MiddleState.QRotation, curState.QRotation, MathF.Abs(t));
        }
    }

    [Serializable]
    public sealed class Arm
    {
        public BoneHandler Upperarm = new(), Forearm = new();
    }

    [Serializable]
    public sealed class Spine
    {
        public Transform? spineTransform, chestTransform;
        /// <summary>
        /// These are Euler angles in degrees, not positions.
        /// </summary>
        public Vector3 maxSpinePosition, zeroSpinePosition, maxChestPosition, zeroChestPosition;
    }

    public Spine spine = new();
    public Arm LeftArm = new(), RightArm = new();
    public Transform? SteeringWheel;
    /// <summary>
    /// Degrees away from ZeroSteeringAngle that count as a full turn. With 40 and a zero angle of
    /// 0, a bar at 350 degrees is -10 off and gives -0.25, and one at 60 is clamped to 1.
    /// </summary>
    public float MaxSteeringAngle = 40f;
    public float ZeroSteeringAngle;

    /// <summary>The steering bar's turn as a share of its full turn, −1 (left) to 1 (right).</summary>
    public float Turn => SteeringWheel == null || MaxSteeringAngle == 0f ? 0f
        : Math.Clamp(Mathf.DeltaAngle(ZeroSteeringAngle, Quat.ToEuler(SteeringWheel.localRotation).Z) / MaxSteeringAngle, -1f, 1f);

    protected override void Update() => Pose(Turn);

    public void Pose(float t)
    {
        foreach (var arm in new[] { LeftArm, RightArm })
        {
            arm.Upperarm.Apply(t);
            arm.Forearm.Apply(t);
        }
        float k = MathF.Abs(t);
        // An unset pair leaves its bone to the animation.
        if (spine.spineTransform != null && spine.zeroSpinePosition != Vector3.Zero)
            spine.spineTransform.localRotation = Quaternion.Slerp(Quat.Euler(spine.zeroSpinePosition), Quat.Euler(spine.maxSpinePosition), k);
        if (spine.chestTransform != null && spine.zeroChestPosition != Vector3.Zero)
            spine.chestTransform.localRotation = Quaternion.Slerp(Quat.Euler(spine.zeroChestPosition), Quat.Euler(spine.maxChestPosition), k);
    }
}
