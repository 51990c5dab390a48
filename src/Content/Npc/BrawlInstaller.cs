using System.Globalization;
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Tavrik.AI;
using Tavrik.AI.NPC;

namespace Cityborne.Content.Npc;

/// <summary>
/// Puts the fight yard of graph enemies into GamePlay: the yard and its wave, the hero as the target of
/// their blows (knocked down by the heavy's), and the developer actions "Go to the fight yard" and
/// "Kick a crate"; RIG_DEMO_SCRIPT=graphbrawl plays the fight ("brawl" is the street gangs' script).
/// </summary>
public static class BrawlInstaller
{
    public const string YardName = "Go to the fight yard", KickName = "Kick a crate", ScriptName = "graphbrawl";

    public static BrawlYard.Contents? Build(GamePlayRig rig) => rig.City == null ? null : Yard = BrawlYard.Build(rig.City);

    // The yard of the scene being built; read by the developer actions and the script of that scene.
    private static BrawlYard.Contents? Yard
    {
        get => EngineHost.Current.FindService<Holder>()?.yard;
        set => EngineHost.Current.GetService(_ => new Holder()).yard = value;
    }

    private sealed class Holder { public BrawlYard.Contents? yard; }

    public static void Start(GamePlayRig rig)
    {
        if (rig.Player is not { } hero) return;
        var receiver = hero.GetComponent<AttackableHitEntity>() ?? hero.gameObject.AddComponent<AttackableHitEntity>();
        receiver.m_HitEntity = hero;
        if (Yard is not { } yard) return;
        hero.OnHitEvent += attacker =>
        {
            if (attacker?.GetComponent<KnockDownBlows>() is { } blows && !hero.Dead && hero.gameObject.activeInHierarchy && blows.Ready())
            {
                var away = hero.transform.position - attacker.transform.position;
                away.Y = 0f;
                hero.ReplaceOnRagdoll(true, (away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -hero.transform.forward) * blows.push + Vector3.UnitY * blows.push * 0.4f);
            }
        };
        var go = new GameObject("BrawlRig");
        var cheats = EngineObject.FindObjectOfType<CheatManager>() ?? go.AddComponent<CheatManager>();
        cheats.AddCheat(YardName, () => TapToWalk.Teleport(hero, yard.Place.Approach, yard.Place.ApproachYaw));
        cheats.AddCheat(KickName, () => KickCrate(yard));
        if (Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT") == ScriptName) NpcScriptPlayback.Demo(go, Script, cheats);
    }

    /// <summary>A crate kicked in front of the first brawler still closing in, so it lands in his way.</summary>
    public static GameObject? KickCrate(BrawlYard.Contents yard)
    {
        var hero = PlayerManager.Instance?.Player;
        var runner = yard.Wave.Enemies.Where(e => e != null && e.isActiveAndEnabled && e.BehaviourController?.CurrentState?.name == "Chase")
            .OrderByDescending(e => hero == null ? 0f : Vector3.Distance(e.transform.position, hero.transform.position)).FirstOrDefault();
        if (runner == null) return null;
        var ahead = hero != null ? hero.transform.position - runner.transform.position : runner.transform.forward;
        ahead.Y = 0f;
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, ahead);
        var at = runner.transform.position + ahead * 1.9f + side * 0.6f + Vector3.UnitY * 0.5f;
        var crate = LooseProps.Crate("Kicked crate", at, Quat.LookRotation(ahead), 0.9f);
        if (crate.GetComponent<Rigidbody>() is { } body) body.velocity = -side * 1.2f + Vector3.UnitY * 0.5f;
        Debug.Log($"brawl: a crate kicked into the way of {runner.name}");
        return crate;
    }

    private static void Report(string what)
    {
        var hero = PlayerManager.Instance?.Player;
        var wave = Yard?.Wave;
        var states = wave == null ? "" : string.Join(", ", wave.Enemies.Where(e => e != null).Select(e =>
            $"{e.name.Replace("(Clone)", "")}:{e.BehaviourController?.CurrentState?.name}{(e.GetComponent<NavigateAgent>() is { IsSideStepping: true } ? "(side-step)" : "")}" +
            (hero != null ? string.Format(CultureInfo.InvariantCulture, "@{0:0.0}m", Vector3.Distance(e.transform.position, hero.transform.position)) : "")));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "brawl script: {0}: hero health {1:0} standing {2} | {3}",
            what, hero?.Health.Current ?? 0f, hero != null && hero.gameObject.activeInHierarchy, states));
    }

    private static NpcStep Note(string what, float seconds = 0f) => new(seconds, Do: () => Report(what));

    /// <summary>Into the yard, a crate kicked into a brawler's way, their swings, the heavy's knock-down and the get-up.</summary>
    public static readonly NpcStep[] Script =
    [
        new(1f, YardName, Do: () => NpcInstaller.SetTapToWalk(false)),
        new(2.4f, Keys: [KeyCode.W]),
        Note("in the yard", 0.6f),
        new(0.2f, KickName),
        Note("kicked a crate", 1f),
        Note("closing in", 1f),
        Note("closing in", 1f),
        .. Enumerable.Range(0, 8).Select(i => Note($"the fight {i}", 1f)),
        .. Enumerable.Range(0, 10).Select(i => Note($"knocked about {i}", 1f)),
        Note("end"),
    ];
}
