using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>
/// Finds the weapon controller of the smart fighter in charge of the animated NPC, once per
/// fighter: the cache is dropped just before that fighter goes back to the pool, so a reused
/// NPC never strikes through a controller it no longer has.
/// </summary>
internal sealed class SmartWeaponLookup
{
    private SmartHumanoidWeaponController? cached;

    public SmartHumanoidWeaponController? Find(Animator animator)
    {
        // A fighter in the pool, or serving another NPC, is no longer this one's.
        if (cached != null && ReferenceEquals(cached.Owner?.gameObject, animator.gameObject)) return cached;
        cached = null;
        if (animator.GetComponent<BaseNPC>()?.CurrentController is not SmartHumanoidController smart || smart.WeaponController == null) return null;
        cached = smart.WeaponController;
        PoolManager.InstanceOrNull?.AddBeforeReturnEvent(smart.gameObject, Forget);
        return cached;
    }

    private void Forget(GameObject _) => cached = null;
}

/// <summary>On a smart NPC's shooting states: the shots go out in step with the animation, the weapon's cool-down setting the rate.</summary>
public sealed class NPCShootingAssistant : StateMachineBehaviour
{
    public const string ShootSpeedParameter = "ShootSpeed";
    public const float FirstShotShare = 0.09f;
    private static readonly int ShootSpeed = Animator.StringToHash(ShootSpeedParameter);

    private readonly SmartWeaponLookup weapons = new();
    private bool shooted;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (weapons.Find(animator)?.CurrentWeapon is { AttackDelay: > 0f } w) animator.SetFloat(ShootSpeed, 1f / w.AttackDelay);
        shooted = true;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Time.timeScale == 0f) return;
        if (!shooted)
        {
            weapons.Find(animator)?.AttackWithWeapon();
            shooted = true;
        }
        if (stateInfo.normalizedTime > FirstShotShare) shooted = false;
    }

    protected override StateMachineBehaviour CloneForAnimator() => new NPCShootingAssistant();
}

/// <summary>On a smart NPC's melee states: the blow of the state lands once per entry, on its first update.</summary>
public sealed class NPCMeleeHitAssistant : StateMachineBehaviour
{
    public const string MeleeParameter = "Melee";
    private static readonly int Melee = Animator.StringToHash(MeleeParameter);

    private readonly SmartWeaponLookup weapons = new();
    private MeleeAttackState meleeAttackState;
    private bool struck;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        weapons.Find(animator);
        meleeAttackState = (MeleeAttackState)animator.GetInteger(Melee);
        struck = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (struck) return;
        struck = true;
        weapons.Find(animator)?.MeleeWeaponAttack(meleeAttackState);
    }

    protected override StateMachineBehaviour CloneForAnimator() => new NPCMeleeHitAssistant();
}

/// <summary>On the machine an NPC is thrown out of a vehicle through: clears "ForceGet" once per entry, near the end of the state.</summary>
public sealed class ForceGetOutReset : StateMachineBehaviour
{
    public const float ResetShare = 0.9f;
    private static readonly int ForceGet = Animator.StringToHash("ForceGet");

    private bool reset;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => reset = false;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (reset || stateInfo.normalizedTime <= ResetShare) return;
        animator.SetBool(ForceGet, false);
        reset = true;
    }

    protected override StateMachineBehaviour CloneForAnimator() => new ForceGetOutReset();
}
