using Cityborne.Engine;
using Game.Character.Stats;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>
/// The player's body armour: a stat that takes hits before health. This holds the armour value and
/// its change; buying, spending owned armour and the display belong to the shop.
/// </summary>
public sealed class BodyArmorManager : Script
{
    public CharacterStat BodyArmor = new("BodyArmor", 100f) { Current = 0f };

    public static BodyArmorManager? Instance => HostSingleton<BodyArmorManager>.Get();

    protected override void Awake() => HostSingleton<BodyArmorManager>.TryPublish(this);

    protected override void OnDestroy() => HostSingleton<BodyArmorManager>.Clear(this);

    public void Change(float amount) => BodyArmor.Change(amount);
}
