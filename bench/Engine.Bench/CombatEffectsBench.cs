using System.Numerics;
using Cityborne.Engine;
using Game.Effects;
using Game.GlobalComponent;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Blasts and damage areas headless: one blast among 100 hit entities and 50 loose bodies, beside the
/// bare overlap query it makes; and a physics step with 20 damage areas of 50 entities each, ticking
/// once a second and on every step, beside the same world's step without them and with bare trigger spheres in
/// their place (the engine's trigger pass, which the areas ride on).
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
    }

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
            b.useGravity = false;
        }
        var blast = new GameObject("Blast").AddComponent<UltiExplosion>();
        blast.AffectedLayerMask = GameLayers.Mask(GameLayers.Character, GameLayers.BigDynamic);
        blast.ExplosionBlockerLayerMask = GameLayers.Mask(GameLayers.SimpleStaticObject);
        blast.ExplosionRange = 10f;
        host.Run(2, Dt);
        double ms = Measure.MedianMs(200, () => blast.Init(null, null));
        double bare = Measure.MedianMs(200, () => Physics.OverlapSphere(Vector3.Zero, 10f, blast.AffectedLayerMask));
        Console.WriteLine($"  one blast {ms:0.000} ms, its overlap query alone {bare:0.000} ms, ratio {ms / Math.Max(bare, 1e-6):0.0}");
        return new BenchResult("one blast, 100 hit entities and 50 loose bodies", ms, "ms", 1.0);
    }

    private static BenchResult Areas(float period)
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        for (int a = 0; a < 20; a++)
        {
            var centre = new Vector3(a * 30f, 0f, 0f);
            for (int i = 0; i < 50; i++)
            {
                var e = Entity(centre + new Vector3((i % 7 - 3) * 0.6f, 0f, (i / 7 - 3) * 0.6f));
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
        return new BenchResult($"20 damage areas of 50 entities, tic {period} s, cost a step", Math.Max(0, with - without), "ms", period > 0f ? 0.3 : 1.0);
    }
}
