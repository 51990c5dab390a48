using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Traffic;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// The robot-car's scripted run: the hero waits in the downtown junction; a robot-car comes out
/// of the traffic for him, stops beside him, stands up as its robot and fights him, and he hits back.
/// </summary>
public static class RobotCarScripts
{
    public const string RobotCarName = "robotcar";
    /// <summary>Seconds between robot-cars: a minute in play, a few seconds in the scripted run so it need not wait.</summary>
    public const float PlayCooldown = 60f, ScriptCooldown = 5f;

    public static float SpawnCooldown(string? script) => script == RobotCarName ? ScriptCooldown : PlayCooldown;

    public static RigStep[]? Named(string name) => name == RobotCarName ? RobotCar : null;

    public static readonly RigStep[] RobotCar =
    [
        new(3f, []),
        new(0.1f, [], Do: StandAtJunction),
        .. Enumerable.Repeat(new RigStep(3f, [], Do: Report), 25),
        // He turns to the robot and punches.
        new(0.1f, [], Do: FaceRobot),
        .. Enumerable.Range(0, 10).SelectMany(_ => new RigStep[] { new(0.4f, [], Mouse: [RigCombatScripts.LeftMouse]), new(0.6f, [], Do: Report) }),
        .. Enumerable.Repeat(new RigStep(3f, [], Do: Report), 4),
    ];

    private static GamePlayRig? Rig => EngineObject.FindObjectOfType<GamePlayRig>();

    private static void StandAtJunction()
    {
        if (Rig is not { City: { } city } rig) return;
        var (at, half) = TrafficScripts.Junction(city);
        // In the junction: a chasing car coming down any of its four streets drives straight at him, no last corner to find.
        CameraSpots.Teleport(rig, at + new Vector3(half + TrafficScripts.InOuterLane, CityGenerator.RoadTop, 0f), Vector3.UnitZ);
    }

    private static Transformer? NearestRobot(Vector3 at) =>
        EngineObject.FindObjectsOfType<Transformer>().Where(t => !t.isPlayer).OrderBy(t => Vector3.Distance(t.transform.position, at)).FirstOrDefault();

    private static void FaceRobot()
    {
        if (Rig?.Player is not { } hero || NearestRobot(hero.transform.position) is not { } robot) return;
        var to = robot.transform.position - hero.transform.position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f) CameraSpots.Teleport(Rig, hero.transform.position, Vector3.Normalize(to));
    }

    /// <summary>The log line to read the screenshots by: where the robot-cars and robots are, and how the fight goes.</summary>
    private static void Report()
    {
        if (TrafficManager.InstanceOrNull is not { } t || Rig?.Player is not { } hero) return;
        var at = hero.transform.position;
        var cars = t.SpawnedVehicles.Where(v => v != null && v.GetComponent<CarTransformer>() != null)
            .Select(v => $"{Vector3.Distance(v.transform.position, at):F0} m off {v.transform.position - at:F0} at {v.MainRigidbody?.velocity.Length() * 3.6f:F0} km/h");
        var robot = NearestRobot(at);
        string robotText = robot == null ? "no robot" : $"robot {Vector3.Distance(robot.transform.position, at):F1} m {robot.currentForm}{(robot.transformating ? " changing" : "")} health {robot.GetComponent<HitEntity>()?.Health.Current:F0}";
        Debug.Log($"robotcar: {t.CurrentTransformersCount} slots; cars at [{string.Join(", ", cars)}]; {robotText}; hero health {hero.Health.Current:F0}");
    }
}
