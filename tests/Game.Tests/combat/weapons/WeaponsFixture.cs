/*
 * Builds the small world the weapon tests run in and tears it down again. The constructor
 * redirects logs and preferences for the current thread before it creates any object, then adds
 * the services and runs one step. Tests create holders with Entity, arm them with Gun and advance
 * time only through Run, so results do not depend on real time.
 */
using Game.Managers;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Weapons;

namespace Cityborne.Game.Tests.combat.weapons;

/// <summary>
/// A flat floor, a pool, the targeting service with a camera at the origin looking along +Z, and a
/// shooter at the origin facing +Z; a fixed 50 Hz clock and an in-memory profile.
/// </summary>
public sealed class WeaponsFixture : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>
    /// RethrowExceptions lets an error inside a component fail the test.
    /// </summary>
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly CaptureLogSink Logs = new();
    public readonly TargetManager Targets;
    public readonly FactionsManager Factions;
    public readonly Camera Camera;
    private readonly IDisposable capture, prefs;

    public WeaponsFixture()
    {
        capture = Debug.CaptureOnThisThread(Logs);
        prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        Layers.SetName(GameLayers.Character, "Character");
        new GameObject("Pool").AddComponent<PoolManager>();
        Factions = new GameObject("Factions").AddComponent<FactionsManager>();
        Camera = new GameObject("Camera").AddComponent<Camera>();
        Camera.farClipPlane = 500f;
        var services = new GameObject("Targeting");
        Targets = services.AddComponent<TargetManager>();
        Targets.Camera = Camera;
        // One step lets the new services start before a test uses them.
        Run(Dt);
    }

    /// <summary>
    /// Rounding keeps float error from losing a step, so 0.1 s gives 5; anything shorter than a
    /// step still runs one.
    /// </summary>
    public void Run(float seconds) => Host.Run(Math.Max(1, (int)MathF.Round(seconds / Dt)), Dt);

    public static T Entity<T>(string name, Vector3 at, Faction faction = Faction.Civilian, float radius = 0.4f) where T : HitEntity
    {
        var go = new GameObject(name) { layer = GameLayers.Character };
        go.transform.position = at;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = 1.8f;
        // Half the height, which puts the capsule's foot at the entity's position.
        c.center = new Vector3(0f, 0.9f, 0f);
        var e = go.AddComponent<T>();
        e.Faction = faction;
        e.Health.Setup(100f, 100f);
        e.Initialization(false);
        return e;
    }

    /// <summary>A gun held by the owner: its muzzle 1 m up and 0.6 m ahead, along +Z.</summary>
    public static T Gun<T>(HitEntity owner, Action<T>? setUp = null) where T : RangedWeapon
    {
        var go = new GameObject("Gun");
        // Kept inactive until setUp has run, so the weapon starts with its final values; setUp
        // comes after the defaults and can override them.
        go.SetActive(false);
        go.transform.SetParent(owner.transform, false);
        var muzzle = new GameObject(RangedWeapon.MuzzleName).transform;
        muzzle.SetParent(go.transform, false);
        muzzle.localPosition = new Vector3(0f, 1f, 0.6f);
        var w = go.AddComponent<T>();
        w.Damage = 10f;
        w.AttackDelay = 0.2f;
        w.AttackDistance = 100f;
        w.AmmoCartridgeCapacity = 10;
        w.AmmoOutOfCartridgeCount = 30;
        setUp?.Invoke(w);
        go.SetActive(true);
        w.Init();
        return w;
    }

    public void Dispose()
    {
        // The host goes first, while logs and preferences are still redirected, so anything its
        // shutdown writes stays inside the test.
        Host.Dispose();
        prefs.Dispose();
        capture.Dispose();
    }
}
