using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Vehicle;

public partial class Autopilot
{
    /// <summary>Stops the car and lets its seated driver out to fight; the police slot is given back exactly once, whichever way it ends.</summary>
    public virtual void DropPassangers()
    {
        DriverExit = true;
        isWorking = false;
        if (rootBody != null) rootBody.velocity = Vector3.Zero;
        var vehicle = drivableVehicle;
        if (vehicle?.DummyDriver is { } driver && !vehicle.gameObject.CompareTag(RacerTag))
        {
            var pool = PoolManager.InstanceOrNull;
            DriverWasKilled = driver.DriverDead;
            var hero = PlayerInteractionsManager.Instance?.Player;
            driver.InitOutOfVehicle(false, hero, false);
            vehicle.OpenVehicleDoor(VehicleDoor.LeftDoor, false);
            instanceDriver = driver.OutOfVehicleStatus;
            bool freedByOfficer = false;
            if (instanceDriver != null)
            {
                instanceDriver.DiedEvent += DropedCopKillEvent;
                // Not his root: while he climbs out he rides as a child of the car.
                var npc = instanceDriver.gameObject;
                if (!DriverWasKilled) freedByOfficer = pool?.AddBeforeReturnEvent(npc, _ => TrafficManager.InstanceOrNull?.FreeCopVehicleSlot()) == true;
                pool?.AddBeforeReturnEvent(vehicle, _ => { if (npc.transform.IsChildOf(vehicle.transform)) pool.ReturnToPool(npc); });
            }
            // A dead driver, or a living one who never came out (no NPC, or one already sent back), holds no slot.
            if (!freedByOfficer) TrafficManager.InstanceOrNull?.FreeCopVehicleSlot();
        }
        ParkWheels();
        if (agent != null && agent.enabled) agent.isStopped = true;
    }

    public virtual void DropedCopKillEvent() => DriverWasKilled = true;

    /// <summary>The car goes back with its dropped driver still alive: his own return, not his death, frees the slot now.</summary>
    public virtual void ChangeDropedCopKillEvent()
    {
        if (instanceDriver != null) instanceDriver.DiedEvent -= DropedCopKillEvent;
    }
}

/// <summary>
/// The driver of a robot in disguise: where a police car lets its officer out, this car stands up as its
/// fighting robot and goes for the hero. The robot holds the traffic's robot-car slot until it is pooled.
/// </summary>
public class TransformerAutopilot : Autopilot
{
    [NotCopied] public GameObject? transformer;
    [NotCopied] private HitEntity? robotEntity;

    public override void DropPassangers()
    {
        DriverExit = true;
        if (rootBody != null) rootBody.velocity = Vector3.Zero;
        isWorking = false;
        ParkWheels();
        if (agent != null && agent.enabled) agent.isStopped = true;
        var vehicle = drivableVehicle;
        var pool = PoolManager.InstanceOrNull;
        var template = vehicle?.GetComponent<CarTransformer>()?.NPCRobotPrefab;
        if (vehicle == null || pool == null || template == null) return;
        var robot = pool.GetFromPool(template, vehicle.transform.position, vehicle.transform.rotation);
        transformer = robot;
        var shape = robot.GetComponent<Transformer>();
        pool.AddBeforeReturnEvent(robot, _ =>
        {
            TrafficManager.InstanceOrNull?.FreeTransformerVehicleSlot();
            shape?.DeInit();
        });
        robotEntity = robot.GetComponentInChildren<HitEntity>();
        if (robotEntity != null) robotEntity.DiedEvent += DropedCopKillEvent;
        robot.GetComponentInChildren<WaterSensor>()?.Reset();
        if (shape != null)
        {
            shape.Init(TransformerForm.Car);
            shape.currentForm = TransformerForm.Car;
            var hero = PlayerInteractionsManager.Instance?.Player;
            shape.Transform(vehicle.gameObject, hero != null ? hero.GetComponentInChildren<HitEntity>() : null);
        }
        TrafficManager.InstanceOrNull?.TakeTransformerVehicleSlot();
        // Its own return gives back the slot the car held; the robot now holds the one just taken.
        pool.ReturnToPool(gameObject);
    }

    public override void ChangeDropedCopKillEvent()
    {
        if (robotEntity != null) robotEntity.DiedEvent -= DropedCopKillEvent;
    }

    public override void DeInit()
    {
        base.DeInit();
        transformer = null;
        robotEntity = null;
    }
}

/// <summary>A sensor box of an autopilot car: passes what it touches to the autopilot on it or above it.</summary>
public sealed class CollisionTrigger : Script
{
    public Sensor SensorType;
    [NotCopied] private Autopilot? autopilot;

    protected override void Awake() => autopilot = GetComponentInParent<Autopilot>();

    protected override void OnTriggerStay(Collider other)
    {
        autopilot ??= GetComponentInParent<Autopilot>();
        autopilot?.OnSensorStay(other, SensorType);
    }
}

/// <summary>The sizes of an autopilot's sensor boxes: across from the car's width and height, forward from its speed.</summary>
public static class AutopilotSensors
{
    public const float SensorSizeVelocityFactor = 0.6f, MaxSensorVelocity = 50f;

    public static float Expander(Sensor s) => s == Sensor.Front ? 2f : 1f;

    public static float Shift(Sensor s) => s is Sensor.RightBlocking or Sensor.LeftBlocking ? 3f : 0f;

    /// <summary>Forward length at a speed (m/s): at 20 m/s the front box is 24 m, the side boxes 12 m and the blocking boxes 15 m.</summary>
    public static float Length(Sensor s, float speed) => MathF.Min(MathF.Abs(speed), MaxSensorVelocity) * SensorSizeVelocityFactor * Expander(s) + Shift(s);

    /// <summary>Front half the car wide, sides a quarter beside it, the blocking boxes (own width) just outside the car; all h high.</summary>
    public static void SizeAcross(IReadOnlyDictionary<Sensor, BoxCollider> boxes, float w, float h)
    {
        float front = w * 0.5f, side = w * 0.25f;
        if (boxes.TryGetValue(Sensor.Front, out var f)) Set(f, front, h, 0f);
        float c = (front + side) * 0.5f;
        if (boxes.TryGetValue(Sensor.Right, out var r)) Set(r, side, h, c);
        if (boxes.TryGetValue(Sensor.Left, out var l)) Set(l, side, h, -c);
        float blockW = boxes.TryGetValue(Sensor.LeftBlocking, out var lb) ? lb.size.X : boxes.TryGetValue(Sensor.RightBlocking, out var rb0) ? rb0.size.X : 0f;
        float b = (w + blockW) * 0.5f;
        if (boxes.TryGetValue(Sensor.RightBlocking, out var rb)) Set(rb, rb.size.X, h, b);
        if (lb != null) Set(lb, lb.size.X, h, -b);
    }

    public static void Stretch(IReadOnlyDictionary<Sensor, BoxCollider> boxes, float speed)
    {
        foreach (var (kind, box) in boxes)
        {
            float len = Length(kind, speed);
            box.size = new Vector3(box.size.X, box.size.Y, len);
            box.center = new Vector3(box.center.X, box.center.Y, len * 0.5f);
        }
    }

    private static void Set(BoxCollider box, float width, float h, float x)
    {
        box.size = new Vector3(width, h, box.size.Z);
        box.center = new Vector3(x, h * 0.5f, box.center.Z);
    }
}
