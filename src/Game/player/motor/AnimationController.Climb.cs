using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// Climbing: a jump in front of a low or medium obstacle becomes a climb-over onto it; in the air a
/// wall in front is caught, climbed by the animation's motion, pulled over at its top edge, or
/// pushed off with a jump.
/// </summary>
public partial class AnimationController
{
    public const float FaceObstacleTime = 0.3f;
    public const float PullOverTime = 0.2f;
    public const float ClimbOverLift = 0.1f;
    public static readonly Vector3 PullOverForward = new(0f, 0f, 1f / 1.5f);
    public const float InnerCornerDot = 0.8f;

    [NotCopied] public ClimbingSensors? climbingSensors;
    public float climbingForwardSpeed = 3f;
    public float climbingSpeed = 2f;
    public float jumpOffTheWallForce = 500f;
    public float climbDotParameter = 0.5f;
    public int obstaclesLayerMask = Physics.DefaultRaycastLayers;

    public int ObstaclesLayerMask { get => obstaclesLayerMask; set => obstaclesLayerMask = value; }
    public float ClimbingSpeed { get => climbingSpeed; set => climbingSpeed = value; }
    public bool StartClimbEvent => climb.StartClimbEvent;

    // The climbing run-time state, kept by its mode object.
    public Vector3 wallNormal { get => climb.WallNormal; set => climb.WallNormal = value; }
    public bool tweening { get => climb.Tweening; set => climb.Tweening = value; }
    public bool reverseTurn { get => climb.ReverseTurn; set => climb.ReverseTurn = value; }
    public Obstacle obstacle { get => climb.Obstacle; set => climb.Obstacle = value; }
    public bool startClimbEvent { get => climb.StartClimbEvent; set => climb.StartClimbEvent = value; }

    public bool HasWall
    {
        get => climb.HasWall;
        set
        {
            if (value == climb.HasWall) return;
            climb.HasWall = value;
            SetCameraConfig(value ? WallClimbConfig : DefaultConfig);
        }
    }

    // ---- climb-over ---------------------------------------------------------------------------

    protected void CheckForObstacles()
    {
        if (!CanClimb()) return;
        climb.Obstacle = ObstacleHelper.FindObstacle(transform.position, transform.forward, MaxmaxHeightObstacle, MaxmaxHeightObstacle, obstaclesLayerMask);
        if (climb.Obstacle.Type is not (ObstacleType.ObstacleLow or ObstacleType.ObstacleMedium)) return;
        bool medium = climb.Obstacle.Type == ObstacleType.ObstacleMedium;
        animState = AnimState.Obstacle;
        SetClimbTrigger(medium ? Params.ClimbMedium : Params.ClimbLow);
        climb.StartClimbEvent = false;
        climb.ClimbVelocity = medium ? advancedSettings.climbVelocityMedium : advancedSettings.climbVelocityLow;
        var face = new Vector3(-climb.Obstacle.WallNormal.X, 0f, -climb.Obstacle.WallNormal.Z);
        if (face.LengthSquared() > 1e-8f) climb.Tween.RotateTo(transform, Quat.LookRotation(face), FaceObstacleTime);
    }

    /// <summary>Animation event: the climb-over reaches its moving phase.</summary>
    public void ClimbStart()
    {
        climb.StartClimbEvent = true;
        if (rbody != null) rbody.useGravity = false;
        if (coll != null) coll.enabled = false;
    }

    /// <summary>Animation event: the climb-over is done (also called on resurrection).</summary>
    public void ClimbEnd()
    {
        climb.StartClimbEvent = false;
        if (animState == AnimState.Obstacle) animState = defAnimState;
        RestoreBodyAfterClimb();
    }

    /// <summary>Gravity and the capsule back, as a climb-over leaves them.</summary>
    private void RestoreBodyAfterClimb()
    {
        if (rbody != null) rbody.useGravity = true;
        if (coll != null) coll.enabled = true;
    }

    private void ClimbOverMotion()
    {
        if (!climb.StartClimbEvent || rbody == null) return;
        float dt = Time.deltaTime;
        var to = climb.Obstacle.WallPoint + Vector3.UnitY * ClimbOverLift;
        var p = Vec3.SmoothDamp(rbody.position, to, ref climb.ObstacleVelocity, MathF.Max(dt * climb.ClimbVelocity, 1e-4f), float.PositiveInfinity, dt);
        rbody.position = p;
        transform.position = p;
        rbody.velocity = Vector3.Zero;
    }

    // ---- wall climbing ------------------------------------------------------------------------

    protected void WallClimbCheck()
    {
        if (animOnGround) HasWall = false;
        else CheckClimbSensors();
        if (animState != AnimState.WallClimb) return;
        // He clings without pressing the face, so a contact may never have told its normal: the
        // sensors' ray has met the face all the same.
        if (climb.WallNormal == Vector3.Zero && climbingSensors != null) climb.WallNormal = climbingSensors.WallNormal;
        if (input.jump && climb.WallNormal != Vector3.Zero)
        {
            JumpOffTheWall();
            return;
        }
        if (animOnGround || !climb.HasWall) animState = AnimState.Move;
    }

    protected void CheckClimbSensors()
    {
        bool top = false;
        if (climbingSensors != null)
        {
            climbingSensors.CheckWall(out bool wall, out top);
            HasWall = wall;
        }
        if (input.jump && climb.HasWall && rbody != null && rbody.velocity.Y > 0f) return;
        if (top && animState == AnimState.WallClimb && !climb.Tweening)
        {
            var local = climbingSensors?.TopPoint != null ? transform.InverseTransformPoint(climbingSensors.TopPoint.position) : Vector3.Zero;
            climb.Tweening = true;
            climb.Tween.MoveTo(transform, transform.TransformPoint(local + PullOverForward), PullOverTime, () => climb.Tweening = false);
            return;
        }
        if (!climb.HasWall || animOnGround || climb.Tweening || input.jump || ropeAction.Stage == RopeShootState.FlyStarting) return;
        ropeAction.Stage = RopeShootState.Default;
        animState = AnimState.WallClimb;
        if (rbody != null) rbody.useGravity = false;
        strafeAmount = input.inputMove.X;
        forwardAmount = input.inputMove.Y;
        if (rope != null && rope.RopeEnabled) rope.Disable();
    }

    public void JumpOffTheWall()
    {
        animState = defAnimState;
        climbingSensors?.DisableSensorsForJumpOffTheWall();
        // He turns his back to the face: the airborne drift along his facing then carries him away
        // from it instead of back onto it.
        FaceHorizontally(climb.WallNormal);
        if (rbody == null) return;
        rbody.AddForce(climb.WallNormal * jumpOffTheWallForce, ForceMode.Impulse);
        velocity = rbody.velocity;
    }

    /// <summary>On each persisting contact while clinging: face the wall, or stop pressing at an inner corner.</summary>
    public void FaceWall(Collision collision)
    {
        if (animState != AnimState.WallClimb) return;
        climb.WallNormal = Vector3.Zero;
        climb.ReverseTurn = false;
        for (int i = 0; i < collision.contactCount; i++)
        {
            var n = collision.GetContact(i).normal;
            if (climb.WallNormal != Vector3.Zero && Vector3.Dot(climb.WallNormal, n) < InnerCornerDot) climb.ReverseTurn = true;
            if (IsClimbAngle(n, climbDotParameter)) climb.WallNormal += n;
        }
        if (climb.WallNormal == Vector3.Zero || !climb.HasWall) return;
        climb.WallNormal = Vector3.Normalize(climb.WallNormal);
        transform.rotation = Quat.LookRotation(-climb.WallNormal, Vector3.UnitY);
        if (rbody != null) rbody.rotation = transform.rotation;
    }

    /// <summary>
    /// The animation moves the climber along the wall; a constant forward speed brings him to it.
    /// Within a skin of the face he does not press: the solver takes the larger friction of the two
    /// bodies, so pressing into a rough facade would brake the climb to a crawl.
    /// </summary>
    public const float WallSkin = 0.05f;

    private bool AgainstWall()
    {
        if (capsule == null || rbody == null) return false;
        var centre = rbody.position + Vector3.UnitY * originalHeight * Half;
        int mask = climbingSensors?.HookLayerMask ?? wallsLayerMask;
        return Physics.Raycast(centre, transform.forward, capsule.radius + WallSkin, mask, QueryTriggerInteraction.Ignore);
    }

    private void WallClimbMotion()
    {
        if (rbody == null || mainAnimator == null) return;
        var local = Vector3.Transform(mainAnimator.velocity, Quaternion.Inverse(rbody.rotation));
        local.Z = climb.ReverseTurn || AgainstWall() ? 0f : climbingForwardSpeed;
        rbody.velocity = Vector3.Transform(local, rbody.rotation);
    }
}
