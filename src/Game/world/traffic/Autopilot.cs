using System.Numerics;
using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>Which box of an autopilot car's sensors saw something.</summary>
public enum Sensor { Front = 0, Right = 1, Left = 2, RightBlocking = 3, LeftBlocking = 4 }

/// <summary>
/// The driver of a police or race car. Until the navigation driving comes it holds its car where it was
/// spawned, brakes on, and keeps the chase target and the sensor reports for it.
/// </summary>
public class Autopilot : Script
{
    [NotCopied] public Rigidbody? ChaseBody;
    [NotCopied] public bool DriverWasKilled;
    [NotCopied] public bool DriverExit;
    [NotCopied] public int SensorReports;
    /// <summary>Set once the dropped driver's death, not this car's return, gives its police slot back.</summary>
    [NotCopied] public bool DropedCopKillEventChanged;

    public virtual void InitChase(Rigidbody body)
    {
        ChaseBody = body;
        DriverWasKilled = DriverExit = DropedCopKillEventChanged = false;
        foreach (var w in body.GetComponentsInChildren<WheelCollider>(true)) { w.motorTorque = 0f; w.brakeTorque = DrivableVehicle.BrakeTorqueOnStart; }
    }

    /// <summary>The driver got out alive: his own handling, not this car's return, frees the police slot.</summary>
    public void ChangeDropedCopKillEvent() => DropedCopKillEventChanged = true;

    public void OnSensorStay(Collider other, Sensor sensor)
    {
        _ = other; _ = sensor;
        SensorReports++;
    }

    public virtual void DeInit()
    {
        ChaseBody = null;
        SensorReports = 0;
    }
}

/// <summary>The driver of a transforming robot-car.</summary>
public class TransformerAutopilot : Autopilot
{
}

/// <summary>A sensor box of an autopilot car: passes what it touches to the autopilot on it or above it.</summary>
public sealed class CollisionTrigger : Script
{
    public Sensor SensorType;
    [NotCopied] private Autopilot? autopilot;

    protected override void Awake() => autopilot = GetComponentInParent<Autopilot>();

    protected override void Update() => autopilot ??= GetComponentInParent<Autopilot>();

    protected override void OnTriggerStay(Collider other)
    {
        if (autopilot != null) autopilot.OnSensorStay(other, SensorType);
    }
}
