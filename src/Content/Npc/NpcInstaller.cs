using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.GlobalComponent;
using Game.Managers;
using Game.Shop;

namespace Cityborne.Content.Npc;

/// <summary>
/// The people side of the city: the factions with the wanted stars on the HUD, the kill voice-over
/// count, the zombie yard, tap to walk with its ground ring, and their developer actions.
/// </summary>
public static class NpcInstaller
{
    public const string TapToWalkKey = "TapToWalk";
    public const string TapToWalkName = "Tap to walk", YardName = "Go to the zombie yard", CrimeName = "Commit a crime",
        PunchOfficerName = "Punch a police officer", ShootZombieName = "Shoot the nearest zombie",
        ShoveName = "Shove the nearest person", GangCornerName = "Go to the corner gang", PunchGangsterName = "Punch the nearest gangster",
        KickGangsterName = "Kick the nearest gangster";

    public static void Install(GamePlayRig rig, CityLayout? city)
    {
        var hud = rig.Hud;
        var go = new GameObject("FactionsManager");
        go.SetActive(false);
        var factions = go.AddComponent<FactionsManager>();
        var table = FactionsData.Load();
        factions.NpcRelationsList = table.Relations;
        factions.PlayerDefaultRelations = table.Defaults;
        if (hud != null) (factions.CopRelationSlider, factions.CopRelationSubSlider) = WantedStarsHud.Build(hud.Canvas, hud.Atlas);
        go.SetActive(true);
        BaseProfile.AddProgressReset(FactionsManager.ClearPlayerRelations);

        if (EngineObject.FindObjectOfType<CharacterManagerGameplay>(true) == null) go.AddComponent<CharacterManagerGameplay>();
        if (city != null) ZombieYard.Build(city, hud);
        Marker();
        var tap = new GameObject("TapToWalk");
        var writer = tap.AddComponent<TapWaypointInput>();
        writer.LayerMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject, GameLayers.BigDynamic, GameLayers.Character);
        writer.enabled = false;
        tap.AddComponent<NpcRig>().script = Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT");
        Street(city);
    }

    /// <summary>Two officers on patrol a few metres beside the hero (the street script's police).</summary>
    public static void OfficersNear(float distance)
    {
        var hero = PlayerManager.Instance?.Player;
        if (hero == null) return;
        var t = hero.transform;
        StreetPeople.Place("Police_0" + NpcTemplates.Suffix, t.position + t.right * distance, 0f);
        StreetPeople.Place("Police_1" + NpcTemplates.Suffix, t.position - t.right * distance + t.forward * 2f, 0f);
    }

    /// <summary>The street NPCs' templates, their drops, the active world round the camera and, in a city, the people on its sidewalks.</summary>
    public static StreetPeople? Street(CityLayout? city)
    {
        NpcTemplates.Register(EngineHost.Current);
        StreetPickups.Install();
        if (Game.GlobalComponent.SectorManager.InstanceOrNull == null) new GameObject("SectorManager").AddComponent<Game.GlobalComponent.SectorManager>();
        if (city == null) return null;
        var people = new GameObject("StreetPeople").AddComponent<StreetPeople>();
        people.Sidewalks = city.SidewalkGraph;
        return people;
    }

    /// <summary>The ring the target controller puts on the ground, cast from above onto the ground and scenery only.</summary>
    private static RTSProjector Marker()
    {
        var go = new GameObject("RTSProjector");
        var ring = go.AddComponent<Projector>();
        ring.farClipPlane = 30f;
        ring.layerMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
        ring.enabled = false;
        var marker = go.AddComponent<RTSProjector>();
        marker.AnimTimeout = 0.6f;
        marker.Distance = 8f;
        marker.FovMax = 16f;
        marker.FovMin = 6f;
        return marker;
    }

    /// <summary>Once the hero stands in the city: his target controller (on when the setting is) and the developer actions.</summary>
    public sealed class NpcRig : Script
    {
        public string? script;
        [NotCopied] private bool done;

        // After every Start: the hero is spawned at the rig's start and the cheat panel made at its owner's.
        protected override void Update()
        {
            if (done) return;
            var hero = PlayerManager.Instance?.Player;
            if (hero == null) return;
            done = true;
            var ai = TapToWalk.Equip(hero);
            SetTapToWalk(ai, BaseProfile.ResolveValue(TapToWalkKey, false));
            var cheats = FindObjectOfType<CheatManager>() ?? gameObject.AddComponent<CheatManager>();
            cheats.AddCheat(TapToWalkName, () => SetTapToWalk(ai, !ai.enabled, store: true));
            cheats.AddCheat(YardName, () => TapToWalk.Teleport(hero, ZombieYard.GateApproach, 180f));
            cheats.AddCheat(CrimeName, () => FactionsManager.InstanceOrNull?.CommitedACrime());
            cheats.AddCheat(PunchOfficerName, () => PunchOfficer(hero));
            cheats.AddCheat(ShootZombieName, () => ShootNearestZombie(hero));
            cheats.AddCheat(ShoveName, () => StreetActs.Shove(hero));
            cheats.AddCheat(GangCornerName, () => StreetActs.GoToGang(hero));
            cheats.AddCheat(PunchGangsterName, () => StreetActs.PunchGangster(hero));
            cheats.AddCheat(KickGangsterName, () => StreetActs.KickGangster(hero));
            StreetActs.EquipSensor(hero);
            if (NpcScripts.Named(script) is { } steps) NpcScriptPlayback.Demo(gameObject, steps, cheats);
        }
    }

    public static void SetTapToWalk(AIController ai, bool on, bool store = false)
    {
        ai.Activate(on);
        if (FindTapWriter() is { } writer) writer.enabled = on;
        if (store) BaseProfile.StoreValue(on, TapToWalkKey);
    }

    /// <summary>Tap to walk on or off for this run, the stored setting left alone (the scripts' switch).</summary>
    public static void SetTapToWalk(bool on)
    {
        if (PlayerManager.Instance?.Player?.GetComponent<AIController>() is { } ai) SetTapToWalk(ai, on);
    }

    private static TapWaypointInput? FindTapWriter() => EngineObject.FindObjectOfType<TapWaypointInput>(true);

    /// <summary>The officer within reach in front of the hero, or a new one there; the hero punches him once.</summary>
    public static HumanoidStatusNPC? PunchOfficer(Game.Character.CharacterController.Player hero)
    {
        var officer = EngineObject.FindObjectsOfType<HumanoidStatusNPC>()
            .FirstOrDefault(o => o.Faction == Faction.Police && !o.Dead && Vector3.Distance(o.transform.position, hero.transform.position) < Human.FistReach);
        officer ??= Officer(hero.transform.position + hero.transform.forward * 1.2f, hero.transform.position);
        if (officer == null) return null;
        hero.Attack(officer);
        return officer;
    }

    /// <summary>A police officer standing still (the police's own controllers come with the NPC subsystem).</summary>
    public static HumanoidStatusNPC? Officer(Vector3 at, Vector3 facing) => Standing("Police_0", Faction.Police, at, facing);

    /// <summary>A person of the people templates standing still as a humanoid NPC of the faction.</summary>
    public static HumanoidStatusNPC? Standing(string model, Faction faction, Vector3 at, Vector3 facing)
    {
        var template = EngineHost.Current.Templates.Get(model);
        if (template == null) return null;
        var go = EngineObject.Instantiate(template);
        go.layer = GameLayers.Character;
        var look = facing - at;
        look.Y = 0f;
        go.transform.SetPositionAndRotation(at, look.LengthSquared() > 1e-6f ? Quat.LookRotation(look) : Quaternion.Identity);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f; capsule.radius = 0.35f; capsule.center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<SpecificNPCLinks>().SmartActionType = ActionType.Agressive;
        go.AddComponent<BaseNPC>();
        var status = go.AddComponent<HumanoidStatusNPC>();
        status.Faction = faction;
        status.Health.Setup(100f, 100f);
        status.NpcShootVectorOffset = new Vector3(0f, 1.4f, 0f);
        status.Initialization(true);
        return status;
    }

    /// <summary>A gang member standing where the screen centre meets the ground, facing the hero (the tap script's target).</summary>
    public static HumanoidStatusNPC? PlaceGangster()
    {
        var cam = Camera.main;
        var hero = PlayerManager.Instance?.Player;
        if (cam == null || hero == null) return null;
        var ray = cam.ScreenPointToRay(new Vector2(Screen.width, Screen.height) * 0.5f);
        if (!Physics.Raycast(ray, out var hit, 60f, GameLayers.Mask(GameLayers.Terrain), QueryTriggerInteraction.Ignore)) return null;
        // A little beyond where the centre meets the ground, so the centre looks at his legs, not past his feet.
        var beyond = new Vector3(ray.direction.X, 0f, ray.direction.Z);
        return Standing("Gang_Purple_0", Faction.Gang, hit.point + Vec3.Normalized(beyond) * 0.6f, hero.transform.position);
    }

    /// <summary>Stands in for a gunshot until the hero carries guns: a bullet from him into the nearest living zombie or worm.</summary>
    public static EnemyAI? ShootNearestZombie(Game.Character.CharacterController.Player hero)
    {
        var target = EngineObject.FindObjectsOfType<EnemyAI>().Where(e => !e.Dead)
            .OrderBy(e => Vector3.DistanceSquared(e.transform.position, hero.transform.position)).FirstOrDefault();
        target?.OnHit(Game.Character.CharacterController.DamageType.Bullet, hero, 10f, target.transform.position + Vector3.UnitY, Vector3.Zero, 0f);
        return target;
    }
}
