using Cityborne.Engine;
using EngineInput = Cityborne.Engine.Input;

namespace Game.Character.Input;

/// <summary>
/// Captures the mouse while the game is played, so mouse movement turns the camera, and frees it in
/// pauses (time scale 0), while a menu asks for it (<see cref="Release"/>), when the window loses focus
/// and after the release key until the next click into the game. Never locks on a touch device.
/// </summary>
public sealed class CursorLocking : Script
{
    /// <summary>The presets read the mouse look axes only while this is set.</summary>
    public static bool IsLocked => Cursor.lockState == CursorLockMode.Locked;

    /// <summary>Frees the pointer until the next left or right click outside the HUD.</summary>
    public KeyCode ReleaseKey = KeyCode.Escape;

    private bool focused = true, suspended;

    private sealed class Requests { public readonly HashSet<object> owners = new(ReferenceEqualityComparer.Instance); }
    private static HashSet<object> Owners => EngineHost.Current.GetService(static _ => new Requests()).owners;

    /// <summary>Keeps the pointer free while <paramref name="owner"/> (a menu, a dialog) is open.</summary>
    public static void Release(object owner) => Owners.Add(owner);
    public static void Restore(object owner) => Owners.Remove(owner);
    public static bool IsReleasedBy(object owner) => Owners.Contains(owner);

    /// <summary>Whether the pointer should be captured now.</summary>
    public bool WantsLock => focused && !suspended && !Application.isMobilePlatform && Time.timeScale > 0f && Owners.Count == 0;

    protected override void Update()
    {
        if (ReleaseKey != KeyCode.None && EngineInput.GetKeyDown(ReleaseKey)) suspended = true;
        else if (suspended && ClickIntoGame()) suspended = false;
        Apply(WantsLock);
    }

    /// <summary>A left or right click on no HUD element: the right one shoots the rope, so it must not only free the view.</summary>
    private static bool ClickIntoGame()
    {
        for (int button = 0; button <= 1; button++)
            if (EngineInput.GetMouseButtonDown(button) && !EventSystem.current.IsPointerOverGameObject(-1 - button)) return true;
        return false;
    }

    protected override void OnDisable() => Apply(false);
    protected override void OnApplicationFocus(bool hasFocus) { focused = hasFocus; if (!hasFocus) Apply(false); }

    private static void Apply(bool locked)
    {
        var mode = locked ? CursorLockMode.Locked : CursorLockMode.None;
        if (Cursor.lockState == mode) return;
        Cursor.lockState = mode;
        Cursor.visible = !locked;
    }
}

/// <summary>Keeps the pointer free while its object is shown: a panel that is clicked while the game runs on.</summary>
public sealed class FreePointerWhileShown : Script
{
    protected override void OnEnable() => CursorLocking.Release(this);
    protected override void OnDisable() => CursorLocking.Restore(this);
}
