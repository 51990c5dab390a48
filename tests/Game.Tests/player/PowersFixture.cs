using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Game.Tests.player;

/// <summary>
/// The hero's small world with a building ahead: its face at z = 25 (x from −5 to 5), its roof at
/// 12 m, and a ledge box below the face. The camera sits at the hero's head and can be aimed.
/// </summary>
public sealed class PowersFixture : IDisposable
{
    public const float FaceZ = 25f, RoofY = 12f;
    public const int BigDynamic = 11, SmallDynamic = 12, Character = 13, ComplexStatic = 10;

    public readonly PlayerFixture f;
    public readonly VirtualButton rope, fly, kick, beam;

    public PowersFixture(Vector3? start = null)
    {
        f = new PlayerFixture(start);
        PlayerFixture.Box("Building", new Vector3(0f, RoofY / 2f, FaceZ + 5f), new Vector3(10f, RoofY, 10f), ComplexStatic);
        rope = VirtualInput.RegisterButton("ShootRope");
        fly = VirtualInput.RegisterButton("Fly");
        kick = VirtualInput.RegisterButton("SuperKick");
        beam = VirtualInput.RegisterButton("superPower4");
        Motor.cameraTransform = f.camera;
        f.host.Step(PlayerFixture.Dt);
    }

    public AnimationController Motor => f.Motor;
    public Player Player => f.player;
    public Vector3 Position => f.Position;

    /// <summary>Puts the camera at the hero's head looking at the point.</summary>
    public void AimAt(Vector3 point)
    {
        f.camera.position = Position + new Vector3(0f, 1.6f, 0f);
        f.camera.LookAt(point);
    }

    /// <summary>A press seen for one step, then released.</summary>
    public void Tap(VirtualButton b)
    {
        b.Pressed();
        f.host.Step(PlayerFixture.Dt);
        b.Released();
    }

    public static GameObject Body(string name, Vector3 at, Vector3 size, int layer, float mass)
    {
        var go = PlayerFixture.Box(name, at, size, layer);
        go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose() => f.Dispose();
}
