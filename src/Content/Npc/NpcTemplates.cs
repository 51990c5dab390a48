/*
 * Builds the pooled objects a street person is assembled from and files them by name in the host's
 * template store. Register must run first: it files the calm and fighting controllers and the
 * get-up driver per body build, then one template per model. Build makes a model and ties it to
 * those shared pieces, finding them by prefix plus build name. It also needs the model's ragdoll
 * template, which Register does not add. KindOf settles side, health and temperament from the
 * recipe, and Build and Phrases read the result. Weapons and weapon cases are made once and shared
 * between models.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.City;
using Cityborne.Content.People;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using PeopleFaction = Cityborne.Content.People.Models.Faction;
using GameFaction = Game.Character.CharacterController.Faction;

namespace Cityborne.Content.Npc;

/// <summary>What an NPC of a people faction is: its side, health, temperament and voice.</summary>
public sealed record NpcKind(GameFaction Faction, float Health, ActionType Temperament, float SprintTime, int Voice, float GreetChance);

/// <summary>
/// The street NPC templates: "&lt;model&gt;_NPC" for every people model (the model with its root,
/// status, ragdoll, get-up driver and voice), and per body build the pooled controllers
/// "SimpleController_&lt;build&gt;" (the calm walker) and "SmartController_&lt;build&gt;" (the fighter).
/// </summary>
public static class NpcTemplates
{
    /// <summary>
    /// These strings are lookup keys: Register files a template under prefix plus build, or model
    /// name plus suffix, and Build and StreetActs.Brawl put the same name together to find it.
    /// </summary>
    public const string Suffix = "_NPC", SimplePrefix = "SimpleController_", SmartPrefix = "SmartController_", WakeUperPrefix = "NpcWakeUper_";
    public const string SensorName = "RagdollSensor", SightName = "Sight";
    public const float SightRadius = 14f;
    public const float RagdollDestroyTime = 20f;

    /// <summary>The ground people stand, land and get up on.</summary>
    public static int GroundMask => GameLayers.Mask(GameLayers.Default, GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);

    /// <summary>
    /// Only civilians vary by model: Civilian_6 is Neutral because 6 divides by three, while
    /// Civilian_5 leaves 2 and is a Coward. A name without a number counts as 0, hence Neutral with
    /// the first voice. The modulo wraps civilian voices within Voices.Set; the fixed 0 and 1 of
    /// the other sides need at least two voices there.
    /// </summary>
    public static NpcKind KindOf(PersonRecipe r) => r.faction switch
    {
        PeopleFaction.Police => new(GameFaction.Police, 150f, ActionType.Agressive, 2f, 0, 0f),
        PeopleFaction.Gang => new(GameFaction.Gang, 120f, ActionType.Agressive, 2f, 1, 0f),
        PeopleFaction.Military => new(GameFaction.Military, 200f, ActionType.Agressive, 2f, 0, 0f),
        _ => new(GameFaction.Civilian, 80f, ModelNumber(r) % 3 == 0 ? ActionType.Neutral : ActionType.Coward, 3f, ModelNumber(r) % Voices.Set.Length, 0.8f),
    };

    public static string TemplateName(PersonRecipe r) => r.name + Suffix;

    /// <summary>The number ending a model's name ("Civilian_5" is 5), 0 without one.</summary>
    public static int ModelNumber(PersonRecipe r) => int.TryParse(r.name[(r.name.LastIndexOf('_') + 1)..], out int n) ? n : 0;

    public static void Register(EngineHost host)
    {
        // One name stands for the whole set, so a repeated call, such as the one RobotNpc.Build
        // makes, returns here. This relies on the first catalogue entry's build also having a
        // model that is not the hero.
        if (host.Templates.Contains(SimplePrefix + PeopleCatalog.All[0].build)) return;
        foreach (var build in PeopleCatalog.All.Where(r => r.faction != PeopleFaction.Hero).GroupBy(r => r.build))
        {
            // The first model of a build lends its clips to the controllers and get-up driver that
            // all models of that build share, so models of one build must be able to play the same
            // clips.
            var recipe = build.First();
            host.Templates.Register(SimplePrefix + build.Key, () => SimpleController(recipe));
            host.Templates.Register(SmartPrefix + build.Key, () => SmartController(recipe));
            host.Templates.Register(WakeUperPrefix + build.Key, () => WakeUper(host, recipe));
        }
        host.Templates.Register(SensorName, () => GameObject.CreateTemplate(SensorName));
        foreach (var recipe in PeopleCatalog.All.Where(r => r.faction != PeopleFaction.Hero))
        {
            var r = recipe;
            host.Templates.Register(TemplateName(r), () => Build(host, r));
        }
    }

    /// <summary>
    /// Turns a null lookup into an exception naming the template, so an unregistered build stops
    /// Build at once and does not leave an NPC with an empty controller slot.
    /// </summary>
    private static T Component<T>(EngineHost host, string name) where T : class =>
        host.Templates.GetComponent<T>(name) ?? throw new InvalidOperationException("No template " + name);

    /// <summary>
    /// The recipe need not be in the catalogue: RobotNpc passes its own, which works because its
    /// build is registered and it files its ragdoll first. It then overwrites the faction, health
    /// and experience set here.
    /// </summary>
    public static GameObject Build(EngineHost host, PersonRecipe recipe)
    {
        var kind = KindOf(recipe);
        var go = PersonBuilder.Build(recipe, PeopleControllers.Npc(PeopleContent.Clips(recipe)));
        go.name = TemplateName(recipe);
        go.layer = GameLayers.Character;
        var capsule = go.AddComponent<CapsuleCollider>();
        // A centre at half the height puts the capsule's bottom at 0 and its top at 1.8, so the
        // model's origin is at its feet.
        capsule.height = 1.8f; capsule.radius = 0.35f; capsule.center = new Vector3(0f, 0.9f, 0f);
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body is not pushed by forces; its movement has to
        // come from code or animation.
        body.isKinematic = true;
        body.useGravity = false;

        var links = go.AddComponent<SpecificNPCLinks>();
        var t = go.transform;
        // Without hips at this path the head stays null as well, since it is searched only below
        // them.
        links.Hips = t.Find(HumanoidStatusNPC.HipsPath);
        links.Head = links.Hips?.GetComponentsInChildren<Transform>().FirstOrDefault(x => x.name == "head");
        var bones = t.GetComponentsInChildren<Transform>(true);
        links.RightHand = bones.FirstOrDefault(x => x.name == PersonBuilder.WeaponsPlaceholder);
        links.LeftHand = bones.FirstOrDefault(x => x.name == PersonBuilder.LeftWeaponsPlaceholder);
        links.ModelColliders = [capsule];
        links.UsingWeapons = WeaponCase(host, recipe);
        links.SmartActionType = kind.Temperament;
        links.SmartSprintTime = kind.SprintTime;

        var audio = go.AddComponent<AudioSource>();
        audio.spatialBlend = 1f;
        audio.playOnAwake = false;
        var voice = go.AddComponent<TalkingObject>();
        voice.Phrases = Phrases(kind);

        var npc = go.AddComponent<HumanoidNPC>();
        // Both controllers are shared by the whole build. The NPC is calm on the simple one, and a
        // fight needs the smart one, which StreetActs.Brawl switches to explicitly.
        npc.Controllers =
        [
            new(NPCControllerType.Simple, Component<BaseControllerNPC>(host, SimplePrefix + recipe.build)),
            new(NPCControllerType.Smart, Component<BaseControllerNPC>(host, SmartPrefix + recipe.build)),
        ];
        npc.QuietControllerType = NPCControllerType.Simple;
        npc.NPCRigidbody = body;
        npc.NPCAnimator = go.GetComponent<Animator>();
        npc.RootModel = go;
        npc.SpecificNpcLinks = links;
        npc.NPCPhrases = voice;

        var status = go.AddComponent<HumanoidStatusNPC>();
        status.Faction = kind.Faction;
        status.Health.Setup(kind.Health, kind.Health);
        status.MainCollider = capsule;
        status.NpcShootVectorOffset = new Vector3(0f, 1.4f, 0f);
        // Tougher people are worth more: an officer with 150 health gives 150 experience.
        status.ExperienceForAKill = kind.Health;
        status.Ragdoll = host.Templates.Get(Ragdolls.TemplateName(recipe));
        status.RagdollDestroyTime = RagdollDestroyTime;
        status.RagdollWakeUper = Component<RagdollWakeUper>(host, WakeUperPrefix + recipe.build);
        // The two components refer to each other, so this link waits until the status exists.
        npc.StatusNpc = status;
        return go;
    }

    /// <summary>
    /// What each kind fights with: civilians and the first of each gang bare fists, the second a bat
    /// (purple, green) or a pistol and a bat (orange, black and gold); police a baton and a pistol;
    /// soldiers a shotgun and a knife.
    /// </summary>
    public static string[] WeaponsOf(PersonRecipe r) => r.faction switch
    {
        PeopleFaction.Police => ["Bat", "Pistol"],
        PeopleFaction.Military => ["Shotgun", "Knife"],
        PeopleFaction.Gang when r.name.EndsWith("_1") => r.name.Contains("Purple") || r.name.Contains("Green") ? ["Bat"] : ["Pistol", "Bat"],
        _ => [],
    };

    public const string WeaponsPrefix = "NpcWeapons_";

    /// <summary>The pooled weapon case of a model, or none for bare fists.</summary>
    private static GameObject? WeaponCase(EngineHost host, PersonRecipe recipe)
    {
        // The key list, in order, names the case: police get NpcWeapons_Bat_Pistol and an armed
        // orange gangster NpcWeapons_Pistol_Bat, two separate cases. Models with the same list
        // share one, which is why the name is checked before registering.
        var keys = WeaponsOf(recipe);
        if (keys.Length == 0) return null;
        string name = WeaponsPrefix + string.Join("_", keys);
        if (!host.Templates.Contains(name))
            host.Templates.Register(name, () =>
            {
                var go = GameObject.CreateTemplate(name);
                var c = go.AddComponent<WeaponForSmartHumanoidNPC>();
                var right = GameObject.CreateTemplate("RightHand");
                right.transform.SetParent(go.transform, false);
                c.RightHandWeaponPlaceholder = right;
                c.WeaponTemplates = keys.Select(k => NpcWeapon(host, k)).ToArray();
                return go;
            });
        return host.Templates.Get(name);
    }

    /// <summary>The street's weapons hit a third as hard and half as often as the hero's of the same name: a crowd must not shred him.</summary>
    public const float NpcDamageShare = 1f / 3f, NpcDelayFactor = 2f;

    /// <summary>
    /// A type of its own lets the host's service lookup tell this weapon cache from other
    /// dictionaries.
    /// </summary>
    private sealed class NpcWeapons { public readonly Dictionary<string, Game.Weapons.Weapon> ByKey = new(); }

    /// <summary>
    /// Builds a weapon on first request and returns the same one afterwards, so a police case and a
    /// gang case share one bat. The key must exist in the weapon table.
    /// </summary>
    private static Game.Weapons.Weapon NpcWeapon(EngineHost host, string key)
    {
        var made = host.GetService(static _ => new NpcWeapons()).ByKey;
        if (made.TryGetValue(key, out var w)) return w;
        var row = Combat.WeaponTable.Find(key)!;
        // The with expression changes a copy, leaving the hero's row as it was. A row with damage
        // 30 and delay 0.5 becomes 10 and 1.
        return made[key] = Combat.WeaponTemplates.Build(row with { Damage = row.Damage * NpcDamageShare, Delay = row.Delay * NpcDelayFactor }, GameAudioContent.Of(host));
    }

    /// <summary>Civilians greet, cry out and scream as they run; gangs and police shout at whom they fight.</summary>
    public static Phrase[] Phrases(NpcKind kind)
    {
        string voice = Voices.Set[kind.Voice].name;
        Phrase P(PhraseType type, string clipKind, float chance) =>
            new() { Type = type, Clips = [GameAudioContent.Load(Voices.ClipName(clipKind, voice))], ChanceToProc = chance };
        // Only civilians get a greeting, so GreetChance has no effect for other sides, and only
        // the others get an attack shout.
        return kind.Faction == GameFaction.Civilian
            ? [P(PhraseType.Greeting, "Greeting", kind.GreetChance), P(PhraseType.Alarm, "Alarm", 0.5f), P(PhraseType.RunOut, "RunOut", 0.9f)]
            : [P(PhraseType.Alarm, "Alarm", 0.4f), P(PhraseType.Attack, "Attack", 0.5f), P(PhraseType.RunOut, "RunOut", 0.5f)];
    }

    private static GameObject SimpleController(PersonRecipe recipe)
    {
        var go = GameObject.CreateTemplate(SimplePrefix + recipe.build);
        var c = go.AddComponent<SimpleHumanoidController>();
        c.StoppingDistance = 1f;
        c.RotateSpeed = 2f;
        // The calm walker carries the pedestrian state machine, while the fighter carries the same
        // kind that Build gives the model itself.
        c.AnimatorWithController = Holder(go, PeopleControllers.Pedestrian(PeopleContent.Clips(recipe)));
        c.ObstacleSensor = go.AddComponent<DummyNPCSensor>();
        return go;
    }

    private static GameObject SmartController(PersonRecipe recipe)
    {
        var go = GameObject.CreateTemplate(SmartPrefix + recipe.build);
        var anim = go.AddComponent<SmartHumanoidAnimationController>();
        anim.GroundLayerMask = GroundMask;
        var weapons = go.AddComponent<SmartHumanoidWeaponController>();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.agentTypeID = CityNavigation.HumanAgent;
        // Sets every area bit except the water one, so paths may cross any area but water.
        agent.areaMask = ~(1 << CityNavigation.WaterArea);
        // With both updates off the agent only plans the path and leaves moving and turning to
        // other code. It also starts disabled, so something must enable it before asking for a
        // path.
        agent.updatePosition = false;
        agent.updateRotation = false;
        agent.enabled = false;
        var c = go.AddComponent<SmartHumanoidController>();
        c.AnimationController = anim;
        c.WeaponController = weapons;
        c.Agent = agent;
        c.WalkSpeed = 0.4f;
        c.RunSpeed = 0.8f;
        c.AnimatorWithController = Holder(go, PeopleControllers.Npc(PeopleContent.Clips(recipe)));

        var sight = GameObject.CreateTemplate(SightName);
        sight.transform.SetParent(go.transform, false);
        sight.transform.localPosition = new Vector3(0f, 1f, 0f);
        var eyes = sight.AddComponent<NPCSensor>();
        // The sensor reports to this controller, so the sight child is made after it. It sits one
        // metre up, which centres its radius on the body and not on the feet.
        eyes.SmartNpcController = c;
        eyes.Radius = SightRadius;
        return go;
    }

    /// <summary>A switched-off animator that only carries a state machine for the NPC's own.</summary>
    private static Animator Holder(GameObject go, RuntimeAnimatorController controller)
    {
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        // Left enabled, this animator would run the state machine on the controller object, which
        // has no model to move.
        a.enabled = false;
        return a;
    }

    private static GameObject WakeUper(EngineHost host, PersonRecipe recipe)
    {
        var go = GameObject.CreateTemplate(WakeUperPrefix + recipe.build);
        var w = go.AddComponent<RagdollWakeUper>();
        var clips = PeopleContent.Clips(recipe);
        w.BlendTime = 0.5f;
        w.RayLayerMask = GroundMask;
        // The lengths are read from the clips themselves, so replacing a get-up clip needs no
        // change here.
        w.WakeUpFromBackAnimationLength = PeopleControllers.GetUpFromBackLength(clips);
        w.WakeUpFromChestAnimLength = PeopleControllers.GetUpFromChestLength(clips);
        var status = go.AddComponent<RagdollStatus>();
        // Takes the bare sensor object filed by Register, so that name must be registered before
        // this template is built.
        status.BoneSource = host.Templates.Get(SensorName);
        return go;
    }
}
