/*
 * Exercises pieces that prepare or move a character's parts: timed tweens, the cape's cloth
 * restart and the handover of interface buttons between characters. Time passes only when a test
 * steps the host, by 0.02 s a step, so the durations are checked by counting steps. Tweens are
 * started through the shared Tweener, which the tests reach through GetOrCreate, and are advanced
 * by the host. The button test needs no steps, since SetUpUI does its work within the call.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Tweening;

namespace Cityborne.Game.Tests.player;

public class SetupTests
{
    [Fact]
    public void A_tween_of_no_time_lands_on_its_first_step_and_a_turn_takes_its_time_and_calls_back_once()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var box = new GameObject("Box").transform;
        int moved = 0, turned = 0;
        Tweener.GetOrCreate().MoveTo(box, new Vector3(1f, 2f, 3f), 0f, () => moved++);
        // Even a tween of zero length is queued rather than applied at once; the move, the
        // callback and the removal from the list all come with the next step.
        Assert.Single(Tweener.GetOrCreate().tweens);
        host.Step(0.02f);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.position);
        Assert.Equal(1, moved);
        Assert.Empty(Tweener.GetOrCreate().tweens);

        var target = Quat.Euler(0f, 90f, 0f);
        var turn = Tweener.GetOrCreate().RotateTo(box, target, 1f, () => turned++);
        host.Run(25, 0.02f);
        // 25 steps of 0.02 s make 0.5 s, half of the one-second turn, so the box stands at 45 of
        // 90 degrees. The range allows for rounding in the summed steps.
        Assert.InRange(turn.Timeout, 0.49f, 0.51f);
        Assert.Equal(Quat.Euler(0f, 45f, 0f), box.rotation, new ApproxQuaternion(1e-4f));
        host.Run(25, 0.02f);
        Assert.Equal(target, box.rotation, new ApproxQuaternion(1e-5f));
        // These steps run past the end, so a callback repeated on a finished tween would raise the
        // count above 1.
        host.Run(10, 0.02f);
        Assert.Equal(1, turned);
        Assert.Equal("Tweener", Tweener.GetOrCreate().name);
        // The test creates neither object itself: GetOrCreate has to supply the tweener and place
        // it under the camera object.
        Assert.Equal("GameCamera", Tweener.GetOrCreate().transform.parent!.name);
    }

    [Fact]
    public void A_tween_whose_transform_is_destroyed_stops_without_calling_back()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var box = new GameObject("Box");
        int called = 0;
        var move = Tweener.GetOrCreate().MoveTo(box.transform, Vector3.One, 1f, () => called++);
        host.Run(5, 0.02f);
        EngineObject.Destroy(box);
        // The tween has used 0.1 s of its second when the box goes. Another 1.2 s carries it past
        // its normal end, where a surviving tween would have called back.
        host.Run(60, 0.02f);
        Assert.Equal(0, called);
        Assert.True(move.Finished);
    }

    /// <summary>
    /// An empty component with an enabled switch, standing where the cape's cloth would be for the
    /// resetter to turn off and on.
    /// </summary>
    private sealed class FakeCloth : Behaviour { }

    [Fact]
    public void A_cape_restarts_its_cloth_frames_after_its_object_is_switched_on()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var cape = new GameObject("Cape");
        // The cape is assembled while inactive so that Frames is already set when switching it on
        // triggers the resetter.
        cape.SetActive(false);
        var cloth = cape.AddComponent<FakeCloth>();
        var resetter = cape.AddComponent<CloakResetter>();
        resetter.Frames = 1;
        cape.SetActive(true);
        Assert.False(cloth.enabled);
        host.Step(0.02f);
        Assert.True(cloth.enabled);

        resetter.Frames = 3;
        cape.SetActive(false);
        cape.SetActive(true);
        // With Frames at 3 the cloth is still off after two steps and comes back on the third;
        // above, with 1, a single step was enough.
        host.Run(2, 0.02f);
        Assert.False(cloth.enabled);
        host.Step(0.02f);
        Assert.True(cloth.enabled);
    }

    /// <summary>
    /// The two powers are opposite in each row, so a mix-up between the rope and the fly buttons
    /// fails both.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_new_character_takes_over_the_buttons_and_shows_the_rope_and_fly_ones_by_its_powers(bool rope, bool fly)
    {
        using var host = new EngineHost();
        GameObject Button(string name) => new(name);
        PlayerSetuperHelper Character(string name)
        {
            var go = new GameObject(name);
            var helper = go.AddComponent<PlayerSetuperHelper>();
            helper.AnimationController = go.AddComponent<AnimationController>();
            return helper;
        }
        var old = Character("Default");
        old.AnimationController!.sprintButton = Button("Sprint");
        old.AnimationController.shootRopeButtons = [Button("Rope1"), Button("Rope2")];
        old.AnimationController.FlyInputs = [Button("Fly"), Button("Land")];
        var next = Character("Next");
        next.Rope = rope;
        next.SuperFly = fly;

        PlayerSetuper.SetUpUI(next, old);
        var motor = next.AnimationController!;
        Assert.Same(old.AnimationController.sprintButton, motor.sprintButton);
        // The new character receives the very same array, not a copy, so both characters refer to
        // the same button objects and showing or hiding one affects both views of it.
        Assert.Same(old.AnimationController.shootRopeButtons, motor.shootRopeButtons);
        Assert.All(motor.shootRopeButtons, b => Assert.Equal(rope, b.activeSelf));
        Assert.All(motor.FlyInputs, b => Assert.Equal(fly, b!.activeSelf));
    }
}
