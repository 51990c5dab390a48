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
    [NotCopied] public Vector3 wallNormal;
    [NotCopied] public bool tweening;
    [NotCopied] public bool reverseTurn;
    public float climbingForwardSpeed = 3f;
    public float climbingSpeed = 2f;
    public float jumpOffTheWallForce = 500f;
    public float climbDotParameter = 0.5f;
    public int obstaclesLayerMask = Physics.DefaultRaycastLayers;
    [NotCopied] public Obstacle obstacle;
    [NotCopied] private Vector3 obstacleVelocity;
    [NotCopied] private float climbVelocity;
    [NotCopied] public bool startClimbEvent;
    [NotCopied] private readonly MotorTween tween = new();

    public int ObstaclesLayerMask { get => obstaclesLayerMask; set => obstaclesLayerMask = value; }
    public float ClimbingSpeed { get => climbingSpeed; set => climbingSpeed = value; }
    public bool StartClimbEvent => startClimbEvent;

    public bool HasWall
    {
        get => hasWall;
        set
        {
            if (value == hasWall) return;
            hasWall = value;
            SetCameraConfig(value ? WallClimbConfig : DefaultConfig);
        }
    }

    // ---- climb-over ---------------------------------------------------------------------------

    protected void CheckForObstacles()
    {
        if (!CanClimb()) return;
        obstacle = ObstacleHelper.FindObstacle(transform.position, transform.forward, MaxmaxHeightObstacle, MaxmaxHeightObstacle, obstaclesLayerMask);
        if (obstacle.Type is not (ObstacleType.ObstacleLow or ObstacleType.ObstacleMedium)) return;
        bool medium = obstacle.Type == ObstacleType.ObstacleMedium;
        animState = AnimState.Obstacle;
        SetClimbTrigger(medium ? Params.ClimbMedium : Params.ClimbLow);
        startClimbEvent = false;
        climbVelocity = medium ? advancedSettings.climbVelocityMedium : advancedSettings.climbVelocityLow;
        var face = new Vector3(-obstacle.WallNormal.X, 0f, -obstacle.WallNormal.Z);
        if (face.LengthSquared() > 1e-8f) tween.RotateTo(transform, Quat.LookRotation(face), FaceObstacleTime);
    }

    /// <summary>Animation event: the climb-over reaches its moving phase.</summary>
    public void ClimbStart()
    {
        startClimbEvent = true;
        if (rbody != null) rbody.useGravity = false;
        if (coll != null) coll.enabled = false;
    }

    /// <summary>Animation event: the climb-over is done (also called on resurrection).</summary>
    public void ClimbEnd()
    {
        startClimbEvent = false;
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
        if (!startClimbEvent || rbody == null) return;
        float dt = Time.deltaTime;
        var to = obstacle.WallPoint + Vector3.UnitY * ClimbOverLift;
        var p = Vec3.SmoothDamp(rbody.position, to, ref obstacleVelocity, MathF.Max(dt * climbVelocity, 1e-4f), float.PositiveInfinity, dt);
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
        if (input.jump && wallNormal != Vector3.Zero)
        {
            JumpOffTheWall();
            return;
        }
        if (animOnGround || !hasWall) animState = AnimState.Move;
    }

    protected void CheckClimbSensors()
    {
        bool top = false;
        if (climbingSensors != null)
        {
            climbingSensors.CheckWall(out bool wall, out top);
            HasWall = wall;
        }
        if (input.jump && hasWall && rbody != null && rbody.velocity.Y > 0f) return;
        if (top && animState == AnimState.WallClimb && !tweening)
        {
            var local = climbingSensors?.TopPoint != null ? transform.InverseTransformPoint(climbingSensors.TopPoint.position) : Vector3.Zero;
            tweening = true;
            tween.MoveTo(transform, transform.TransformPoint(local + PullOverForward), PullOverTime, () => tweening = false);
            return;
        }
        if (!hasWall || animOnGround || tweening || input.jump || ropeState == RopeShootState.FlyStarting) return;
        ropeState = RopeShootState.Default;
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
        if (rbody == null) return;
        rbody.AddForce(wallNormal * jumpOffTheWallForce, ForceMode.Impulse);
        velocity = rbody.velocity;
    }

    /// <summary>On each persisting contact while clinging: face the wall, or stop pressing at an inner corner.</summary>
    public void FaceWall(Collision collision)
    {
        if (animState != AnimState.WallClimb) return;
        wallNormal = Vector3.Zero;
        reverseTurn = false;
        for (int i = 0; i < collision.contactCount; i++)
        {
            var n = collision.GetContact(i).normal;
            if (wallNormal != Vector3.Zero && Vector3.Dot(wallNormal, n) < InnerCornerDot) reverseTurn = true;
            if (IsClimbAngle(n, climbDotParameter)) wallNormal += n;
        }
        if (wallNormal == Vector3.Zero || !hasWall) return;
        wallNormal = Vector3.Normalize(wallNormal);
        transform.rotation = Quat.LookRotation(-wallNormal, Vector3.UnitY);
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
        local.Z = reverseTurn || AgainstWall() ? 0f : climbingForwardSpeed;
        rbody.velocity = Vector3.Transform(local, rbody.rotation);
    }
}
