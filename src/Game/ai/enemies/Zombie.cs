using Cityborne.Engine;
using Game.Character.Demo;

namespace Game.Character.Extras;

/// <summary>A chasing enemy whose animator follows a smoothed speed: 0.5 walks, 1 runs.</summary>
public class Zombie : EnemyAI
{
    public static readonly int SpeedParam = Animator.StringToHash("Speed"), InjuredParam = Animator.StringToHash("Injured"), DieParam = Animator.StringToHash("Die");

    [NotCopied] protected Animator? animator;
    [NotCopied] public bool injured;

    protected override void Start()
    {
        base.Start();
        animator = GetComponent<Animator>();
        if (animator != null) animator.applyRootMotion = false;
        injured = Cityborne.Engine.Random.value > 0.5f;
    }

    public override void UpdateAnimState()
    {
        float target;
        switch (animState)
        {
            case AnimationState.Idle:
                target = 0f;
                if (agent != null && agent.enabled) agent.isStopped = true;
                break;
            case AnimationState.Walk or AnimationState.Attack: target = 0.5f; break;
            case AnimationState.Run: target = 1f; break;
            case AnimationState.Dead:
                if (agent != null && agent.enabled) agent.isStopped = true;
                target = targetSpeed;
                targetSpeed = 0f;
                break;
            default: target = targetSpeed; break;
        }
        targetSpeed = Mathf.Lerp(targetSpeed, target, Time.deltaTime * 5f);
        agentSpeed = SpeedOf(targetSpeed);
        if (animator == null) return;
        animator.SetFloat(SpeedParam, targetSpeed);
        animator.SetBool(InjuredParam, injured);
    }

    /// <summary>
    /// Metres a second for a smoothed speed: 1 at a walk (0.5) and 4 at a run (1), rising steadily
    /// in between (a walk speeding up never slows down first).
    /// </summary>
    public static float SpeedOf(float t) => t <= 0.5f ? 2f * t : (t - 0.5f) * 6f + 1f;

    public override void OnDie()
    {
        if (Dead) return;
        base.OnDie();
        ZombieHUD.Instance?.ZombieKilled();
        animator?.SetBool(DieParam, true);
    }
}
