/*
 * Builds a small, scripted camera scene for tests. The constructor creates the host first, then
 * the objects that the camera manager depends on, and lets the manager wake last. A test then sets
 * the public input and target fields and calls Step, which runs whole frames at a fixed 1/60 s, so
 * results depend on frame counts and not on real time. FixedPoseMode stands apart from camera
 * logic: it writes a given pose straight to the camera and logs the lifecycle calls it gets.
 * Dispose the rig at the end of the test, since that disposes its host.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;

namespace Cityborne.Game.Tests.camera_ui.Camera;

/// <summary>Scripted look and move input for camera tests.</summary>
public sealed class ScriptedCameraInput : ICameraInput
{
    public Vector2? Rotate { get; set; } = Vector2.Zero;
    public Vector2 LookAxes { get; set; }
    public Vector2? Move { get; set; } = Vector2.Zero;
    public bool? Reset { get; set; } = false;
    public bool? Aim { get; set; } = false;
    public bool? Crouch { get; set; } = false;
    /// <summary>
    /// Walk and Sprint start as null while the other flags start as false, so a test has to set
    /// them before they report a state.
    /// </summary>
    public bool? Walk { get; set; }
    public bool? Sprint { get; set; }
    public Vector3? WaypointPos { get; set; }
    public int Updates;
    /// <summary>
    /// Counts the calls, so a test can check how often the input was polled.
    /// </summary>
    public void GameUpdate() => Updates++;
}

/// <summary>A mode that puts the camera at a fixed pose, and counts its lifecycle calls.</summary>
public sealed class FixedPoseMode : CameraMode
{
    public Type2 type = Type2.Orbit;
    public Vector3 pose;
    public Vector3 lookAt;
    public float fov = 60f;
    public readonly List<string> calls = new();
    public override Type2 Type => type;
    public override void Init() { base.Init(); calls.Add("Init"); }
    public override void OnActivate() => calls.Add("OnActivate");
    public override void OnDeactivate() => calls.Add("OnDeactivate");
    public override void Reset() => calls.Add("Reset");
    public override void PostUpdate()
    {
        var t = ViewCamera!.transform;
        t.position = pose;
        // The direction is the difference of two points, so lookAt must differ from pose; equal
        // points leave a zero vector with no direction.
        t.forward = lookAt - pose;
        ViewCamera.fieldOfView = fov;
    }
}

/// <summary>
/// A camera root with the manager, the collision service and mode objects as siblings, a target and
/// scripted input, on its own host stepped at 60 frames per second.
/// </summary>
public sealed class CameraRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly EngineHost Host;
    public readonly GameObject Root;
    public readonly CameraManager Manager;
    public readonly Cityborne.Engine.Camera Camera;
    public readonly Transform Target;
    public readonly ScriptedCameraInput Input = new();
    public readonly CameraCollision? Collision;

    /// <summary>
    /// Each entry in modes is a factory that adds a mode to the object it is given. With no
    /// entries, the manager gets a null start mode.
    /// </summary>
    public CameraRig(bool withCollision = true, params Func<GameObject, CameraMode>[] modes)
    {
        Host = new EngineHost { RethrowExceptions = true };
        Time.fixedDeltaTime = Frame; // one physics step per frame
        Root = new GameObject(CameraInstance.RootName);
        Target = new GameObject("Hero").transform;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera = camGo.AddComponent<Cityborne.Engine.Camera>();
        camGo.transform.position = new Vector3(0, 2, -5);
        if (withCollision)
        {
            var c = new GameObject("CameraCollision");
            c.transform.SetParent(Root.transform, false);
            Collision = c.AddComponent<CameraCollision>();
        }
        CameraMode? first = null;
        foreach (var make in modes)
        {
            var go = new GameObject("Mode");
            go.transform.SetParent(Root.transform, false);
            var m = make(go);
            // Keeps the first mode made, so the order of the arguments decides which mode is
            // active at the start.
            first ??= m;
        }
        // The manager wakes last so that the collision service and the modes exist.
        var managerGo = new GameObject("CameraManager");
        // Held inactive while the component is added and its fields are filled, so that it wakes
        // at SetActive(true) with camera, target, start mode and input already in place.
        managerGo.SetActive(false);
        managerGo.transform.SetParent(Root.transform, false);
        Manager = managerGo.AddComponent<CameraManager>();
        Manager.ViewCamera = Camera;
        Manager.CameraTarget = Target;
        Manager.ActivateModeOnStart = first;
        Manager.CameraInput = Input;
        managerGo.SetActive(true);
    }

    public void Step(int frames = 1) => Host.Run(frames, Frame);

    /// <summary>
    /// Looks the mode up in the manager by the Type2 value of the first T component under the root.
    /// It throws when the rig was built without a T.
    /// </summary>
    public T Mode<T>() where T : CameraMode => (T)Manager.GetCameraModeByType(ModeType<T>());

    private Type2 ModeType<T>() where T : CameraMode =>
        Root.GetComponentsInChildren<T>(includeInactive: true).First().Type;

    public static Func<GameObject, CameraMode> Add<T>() where T : CameraMode => go => go.AddComponent<T>();

    public void Dispose() => Host.Dispose();
}
