using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Content.Npc;

/// <summary>The hero's target controller: a planning agent on the city's walking mesh and a reach his fists make good.</summary>
public static class TapToWalk
{
    public static AIController Equip(Game.Character.CharacterController.Player hero)
    {
        var agent = hero.GetComponent<NavMeshAgent>() ?? hero.gameObject.AddComponent<NavMeshAgent>();
        agent.agentTypeID = CityNavigation.HumanAgent;
        agent.areaMask = ~(1 << CityNavigation.WaterArea);
        agent.updatePosition = false;
        var ai = hero.GetComponent<AIController>() ?? hero.gameObject.AddComponent<AIController>();
        // He fights with his fists: he walks right up to the enemy before he swings.
        ai.AttackDistance = Human.FistReach - 0.3f;
        return ai;
    }

    public static void Teleport(Game.Character.CharacterController.Player hero, Vector3 at, float yaw)
    {
        var rotation = Quat.Euler(0f, yaw, 0f);
        hero.transform.SetPositionAndRotation(at, rotation);
        if (hero.GetComponent<Rigidbody>() is { } body) { body.position = at; body.rotation = rotation; body.velocity = Vector3.Zero; }
    }
}
