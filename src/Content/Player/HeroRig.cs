/*
 * Makes sure the scene has an underwater effect and an armour manager, reusing ones already there,
 * then ties the HUD to the hero. The tie is a PlayerStatFeed on the HUD canvas, given the hero,
 * the bar and text pairs and the manager's armour stat.
 */
using Cityborne.Content.GamePlay;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Character.Superpowers;
using Game.GlobalComponent;
using Game.Shop;
using Hero = Game.Character.CharacterController.Player;

namespace Cityborne.Content.Player;

/// <summary>What the open world adds around the hero: the underwater look, his body armour and the bars that show them.</summary>
public static class HeroRig
{
    public static void Install(Hero player, HudRefs? hud)
    {
        if (EngineObject.FindObjectOfType<UnderwaterEffect>(true) == null) new GameObject("UnderwaterEffect").AddComponent<UnderwaterEffect>();
        var armour = EngineObject.FindObjectOfType<BodyArmorManager>(true) ?? new GameObject("BodyArmor").AddComponent<BodyArmorManager>();
        // Effect and armour exist even without a HUD; only the bars are skipped.
        if (hud == null) return;
        PlayerStatFeed.SetHudLinks(player);
        var feed = hud.Canvas.gameObject.AddComponent<PlayerStatFeed>();
        feed.player = player;
        feed.health = [hud.HealthBar, hud.HealthText];
        feed.stamina = [hud.StaminaBar, hud.StaminaText];
        feed.armour = [hud.ArmourBar, hud.ArmourText];
        feed.armourStat = armour.BodyArmor;
        // Looked up once, so the beam must already be on the hero.
        if (player.GetComponentInChildren<SuperHeroKamKam>() is { } beam)
        {
            feed.energy = [hud.EnergyBar, hud.EnergyText];
            feed.energyShare = () => beam ? beam.Charge : 0f;
        }
    }
}
