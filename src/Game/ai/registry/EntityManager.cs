using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Game.Managers;

/// <summary>
/// The registry of everything that can be hit and killed: the living, the killed and the player
/// characters. One per engine host, made on first use, kept for the whole run.
/// </summary>
public sealed class EntityManager
{
    public const float CallOverallReloadTime = 2f;

    public delegate void PlayerKill(HitEntity enemy);

    public event PlayerKill? PlayerKillEvent;

    private readonly HashSet<HitEntity> enemies = new();
    private readonly HashSet<HitEntity> players = new();
    private readonly HashSet<HitEntity> killedEntities = new();
    private readonly Dictionary<HitEntity, float> overallCallers = new();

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

    public void Register(HitEntity enemy)
    {
        enemies.Add(enemy);
        killedEntities.Remove(enemy);
    }

    public void RegisterPlayer(HitEntity player) => players.Add(player);

    public bool EntityWasKilled(HitEntity entity) => killedEntities.Contains(entity);

    /// <summary>The death hook, called once by <see cref="HitEntity.OnDie"/>.</summary>
    public void OnDeath(HitEntity enemy)
    {
        var player = Player;
        if (player != null && enemy.LastHitOwner == player) PlayerKillEvent?.Invoke(enemy);
        killedEntities.Add(enemy);
        enemies.Remove(enemy);
    }

    /// <summary>
    /// Sends every living non-player entity within <paramref name="radius"/> of the point back to its pool
    /// (the death sequence clears the fight around the body). Entities without a pool stay.
    /// </summary>
    public void ReturnToPoolAllEnemiesAroundPoint(Vector3 point, float radius)
    {
        var pool = Game.GlobalComponent.PoolManager.InstanceOrNull;
        if (pool == null) return;
        float r2 = radius * radius;
        foreach (var e in enemies.ToArray())
        {
            if (!e.IsAlive || players.Contains(e) || e is Player) continue;
            if (Vector3.DistanceSquared(e.transform.position, point) < r2) pool.ReturnToPool(e.gameObject);
        }
    }

    /// <summary>
    /// An area alarm, at most once every 2 s per disturber. Answers whether it went out; the NPCs
    /// that hear it are told by the NPC subsystem.
    /// </summary>
    public bool OverallAlarm(HitEntity? disturber, HitEntity? victim, Vector3 position, float range)
    {
        if (disturber == null) return false;
        float now = Time.time;
        if (!overallCallers.TryGetValue(disturber, out float last))
            last = now - CallOverallReloadTime;
        if (now < last + CallOverallReloadTime) return false;
        overallCallers[disturber] = now;
        return true;
    }
}
