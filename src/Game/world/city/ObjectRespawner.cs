/*
 * Spawns a pooled object at this spot and decides when it may be replaced. All spawning runs
 * through EnableStep, on enabling or after a template swap; no timer runs in between. Spawn hooks
 * OnObjectReturn to the pooled object, and that callback forgets the object and, if it was killed
 * or taken, stamps lostControllTime. The next EnableStep weighs that stamp against RespawnTime.
 */
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Managers;
using Game.Shop;

namespace Game.GlobalComponent;

/// <summary>
/// Entity makes Spawn look for a HitEntity, the other kinds for a PickUp; None passed to
/// SetNewObject keeps the present type.
/// </summary>
public enum RespawnedObjectType { None = -1, Entity = 0, Pickup = 1, CollectionItem = 2 }

/// <summary>
/// Keeps one object of its template alive at its spot. A killed or taken object is replaced only when
/// the respawner is enabled again after <see cref="RespawnTime"/>; one that merely left the world comes
/// back at the next enable.
/// </summary>
public class ObjectRespawner : Script
{
    public GameObject? ObjectPrefab;
    public RespawnedObjectType ObjectType = RespawnedObjectType.Entity;
    public float RespawnTime = 60f;
    public bool SpawnGuardNpc;
    public bool SpawnManiacNpc;
    public bool DebugVal;

    [NotCopied] protected bool isTaken;
    [NotCopied] protected GameObject? controlledObject;
    [NotCopied] protected float lostControllTime;
    [NotCopied] private bool awaked;
    [NotCopied] private HitEntity? entity;
    [NotCopied] private PickUp? pickup;

    public bool IsTaken => isTaken;
    public GameObject? ControlledObject => controlledObject;

    public void SetCollectionRespawner() => ObjectType = RespawnedObjectType.CollectionItem;
    public void SetIsTaken(bool value) => isTaken = value;

    protected override void OnEnable() => EnableStep();

    protected void EnableStep()
    {
        if (!awaked)
        {
            awaked = true;
            // A placeholder left in the scene to show where the object stands.
            if (transform.childCount > 0) DestroyImmediate(transform.GetChild(0).gameObject);
            // Makes the first spawn due at once: enabled at 100 with a RespawnTime of 60, the
            // stamp is 40 and 40 + 60 is already reached.
            lostControllTime = Time.time - RespawnTime;
            if (ObjectPrefab != null && ObjectPrefab.GetComponentInChildren<CollectionPickup>(true) != null) ObjectType = RespawnedObjectType.CollectionItem;
            if (DebugVal) Debug.Log("isTaken = " + isTaken);
        }
        if (controlledObject == null && ObjectPrefab != null && Time.time >= lostControllTime + RespawnTime)
        {
            // A taken collection item does not come back, however long ago it was taken.
            if (ObjectType == RespawnedObjectType.CollectionItem && isTaken) return;
            Spawn(ObjectPrefab);
        }
        if (controlledObject != null)
        {
            // Becomes a sibling of the respawner, not its child, and keeps its world position.
            controlledObject.transform.SetParent(transform.parent, true);
            controlledObject.SetActive(true);
        }
        // Reported on each pass that gets here, with null while the replacement is not yet due.
        if (ObjectType == RespawnedObjectType.CollectionItem) CollectionPickUpsManager.Instance?.OnPickupCreate(this, controlledObject);
        if (DebugVal) Debug.Log($"controlledObject = {controlledObject?.name}, respawner = {name}");
    }

    private void Spawn(GameObject template)
    {
        var pool = PoolManager.Instance;
        var spawned = pool.GetFromPool(template, transform.position, transform.rotation);
        controlledObject = spawned;
        entity = null;
        pickup = null;
        if (ObjectType == RespawnedObjectType.Entity)
        {
            entity = spawned.GetComponentInChildren<HitEntity>();
            if (spawned.GetComponent<BaseNPC>() is { } npc) SetUpNpc(npc);
        }
        else pickup = spawned.GetComponentInChildren<PickUp>();
        pool.AddBeforeReturnEvent(spawned, OnObjectReturn);
    }

    private void SetUpNpc(BaseNPC npc)
    {
        npc.QuietControllerType = NPCControllerType.Simple;
        npc.ChangeController(SpawnGuardNpc ? NPCControllerType.Smart : NPCControllerType.Simple, out var controller);
        if (controller is not SmartHumanoidController smart) return;
        if (!SpawnGuardNpc) smart.InitBackToDummyLogic();
        // A guard is a maniac whatever SpawnManiacNpc says; the flag alone counts only if the
        // controller handed back is a smart one.
        smart.IsManiac = SpawnManiacNpc || SpawnGuardNpc;
    }

    private void OnObjectReturn(GameObject returned)
    {
        bool lost = pickup != null ? PickUpManager.Instance?.PickupWasTaked(pickup) == true
            : entity != null && EntityManager.Instance.EntityWasKilled(entity);
        // Killed at 200 with a RespawnTime of 60, it can be replaced from 260 on. An object
        // returned unharmed leaves the old stamp, which has already run out, so the next enable
        // spawns at once.
        if (lost) lostControllTime = Time.time;
        if (returned == controlledObject) controlledObject = null;
        entity = null;
        pickup = null;
    }
}

/// <summary>A respawner whose template the garage can swap.</summary>
public sealed class ControlableObjectRespawner : ObjectRespawner
{
    public void SetNewObject(GameObject? newObject, RespawnedObjectType newObjectType, bool instantReturn)
    {
        if (newObject == null) return;
        // Has to precede the new stamp below, since OnObjectReturn may write lostControllTime
        // itself. Without instantReturn the old object stays, and the new template waits until it
        // is gone.
        if (controlledObject != null && instantReturn) PoolManager.Instance.ReturnToPool(controlledObject);
        ObjectPrefab = newObject;
        if (newObjectType != RespawnedObjectType.None) ObjectType = newObjectType;
        // Puts the wait well in the past: at 100 with a RespawnTime of 60 the stamp is -20, due
        // since 40. A disabled respawner spawns when it is next enabled.
        lostControllTime = Time.time - 2f * RespawnTime;
        if (isActiveAndEnabled) EnableStep();
    }

    public GameObject? GetControlledObject() => controlledObject;
}
