using System.Numerics;
using Cityborne.Engine;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character;

/// <summary>A stand-in target for trying camera modes: walks by the move input relative to the camera.</summary>
public sealed class DummyPlayer : Script
{
    public Transform? cam;
    public ICameraInput? inputManager2;
    public Vector3 targetPos;

    protected override void Start()
    {
        var manager = CameraManager.Instance;
        cam = manager?.ViewCamera?.transform ?? Camera.main?.transform;
        // Taken once, so the manager's CameraInput has to be in place before this Start runs.
        inputManager2 = manager?.CameraInput;
    }

    protected override void FixedUpdate()
    {
        var input = inputManager2;
        var manager = CameraManager.Instance;
        if (input == null || manager?.GetCurrentCameraMode() is not { } mode) return;
        switch (mode.Type)
        {
            case Type2.ThirdPerson:
            case Type2.ThirdPersonBig:
                WalkByStick(input, mode);
                break;
            case Type2.RTS:
            case Type2.RPG:
                // With no new waypoint the last goal stays in force, so the walk goes on over many
                // steps.
                if (input.WaypointPos is { } goal) targetPos = goal;
                var d = targetPos - transform.position;
                if (d.Length() > 1f)
                {
                    transform.LookAt(new Vector3(targetPos.X, transform.position.Y, targetPos.Z));
                    // The step is a share of the remaining way, so the walk slows as it nears the
                    // goal: 10 units away with a 0.02 s step moves 0.2. It ends within 1 unit.
                    transform.position += d * Time.deltaTime;
                }
                break;
        }
        // Gives the body the place just set on the transform, so that physics goes on from there.
        if (GetComponent<Rigidbody>() is { } body) body.position = transform.position;
    }

    private void WalkByStick(ICameraInput input, CameraMode mode)
    {
        var stick = input.Move ?? Vector2.Zero;
        var forward = cam != null ? CameraMath.VectorXZ(cam.forward) : Vector3.UnitZ;
        var right = cam != null ? CameraMath.VectorXZ(cam.right) : Vector3.UnitX;
        var move = forward * stick.Y + right * stick.X;
        // Caps diagonal input: a stick at (1, 1) would otherwise move about 1.41 times as fast.
        // Shorter input keeps its length for slow walking.
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        if (input.Walk == true) move *= 0.5f;
        // Tested after the walk halving, which leaves a squared length of at most 0.25, so walking
        // rules out sprinting.
        bool sprint = input.Sprint == true && move.LengthSquared() > 0.5f;
        if (sprint) move *= 1.5f;
        // A fixed length per physics step, not scaled by time: 0.1 at full stick, 0.05 walking,
        // 0.15 sprinting.
        transform.position += move * 0.1f;
        bool aim = input.Aim == true;
        if (aim) transform.forward = forward;
        else if (move.LengthSquared() > 1e-6f) transform.forward = move;
        // Sprint takes precedence over aim. Sending the name on every step is harmless, since a
        // current name changes nothing.
        mode.SetCameraConfigMode(sprint ? "Sprint" : aim ? "Aim" : "Default");
    }
}

/// <summary>A marker for camera set-ups in scenes.</summary>
public sealed class CameraTrigger : Script { }

/// <summary>A moving camera rig for desktop testing: flies forward; keys A and S pick two set-ups.</summary>
public sealed class CameraMove : Script
{
    public float moveSpeed;
    public GameObject? mainCamera;

    protected override void Start()
    {
        mainCamera ??= Camera.main?.gameObject;
        if (mainCamera == null) return;
        mainCamera.transform.localPosition = Vector3.Zero;
        mainCamera.transform.localRotation = Quat.Euler(18f, 180f, 0f);
    }

    protected override void FixedUpdate()
    {
        transform.position += transform.forward * Time.smoothDeltaTime * moveSpeed;
        if (mainCamera == null) return;
        if (Cityborne.Engine.Input.GetKey(KeyCode.A))
        {
            transform.position = new Vector3(0f, 2f, 10f);
            mainCamera.transform.localPosition = new Vector3(-8f, 2f, 0f);
            mainCamera.transform.localRotation = Quat.Euler(14f, 90f, 0f);
        }
        // Checked after A, so S wins when both are held. The speed set here outlasts the key, and
        // the rig then flies backward.
        if (Cityborne.Engine.Input.GetKey(KeyCode.S))
        {
            transform.position = new Vector3(0f, 2f, 10f);
            mainCamera.transform.localPosition = Vector3.Zero;
            mainCamera.transform.localRotation = Quat.Euler(19f, 180f, 0f);
            moveSpeed = -20f;
        }
    }
}

/// <summary>Orbits its object around where the target stood at start.</summary>
public sealed class MovementCamera : Script
{
    public GameObject? target;
    public float speedMove = 1f;
    public Vector3 point;

    protected override void Start()
    {
        // Copied once, so the orbit centre stays put if the target moves later; without a target
        // the authored point is used.
        if (target != null) point = target.transform.position;
    }

    protected override void Update() => transform.RotateAround(point, Vector3.UnitY, 20f * speedMove * Time.deltaTime);
}
