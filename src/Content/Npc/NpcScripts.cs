using System.Globalization;
using System.Numerics;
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

/// <summary>Plays <see cref="NpcStep"/>s through the developer actions and the simulated devices, then quits.</summary>
public sealed class NpcScriptPlayer : Script
{
    [NotCopied] private NpcStep[] steps = [];
    [NotCopied] private CheatManager? cheats;
    [NotCopied] private int index = -1;
    [NotCopied] private float left, played, nextShot;
    [NotCopied] private bool releaseClick;
    [NotCopied] private string? shots;
    public float shotEvery = 2f;
    public bool quitAtEnd = true;

    public bool Finished => steps.Length > 0 && index >= steps.Length;

    public void Play(NpcStep[] script, CheatManager panel)
    {
        steps = script;
        cheats = panel;
        if (!ReferenceEquals(script, NpcScripts.Street))
            foreach (var people in FindObjectsOfType<StreetPeople>()) people.StandAside();
        shots = Environment.GetEnvironmentVariable("RIG_DEMO_SHOTS");
        if (float.TryParse(Environment.GetEnvironmentVariable("RIG_DEMO_SHOT_EVERY"), NumberStyles.Float, CultureInfo.InvariantCulture, out var every) && every > 0f) shotEvery = every;
    }

    protected override void Update()
    {
        if (steps.Length == 0) return;
        played += Time.deltaTime;
        if (shots != null && played >= nextShot)
        {
            ScreenCapture.CaptureScreenshot($"{shots}{nextShot:00.0}.png");
            nextShot += shotEvery;
        }
        var centre = new Vector2(Screen.width, Screen.height) * 0.5f;
        if (releaseClick) { InputState.SimulateMouse(centre, 0, false); releaseClick = false; }
        left -= Time.deltaTime;
        if (left > 0f) return;
        if (index >= 0 && index < steps.Length) Hold(steps[index], false);
        index++;
        if (index >= steps.Length)
        {
            enabled = false;
            InputState.ClearSimulation();
            if (quitAtEnd) Application.Quit();
            return;
        }
        var step = steps[index];
        if (step.Cheat != null)
        {
            var found = cheats?.Cheats.FirstOrDefault(c => c.name == step.Cheat);
            if (found?.run is { } run) run(); else Debug.LogWarning($"npc script: no developer action \"{step.Cheat}\"");
        }
        step.Do?.Invoke();
        if (step.Click) { InputState.SimulateMouse(centre, 0, true); releaseClick = true; }
        Hold(step, true);
        left += step.Seconds;
    }

    private static void Hold(NpcStep step, bool down) => GamePlay.RigScriptPlayer.Apply(new GamePlay.RigStep(step.Seconds, step.Keys ?? [], step.LookX, step.LookY), down);
}
