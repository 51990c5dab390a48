/*
 * Tracks water through trigger entries and exits, and publishes the result separately. The trigger
 * handlers change only the count, the height and the last volume; InWater follows at the next
 * CheckSurface, normally in FixedUpdate. Derived sensors extend CheckSurface and share the
 * protected state.
 */
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>Counts the water volumes the body is inside and remembers the surface height.</summary>
public class WaterSensor : Script
{
    public const float defaultSurfaceHeight = -1000f;

    public bool DebugLog;
    public Collider? sensorCollider;

    [NotCopied] protected float waterHeight = defaultSurfaceHeight;
    [NotCopied] protected SurfaceStatePack currSurfaceStatePack;
    [NotCopied] protected int waterTriggersCount;
    [NotCopied] protected Collider? lastEnteredTrigger;

    public static int WaterLayerNumber => GameLayers.Water;

    public bool InWater => currSurfaceStatePack.InWater;
    public bool AboveWater => currSurfaceStatePack.AboveWater;
    public float CurrWaterSurfaceHeight => waterHeight;
    public int WaterTriggersCount => waterTriggersCount;

    protected override void Awake()
    {
        waterHeight = defaultSurfaceHeight;
        sensorCollider ??= GetComponent<Collider>();
    }

    public virtual void Init() => CheckSurface();

    public virtual void Reset()
    {
        waterTriggersCount = 0;
        waterHeight = defaultSurfaceHeight;
        lastEnteredTrigger = null;
        currSurfaceStatePack.SetTypePack(false, false, false);
    }

    protected override void FixedUpdate() => CheckSurface();

    public virtual void CheckSurface() => currSurfaceStatePack.InWater = waterTriggersCount > 0;

    public void CheckWaterTriggers() { }

    protected override void OnTriggerEnter(Collider other)
    {
        // A repeated entry of the volume entered last is not counted twice.
        if (other.gameObject.layer != WaterLayerNumber || other == lastEnteredTrigger) return;
        // The volume's own origin serves as the water surface, not its collider's top.
        waterHeight = other.transform.position.Y;
        lastEnteredTrigger = other;
        waterTriggersCount++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.layer != WaterLayerNumber) return;
        if (other == lastEnteredTrigger) lastEnteredTrigger = null;
        // With two overlapping volumes the count goes 2, 1, 0, so leaving one keeps the body in
        // water. The guard stops an exit arriving after Reset from making it negative.
        if (waterTriggersCount > 0) waterTriggersCount--;
    }
}
