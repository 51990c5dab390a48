/*
 * Sets up what the factions tests share: a host, a pool, an in-memory preference store and a
 * captured log. The constructor redirects preferences and logging on the current thread before any
 * manager exists, so a manager loads from Store and warns into Logs. A test may write a save
 * first, then calls Manager, and moves time with Step.
 */
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Game.Tests.ai;

/// <summary>A host with an in-memory profile, a pool and a factions manager holding the game's relation table.</summary>
public sealed class FactionsFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly CaptureLogSink Logs = new();
    public readonly MemoryPreferencesStore Store = new();
    public readonly PoolManager Pool;
    private readonly IDisposable store, logs;

    public static List<NpcRelations> Table() =>
    [
        new(Faction.Police, Faction.Police, Relations.Friendly),
        new(Faction.Civilian, Faction.Police, Relations.Friendly),
        new(Faction.Military, Faction.Police, Relations.Friendly),
        new(Faction.Gang, Faction.Police, Relations.Hostile),
    ];

    /// <summary>
    /// Builds new entries on each call, so changes made in one test can't reach another.
    /// </summary>
    public static List<PlayerRelations> Defaults() =>
    [
        new(Faction.Civilian, 0f), new(Faction.Police, 0f), new(Faction.Gang, 0f), new(Faction.Military, 0f),
    ];

    public FactionsFixture()
    {
        store = PlayerPrefs.UseStoreOnThisThread(Store);
        logs = Debug.CaptureOnThisThread(Logs);
        Pool = new GameObject("PoolManager").AddComponent<PoolManager>();
    }

    /// <summary>A manager made as the scene makes it: fields authored, then woken.</summary>
    public FactionsManager Manager(List<PlayerRelations>? defaults = null, List<NpcRelations>? table = null)
    {
        var go = new GameObject("FactionsManager");
        // On an active object AddComponent would wake the manager before the lists it reads are
        // set.
        go.SetActive(false);
        var m = go.AddComponent<FactionsManager>();
        m.PlayerDefaultRelations = defaults ?? Defaults();
        m.NpcRelationsList = table ?? Table();
        m.CopRelationSlider = new GameObject("Stars").AddComponent<Slider>();
        m.CopRelationSubSlider = new GameObject("Standing").AddComponent<Slider>();
        go.SetActive(true);
        return m;
    }

    public void Step(float seconds)
    {
        // The margin keeps rounding in t from adding a step: five additions of 0.02 may land just
        // under 0.1.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) Host.Step(Dt);
    }

    public void Dispose()
    {
        // The host goes first, while its log and preferences are still redirected.
        Host.Dispose();
        logs.Dispose();
        store.Dispose();
    }
}
