/*
 * Builds the yard in one call: floor and walls as solid boxes, a navigation mesh made from the
 * same boxes, then the kill counter and the enemies. The mesh is registered before any enemy is
 * spawned, and mesh and agents share one agent type, which ties the enemies to this ground.
 * Zombies and worms come from templates registered once by name and pass through Enemy, which
 * gives them collider, body, agent and health. The counter object always exists, but its text is
 * only there when a HUD was given, and YardCounterText refreshes it each frame.
 */
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Demo;
using Game.Character.Extras;
using Game.GlobalComponent;

namespace Cityborne.Content.Npc;

/// <summary>
/// A walled concrete yard on a pier off the harbour quay, gated on the quay side, with zombies and
/// cave worms on a navigation mesh of their own (they cannot leave it), and the kill counter on the HUD
/// while the hero is near. YARD_ZOMBIES and YARD_WORMS change how many there are.
/// </summary>
public static class ZombieYard
{
    /// <summary>
    /// The mesh settings and the agents in Enemy must both use this number; an agent of another
    /// type would find no ground here.
    /// </summary>
    public const int ZombieAgent = 7;
    public const int DefaultZombies = 16, DefaultWorms = 5;
    public const float WallHeight = 3.2f, WallThickness = 0.6f, GateWidth = 5f, FloorTop = CityGenerator.SidewalkTop;
    public const float ZombieHealth = 60f, WormHealth = 80f;
    /// <summary>The counter shows within this distance of the yard's middle.</summary>
    public const float CounterRange = 70f;
    /// <summary>
    /// A square of 40 by 40 with its middle at x -34, z -338; the gate is on the MaxZ side.
    /// </summary>
    public static readonly Rect2 Area = new(-54f, -358f, -14f, -318f);
    public static Vector3 Centre => new(Area.Center.X, FloorTop, Area.Center.Y);
    /// <summary>On the quay before the gate, facing into the yard.</summary>
    public static Vector3 GateApproach => new(Area.Center.X, FloorTop, Area.MaxZ + 5f);

    /// <summary>
    /// Kept between calls, so a second Build reuses the same two materials.
    /// </summary>
    private static Material? concrete, wall;

    public sealed record Contents(List<Zombie> Zombies, List<CaveWorm> Worms, ZombieHUD Counter);

    public static Contents Build(CityLayout? city, HudRefs? hud)
    {
        _ = city;
        var root = new GameObject("ZombieYard");
        concrete ??= new Material(Shader.standard) { name = "YardConcrete", color = new Color(0.52f, 0.5f, 0.47f) };
        wall ??= new Material(Shader.standard) { name = "YardWall", color = new Color(0.36f, 0.34f, 0.33f) };
        var sources = new List<NavMeshBuildSource>();
        float w = Area.Width, d = Area.Depth;
        // The block reaches from FloorTop down to -10: its height is FloorTop + 10 and its centre
        // lies half of that below the top.
        var floorSize = new Vector3(w, FloorTop + 10f, d);
        var floorCentre = new Vector3(Area.Center.X, FloorTop - floorSize.Y * 0.5f, Area.Center.Y);
        Solid(root, "Floor", floorCentre, floorSize, concrete, GameLayers.Terrain);
        sources.Add(NavMeshBuildSource.Box(floorCentre, floorSize));
        // Adds a wall to the scene and to the mesh sources with the same centre and size, so paths
        // and collisions agree on where it stands.
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            Solid(root, name, centre, size, wall!, GameLayers.SimpleStaticObject);
            sources.Add(NavMeshBuildSource.Obstacle(centre, size, Quaternion.Identity));
        }
        float y = FloorTop + WallHeight * 0.5f;
        Wall("WallSouth", new(Area.Center.X, y, Area.MinZ), new(w, WallHeight, WallThickness));
        Wall("WallWest", new(Area.MinX, y, Area.Center.Y), new(WallThickness, WallHeight, d));
        Wall("WallEast", new(Area.MaxX, y, Area.Center.Y), new(WallThickness, WallHeight, d));
        // Two pieces of (40 - 5) / 2 = 17.5 leave the gate open from x -36.5 to -31.5, centred on
        // the yard.
        float side = (w - GateWidth) * 0.5f;
        Wall("WallNorthWest", new(Area.MinX + side * 0.5f, y, Area.MaxZ), new(side, WallHeight, WallThickness));
        Wall("WallNorthEast", new(Area.MaxX - side * 0.5f, y, Area.MaxZ), new(side, WallHeight, WallThickness));
        var settings = CityNavigation.HumanSettings with { agentTypeID = ZombieAgent };
        // The margin of 2 on each side takes in the outer halves of the walls, which are centred
        // on the yard's edge. The floor is the only walkable source, so the mesh does not go on
        // past the gate.
        var bounds = new Bounds(new Vector3(Area.Center.X, 0f, Area.Center.Y), new Vector3(w + 4f, 12f, d + 4f));
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(sources, settings, bounds));

        var counter = Counter(hud);
        // The fixed seed repeats the same layout for the same counts. Each enemy takes three draws
        // (x, z, yaw) and the zombies go first, so changing their number also moves the worms.
        var rng = new System.Random(29);
        // Keeps spawns 3 from three of the walls and 8 from the gate side: x from -51 to -17, z
        // from -355 to -326.
        Vector3 Spot() => new(Mathf.Lerp(Area.MinX + 3f, Area.MaxX - 3f, (float)rng.NextDouble()), FloorTop, Mathf.Lerp(Area.MinZ + 3f, Area.MaxZ - 8f, (float)rng.NextDouble()));
        var zombies = new List<Zombie>();
        for (int i = 0, n = Count("YARD_ZOMBIES", DefaultZombies); i < n; i++) zombies.Add(Zombie(root.transform, Spot(), (float)rng.NextDouble() * 360f, i));
        var worms = new List<CaveWorm>();
        for (int i = 0, n = Count("YARD_WORMS", DefaultWorms); i < n; i++) worms.Add(Worm(root.transform, Spot(), (float)rng.NextDouble() * 360f));
        return new Contents(zombies, worms, counter);
    }

    /// <summary>
    /// Zero is accepted and leaves that kind out. A missing, unreadable or negative value, or one
    /// above 500, gives the fallback: 501 zombies become 16.
    /// </summary>
    private static int Count(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) && n >= 0 && n <= 500 ? n : fallback;

    /// <summary>
    /// The size goes into the mesh and the collider, not into the transform's scale, so the two
    /// match with the scale left at one.
    /// </summary>
    private static void Solid(GameObject root, string name, Vector3 centre, Vector3 size, Material material, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(root.transform, false);
        go.transform.position = centre;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(size, name);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>What every chasing enemy carries: a moving collider on the character layer and a planning agent of the yard's kind.</summary>
    private static T Enemy<T>(GameObject go, Transform parent, Vector3 at, float yaw, float height, float radius, float health) where T : EnemyAI
    {
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        go.layer = GameLayers.Character;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = height;
        capsule.radius = radius;
        // Raised by half the height so that the capsule stands on the object's origin, which is
        // placed at floor level.
        capsule.center = new Vector3(0f, height * 0.5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        // Physics does not push a kinematic body, and the agent below only plans its path, so the
        // enemy's own code has to do the moving.
        body.isKinematic = true;
        body.useGravity = false;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.agentTypeID = ZombieAgent;
        agent.radius = radius;
        agent.updatePosition = false;
        // Added after the collider, body and agent, so these are already on the object when the
        // enemy component starts.
        var e = go.AddComponent<T>();
        e.Faction = Faction.Zombie;
        e.Health.Setup(health, health);
        e.NpcShootVectorOffset = new Vector3(0f, height * 0.7f, 0f);
        return e;
    }

    /// <summary>
    /// The name is the key: build is handed over only the first time, and later calls with that
    /// name get the registered template whatever builder they pass.
    /// </summary>
    private static GameObject Template(string name, Func<GameObject> build)
    {
        var templates = EngineHost.Current.Templates;
        if (!templates.Contains(name)) templates.Register(name, build);
        return templates.Get(name)!;
    }

    private static Zombie Zombie(Transform parent, Vector3 at, float yaw, int index)
    {
        // The index wraps, so the recipes are dealt out in turn however many zombies are asked
        // for.
        var recipe = EnemyModels.Zombies[index % EnemyModels.Zombies.Length];
        var go = EngineObject.Instantiate(Template(recipe.name, () => EnemyModels.BuildZombie(recipe)));
        go.name = recipe.name;
        return Enemy<Zombie>(go, parent, at, yaw, recipe.body.height, 0.35f, ZombieHealth);
    }

    private static CaveWorm Worm(Transform parent, Vector3 at, float yaw)
    {
        var go = EngineObject.Instantiate(Template("CaveWorm", EnemyModels.BuildWorm));
        go.name = "CaveWorm";
        // The height of 1.6 thicknesses stays above twice the radius, 1.4, so the collider remains
        // a capsule and not a ball.
        var w = Enemy<CaveWorm>(go, parent, at, yaw, EnemyModels.WormThickness * 1.6f, EnemyModels.WormThickness * 0.7f, WormHealth);
        var clips = EnemyModels.WormClips();
        (w.ClipIdle, w.ClipMove, w.ClipAttack, w.ClipDead) = (clips.idle, clips.move, clips.attack, clips.dead);
        w.AttackDistance = 2.2f;
        return w;
    }

    /// <summary>The kill counter, top centre under the pause button, shown near the yard.</summary>
    private static ZombieHUD Counter(HudRefs? hud)
    {
        // Without a HUD the counter sits on a bare object with no text, so callers get a ZombieHUD
        // either way.
        GameObject host;
        Text? text = null;
        if (hud != null)
        {
            var box = HudStyle.Box(hud.Canvas, "ZombieCounter", new(0.5f, 1), new(0.5f, 1), new(520, 64), new(0, -180), HudStyle.Panel, 16f);
            text = HudStyle.FillLabel(box.transform, "Text", "", 34, TextAnchor.MiddleCenter, HudStyle.TextMain);
            host = box.gameObject;
        }
        else host = new GameObject("ZombieCounter");
        var counter = host.AddComponent<ZombieHUD>();
        counter.Text = text;
        host.AddComponent<YardCounterText>();
        return counter;
    }

    /// <summary>Writes the counts into the counter's text and hides it away from the yard.</summary>
    public sealed class YardCounterText : Script
    {
        [NotCopied] private ZombieHUD? counter;
        /// <summary>
        /// Counts cannot match -1, so the first pass writes the text even when both are zero.
        /// </summary>
        [NotCopied] private (int, int) shown = (-1, -1);
        [NotCopied] private Image? box;

        protected override void Awake()
        {
            counter = GetComponent<ZombieHUD>();
            box = GetComponent<Image>();
        }

        protected override void LateUpdate()
        {
            if (counter?.Text is not { } text) return;
            var hero = Game.Character.PlayerManager.Instance?.Player;
            // A missing hero counts as far away, which hides the counter.
            bool near = hero != null && Vector3.Distance(hero.transform.position, Centre) < CounterRange;
            text.enabled = near;
            if (box != null) box.enabled = near;
            var now = (counter.zombies, counter.worms);
            // The string is rebuilt only when a count changes. This also happens while the text is
            // hidden, so it is right when the hero comes back.
            if (now == shown) return;
            shown = now;
            text.text = $"ZOMBIES {now.zombies}    WORMS {now.worms}";
        }
    }
}
