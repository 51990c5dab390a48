using Game.Character.Superpowers;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>A skin of the hero; abilities name the skins they belong with.</summary>
public class GameItemSkin
{
    public int ID;
}

/// <summary>The shop item of a power: active (button-driven) or passive; it switches its effect on the hero on and off.</summary>
public class GameItemAbility
{
    public int ID;
    public bool IsActive;
    public GameItemSkin[] RelatedSkins = [];

    public virtual void Enable() { }
    public virtual void Disable() { }
}

/// <summary>The ability items a host knows, by ID, so a saved loadout can name them.</summary>
public sealed class AbilityItems
{
    private readonly Dictionary<int, GameItemAbility> byId = new();

    public static AbilityItems Current => Cityborne.Engine.EngineHost.Current.GetService(static _ => new AbilityItems());

    /// <summary>Adds or replaces the item of its ID; 0 is the empty slot and names none.</summary>
    public void Register(GameItemAbility item)
    {
        if (item.ID != 0) byId[item.ID] = item;
    }

    public GameItemAbility? Find(int id) => byId.GetValueOrDefault(id);
}

/// <summary>The saved equipment: item IDs by slot, 0 for an empty slot.</summary>
[Serializable]
public sealed class Loadout
{
    public const string ProfileKey = "Loadout";
    public const int ActiveSlots = 3, PassiveSlots = 5;

    public Dictionary<string, int> Weapons = new();
    public Dictionary<string, int> Skin = new();
    public int[] ActiveSuperpowers = new int[ActiveSlots];
    public int[] PasiveSuperpowers = new int[PassiveSlots];

    static Loadout() => BrakkanTypeNames.Allow(typeof(Loadout));

    public static Loadout Load() => BaseProfile.ResolveValue(ProfileKey, new Loadout());

    public void Save() => BaseProfile.StoreValue(this, ProfileKey);

    /// <summary>The progress reset's step: nothing equipped.</summary>
    public static void Clear() => BaseProfile.ClearValue(ProfileKey);

    public static string KeyFromWeaponSlot(int slotIndex) => "WeaponSlot" + slotIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
