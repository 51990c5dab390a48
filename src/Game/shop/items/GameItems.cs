using Cityborne.Engine;
using Game.Weapons;

namespace Game.Shop;

/// <summary>What the shop sells, by identifier.</summary>
public class GameItem
{
    public int ID;
    public string Name = "";
    /// <summary>Priced in gems: its owned count lives in the gems table.</summary>
    public bool GemPrice;
    public int Price;
    public Sprite? Icon;
}

/// <summary>A stack of rounds of one ammunition kind.</summary>
public class GameItemAmmo : GameItem
{
    public AmmoTypes AmmoType = AmmoTypes.None;
    public int PerStackAmount;
}

/// <summary>A weapon: its item carries the weapon's template.</summary>
public class GameItemWeapon : GameItem
{
    public Weapon? Weapon;
}

/// <summary>The shop's icons other screens show.</summary>
public static class ShopIcons
{
    public static Sprite? LockedSlotSprite;
}
