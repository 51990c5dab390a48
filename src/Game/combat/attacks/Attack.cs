using Cityborne.Engine;

namespace Tavrik.AttaskSystem;

public enum AttackResult { Miss = 0, Damage = 1, Death = 2, Fail = 3 }

public delegate bool ValidateFunction();
public delegate void AttackResultHandler(Attack attack, AttackResult result);
public delegate void DamageHandler(float damage);

public interface IAttackReceiver
{
    bool CanBeAttaked(IAttackSource source);
    IEnumerable<AttackProtector> Protectors { get; }
    AttackResult ProcessDamage(Attack attack);
}

public interface IAttackSource
{
    bool CanAttack(IAttackReceiver receiver);
    float Damage { get; }
    IEnumerable<AttackModifier> Modifiers { get; }
    void ResultHandler(Attack attack, AttackResult result);
}

/// <summary>One blow of a source against a receiver, carried out once when its time comes.</summary>
public sealed class Attack
{
    private readonly float m_Damage;
    private readonly AttackModifier[] m_ModifierCollection;
    private readonly ValidateFunction? m_ValidateInvokeFunction;
    private readonly IAttackReceiver? m_Receiver;
    private readonly IAttackSource? m_Source;
    private bool m_IsInvoked;

    public Attack(float damage, IAttackReceiver? receiver, IAttackSource? source, AttackModifier[]? modifiers)
        : this(damage, null, false, receiver, source, modifiers) { }

    public Attack(float damage, ValidateFunction? validate, IAttackReceiver? receiver, IAttackSource? source, AttackModifier[]? modifiers)
        : this(damage, validate, false, receiver, source, modifiers) { }

    public Attack(float damage, ValidateFunction? validate, bool invoked, IAttackReceiver? receiver, IAttackSource? source, AttackModifier[]? modifiers)
    {
        m_Damage = damage;
        m_ValidateInvokeFunction = validate;
        m_IsInvoked = invoked;
        m_Receiver = receiver;
        m_Source = source;
        m_ModifierCollection = modifiers ?? [];
    }

    /// <summary>A fresh, not yet invoked copy with its own array of the modifiers.</summary>
    public Attack(Attack other)
        : this(other.m_Damage, other.m_ValidateInvokeFunction, false, other.m_Receiver, other.m_Source, (AttackModifier[])other.m_ModifierCollection.Clone()) { }

    public float Damage => m_Damage;
    public List<AttackModifier> Modifiers => new(m_ModifierCollection);
    public IAttackReceiver? Receiver => m_Receiver;
    public IAttackSource? Source => m_Source;
    public bool IsInvoked => m_IsInvoked;
    public bool IsValidateInvoke => m_ValidateInvokeFunction?.Invoke() ?? true;

    public void Invoke()
    {
        if (m_IsInvoked) return;
        // Marked first: a handler that re-enters never carries the same blow out twice.
        m_IsInvoked = true;
        var result = !IsValidateInvoke || m_Receiver == null ? AttackResult.Fail : m_Receiver.ProcessDamage(this);
        m_Source?.ResultHandler(this, result);
    }
}

/// <summary>A change to a blow's damage, authored as data.</summary>
public abstract class AttackModifier
{
    public string name = "";
    public abstract float PreModify(Attack attack);
    public abstract float PostModify(Attack attack);
    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}

/// <summary>A receiver's guard against blows, authored as data (no concrete kind yet).</summary>
public abstract class AttackProtector
{
    public abstract void PreProtection(Attack attack);
    public abstract void PostProtection(Attack attack);
}

/// <summary>A damage range and the modifiers a blow may carry.</summary>
public class AttackData
{
    public float m_MinDamage;
    public float m_MaxDamage;
    public AttackModifierCollection m_ModifierCollection = new();

    /// <summary>Authored bounds put the right way round: a range given backwards still draws inside it.</summary>
    public void Validate()
    {
        if (m_MinDamage > m_MaxDamage) (m_MinDamage, m_MaxDamage) = (m_MaxDamage, m_MinDamage);
    }

    public float Damage
    {
        get
        {
            Validate();
            return Cityborne.Engine.Random.Range(m_MinDamage, m_MaxDamage);
        }
    }

    public AttackModifier[] Modifiers => m_ModifierCollection.GenerateModifiers();
}

/// <summary>The look and sound of a weapon's blows (read by no behaviour yet).</summary>
public class WeaponData
{
    public GameObject? m_ModelPrefab;
    public AudioClip? m_SoundAttack;
    public GameObject? m_Tracer;
    public float m_ScatterAngle;
    public GameObject? ModelPrefab => m_ModelPrefab;
    public AudioClip? SoundAttack => m_SoundAttack;
    public GameObject? Tracer => m_Tracer;
    public float ScatterAngle => m_ScatterAngle;
}

public readonly record struct AttackWithTime(Attack m_Attack, float m_Time)
{
    public AttackWithTime(Attack attack) : this(attack, GetCurrentTime()) { }
    public static float GetCurrentTime() => Time.time;
}

/// <summary>Holds a source's authored modifier choices; no behaviour of its own.</summary>
public sealed class AttackSource : Script
{
    public AttackModifierProbability? m_ModifierProbability;
    public AttackModifierCollection? m_Collection;
}

public sealed class AttackReceiver : Script { }
