/*
 * Supplies what the concrete camera modes share: links to the view camera, input and collision, a
 * watched point with its distance, a switch between perspective and orthographic projection, and
 * an optional marker sphere. Init takes the links from CameraManager and measures the point once;
 * after that a subclass has to move cameraTarget, since the projection switch, the zoom factor and
 * the marker all read it. GameUpdate does the per-frame chores, so an override that still wants
 * them must call the base. Nothing here assigns config, which stays null until a subclass sets it.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Configuration;

namespace Game.Character;

/// <summary>
/// Base of the camera modes. The manager drives the active one: <see cref="GameUpdate"/> each frame,
/// <see cref="FixedStepUpdate"/> each physics step, <see cref="PostUpdate"/> after all updates (where
/// the camera is placed). Lifecycle on each activation: SetCameraTarget → Init → shown → OnActivate → Reset.
/// </summary>
public abstract class CameraMode : Script
{
    /// <summary>Head height above the target while crouching, in place of the configured head offset.</summary>
    public float CrouchHeadOffset = 1.2f;

    public Transform? Target;
    public bool ShowTargetDummy;
    public bool EnableLiveGUI;
    public string DefaultConfiguration = Config.DefaultMode;
    public Camera? ViewCamera;
    public ICameraInput? CameraInput;
    public bool disableInput;

    protected CameraCollision? collision;
    protected Config? config;
    protected Vector3 cameraTarget;
    protected float targetDistance;
    protected GameObject? targetDummy;

    public abstract Type2 Type { get; }

    /// <summary>The point the camera looks at.</summary>
    public Vector3 CameraTargetPoint => cameraTarget;
    public float TargetDistance => targetDistance;

    /// <summary>
    /// The manager calls this while the mode's object is still inactive. Without a manager, the
    /// camera and input already set on the mode are kept.
    /// </summary>
    public virtual void Init()
    {
        var manager = CameraManager.Instance;
        ViewCamera = manager?.ViewCamera ?? ViewCamera;
        CameraInput = manager?.CameraInput ?? CameraInput;
        // A target handed over by SetCameraTarget wins; the manager's own is only the fallback for
        // null.
        if (Target == null) Target = manager?.CameraTarget;
        if (Target != null)
        {
            cameraTarget = Target.position;
            if (ViewCamera != null) targetDistance = Vector3.Distance(ViewCamera.transform.position, cameraTarget);
        }
        collision = CameraCollision.Instance;
    }

    public virtual void OnActivate() { }
    public virtual void OnDeactivate() { }
    public virtual void SetCameraTarget(Transform? target) => Target = target;

    /// <summary>Selects a configuration mode by name; an unknown or current name changes nothing.</summary>
    public virtual void SetCameraConfigMode(string name) => config?.SetCameraMode(name);

    public virtual void Reset() { }
    public virtual void FixedStepUpdate() { }
    public virtual void PostUpdate() { }

    public virtual void GameUpdate()
    {
        if (Cityborne.Engine.Input.GetKeyDown(KeyCode.O)) EnableOrthoCamera(!IsOrthoCamera());
        UpdateTargetDummy();
        if (config != null)
        {
            config.EnableLiveGUI(EnableLiveGUI);
            config.Step();
            // Read after the O key, so a configuration that holds this bool decides the projection
            // of the frame.
            if (config.IsBool("Orthographic")) EnableOrthoCamera(config.GetBool("Orthographic"));
        }
    }

    public Config? Configuration() => config;

    public void EnableCollision(bool on)
    {
        if (collision != null) collision.Enabled = on;
    }

    public bool IsOrthoCamera() => ViewCamera != null && ViewCamera.orthographic;

    public void EnableOrthoCamera(bool on)
    {
        var cam = ViewCamera;
        // GameUpdate may ask for the same projection every frame; without this exit the size or
        // the camera position would be rewritten each time.
        if (cam == null || cam.orthographic == on) return;
        var t = cam.transform;
        if (on)
        {
            // Half the distance, so that switching back can restore it: 10 units away gives size
            // 5, and 2 × 5 puts the camera 10 units behind the target again.
            cam.orthographicSize = 0.5f * Vector3.Distance(t.position, cameraTarget);
            cam.orthographic = true;
        }
        else
        {
            cam.orthographic = false;
            t.position = cameraTarget - t.forward * 2f * cam.orthographicSize;
        }
    }

    /// <summary>The head point above the target: "HeadOffset" up, or 1.2 while crouching.</summary>
    public Vector3 GetTargetHeadPos()
    {
        float offset = collision != null ? collision.GetHeadOffset() : CameraCollision.DefaultHeadOffset;
        if (CameraInput?.Crouch == true) offset = CrouchHeadOffset;
        var basePos = Target != null ? Target.position : cameraTarget;
        return basePos + Vector3.UnitY * offset;
    }

    public float GetZoomFactor()
    {
        if (ViewCamera == null) return 1f;
        float d = ViewCamera.orthographic ? ViewCamera.orthographicSize : Vector3.Distance(ViewCamera.transform.position, cameraTarget);
        // Grows more slowly than the distance: 10 gives 10 / (2.303 + 1), about 3.03. Both
        // branches give 1 at d = 1, so the factor has no jump there.
        return d > 1f ? d / (MathF.Log(d) + 1f) : d;
    }

    public void CreateTargetDummy()
    {
        if (targetDummy != null) return;
        targetDummy = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        targetDummy.name = "TargetDummy";
        // As a child of the mode, the marker disappears with it when the manager deactivates the
        // mode's object.
        targetDummy.transform.SetParent(transform, false);
        if (targetDummy.GetComponent<Collider>() is Collider c) Destroy(c);
        if (targetDummy.GetComponent<MeshRenderer>() is { } r)
            r.sharedMaterial = new Material(Shader.Find("Diffuse") ?? Shader.standard) { color = Color.magenta };
        targetDummy.transform.position = cameraTarget;
        targetDummy.SetActive(ShowTargetDummy);
    }

    public void UpdateTargetDummy()
    {
        if (targetDummy == null) return;
        targetDummy.SetActive(ShowTargetDummy);
        if (ViewCamera != null)
        {
            // Scaling with distance keeps the marker about equally large on screen: 35 units away
            // gives 0.5, and from 70 on it stays at 1.
            float s = MathF.Min(Vector3.Distance(ViewCamera.transform.position, cameraTarget), 70f) / 70f;
            targetDummy.transform.localScale = new Vector3(s);
        }
        targetDummy.transform.position = cameraTarget;
    }
}
