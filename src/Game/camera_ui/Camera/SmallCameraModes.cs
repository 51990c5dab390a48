/*
 * Three small camera modes built on `CameraMode`, which supplies the view camera, target, look
 * point and distance they share. The dead camera takes its distance on activation, then in
 * `PostUpdate` reads its yaw back from the camera, turns it and places the camera behind the look
 * point. The shop camera keeps a marker object beside the target and eases toward it in
 * `GameUpdate`. The empty camera aims once in `Init` and adds no per-frame movement.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Configuration;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character;

/// <summary>Slowly circles the dead player's body, looking down at a fixed angle.</summary>
public sealed class DeadCameraMode : CameraMode
{
    private float rotX, rotY, angle;

    public override Type2 Type => Type2.Dead;

    public override void Init()
    {
        base.Init();
        // Squared distance: within 0.00001 units of the look point there is no usable direction to
        // face, so the turn is skipped.
        if (ViewCamera != null && Vector3.DistanceSquared(ViewCamera.transform.position, cameraTarget) > 1e-10f)
            ViewCamera.transform.LookAt(cameraTarget);
        config = GetComponent<DeadConfig>() ?? gameObject.AddComponent<DeadConfig>();
        config.EnsureLoaded();
    }

    public override void OnActivate()
    {
        // Starts the circle at the present distance, avoiding a jump; with "Collision" off,
        // `PostUpdate` keeps this radius.
        if (ViewCamera != null) targetDistance = Vector3.Distance(ViewCamera.transform.position, cameraTarget);
    }

    public override void PostUpdate()
    {
        if (config == null || ViewCamera is not { } cam) return;
        var t = cam.transform;
        cam.fieldOfView = config.GetFloat("FOV");
        CameraMath.ToSpherical(t.forward, out rotX, out rotY);
        angle = config.GetFloat("RotationSpeed") * Time.deltaTime;
        rotX += angle;
        // Degrees to radians, negative for down: an "Angle" of 45 gives about -0.785. The pitch
        // read back above is discarded.
        rotY = -config.GetFloat("Angle") * MathF.PI / 180f;
        if (config.GetBool("Collision") && collision != null)
        {
            // Probes along last frame's view and look point, since both are updated only further
            // down.
            collision.ProcessCollision(out _, out var allowed, cameraTarget, GetTargetHeadPos(), t.forward, config.GetFloat("Distance"));
            targetDistance = collision.StepDistance(targetDistance, allowed);
        }
        t.forward = CameraMath.ToCartesian(rotX, rotY);
        // Without a target the view still turns, but the camera's position stays put.
        if (Target == null) return;
        var o = config.GetVector3("TargetOffset");
        // The new forward must already be set, because the offset's x and z follow the camera's
        // flattened axes.
        cameraTarget = Target.position + o.Z * CameraMath.VectorXZ(t.forward) + o.X * CameraMath.VectorXZ(t.right) + o.Y * Vector3.UnitY;
        t.position = cameraTarget - t.forward * targetDistance;
    }
}

/// <summary>Eases the camera to a point beside a shop item.</summary>
public sealed class ShopCameraMode : CameraMode
{
    public float Indent = -2f;
    public float CameraSpeed = 0.01f;
    private GameObject? positionFinder;

    public override Type2 Type => Type2.Shop;

    public override void Init()
    {
        base.Init();
        MakeFinder();
    }

    public override void SetCameraTarget(Transform? target)
    {
        base.SetCameraTarget(target);
        MakeFinder();
    }

    public override void SetCameraConfigMode(string name) { }

    /// <summary>
    /// Runs again on a target change only; the marker is the target's sibling, so it follows their
    /// parent but not the target's own later moves.
    /// </summary>
    private void MakeFinder()
    {
        if (Target == null) return;
        positionFinder ??= new GameObject("Position Finder");
        var f = positionFinder.transform;
        f.SetParent(Target.parent, false);
        f.localRotation = Target.localRotation;
        f.localPosition = new Vector3(Indent, Target.localPosition.Y, Target.localPosition.Z);
        f.LookAt(Target);
    }

    public override void GameUpdate()
    {
        base.GameUpdate();
        if (positionFinder == null || ViewCamera == null) return;
        var cam = ViewCamera.transform;
        var f = positionFinder.transform;
        // Moves by a fraction of the remaining gap per call, without frame time: at 0.01, about
        // 37% of the gap is left after 100 calls.
        cam.position += (f.position - cam.position) * Mathf.Clamp01(CameraSpeed);
        cam.rotation = Quat.Slerp(cam.rotation, f.rotation, CameraSpeed);
    }
}

/// <summary>Leaves the camera where it is.</summary>
public sealed class EmptyCameraMode : CameraMode
{
    public override Type2 Type => Type2.None;

    public override void Init()
    {
        base.Init();
        if (ViewCamera != null && Vector3.DistanceSquared(ViewCamera.transform.position, cameraTarget) > 1e-10f)
            ViewCamera.transform.LookAt(cameraTarget);
        config = GetComponent<EmptyConfig>() ?? gameObject.AddComponent<EmptyConfig>();
        config.EnsureLoaded();
    }
}
