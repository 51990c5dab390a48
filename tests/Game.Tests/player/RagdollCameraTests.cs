/*
 * Checks which transform the game camera follows, and in which mode, while the hero is knocked
 * down, killed, back on his feet or resurrected. CameraPlayerFixture adds a camera rig to the
 * hero's world; the tests then throw a crate at him, swap him for a ragdoll or deal a lethal hit,
 * and compare the camera's target with the ragdoll's hips or the hero. His game object is inactive
 * while the ragdoll takes his place, so activeSelf tells when he is up again. The last test needs
 * no camera and uses a plain PlayerFixture to time the forced wake-up.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;

namespace Cityborne.Game.Tests.player;

/// <summary>The hero's world with the game camera: the on-foot mode first, the dead mode beside it.</summary>
public sealed class CameraPlayerFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the hero exists by the time the
    /// camera rig refers to him.
    /// </summary>
    public readonly PlayerFixture world = new();
    public readonly CameraManager cameras;

    public CameraPlayerFixture()
    {
        var root = new GameObject(CameraInstance.RootName);
        var onFoot = Mode<ThirdPersonCameraModeBIG>(root, "OnFoot");
        Mode<DeadCameraMode>(root, "Dead");
        var view = new GameObject("View Camera").AddComponent<Camera>();
        view.transform.position = world.player.transform.position + new Vector3(0f, 2f, -5f);
        var go = new GameObject("CameraManager");
        // The manager stays inactive until its view camera, target and starting mode are set,
        // because it must not wake without them.
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        cameras = go.AddComponent<CameraManager>();
        cameras.ViewCamera = view;
        cameras.CameraTarget = world.player.transform;
        cameras.ActivateModeOnStart = onFoot;
        go.SetActive(true);
        // A short run lets the starting mode take over before a test looks at it.
        world.Run(0.2f);
    }

    private static T Mode<T>(GameObject root, string name) where T : CameraMode
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }

    public Type2? ModeType => cameras.GetCurrentCameraMode()?.Type;

    public void Dispose() => world.Dispose();
}

public class RagdollCameraTests
{
    /// <summary>
    /// Launches a heavy crate at the hero from 1.2 m back along its path, aimed at a point 1 m
    /// above his position. For a velocity of (0, 0, 25) it starts at z = -1.2 relative to him with
    /// its front face at -0.9. Gravity is off, so it flies straight. The velocity must not be zero,
    /// as it is normalised to find the starting point.
    /// </summary>
    private static void Throw(PlayerFixture w, Vector3 velocity)
    {
        var box = PlayerFixture.Box("Crate", w.Position + new Vector3(0f, 1f, 0f) - Vector3.Normalize(velocity) * 1.2f, new Vector3(0.6f), global::Game.GlobalComponent.GameLayers.BigDynamic);
        var body = box.AddComponent<Rigidbody>();
        body.mass = 200f;
        body.useGravity = false;
        body.velocity = velocity;
    }

    [Fact]
    public void A_contact_knock_down_follows_the_ragdoll_and_the_camera_comes_back_to_the_hero_when_he_gets_up()
    {
        using var f = new CameraPlayerFixture();
        var w = f.world;
        Throw(w, new Vector3(0f, 0f, 25f));
        Assert.True(w.RunUntil(() => w.player.CurrentRagdoll != null, 1f), "the crate did not knock him down");
        var hips = w.player.GetRagdollHips();
        Assert.NotNull(hips);
        // While he is only knocked down the target moves to the hips but the on-foot mode stays;
        // the dead mode is kept for a death.
        Assert.Same(hips, f.cameras.CameraTarget);
        Assert.Equal(Type2.ThirdPersonBig, f.ModeType);

        Assert.True(w.RunUntil(() => w.player.gameObject.activeSelf, 12f), "he never got up");
        Assert.Same(w.player.transform, f.cameras.CameraTarget);
        Assert.Same(w.player.transform, f.cameras.GetCurrentCameraMode()!.Target);
        Assert.Equal(Type2.ThirdPersonBig, f.ModeType);
        // Gives the camera time to travel back before the hero's place on screen is measured.
        w.Run(1.5f);
        var view = f.cameras.ViewCamera!;
        var vp = view.WorldToViewportPoint(w.Position + 0.5f * Vector3.UnitY);
        // A positive Z means in front of the camera, and X and Y between 0 and 1 mean inside the
        // picture.
        Assert.True(vp.Z > 0f && vp.X is > 0f and < 1f && vp.Y is > 0f and < 1f, $"the hero is off screen ({vp})");
    }

    [Fact]
    public void Back_on_his_feet_or_alive_again_the_camera_follows_the_point_on_him_it_followed_before()
    {
        using var f = new CameraPlayerFixture();
        var w = f.world;
        var chest = new GameObject("Chest").transform;
        chest.SetParent(w.player.transform, false);
        chest.localPosition = new Vector3(0f, 1.45f, 0f);
        // The player must know the point as well as the camera: the camera follows it now, and the
        // player hands it back to the camera after a fall or a death.
        w.player.CameraPoint = chest;
        f.cameras.SetCameraTarget(chest);
        Throw(w, new Vector3(0f, 0f, 25f));
        Assert.True(w.RunUntil(() => w.player.CurrentRagdoll != null, 1f), "the crate did not knock him down");
        Assert.True(w.RunUntil(() => w.player.gameObject.activeSelf, 12f), "he never got up");
        Assert.Same(chest, f.cameras.CameraTarget);

        // Ten times his full health makes the hit lethal. Resurrect follows with no step between,
        // so the target must be restored within that call.
        w.player.OnHit(DamageType.Instant, null, 10f * w.player.Health.Max, w.Position, Vector3.UnitY, 0f);
        w.player.Resurrect();
        Assert.Same(chest, f.cameras.GetCurrentCameraMode()!.Target);
    }

    [Theory]
    [InlineData(false)] // killed standing
    [InlineData(true)]  // killed while knocked down
    public void A_death_on_foot_puts_the_dead_camera_on_the_ragdoll(bool knockedDownFirst)
    {
        using var f = new CameraPlayerFixture();
        var w = f.world;
        // The ragdoll is already in place when the lethal hit arrives, so the camera has to go
        // from the on-foot mode on the hips to the dead mode.
        if (knockedDownFirst) w.player.ReplaceOnRagdoll(true);
        w.player.OnHit(DamageType.Instant, null, 10f * w.player.Health.Max, w.Position, Vector3.UnitY, 0f);
        Assert.True(w.player.Dead);
        Assert.Equal(Type2.Dead, f.ModeType);
        var hips = w.player.GetRagdollHips();
        Assert.NotNull(hips);
        Assert.Same(hips, f.cameras.GetCurrentCameraMode()!.Target);
        w.Run(2f);
        // The ragdoll may slide or roll during the 2 s, so this shows that the camera point keeps
        // following and was not merely placed once.
        Assert.True(Vector3.Distance(f.cameras.GetCurrentCameraMode()!.CameraTargetPoint, hips!.position) < 3f);

        w.player.Resurrect();
        Assert.Equal(Type2.ThirdPersonBig, f.ModeType);
        Assert.Same(w.player.transform, f.cameras.CameraTarget);
    }

    [Fact]
    public void A_ragdoll_that_never_comes_to_rest_gets_up_after_the_forced_wake_up_time()
    {
        using var w = new PlayerFixture();
        w.player.ReplaceOnRagdoll(true);
        var hips = w.player.GetRagdollHips()!;
        // Uses the body at or above the hips, or else the first one found anywhere in the ragdoll.
        var body = hips.GetComponentInParent<Rigidbody>() ?? w.player.CurrentRagdoll!.GetComponentInChildren<Rigidbody>()!;
        float t = 0f;
        // Something keeps sliding him along the ground.
        while (!w.player.gameObject.activeSelf && t < RagdollWakeUper.ForceWakeupTime + 3f)
        {
            // Only X is overwritten before each step; Y and Z stay with the physics, so he still
            // falls and rests on the ground while sliding.
            body.velocity = body.velocity with { X = 1.5f };
            w.host.Step(PlayerFixture.Dt);
            t += PlayerFixture.Dt;
        }
        Assert.True(w.player.gameObject.activeSelf, "still lying after the forced wake-up time");
        // This guards the other side: getting up earlier would mean the sliding body had been
        // taken for one at rest.
        Assert.True(t > RagdollWakeUper.ForceWakeupTime, $"he got up while sliding before the forced time ({t:0.0} s)");
        Assert.Null(w.player.CurrentRagdoll);
    }
}
