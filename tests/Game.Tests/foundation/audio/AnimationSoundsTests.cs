/*
 * Checks that two animator state behaviours play sounds when their state is entered. The test
 * builds a two-state controller in code, fires a trigger to move from the silent state to the one
 * with both behaviours, and looks at the pooled sources in use. One behaviour plays a given clip
 * and the other picks an entry of the point-sound manager by its kind.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Game.Tests.foundation.audio;

public class AnimationSoundsTests
{
    [Fact]
    public void Entering_a_state_plays_its_clip_and_its_kind_at_the_animated_object()
    {
        using var f = new AudioFixture();
        SoundManager.instance.SetSoundValue(0.8f);
        // Both clips last 2 s, longer than the 0.6 s watched after the trigger, so neither source
        // is back in the pool at the final count and a replay would raise it above 2.
        var kick = AudioFixture.Clip("kick", 2f);
        f.PointSounds(0.5f, new PointSoundManager.AudioClipConfig { name = "boom", clip = AudioFixture.Clip("boom", 2f), type = TypeOfSound.Explosion, volume = 0.5f });

        var c = new AnimatorController("C");
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var sm = c.AddLayer("Base Layer").stateMachine;
        var idle = sm.AddState("Idle", new AnimationClip("idle", true));
        var hit = sm.AddState("Hit", new AnimationClip("hit", true));
        hit.AddStateMachineBehaviour<PlaySoundOnAnimation>().sound = kick;
        hit.AddStateMachineBehaviour<PlaySoundTypeOnAnimation>().soundType = TypeOfSound.Explosion;
        var go = idle.AddTransition(hit);
        go.AddCondition(AnimatorConditionMode.If, 0f, "Go");
        // With no blend time, the 0.1 s run below is enough to enter the state.
        go.duration = 0f;
        var rig = new GameObject("Rig");
        rig.transform.position = new Vector3(3f, 0f, 4f);
        var animator = rig.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;

        f.Run(0.2f);
        Assert.Empty(f.InUse());                        // the first state has no sound
        animator.SetTrigger("Go");
        f.Run(0.1f);
        var playing = f.InUse().ToDictionary(s => s.clip!.name);
        Assert.Equal(["boom", "kick"], playing.Keys.Order());
        Assert.All(playing.Values, s => Assert.Equal(new Vector3(3f, 0f, 4f), s.transform.position));
        Assert.Equal(0.4f, playing["kick"].volume, 5);  // the manager's level: 0.8 × 0.5
        Assert.Equal(0.2f, playing["boom"].volume, 5);  // times the entry's factor
        f.Run(0.5f);
        Assert.Equal(2, f.InUse().Count());             // staying in the state plays nothing more
    }
}
