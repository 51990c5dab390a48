using Game.GlobalComponent;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CameraEffects;
using Game.Character.Configuration;
using Game.Character.Input;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// The game camera: the main camera, and under the "GameCamera" root the collision, one object per mode
/// (on foot, flight, dead) and the manager, made last so it finds the modes when it wakes. The manager
/// steps the input hub each frame before the mode.
/// </summary>
public static class GameCameraRig
{
    public const float Distance = 4.6f, Pitch = 12f, FarClip = 270f;
    /// <summary>Aiming comes closer, over the shoulder.</summary>
    public const float AimDistance = 3f;
    /// <summary>The aim view's look point: this far to the hero's right and up, so he stands left of the screen centre.</summary>
    public static readonly System.Numerics.Vector3 AimShoulder = new(0.75f, 0.15f, 0f);
    /// <summary>
    /// The target rides at the hero's chest (<see cref="GamePlayRig.CameraTargetHeight"/>), so his head is a
    /// hand above it standing and below it crouching; the authored offsets count from the feet.
    /// </summary>
    public const float HeadAboveTarget = 0.25f, CrouchHeadAboveTarget = -0.25f;
    /// <summary>The room the camera wants behind the hero's chest before it rises along a wall instead.</summary>
    public const float RoomAtWalls = 1.5f;
    /// <summary>The on-foot camera's configuration modes of super flight.</summary>
    public static readonly string[] FlightModes = ["SuperFly", "SuperFlySprint", "SuperFlyNearWalls"];

    /// <summary>The main camera: sees everything but the map's layer, hears for the player.</summary>
    public static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = GameTags.MainCamera };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = FarClip;
        cam.cullingMask = ~(1 << GameLayers.MiniMap);
        go.AddComponent<AudioListener>();
        return cam;
    }

    public static CameraManager Build(Camera view, Transform target, InputManager2 hub)
    {
        var root = CameraInstance.GetCameraRoot();
        Child<CameraCollision>(root, "CameraCollision");
        var onFoot = Child<ThirdPersonCameraModeBIG>(root, "ThirdPersonMode");
        var look = onFoot.gameObject.AddComponent<ThirdPersonConfigBIG>();
        // Far enough back to see the street round the hero; the authored 2 m sits on his shoulder.
        foreach (var mode in new[] { Config.DefaultMode, "Crouch", "Sprint" })
        {
            look.SetFloat(mode, "Distance", Distance);
            look.SetFloat(mode, "DefaultYRotation", Pitch);
            look.SetFloat(mode, "FollowCoef", 3f);
        }
        // On the wall and in flight the same distance; flight keeps the authored no-follow and rests level.
        foreach (var mode in new[] { "WallClimb", "SuperFly", "SuperFlySprint", "SuperFlyNearWalls" })
        {
            look.SetFloat(mode, "Distance", Distance);
            look.SetFloat(mode, "DefaultYRotation", mode == "WallClimb" ? Pitch : 0f);
        }
        // The flyer steers along the view: a view that swung back by itself would level out a climb or a dive
        // the moment the mouse rests. On foot it still swings back behind him.
        look.AddKey(ThirdPersonCameraModeBIG.AutoResetKey, new BoolParam(true));
        foreach (var mode in FlightModes) look.SetBool(mode, ThirdPersonCameraModeBIG.AutoResetKey, false);
        Child<FlyCameraMode>(root, "FlyMode");
        Child<DeadCameraMode>(root, "DeadMode");
        BehindTheCar(Child<VehicleCameraMode>(root, "VehicleMode"));

        var managerGo = new GameObject("CameraManager");
        managerGo.SetActive(false);
        managerGo.transform.SetParent(root.transform, false);
        var manager = managerGo.AddComponent<CameraManager>();
        manager.ViewCamera = view;
        manager.CameraTarget = target;
        manager.ActivateModeOnStart = onFoot;
        manager.CameraInput = new HubCameraInput(hub);
        managerGo.SetActive(true);
        FitToTheHero(root, onFoot);
        TuneEffects(EffectManager.GetOrCreate());
        return manager;
    }

    /// <summary>Behind and above a driven car, far enough to see the road ahead over its roof.</summary>
    private static void BehindTheCar(VehicleCameraMode mode)
    {
        var car = mode.gameObject.AddComponent<CarConfig>();
        car.SetFloat(Config.DefaultMode, "Distance", CarDistance);
        car.SetFloat(Config.DefaultMode, "DefaultYRotation", CarPitch);
        car.SetVector3(Config.DefaultMode, "TargetOffset", new System.Numerics.Vector3(0f, CarLookHeight, 0f));
    }

    public const float CarDistance = 7f, CarPitch = 12f, CarLookHeight = 1.3f;

    /// <summary>
    /// The head offsets for the chest-high target, the aim and ragdoll views at the rig's distance and pitch,
    /// and the rise along a wall right behind him (on foot and in flight).
    /// </summary>
    private static void FitToTheHero(GameObject root, ThirdPersonCameraModeBIG onFoot)
    {
        var collision = root.GetComponentInChildren<CameraCollision>(true)!.Config;
        foreach (var mode in collision.Params.Keys) collision.SetFloat(mode, "HeadOffset", HeadAboveTarget);
        var look = onFoot.GetComponent<ThirdPersonConfigBIG>()!;
        foreach (var mode in new[] { "Aim", "MeleeAim", "Ragdoll" })
        {
            look.SetFloat(mode, "Distance", mode == "Ragdoll" ? Distance : AimDistance);
            look.SetFloat(mode, "DefaultYRotation", Pitch);
        }
        look.SetVector3(LookUpAim.AimConfig, "TargetOffset", AimShoulder);
        onFoot.gameObject.AddComponent<LookUpAim>().Mode = onFoot;
        foreach (var mode in root.GetComponentsInChildren<CameraMode>(true)) mode.CrouchHeadOffset = CrouchHeadAboveTarget;
        // Backed against a wall with the view turned into it, the camera rises along the wall to look down at him.
        foreach (var mode in root.GetComponentsInChildren<OrbitCameraMode>(true)) mode.RoomDistance = RoomAtWalls;
    }

    /// <summary>
    /// The shakes the game plays: a quick, light tremor that eases in while sprinting (one long loop, so it
    /// does not ease in again), the dip of a hard landing and the jolt of a blast.
    /// </summary>
    public static void TuneEffects(EffectManager effects)
    {
        var sprint = effects.Create<SprintShake>();
        sprint.Size = 0.5f; sprint.Speed = 250f;
        sprint.Length = 60f; sprint.FadeIn = 0.4f; sprint.FadeOut = 0f;
        var fall = effects.Create<Fall>();
        fall.Mass = 1f; fall.Strength = 120f; fall.Damping = 12f; fall.Force = 4f; fall.ForceFrames = 3;
        fall.Length = 1.2f; fall.FadeIn = 0.05f; fall.FadeOut = 0.5f;
        var blast = effects.Create<ExplosionCFX>();
        blast.Mass = 1f; blast.Strength = 150f; blast.Damping = 9f; blast.Speed = 400f;
        blast.Length = 0.9f; blast.FadeIn = 0.05f; blast.FadeOut = 0.5f;
    }

    /// <summary>The hub on "GameCamera/CameraInput" with the on-foot preset; the camera manager drives it.</summary>
    public static InputManager2 InputHub()
    {
        if (EngineObject.FindObjectOfType<InputManager2>(true) is { } existing) return existing;
        var go = new GameObject(InputManager2.ObjectName);
        go.transform.SetParent(CameraInstance.GetCameraRoot().transform, false);
        go.AddComponent<ThirdPersonInput>();
        return go.AddComponent<InputManager2>();
    }

    private static T Child<T>(GameObject root, string name) where T : Component
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }
}
