/*
 * Plays data-driven attacks through an animator and turns each swing into a blow scheduled with
 * AttackManager. Attack puts the clip into the override controller, sets the enter parameters and
 * schedules the blow; the manager later reports back through ResultHandler, which sets the exit
 * parameters. Meanwhile Update keeps setting the stay parameters, and FixedUpdate counts down to
 * the next blow for as long as an attack is selected. The selected index and the repeat timer
 * drive this loop, and attackInfos remembers which data each pending blow came from.
 */
using Cityborne.Engine;

namespace Tavrik.AttaskSystem;

/// <summary>One animator parameter to set, by the engine's kind number (float 1, int 3, bool 4, trigger 9).</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string m_Name = "";
    public int m_Type;
    public float m_FloatValue;
    public int m_IntValue;
    public bool m_BoolValue;

    public string Name => m_Name;
    public int Type => m_Type;
    public float FloatValue => m_FloatValue;
    public int IntValue => m_IntValue;

    public void Apply(Animator? animator)
    {
        if (animator == null || string.IsNullOrEmpty(m_Name)) return;
        // The kind number decides which one of the value fields is read; a trigger reads none, and
        // a number outside these four cases sets nothing.
        switch ((AnimatorControllerParameterType)m_Type)
        {
            case AnimatorControllerParameterType.Float: animator.SetFloat(m_Name, m_FloatValue); break;
            case AnimatorControllerParameterType.Int: animator.SetInteger(m_Name, m_IntValue); break;
            case AnimatorControllerParameterType.Bool: animator.SetBool(m_Name, m_BoolValue); break;
            case AnimatorControllerParameterType.Trigger: animator.SetTrigger(m_Name); break;
        }
    }
}

/// <summary>An animated blow: the clip put into the controller's slot, its delay and the parameters set around it.</summary>
public class AnimatedAttackData : AttackData
{
    public AnimationClip? m_AttackClip;
    public float m_AttackDelay;
    /// <summary>
    /// Must equal the name of a clip in the underlying controller, since SetSlot looks the slot up
    /// by that name.
    /// </summary>
    public string m_OverrideName = "";
    public AnimatorControllerParameter?[]? m_EnterConditions;
    public AnimatorControllerParameter?[]? m_StayConditions;
    public AnimatorControllerParameter?[]? m_ExitConditions;
    public float m_NormalizeDelay;

    public AnimationClip? Clip => m_AttackClip;
    public float Delay => m_AttackDelay;
    public string OverrideName => m_OverrideName;
    public float NormalizeDelay => m_NormalizeDelay;
    /// <summary>
    /// Also the repeat interval of the attack: with no clip it is 0, and GenerateBlow then
    /// schedules a single blow without a repeat.
    /// </summary>
    public float Length => m_AttackClip?.length ?? 0f;

    public virtual void EnterConditions(Animator animator) => Apply(m_EnterConditions, animator);
    public virtual void StayConditions(Animator animator) => Apply(m_StayConditions, animator);
    public virtual void ExitCondition(Animator animator) => Apply(m_ExitConditions, animator);

    private static void Apply(AnimatorControllerParameter?[]? parameters, Animator animator)
    {
        if (parameters == null) return;
        foreach (var p in parameters) p?.Apply(animator);
    }
}

/// <summary>An animated blow with a weapon to hold (none is made yet).</summary>
public class WeaponAnimatedAttackData : AnimatedAttackData
{
    public GameObject? m_WeaponPrefab;
    public readonly Dictionary<Animator, GameObject> CreatedWeapon = new();
    public override void EnterConditions(Animator animator) => base.EnterConditions(animator);
    public override void ExitCondition(Animator animator) => base.ExitCondition(animator);
}

/// <summary>
/// Plays the selected attack on the animator and schedules its blow; while it stays selected it strikes
/// again every clip length, each blow landing its delay after it was started.
/// </summary>
public class AnimatedAttackBehaviour : Script, IAttackSource
{
    public const int ErrorAttackIndex = -1;

    public Animator? m_Animator;
    public AnimatedAttackData?[] m_Attacks = [];
    [NotCopied] private AnimatorOverrideController? m_AnimatorController;
    [NotCopied] private int m_AttackIndex = ErrorAttackIndex;
    /// <summary>
    /// Holds an entry from the scheduling of a blow until its result arrives, so the exit
    /// parameters come from the attack that made the blow even if another has been selected since.
    /// </summary>
    [NotCopied] private readonly Dictionary<Attack, AnimatedAttackData> attackInfos = new();
    [NotCopied] public float RepeatAttackTimer = -1f;
    [NotCopied] public IAttackReceiver? LastReceiver;
    [NotCopied] private HashSet<string>? warnedSlots;

    public AnimatedAttackData?[] Attacks { get => m_Attacks; set => m_Attacks = value ?? []; }
    public int BlowsInFlight => attackInfos.Count;

    public int CurrentAttackIndex
    {
        // Checked again on reading because Attacks can be replaced by a shorter array after the
        // index was stored.
        get => m_AttackIndex >= 0 && m_AttackIndex < m_Attacks.Length ? m_AttackIndex : ErrorAttackIndex;
        // A value out of range is ignored and the earlier selection stays: with 3 attacks, 0 to 2
        // select, -1 clears and 3 changes nothing.
        set { if (value == ErrorAttackIndex || (value >= 0 && value < m_Attacks.Length)) m_AttackIndex = value; }
    }

    public AnimatedAttackData? CurrentAttackData => CurrentAttackIndex == ErrorAttackIndex ? null : m_Attacks[CurrentAttackIndex];

    /// <summary>
    /// Reading this can change the animator: a plain controller is wrapped in an override
    /// controller, which is then installed so that clips can be swapped by slot name. An override
    /// controller already in place is adopted, and later reads reuse it until the animator is given
    /// another.
    /// </summary>
    public AnimatorOverrideController? AnimatorController
    {
        get
        {
            if (m_Animator == null) return m_AnimatorController;
            var current = m_Animator.runtimeAnimatorController;
            if (m_AnimatorController != null && current == m_AnimatorController) return m_AnimatorController;
            if (current is AnimatorOverrideController over) return m_AnimatorController = over;
            if (current == null) return m_AnimatorController;
            m_AnimatorController = new AnimatorOverrideController(current) { name = current.name };
            m_Animator.runtimeAnimatorController = m_AnimatorController;
            return m_AnimatorController;
        }
    }

    public virtual bool CanAttack(IAttackReceiver receiver) => true;
    /// <summary>
    /// Each read draws a new random value from the attack's range, and Modifiers likewise redraws.
    /// AttackManager.Create reads both once per blow, so a pending blow keeps its damage when the
    /// selection changes.
    /// </summary>
    public virtual float Damage => CurrentAttackData?.Damage ?? 0f;
    public virtual IEnumerable<AttackModifier> Modifiers => CurrentAttackData?.Modifiers ?? [];

    public void Attack(IAttackReceiver receiver)
    {
        var data = CurrentAttackData;
        if (m_Animator == null || data == null) return;
        // Without a clip the slot is left alone, yet the parameters are still set and the blow is
        // still scheduled.
        if (AnimatorController is { } controller && data.Clip != null) SetSlot(controller, data);
        data.EnterConditions(m_Animator);
        GenerateBlow(data, receiver);
    }

    public void Attack(IAttackReceiver receiver, int attackIndex)
    {
        CurrentAttackIndex = attackIndex;
        Attack(receiver);
    }

    /// <summary>
    /// Blows already scheduled are not withdrawn and still report to ResultHandler. The repeat
    /// timer runs on until it is due, finds nothing selected and switches itself off.
    /// </summary>
    public void Stop()
    {
        if (CurrentAttackData is { } data && m_Animator != null) data.ExitCondition(m_Animator);
        m_AttackIndex = ErrorAttackIndex;
    }

    public virtual void ResultHandler(Attack attack, AttackResult result)
    {
        // Removing the entry is also the test: a blow that is not pending here, or was already
        // reported, leaves the animator untouched.
        if (!attackInfos.Remove(attack, out var data)) return;
        if (m_Animator != null) data.ExitCondition(m_Animator);
    }

    // A slot the controller lacks would silently play the old clip: say so once, and let the blow land anyway.
    private void SetSlot(AnimatorOverrideController controller, AnimatedAttackData data)
    {
        var slots = controller.runtimeAnimatorController?.animationClips ?? [];
        if (Array.Exists(slots, c => c.name == data.OverrideName))
        {
            controller[data.OverrideName] = data.Clip;
            return;
        }
        warnedSlots ??= new(StringComparer.Ordinal);
        if (warnedSlots.Add(data.OverrideName))
            Debug.LogWarning($"{name}: the animator controller has no clip slot \"{data.OverrideName}\" for the attack clip {data.Clip?.name}.");
    }

    private void GenerateBlow(AnimatedAttackData data, IAttackReceiver receiver, float overrun = 0f)
    {
        var attack = AttackManager.GetOrCreate().Create(receiver, this, Time.time + data.Delay);
        // A clip of no length would strike on every step: such an attack strikes once. The step's overrun
        // is carried, so the swings keep to the clip's length instead of drifting by a step each.
        RepeatAttackTimer = data.Length > 0f ? MathF.Max(0f, data.Length + overrun) : -1f;
        LastReceiver = receiver;
        // Recorded after Create returns, which is early enough because the manager invokes blows
        // from its own step and not while creating them.
        attackInfos[attack] = data;
    }

    protected override void Update()
    {
        if (CurrentAttackData is { } data && m_Animator != null) data.StayConditions(m_Animator);
    }

    /// <summary>
    /// Repeats only schedule another blow; they neither swap the clip nor set the enter parameters
    /// again. A negative timer means no repeat is pending.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (RepeatAttackTimer < 0f) return;
        RepeatAttackTimer -= Time.fixedDeltaTime;
        // The small tolerance stops float rounding from delaying a due blow by a whole step.
        if (RepeatAttackTimer > 1e-4f) return;
        // The timer is now zero or slightly below and goes along as the overrun: a 1 s clip with
        // 0.3 s steps reaches -0.2 on the fourth step, so the next wait is 0.8 s.
        if (CurrentAttackData is { } data && LastReceiver != null) GenerateBlow(data, LastReceiver, RepeatAttackTimer);
        else RepeatAttackTimer = -1f;
    }
}
