/*
 * Passes a blow from the attack system on to HitEntity.OnHit and reports the outcome as an
 * AttackResult.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Tavrik.AttaskSystem;

/// <summary>Lets scheduled blows hit a <see cref="HitEntity"/>: the blow's damage goes in unchanged as a melee hit.</summary>
public sealed class AttackableHitEntity : Script, IAttackReceiver
{
    public HitEntity? m_HitEntity;
    public AttackProtector[] m_Protectors = [];
    [NotCopied] private Rigidbody? m_Rigidbody;

    protected override void Awake()
    {
        m_Rigidbody = GetComponent<Rigidbody>();
        m_HitEntity ??= GetComponent<HitEntity>();
    }

    public bool CanBeAttaked(IAttackSource source) => m_HitEntity != null && !m_HitEntity.Dead;

    /// <summary>
    /// Hands out a copy of the array, so a caller can't replace its entries; the protectors
    /// themselves are shared.
    /// </summary>
    public IEnumerable<AttackProtector> Protectors => (AttackProtector[])m_Protectors.Clone();

    public AttackResult ProcessDamage(Attack attack)
    {
        try
        {
            if (m_HitEntity == null || m_HitEntity.Dead) return AttackResult.Miss;
            var attacker = attack.Source is Component c ? c.GetComponent<HitEntity>() : null;
            var at = m_Rigidbody != null ? m_Rigidbody.worldCenterOfMass : Vector3.Zero;
            m_HitEntity.OnHit(DamageType.MeleeHit, attacker, attack.Damage, at, Vector3.Zero, 0f);
            // Dead is read after the hit, so a blow that the defence blocks in full still reports
            // Damage.
            return m_HitEntity.Dead ? AttackResult.Death : AttackResult.Damage;
        }
        catch (Exception e)
        {
            // OnHit also runs event handlers, so an exception may come after health has already
            // changed.
            Debug.LogException(e);
            return AttackResult.Fail;
        }
    }
}
