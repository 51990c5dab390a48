using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>The pickup part of a pickup object; the kinds and what they give come with the rewards.</summary>
public class PickUp : Script { }

/// <summary>An item of a collection; taking it marks its element taken.</summary>
public class CollectionPickup : PickUp { }

/// <summary>Which respawner made which collection item, both ways (the newest pair wins).</summary>
public sealed class CollectionPickUpsManager : Script
{
    [NotCopied] private readonly Dictionary<ObjectRespawner, GameObject> objectOf = new();
    [NotCopied] private readonly Dictionary<GameObject, ObjectRespawner> respawnerOf = new();

    public static CollectionPickUpsManager? Instance => HostSingleton<CollectionPickUpsManager>.GetOrFind();
    protected override void Awake() => HostSingleton<CollectionPickUpsManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<CollectionPickUpsManager>.Clear(this);

    public void OnPickupCreate(ObjectRespawner respawner, GameObject? created)
    {
        if (created == null) return;
        if (objectOf.TryGetValue(respawner, out var old)) respawnerOf.Remove(old);
        if (respawnerOf.TryGetValue(created, out var oldRespawner)) objectOf.Remove(oldRespawner);
        objectOf[respawner] = created;
        respawnerOf[created] = respawner;
    }

    public GameObject? ObjectOf(ObjectRespawner respawner) => objectOf.GetValueOrDefault(respawner);
    public ObjectRespawner? RespawnerOf(GameObject created) => respawnerOf.GetValueOrDefault(created);
}
