using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Input;

/// <summary>Base of the input presets: one component per preset on the hub's object.</summary>
public abstract class GameInput : Script
{
    /// <summary>Clear every slot's <see cref="Input2.Valid"/> before each frame's update.</summary>
    public bool ResetInputArray { get; protected set; }
    public InputFilter? mouseFilter;
    public InputFilter? padFilter;

    /// <summary>
    /// Decides which hits may carry a waypoint. The camera's collision classes plug in here; by default
    /// every collider qualifies.
    /// </summary>
    public static Func<Collider, bool> IsWaypointSurface { get => isWaypointSurface.Value; set => isWaypointSurface.Value = value; }
    private static readonly HostHook<Func<Collider, bool>> isWaypointSurface = new(static _ => true);


    public abstract InputPreset PresetType { get; }

    protected override void Awake() => OnCreate();

    /// <summary>The creation hook: the presets' two filters.</summary>
    protected virtual void OnCreate()
    {
        mouseFilter = new InputFilter(10, 0.5f);
        padFilter = new InputFilter(10, 0.6f);
        ResetInputArray = true;
    }

    public abstract void UpdateInput(Input2[] inputs);

    public virtual void UpdateInputMove() => padFilter?.AddSample(Vector2.Zero);

    /// <summary>Writes an enabled slot and marks it valid; a disabled slot is left alone.</summary>
    public static void SetInput(Input2[] inputs, InputType type, object value)
    {
        var slot = inputs[(int)type];
        if (!slot.Enabled) return;
        slot.Value = value;
        slot.Valid = true;
    }

    /// <summary>The nearest waypoint surface under a screen point; false (and zero) when the ray hits nothing.</summary>
    public static bool FindWaypointPosition(Vector2 screenPoint, out Vector3 point)
    {
        point = Vector3.Zero;
        var cam = Camera.main;
        if (cam == null) return false;
        var hits = Physics.RaycastAll(cam.ScreenPointToRay(screenPoint));
        if (hits.Length == 0) return false;
        Array.Sort(hits, static (a, b) => a.distance.CompareTo(b.distance));
        foreach (var h in hits)
        {
            if (h.collider == null || !IsWaypointSurface(h.collider)) continue;
            point = h.point;
            break;
        }
        return true;
    }
}
