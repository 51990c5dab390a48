/*
 * Measures three vehicle and rider scenes, one after another. The first two build their world with
 * Host and are timed in this process; each caller disposes the host it gets. The robot scene is
 * measured through WindowBench as frames per second and turned into milliseconds. It adds no
 * result when the repository, xvfb-run or the measured rate is missing, so a machine without them
 * does not count as a missed target.
 */
using System.Numerics;
using Cityborne.Content;
using Cityborne.Content.Vehicles;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Seated drivers, riders and the robot: what 20 parked cars' seated drivers add to a headless frame (posed
/// once, they should add next to nothing), a ridden motorcycle's frame with the rider's hand poses, and the
/// city drawn while the hero robot changes into a car and back.
/// </summary>
public sealed class RidersBench : IBenchmark
{
    public string Name => "riders";
    private const float Dt = 0.02f;

    public IEnumerable<BenchResult> Run()
    {
        foreach (var r in SeatedDrivers()) yield return r;
        foreach (var r in Motorcycle()) yield return r;
        foreach (var r in RobotInView()) yield return r;
    }

    /// <summary>
    /// Sets up the world both in-process scenes need: content, layers, a pool, ground with its top
    /// at y = 0, and vehicle templates equipped with seated drivers. Equipping comes last here and
    /// before any caller spawns a vehicle. The caller owns the returned host.
    /// </summary>
    private static EngineHost Host()
    {
        var host = new EngineHost();
        ContentBoot.Register(host);
        GameLayers.Apply(host);
        new GameObject("Pool").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
        // The longer name is needed because this class has a method called SeatedDrivers, which
        // hides the type.
        Content.Vehicles.SeatedDrivers.Equip(VehicleInstaller.Templates);
        return host;
    }

    private static IEnumerable<BenchResult> SeatedDrivers()
    {
        // Builds the same 20 cars in a fresh host each time, with or without drivers, so that the
        // difference between two calls is the drivers' cost.
        double Frame(bool seated)
        {
            using var host = Host();
            for (int i = 0; i < 20; i++)
            {
                // Five cars to a row, 12 apart, with rows 20 apart: i = 7 stands at x = 0, z =
                // -20. The models repeat when there are fewer than 20.
                var car = VehicleInstaller.Spawn(CarModels.All[i % CarModels.All.Count].Name, new Vector3((i % 5) * 12f - 24f, 0.05f, (i / 5) * 20f - 40f), 0f);
                if (seated) Content.Vehicles.SeatedDrivers.Seat(car, Content.Vehicles.SeatedDrivers.Civilians[i % Content.Vehicles.SeatedDrivers.Civilians.Count]);
            }
            host.Run(50, Dt);
            return Measure.MedianMs(200, () => host.Run(1, Dt));
        }
        double empty = Frame(false), full = Frame(true);
        Console.WriteLine($"  a frame with 20 parked cars: {empty:0.000} ms empty, {full:0.000} ms with seated drivers");
        // Timing noise can make the full scene the quicker one; 1.00 ms empty and 0.98 ms full is
        // reported as 0, not as a negative cost.
        yield return new BenchResult("20 parked cars' seated drivers, added to a frame", Math.Max(0.0, full - empty), "ms", 0.1);
    }

    private static IEnumerable<BenchResult> Motorcycle()
    {
        using var host = Host();
        var bike = Motorcycles.Spawn(Motorcycles.Crosser.Name, new Vector3(0f, 0.05f, 0f), 0f);
        host.Run(10, Dt);
        bike.Drive(new GameObject("Rider").AddComponent<Game.Character.CharacterController.Player>());
        var c = (MotorcycleController)bike.controller!;
        // The timed lambda steps the controller by hand, so the component is switched off before
        // the host runs again.
        c.enabled = false;
        var hands = c.VehicleSpecific!.GetComponentInChildren<MotorcicleHandsPositionController>(true)!;
        host.Run(25, Dt);
        int i = 0;
        // The host is not run in here: the figure covers steering, leaning and the hand poses,
        // without a physics step.
        double frame = Measure.MedianMs(500, () =>
        {
            // Swings the steering between -1 and 1, one cycle in about 126 runs, so the hands are
            // posed at changing angles.
            float h = MathF.Sin(i++ * 0.05f);
            c.Step(1f, h, 0f, Dt);
            c.Lean(Dt);
            hands.Pose(hands.Turn);
        });
        yield return new BenchResult("a ridden motorcycle's frame with the hand poses", frame, "ms", 0.1);
    }

    private static IEnumerable<BenchResult> RobotInView()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  riders: no repository or xvfb-run; the robot's frame rate is skipped"); yield break; }
        var env = new Dictionary<string, string> { ["RIG_DEMO_SCRIPT"] = "robot" };
        if (WindowBench.MedianFps(root, "GamePlayRigDemo", [], env) is not { } fps) yield break;
        // Frame rate becomes frame time, so lower is better as in the other results: 50 fps gives
        // 20 ms, over the 16.7 ms target.
        yield return new BenchResult($"the city at 1280x720 while the robot changes ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
    }
}
