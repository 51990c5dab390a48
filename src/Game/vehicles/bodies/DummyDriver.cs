using System.Numerics;
using Cityborne.Engine;
using Game.Enemy;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// A seated non-player driver: its hit target and the ways it leaves the seat. The posed driver model and the
/// real pedestrian that replaces it come with the traffic; until then leaving just gives it back to the pool.
/// </summary>
public class DummyDriver : Script
{
    [NotCopied] public DriverStatus? DriverStatus;
    [NotCopied] public bool DriverDead;
    [NotCopied] public GameObject? DriverModel;

    /// <summary>The status of the person who got out, once out (the autopilot follows his death).</summary>
    [NotCopied] public HitEntity? OutOfVehicleStatus;

    public bool HaveDriver => DriverModel != null;

    public virtual void DriverDie() => DriverDead = true;

    public virtual void DropRagdoll(HitEntity? attacker, Vector3 push, bool canWakeUp, bool inWater, float waterHeight) => Leave();

    public virtual void InitOutOfVehicle(bool force, HitEntity? disturber, bool isReplaceOnRagdoll) => Leave();

    private void Leave()
    {
        if (PoolManager.InstanceOrNull?.ReturnToPool(gameObject) != true) Destroy(gameObject);
    }
}

/// <summary>The transforming robot-car's marker; such a car is never entered as an ordinary one.</summary>
public class CarTransformer : Script
{
}
