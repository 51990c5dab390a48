/*
 * Strikes one of two training dummies and follows the materials on their pads. Both start on one
 * shared canvas material; the hit must swap the struck dummy's pads to another shared material,
 * leave its neighbour's alone, and swap back once the flush time has passed. Materials are
 * compared by reference, so an equal copy would fail.
 */
using System.Numerics;
using Cityborne.Content.Combat;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Content.Tests.Combat;

public class TargetDummyTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_struck_dummy_flushes_alone_and_back_while_its_look_never_collides()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        TestContent.Register(host);
        var struck = TargetDummies.Make("Struck", Vector3.Zero, Quaternion.Identity);
        var beside = TargetDummies.Make("Beside", new Vector3(2f, 0f, 0f), Quaternion.Identity);
        host.Step(Dt);
        // The search takes in inactive children, so a collider on any part of the look would make
        // a second one and fail.
        Assert.IsType<CapsuleCollider>(Assert.Single(struck.GetComponentsInChildren<Collider>(true)));
        var canvas = DummyLook.Pad(DummyLook.Canvas);
        Assert.All(struck.pads.Concat(beside.pads), p => Assert.Same(canvas, p.sharedMaterial));

        struck.OnHit(DamageType.Bullet, null, 10f, Vector3.Zero, Vector3.Zero, 0f);
        host.Step(Dt);
        // The pads' material is shared: a flush that recoloured it would redden every dummy.
        Assert.All(struck.pads, p => Assert.Same(DummyLook.Pad(DummyLook.Struck), p.sharedMaterial));
        Assert.All(beside.pads, p => Assert.Same(canvas, p.sharedMaterial));
        Assert.Equal(DummyLook.Canvas, canvas.color);

        // The extra 0.1 s is six frames of margin for the frame on which the flush ends.
        for (float t = 0f; t < TrainingDummy.FlushTime + 0.1f; t += Dt) host.Step(Dt);
        Assert.All(struck.pads, p => Assert.Same(canvas, p.sharedMaterial));
        Assert.Equal(1, struck.Hits);
    }
}
