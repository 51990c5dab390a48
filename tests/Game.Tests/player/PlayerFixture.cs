/*
 * Builds the shared test world in a fixed order: layers, static boxes, the water trigger, input
 * axes and buttons, then the camera and the hero, and half a second of running for him to settle.
 * The host is made by a field initialiser, so it exists before the constructor creates its first
 * object. Tests then change the public inputs and advance time through Run or RunUntil, and both
 * step by Dt. Disposing the fixture closes the host.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.player;

/// <summary>
/// A small world for the hero: flat ground, a step, a wall, a slope and a water basin, with the
/// hero standing at the origin facing +Z, driven through the named axes and buttons.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>
    /// The centre is half the step's 0.15 m height, so its underside rests on the ground at 0.
    /// </summary>
    public static readonly Vector3 StepAt = new(0f, 0.075f, 40f);
    public static readonly Vector3 WallAt = new(8f, 2f, 0f);
    public const float WaterSurface = 0f;
    public const float BasinFloor = -6f;
    public const float BasinMinX = -60f, BasinMaxX = -20f;

    public readonly EngineHost host = new() { RethrowExceptions = true };
    public readonly Player player;
    /// <summary>A camera looking along +Z: the stick's forward is world +Z.</summary>
    public readonly Transform camera;
    public readonly VirtualAxis vertical, horizontal;
    public readonly VirtualButton jump, sprint;

    public PlayerFixture(Vector3? start = null)
    {
        GameLayers.Apply(host);

        // Spans X from -20 to 100, starting where the basin ends. The centre at -0.5 with a
        // thickness of 1 puts the surface at Y = 0.
        Box("Ground", new Vector3((BasinMaxX + 100f) / 2f, -0.5f, 0f), new Vector3(100f - BasinMaxX, 1f, 200f), 8);
        // Covers X from -60 to -20 with its top at -6.
        Box("BasinFloor", new Vector3((BasinMinX + BasinMaxX) / 2f, BasinFloor - 0.5f, 0f), new Vector3(BasinMaxX - BasinMinX, 1f, 200f), 8);
        Box("Step", StepAt, new Vector3(4f, 0.15f, 1f), 9);
        Box("Wall", WallAt, new Vector3(1f, 4f, 20f), 10);
        var slope = Box("Slope", new Vector3(30f, 0f, 0f), new Vector3(10f, 0.5f, 10f), 8);
        slope.transform.rotation = Quat.Euler(0f, 0f, 15f);

        var water = new GameObject("Water") { layer = 4 };
        water.transform.position = new Vector3((BasinMinX + BasinMaxX) / 2f, WaterSurface, 0f);
        var wc = water.AddComponent<BoxCollider>();
        wc.isTrigger = true;
        // The object sits at the surface, so a 6 m box centred 3 m below it fills the basin from 0
        // down to -6. As a trigger it reports the hero without holding him up.
        wc.size = new Vector3(BasinMaxX - BasinMinX, -BasinFloor, 200f);
        wc.center = new Vector3(0f, BasinFloor / 2f, 0f);

        vertical = VirtualInput.RegisterAxis("Vertical");
        horizontal = VirtualInput.RegisterAxis("Horizontal");
        jump = VirtualInput.RegisterButton("Jump");
        sprint = VirtualInput.RegisterButton("Sprint");

        camera = new GameObject("Camera").transform;
        camera.position = new Vector3(0f, 2f, -5f);
        player = PlayerBuilder.Build(start ?? Vector3.Zero, Quaternion.Identity);
        player.SetCamera(camera);
        Run(0.5f);
    }

    /// <summary>
    /// Creates a static box centred on the given point; the layer decides which masks see it, such
    /// as the sight test's.
    /// </summary>
    public static GameObject Box(string name, Vector3 at, Vector3 size, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>The HUD's danger strip, as the game builds it.</summary>
    public static global::Game.UI.DangerIndicator DangerNotice()
    {
        var go = new GameObject("Danger");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(go.transform, false);
        panel.AddComponent<Image>();
        // Within this namespace a plain Game would resolve to Cityborne.Game, hence the global::
        // prefix.
        var d = go.AddComponent<global::Game.UI.DangerIndicator>();
        d.Panel = panel;
        d.Text = panel.AddComponent<Text>();
        return d;
    }

    public AnimationController Motor => player.AnimController!;
    public Rigidbody Body => player.GetComponent<Rigidbody>()!;
    public Vector3 Position => player.transform.position;

    /// <summary>
    /// Rounding instead of cutting keeps 0.5 / 0.02 at 25 steps even if float division lands just
    /// under it.
    /// </summary>
    public void Run(float seconds) => host.Run((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>Runs until the condition holds or the time is up; answers whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (float t = 0f; t < maxSeconds; t += Dt)
        {
            // The step comes before the check, so a condition that already holds still costs one
            // step, and a time limit of zero answers false without asking.
            host.Step(Dt);
            if (condition()) return true;
        }
        return false;
    }

    public void Dispose()
    {
        host.Dispose();
    }
}
