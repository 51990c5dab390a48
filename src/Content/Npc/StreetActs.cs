using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Cityborne.Content.Npc;

/// <summary>The hero's acts on the street people that the developer actions and the street script use.</summary>
public static class StreetActs
{
    public const float SensorRadius = 2.5f;
    public const float ShoveDamage = 5f, ShovePush = 6f;
    public const float KickPush = 9f, KickDamage = 10f;

    /// <summary>The hero's proximity trigger, so the calm people he comes near greet him.</summary>
    public static void EquipSensor(Game.Character.CharacterController.Player hero)
    {
        if (hero.GetComponentInChildren<CharacterSensor>(true) != null) return;
        var go = new GameObject("CharacterSensor");
        // Triggers on this layer stay out of the camera's and the motor's rays.
        go.layer = GameLayers.IgnoreRaycast;
        go.transform.SetParent(hero.transform, false);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = SensorRadius;
        sphere.center = new Vector3(0f, 1f, 0f);
        go.AddComponent<CharacterSensor>();
    }

    public static HumanoidStatusNPC? Nearest(Vector3 at, Func<HumanoidStatusNPC, bool> which, float within = 60f) =>
        EngineObject.FindObjectsOfType<HumanoidStatusNPC>()
            .Where(n => !n.Dead && n.gameObject.activeInHierarchy && which(n) && Vector3.Distance(n.transform.position, at) < within)
            .OrderBy(n => Vector3.DistanceSquared(n.transform.position, at)).FirstOrDefault();

    /// <summary>Puts the hero beside the NPC, facing him.</summary>
    public static void Face(Game.Character.CharacterController.Player hero, HumanoidStatusNPC npc, float distance)
    {
        var to = hero.transform.position - npc.transform.position;
        to.Y = 0f;
        var dir = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : npc.transform.forward;
        var at = npc.transform.position + dir * distance;
        TapToWalk.Teleport(hero, at, MathF.Atan2(-dir.X, -dir.Z) * Mathf.Rad2Deg);
    }

    /// <summary>A shove in front of the hero: a light blow that throws the nearest civilian to the ground.</summary>
    public static HumanoidStatusNPC? Shove(Game.Character.CharacterController.Player hero)
    {
        var npc = Nearest(hero.transform.position, n => n.Faction == Faction.Civilian);
        if (npc == null) return null;
        Face(hero, npc, 1.2f);
        var push = Vec3.Normalized(npc.transform.position - hero.transform.position);
        npc.OnHit(DamageType.MeleeHit, hero, ShoveDamage, npc.transform.position + Vector3.UnitY, push, 0f);
        if (!npc.Dead) npc.ReplaceOnRagdoll(true, (push + Vector3.UnitY * 0.4f) * ShovePush * 10f);
        return npc;
    }

    public static HumanoidStatusNPC? GoToGang(Game.Character.CharacterController.Player hero)
    {
        var npc = Nearest(hero.transform.position, n => n.Faction == Faction.Gang, 200f);
        if (npc != null) Face(hero, npc, 5f);
        return npc;
    }

    public static HumanoidStatusNPC? PunchGangster(Game.Character.CharacterController.Player hero)
    {
        var npc = Nearest(hero.transform.position, n => n.Faction == Faction.Gang);
        if (npc == null) return null;
        Face(hero, npc, 1.2f);
        hero.Attack(npc);
        return npc;
    }

    /// <summary>The hero's kick at the nearest gangster it will not kill: he tumbles away and gets up.</summary>
    public static HumanoidStatusNPC? KickGangster(Game.Character.CharacterController.Player hero)
    {
        var npc = Nearest(hero.transform.position, n => n.Faction == Faction.Gang && n.Health.Current > 2f * KickDamage);
        if (npc == null) return null;
        Face(hero, npc, 1.2f);
        var push = Vec3.Normalized(npc.transform.position - hero.transform.position);
        npc.OnHit(DamageType.MeleeHit, hero, KickDamage, npc.transform.position + Vector3.UnitY, push, 0f);
        if (!npc.Dead) npc.ReplaceOnRagdoll(true, (push + Vector3.UnitY * 0.5f) * KickPush * 10f);
        return npc;
    }

    /// <summary>Two gangs fighting each other 6 to 14 m ahead of the hero, all in view: the purple against the green family.</summary>
    public static void Brawl(int count)
    {
        var hero = PlayerManager.Instance?.Player;
        if (hero == null) return;
        var t = hero.transform;
        var fighters = new List<HumanoidStatusNPC>();
        for (int i = 0; i < count; i++)
        {
            float across = (i % 8 - 3.5f) * 1.6f, ahead = 6f + (i / 8) * 2f;
            var at = t.position + t.forward * ahead + t.right * across;
            var g = StreetPeople.Place(i % 2 == 0 ? "Gang_Purple_0" + NpcTemplates.Suffix : "Gang_Green_0" + NpcTemplates.Suffix, at, 0f);
            if (g == null) continue;
            if (i % 2 == 1) g.Faction = Faction.Mafia;
            fighters.Add(g);
        }
        foreach (var g in fighters)
        {
            g.BaseNPC!.ChangeController(NPCControllerType.Smart, out var c);
            if (c is not SmartHumanoidController smart) continue;
            foreach (var other in fighters) if (other.Faction != g.Faction) smart.AddTarget(other, false);
        }
    }
}
