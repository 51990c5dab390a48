/*
 * Sets up a small world with one car for the vehicle tests: preferences in memory, layers, a pool,
 * flat ground and a controller template. The car is assembled while inactive, then activated,
 * initialised and given ten steps (0.2 s) to settle. No driver is put in, so a test that needs a
 * live controller calls Drive itself. Whoever creates the fixture must dispose it, which ends the
 * host before the preference store.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Game.Tests.vehicles;

/// <summary>A bare car on flat ground: body, hull with its health, four wheels, entry points and a car controller template.</summary>
public sealed class VehicleFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost host = new() { RethrowExceptions = true };
    public readonly DrivableCar car;
    public readonly VehicleStatus status;
    public readonly GameObject controllerTemplate;
    private readonly IDisposable prefs;

    public VehicleFixture()
    {
        // Keeps preferences in memory and for this thread only, so a test neither reads nor
        // changes saved ones.
        prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        GameLayers.Apply(host);
        // Must exist before a test calls Drive, since controllers are taken from the pool and
        // returned to it.
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        controllerTemplate = GameObject.CreateTemplate("Controller");
        controllerTemplate.AddComponent<CarController>();

        var root = new GameObject("Car") { layer = GameLayers.BigDynamic };
        root.SetActive(false);
        root.AddComponent<Rigidbody>().mass = 1400f;
        car = root.AddComponent<DrivableCar>();
        var hull = new GameObject("Hull") { layer = GameLayers.BigDynamic };
        hull.transform.SetParent(root.transform, false);
        hull.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        hull.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4.2f);
        status = hull.AddComponent<VehicleStatus>();
        var steering = root.AddComponent<SteeringWheels>();
        foreach (var (x, z) in new[] { (-0.75f, 1.4f), (0.75f, 1.4f), (-0.75f, -1.4f), (0.75f, -1.4f) })
        {
            var w = new GameObject("Wheel") { layer = GameLayers.BigDynamic };
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(x, 0.5f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.36f;
            wc.suspensionDistance = 0.25f;
            // Only the front pair, at z = 1.4, steers; the rear wheels just carry the car.
            if (z > 0f) steering.Wheels.Add(wc);
        }
        foreach (var (x, name) in new[] { (-1.6f, "Enter0"), (1.6f, "Enter1") })
        {
            var p = new GameObject(name);
            p.transform.SetParent(root.transform, false);
            p.transform.localPosition = new Vector3(x, 0f, 0.3f);
            car.VehiclePoints.EnterFromPositions.Add(p.transform);
        }
        // Assigned before Init, which throws when the template is missing.
        car.VehicleControllerPrefab = controllerTemplate;
        root.SetActive(true);
        car.Init();
        host.Run(10, Dt);
    }

    public Rigidbody Body => car.MainRigidbody!;

    /// <summary>
    /// Rounds to whole steps, so 0.4 s is 20 steps and a span under half a step runs none.
    /// </summary>
    public void Run(float seconds) => host.Run((int)MathF.Round(seconds / Dt), Dt);

    public void Dispose()
    {
        host.Dispose();
        prefs.Dispose();
    }
}
