/*
 * Checks respawners, which spawn a pooled object when enabled and decide at a later enable whether
 * a lost one may return. The fixture provides the pool and the two pickup managers. Tests
 * configure a respawner while it is inactive, enable it, lose or swap its object, pass time with
 * Wait and then switch the respawner off and on. That switching matters, because the spawn
 * decision is taken on enable and waiting alone brings nothing back.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;
using Game.Shop;

namespace Cityborne.Game.Tests.world;

public sealed class RespawnFixture : IDisposable
{
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly PoolManager Pool;
    public readonly PickUpManager Pickups;
    public readonly CollectionPickUpsManager Collections;

    public RespawnFixture()
    {
        Pool = new GameObject("Pool").AddComponent<PoolManager>();
        Pickups = new GameObject("Pickups").AddComponent<PickUpManager>();
        Collections = new GameObject("Collections").AddComponent<CollectionPickUpsManager>();
    }

    /// <summary>
    /// The object is switched off before the component is added, so the template, type and time are
    /// set before the first enable spawns anything. The caller has to activate it. It sits under a
    /// sector object because spawned objects are parented to the respawner's parent.
    /// </summary>
    public T Respawner<T>(GameObject template, RespawnedObjectType type, float respawnTime = 60f) where T : ObjectRespawner
    {
        var go = new GameObject("Respawner");
        go.SetActive(false);
        go.transform.SetParent(new GameObject("Sector").transform, false);
        go.transform.position = new Vector3(4f, 0f, 7f);
        var r = go.AddComponent<T>();
        r.ObjectPrefab = template;
        r.ObjectType = type;
        r.RespawnTime = respawnTime;
        return r;
    }

    /// <summary>
    /// Advances in steps of 0.25 s, so a wait that is not a multiple of that runs slightly over.
    /// </summary>
    public void Wait(float seconds) { for (float t = 0f; t < seconds; t += 0.25f) Host.Step(0.25f); }

    /// <summary>The respawner's sector going off and on again.</summary>
    public static void Reenable(ObjectRespawner r) { r.gameObject.SetActive(false); r.gameObject.SetActive(true); }

    public void Dispose() => Host.Dispose();
}

public class ObjectRespawnerTests
{
    public enum Loss { Killed, Taken, LeftTheWorld }

    /// <summary>
    /// The outcomes follow from two things. An object that merely left the world has no kill or
    /// take recorded against it, so no wait applies. A respawn time of -5 has already passed at the
    /// moment of the loss.
    /// </summary>
    [Theory]
    [InlineData(Loss.Killed, 60f, false)]
    [InlineData(Loss.Taken, 60f, false)]
    [InlineData(Loss.LeftTheWorld, 60f, true)]
    [InlineData(Loss.Killed, -5f, true)]
    public void A_lost_object_comes_back_at_the_next_enable_only_when_its_respawn_time_has_passed_since_a_kill_or_take(Loss loss, float respawnTime, bool backAtOnce)
    {
        using var f = new RespawnFixture();
        bool pickup = loss == Loss.Taken;
        var template = pickup ? GameObject.CreateTemplate("Gun pickup", typeof(PickUp)) : GameObject.CreateTemplate("Guard", typeof(HitEntity));
        var r = f.Respawner<ObjectRespawner>(template, pickup ? RespawnedObjectType.Pickup : RespawnedObjectType.Entity, respawnTime);
        r.gameObject.SetActive(true);
        var first = r.ControlledObject!;
        Assert.NotNull(first);
        Assert.Equal(new Vector3(4f, 0f, 7f), first.transform.position);
        Assert.Equal(r.transform.parent, first.transform.parent);

        if (loss == Loss.Killed)
        {
            var e = first.GetComponent<HitEntity>()!;
            // The entity is registered first, so that the manager knows it when its death is
            // reported.
            EntityManager.Instance.Register(e);
            EntityManager.Instance.OnDeath(e);
        }
        if (loss == Loss.Taken) f.Pickups.MarkTaken(first.GetComponent<PickUp>()!);
        f.Wait(10f);
        // The return to the pool is what makes the respawner let go of its object, whatever caused
        // the loss.
        f.Pool.ReturnToPool(first);
        Assert.Null(r.ControlledObject);

        RespawnFixture.Reenable(r);
        Assert.Equal(backAtOnce, r.ControlledObject != null);
        if (backAtOnce) return;
        // 40 s after the return is still short of 60. The next 21 s make 61, so the object is due.
        // The enables in between must not restart the wait, or it would be absent at the end too.
        f.Wait(40f);
        RespawnFixture.Reenable(r);
        Assert.Null(r.ControlledObject);
        // The wait counts from the object's return, not from the kill.
        f.Wait(21f);
        RespawnFixture.Reenable(r);
        Assert.NotNull(r.ControlledObject);
    }

    [Fact]
    public void A_collected_item_never_comes_back_nor_reports_and_an_uncollected_one_is_told_to_the_collection_manager()
    {
        using var f = new RespawnFixture();
        var template = GameObject.CreateTemplate("Star", typeof(CollectionPickup));
        var taken = f.Respawner<ObjectRespawner>(template, RespawnedObjectType.Pickup);
        // Has to come before the first enable, which would otherwise spawn the item.
        taken.SetIsTaken(true);
        taken.gameObject.SetActive(true);
        // The respawner was set up as Pickup; it changed its own type because the template carries
        // a collection pickup. This happens even when the item is taken and nothing spawns.
        Assert.Equal(RespawnedObjectType.CollectionItem, taken.ObjectType);
        Assert.Null(taken.ControlledObject);
        Assert.Null(f.Collections.ObjectOf(taken));

        var fresh = f.Respawner<ObjectRespawner>(template, RespawnedObjectType.Pickup);
        fresh.gameObject.SetActive(true);
        Assert.NotNull(fresh.ControlledObject);
        // The manager keeps the pair in both directions, from respawner to object and back.
        Assert.Same(fresh.ControlledObject, f.Collections.ObjectOf(fresh));
        Assert.Same(fresh, f.Collections.RespawnerOf(fresh.ControlledObject!));
    }

    [Fact]
    public void A_placeholder_child_is_removed_on_the_first_enable()
    {
        using var f = new RespawnFixture();
        var r = f.Respawner<ObjectRespawner>(GameObject.CreateTemplate("Guard", typeof(HitEntity)), RespawnedObjectType.Entity);
        new GameObject("Placeholder").transform.SetParent(r.transform, false);
        r.gameObject.SetActive(true);
        // The spawned object does not count here, since it becomes a child of the sector and not
        // of the respawner.
        Assert.Equal(0, r.transform.childCount);
        Assert.NotNull(r.ControlledObject);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetNewObject_replaces_a_living_object_at_once_only_with_instant_return(bool instantReturn)
    {
        using var f = new RespawnFixture();
        var sedan = GameObject.CreateTemplate("Sedan", typeof(HitEntity));
        var truck = GameObject.CreateTemplate("Truck", typeof(HitEntity));
        var r = f.Respawner<ControlableObjectRespawner>(sedan, RespawnedObjectType.Entity);
        r.gameObject.SetActive(true);
        var living = r.GetControlledObject()!;

        // A null template changes nothing, even with instant return asked for.
        r.SetNewObject(null, RespawnedObjectType.None, true);
        Assert.Same(living, r.GetControlledObject());

        r.SetNewObject(truck, RespawnedObjectType.None, instantReturn);
        // Passing None as the type means keeping the present one, so it is still Entity after the
        // template changed.
        Assert.Equal(RespawnedObjectType.Entity, r.ObjectType);
        Assert.Equal(instantReturn ? "Truck" : "Sedan", PoolManager.Instance.PrefabOf(r.GetControlledObject()!)!.name);
        // With instant return the old object goes back to the pool and is inactive; without it,
        // the sedan lives on and keeps its place.
        Assert.Equal(instantReturn, !living.activeSelf);

        // Later spawns use the new template, at once (it counts as due).
        f.Pool.ReturnToPool(r.GetControlledObject()!);
        RespawnFixture.Reenable(r);
        Assert.Equal("Truck", PoolManager.Instance.PrefabOf(r.GetControlledObject()!)!.name);
    }
}
