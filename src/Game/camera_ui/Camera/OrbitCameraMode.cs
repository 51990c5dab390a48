using System.Numerics;
using Cityborne.Engine;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character;

/// <summary>
/// What the on-foot, fly and vehicle cameras share: yaw and pitch around a followed point, look input
/// with pitch limits, the dead-zone ellipse, collision distance and look point, and camera placement.
/// </summary>
public abstract class OrbitCameraMode : CameraMode
{
    public bool LerpFromLastPos = true;
    public bool dbgRing;
    /// <summary>
    /// With less room than this behind the look point (a wall right behind the target), the camera rises
    /// along the obstacle, looking down more steeply, until it has the room or reaches the pitch limit.
    /// 0 (the default) leaves the pitch to the player alone.
    /// </summary>
    public float RoomDistance;
    /// <summary>Smooth time of that rise and of the return, seconds.</summary>
    public float LiftSmoothTime = 0.2f;
    public const float LiftStep = 10f * Mathf.Deg2Rad;
    /// <summary>
    /// Before rising, the camera tries swinging round the look point by up to this much either way (in
    /// <see cref="SlideStep"/>s) at the player's pitch: a crate stack or a corner behind him is passed beside
    /// it rather than by looking down on his head. 0 turns the slide off.
    /// </summary>
    public float MaxSlide = 60f * Mathf.Deg2Rad;
    public const float SlideStep = 15f * Mathf.Deg2Rad;

    protected bool rotationInput;
    protected float rotationInputTimeout;
    protected float rotX, rotY;
    protected float collisionDistance;
    protected float collisionZoomVelocity;
    protected float currCollisionTargetDist = 1f;
    protected float collisionTargetDist = 1f;
    protected float collisionTargetVelocity;
    protected Vector3 targetPos;
    protected Vector3 lastTargetPos;
    protected Vector3 springVelocity;
    protected float activateTimeout;
    protected float resetTimeout;
    protected PositionFilter targetFilter = new(10, 1f);
    /// <summary>Extra downward pitch (radians) laid over yaw and pitch when the camera is placed.</summary>
    protected float wallLift;
    private float wallLiftVelocity;
    /// <summary>The pitch the last placement added, taken out again when yaw and pitch are read back.</summary>
    private float appliedLift;
    /// <summary>Extra yaw (radians) laid over the player's when the camera is placed, and the last one applied.</summary>
    protected float wallSlide;
    private float wallSlideVelocity, appliedSlide;

    public float RotX => rotX;
    public float RotY => rotY;
    public Vector3 TargetPos => targetPos;
    public float CollisionDistance => collisionDistance;
    public float WallLift => wallLift;
    public float WallSlide => wallSlide;

    protected static float Dt => Time.deltaTime;
    protected Transform? CameraTransform => ViewCamera?.transform;

    protected bool HasDeadZone => config!.GetVector2("DeadZone").LengthSquared() > float.Epsilon;

    /// <summary>Common start of an activation: followed point, look, filter.</summary>
    protected void InitFollow()
    {
        var t = Target != null ? Target.position : targetPos;
        if (LerpFromLastPos) targetPos = t;
        if (CameraTransform is { } cam && Vector3.DistanceSquared(cam.position, cameraTarget) > 1e-10f) cam.LookAt(cameraTarget);
        lastTargetPos = t;
        targetFilter = new PositionFilter(10, 1f);
        targetFilter.Reset(t);
        // Without a physics step this frame the filter's value would still be the world origin.
        targetFilter.AddSample(t);
        resetTimeout = 0f;
        wallLift = wallLiftVelocity = appliedLift = 0f;
        wallSlide = wallSlideVelocity = appliedSlide = 0f;
    }

    /// <summary>
    /// The point the followed point moves toward: the filtered target, or with a dead zone the point that
    /// keeps the target on the edge of the ellipse (half-axes x sideways, y forward, in camera axes). Null
    /// while the target is inside the ellipse.
    /// </summary>
    protected Vector3? FollowGoal(Vector3 target)
    {
        if (!HasDeadZone) return target;
        var dz = config!.GetVector2("DeadZone");
        var d = target - targetPos;
        float m = d.Length();
        if (m <= dz.X && m <= dz.Y) return null;
        var dir = d / m;
        var local = CameraTransform != null ? CameraTransform.InverseTransformDirection(dir) : dir;
        float a = MathF.Atan2(local.X, local.Z);
        float r = new Vector3(MathF.Sin(a) * dz.X, 0f, MathF.Cos(a) * dz.Y).Length();
        if (m <= r) return null;
        return targetPos + dir * (m - r);
    }

    /// <summary>Moves the followed point toward the goal through the "Spring" smoothing.</summary>
    protected void SpringToward(Vector3? goal)
    {
        if (goal is { } g) targetPos = CameraMath.SmoothDamp(targetPos, g, ref springVelocity, config!.GetFloat("Spring"), Dt);
    }

    /// <summary>
    /// Asks the collision service for the allowed distance and look point along the view, raised along a
    /// wall that leaves no room, and steps toward them.
    /// </summary>
    protected void UpdateCollision(float desired)
    {
        var forward = BaseForward();
        var look = targetPos + GetOffsetPos();
        var head = GetTargetHeadPos();
        UpdateWallDodge(look, head, forward, desired);
        var dir = Dodged(forward, wallSlide, wallLift, out _, out _);
        if (collision != null)
            collision.ProcessCollision(out collisionTargetDist, out collisionDistance, look, head, dir, desired);
        else
        {
            collisionTargetDist = 1f;
            collisionDistance = desired;
        }
        if (desired > 0f && collisionTargetDist > collisionDistance / desired) collisionTargetDist = collisionDistance / desired;
        targetDistance = collision != null
            ? collision.StepDistance(targetDistance, collisionDistance)
            : CameraCollision.StepDistance(targetDistance, collisionDistance, 0.05f, 0.4f, 0.5f);
        float smooth = currCollisionTargetDist > collisionTargetDist
            ? collision?.GetTargetClipSpeed() ?? 0.1f
            : collision?.GetReturnTargetSpeed() ?? 0.1f;
        currCollisionTargetDist = CameraMath.SmoothDamp(currCollisionTargetDist, collisionTargetDist, ref collisionTargetVelocity, smooth, Dt);
    }

    /// <summary>The camera's forward as yaw and pitch alone make it, without the wall slide and lift.</summary>
    private Vector3 BaseForward()
    {
        if (CameraTransform is not { } cam) return Vector3.UnitZ;
        CameraMath.ToSpherical(cam.forward, out var x, out var y);
        return CameraMath.ToCartesian(x - appliedSlide, y + appliedLift);
    }

    /// <summary>The most downward pitch allowed, as rotY.</summary>
    private float LowestPitch() => CameraMath.PitchFromDegrees(config?.IsFloat("RotationYMax") == true ? config.GetFloat("RotationYMax") : 80f);

    /// <summary>
    /// When the view leaves less than <see cref="RoomDistance"/> behind the look point, first swings the
    /// camera sideways round it (up to <see cref="MaxSlide"/>, the side it already leans to first), then tries
    /// steeper pitches and rises to the first that gives the room (or the one that gives most); else back.
    /// A direction counts with the room its placement will find too, so a crate's top edge that the casts
    /// pass but the placement sphere grazes does not throw the camera onto his head.
    /// </summary>
    private void UpdateWallDodge(Vector3 look, Vector3 head, Vector3 dir, float desired)
    {
        float wantedLift = 0f, wantedSlide = 0f;
        if (collision != null && collision.Enabled && desired > 0f && RoomDistance > 0f)
        {
            // A little more room is asked for to come back than to go, so the camera does not bob at the edge.
            bool dodging = wallLift > 0.01f || MathF.Abs(wallSlide) > 0.01f;
            float room = MathF.Min(desired, RoomDistance + (dodging ? 0.3f : 0f));
            var start = collision.LookStart(look, head);
            float Room(Vector3 d) => MathF.Min(collision.Probe(start, d, desired), collision.ClearDistance(look, d, desired));
            float best = Room(dir);
            CameraMath.ToSpherical(dir, out var x, out var y);
            if (best < room && !TrySlide(x, y, room, Room, out wantedSlide))
            {
                float maxLift = y - LowestPitch();
                for (int k = 1; maxLift > 0f; k++)
                {
                    float lift = MathF.Min(k * LiftStep, maxLift);
                    float allowed = Room(CameraMath.ToCartesian(x, y - lift));
                    if (allowed > best + 0.05f) { best = allowed; wantedLift = lift; }
                    if (allowed >= room || lift >= maxLift) break;
                }
            }
        }
        wallLift = CameraMath.SmoothDamp(wallLift, wantedLift, ref wallLiftVelocity, LiftSmoothTime, Dt);
        wallSlide = CameraMath.SmoothDamp(wallSlide, wantedSlide, ref wallSlideVelocity, LiftSmoothTime, Dt);
    }

    /// <summary>The smallest sideways swing at the player's pitch that gives the room; false when none does.</summary>
    private bool TrySlide(float x, float y, float room, Func<Vector3, float> roomAlong, out float slide)
    {
        slide = 0f;
        float lean = wallSlide < -0.01f ? -1f : 1f;
        for (float a = SlideStep; a <= MaxSlide + 1e-4f; a += SlideStep)
            foreach (float side in new[] { lean, -lean })
                if (roomAlong(CameraMath.ToCartesian(x + side * a, y)) >= room) { slide = side * a; return true; }
        return false;
    }

    /// <summary>
    /// <paramref name="dir"/> swung round by <paramref name="slide"/> and pitched down by <paramref name="lift"/>,
    /// not past the pitch limit.
    /// </summary>
    private Vector3 Dodged(Vector3 dir, float slide, float lift, out float appliedYaw, out float appliedPitch)
    {
        appliedYaw = appliedPitch = 0f;
        if (lift <= 0f && slide == 0f) return dir;
        CameraMath.ToSpherical(dir, out var x, out var y);
        float lifted = lift > 0f ? MathF.Max(y - lift, MathF.Min(y, LowestPitch())) : y;
        appliedPitch = y - lifted;
        appliedYaw = slide;
        return CameraMath.ToCartesian(x + slide, lifted);
    }

    protected void UpdateFOV()
    {
        if (ViewCamera != null) ViewCamera.fieldOfView = config!.GetFloat("FOV");
    }

    /// <summary>Notes whether look input came; true when it did.</summary>
    protected bool NoteLookInput(Vector2 look)
    {
        rotationInput = look.LengthSquared() > float.Epsilon;
        rotationInputTimeout += Dt;
        if (rotationInput) rotationInputTimeout = 0f;
        return rotationInput;
    }

    /// <summary>Reads yaw and pitch back from the camera, adds the look input and holds the pitch to its limits.</summary>
    protected void ApplyLook(Vector2 look)
    {
        if (CameraTransform is { } cam)
        {
            CameraMath.ToSpherical(cam.forward, out rotX, out rotY);
            rotX -= appliedSlide;
            rotY += appliedLift;
        }
        rotY += config!.GetFloat("RotationSpeedY") * look.Y;
        rotX += config.GetFloat("RotationSpeedX") * look.X;
        float p = CameraMath.PitchToDegrees(rotY);
        float max = config.GetFloat("RotationYMax"), min = config.GetFloat("RotationYMin");
        if (p > max || p < min) rotY = CameraMath.PitchFromDegrees(p < min ? min : max);
    }

    /// <summary>The look point: between the offset point and the head by the smoothed look-point fraction.</summary>
    protected void UpdateDistance()
    {
        float w = Mathf.Clamp01(1f - currCollisionTargetDist);
        cameraTarget = Vector3.Lerp(targetPos + GetOffsetPos(), GetTargetHeadPos(), w);
    }

    /// <summary>"TargetOffset" taken along the camera's flattened forward (z) and right (x) and world up (y).</summary>
    protected Vector3 GetOffsetPos()
    {
        if (config == null || !config.IsVector3("TargetOffset") || CameraTransform is not { } cam) return Vector3.Zero;
        var o = config.GetVector3("TargetOffset");
        return o.Z * CameraMath.VectorXZ(cam.forward) + o.X * CameraMath.VectorXZ(cam.right) + o.Y * Vector3.UnitY;
    }

    /// <summary>Yaw straight behind the target.</summary>
    protected float BehindTargetYaw()
    {
        if (Target == null) return rotX;
        var f = Target.forward;
        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>
    /// Looks along (yaw, pitch), swung and raised by the wall slide and lift, from <see cref="targetDistance"/> behind the look
    /// point, or nearer when a wall came between since the last physics step.
    /// </summary>
    protected void PlaceCamera(Vector3 dir)
    {
        if (CameraTransform is not { } cam) return;
        cam.forward = Dodged(dir, wallSlide, wallLift, out appliedSlide, out appliedLift);
        var forward = cam.forward;
        float d = collision != null ? collision.ClearDistance(cameraTarget, forward, targetDistance) : targetDistance;
        cam.position = cameraTarget - forward * d;
    }

    protected static float AngleDelta(float a, float b)
    {
        float d = (b - a) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        if (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }
}
