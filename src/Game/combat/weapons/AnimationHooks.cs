using Cityborne.Engine;
using Game.Character.Input;
using Game.Managers;
using Game.Weapons;

namespace Game.Character.CharacterController;

/// <summary>On the melee states: tells the weapon controller once per run of the state which blow is playing.</summary>
public sealed class MeleeHitAssistant : StateMachineBehaviour
{
    public const string NoControllerMessage = "Can't find WeaponController";
    public const string MeleeParameter = "Melee";

    public WeaponController? weaponController;
    public int previousInteger;
    public int meleeAttackState;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        previousInteger = 0;
        meleeAttackState = animator.GetInteger(MeleeParameter);
        if (weaponController == null) Find(animator, GamePlayManager.ShowDebugs);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (previousInteger != 0) return;
        previousInteger = 1;
        if (weaponController == null) Find(animator, GamePlayManager.ShowDebugs);
        weaponController?.MeleeWeaponAttack(meleeAttackState);
    }

    private void Find(Animator animator, bool log)
    {
        weaponController = animator.GetComponentInParent<WeaponController>();
        if (weaponController == null && log) Debug.Log(NoControllerMessage);
    }
}

/// <summary>
/// On the shooting states: fires the weapon in step with the animation while fire is held. No shot in
/// the first 9 % of the state's first pass; after that the weapon's own cool-down sets the rate.
/// </summary>
public sealed class ShootingAssistant : StateMachineBehaviour
{
    public const string ShootSpeedParameter = "ShootSpeed";
    public const float FirstShotShare = 0.09f;

    public WeaponController? weaponController;
    public bool shooted;

    /// <summary>Whether fire is held; the input hub's Fire slot unless a test says otherwise.</summary>
    public static Func<bool> FireHeld = static () => InputManager2.instance?.GetInput(InputType.Fire, false) ?? false;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (weaponController == null)
        {
            weaponController = animator.GetComponentInParent<WeaponController>();
            if (weaponController == null) Debug.LogError(MeleeHitAssistant.NoControllerMessage);
        }
        if (weaponController?.CurrentWeapon is { } w) animator.SetFloat(ShootSpeedParameter, 1f / w.AttackDelay);
        shooted = true;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Time.timeScale == 0f) return;
        if (!shooted)
        {
            if (FireHeld()) weaponController?.AttackWithWeapon();
            shooted = true;
        }
        if (stateInfo.normalizedTime > FirstShotShare) shooted = false;
    }
}
