using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>The civilian driver of a traffic car; the driving comes with the traffic. It can already give its car back.</summary>
public class TrafficDriver : Script
{
    /// <summary>Removes the car it sits in: back to the pool, or destroyed when it did not come from one.</summary>
    public void DestroyVehicle()
    {
        var car = transform.parent != null ? transform.parent.gameObject : gameObject;
        if (PoolManager.InstanceOrNull?.ReturnToPool(car) != true) Destroy(car);
    }
}
