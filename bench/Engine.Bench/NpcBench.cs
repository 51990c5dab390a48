/*
 * Runs six independent NPC measurements one after another. Registry, Chase, Street and Ragdolls
 * each build their own host in this process, while Yard and BrawlInView ask WindowBench for the
 * frame time of a demo scene and are skipped without the repository or xvfb-run. Street and Chase
 * find the NPCs' cost by timing the scene, switching the NPCs off and timing it again, so their
 * steps can't be reordered. Street and Ragdolls share the scene made by StreetHost.
 */
using System.Numerics;
using Cityborne.Content;
using Cityborne.Content.City;
using Cityborne.Content.Npc;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Engine.Bench;

/// <summary>
/// The registry's area alarm and nearest-entity search over 300 entities, 100 zombies chasing the hero
/// on the city's walking mesh, the city with 60 zombies in the yard drawn in a window, a street of
/// fighters and walkers, and ragdolls lying and getting up.
/// </summary>
public sealed class NpcBench : IBenchmark
{
    public string Name => "npc";

    public IEnumerable<BenchResult> Run()
    {
        foreach (var r in Registry()) yield return r;
        foreach (var r in Chase()) yield return r;
        foreach (var r in Yard()) yield return r;
        foreach (var r in Street()) yield return r;
        foreach (var r in BrawlInView()) yield return r;
        foreach (var r in Ragdolls()) yield return r;
    }

    private static IEnumerable<BenchResult> BrawlInView()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  npc: no repository or xvfb-run; the brawl's frame rate is skipped"); yield break; }
        var env = new Dictionary<string, string> { ["RIG_DEMO_SCRIPT"] = "brawl", ["BRAWL_NPCS"] = "40" };
        // No measurement ends the sequence here. Processor time may be missing on its own, and
        // then only its console line is left out.
        if (WindowBench.MedianFrame(root, "GamePlayRigDemo", [], env) is not var (fps, processor)) yield break;
        if (processor is { } ms) Console.WriteLine($"  the brawl: {ms:0.0} ms of processor time a frame (load average {WindowBench.LoadAverage()})");
        yield return new BenchResult($"the city with 40 NPCs fighting in view at 1280x720 ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
    }

    /// <summary>A host with the content, the pool, the authored factions and the city's meshes, on the city's ground.</summary>
    private static (EngineHost host, CityLayout layout, Vector3 spawn) StreetHost()
    {
        // The host is handed back undisposed, so the caller owns it and must dispose it when its
        // measurements are done.
        var host = new EngineHost();
        ContentBoot.Register(host);
        var layout = CityGenerator.Generate(CityScene.DefaultSeed);
        CityNavigation.Bake(layout);
        var spawn = layout.Spawns.First(s => s.Kind == SpawnKind.Player).Position;
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        // The slab is 1 m thick, so lowering its centre by half a metre puts its top at the
        // spawn's height.
        ground.transform.position = spawn - new Vector3(0f, 0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(300f, 1f, 300f);
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var factions = new GameObject("FactionsManager");
        // The object stays inactive until both relation tables are assigned, so the manager never
        // becomes active without them.
        factions.SetActive(false);
        var m = factions.AddComponent<FactionsManager>();
        var table = FactionsData.Load();
        m.NpcRelationsList = table.Relations;
        m.PlayerDefaultRelations = table.Defaults;
        factions.SetActive(true);
        NpcInstaller.Street(null);
        return (host, layout, spawn);
    }

    /// <summary>50 fighters of two gangs at war and 200 walkers round the spawn: the NPCs' own code, and the whole frame.</summary>
    private static IEnumerable<BenchResult> Street()
    {
        var (host, layout, spawn) = StreetHost();
        using var _ = host;
        var people = new List<HumanoidStatusNPC>();
        var rng = new System.Random(5);
        // The 120 m limit keeps the walkers on the ground slab, which reaches 150 m from the spawn
        // along each axis.
        var sidewalks = layout.SidewalkGraph.Where(p => Vector3.Distance(p.Point, spawn) < 120f).ToArray();
        for (int i = 0; i < 200; i++)
        {
            // Nodes are drawn with replacement, so several walkers may start on the same one.
            var node = sidewalks[rng.Next(sidewalks.Length)];
            var w = StreetPeople.Place($"Civilian_{i % 8}{NpcTemplates.Suffix}", node.Point, rng.Next(360))!;
            // A walker gets a goal only if its node has a road link and its controller is the
            // simple one; otherwise it is placed without a move point.
            if (node.RoadLinks.FirstOrDefault()?.Link is { } to && w.BaseNPC?.CurrentController is SimpleHumanoidController simple) simple.SetMovePoint(to.Point);
            people.Add(w);
        }
        for (int i = 0; i < 50; i++)
        {
            float a = i * MathF.Tau / 50f;
            // Fighters stand 7.2 degrees apart at 6, 7 or 8 m; fighter 4 is at 28.8 degrees and 7
            // m.
            var at = spawn + new Vector3(MathF.Cos(a) * (6f + i % 3), 0f, MathF.Sin(a) * (6f + i % 3));
            var g = StreetPeople.Place(i % 2 == 0 ? "Gang_Purple_0" + NpcTemplates.Suffix : "Gang_Green_0" + NpcTemplates.Suffix, at, 0f)!;
            // Two gangs: one of them counts as the other family.
            if (i % 2 == 1) g.Faction = Faction.Mafia;
            people.Add(g);
        }
        // Relies on the 200 walkers having been added first; changing their number means changing
        // this one too.
        var fighters = people.Skip(200).ToArray();
        foreach (var g in fighters)
        {
            g.BaseNPC!.ChangeController(NPCControllerType.Smart, out var c);
            var smart = (SmartHumanoidController)c!;
            // Runs only after all fighters exist, so each can be given every opponent. The faction
            // test also keeps a fighter from targeting itself.
            foreach (var other in fighters) if (other.Faction != g.Faction) smart.AddTarget(other, false);
        }
        const float dt = 1f / 60f;
        host.Run(30, dt);
        // Each sample covers 60 frames, one simulated second, and the division turns it into
        // milliseconds a frame.
        double whole = Measure.MedianMs(5, () => host.Run(60, dt)) / 60.0;
        var animators = people.Select(p => p.GetComponent<Animator>()!).ToArray();
        foreach (var a in animators) a.enabled = false;
        double noAnimators = Measure.MedianMs(5, () => host.Run(60, dt)) / 60.0;
        // Must be read before the people are deactivated below; it tells how many fighters were
        // really in combat for the reported figure.
        int fighting = fighters.Count(f => f.BaseNPC?.CurrentController is SmartHumanoidController { CurrentActionState: ActionState.Enemy });
        foreach (var p in people) p.gameObject.SetActive(false);
        double empty = Measure.MedianMs(5, () => host.Run(60, dt)) / 60.0;
        // Subtracting the empty scene leaves the people's own cost without animators. The next
        // result subtracts nothing, as it stands for the whole frame.
        yield return new BenchResult($"50 smart fighters ({fighting} fighting) and 200 walkers: their own code, animators aside, a frame", noAnimators - empty, "ms", 1.5);
        yield return new BenchResult("the same street, animators included, the whole frame headless", whole, "ms", 10);
    }

    /// <summary>20 knocked-down people lying still and 10 getting up: a physics step and its frame.</summary>
    private static IEnumerable<BenchResult> Ragdolls()
    {
        var (host, _, spawn) = StreetHost();
        using var __ = host;
        var down = new List<HumanoidStatusNPC>();
        for (int i = 0; i < 30; i++)
        {
            // Lays the bodies out in 6 columns and 5 rows, 2.5 m apart; body 13 is in column 1,
            // row 2, at x = -3.5 and z = -1 from the spawn.
            var at = spawn + new Vector3((i % 6) * 2.5f - 6f, 0f, (i / 6) * 2.5f - 6f);
            var n = StreetPeople.Place($"Civilian_{i % 8}{NpcTemplates.Suffix}", at, 0f)!;
            // Ten get up once they lie still; twenty stay down for good.
            n.ReplaceOnRagdoll(i < 10);
            down.Add(n);
        }
        const float dt = 0.02f;
        host.Run(60, dt);
        // After 1.2 simulated seconds of falling, steps one at a time until all ten have left the
        // ragdolled state, so that timing catches them getting up. The cap of 100 steps, two more
        // seconds, stops the wait if some never do, which is why the number is counted again
        // below.
        for (int i = 0; i < 100 && down.Take(10).Count(n => n.CurrentWakeUper is { CurrentState: not RagdollState.Ragdolled }) < 10; i++) host.Run(1, dt);
        int rising = down.Take(10).Count(n => n.CurrentWakeUper is { CurrentState: not RagdollState.Ragdolled });
        // Every sample advances the scene, so the 40 steps span only 0.8 s, and no warm-up steps
        // are spent out of the getting up.
        double step = Measure.MedianMs(40, () => host.Run(1, dt), warmup: 0);
        yield return new BenchResult($"30 ragdolls ({rising} getting up, 20 lying), a step", step, "ms", 2);
    }

    private static IEnumerable<BenchResult> Registry()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        for (int i = 0; i < 8; i++)
        {
            // Eight walls, each 4 m wide, stand in a row at z = 25 with gaps of 5 m between them.
            var wall = new GameObject("Wall") { layer = GameLayers.ComplexStaticObject };
            wall.transform.position = new Vector3(-30f + i * 9f, 2f, 25f);
            wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        }
        var hero = PlayerBuilder.Build(Vector3.Zero, Quaternion.Identity);
        // Limits the layers of the player's sight line mask to terrain and static objects.
        Game.Character.PlayerManager.Instance!.PlayerSignlineMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
        var rng = new System.Random(3);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Npc");
            // The first 60 entities land 3 to 20 m from the centre and the other 240 at 40 to 140
            // m, so a 20 m search has a known number of candidates among many it must pass over.
            float r = i < 60 ? 3f + 17f * (float)rng.NextDouble() : 40f + 100f * (float)rng.NextDouble();
            float a = (float)rng.NextDouble() * MathF.Tau;
            go.transform.position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            go.AddComponent<BaseNPC>();
            var npc = go.AddComponent<BaseStatusNPC>();
            npc.Faction = Faction.Civilian;
            npc.NpcShootVectorOffset = new Vector3(0f, 1.5f, 0f);
            npc.Initialization(true);
        }
        host.Step(0.02f);
        var disturbers = Enumerable.Range(0, 4000).Select(_ => new GameObject("Disturber").AddComponent<HitEntity>()).ToArray();
        int next = 0;
        var registry = EntityManager.Instance;
        // Each call takes the next disturber, so repeated alarms don't come from the same one; the
        // modulo wraps round should the calls outnumber the 4,000 made.
        double alarm = Measure.MedianMs(2000, () => registry.OverallAlarm(disturbers[next++ % disturbers.Length], hero, Vector3.Zero, 20f));
        int seen = registry.FindAllClosestNPCs(Vector3.Zero, 20f, true).Length;
        yield return new BenchResult($"OverallAlarm, 300 entities, 60 within 20 m with sight lines ({seen} in sight)", alarm, "ms", 0.15);
        // The search centre is about 7.1 m from the origin, where the hero was built, so that spot
        // lies outside the 2 m radius.
        double find = Measure.MedianMs(2000, () => registry.Find(new Vector3(5f, 0f, 5f), 2f, GameTags.Player));
        yield return new BenchResult("Find within 2 m among 300 entities", find, "ms", 0.02);
    }

    private static IEnumerable<BenchResult> Chase()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        var (_, spawn, hero) = CityBenchHost.HeroOnCityMesh();
        var zombies = new List<Zombie>();
        for (int i = 0; i < 100; i++)
        {
            var spec = EnemyModels.Zombies[i % EnemyModels.Zombies.Length];
            var go = EngineObject.Instantiate(EnemyModels.BuildZombie(spec));
            // Radii cycle through 15, 19, 23, 27 and 31 m while the angle grows by 3.6 degrees;
            // zombie 7 starts at 25.2 degrees and 23 m.
            float a = i * MathF.Tau / 100f, r = 15f + (i % 5) * 4f;
            go.transform.position = spawn + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var agent = go.AddComponent<NavMeshAgent>();
            // The agent is given the human mesh's type before the zombie component is added to the
            // same object.
            agent.agentTypeID = CityNavigation.HumanAgent;
            var z = go.AddComponent<Zombie>();
            z.Health.Setup(100f, 100f);
            zombies.Add(z);
        }
        const float dt = 1f / 60f;
        // Half a simulated second passes untimed before the first measurement.
        host.Run(30, dt);
        double with = Measure.MedianMs(5, () => host.Run(60, dt)) / 60.0;
        foreach (var z in zombies) z.gameObject.SetActive(false);
        double without = Measure.MedianMs(5, () => host.Run(60, dt)) / 60.0;
        // The states are read after the second timing, from zombies that are already inactive.
        int chasing = zombies.Count(z => z.State is EnemyAI.AnimationState.Walk or EnemyAI.AnimationState.Run or EnemyAI.AnimationState.Attack);
        yield return new BenchResult($"100 zombies chasing on the city mesh, animators included, a frame ({chasing} chasing)", with - without, "ms", 3);
    }

    private static IEnumerable<BenchResult> Yard()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  npc: no repository or xvfb-run; the yard's frame rate is skipped"); yield break; }
        var env = new Dictionary<string, string> { ["RIG_DEMO_SCRIPT"] = "yard", ["YARD_ZOMBIES"] = "60" };
        // As in the brawl, no measurement means no result, and a frame rate without processor time
        // is still reported.
        if (WindowBench.MedianFrame(root, "GamePlayRigDemo", [], env) is not var (fps, processor)) yield break;
        if (processor is { } ms) Console.WriteLine($"  the yard: {ms:0.0} ms of processor time a frame (load average {WindowBench.LoadAverage()})");
        // Frame rate is turned into milliseconds a frame, so the target of 1000 / 60, about 16.7
        // ms, stands for 60 fps.
        yield return new BenchResult($"the city with 60 zombies in the yard at 1280x720 ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
    }
}
