using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.UI;
using Hero = Game.Character.CharacterController.Player;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// Pushes the hero's health, stamina and body armour into their HUD bars and texts as the stats show
/// new values, and the beam's charge into the energy bar as it fills again.
/// </summary>
public sealed class PlayerStatFeed : Script
{
    public const float EnergyMax = 100f;

    public Hero? player;
    public CharacterStatDisplay[] health = [], stamina = [], armour = [], energy = [];
    /// <summary>The body armour; none leaves its bar alone.</summary>
    public CharacterStat? armourStat;
    /// <summary>The energy share 0..1; none leaves its bar alone.</summary>
    public Func<float>? energyShare;
    [NotCopied] private (CharacterStat stat, CharacterStatDisplay[] shows, Action<float> shown, Action<float> changed)[] links = [];
    [NotCopied] private float shownEnergy = float.NaN;

    protected override void Start()
    {
        if (player == null) return;
        links = armourStat != null
            ? [Link(player.Health, health), Link(player.Stamina, stamina), Link(armourStat, armour)]
            : [Link(player.Health, health), Link(player.Stamina, stamina)];
    }

    protected override void Update()
    {
        if (energyShare == null) return;
        float v = Mathf.Clamp01(energyShare()) * EnergyMax;
        if (v == shownEnergy) return;
        shownEnergy = v;
        foreach (var d in energy) if (d) d.Setup(EnergyMax, v);
    }

    private static (CharacterStat, CharacterStatDisplay[], Action<float>, Action<float>) Link(CharacterStat stat, CharacterStatDisplay[] shows)
    {
        void Shown(float v) { foreach (var d in shows) if (d) d.Setup(stat.Max, v); }
        void Changed(float by) { foreach (var d in shows) if (d) d.OnChanged(by); }
        stat.ValueShown += Shown;
        stat.Changed += Changed;
        Shown(stat.Current);
        return (stat, shows, Shown, Changed);
    }

    protected override void OnDestroy()
    {
        foreach (var (stat, _, shown, changed) in links)
        {
            stat.ValueShown -= shown;
            stat.Changed -= changed;
        }
        links = [];
    }

    /// <summary>The HUD's links to this hero: where he is, his object, whether he died, his stamina.</summary>
    public static void SetHudLinks(Hero player)
    {
        var links = HudLinks.Current;
        links.PlayerPosition = () => player ? player.transform.position : (System.Numerics.Vector3?)null;
        links.PlayerObject = () => player ? player.gameObject : null;
        links.PlayerIsDead = () => player && player.IsDead;
        links.StaminaCurrent = () => player ? player.Stamina.Current : 0f;
        links.RefillStamina = () => { if (player) player.Stamina.Set(player.Stamina.Max); };
    }
}
