using System.Globalization;
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Demo;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Content.Npc;

/// <summary>
/// One stretch of a people script: a developer action or a small act at its start, then keys and the
/// look stick held, or a click at the screen centre, for <see cref="Seconds"/>.
/// </summary>
public sealed record NpcStep(float Seconds, string? Cheat = null, KeyCode[]? Keys = null, float LookX = 0f, float LookY = 0f, bool Click = false, Action? Do = null);

/// <summary>
/// RIG_DEMO_SCRIPT=wanted (punching police officers and crimes raise the stars to five; lying low they
/// fall; a death clears them), zombies (the yard: they shamble, run when shot, strike and fall while the
/// counter rises) and tap (clicks walk the hero under the ring, then up to a gangster to punch him).
/// </summary>
public static class NpcScripts
{
    public const string KillPlayer = "Kill player";

    public static NpcStep[]? Named(string? name) => name switch
    {
        "wanted" => Wanted,
        "zombies" => Zombies,
        "tap" => Tap,
        "yard" => Yard,
        "street" => Street,
        "brawl" => Brawl,
        _ => null,
    };

    private static void Report(string what)
    {
        var f = FactionsManager.InstanceOrNull;
        var z = ZombieHUD.Instance;
        var hero = PlayerManager.Instance?.Player;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "npc script: {0}: police {1:0.0} stars {2} zombies {3} worms {4} hero at {5} health {6:0}",
            what, f?.GetPlayerRelationsValue(Faction.Police) ?? 0f, f?.WantedStars ?? 0, z?.zombies ?? 0, z?.worms ?? 0, hero?.transform.position, hero?.Health.Current ?? 0f));
    }

    private static NpcStep Note(string what, float seconds = 0f) => new(seconds, Do: () => Report(what));

    public static readonly NpcStep[] Wanted =
    [
        new(1.5f, Do: () => NpcInstaller.SetTapToWalk(false)),
        .. Enumerable.Range(0, 10).Select(_ => new NpcStep(0.8f, NpcInstaller.PunchOfficerName)),
        Note("five officers punched down", 3f),
        Note("lying low", 24f),
        Note("after 24 s lying low", 8f),
        Note("after 32 s lying low"),
        .. Enumerable.Range(0, 6).Select(_ => new NpcStep(0.3f, NpcInstaller.CrimeName)),
        Note("crimes again", 2f),
        new(0.1f, KillPlayer),
        Note("killed", 8f),
        Note("after the death"),
    ];

    /// <summary>In through the gate to wake them, shots that make them run, their strikes, and shots that fell them.</summary>
    public static readonly NpcStep[] Zombies =
    [
        new(1f, NpcInstaller.YardName, Do: () => NpcInstaller.SetTapToWalk(false)),
        Note("at the yard gate", 1f),
        new(3f, Keys: [KeyCode.W]),
        Note("in the yard", 2f),
        .. Enumerable.Range(0, 4).Select(_ => new NpcStep(0.4f, NpcInstaller.ShootZombieName)),
        Note("shot at them", 2.5f),
        .. Enumerable.Range(0, 14).Select(_ => new NpcStep(0.3f, NpcInstaller.ShootZombieName)),
        Note("shot more", 2.5f),
        Note("end"),
    ];

    /// <summary>Into the yard and stand among the zombies (the frame-rate run).</summary>
    public static readonly NpcStep[] Yard =
    [
        new(1f, NpcInstaller.YardName, Do: () => NpcInstaller.SetTapToWalk(false)),
        new(2.2f, Keys: [KeyCode.W]),
        new(0.5f, LookY: -0.3f),
        Note("among the zombies", 12f),
        Note("end"),
    ];

    private static void StreetReport(string what)
    {
        var people = EngineObject.FindObjectsOfType<HumanoidStatusNPC>(true);
        int Count(Func<HumanoidStatusNPC, bool> f) => people.Count(f);
        var hero = PlayerManager.Instance?.Player;
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "street script: {0}: walking {1} fighting {2} fleeing {3} down {4} dead ragdolls {5} pickups {6} voices used {7} hero health {8:0} police {9:0.0}",
            what,
            Count(n => n.gameObject.activeInHierarchy && n.BaseNPC?.CurrentController is SimpleHumanoidController { IsMoving: true }),
            Count(n => n.gameObject.activeInHierarchy && n.BaseNPC?.CurrentController is SmartHumanoidController { CurrentActionState: ActionState.Enemy }),
            Count(n => n.gameObject.activeInHierarchy && n.BaseNPC?.CurrentController is SmartHumanoidController { CurrentActionState: ActionState.RunOut }),
            Count(n => n.CurrentWakeUper != null),
            EngineObject.FindObjectsOfType<RagdollMark>().Length,
            EngineObject.FindObjectsOfType<PickupSpin>().Length,
            EngineObject.FindObjectsOfType<TalkingObject>().Count(t => t.NextAvaibleTalkTime > 0f),
            hero?.Health.Current ?? 0f, FactionsManager.InstanceOrNull?.GetPlayerRelationsValue(Faction.Police) ?? 0f));
    }

    private static NpcStep StreetNote(string what, float seconds = 0f) => new(seconds, Do: () => StreetReport(what));

    /// <summary>
    /// The street: walkers greet the hero; one he shoves falls, gets up and runs off; a corner gang turns
    /// on him when he hits one, officers join; a kicked gangster tumbles and gets up; the dead leave money.
    /// </summary>
    public static readonly NpcStep[] Street =
    [
        new(1.5f, Do: () => NpcInstaller.SetTapToWalk(false)),
        StreetNote("civilians on the sidewalks", 3f),
        new(2f, Keys: [KeyCode.W]),
        StreetNote("walked among them", 1f),
        new(0.2f, NpcInstaller.ShoveName),
        StreetNote("shoved one", 2f),
        StreetNote("he lies", 4f),
        StreetNote("he got up", 3f),
        StreetNote("he runs off", 1f),
        new(0.5f, NpcInstaller.GangCornerName),
        StreetNote("at the corner gang", 1f),
        new(0.8f, NpcInstaller.PunchGangsterName),
        StreetNote("the gang turns on him", 2f),
        new(0.2f, NpcInstaller.KickGangsterName),
        StreetNote("a kicked gangster tumbles", 2f),
        StreetNote("he blends into his get-up", 2f),
        new(0.3f, Do: () => NpcInstaller.OfficersNear(8f)),
        StreetNote("police join", 3f),
        .. Enumerable.Range(0, 8).Select(_ => new NpcStep(0.8f, NpcInstaller.PunchGangsterName)),
        StreetNote("the dead drop money", 3f),
        StreetNote("end"),
    ];

    /// <summary>Two gangs at war in front of the hero (the frame-rate run; BRAWL_NPCS sets the number, 40 by default).</summary>
    public static readonly NpcStep[] Brawl =
    [
        new(1.5f, Do: () => NpcInstaller.SetTapToWalk(false)),
        new(0.5f, Do: () => StreetActs.Brawl(int.TryParse(Environment.GetEnvironmentVariable("BRAWL_NPCS"), out int n) ? n : 40)),
        StreetNote("the brawl", 12f),
        StreetNote("end"),
    ];

    public static readonly NpcStep[] Tap =
    [
        new(1f, Do: () => NpcInstaller.SetTapToWalk(true)),
        new(1.3f, LookX: 1f),
        new(0.5f, LookY: -0.3f),
        new(4f, Click: true),
        Note("walked to the first ring"),
        new(0.6f, LookX: 1f),
        new(4f, Click: true),
        Note("walked to the second ring"),
        new(0.3f, Do: () => NpcInstaller.PlaceGangster()),
        new(0.2f),
        new(6f, Click: true),
        Note("punched the gangster", 2f),
        Note("end"),
    ];
}

/// <summary>The people scripts on the rig's script player.</summary>
public static class NpcScriptPlayback
{
    /// <summary>
    /// The steps as the rig plays them: a step's developer action and act run as it starts, and a click
    /// is the screen centre pressed for one frame.
    /// </summary>
    public static RigStep[] ToRig(NpcStep[] steps, CheatManager cheats)
    {
        var rig = new List<RigStep>(steps.Length);
        foreach (var step in steps)
        {
            var s = step;
            Action start = () =>
            {
                if (s.Cheat != null)
                {
                    var found = cheats.Cheats.FirstOrDefault(c => c.name == s.Cheat);
                    if (found.run is { } run) run(); else Debug.LogWarning($"npc script: no developer action \"{s.Cheat}\"");
                }
                s.Do?.Invoke();
            };
            var keys = s.Keys ?? [];
            if (!s.Click)
            {
                rig.Add(new RigStep(s.Seconds, keys, s.LookX, s.LookY, Do: start));
                continue;
            }
            float tap = MathF.Min(RigScriptPlayer.DemoFrameTime, s.Seconds);
            rig.Add(new RigStep(tap, keys, s.LookX, s.LookY, Mouse: [0], Do: start));
            rig.Add(new RigStep(s.Seconds - tap, keys, s.LookX, s.LookY));
        }
        return rig.ToArray();
    }

    /// <summary>The script ready to play; the street's own walkers stand aside for every script but the street's.</summary>
    public static RigStep[] Prepare(NpcStep[] steps, CheatManager cheats)
    {
        if (!ReferenceEquals(steps, NpcScripts.Street))
            foreach (var people in EngineObject.FindObjectsOfType<StreetPeople>()) people.StandAside();
        return ToRig(steps, cheats);
    }

    public static RigScriptPlayer Demo(GameObject on, NpcStep[] steps, CheatManager cheats) => RigScriptPlayer.Demo(on, Prepare(steps, cheats));
}
