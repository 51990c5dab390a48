using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Npc;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Engine.Bench;

/// <summary>
/// The registry's area alarm and nearest-entity search over 300 entities, 100 zombies chasing the hero
/// on the city's walking mesh, and the city with 60 zombies in the yard drawn in a window.
/// </summary>
public sealed class NpcBench : IBenchmark
{
    public string Name => "npc";

    public IEnumerable<BenchResult> Run()
    {
        foreach (var r in Registry()) yield return r;
        foreach (var r in Chase()) yield return r;
        foreach (var r in Yard()) yield return r;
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
            var wall = new GameObject("Wall") { layer = GameLayers.ComplexStaticObject };
            wall.transform.position = new Vector3(-30f + i * 9f, 2f, 25f);
            wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        }
        var hero = PlayerBuilder.Build(Vector3.Zero, Quaternion.Identity);
        Game.Character.PlayerManager.Instance!.PlayerSignlineMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
        var rng = new System.Random(3);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Npc");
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
        double alarm = Measure.MedianMs(2000, () => registry.OverallAlarm(disturbers[next++ % disturbers.Length], hero, Vector3.Zero, 20f));
        int seen = registry.FindAllClosestNPCs(Vector3.Zero, 20f, true).Length;
        yield return new BenchResult($"OverallAlarm, 300 entities, 60 within 20 m with sight lines ({seen} in sight)", alarm, "ms", 0.15);
        double find = Measure.MedianMs(2000, () => registry.Find(new Vector3(5f, 0f, 5f), 2f, GameTags.Player));
        yield return new BenchResult("Find within 2 m among 300 entities", find, "ms", 0.02);
    }

    private static IEnumerable<BenchResult> Chase()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        var layout = CityGenerator.Generate(CityScene.DefaultSeed);
        CityNavigation.Bake(layout);
        var spawn = layout.Spawns.First(s => s.Kind == SpawnKind.Player).Position;
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = spawn - new Vector3(0f, 0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var hero = PlayerBuilder.Build(spawn, Quaternion.Identity);
        hero.Immortal = true;
        var zombies = new List<Zombie>();
        for (int i = 0; i < 100; i++)
        {
            var spec = EnemyModels.Zombies[i % EnemyModels.Zombies.Length];
            var go = EngineObject.Instantiate(EnemyModels.BuildZombie(spec));
            float a = i * MathF.Tau / 100f, r = 15f + (i % 5) * 4f;
            go.transform.position = spawn + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.agentTypeID = CityNavigation.HumanAgent;
            var z = go.AddComponent<Zombie>();
            z.Health.Setup(100f, 100f);
            zombies.Add(z);
        }
        const float dt = 1f / 60f;
        host.Run(30, dt);
        double with = Measure.MedianMs(5, () => host.Run(60, dt)) / 60.0;
        foreach (var z in zombies) z.gameObject.SetActive(false);
        double without = Measure.MedianMs(5, () => host.Run(60, dt)) / 60.0;
        int chasing = zombies.Count(z => z.State is EnemyAI.AnimationState.Walk or EnemyAI.AnimationState.Run or EnemyAI.AnimationState.Attack);
        yield return new BenchResult($"100 zombies chasing on the city mesh, animators included, a frame ({chasing} chasing)", with - without, "ms", 3);
    }

    private static IEnumerable<BenchResult> Yard()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  npc: no repository or xvfb-run; the yard's frame rate is skipped"); yield break; }
        var env = new Dictionary<string, string> { ["RIG_DEMO_SCRIPT"] = "yard", ["YARD_ZOMBIES"] = "60" };
        if (WindowBench.MedianFps(root, "GamePlayRigDemo", [], env) is not { } fps) yield break;
        yield return new BenchResult($"the city with 60 zombies in the yard at 1280x720 ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
    }
}
