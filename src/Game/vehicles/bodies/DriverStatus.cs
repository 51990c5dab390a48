/*
 * Stands in for a vehicle's occupant as something that can be hit, whether that is a player or a
 * DummyDriver. Init must run each time the object is put to use: it clears Dead, settles which
 * kind of occupant this is and copies his health and faction. OnHit and OnDie then branch on
 * IsPlayer to reach the right owner.
 */
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;
using Game.Vehicle;

namespace Game.Enemy;

/// <summary>
/// The hit target of whoever sits at a vehicle's wheel. For the player it passes every hit on to him; an
/// armoured vehicle lets only instant damage through.
/// </summary>
public class DriverStatus : HitEntity
{
    [NotCopied] public GameObject? driver;
    [NotCopied] public DummyDriver? dummyDriver;
    [NotCopied] public Player? playerScript;

    public bool IsPlayer { get; private set; }
    public bool InArmoredVehicle { get; private set; }

    public void Init(GameObject driverObject, bool vulnerable)
    {
        driver = driverObject;
        Initialization(true);
        InArmoredVehicle = !vulnerable;
        Dead = false;
        dummyDriver = driverObject.GetComponent<DummyDriver>();
        if (dummyDriver != null)
        {
            IsPlayer = false;
            playerScript = null;
            // The seated driver is as tough as the NPC who will get out.
            if (dummyDriver.DriverNPC?.GetComponent<Game.Character.CharacterController.BaseStatusNPC>() is { } npc)
            {
                Health.Max = npc.Health.Max;
                // Starts at full health; DummyDriver later copies this value to the NPC who gets
                // out, so damage taken in the seat carries over.
                Health.Current = npc.Health.Max;
                Defence = npc.Defence;
                Faction = npc.Faction;
            }
            return;
        }
        playerScript = driverObject.GetComponent<Player>();
        IsPlayer = playerScript != null;
        if (playerScript != null)
        {
            Health.Max = playerScript.Health.Max;
            Health.Current = playerScript.Health.Current;
            Faction = playerScript.Faction;
        }
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, System.Numerics.Vector3 hitPos, System.Numerics.Vector3 hitVector, float defenceReduction)
    {
        // A transformer player gets no cover from armour, so non-instant damage still reaches him.
        bool robot = IsPlayer && playerScript is { IsTransformer: true };
        if (damageType != DamageType.Instant && InArmoredVehicle && !robot) return;
        // Placed after the armour check, so a blocked hit by the player is not reported as an
        // attack.
        if (owner != null && owner.Faction == Faction.Player) FactionsManager.InstanceOrNull?.PlayerAttackHuman(this);
        if (IsPlayer && playerScript != null) playerScript.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        else base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    public override void OnDie()
    {
        base.OnDie();
        if (IsPlayer) PlayerInteractionsManager.Instance?.DieInCar();
        else dummyDriver?.DriverDie();
        // Going back to the pool runs the handler set in DummyDriver.InitDriver, which clears
        // driverStatusGO so that the next InitDriver takes a status object again.
        PoolManager.InstanceOrNull?.ReturnToPool(gameObject);
    }
}
