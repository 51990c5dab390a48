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
    public int Walkers = 10;
    public int Officers = 2;
    public int GangSize = 3;
    public float Near = 12f, Far = 45f, GangNear = 22f, GangFar = 40f;

    [NotCopied] public RoadPoint[] Sidewalks = [];
    [NotCopied] private readonly List<HumanoidStatusNPC> walkers = new(), gang = new(), officers = new();
    [NotCopied] private readonly Dictionary<HumanoidStatusNPC, RoadPoint> heading = new();
    [NotCopied] private float next;
    [NotCopied] private int pick;

    public IReadOnlyList<HumanoidStatusNPC> WalkersNow => walkers;
    public IReadOnlyList<HumanoidStatusNPC> Gang => gang;
    public IReadOnlyList<HumanoidStatusNPC> OfficersNow => officers;

    private static readonly string[] civilians = PeopleCatalog.All.Where(r => r.faction == PeopleFaction.Civilian).Select(NpcTemplates.TemplateName).ToArray();
    private static readonly string[] gangs = PeopleCatalog.All.Where(r => r.faction == PeopleFaction.Gang).Select(NpcTemplates.TemplateName).ToArray();
    private static readonly string[] police = PeopleCatalog.All.Where(r => r.faction == PeopleFaction.Police).Select(NpcTemplates.TemplateName).ToArray();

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
        while (walkers.Count < Walkers && Spawn(civilians[pick++ % civilians.Length], at, Near, Far) is { } w) walkers.Add(w);
        while (officers.Count < Officers && Spawn(police[pick++ % police.Length], at, Near, Far) is { } o) officers.Add(o);
        if (gang.Count == 0) SpawnGang(at);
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
        return fits[Cityborne.Engine.Random.Range(0, fits.Length)];
    }

    public HumanoidStatusNPC? Spawn(string template, Vector3 around, float near, float far)
    {
        var node = Node(around, near, far);
        if (node == null) return null;
        var npc = Place(template, node.Point, Cityborne.Engine.Random.Range(0f, 360f));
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
            var m = Place(gangs[(pick++) % gangs.Length], spot, 0f);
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
            var to = links[Cityborne.Engine.Random.Range(0, links.Length)].Link!;
            heading[n] = to;
            simple.SetMovePoint(to.Point);
        }
    }
}
