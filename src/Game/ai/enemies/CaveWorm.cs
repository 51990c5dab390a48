/*
 * Gives the chasing enemy its clips and pace. While it lives, the base Update calls
 * UpdateAnimState before picking the new state, so clip and speed follow the state left by the
 * frame before. The agentSpeed set there is what the base moves the body by.
 */
using Cityborne.Engine;
using Game.Character.Demo;

namespace Game.Character.Extras;

/// <summary>A chasing enemy that plays one named clip per state on its clip player (its animator holds a state per clip).</summary>
public class CaveWorm : EnemyAI
{
    public const float ClipFade = 0.15f;

    public AnimationClip? ClipIdle, ClipMove, ClipAttack, ClipDead;

    [NotCopied] private Animator? clipPlayer;
    [NotCopied] private AnimationClip? playing;

    public AnimationClip? Playing => playing;

    protected override void Start()
    {
        base.Start();
        clipPlayer = GetComponent<Animator>();
        if (clipPlayer != null) clipPlayer.applyRootMotion = false;
    }

    private void Play(AnimationClip? clip)
    {
        // UpdateAnimState asks for its clip every frame; without the check against playing, the
        // cross-fade would restart each time. A null clip leaves the last one running.
        if (clip == null || clip == playing) return;
        playing = clip;
        clipPlayer?.CrossFadeInFixedTime(clip.name, ClipFade);
    }

    public override void UpdateAnimState()
    {
        float target;
        switch (animState)
        {
            case AnimationState.Idle:
                Play(ClipIdle);
                if (agent != null && agent.enabled) agent.isStopped = true;
                target = 0f;
                break;
            case AnimationState.Walk: Play(ClipMove); target = 2f; break;
            case AnimationState.Attack: Play(ClipAttack); target = 0.5f; break;
            case AnimationState.Dead:
                Play(ClipDead);
                if (agent != null && agent.enabled) agent.isStopped = true;
                target = 0.5f;
                break;
            default: target = targetSpeed; break;
        }
        // Closes 5 × deltaTime of the gap: at 0.02 s that is a tenth, so from 0 towards 2 gives
        // 0.2.
        targetSpeed = Mathf.Lerp(targetSpeed, target, Time.deltaTime * 5f);
        agentSpeed = targetSpeed;
    }

    public override void OnDie()
    {
        // Tested before the base call, which returns silently when already dead; without it a
        // repeated call would count the kill again.
        if (Dead) return;
        base.OnDie();
        ZombieHUD.Instance?.WormKilled();
    }
}
