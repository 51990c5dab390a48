using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;

namespace Game.Vehicle;

/// <summary>
/// A traffic car that is a robot in disguise: never entered as an ordinary car, as tough as its robot and worth
/// as much to kill.
/// </summary>
public class CarTransformer : Script
{
    public GameObject? NPCRobotPrefab;

    protected override void Awake()
    {
        var robot = NPCRobotPrefab?.GetComponent<HitEntity>();
        if (robot == null || GetComponentInChildren<VehicleStatus>(true) is not { } status) return;
        // Its own stat with the robot's values: shared with the template, one car's damage hurt them all.
        status.Health = new CharacterStat(robot.Health.Name, robot.Health.Max, robot.Health.RegenPerSecond) { Current = robot.Health.Max };
        status.Defence = Transformer.Copy(robot.Defence);
        status.ExperienceForAKill = robot.ExperienceForAKill;
    }
}
