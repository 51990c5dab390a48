using System.Numerics;
using Cityborne.Engine;
using Game.Character.CameraEffects;
using Game.GlobalComponent;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character;

public delegate void OnTransitionFinished();

/// <summary>
/// The gameplay camera: a registry of camera modes, one active at a time, and a blend from the old
/// mode's view to the new one's when the mode changes. Each frame it runs the input, then the active
/// mode; each physics step the mode's step; after all updates the mode places the camera, the blend
/// runs, and camera effects are laid on last.
/// </summary>
public sealed class CameraManager : Script
{
    /// <summary>Run after every other late update, before the render world settles (order 900).</summary>
    public const int PostUpdateOrder = 500;

    public Camera? ViewCamera;
    public float NormalTransitionSpeed = 0.5f;
    public float NormalTransitionTimeMax = 1f;
    public float FastTransitionSpeed = 0.2f;
    public float FastTransitionTimeMax = 0.5f;
    public bool FastTranslation;
    public CameraMode? ActivateModeOnStart;
    public Transform? CameraTarget;
    public static Vector3 PointBounds = new(0.1f, 0.1f, 0.1f);

    /// <summary>Where look and movement input comes from; the input hub replaces the device reader.</summary>
    public ICameraInput CameraInput = new MouseLookCameraInput();

    private readonly Dictionary<Type2, CameraMode> cameraModes = new();
    private bool transition;
    private CameraMode? currMode;
    private CameraTransform? oldModeTransform;
    private event OnTransitionFinished? finishedCallbak;
    private IDisposable? postUpdateSystem;
    private readonly Cityborne.Engine.Plane[] frustum = new Cityborne.Engine.Plane[6];

    /// <summary>The registered manager; found in the scene on first use.</summary>
    public static CameraManager? Instance => HostSingleton<CameraManager>.GetOrFind();

    public float TransitionSpeed => FastTranslation ? FastTransitionSpeed : NormalTransitionSpeed;
    public float TransitionTimeMax => FastTranslation ? FastTransitionTimeMax : NormalTransitionTimeMax;
    public bool IsTransitioning => transition;

    protected override void Awake()
    {
        if (CameraTarget == null)
        {
            Debug.LogWarning("Empty CameraTarget! Creating dummy one...");
            CameraTarget = new GameObject("DummyTarget").transform;
        }
        HostSingleton<CameraManager>.TryPublish(this);
        currMode = null;
        if (ViewCamera == null) ViewCamera = GetComponent<Camera>() ?? Camera.main;

        var parent = transform.parent ?? transform;
        foreach (var child in parent)
        {
            var mode = child.GetComponent<CameraMode>();
            if (mode == null) continue;
            try { RegisterMode(mode); }
            catch (ArgumentException ex) { Debug.LogError(ex.Message); }
        }
        SetMode(ActivateModeOnStart, false);
    }

    protected override void OnEnable() =>
        postUpdateSystem ??= EngineHost.Current.AddSystem(EnginePhase.AfterLateUpdate, PostUpdateOrder, () => { if (IsAlive) PostUpdate(); });

    protected override void OnDisable()
    {
        postUpdateSystem?.Dispose();
        postUpdateSystem = null;
    }

    protected override void OnDestroy() => HostSingleton<CameraManager>.Clear(this);

    public void Initialize() { }

    public void RegisterMode(CameraMode mode)
    {
        if (!cameraModes.TryAdd(mode.Type, mode))
            throw new ArgumentException($"Camera Manager already holds a mode for '{mode.Type}' ({cameraModes[mode.Type].name}); {mode.name} is refused.");
        mode.gameObject.SetActive(false);
    }

    public CameraMode GetCameraModeByType(Type2 type) =>
        cameraModes.TryGetValue(type, out var m) ? m : throw new KeyNotFoundException("Camera Manager not contains moode for '" + type + "' mode type.");

    public CameraMode? SetMode(Type2 type, bool fastTransition = false) => SetMode(GetCameraModeByType(type), fastTransition);

    public CameraMode? SetMode(CameraMode? mode, bool fastTransition = false)
    {
        if (mode == currMode) return currMode;
        FastTranslation = fastTransition;
        if (currMode != null)
        {
            currMode.OnDeactivate();
            currMode.gameObject.SetActive(false);
            if (ViewCamera != null)
            {
                oldModeTransform = new CameraTransform(ViewCamera);
                transition = true;
            }
        }
        currMode = mode;
        if (mode != null)
        {
            mode.SetCameraTarget(CameraTarget);
            mode.Init();
            mode.gameObject.SetActive(true);
            mode.OnActivate();
            mode.Reset();
        }
        return currMode;
    }

    public void ResetCameraMode() => SetMode(ActivateModeOnStart, false);

    public void SetCameraTarget(Transform? target)
    {
        CameraTarget = target;
        currMode?.SetCameraTarget(target);
    }

    public void SetCameraStatus(bool on)
    {
        if (ViewCamera != null) ViewCamera.gameObject.SetActive(on);
    }

    public void SetDefaultConfiguration(Type2 type, string name) => GetCameraModeByType(type).DefaultConfiguration = name;

    public CameraMode? GetCurrentCameraMode() => currMode;

    public void RegisterTransitionCallback(OnTransitionFinished callback) => finishedCallbak += callback;
    public void UnregisterTransitionCallback(OnTransitionFinished callback) => finishedCallbak -= callback;

    /// <summary>Whether a small box around the point touches the view.</summary>
    public bool IsInCameraFrustrum(Vector3 point)
    {
        if (ViewCamera == null) return false;
        GeometryUtility.CalculateFrustumPlanes(ViewCamera.worldToClipMatrix, frustum);
        return GeometryUtility.TestPlanesAABB(frustum, new Bounds(point, PointBounds));
    }

    protected override void Update()
    {
        if (currMode == null) return;
        CameraInput.GameUpdate();
        currMode.GameUpdate();
    }

    protected override void FixedUpdate() => currMode?.FixedStepUpdate();

    /// <summary>After all per-frame updates: placement (not while paused), the blend, then effects.</summary>
    internal void PostUpdate()
    {
        if (currMode == null) return;
        bool running = Time.deltaTime > 0f;
        if (running) currMode.PostUpdate();
        if (transition && oldModeTransform != null && ViewCamera != null)
        {
            if (running)
            {
                transition = oldModeTransform.Interpolate(ViewCamera, TransitionSpeed, TransitionTimeMax);
                if (!transition) finishedCallbak?.Invoke();
            }
            else
            {
                // Paused: the camera holds the blended view. Testing convergence now would end the blend
                // against that very view, and the camera would jump when the game goes on.
                oldModeTransform.Hold(ViewCamera);
            }
        }
        EffectManager.Instance?.PostUpdate();
    }

    /// <summary>The view at the moment of a mode change, carried toward the new mode's view.</summary>
    public sealed class CameraTransform
    {
        public const float ConvergedSqrDistance = 0.001f;
        public const float ConvergedAngle = 0.001f;
        public const float ConvergedFov = 0.001f;
        public const float FovSmoothTime = 0.05f;

        public Vector3 pos;
        public Quaternion rot;
        public float fov;
        public Vector3 posVel;
        public Vector3 rotVel;
        public float fovVel;
        public float timeout;
        public float speedRatio = 1f;

        public CameraTransform(Camera camera)
        {
            pos = camera.transform.position;
            rot = camera.transform.rotation;
            fov = camera.fieldOfView;
        }

        /// <summary>Puts the blended view on the camera without a step.</summary>
        public void Hold(Camera camera)
        {
            camera.transform.SetPositionAndRotation(pos, rot);
            camera.fieldOfView = fov;
        }

        /// <summary>One blend step; writes the blended view to the camera and returns whether it still blends.</summary>
        public bool Interpolate(Camera camera, float speed, float timeMax)
        {
            float dt = Time.deltaTime;
            float smooth = speedRatio * speed;
            var t = camera.transform;
            Vector3 camPos = t.position;
            Quaternion camRot = t.rotation;
            pos = CameraMath.SmoothDamp(pos, camPos, ref posVel, smooth, dt);

            var from = Quat.ToEuler(rot);
            var to = Quat.ToEuler(camRot);
            float x = CameraMath.SmoothDampAngle(from.X, to.X, ref rotVel.X, smooth, dt);
            float y = CameraMath.SmoothDampAngle(from.Y, to.Y, ref rotVel.Y, smooth, dt);
            float z = CameraMath.SmoothDampAngle(from.Z, to.Z, ref rotVel.Z, smooth, dt);
            if (!float.IsNaN(x) && !float.IsNaN(y) && !float.IsNaN(z)) rot = Quat.Euler(x, y, z);
            rot = CameraMath.CorrectRotationUp(rot);

            fov = CameraMath.SmoothDamp(fov, camera.fieldOfView, ref fovVel, FovSmoothTime, dt);

            bool converged = Vector3.DistanceSquared(camPos, pos) < ConvergedSqrDistance
                && Quat.Angle(camRot, rot) < ConvergedAngle
                && MathF.Abs(fov - camera.fieldOfView) < ConvergedFov;

            timeout += dt;
            speedRatio = 1f - Mathf.Clamp01(timeout / timeMax);
            t.SetPositionAndRotation(pos, rot);
            camera.fieldOfView = fov;
            return !converged;
        }
    }
}
