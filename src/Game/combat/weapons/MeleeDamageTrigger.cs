using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>The volume a blow hits with; while armed, each victim entering it is hit once.</summary>
public sealed class MeleeDamageTrigger : Script
{
    public Transform? HitParticle;
    public bool DebugLog;
    public Collider? DamageTrigger;
    [NotCopied] private HitEntity? owner;
    [NotCopied] private MeleeWeapon? parentWeapon;
    [NotCopied] private readonly List<HitEntity> hitedObjectsList = new();
    [NotCopied] private readonly Collider[] overlaps = new Collider[32];
    [NotCopied] private readonly HashSet<Collider> touched = new();
    [NotCopied] private readonly HashSet<HitEntity> sparked = new();

    public bool Armed => DamageTrigger != null && DamageTrigger.enabled;
    public IReadOnlyList<HitEntity> HitVictims => hitedObjectsList;

    public void Init(MeleeWeapon weapon)
    {
        DamageTrigger ??= GetComponent<Collider>();
        owner = GetComponentInParent<HitEntity>();
        parentWeapon = weapon;
    }

    public void SetAttackStatus(bool status)
    {
        if (DamageTrigger != null) DamageTrigger.enabled = status;
        if (status)
        {
            hitedObjectsList.Clear();
            touched.Clear();
            sparked.Clear();
            // The owner may change between arming (a pooled weapon changes hands).
            owner = GetComponentInParent<HitEntity>();
            TouchOverlapping();
        }
    }

    /// <summary>
    /// While armed the volume is tested every step: a victim already inside when the blow arms, or
    /// standing still in it, is hit as one that walks in; the list keeps it to one hit per blow.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (Armed) TouchOverlapping();
    }

    private void TouchOverlapping()
    {
        if (DamageTrigger == null || !DamageTrigger.enabled) return;
        var b = DamageTrigger.bounds;
        int n = Physics.OverlapSphereNonAlloc(b.center, b.extents.Length(), overlaps, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = overlaps[i];
            if (c != DamageTrigger && b.Intersects(c.bounds)) OnTriggerEnter(c);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The volume is tested every step: what stays in it entered once.
        if (!Armed || parentWeapon == null || !touched.Add(other)) return;
        var victim = other.GetComponentInParent<HitEntity>();
        // The blow sweeps its holder's own body too: that is no hit and sparks nothing.
        if (victim != null && victim == owner) return;
        // One spark per body a blow meets, however many limbs it sweeps; a sensor volume is no body.
        bool sparks = victim != null ? !hitedObjectsList.Contains(victim) && !sparked.Contains(victim) : !other.isTrigger;
        if (sparks && HitParticle != null && PoolManager.InstanceOrNull != null)
        {
            ShotFxPool.TryTake(HitParticle.gameObject, transform.position);
            if (victim != null) sparked.Add(victim);
        }
        if (victim == null || victim == owner || hitedObjectsList.Contains(victim)) return;
        if (DebugLog && Game.Managers.GamePlayManager.ShowDebugs) Debug.Log("Boom");
        if (WeaponRelations.Friendly(owner, victim)) return;
        var hitVector = Vec3.Normalized(victim.transform.position + victim.NPCShootVectorOffset - transform.position);
        parentWeapon.InflictFromTrigger(owner, victim, transform.position, hitVector);
        parentWeapon.PlayHitSound(transform.position);
        hitedObjectsList.Add(victim);
    }
}
