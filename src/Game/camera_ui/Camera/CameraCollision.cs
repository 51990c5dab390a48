using System.Numerics;
using Cityborne.Engine;
using Game.Character.Configuration;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>
/// Tells each camera mode how far the camera may stay from its look point and how far the look point
/// may stand out from the head, and shortens the near clipping plane when the camera is close.
/// </summary>
public sealed class CameraCollision : Script
{
    public const float DistanceToSwitchNearClipPlanes = 2.0f;
    public const float LowDistanceNearClipPlanes = 0.07f;
    public const float DefaultHeadOffset = 1.6f;

    public bool Enabled = true;

    private Camera? viewCamera;
    private CollisionConfig? config;
    private TargetCollision? targetCollision;
    private SimpleCollision? simpleCollision;
    private SphericalCollision? sphericalCollision;
    private VolumetricCollision? volumetricCollision;
    private float standartNeapClipPlane = 0.01f;
    private float cameraNearClipPlanes = float.NaN;
    private bool warnedAlgorithm;

    public static CameraCollision? Instance => HostSingleton<CameraCollision>.Get();

    public CollisionConfig Config => EnsureSetUp();

    private Camera? ViewCamera => viewCamera ??= CameraManager.Instance?.ViewCamera ?? Camera.main;

    protected override void Awake()
    {
        HostSingleton<CameraCollision>.TryPublish(this);
        Enabled = true;
        EnsureSetUp();
    }

    protected override void Start()
    {
        standartNeapClipPlane = Config.GetFloat("NearClipPlane");
        if (ViewCamera != null) ViewCamera.nearClipPlane = standartNeapClipPlane;
        cameraNearClipPlanes = standartNeapClipPlane;
    }

    protected override void OnDestroy() => HostSingleton<CameraCollision>.Clear(this);

    private CollisionConfig EnsureSetUp()
    {
        if (config != null) return config;
        config = GetComponent<CollisionConfig>() ?? gameObject.AddComponent<CollisionConfig>();
        config.EnsureLoaded();
        targetCollision = new TargetCollision(config);
        simpleCollision = new SimpleCollision(config);
        sphericalCollision = new SphericalCollision(config);
        volumetricCollision = new VolumetricCollision(config);
        return config;
    }

    /// <summary>"Simple", "Spherical", "Volumetric"; null for any other name.</summary>
    public ViewCollision? GetCollisionAlgorithm(string? name)
    {
        EnsureSetUp();
        return name switch
        {
            "Simple" => simpleCollision,
            "Spherical" => sphericalCollision,
            "Volumetric" => volumetricCollision,
            _ => null,
        };
    }

    /// <summary>
    /// The allowed look-point fraction (1 = the look point, 0 = the head) and camera distance for a camera
    /// looking along <paramref name="dir"/> at <paramref name="look"/> from <paramref name="desired"/> away.
    /// </summary>
    public void ProcessCollision(out float fraction, out float allowed, Vector3 look, Vector3 head, Vector3 dir, float desired)
    {
        var cfg = EnsureSetUp();
        if (Enabled)
        {
            fraction = targetCollision!.CalculateTarget(head, look);
            var start = head + (look - head) * fraction;
            var name = cfg.GetSelection("CollisionAlgorithm");
            var algorithm = GetCollisionAlgorithm(name);
            if (algorithm == null)
            {
                // A hand-edited document may name no algorithm; the camera still must not pass through walls.
                if (!warnedAlgorithm) Debug.LogWarning($"Camera collision algorithm '{name}' is unknown; using Simple.");
                warnedAlgorithm = true;
                algorithm = simpleCollision!;
            }
            allowed = algorithm.Process(start, dir, desired);
        }
        else
        {
            fraction = 1f;
            allowed = desired;
        }
        ControllCameraNearClipPlanes(allowed);
    }

    /// <summary>Where the casts start: the look point, pulled toward the head when something is between them.</summary>
    public Vector3 LookStart(Vector3 look, Vector3 head)
    {
        EnsureSetUp();
        return Enabled ? head + (look - head) * targetCollision!.CalculateTarget(head, look) : look;
    }

    /// <summary>
    /// The distance the configured algorithm allows along <paramref name="dir"/> from <paramref name="start"/>,
    /// for trying other directions: nothing is faded and the near plane stays as it is.
    /// </summary>
    public float Probe(Vector3 start, Vector3 dir, float desired)
    {
        var cfg = EnsureSetUp();
        var algorithm = GetCollisionAlgorithm(cfg.GetSelection("CollisionAlgorithm")) ?? simpleCollision!;
        algorithm.Fades = false;
        try { return algorithm.Process(start, dir, desired); }
        finally { algorithm.Fades = true; }
    }

    /// <summary>
    /// How far behind <paramref name="look"/> along −<paramref name="dir"/> the camera can stand at most
    /// <paramref name="distance"/> away: short of the first blocking surface (a sphere of
    /// <see cref="ViewCollision.WallClearance"/> swept back), so however the view turned since the last
    /// physics step, the camera is never placed inside a wall.
    /// </summary>
    public float ClearDistance(Vector3 look, Vector3 dir, float distance)
    {
        if (!Enabled || distance <= 0f) return distance;
        var cfg = EnsureSetUp();
        string? ignore = cfg.GetString("IgnoreCollisionTag"), transparent = cfg.GetString("TransparentCollisionTag");
        var cameraPoint = look - dir * distance;
        float r = ViewCollision.WallClearance, clear = distance;
        foreach (var hit in Physics.SphereCastAll(look, r, -dir, distance))
        {
            var c = hit.collider;
            if (c == null || hit.distance >= clear) continue;
            if (ViewCollision.GetCollisionClass(c, ignore, transparent) != ViewCollision.CollisionClass.Collision) continue;
            if (ViewCollision.SeeThrough(c, cameraPoint)) continue;
            clear = hit.distance;
        }
        return clear;
    }

    public void SetCollisionConfig(string name) => Config.SetCameraMode(name);
    public void Enable(bool on) => Enabled = on;

    public float GetRaycastTolerance() => Config.GetFloat("RaycastTolerance");
    public float GetClipSpeed() => Config.GetFloat("ClipSpeed");
    public float GetTargetClipSpeed() => Config.GetFloat("TargetClipSpeed");
    public float GetReturnSpeed() => Config.GetFloat("ReturnSpeed");
    public float GetReturnTargetSpeed() => Config.GetFloat("ReturnTargetSpeed");
    public float GetHeadOffset() => Config.GetFloat("HeadOffset");

    /// <summary>
    /// The next camera distance toward <paramref name="allowed"/>: a fixed share of the gap per step
    /// ("ClipSpeed" closing in, "ReturnSpeed" moving out), but never more than half the ray tolerance
    /// beyond the allowed distance, so a wall that appears behind the camera is never looked through.
    /// </summary>
    public float StepDistance(float current, float allowed) => StepDistance(current, allowed, GetClipSpeed(), GetReturnSpeed(), GetRaycastTolerance());

    public static float StepDistance(float current, float allowed, float clipSpeed, float returnSpeed, float tolerance)
    {
        float next = Game.Character.Utils.Interpolation.Lerp(current, allowed, current > allowed ? clipSpeed : returnSpeed);
        return MathF.Min(next, allowed + tolerance * 0.5f);
    }

    public ViewCollision.CollisionClass GetCollisionClass(Collider collider) =>
        ViewCollision.GetCollisionClass(collider, Config.GetString("IgnoreCollisionTag"), Config.GetString("TransparentCollisionTag"));

    /// <summary>Close to its look point the camera clips near, else at the configured distance; applied on change only.</summary>
    public void ControllCameraNearClipPlanes(float allowed)
    {
        float wanted = allowed < DistanceToSwitchNearClipPlanes ? LowDistanceNearClipPlanes : standartNeapClipPlane;
        if (wanted == cameraNearClipPlanes) return;
        cameraNearClipPlanes = wanted;
        if (ViewCamera != null) ViewCamera.nearClipPlane = wanted;
    }
}
