using Cityborne.Engine;
using Game.Character;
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
        // On the wall and in flight the same distance; flight keeps the authored no-follow, and its
        // view settles level, so a flight left alone holds its height instead of sinking to the street.
        foreach (var mode in new[] { "WallClimb", "SuperFly", "SuperFlySprint", "SuperFlyNearWalls" })
        {
            look.SetFloat(mode, "Distance", Distance);
            look.SetFloat(mode, "DefaultYRotation", mode == "WallClimb" ? Pitch : 0f);
        }
        Child<FlyCameraMode>(root, "FlyMode");
        Child<DeadCameraMode>(root, "DeadMode");

        var managerGo = new GameObject("CameraManager");
        managerGo.SetActive(false);
        managerGo.transform.SetParent(root.transform, false);
        var manager = managerGo.AddComponent<CameraManager>();
        manager.ViewCamera = view;
        manager.CameraTarget = target;
        manager.ActivateModeOnStart = onFoot;
        manager.CameraInput = new HubCameraInput(hub);
        managerGo.SetActive(true);
        return manager;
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
