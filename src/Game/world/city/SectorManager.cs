using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>
/// The active part of the world around its viewer (the main camera). This holds the question NPCs
/// ask, whether a point is in it; the sector grid with its widening and activation comes with the city.
/// </summary>
public sealed class SectorManager : Script
{
    /// <summary>Half the side of the square of sectors kept active around the viewer, m.</summary>
    public float ActiveHalfSize = 90f;
    /// <summary>The viewer; unset follows the main camera.</summary>
    public Transform? Viewer;

    public static SectorManager? Instance => HostSingleton<SectorManager>.GetOrFind();

    protected override void Awake() => HostSingleton<SectorManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<SectorManager>.Clear(this);

    public bool IsInActiveSector(Vector3 position)
    {
        var viewer = Viewer ?? Camera.main?.transform;
        if (viewer == null) return true;
        var d = position - viewer.position;
        return MathF.Abs(d.X) <= ActiveHalfSize && MathF.Abs(d.Z) <= ActiveHalfSize;
    }
}
