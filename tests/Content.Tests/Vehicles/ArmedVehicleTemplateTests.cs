/*
 * Checks the helicopter, tank and mech templates and their control panels after the full content
 * has been registered. The nested Host sets up preferences, layers and content in that order, and
 * each test opens one before touching a template or panel. Most tests read templates as they
 * stand; the gun test alters one, takes a copy through the pool and then restores it.
 */
using Cityborne.Content.TouchControls;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The armed machines' templates and their controls as the game builds them.</summary>
public class ArmedVehicleTemplateTests
{
    private sealed class Host : IDisposable
    {
        public readonly EngineHost host = new() { RethrowExceptions = true };
        private readonly IDisposable prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());

        public Host()
        {
            GameLayers.Apply(host);
            // The bindings file is in the temp folder, so the tests use their own and not a
            // player's.
            TestContent.Register(host, Path.Combine(Path.GetTempPath(), "armed-input.json"));
        }

        public void Dispose()
        {
            host.Dispose();
            prefs.Dispose();
        }
    }

    [Fact]
    public void Every_armed_template_carries_its_data_its_guns_and_enough_track_contacts()
    {
        using var h = new Host();
        var heli = HelicopterBody.Template.GetComponent<DrivableHelicopter>()!;
        Assert.IsType<HelicopterSpecific>(heli.VehicleSpecificPrefab);
        Assert.NotNull(((HelicopterSpecific)heli.VehicleSpecificPrefab!).CabinAnimator);
        Assert.NotNull(heli.VehicleControllerPrefab?.GetComponent<HelicopterController>());
        Assert.NotNull(heli.GunController?.MinigunPrefab);
        Assert.NotNull(heli.GunController?.LauncherPrefab);
        Assert.NotNull(heli.MinigunPoint);
        Assert.True(heli.RocketsPoints.Count >= 2);

        var tank = TankBody.Template.GetComponent<DrivableTank>()!;
        Assert.NotNull(tank.VehicleControllerPrefab?.GetComponent<TankController>());
        Assert.NotNull(tank.GunController?.LauncherPrefab);
        // The slow-turn help reads the third contact of a side.
        Assert.True(tank.WheelCollidersLeft.Count >= 3 && tank.WheelCollidersRight.Count >= 3);
        // Pairs each left wheel contact with a gear transform: a different count on either side
        // fails.
        Assert.Equal(tank.WheelCollidersLeft.Count, tank.UselessGearTransformsLeft.Count);
        Assert.NotNull(tank.Tower?.GetComponent<HingeJoint>());
        Assert.NotNull(tank.Tower?.GetComponent<Rigidbody>());
        Assert.NotNull(tank.MainGun);
        Assert.NotNull(tank.MainGunOut);
        var curve = tank.VehicleControllerPrefab!.GetComponent<TankController>()!.EngineTorqueCurve;
        // The torque curve must be flat outside its range: -50 gives the same torque as 0, and
        // 1000 the same as 90, so it never extrapolates.
        Assert.Equal(curve.Evaluate(0f), curve.Evaluate(-50f));
        Assert.Equal(curve.Evaluate(90f), curve.Evaluate(1000f));
    }

    [Fact]
    public void Every_armed_template_names_its_model_for_the_message_log()
    {
        using var h = new Host();
        foreach (var template in new[] { HelicopterBody.Template, TankBody.Template, MechBody.Walker, MechBody.Spider })
            Assert.NotEqual(VehicleList.None, template.GetComponent<DrivableVehicle>()!.VehicleSpecificPrefab!.Name);
    }

    [Fact]
    public void A_gun_controller_without_a_weapon_template_leaves_that_gun_unmounted_with_one_warning()
    {
        using var h = new Host();
        var log = new CaptureLogSink();
        using var capture = Debug.CaptureOnThisThread(log);
        // GetFromPool goes through PoolManager.Instance, so a manager has to exist in the scene
        // first.
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var template = HelicopterBody.Template;
        var guns = template.GetComponent<DrivableHelicopter>()!.GunController!;
        var minigun = guns.MinigunPrefab;
        // Edits the template itself, because the pool's copy and Attach both start from it. The
        // finally block puts the prefab back even when an assert fails, so later users of the
        // template still find a minigun.
        guns.MinigunPrefab = null;
        try
        {
            var heli = PoolManager.Instance.GetFromPool(template).GetComponent<DrivableHelicopter>()!;
            var live = VehicleGunController.Attach(guns, heli, null)!;
            Assert.Null(live.Minigun);
            Assert.NotNull(live.Launcher);
            // Init has to cope with the missing gun too. The log is read after it, so Attach and
            // Init together may write one minigun message, not one each.
            live.Init(heli, null);
            Assert.Single(log.Entries, e => e.Message.Contains("minigun"));
        }
        finally { guns.MinigunPrefab = minigun; }
    }

    [Fact]
    public void The_hud_has_the_helicopter_tank_and_mech_panels_with_reload_rings()
    {
        using var h = new Host();
        // Before the canvas is built, the helicopter and mech panels throw on access while the
        // tank's Instance is null. Callers must handle the two cases differently, hence the
        // null-conditional access on the tank panel below.
        Assert.Throws<InvalidOperationException>(() => HelicopterControlPanel.Instance);
        Assert.Throws<InvalidOperationException>(() => MechControlPanel.Instance);
        Assert.Null(TankControlPanel.Instance);
        ControlsCanvas.Build();
        Assert.NotNull(HelicopterControlPanel.Instance.ReloadIndicator);
        Assert.NotNull(MechControlPanel.Instance.ReloadIndicator);
        Assert.NotNull(MechControlPanel.Instance.RotateLeft);
        Assert.NotNull(MechControlPanel.Instance.RotateRight);
        Assert.NotNull(TankControlPanel.Instance?.ReloadIndicator);
    }
}
