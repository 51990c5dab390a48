using Cityborne.Engine;
using Game.Shop;

namespace Game.Weapons;

/// <summary>One slot of a character's weapons: its kind, the equipped template and the pooled instance in hand or on the back.</summary>
[Serializable]
public sealed class WeaponSlot
{
    public WeaponSlotTypes WeaponSlotType = WeaponSlotTypes.None;
    public Weapon? WeaponPrefab;
    [NonSerialized] public Weapon? WeaponInstance;
    public GameObject? Placeholder;
    /// <summary>None: always available; otherwise once the shop has sold this item.</summary>
    public GameItem? BuyToUnlock;

    public bool Available => BuyToUnlock == null || ShopManager.BoughtAlredy(BuyToUnlock);
}

/// <summary>The slots of a character in their authored order; the index is the slot number.</summary>
[Serializable]
public sealed class WeaponSet
{
    public WeaponSlot[] Slots = [];
    /// <summary>While set, slots can be neither equipped, emptied nor chosen.</summary>
    public bool Locked;

    public WeaponSlot? GetFirstSlotOfType(WeaponSlotTypes type)
    {
        int i = FirstSlotOfType(type);
        return i < 0 ? null : Slots[i];
    }

    public int FirstSlotOfType(WeaponSlotTypes type)
    {
        for (int i = 0; i < Slots.Length; i++) if (Slots[i].WeaponSlotType == type) return i;
        return -1;
    }

    public WeaponSlot? GetEmptySlotOfType(WeaponSlotTypes type)
    {
        foreach (var s in Slots) if (s.WeaponSlotType == type && s.WeaponPrefab == null) return s;
        return null;
    }

    /// <summary>Where the shop puts a newly bought weapon: a free, available slot of its kind or a universal one.</summary>
    public int GetEmptySlotOfTypeInt(WeaponSlotTypes type)
    {
        for (int i = 0; i < Slots.Length; i++)
        {
            var s = Slots[i];
            if ((s.WeaponSlotType == type || s.WeaponSlotType == WeaponSlotTypes.Universal) && s.Available && s.WeaponPrefab == null) return i;
        }
        return -1;
    }

    public Weapon? WeaponInSlot(int index) => index < 0 || index >= Slots.Length ? null : Slots[index].WeaponPrefab;

    public bool SlotIsEmpty(int index) => WeaponInSlot(index) == null;
}
