using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Traffic;
using PeopleFaction = Cityborne.Content.People.Models.Faction;

namespace Cityborne.Content.Npc;

/// <summary>
/// Until the city fills its own sectors: keeps civilians walking the sidewalks round the hero, a
/// corner gang standing together and two officers on patrol. The NPC roots send those that leave
/// the active world back to the pool; this takes new ones from it.
/// </summary>
public sealed class StreetPeople : Script
{
    public const float CheckPeriod = 1f;
    /// <summary>People come out once the hero has stood a moment (a scripted run may first send them away).</summary>
    public const float StartDelay = 1.5f;
    public int Walkers = 10;
    public int Officers = 2;
    public int GangSize = 3;
    /// <summary>At most this many walkers and officers come out in one frame; the gang has a frame of its own.</summary>
    public int SpawnsPerFrame = 3;
    public float Near = 12f, Far = 45f, GangNear = 22f, GangFar = 40f;

    [NotCopied] public RoadPoint[] Sidewalks = [];
    [NotCopied] private readonly List<HumanoidStatusNPC> walkers = new(), gang = new(), officers = new();
    [NotCopied] private readonly Dictionary<HumanoidStatusNPC, RoadPoint> heading = new();
    [NotCopied] private float next;
    [NotCopied] private int pick;
    // Its own sequence: the same run places the same people wherever else the game draws numbers.
    [NotCopied] private readonly System.Random random = new(7);

    public IReadOnlyList<HumanoidStatusNPC> WalkersNow => walkers;
    public IReadOnlyList<HumanoidStatusNPC> Gang => gang;
    public IReadOnlyList<HumanoidStatusNPC> OfficersNow => officers;

    private static readonly string[] civilians = PeopleCatalog.All.Where(r => r.faction == PeopleFaction.Civilian).Select(NpcTemplates.TemplateName).ToArray();
    /// <summary>The corner gang: bare fists, a bat, a pistol.</summary>
    private static readonly string[] gangs = new[] { "Gang_Purple_0", "Gang_Purple_1", "Gang_Orange_1" }.Select(n => n + NpcTemplates.Suffix).ToArray();
    private static readonly string[] police = PeopleCatalog.All.Where(r => r.faction == PeopleFaction.Police).Select(NpcTemplates.TemplateName).ToArray();

    protected override void Start() => next = Time.time + StartDelay;

    protected override void Update()
    {
        var hero = PlayerManager.Instance?.Player;
        if (hero == null || Sidewalks.Length == 0) return;
        SteerWalkers(walkers);
        SteerWalkers(officers);
        if (Time.time < next) return;
        next = Time.time + CheckPeriod;
        var at = hero.transform.position;
        Prune(walkers); Prune(gang); Prune(officers);
        // A few a frame: a whole street's people out of a cold pool in one frame made a 6 ms, 3 MB frame.
        int spawned = 0;
        while (spawned < SpawnsPerFrame && walkers.Count < Walkers && Spawn(civilians[pick++ % civilians.Length], at, Near, Far) is { } w) { walkers.Add(w); spawned++; }
        while (spawned < SpawnsPerFrame && officers.Count < Officers && Spawn(police[pick++ % police.Length], at, Near, Far) is { } o) { officers.Add(o); spawned++; }
        // The gang comes out together, in a frame of its own.
        if (gang.Count == 0 && spawned == 0) SpawnGang(at);
        // Some came and more are due: the rest come next frame, not a period later.
        if (spawned > 0 && (walkers.Count < Walkers || officers.Count < Officers || gang.Count == 0)) next = Time.time;
    }

    /// <summary>Sends everyone it spawned back to the pool and stops: a scripted run places its own people.</summary>
    public void StandAside()
    {
        enabled = false;
        var pool = PoolManager.InstanceOrNull;
        foreach (var n in walkers.Concat(gang).Concat(officers))
            if (n.IsAlive && n.gameObject.activeSelf && (pool == null || !pool.ReturnToPool(n.gameObject))) n.gameObject.SetActive(false);
        walkers.Clear(); gang.Clear(); officers.Clear(); heading.Clear();
    }

    /// <summary>Drops the dead and the pooled; a knocked-down one still counts.</summary>
    private void Prune(List<HumanoidStatusNPC> list)
    {
        list.RemoveAll(n => !n.IsAlive || n.Dead || !n.gameObject.activeSelf && n.CurrentRagdoll == null);
        foreach (var k in heading.Keys.Where(k => !k.IsAlive || k.Dead).ToArray()) heading.Remove(k);
    }

    private RoadPoint? Node(Vector3 around, float near, float far)
    {
        var fits = Sidewalks.Where(p => { float d = Vector3.Distance(p.Point, around); return d >= near && d <= far; }).ToArray();
        if (fits.Length == 0) return null;
        return fits[random.Next(fits.Length)];
    }

    public HumanoidStatusNPC? Spawn(string template, Vector3 around, float near, float far)
    {
        var node = Node(around, near, far);
        if (node == null) return null;
        var npc = Place(template, node.Point, random.Next(360));
        if (npc != null) heading[npc] = node;
        return npc;
    }

    /// <summary>An NPC from the pool standing at a point, calm.</summary>
    public static HumanoidStatusNPC? Place(string template, Vector3 at, float yaw)
    {
        var t = EngineHost.Current.Templates.Get(template);
        var pool = PoolManager.InstanceOrNull;
        if (t == null || pool == null) return null;
        var go = pool.GetFromPool(t, at, Quat.Euler(0f, yaw, 0f));
        return go.GetComponent<HumanoidStatusNPC>();
    }

    private void SpawnGang(Vector3 around)
    {
        var node = Node(around, GangNear, GangFar);
        if (node == null) return;
        for (int i = 0; i < GangSize; i++)
        {
            float a = i * MathF.Tau / GangSize;
            var spot = node.Point + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.3f;
            var m = Place(gangs[i % gangs.Length], spot, 0f);
            if (m == null) continue;
            // Facing the middle of the group, talking.
            var look = node.Point - spot;
            m.transform.rotation = Quat.LookRotation(Vec3.Normalized(look));
            gang.Add(m);
        }
    }

    /// <summary>Calm walkers go from sidewalk point to a linked one; arrived, they pick the next.</summary>
    private void SteerWalkers(List<HumanoidStatusNPC> list)
    {
        foreach (var n in list)
        {
            if (n.BaseNPC?.CurrentController is not SimpleHumanoidController simple || simple.IsMoving) continue;
            if (!heading.TryGetValue(n, out var from)) continue;
            var links = from.RoadLinks.Where(l => l.Link != null).ToArray();
            if (links.Length == 0) continue;
            var to = links[random.Next(links.Length)].Link!;
            heading[n] = to;
            simple.SetMovePoint(to.Point);
        }
    }
}
