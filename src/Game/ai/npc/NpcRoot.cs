using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>The temperament of a smart fighter: whether an alarm sends it running or fighting.</summary>
public enum ActionType
{
    Coward = 0,
    Neutral = 1,
    Agressive = 2,
}

/// <summary>Per-template links of an NPC: its model's parts and the temperament its fighter takes.</summary>
public sealed class SpecificNPCLinks : Script
{
    public ActionType SmartActionType = ActionType.Coward;
    public float SmartSprintTime = 2f;
}

/// <summary>
/// The root of a humanoid NPC. The controllers that walk, fight and flee it come with the NPC
/// controllers; until then an alarm reaches the NPC and stops here.
/// </summary>
public class BaseNPC : Script
{
    public SpecificNPCLinks? SpecificNpcLinks;

    protected override void Awake() => SpecificNpcLinks ??= GetComponent<SpecificNPCLinks>();

    public virtual void OnAlarm(HitEntity disturber) { }
}

/// <summary>An NPC's hit entity: it passes alarms to its NPC root.</summary>
public class BaseStatusNPC : HitEntity
{
    public const float AlarmShoutRange = 20f;

    public BaseNPC? BaseNPC;

    protected override void Awake()
    {
        base.Awake();
        BaseNPC ??= GetComponent<BaseNPC>();
    }

    public virtual void OnStatusAlarm(HitEntity disturber) => BaseNPC?.OnAlarm(disturber);
}

/// <summary>The hit entity of a lying ragdoll, beside its wake-uper.</summary>
public class RagdollStatus : HitEntity
{
    public RagdollWakeUper? wakeUper;

    protected override void Awake()
    {
        base.Awake();
        wakeUper ??= GetComponent<RagdollWakeUper>();
    }
}

/// <summary>
/// The hit entity of a humanoid NPC: the player's hits on it and his kill of it are crimes, and a hit
/// with an owner alarms the NPCs around. Ragdolls and drowning come with the NPC controllers.
/// </summary>
public class HumanoidStatusNPC : BaseStatusNPC
{
    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, System.Numerics.Vector3 hitPos, System.Numerics.Vector3 hitVector, float defenceReduction)
    {
        if (Dead) return;
        if (owner != null && owner.Faction == Faction.Player) Game.Managers.FactionsManager.InstanceOrNull?.PlayerAttackHuman(this);
        if (owner != null) Game.Managers.EntityManager.Instance.OverallAlarm(owner, this, transform.position, AlarmShoutRange);
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    public override void OnDie()
    {
        if (Dead) return;
        if (LastHitOwner != null && LastHitOwner.Faction == Faction.Player) Game.Managers.FactionsManager.InstanceOrNull?.CommitedACrime();
        base.OnDie();
        var pool = Game.GlobalComponent.PoolManager.InstanceOrNull;
        if (pool == null || !pool.ReturnToPool(gameObject)) gameObject.SetActive(false);
    }
}
