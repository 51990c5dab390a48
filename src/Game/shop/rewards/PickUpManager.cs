using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Shop;

public enum HealthPackType { Small = 0, Medium = 1, Large = 2 }

/// <summary>
/// Places pickups in the world. This holds the drops dead NPCs leave (money, energy, health, armour,
/// ammunition) as templates placed from the pool; picking them up comes with the shop's rewards.
/// </summary>
public sealed class PickUpManager : Script
{
    public GameObject? MoneyPickup, EnergyPickup, HealthPackPickup, BodyArmorPickup, BulletsPickup;

    public static PickUpManager? Instance => HostSingleton<PickUpManager>.GetOrFind();

    protected override void Awake() => HostSingleton<PickUpManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<PickUpManager>.Clear(this);

    public GameObject? GenerateMoneyOnPoint(Vector3 position) => Place(MoneyPickup, position);
    public GameObject? GenerateEnergyOnPoint(Vector3 position) => Place(EnergyPickup, position);
    public GameObject? GenerateHealthPackOnPoint(Vector3 position, HealthPackType type) => Place(HealthPackPickup, position);
    public GameObject? GenerateBodyArmorOnPoint(Vector3 position) => Place(BodyArmorPickup, position);
    public GameObject? GenerateBulletsOnPoint(Vector3 position, int ammoType) => Place(BulletsPickup, position);

    [NotCopied] private readonly HashSet<PickUp> taken = new();

    /// <summary>Whether the pickup is among the taken ones.</summary>
    public bool PickupWasTaked(PickUp pickup) => taken.Contains(pickup);
    public void MarkTaken(PickUp pickup) => taken.Add(pickup);

    private static GameObject? Place(GameObject? template, Vector3 position)
    {
        if (template == null) return null;
        var pool = PoolManager.InstanceOrNull;
        return pool != null ? pool.GetFromPool(template, position, Quaternion.Identity) : Instantiate(template, position, Quaternion.Identity);
    }
}
