using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.UI;
using Hero = Game.Character.CharacterController.Player;

namespace Cityborne.Content.GamePlay;

/// <summary>Pushes the hero's health and stamina into their HUD bars and texts as the stats show new values.</summary>
public sealed class PlayerStatFeed : Script
{
    public Hero? player;
    public CharacterStatDisplay[] health = [], stamina = [];
    [NotCopied] private (CharacterStat stat, CharacterStatDisplay[] shows, Action<float> shown, Action<float> changed)[] links = [];

    protected override void Start()
    {
        if (player == null) return;
        links = [Link(player.Health, health), Link(player.Stamina, stamina)];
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
