using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Stats;

namespace Game.Character.CharacterController;

/// <summary>What a hero is assembled from; everything optional falls back to a plain humanoid.</summary>
public sealed class PlayerParts
{
    /// <summary>The visible model (a skeleton with the "mixamorig:Hips/mixamorig:Spine" bones, by name or alias), without an animator of its own; made when absent.</summary>
    public GameObject? model;
    public RuntimeAnimatorController? controller;
    /// <summary>The ragdoll template; the player manager makes the copy the hero turns into.</summary>
    public GameObject? ragdoll;
    public AudioClip[] footsteps = [];
    public AudioClip[] swimSplashes = [];
    public AudioClip[] flySounds = [];
    public AudioClip? staminaWarning;
    public float mass = 75f;
    public float height = 1.8f;
    public float radius = 0.3f;
    public float health = 1000f;
    /// <summary>The upgradable stats with their steps; none gives flat values that every upgrade leaves as they are.</summary>
    public List<StatsMas>? stats;
}

/// <summary>
/// Assembles the hero object: body, capsule, motor, controller, sensors, model and ragdoll, with
/// the layer masks of the shared layer table. Authored models and controllers replace the plain
/// ones without changing anything else.
/// </summary>
public static class PlayerBuilder
{
    public const string PlayerName = "Player";
    public const string ModelName = "Model";
    public const string RagdollName = "PlayerRagdoll";

    /// <summary>Every stat the hero reads, at values no step changes.</summary>
    public static List<StatsMas> PlainStats(float health) =>
    [
        StatsManager.Flat(StatsList.Health, health),
        StatsManager.Flat(StatsList.HealthRegeneration, 0f),
        StatsManager.Flat(StatsList.Stamina, 100f),
        StatsManager.Flat(StatsList.MeleeWeaponAttackSpeed, 1f),
        StatsManager.Flat(StatsList.SuperFlySpeedMult, 1f),
        StatsManager.Flat(StatsList.SuperFlySprintStaminaCost, 0.4f),
        StatsManager.Flat(StatsList.BulletsDefence, 0f),
        StatsManager.Flat(StatsList.EnergyDefence, 0f),
        StatsManager.Flat(StatsList.ExplosionsDefence, 0f),
    ];

    /// <summary>Ground for the motor: Default, Terrain, simple and complex statics, BigDynamic.</summary>
    public static int GroundMask => GameLayers.Mask(GameLayers.Default, GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject, GameLayers.BigDynamic);

    /// <summary>The surface ray also sees water.</summary>
    public static int SurfaceMask => GroundMask | GameLayers.Mask(GameLayers.Water);


    /// <summary>
    /// The hero in the scene being played, made the player manager's default player (with its ragdoll) and
    /// started; a second hero in a scene that has a default is only started.
    /// </summary>
    public static Player Build(Vector3 position, Quaternion rotation, PlayerParts? parts = null)
    {
        var go = new GameObject(PlayerName) { tag = "Player" };
        go.SetActive(false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        var player = Assemble(go, parts ?? new PlayerParts());

        var manager = PlayerManager.Instance ?? new GameObject("PlayerManager").AddComponent<PlayerManager>();
        if (PlayerInteractionsManager.Instance == null) new GameObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();

        go.SetActive(true);
        if (manager.DefaulPlayer == null) manager.SetDefualtPlayer(player);
        else go.GetComponent<PlayerInitializer>()!.Initialaize();
        return player;
    }

    /// <summary>A character template for <see cref="PlayerManager.SwitchPlayer"/>: the copy is started by the manager.</summary>
    public static GameObject BuildTemplate(string name, PlayerParts? parts = null)
    {
        var go = GameObject.CreateTemplate(name);
        go.tag = "Player";
        Assemble(go, parts ?? new PlayerParts());
        return go;
    }

    private static Player Assemble(GameObject go, PlayerParts parts)
    {
        go.layer = GameLayers.Character;

        var body = go.AddComponent<Rigidbody>();
        body.mass = parts.mass;
        body.drag = 0f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = parts.height;
        capsule.radius = parts.radius;

        var sensor = go.AddComponent<PlayerSurfaceSensor>();
        sensor.SurfaceLayerMask = SurfaceMask;
        sensor.TransformPositionOffset = new Vector3(0f, 0.5f, 0f);
        sensor.CheckingRayLenght = 2f;

        var model = parts.model ?? BuildModel(parts.height);
        model.name = ModelName;
        model.transform.SetParent(go.transform, false);

        var animator = go.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.AnimatePhysics;
        animator.rootMotionBone = ModelName + "/" + Human.HipsBoneName;
        animator.runtimeAnimatorController = parts.controller ?? BasicLocomotion.Build();
        if (parts.model != null)
        {
            // An authored model's clips are keyed from the model's own root: the avatar finds their
            // bones under "Model", and root motion comes from its pelvis.
            animator.avatar = Avatar.FromHierarchy(go.transform, ModelName);
            if (animator.avatar.GetBonePath(HumanBodyBones.Hips) is { } pelvis) animator.rootMotionBone = pelvis;
        }

        var motor = go.AddComponent<AnimationController>();
        motor.advancedSettings.GroundLayerMask = GroundMask;
        // Landing is sensed up to 1.5 m below the feet; the body then settles quickly.
        motor.advancedSettings.groundStickyEffect = 5f;
        motor.advancedSettings.zeroFrictionMaterial = new PhysicMaterial("ZeroFriction") { dynamicFriction = 0f, staticFriction = 0f };
        motor.advancedSettings.highFrictionMaterial = new PhysicMaterial("HighFriction") { dynamicFriction = 1f, staticFriction = 1f };
        motor.ShootingLayerMask = GroundMask | GameLayers.Mask(GameLayers.SmallDynamic, GameLayers.Character);
        motor.CharacterModel = model.transform;

        var player = go.AddComponent<Player>();
        player.rootModel = model;
        player.footsteps = parts.footsteps;
        player.SwimSplashes = parts.swimSplashes;
        player.FlySounds = parts.flySounds;
        player.Faction = Faction.Player;
        // NPCs aim at the chest and sight tests start there.
        player.NpcShootVectorOffset = new Vector3(0f, parts.height * 0.75f, 0f);
        player.stats.upgradeValues.AddRange(parts.stats ?? PlainStats(parts.health));
        player.RagdollWakeUper = BuildWakeUperTemplate();
        player.Ragdoll = parts.ragdoll ?? BuildRagdoll(parts.height, parts.mass);
        IgnoredByCamera(player.Ragdoll);
        var warn = new GameObject("StaminaWarning");
        warn.transform.SetParent(go.transform, false);
        var src = warn.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.loop = true;
        src.clip = parts.staminaWarning;
        player.StaminaAduioSource = src;
        sensor.player = player;
        go.AddComponent<DontGoThroughThings>();

        var initializer = go.AddComponent<PlayerInitializer>();
        initializer.PlayerAm = motor;
        initializer.PlayerStatus = player;
        initializer.WaterSensor = sensor;
        var helper = go.AddComponent<PlayerSetuperHelper>();
        helper.PlayerScript = player;
        helper.AnimationController = motor;
        helper.Initializer = initializer;

        PlayerPowersBuilder.Equip(player, parts.height);
        return player;
    }

    /// <summary>The plain model: hips and spine bones where the skeleton builder would put them.</summary>
    public static GameObject BuildModel(float height)
    {
        var model = new GameObject(ModelName);
        var hips = new GameObject(Human.HipsBoneName).transform;
        hips.SetParent(model.transform, false);
        hips.localPosition = new Vector3(0f, height * 0.52f, 0f);
        var spine = new GameObject(Human.SpineBoneName).transform;
        spine.SetParent(hips, false);
        spine.localPosition = new Vector3(0f, 0.1f, 0f);
        return model;
    }

    /// <summary>A one-body ragdoll template with the model's bone names: the spine carries the body.</summary>
    /// <summary>
    /// To the camera his ragdoll is him, as his tag makes him on foot: its look point sits inside the body, so a bone
    /// counted as a wall put the camera inside him while he lay and got up.
    /// </summary>
    private static void IgnoredByCamera(GameObject ragdoll)
    {
        foreach (var c in ragdoll.GetComponentsInChildren<Collider>(true))
            if (c.GetComponent<Game.Character.IgnoreCollision>() == null) c.gameObject.AddComponent<Game.Character.IgnoreCollision>();
    }

    public static GameObject BuildRagdoll(float height, float mass)
    {
        var root = GameObject.CreateTemplate(RagdollName);
        var hips = new GameObject(Human.HipsBoneName).transform;
        hips.SetParent(root.transform, false);
        hips.localPosition = new Vector3(0f, height * 0.52f, 0f);
        var spine = new GameObject(Human.SpineBoneName);
        spine.transform.SetParent(hips, false);
        spine.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        var rb = spine.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.angularDrag = 2f;
        rb.drag = 0.2f;
        var c = spine.AddComponent<CapsuleCollider>();
        c.height = height;
        c.radius = 0.25f;
        return root;
    }


    /// <summary>The wake-up component's template, shared by every hero of the process.</summary>
    public static RagdollWakeUper BuildWakeUperTemplate()
    {
        var host = EngineHost.Current;
        return host.GetService(static _ =>
        {
            var t = GameObject.CreateTemplate("RagdollWakeUper");
            var w = t.AddComponent<RagdollWakeUper>();
            w.RayLayerMask = GroundMask;
            return w;
        });
    }
}
