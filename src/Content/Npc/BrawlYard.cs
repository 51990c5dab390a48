using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Tavrik.AI;
using Tavrik.AI.NPC;
using Tavrik.AI.StateSystem;
using Tavrik.AttaskSystem;
using Tavrik.Entity;
using Cityborne.Content.People;
using AnimParam = Tavrik.AttaskSystem.AnimatorControllerParameter;
using static Cityborne.Content.Npc.BrawlerModels;

namespace Cityborne.Content.Npc;

/// <summary>
/// The fight yard on the plaza farthest from the hero's start: crates about, and spawners of graph enemies
/// (brawlers, a heavy, a runner) on its far side that bring a wave when the hero walks in.
/// </summary>
public static class BrawlYard
{
    public const string GraphFolder = "Npc/Graphs/";
    public const float WaveRadius = 9f, PlazaOffset = 15f, NpcHeight = 1.8f, NpcRadius = 0.35f, ObstacleSense = 1.3f;
    public static readonly string[] GraphNames = ["Brawler", "Heavy", "Runner"];

    /// <summary>The yard's middle and the direction from the hero's way in toward the far side.</summary>
    public sealed record Place(Vector3 Centre, Vector3 Inward)
    {
        public Vector3 Approach => Centre - Inward * (WaveRadius + 1.5f);
        public float ApproachYaw => MathF.Atan2(Inward.X, Inward.Z) * Mathf.Rad2Deg;
    }

    public static Place Locate(CityLayout city)
    {
        var start = city.Spawns.FirstOrDefault(s => s.Kind == SpawnKind.Player)?.Position ?? Vector3.Zero;
        var plaza = city.Blocks.Where(b => b.Kind == BlockKind.Plaza)
            .OrderByDescending(b => Vector2.DistanceSquared(b.Inner.Center, new Vector2(start.X, start.Z))).FirstOrDefault();
        var c = plaza?.Inner.Center ?? new Vector2(start.X, start.Z + 20f);
        var inward = Vector3.Normalize(new Vector3(c.X - start.X, 0f, c.Y - start.Z) + new Vector3(1e-4f, 0f, 0f));
        // Along whichever of the plaza's axes points most from the hero's start, in the open ring between
        // the fountain's benches and the trees on the near side.
        inward = MathF.Abs(inward.X) > MathF.Abs(inward.Z) ? new Vector3(MathF.Sign(inward.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(inward.Z));
        return new Place(new Vector3(c.X, CityGenerator.SidewalkTop, c.Y) - inward * PlazaOffset, inward);
    }

    public sealed record Contents(Place Place, BrawlWave Wave, List<GameObject> Crates);

    public static Contents Build(CityLayout city)
    {
        var place = Locate(city);
        var root = new GameObject("BrawlYard");
        root.transform.position = place.Centre;
        var side = Vector3.Cross(Vector3.UnitY, place.Inward);
        var crates = new List<GameObject>();
        foreach (var (across, along) in new[] { (-4f, -1f), (4.5f, 0.5f), (-5.5f, -3.5f) })
        {
            var at = place.Centre + side * across + place.Inward * along + Vector3.UnitY * 0.47f;
            var crate = LooseProps.Crate($"Yard crate {crates.Count}", at, Quat.LookRotation(place.Inward), 0.9f);
            crate.transform.SetParent(root.transform, true);
            crates.Add(crate);
        }
        var spawners = new List<NPCSpawner>();
        (Kind kind, float across, float along)[] wave =
        [
            (Kind.Brawler, -2.4f, 6.2f), (Kind.Brawler, 2.4f, 6.2f), (Kind.Brawler, -5f, 5f), (Kind.Runner, 5f, 5.5f), (Kind.Heavy, 0.3f, 7f),
        ];
        int index = 0;
        // BRAWL_WAVE makes the wave bigger (the frame-rate run): the same five again, a row farther each time.
        for (int i = 0, n = WaveSize(); i < n; i++)
        {
            var (kind, across, along) = wave[i % wave.Length];
            along += i / wave.Length * 1.6f;
            var go = new GameObject($"Spawner {kind} {index}");
            go.SetActive(false);
            go.transform.SetParent(root.transform, false);
            go.transform.SetPositionAndRotation(place.Centre + side * across + place.Inward * along, Quat.LookRotation(-place.Inward));
            var spawner = go.AddComponent<NPCSpawner>();
            spawner.m_NPCPrefab = Template(kind, index++);
            spawners.Add(spawner);
        }
        var w = root.AddComponent<BrawlWave>();
        w.centre = place.Centre;
        w.spawners = spawners.ToArray();
        return new Contents(place, w, crates);
    }

    public const int DefaultWave = 5;

    private static int WaveSize() =>
        int.TryParse(Environment.GetEnvironmentVariable("BRAWL_WAVE"), out int n) && n >= 0 && n <= 60 ? n : DefaultWave;

    // ---- the enemies -----------------------------------------------------------------------------

    // Per host: a graph's actions keep per-entity tables of the running game.
    private sealed class Graphs { public readonly Dictionary<string, NPCBehaviourGraph?> byName = new(StringComparer.Ordinal); }

    /// <summary>The authored graph, read once per game; null when it does not load (reported then).</summary>
    public static NPCBehaviourGraph? Graph(string name)
    {
        var graphs = EngineHost.Current.GetService(_ => new Graphs()).byName;
        if (!graphs.TryGetValue(name, out var g))
            graphs[name] = g = NPCBehaviourGraph.FromText(name, Resources.Load<TextAsset>(GraphFolder + name)?.text);
        return g;
    }

    public static NPCBehaviour? Template(Kind kind, int variant)
    {
        var recipe = Recipe(kind, variant % 2);
        var templates = EngineHost.Current.Templates;
        if (!templates.Contains(recipe.name)) templates.Register(recipe.name, () => MakeTemplate(kind, recipe));
        return templates.Get(recipe.name)?.GetComponent<NPCBehaviour>();
    }

    public static AnimatedAttackData[] Attacks(Kind kind, People.Models.PersonRecipe recipe)
    {
        AnimatedAttackData Data(Swing s, float min, float max) => new()
        {
            m_MinDamage = min, m_MaxDamage = max, m_AttackClip = SwingClip(recipe, s), m_AttackDelay = s.Delay, m_OverrideName = AttackSlot,
            m_EnterConditions = [On(true)], m_StayConditions = [On(true)], m_ExitConditions = [On(false)],
            m_ModifierCollection = new AttackModifierCollection { m_modifierProbabilities = [new(WaveScale, 100f)] },
        };
        return kind switch
        {
            Kind.Heavy => [Data(Overhead, 16f, 20f)],
            Kind.Runner => [Data(RunnerJab, 2f, 3f)],
            _ => [Data(Jab, 3f, 5f), Data(Hook, 5f, 7f)],
        };
    }

    private static AnimParam On(bool on) => new() { m_Name = NPCAnimationController.OnAttack, m_Type = (int)AnimatorControllerParameterType.Bool, m_BoolValue = on };

    /// <summary>Later waves hit harder: half as hard again by wave 5, a tenth more each wave beyond.</summary>
    public static readonly WaveAttackModifier WaveScale = MakeWaveScale();

    private static WaveAttackModifier MakeWaveScale()
    {
        var m = new WaveAttackModifier { name = "WaveScale", MultiplayCurve = AnimationCurveText.LinearCurve([new(0f, 1f), new(5f, 1.5f)]), InfiniteCoef = 0.1f, InfiniteOffset = 1f };
        m.OnEnable();
        return m;
    }

    /// <summary>Turn speed (degrees a second) by the angle to the target, and forward value by how far ahead the target lies.</summary>
    public static (AnimationCurve rotation, AnimationCurve forward) Curves(Kind kind) => kind switch
    {
        Kind.Heavy => (Line((0f, 0f), (30f, 70f), (180f, 120f)), Line((-1f, 0f), (0.3f, 0f), (1f, 0.5f))),
        Kind.Runner => (Line((0f, 0f), (20f, 160f), (180f, 360f)), Line((-1f, 0f), (0f, 0.15f), (0.7f, 1f), (1f, 1f))),
        // Facing the hero a brawler still shuffles on: turning toward him while stepping circles him.
        _ => (Line((0f, 0f), (30f, 75f), (180f, 200f)), Line((-1f, 0.2f), (0f, 0.32f), (0.8f, 0.75f), (1f, 0.75f))),
    };

    private static AnimationCurve Line(params (float t, float v)[] keys) => AnimationCurveText.LinearCurve(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());

    private static Animator? RagdollTemplate(People.Models.PersonRecipe recipe)
    {
        var templates = EngineHost.Current.Templates;
        var name = Ragdolls.TemplateName(recipe);
        if (!templates.Contains(name)) templates.Register(name, () => Ragdolls.Build(recipe));
        return templates.Get(name)?.GetComponent<Animator>();
    }

    private static GameObject MakeTemplate(Kind kind, People.Models.PersonRecipe recipe)
    {
        var go = BrawlerModels.Build(recipe);
        go.layer = GameLayers.Character;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = NpcHeight; capsule.radius = NpcRadius; capsule.center = new Vector3(0f, NpcHeight * 0.5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true; body.useGravity = false;
        var anim = go.GetComponent<Animator>()!;
        anim.applyRootMotion = true;
        var animation = go.AddComponent<NPCAnimationController>();
        animation.m_animator = anim;
        animation.ForwardSetting = new SmoothValue { ThresholdTime = 0.25f };
        var sensor = go.AddComponent<GroundSensor>();
        sensor.m_RayData = new RayDetectingData { m_Offset = new Vector3(0f, 0.6f, 0f), m_Direction = -Vector3.UnitY, m_Distance = 1.4f };
        sensor.m_GroundLayer = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
        var agent = go.AddComponent<NavigateAgent>();
        agent.m_agentType = CityNavigation.HumanAgent;
        // Crates and the like; the limbs of a ragdoll (small bodies) are walked up to, not round.
        agent.dynamicObstacleMask = GameLayers.Mask(GameLayers.BigDynamic);
        agent.ObstacleSenseRadius = ObstacleSense;
        agent.ObstacleSenseCenter = new Vector3(0f, 0.6f, 0f);
        var movable = go.AddComponent<NPCMovable>();
        (movable.RotationCurve, movable.ForwardCurve) = Curves(kind);
        movable.m_AnimatorController = animation; movable.m_GroundSensor = sensor; movable.m_NavigateAgent = agent; movable.m_Rigidbody = body;
        var attacker = go.AddComponent<AnimatedAttackBehaviour>();
        attacker.m_Animator = anim;
        attacker.Attacks = Attacks(kind, recipe);
        var hit = go.AddComponent<RagdollableHitEntity>();
        hit.Faction = Faction.Gang;
        hit.MainCollider = capsule;
        // Felled, they fall as ragdolls and lie; knocks short of that leave them on their feet.
        hit.Ragdollable = false;
        hit.m_RootModel = go.transform;
        hit.m_Ragdoll = RagdollTemplate(recipe);
        hit.m_RagdollDestroyTime = 20f;
        float health = kind == Kind.Heavy ? 260f : kind == Kind.Runner ? 90f : 140f;
        hit.Health.Setup(health, health);
        hit.NpcShootVectorOffset = new Vector3(0f, 1.4f, 0f);
        if (kind == Kind.Heavy) go.AddComponent<KnockDownBlows>();
        var npc = go.AddComponent<NPCBehaviour>();
        npc.m_BehaviourGraph = Graph(kind.ToString());
        npc.m_Movable = movable; npc.m_Attacker = attacker; npc.HitEntity = hit;
        return go;
    }
}

/// <summary>Brings the wave once, when the hero first walks within <see cref="BrawlYard.WaveRadius"/> of the yard's middle.</summary>
public sealed class BrawlWave : Script
{
    public Vector3 centre;
    public NPCSpawner[] spawners = [];
    [NotCopied] public bool Brought;
    [NotCopied] public readonly List<NPCBehaviour> Enemies = new();

    protected override void Update()
    {
        if (Brought || Game.Character.PlayerManager.Instance?.Player is not { } hero) return;
        var d = hero.transform.position - centre;
        if (new Vector2(d.X, d.Z).Length() > BrawlYard.WaveRadius) return;
        Bring();
    }

    public void Bring()
    {
        if (Brought) return;
        Brought = true;
        foreach (var s in spawners)
        {
            s.gameObject.SetActive(true);
            if (s.Spawned != null) Enemies.Add(s.Spawned);
        }
        Debug.Log($"brawl: a wave of {Enemies.Count} comes at the hero");
    }
}

/// <summary>The heavy's blows land hard enough to knock the hero down, once in a while.</summary>
public sealed class KnockDownBlows : Script
{
    public float push = 220f;
    public float every = 12f;
    [NotCopied] private float next;

    public bool Ready()
    {
        if (Time.time < next) return false;
        next = Time.time + every;
        return true;
    }
}
