/*
 * Times a blast, standing damage areas and the trigger pass beneath them, each next to a cheaper
 * baseline, so that the added cost shows. Blast, Areas and TriggerPass each build and dispose a
 * host of their own, and run it for a few steps before the first sample. Entity makes the targets
 * for all three; AreaCentre and InArea fix the layout that Areas and TriggerPass have in common.
 * The baselines go to the console, and the returned result holds the time, difference or ratio.
 */
using System.Numerics;
using Cityborne.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Game.Effects;
using Game.GlobalComponent;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Blasts and damage areas headless: one blast among 100 hit entities and 50 loose bodies, beside the
/// bare overlap query it makes; and a physics step with 20 damage areas of 50 entities each, ticking
/// once a second and on every step, beside the same world's step without them and with bare trigger spheres in
/// their place (the engine's trigger pass, which the areas ride on); and that pass alone beside the same
/// queries and overlap tests on a bare solver world.
/// </summary>
public sealed class CombatEffectsBench : IBenchmark
{
    public string Name => "combat-effects";
    private const float Dt = 0.02f;

    public IEnumerable<BenchResult> Run()
    {
        yield return Blast();
        yield return Areas(1f);
        // Worst case: every area hurts every entity on every step.
        yield return Areas(0f);
        yield return TriggerPass();
    }

    /// <summary>
    /// Centres lie 30 m apart while the spheres have a radius of 4 m, so no entity is within reach
    /// of two areas.
    /// </summary>
    private static Vector3 AreaCentre(int a) => new(a * 30f, 0f, 0f);
    /// <summary>
    /// Fills rows of seven, 0.6 m apart, round the centre. Entity 0 is at (-1.8, -1.8) and entity
    /// 49, alone in the eighth row, at (-1.8, 2.4), which is 3 m out, so all 50 stand inside the 4
    /// m radius.
    /// </summary>
    private static Vector3 InArea(int a, int i) => AreaCentre(a) + new Vector3((i % 7 - 3) * 0.6f, 0f, (i / 7 - 3) * 0.6f);

    /// <summary>
    /// Makes a capsule target whose collider is raised by 0.9 m from the given point. The same
    /// entities are hit again and again during the timing, hence the immortal flag.
    /// </summary>
    private static HitEntity Entity(Vector3 at)
    {
        var go = new GameObject("Entity") { layer = GameLayers.Character };
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>().center = new Vector3(0f, 0.9f, 0f);
        var e = go.AddComponent<HitEntity>();
        e.Immortal = true;
        e.Initialization(false);
        return e;
    }

    private static BenchResult Blast()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        // The fixed seed gives the same scatter on every run. Around(7) stays within 7 m on each
        // axis, so the farthest corner is about 9.9 m from the centre and the entities' positions
        // are all within the blast's 10 m.
        var rnd = new System.Random(1);
        Vector3 Around(float r) => new((float)(rnd.NextDouble() * 2 - 1) * r, 0f, (float)(rnd.NextDouble() * 2 - 1) * r);
        for (int i = 0; i < 100; i++) Entity(Around(7f));
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("Loose") { layer = GameLayers.BigDynamic };
            go.transform.position = Around(7f) + Vector3.UnitY * 3f;
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f);
            var b = go.AddComponent<Rigidbody>();
            b.mass = 20f;
            // Without gravity the loose bodies do not fall during the steps before the timing.
            b.useGravity = false;
        }
        var blast = new GameObject("Blast").AddComponent<UltiExplosion>();
        blast.AffectedLayerMask = GameLayers.Mask(GameLayers.Character, GameLayers.BigDynamic);
        blast.ExplosionBlockerLayerMask = GameLayers.Mask(GameLayers.SimpleStaticObject);
        blast.ExplosionRange = 10f;
        host.Run(2, Dt);
        // Only Init is timed and the host is not stepped between blasts, so each sample meets the
        // bodies at the same positions.
        double ms = Measure.MedianMs(200, () => blast.Init(null, null));
        // Uses the same centre, radius and mask as the blast, so the ratio printed below shows
        // what the blast does beyond finding its targets.
        double bare = Measure.MedianMs(200, () => Physics.OverlapSphere(Vector3.Zero, 10f, blast.AffectedLayerMask));
        Console.WriteLine($"  one blast {ms:0.000} ms, its overlap query alone {bare:0.000} ms, ratio {ms / Math.Max(bare, 1e-6):0.0}");
        return new BenchResult("one blast, 100 hit entities and 50 loose bodies", ms, "ms", 1.0);
    }

    /// <summary>
    /// Times one world in three states, in order: entities alone, with bare trigger spheres, and
    /// with damage areas. The spheres are destroyed before the areas are made, so the third figure
    /// does not include them. The result is the third figure less the first.
    /// </summary>
    private static BenchResult Areas(float period)
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        for (int a = 0; a < 20; a++)
        {
            for (int i = 0; i < 50; i++)
            {
                var e = Entity(InArea(a, i));
                // Kinematic bodies are not moved by gravity or contacts, so the entities keep
                // their places in all three measurements.
                e.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            }
        }
        host.Run(5, Dt);
        double without = Measure.MedianMs(100, () => host.Run(1, Dt));
        var bare = new List<GameObject>();
        for (int a = 0; a < 20; a++)
        {
            var go = new GameObject("Trigger") { layer = GameLayers.IgnoreRaycast };
            go.transform.position = new Vector3(a * 30f, 0f, 0f);
            go.AddComponent<Rigidbody>().isKinematic = true;
            var s = go.AddComponent<SphereCollider>();
            s.radius = 4f;
            s.isTrigger = true;
            bare.Add(go);
        }
        host.Run(5, Dt);
        double triggers = Measure.MedianMs(100, () => host.Run(1, Dt));
        foreach (var go in bare) EngineObject.DestroyImmediate(go);
        host.Run(5, Dt);
        for (int a = 0; a < 20; a++)
        {
            var go = new GameObject("Area") { layer = GameLayers.IgnoreRaycast };
            // Kept inactive while its fields are filled in, so that the area becomes active with
            // its layers, period and radius already set.
            go.SetActive(false);
            go.transform.position = new Vector3(a * 30f, 0f, 0f);
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<SphereCollider>().radius = 4f;
            var area = go.AddComponent<DamageOverTimeArea>();
            area.AffectedLayers = GameLayers.Mask(GameLayers.Character);
            area.EffectDuration = 0f;
            area.TicPeriod = period;
            area.DamagePerTic = 1f;
            area.MinRadius = area.MaxRadius = 4f;
            go.SetActive(true);
        }
        host.Run(5, Dt);
        double with = Measure.MedianMs(200, () => host.Run(1, Dt));
        Console.WriteLine($"  a step {with:0.000} ms with 20 areas of 50 entities (tic every {period} s), {triggers:0.000} ms with bare trigger spheres there, {without:0.000} ms without");
        // Timing noise can make the difference negative, so it is held at zero.
        return new BenchResult($"20 damage areas of 50 entities, tic {period} s, cost a step", Math.Max(0, with - without), "ms", period > 0f ? 0.3 : 1.0);
    }

    /// <summary>
    /// The engine's trigger pass (overlaps found, pairs kept, calls checked) over 20 sphere triggers of 50 standing
    /// capsules each, beside a bare world doing the same tree queries and general overlap tests into a list.
    /// </summary>
    private static BenchResult TriggerPass()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        // A solver world without the engine, given the same spheres and capsules at the same
        // positions, so that both passes face the same overlaps.
        using var bare = new World();
        var bareTriggers = new List<RigidBody>();
        for (int a = 0; a < 20; a++)
        {
            var go = new GameObject("Trigger") { layer = GameLayers.IgnoreRaycast };
            go.transform.position = AreaCentre(a);
            go.AddComponent<Rigidbody>().isKinematic = true;
            var s = go.AddComponent<SphereCollider>();
            s.radius = 4f;
            s.isTrigger = true;
            var t = bare.CreateRigidBody();
            t.AddShape(new SphereShape(4f));
            t.Position = AreaCentre(a);
            t.MotionType = MotionType.Kinematic;
            bareTriggers.Add(t);
            for (int i = 0; i < 50; i++)
            {
                Entity(InArea(a, i)).gameObject.AddComponent<Rigidbody>().isKinematic = true;
                var e = bare.CreateRigidBody();
                // The engine's default capsule (radius 0.5, 2 m end to end) lifted to stand on its feet.
                e.AddShape(new TransformedShape(new CapsuleShape(0.5f, 1f), new JVector(0f, 0.9f, 0f)));
                e.Position = InArea(a, i);
                e.MotionType = MotionType.Kinematic;
            }
        }
        host.Run(5, Dt);
        // The bare world is stepped once and then left alone, so each pass queries an unchanged
        // tree.
        bare.Step(Dt);
        var events = PhysicsWorld.Of(host).events;
        // Both lists are created once and cleared for reuse, so the bare pass does not allocate
        // new ones each time.
        var candidates = new List<IDynamicTreeProxy>();
        var pairs = new List<(RigidBodyShape, RigidBodyShape)>();
        // For each trigger shape, asks the tree for everything whose box meets the shape's box,
        // then keeps the candidates that pass the exact overlap test. Clearing pairs first makes
        // the printed count that of the last pass alone: 20 spheres with 50 capsules each, or
        // 1000.
        void BarePass()
        {
            pairs.Clear();
            foreach (var t in bareTriggers)
                foreach (var s in t.Shapes)
                {
                    s.CalculateBoundingBox(t.Orientation, t.Position, out var box);
                    candidates.Clear();
                    bare.DynamicTree.Query(candidates, box);
                    foreach (var proxy in candidates)
                    {
                        // The tree also holds the trigger's own shape, which its box always meets,
                        // so that one is skipped along with proxies that are not body shapes.
                        if (proxy is not RigidBodyShape os || os.RigidBody == t) continue;
                        var ob = os.RigidBody;
                        if (NarrowPhase.Overlap(s, os, t.Orientation, ob.Orientation, t.Position, ob.Position)) pairs.Add((s, os));
                    }
                }
        }
        // AfterStep is called directly rather than through a physics step, so only the engine's
        // trigger work is compared and nothing moves between samples.
        var (ours, bareMs) = PhysicsBench.SideBySideMs(200, events.AfterStep, BarePass, warmup: 300);
        Console.WriteLine($"  trigger pass, 20 spheres over 50 capsules each: {ours:0.000} ms, bare {bareMs:0.000} ms ({pairs.Count} pairs, engine {events.OverlapCount})");
        // The value is a ratio, not a time: 0.5 ms against 0.4 ms gives 1.25. The lower bound on
        // the divisor prevents division by zero.
        return new BenchResult($"trigger pass, 1000 pairs: {ours:0.000} ms, bare {bareMs:0.000} ms", ours / Math.Max(bareMs, 1e-6), "x", 1.0);
    }
}
