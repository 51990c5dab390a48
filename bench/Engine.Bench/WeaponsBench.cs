/*
 * Times three combat loads, each in its own EngineHost. World lays the ground and creates the pool
 * and managers, Body adds the characters that shoot, strike or get hit, and Measure.MedianMs times
 * the repeated action. Run is lazy: a load is built only when the caller asks for its result, and
 * its host is disposed before the next load is built. Rockets and Blows time the bare world first
 * and then fill that same world, so those steps must keep their order.
 */
using Game.Managers;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Weapons;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Weapons headless: 31 shooters firing every frame through the targeting service, 200 rockets in
/// flight, and 50 armed blows over 100 bodies; each beside the same world's step without them.
/// </summary>
public sealed class WeaponsBench : IBenchmark
{
    public string Name => "weapons";
    private const float Dt = 0.02f;

    public IEnumerable<BenchResult> Run()
    {
        yield return Shooters();
        foreach (var r in Rockets()) yield return r;
        foreach (var r in Blows()) yield return r;
    }

    private static void World(EngineHost host)
    {
        Layers.SetName(GameLayers.Character, "Character");
        Layers.SetName(GameLayers.Terrain, "Terrain");
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height at which
        // Body's callers place characters.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
        new GameObject("Pool").AddComponent<PoolManager>();
        new GameObject("Factions").AddComponent<FactionsManager>();
        new GameObject("Targets").AddComponent<TargetManager>();
        // Two frames let the pool and the managers start before bodies are added.
        host.Run(2, Dt);
    }

    private static HitEntity Body(string name, Vector3 at, Faction faction)
    {
        var go = new GameObject(name) { layer = GameLayers.Character };
        go.transform.position = at;
        var c = go.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0f, 0.9f, 0f);
        var e = go.AddComponent<HitEntity>();
        e.Faction = faction;
        e.Immortal = true;
        e.Initialization(false);
        return e;
    }

    private static BenchResult Shooters()
    {
        using var host = new EngineHost();
        World(host);
        var guns = new List<(HitEntity owner, RangedWeapon gun, Vector3 dir)>();
        for (int i = 0; i < 31; i++)
        {
            var owner = Body("Shooter" + i, new Vector3(i * 3f, 0f, 0f), i == 0 ? Faction.Player : Faction.Gang);
            // Each target stands 25 ahead of its shooter on +Z, the direction of fire and well
            // inside the gun's AttackDistance of 100.
            Body("Target" + i, new Vector3(i * 3f, 0f, 25f), Faction.Mafia);
            var go = new GameObject("Gun");
            // Inactive until the muzzle child and the settings are in place, so whatever runs on
            // activation finds them.
            go.SetActive(false);
            go.transform.SetParent(owner.transform, false);
            var m = new GameObject(RangedWeapon.MuzzleName).transform;
            m.SetParent(go.transform, false);
            m.localPosition = new Vector3(0.3f, 1.2f, 0.5f);
            var g = go.AddComponent<RangedWeapon>();
            g.AttackDelay = 0.001f;
            g.AttackDistance = 100f;
            g.ScatterAngle = 2f;
            g.IsFiniteAmmo = false;
            g.AmmoCartridgeCapacity = 1000000;
            go.SetActive(true);
            g.Init();
            // Passes each hit on to the victim, so the measured time includes the damage.
            g.InflictDamageEvent = (w, o, v, p, d, r) => v.OnHit(w.WeaponDamageType, o, w.Damage, p, d, r);
            guns.Add((owner, g, Vector3.UnitZ));
        }
        host.Run(5, Dt);
        double ms = Measure.MedianMs(50, () =>
        {
            foreach (var (owner, gun, dir) in guns)
            {
                // No frame is stepped inside the measured action, so the game clock stands still
                // between rounds; setting the last shot back to -1 puts it further in the past
                // than AttackDelay.
                gun.lastAttackTime = -1f;
                gun.Attack(owner, dir);
            }
        });
        return new BenchResult("31 shooters fire one shot each (state, cast, damage), per frame", ms, "ms", 1);
    }

    private static IEnumerable<BenchResult> Rockets()
    {
        using var host = new EngineHost();
        World(host);
        // Taken before any rocket exists; the budget and the difference below both rest on it.
        double bare = Measure.MedianMs(30, () => host.Step(Dt));
        // A pool holds at most 100 of one template: two launchers' worth.
        var templates = new[] { Rocket("RocketA"), Rocket("RocketB") };
        var pool = PoolManager.Instance;
        for (int i = 0; i < 200; i++)
        {
            // Twenty columns 4 apart and ten rows 2 apart, from y = 20 up: rocket 47 is in column
            // 7, row 2, so at x = 28, y = 24.
            var go = pool.GetFromPool(templates[i % 2], new Vector3((i % 20) * 4f, 20f + (i / 20) * 2f, 0f), Quaternion.Identity);
            go.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 5f);
            go.GetComponent<Projectile>()!.Init(null, -1f, 10f, DamageType.Explosion, 0f);
        }
        double flying = Measure.MedianMs(30, () => host.Step(Dt));
        yield return new BenchResult($"200 rockets in flight, one physics step (bare world {bare:0.000} ms)", flying, "ms", 1 + bare);
        yield return new BenchResult("  of which the rockets", flying - bare, "ms", 1);
    }

    private static GameObject Rocket(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.layer = GameLayers.SmallDynamic;
        t.AddComponent<Rigidbody>().useGravity = false;
        t.AddComponent<SphereCollider>().radius = 0.08f;
        t.AddComponent<BallisticProjectile>();
        return t;
    }

    private static IEnumerable<BenchResult> Blows()
    {
        using var host = new EngineHost();
        World(host);
        for (int i = 0; i < 100; i++) Body("Body" + i, new Vector3((i % 10) * 1.2f, 0f, (i / 10) * 1.2f), Faction.Gang);
        host.Run(2, Dt);
        double bare = Measure.MedianMs(30, () => host.Step(Dt));
        var triggers = new List<MeleeDamageTrigger>();
        for (int i = 0; i < 50; i++)
        {
            // Five fighters to a row, taking the left and right halves in turn: fighter 7 stands
            // at x = 7 * 1.2 + 0.6 = 9, z = 1.2, midway between two bodies.
            var owner = Body("Fighter" + i, new Vector3((i % 10) * 1.2f + 0.6f, 0f, (i / 5) * 1.2f), Faction.Police);
            var weapon = new GameObject("Fist");
            weapon.transform.SetParent(owner.transform, false);
            var t = new GameObject("Trigger");
            t.transform.SetParent(weapon.transform, false);
            t.transform.localPosition = new Vector3(0f, 1.2f, 0.5f);
            var s = t.AddComponent<SphereCollider>();
            s.radius = 0.3f;
            s.isTrigger = true;
            var trig = t.AddComponent<MeleeDamageTrigger>();
            var m = weapon.AddComponent<MeleeWeapon>();
            m.MeleeAnimations = [new MeleeWeapon.MeleeAnim { DamageTrigger = trig, AnimationLength = 0.5f }];
            m.InitUpgrades();
            // Does nothing with a hit, so unlike in Shooters no damage is applied here.
            m.InflictDamageEvent = (w, o, v, p, d, r) => { };
            triggers.Add(trig);
        }
        double armed = Measure.MedianMs(30, () =>
        {
            // Armed again before each step, so every measured step starts with all 50 triggers on.
            foreach (var t in triggers) t.SetAttackStatus(true);
            host.Step(Dt);
        });
        yield return new BenchResult($"50 armed blows over 100 bodies, one physics step (bare {bare:0.000} ms)", armed, "ms", 0.5 + bare);
        // The bare step was taken before the fighters were added, so this difference holds their
        // bodies as well as their triggers.
        yield return new BenchResult("  of which the blows", armed - bare, "ms", 0.5);
    }
}
