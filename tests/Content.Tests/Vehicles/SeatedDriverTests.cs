/*
 * Checks how a seated driver is posed, hit, killed, pulled out or dropped as a ragdoll, and how a
 * police siren follows its officer. SeatedFixture builds a small world with ground, pool,
 * factions, two bystanders and a car with its driver; the tests act on the driver and then step
 * the host by hand. Crimes are read as a fall in the hero's standing with the police. Drivers and
 * NPCs are pooled, so many checks ask whether an object was given back and whether a used driver
 * stays inert.
 */
using System.Numerics;
using Cityborne.Content.Npc;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Enemy;
using Game.GlobalComponent;
using Game.Managers;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>A parked city car with a seated driver on flat ground, the factions and a stand-in for the hero.</summary>
public sealed class SeatedFixture : IDisposable
{
    /// <summary>
    /// One step is 0.02 s, so 50 steps make a second.
    /// </summary>
    public const float Dt = 1f / 50f;
    /// <summary>
    /// Exceptions come out of the host's steps and fail the test where they happen, so these tests
    /// need no final check of an exception list.
    /// </summary>
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly CaptureLogSink Log = new();
    public readonly DrivableVehicle Car;
    public readonly DummyDriver Driver;
    public readonly FactionsManager Factions;
    public readonly HitEntity Hero, Stranger;
    private readonly IDisposable prefs, logs;

    /// <summary>
    /// Order matters here. Logs and preferences are redirected before anything is created, content
    /// is registered before cars spawn, and the templates are equipped before the spawn so that the
    /// car can take a driver. The car rests for five steps before he is seated, and two more let
    /// the seating finish.
    /// </summary>
    public SeatedFixture(CarModel? model = null, string driver = RidersInstaller.CivilianDriver)
    {
        logs = Debug.CaptureOnThisThread(Log);
        prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        TestContent.Register(Host);
        GameLayers.Apply(Host);
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var go = new GameObject("FactionsManager");
        // The object is inactive while the component is added, so the manager wakes only when it
        // is switched on again with both relation tables filled in.
        go.SetActive(false);
        Factions = go.AddComponent<FactionsManager>();
        var table = FactionsData.Load();
        Factions.NpcRelationsList = table.Relations;
        Factions.PlayerDefaultRelations = table.Defaults;
        go.SetActive(true);
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        // The box is 1 m thick and centred half a metre down, which puts its top at height zero.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        Hero = Figure("Hero", Faction.Player, new Vector3(-6f, 0f, 0f));
        Stranger = Figure("Stranger", Faction.Gang, new Vector3(6f, 0f, 0f));
        SeatedDrivers.Equip(VehicleInstaller.Templates);
        Car = VehicleInstaller.Spawn((model ?? CarModels.Taxi).Name, new Vector3(0f, 0.05f, 0f), 0f);
        Host.Run(5, Dt);
        Driver = SeatedDrivers.Seat(Car, driver);
        Host.Run(2, Dt);
    }

    /// <summary>
    /// A bare hit target with a faction, enough to act as the one who hits or disturbs a driver.
    /// </summary>
    private static HitEntity Figure(string name, Faction faction, Vector3 at)
    {
        var go = new GameObject(name) { layer = GameLayers.Character };
        go.transform.position = at;
        var e = go.AddComponent<HitEntity>();
        e.Faction = faction;
        return e;
    }

    /// <summary>
    /// Tests read this before and after an act; a lower value afterwards means it was counted as a
    /// crime.
    /// </summary>
    public float PoliceStanding => Factions.GetPlayerRelationsValue(Faction.Police);

    /// <summary>
    /// Rounds to whole steps, so 0.3 s becomes 15.
    /// </summary>
    public void Run(float seconds) => Host.Run((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>
    /// Being inactive in the hierarchy is taken as the sign that an object went back to the pool.
    /// </summary>
    public static bool Pooled(Component c) => !c.gameObject.activeInHierarchy;

    /// <summary>
    /// The host goes first, while preferences and logs are still redirected, so whatever it writes
    /// on shutting down stays out of the real stores.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        prefs.Dispose();
        logs.Dispose();
    }
}

public class SeatedDriverTests
{
    /// <summary>
    /// The parts checked here are what the other tests rely on: hips to hang the hit target on, a
    /// Smart controller for the NPC who gets out, and entry points that also serve as exit points.
    /// The fixture is needed because its constructor equips the templates.
    /// </summary>
    [Fact]
    public void Every_driver_template_has_a_rigged_model_and_a_fighting_npc_and_every_car_five_entry_points()
    {
        using var f = new SeatedFixture();
        foreach (var model in SeatedDrivers.Civilians.Concat(SeatedDrivers.Officers))
        {
            var d = SeatedDrivers.Driver(model);
            Assert.NotNull(DummyDriver.FindHips(d.DriverModel!.transform));
            var npc = d.DriverNPC!;
            Assert.NotNull(npc.GetComponent<HumanoidStatusNPC>());
            var root = npc.GetComponent<BaseNPC>()!;
            Assert.Contains(root.Controllers, l => l.ControllerType == NPCControllerType.Smart && l.Controller is SmartHumanoidController);
        }
        foreach (var (name, t) in VehicleInstaller.Templates)
        {
            var v = t.GetComponent<DrivableVehicle>()!;
            Assert.True(v.VehiclePoints.EnterFromPositions.Count >= 5 && v.VehiclePoints.EnterFromPositions.All(p => p != null), $"{name} lacks entry points");
            Assert.NotNull(v.VehicleSpecificPrefab!.Skeleton);
        }
    }

    [Fact]
    public void A_seated_driver_is_posed_from_the_car_models_skeleton_with_his_hit_target_under_the_hips()
    {
        using var f = new SeatedFixture();
        var d = f.Driver;
        Assert.Same(d, f.Car.DummyDriver);
        Assert.Same(d.DriverStatus, f.Car.CurrentDriver);
        var ideal = f.Car.VehicleSpecificPrefab!.Skeleton!;
        var model = d.initedDriverModel!.transform;
        Assert.Equal(ideal.localPosition, model.localPosition);
        // One bone deep in the chain stands for the pose: its rotation matches only if the
        // skeleton was copied below the root as well.
        var chest = "metarig/hips/spine/chest";
        Assert.Equal(ideal.Find(chest)!.localRotation, model.Find(chest)!.localRotation);
        Assert.Same(DummyDriver.FindHips(model), d.DriverStatus!.transform.parent);
        // The seated target starts with the full health of the NPC who would get out.
        Assert.Equal(f.Driver.DriverNPC!.GetComponent<BaseStatusNPC>()!.Health.Max, d.DriverStatus.Health.Current);
        Assert.False(d.DriverStatus.IsPlayer);
    }

    /// <summary>
    /// The hero is named as the cause in each case, yet only forcing a living driver out is a
    /// crime.
    /// </summary>
    public static TheoryData<bool, bool, int, float, bool> GetOuts => new()
    {
        // force, dead: exit point, seconds held there, a crime
        { true, false, DummyDriver.ForcedExitPoint, 3f, true },
        { false, true, DummyDriver.DeadExitPoint, DummyDriver.CorpseFallAnimationLength, false },
        { false, false, DummyDriver.OwnExitPoint, 2.8f, false },
    };

    /// <summary>
    /// The exit has two phases. First the NPC is parented to the car at the exit point with his
    /// controller off; when the hold ends, he is unparented, the event fires once and the driver
    /// returns to the pool. A living NPC then gets his controller back, while a dead one becomes a
    /// ragdoll.
    /// </summary>
    [Theory, MemberData(nameof(GetOuts))]
    public void The_get_out_puts_the_npc_at_its_exit_point_holds_him_there_then_lets_him_go(bool force, bool dead, int point, float hold, bool crime)
    {
        using var f = new SeatedFixture();
        var d = f.Driver;
        if (dead) d.DriverDie();
        int exits = 0;
        d.DummyExitEvent += () => exits++;
        float standing = f.PoliceStanding;
        d.InitOutOfVehicle(force, f.Hero, false);
        f.Host.Run(2, SeatedFixture.Dt);
        var npc = d.InitedStatusNPC!.GetComponent<BaseNPC>()!;
        var exit = f.Car.EnterPoint(point);
        Assert.True(Vector3.Distance(exit.position, npc.transform.position) < 0.05f, $"at {npc.transform.position}, exit {exit.position}");
        Assert.False(npc.CurrentController!.gameObject.activeSelf, "he walked before the get-out ended");
        Assert.Same(f.Car.transform, npc.transform.parent);
        // Brackets the end of the hold. With the two steps above, a 3 s hold is checked at 2.84 s,
        // when nothing may have fired, and again at 3.24 s, when it must have fired once.
        f.Run(hold - 0.2f);
        Assert.Equal(0, exits);
        f.Run(0.4f);
        Assert.Equal(1, exits);
        Assert.Null(npc.transform.parent);
        Assert.True(SeatedFixture.Pooled(d));
        Assert.Null(f.Car.DummyDriver);
        Assert.False(d.HaveDriver);
        Assert.Equal(crime, f.PoliceStanding < standing);
        var status = npc.StatusNpc as HumanoidStatusNPC;
        if (dead) Assert.NotNull(status!.CurrentRagdoll);
        else Assert.True(npc.CurrentController!.gameObject.activeSelf);
        Assert.Equal(NPCControllerType.Smart, npc.CurrentControllerType);
        // A driver who has already left must ignore a second call: no further event, and no change
        // to the NPC's state.
        d.InitOutOfVehicle(force, f.Hero, false);
        Assert.Equal(1, exits);
        Assert.Equal(dead, status!.Dead);
        if (dead)
        {
            // The parked NPC behind the corpse must not stay taken once the corpse is gone.
            var pool = PoolManager.Instance;
            pool.ReturnToPool(status.CurrentRagdoll);
            Assert.False(pool.IsInUse(npc.gameObject));
        }
    }

    public static TheoryData<bool, bool, int> Drops => new()
    {
        // alive, in water, disturber (0 none, 1 the hero, 2 a stranger)
        { true, false, 0 }, { true, false, 1 }, { true, false, 2 },
        { false, false, 0 }, { false, false, 1 }, { false, false, 2 },
        { true, true, 0 }, { true, true, 1 }, { true, true, 2 },
    };

    /// <summary>
    /// Only the hero as disturber costs police standing. Any disturber makes the NPC a Smart
    /// fighter, while a drop with nobody to blame leaves him Simple.
    /// </summary>
    [Theory, MemberData(nameof(Drops))]
    public void A_dropped_driver_becomes_a_ragdoll_the_hero_disturbing_him_is_a_crime(bool alive, bool water, int disturber)
    {
        using var f = new SeatedFixture();
        var d = f.Driver;
        var seat = d.initedDriverModel!.transform.position;
        HitEntity? by = disturber switch { 1 => f.Hero, 2 => f.Stranger, _ => null };
        float standing = f.PoliceStanding;
        // In water the alive argument is false whatever the case says, and the height of 5 is used
        // only there: the body is expected DrownedBodyDepth below it.
        d.DropRagdoll(by, Vector3.UnitX, alive && !water, water, 5f);
        // Inactive NPCs are searched too, and Single also proves that the drop made exactly one
        // ragdoll.
        var npc = EngineObject.FindObjectsOfType<HumanoidStatusNPC>(true).Single(s => s.CurrentRagdoll != null);
        Assert.Equal(water, npc.IsInWater);
        if (water) Assert.Equal(5f - DummyDriver.DrownedBodyDepth, npc.LastWaterHeight);
        Assert.True(Vector3.Distance(seat, npc.transform.position) < 0.5f, "the NPC did not take the seat's place");
        Assert.Equal(disturber == 1, f.PoliceStanding < standing);
        Assert.Equal(disturber != 0 ? NPCControllerType.Smart : NPCControllerType.Simple, npc.BaseNPC!.CurrentControllerType);
        Assert.True(SeatedFixture.Pooled(d));
        Assert.Null(f.Car.DummyDriver);
        // Dropping the same driver again must not produce a second body.
        d.DropRagdoll(by, Vector3.UnitX, true, false, 0f);
        Assert.Single(EngineObject.FindObjectsOfType<HumanoidStatusNPC>(true), s => s.CurrentRagdoll != null);
    }

    [Fact]
    public void Hits_on_a_driver_of_an_armoured_car_pass_only_when_instant_and_his_death_slumps_him_and_stops_the_car()
    {
        using var f = new SeatedFixture();
        var status = f.Driver.DriverStatus!;
        // Initialised again with false, the status ignores the bullet below but still lets instant
        // damage through.
        status.Init(f.Driver.gameObject, false);
        float full = status.Health.Current;
        status.OnHit(DamageType.Bullet, f.Stranger, 10f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Equal(full, status.Health.Current);
        float standing = f.PoliceStanding;
        status.OnHit(DamageType.Instant, f.Hero, 10f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.True(status.Health.Current < full);
        Assert.True(f.PoliceStanding < standing, "the hero's hit on a civilian driver was no crime");
        status.OnHit(DamageType.Instant, f.Hero, 10000f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.True(f.Driver.DriverDead);
        // The spine's rotation is compared with the model's separate dead skeleton, which shows
        // that the slumped pose replaced the seated one.
        var dead = f.Car.VehicleSpecificPrefab!.SkeletonDead!.Find("metarig/hips/spine")!.localRotation;
        Assert.Equal(dead, f.Driver.initedDriverModel!.transform.Find("metarig/hips/spine")!.localRotation);
        Assert.True(SeatedFixture.Pooled(status));
        // Every wheel, inactive ones included, must hold the starting brake torque, so the car
        // does not roll on with a dead driver.
        Assert.All(f.Car.GetComponentsInChildren<WheelCollider>(true), w => Assert.Equal(DrivableVehicle.BrakeTorqueOnStart, w.brakeTorque));
    }

    /// <summary>
    /// Even when the get-out cannot finish, nothing may leak: the error names the NPC, the driver
    /// is pooled, the seat is free, no NPC stays active and the wheels are braked.
    /// </summary>
    [Fact]
    public void A_get_out_whose_npc_has_no_fighter_logs_it_and_still_returns_the_npc_and_the_driver()
    {
        using var f = new SeatedFixture();
        var d = f.Driver;
        var npc = d.DriverNPC!.GetComponent<BaseNPC>()!;
        var links = npc.Controllers;
        // The controllers are removed from the driver's NPC source itself, so the finally block
        // must put them back or later get-outs would lack a fighter too.
        npc.Controllers = links.Where(l => l.ControllerType != NPCControllerType.Smart).ToArray();
        try
        {
            d.InitOutOfVehicle(true, f.Hero, false);
            f.Host.Run(2, SeatedFixture.Dt);
        }
        finally { npc.Controllers = links; }
        Assert.True(f.Log.Contains(LogType.Error, d.DriverNPC.name));
        Assert.True(SeatedFixture.Pooled(d));
        Assert.Null(f.Car.DummyDriver);
        Assert.All(EngineObject.FindObjectsOfType<BaseNPC>(), n => Assert.False(n.isActiveAndEnabled));
        Assert.All(f.Car.GetComponentsInChildren<WheelCollider>(true), w => Assert.Equal(DrivableVehicle.BrakeTorqueOnStart, w.brakeTorque));
    }
}

public class PoliceSirenTests
{
    /// <summary>
    /// The siren starts only after SeatDelay, so the helper waits 0.1 s longer before handing it
    /// over. The caller disposes the fixture.
    /// </summary>
    private static (SeatedFixture f, PoliceSiren siren) Police()
    {
        var f = new SeatedFixture(CarModels.Police, RidersInstaller.Officer);
        var siren = f.Car.GetComponent<PoliceSiren>()!;
        f.Run(PoliceSiren.SeatDelay + 0.1f);
        return (f, siren);
    }

    [Fact]
    public void The_lamps_change_every_half_second_and_the_marks_every_fifteen_frames_until_the_officer_gets_out()
    {
        var (f, siren) = Police();
        using var _ = f;
        Assert.True(siren.working);
        Assert.True(siren.SirenAudioSource!.isPlaying);
        int lampFlips = 0, markFlips = 0;
        bool red = siren.activeRedLight, mark = siren.activeRedMark;
        // The 150 steps last 3 s. Lamps changing every 0.5 s flip about six times, give or take
        // one for where the count begins, while marks changing every 15 frames flip exactly 150 /
        // 15 = 10 times.
        for (int i = 0; i < 150; i++)
        {
            f.Host.Step(SeatedFixture.Dt);
            if (siren.activeRedLight != red) { lampFlips++; red = siren.activeRedLight; }
            if (siren.activeRedMark != mark) { markFlips++; mark = siren.activeRedMark; }
            // Exactly one of the two lamps is lit in each frame.
            Assert.NotEqual(siren.RedLight!.activeSelf, siren.BlueLight!.activeSelf);
        }
        Assert.InRange(lampFlips, 5, 7);
        Assert.Equal(10, markFlips);
        f.Driver.InitOutOfVehicle(true, f.Hero, false);
        // Four seconds outlast the 3 s hold of a forced exit, so the siren has been told that he
        // is gone.
        f.Run(4f);
        Assert.False(siren.working);
        Assert.False(siren.SirenAudioSource.isPlaying);
        Assert.False(siren.RedLight!.activeSelf || siren.BlueLight!.activeSelf || siren.RedMark!.activeSelf || siren.BlueMark!.activeSelf);
    }

    [Fact]
    public void An_officer_thrown_out_as_a_ragdoll_leaves_the_siren_on_and_his_reused_dummy_leaves_it_alone()
    {
        var (f, siren) = Police();
        using var _ = f;
        // Unlike a get-out, a drop as a ragdoll leaves the siren working.
        f.Driver.DropRagdoll(null, Vector3.Zero, true, false, 0f);
        f.Run(1f);
        Assert.True(siren.working);
        var other = VehicleInstaller.Spawn(CarModels.Taxi.Name, new Vector3(10f, 0.05f, 10f), 0f);
        f.Run(0.2f);
        var reused = SeatedDrivers.Seat(other, RidersInstaller.Officer);
        // The pool hands back the same driver object, so a listener left from the police car would
        // still be attached to it. His next exit, from the taxi, would then silence the wrong car.
        Assert.Same(f.Driver, reused);
        Assert.False(reused.HasExitListeners);
        reused.InitOutOfVehicle(false, null, false);
        f.Run(4f);
        Assert.True(siren.working, "a reused driver switched off another car's siren");
    }
}
