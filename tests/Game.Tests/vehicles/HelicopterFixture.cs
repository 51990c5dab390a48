/*
 * Builds a complete helicopter in code, so the tests need no scene or asset. The constructor opens
 * the shared world, makes the templates, assembles the machine while it is inactive, then
 * activates and initialises it and lets it settle. Tests seat the driver themselves with Drive,
 * after which Controller gives the live flight controller. Time advances through Run, and Dispose
 * must be called to close the host and release the preferences.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;

namespace Cityborne.Game.Tests.vehicles;

/// <summary>
/// A bare helicopter on flat ground: body, hull with its health, skids, a controller template, a cabin
/// record with its get-out time, and a gun controller with a minigun and a launcher of three pods.
/// </summary>
public sealed class HelicopterFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost host = new() { RethrowExceptions = true };
    public readonly DrivableHelicopter heli;
    public readonly GameObject controllerTemplate;
    public readonly HelicopterSpecific record;
    public readonly HelicopterGunController guns;
    public readonly Player driver;
    private readonly IDisposable prefs;

    public HelicopterFixture(bool withRecord = true, float height = 0f)
    {
        // The world comes first because the machine relies on its layers, pool and ground. The
        // returned handle is kept so that Dispose can end the in-memory preferences.
        prefs = ArmedWorld.Open(host);

        controllerTemplate = GameObject.CreateTemplate("HeliController");
        controllerTemplate.AddComponent<HelicopterController>().GroundLayerMask = GameLayers.Mask(GameLayers.Terrain);
        record = GameObject.CreateTemplate("HeliData").AddComponent<HelicopterSpecific>();
        record.GetOutAnimationTime = 3f;
        var gunTemplate = GameObject.CreateTemplate("HeliGuns");
        guns = gunTemplate.AddComponent<HelicopterGunController>();
        guns.MinigunPrefab = Gun<RangedWeapon>("Minigun", 0.05f);
        guns.LauncherPrefab = Gun<RangeWeaponProjectile>("Launcher", 0.2f);

        var root = new GameObject("Helicopter") { layer = GameLayers.BigDynamic };
        // While the root is inactive its components do not wake, so all references can be set
        // before any start-up code reads them.
        root.SetActive(false);
        root.transform.position = new Vector3(0f, height, 0f);
        root.AddComponent<Rigidbody>().mass = 5000f;
        heli = root.AddComponent<DrivableHelicopter>();
        var hull = Child(root, "Hull", new Vector3(0f, 1.6f, 0f));
        hull.AddComponent<BoxCollider>().size = new Vector3(2.3f, 2f, 6f);
        hull.AddComponent<VehicleStatus>();
        Child(root, "Skids", new Vector3(0f, 0.1f, 0f)).AddComponent<BoxCollider>().size = new Vector3(2.4f, 0.2f, 4.6f);
        heli.VehiclePoints.EnterFromPositions.Add(Child(root, "Enter0", new Vector3(-2f, 0f, 0.8f)).transform);
        heli.MinigunPoint = Child(root, "MinigunPoint", new Vector3(0f, 0.5f, 3.5f));
        // The pods sit at x -2, 0 and 2, in list order; the firing test relies on that order and
        // on there being three.
        for (int i = 0; i < 3; i++) heli.RocketsPoints.Add(Child(root, "RocketPoint" + i, new Vector3(-2f + 2f * i, 1f, 2f)));
        heli.VehicleControllerPrefab = controllerTemplate;
        // Left out on request, so that getting out can be tested without a get-out time.
        if (withRecord) heli.VehicleSpecificPrefab = record;
        heli.GunController = guns;
        root.SetActive(true);
        heli.Init();
        driver = new GameObject("Pilot").AddComponent<Player>();
        // Five steps, 0.1 s, let the machine come to rest on the ground before a test begins.
        host.Run(5, Dt);
    }

    /// <summary>
    /// Makes a gun template with the muzzle child looked up by name and with ammunition that does
    /// not run out, so the attack delay is what limits the rate of fire in a test.
    /// </summary>
    private static T Gun<T>(string name, float delay) where T : RangedWeapon
    {
        var t = GameObject.CreateTemplate(name);
        Child(t, RangedWeapon.MuzzleName, Vector3.Zero);
        var w = t.AddComponent<T>();
        w.AttackDelay = delay;
        w.AttackDistance = 100f;
        w.Damage = 10f;
        w.AmmoCartridgeCapacity = 100;
        w.IsFiniteAmmo = false;
        return w;
    }

    /// <summary>
    /// Parents without keeping the world position, then sets the local one, so the offset is
    /// measured from the parent wherever it stands. The mech fixture uses it too.
    /// </summary>
    public static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    public Rigidbody Body => heli.MainRigidbody!;
    /// <summary>
    /// Null before anyone gets in and again once the controller has been returned, so a test that
    /// needs it after GetOut must keep its own reference.
    /// </summary>
    public HelicopterController? Controller => heli.controller as HelicopterController;

    /// <summary>
    /// Rounds to the nearest step, since a quotient such as 4.9 / 0.02 can land just below 245 and
    /// a bare cast would lose a step.
    /// </summary>
    public void Run(float seconds) => host.Run((int)MathF.Round(seconds / Dt), Dt);

    public void Dispose()
    {
        // The host closes first, so anything that touches preferences while shutting down still
        // finds the in-memory store.
        host.Dispose();
        prefs.Dispose();
    }
}
