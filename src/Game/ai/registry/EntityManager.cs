using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Managers;

/// <summary>
/// The registry of everything that can be hit and killed: the living, the killed, the player
/// characters and the lying ragdolls. One per engine host, made on first use, kept for the whole run.
/// It turns deaths into experience and kill notices, alarms the NPCs around a disturbance, finds the
/// nearest entity to a point and clears areas.
/// </summary>
public sealed class EntityManager
{
    public const float CallOverallReloadTime = 2f;
    public const float RagdollDeInitDelay = 0.2f;

    public delegate void PlayerKill(HitEntity enemy);

    public event PlayerKill? PlayerKillEvent;

    private readonly HashSet<HitEntity> enemies = new();
    private readonly HashSet<HitEntity> players = new();
    private readonly HashSet<HitEntity> killedEntities = new();
    private readonly HashSet<RagdollStatus> livingRagdolls = new();
    private readonly Dictionary<HitEntity, float> overallCallers = new();
    private readonly List<BaseStatusNPC> found = new();

    public static EntityManager Instance => EngineHost.Current.GetService(static _ => new EntityManager());

    /// <summary>The first registered player that still exists and is not remotely driven.</summary>
    public HitEntity? Player
    {
        get
        {
            foreach (var p in players)
                if (p.IsAlive && p is Human h && !h.Remote) return p;
            return null;
        }
    }

    public IReadOnlyCollection<HitEntity> Enemies => enemies;
    public IReadOnlyCollection<RagdollStatus> LivingRagdolls => livingRagdolls;

    public void Register(HitEntity enemy)
    {
        enemies.Add(enemy);
        killedEntities.Remove(enemy);
    }

    public void RegisterPlayer(HitEntity player) => players.Add(player);

    public void RegisterLivingRagdoll(RagdollStatus ragdoll) => livingRagdolls.Add(ragdoll);

    public void UnregisterRagdoll(RagdollStatus ragdoll) => livingRagdolls.Remove(ragdoll);

    public bool EntityWasKilled(HitEntity entity) => killedEntities.Contains(entity);

    /// <summary>The death hook, called once by <see cref="HitEntity.OnDie"/>.</summary>
    public void OnDeath(HitEntity enemy)
    {
        var player = PlayerInteractionsManager.Instance?.Player ?? Player;
        bool byPlayer = player != null && enemy.LastHitOwner == player;
        if (byPlayer && Relation(player!.Faction, enemy.Faction) != Relations.Friendly)
            LevelManager.Instance?.AddExperience((int)enemy.ExperienceForAKill, true);
        if (byPlayer) PlayerKillEvent?.Invoke(enemy);
        killedEntities.Add(enemy);
        enemies.Remove(enemy);
        CharacterManagerGameplay.Instance?.PlayKillVoiceOver_fn();
    }

    /// <summary>Relations by the scene's factions; a scene without them knows only that a side is its own friend.</summary>
    private static Relations Relation(Faction a, Faction b) =>
        FactionsManager.InstanceOrNull?.GetRelations(a, b) ?? (a == b && a != Faction.NoneFaction ? Relations.Friendly : Relations.Neutral);

    public void SingleAlarm(HitEntity? disturber, HitEntity? victim)
    {
        if (disturber == null || victim is not BaseStatusNPC npc) return;
        npc.OnStatusAlarm(disturber);
    }

    /// <summary>
    /// The area alarm, at most once every 2 s per disturber: the NPCs within range on the player's
    /// sight line hear it when they are cowards or police, and again when they are the victim's friends.
    /// Answers whether it went out.
    /// </summary>
    public bool OverallAlarm(HitEntity? disturber, HitEntity? victim, Vector3 position, float range)
    {
        if (disturber == null) return false;
        float now = Time.time;
        if (!overallCallers.TryGetValue(disturber, out float last))
        {
            last = now - CallOverallReloadTime;
            overallCallers[disturber] = last;
            var d = disturber;
            PoolManager.InstanceOrNull?.AddBeforeReturnEvent(disturber, _ => overallCallers.Remove(d));
        }
        if (now < last + CallOverallReloadTime) return false;
        CollectClosestNPCs(position, range, true);
        foreach (var npc in found)
        {
            if (npc == disturber) continue;
            bool coward = npc.BaseNPC?.SpecificNpcLinks is { SmartActionType: ActionType.Coward };
            if (coward || npc.Faction == Faction.Police) npc.OnStatusAlarm(disturber);
            if (victim != null && npc != victim && Relation(npc.Faction, victim.Faction) == Relations.Friendly) npc.OnStatusAlarm(disturber);
        }
        overallCallers[disturber] = now;
        return true;
    }

    public BaseStatusNPC[] FindAllClosestNPCs(Vector3 aroundPosition, float radius, bool onPlayerSignlineOnly)
    {
        CollectClosestNPCs(aroundPosition, radius, onPlayerSignlineOnly);
        return found.ToArray();
    }

    private void CollectClosestNPCs(Vector3 around, float radius, bool onPlayerSignlineOnly)
    {
        found.Clear();
        var sight = onPlayerSignlineOnly ? PlayerManager.Instance : null;
        float r2 = radius * radius;
        foreach (var e in enemies)
        {
            if (e is not BaseStatusNPC npc || !npc.IsAlive || !npc.gameObject.activeInHierarchy || npc.Faction == Faction.Player) continue;
            if (Vector3.DistanceSquared(npc.transform.position, around) > r2) continue;
            if (onPlayerSignlineOnly && (sight == null || !sight.OnPlayerSignline(npc, radius))) continue;
            found.Add(npc);
        }
    }

    /// <summary>
    /// The nearest living entity strictly within <paramref name="radius"/> of the point whose object is
    /// active and not tagged <paramref name="ignoreTag"/>: pooled and dead entries are never picked.
    /// </summary>
    public HitEntity? Find(Vector3 pos, float radius, string ignoreTag)
    {
        HitEntity? best = null;
        float bestD2 = radius * radius;
        foreach (var e in enemies)
        {
            if (!e.IsAlive || e.Dead || !e.gameObject.activeInHierarchy || e.gameObject.CompareTag(ignoreTag)) continue;
            float d2 = Vector3.DistanceSquared(e.transform.position, pos);
            if (d2 < bestD2) { best = e; bestD2 = d2; }
        }
        return best;
    }

    /// <summary>
    /// Sends every living non-player entity within <paramref name="radius"/> of the point back to its pool
    /// (the death sequence clears the fight around the body), then ends the ragdolls beyond it.
    /// Entities without a pool stay; returned entries stay registered.
    /// </summary>
    public void ReturnToPoolAllEnemiesAroundPoint(Vector3 point, float radius)
    {
        var pool = PoolManager.InstanceOrNull;
        float r2 = radius * radius;
        if (pool != null)
            foreach (var e in enemies.ToArray())
            {
                if (!e.IsAlive || !e.gameObject.activeSelf || players.Contains(e) || e is Player) continue;
                if (Vector3.DistanceSquared(e.transform.position, point) <= r2) pool.ReturnToPool(e.gameObject);
            }
        ReturnAllLivingRagdollsAroundPoint(point, radius);
    }

    /// <summary>Ragdolls within the radius stay; active ones beyond it end as dead bodies 0.2 s later.</summary>
    public void ReturnAllLivingRagdollsAroundPoint(Vector3 point, float radius)
    {
        float r2 = radius * radius;
        foreach (var r in livingRagdolls.ToArray())
        {
            if (!r.IsAlive) continue;
            if (r.gameObject.activeSelf && Vector3.DistanceSquared(r.transform.position, point) <= r2) continue;
            if (r.gameObject.activeInHierarchy) r.StartCoroutine(DeInitRagdoll(r));
        }
    }

    public IEnumerator DeInitRagdoll(RagdollStatus ragdoll)
    {
        yield return new WaitForSeconds(RagdollDeInitDelay);
        if (ragdoll.IsAlive) ragdoll.wakeUper?.DeInitRagdoll(true, true, false, false);
    }
}
