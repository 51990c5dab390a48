/*
 * Builds a small world for driving tests: flat ground, a wall ahead and one spawned car with a
 * driver. The constructor lets the car settle before seating the driver, then disables the
 * controller so that Drive alone feeds it throttle and steering. Drive pairs each controller step
 * with one host step of the same length. Dispose ends the host and then the preferences override.
 */
using System.Numerics;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>A car of the city's models on a flat, wide ground with a wall far ahead, driven by its controller.</summary>
public sealed class CarFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly DrivableCar Car;
    public readonly CarController Controller;
    private readonly IDisposable prefs;

    public CarFixture(CarModel? model = null, float wallAt = 2000f)
    {
        // Preferences on this thread go to memory until Dispose, so a test neither reads nor
        // changes stored settings.
        prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        TestContent.Register(Host);
        GameLayers.Apply(Host);
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        // A box 1 m thick centred at -0.5 has its top at height 0. Its 4400 m length runs from
        // -2200 to 2200, holding both the car at -2000 and the default wall at 2000.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 4400f);
        var wall = new GameObject("Wall") { layer = GameLayers.ComplexStaticObject };
        wall.transform.position = new Vector3(0f, 2f, wallAt);
        wall.AddComponent<BoxCollider>().size = new Vector3(40f, 4f, 1f);
        var m = model ?? CarModels.Sedan;
        Car = VehicleInstaller.Spawn(m.Name, new Vector3(0f, 0.05f, -2000f), 0f) as DrivableCar ?? throw new InvalidOperationException("not a car");
        // Half a second of physics lets the car drop onto its wheels before it gets a driver.
        Host.Run(25, Dt);
        Car.Drive(new GameObject("Driver").AddComponent<Game.Character.CharacterController.Player>());
        Controller = (CarController)Car.controller!;
        Controller.enabled = false;
    }

    public Rigidbody Body => Car.MainRigidbody!;
    public float Kmh => Controller.CalcSpeedKmh();

    /// <summary>Steps with the given throttle and steering for the time.</summary>
    public void Drive(float v, float h, float seconds, Action? each = null)
    {
        // Rounding keeps a quotient just under a whole number from losing a step; 30 s gives 1500
        // steps.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            Controller.Step(v, h, Dt);
            Host.Run(1, Dt);
            // The callback runs after the physics, so it sees the result of this step's input.
            each?.Invoke();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        prefs.Dispose();
    }
}
