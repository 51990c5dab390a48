/*
 * Prices fifty NPCs round the hero by subtraction. One scene is timed with everything on, then
 * with the NPCs' animators off, then with the NPCs inactive, and the last figure is taken from the
 * first two. The order matters, because nothing switched off is switched on again. Run then passes
 * on the results of Window, which needs the repository and xvfb-run.
 */
using System.Numerics;
using Cityborne.Content;
using Cityborne.Content.City;
using Cityborne.Content.Npc;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Tavrik.AI.NPC;

namespace Cityborne.Engine.Bench;

/// <summary>50 graph enemies closing on and striking the hero on the city's walking mesh, crates about, headless.</summary>
public sealed class GraphBench : IBenchmark
{
    public string Name => "graph";

    public IEnumerable<BenchResult> Run()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        ContentBoot.Register(host);
        var (_, spawn, hero) = CityBenchHost.HeroOnCityMesh();
        hero.gameObject.AddComponent<AttackableHitEntity>().m_HitEntity = hero;
        for (int i = 0; i < 12; i++)
        {
            // The crates stand 30 degrees apart on a 6 m circle, inside the nearest NPCs' starting
            // radius of 10 m.
            float a = i * MathF.Tau / 12f;
            Content.GamePlay.LooseProps.Crate("Crate", spawn + new Vector3(MathF.Cos(a) * 6f, 0.5f, MathF.Sin(a) * 6f), Quaternion.Identity, 0.9f);
        }
        var npcs = new List<NPCBehaviour>();
        for (int i = 0; i < 50; i++)
        {
            var template = BrawlYard.Template((BrawlerModels.Kind)(i % 3), i)!;
            // Angles step by 7.2 degrees and radii cycle through 10, 13, 16, 19 and 22 m; NPC 7
            // starts at 50.4 degrees and 16 m.
            float a = i * MathF.Tau / 50f, r = 10f + (i % 5) * 3f;
            var npc = EngineObject.Instantiate(template.gameObject, spawn + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), Quaternion.Identity).GetComponent<NPCBehaviour>()!;
            npcs.Add(npc);
        }
        const float dt = 0.02f;
        // 100 steps of 0.02 s let two simulated seconds pass untimed, so the NPCs are already
        // under way when measuring starts.
        host.Run(100, dt);
        double with = Measure.MedianMs(5, () => host.Run(50, dt)) / 50.0;
        // Counted while the animators still run, so the number describes the first timing. An NPC
        // with no attacker compares as false and is left out.
        int attacking = npcs.Count(n => n.m_Attacker?.CurrentAttackIndex >= 0);
        // The same fight with the bodies' animators stopped: what the graphs, paths, sectors and blows cost.
        foreach (var n in npcs) n.GetComponent<Animator>()!.enabled = false;
        double logic = Measure.MedianMs(5, () => host.Run(50, dt)) / 50.0;
        foreach (var n in npcs) n.gameObject.SetActive(false);
        double without = Measure.MedianMs(5, () => host.Run(50, dt)) / 50.0;
        yield return new BenchResult($"50 graph NPCs at the hero on the city mesh, animators included, a step ({attacking} swinging)", with - without, "ms", 3);
        yield return new BenchResult("the same, their ticks, re-plans, obstacles and blows alone, a physics step", logic - without, "ms", 1.5);
        foreach (var r in Window()) yield return r;
    }

    private static IEnumerable<BenchResult> Window()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  graph: no repository or xvfb-run; the fight yard's frame rate is skipped"); yield break; }
        var env = new Dictionary<string, string> { ["RIG_DEMO_SCRIPT"] = BrawlInstaller.ScriptName, ["BRAWL_WAVE"] = "20" };
        // A missing frame rate ends the sequence without a result, which also keeps the division
        // below from running on nothing.
        if (WindowBench.MedianFps(root, "GamePlayRigDemo", [], env) is not { } fps) yield break;
        yield return new BenchResult($"GamePlay at 1280x720 with 20 graph enemies round the hero ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
    }
}
