/*
 * Builds the hero's button powers out of templates, components and HUD buttons. Blast and Ball
 * make templates through the per-host cache, and a ball carries the blast it sets off. Equip adds
 * three power components to the hero and fills their fields with those templates and with points
 * and glows placed on him. BuildHud works apart from it, making one box per row of Buttons with a
 * handler that holds the row's button name. Those names are constants of the power components, so
 * a HUD button and its power are tied by a string, not by a reference.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Superpowers;
using Game.Effects;
using Game.GlobalComponent;

namespace Cityborne.Content.Combat;

/// <summary>
/// The hero's button powers and their look: the hand blast (1), the ultimate's fireballs and big bang
/// (2), the spirit ball (3), the red beam (5), the fireball throw (6), the sprint trail, and the HUD
/// buttons that fill while a power rests.
/// </summary>
public static class PowerContent
{
    public static readonly Color Fire = new(1f, 0.55f, 0.15f, 1f), Spirit = new(0.45f, 0.8f, 1f, 1f), Beam = new(1f, 0.15f, 0.1f, 1f), Trail = new(0.9f, 0.95f, 1f, 0.6f);

    /// <summary>A HUD power button: the key printed on it, its word and the named button it presses.</summary>
    public sealed record PowerButtonRow(string Key, string Label, string PowerString);

    /// <summary>
    /// The order here is the order on screen. Key is only the text printed on the button; what a
    /// click presses is decided by PowerString alone.
    /// </summary>
    public static readonly PowerButtonRow[] Buttons =
    [
        new("1", "BLAST", SuperHeroEffects.HandBlastButton), new("2", "ULTI", SuperHeroUlti.Button), new("3", "SPIRIT", SuperHeroEffects.SpiritBallButton),
        new("5", "LASER", SuperHeroEffects.BeamButton), new("6", "FIRE", FireBallAttack.Button),
    ];

    /// <summary>What the balls blow up on: people and bodies, and the ground and walls they hit.</summary>
    public static int DamageLayers => GameLayers.Mask(GameLayers.Character, GameLayers.BigDynamic, GameLayers.SmallDynamic);
    public static int ExplodeLayers => GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);

    /// <summary>
    /// The name is the whole cache key: asking again with the same name but another size or damage
    /// returns the first template unchanged, so each variant needs its own name. A template is
    /// stored only after its make function returns, so that function may ask for other names but
    /// must not ask for its own.
    /// </summary>
    private static GameObject Once(string name, Func<GameObject> make) => TemplateCache.Once(name, make);

    /// <summary>The blast of a ball or of the hand blast, in the look given.</summary>
    public static GameObject Blast(string name, GameObject look, float range, float damage) => Once(name, () =>
    {
        // Layers and push are copied from the powers' common blast, so a change there reaches
        // these too; only range, damage and look are set per blast.
        var shared = ExplosionTemplates.Power().GetComponent<Explosion>()!;
        var t = GameObject.CreateTemplate(name);
        var e = t.AddComponent<Explosion>();
        e.AffectedLayerMask = shared.AffectedLayerMask;
        e.ExplosionBlockerLayerMask = shared.ExplosionBlockerLayerMask;
        e.ExplosionRange = range;
        e.MaxDamage = damage;
        e.MaxForce = shared.MaxForce;
        e.ChangeHumanOnRagdoll = true;
        e.ExplosionFxPrefab = look;
        return t;
    });

    /// <summary>A glowing ball that flies and blows up: the fireball or the spirit ball.</summary>
    public static GameObject Ball<T>(string name, Color colour, float size, float speed, float delay, GameObject blast) where T : PowerBallHandler => Once(name, () =>
    {
        var t = GameObject.CreateTemplate(name);
        t.layer = GameLayers.IgnoreRaycast;
        // A kinematic body with a trigger collider reports what it overlaps without gravity or
        // contacts pushing it off its path.
        t.AddComponent<Rigidbody>().isKinematic = true;
        var sphere = t.AddComponent<SphereCollider>();
        // Half the size, to match the visible sphere: a fireball of size 0.45 gets a radius of
        // 0.225.
        sphere.radius = size * 0.5f;
        sphere.isTrigger = true;
        CombatFx.Look(t.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(size), new Material(Shader.emissive) { color = colour, emissionColor = colour, name = name });
        // Made with a burst count of 0, then turned into an endless stream of 60 particles a
        // second. These settings must come before Instantiate, since the copy under the ball takes
        // them over.
        var sparks = CombatFx.Burst(name + "Sparks", colour, 0, size * 0.3f, 0.5f, 0.4f);
        var ps = sparks.GetComponentInChildren<ParticleSystem>()!;
        ps.loop = true;
        ps.playOnAwake = true;
        ps.rateOverTime = 60f;
        ps.shapeRadius = size * 0.5f;
        EngineObject.Instantiate(sparks, t.transform).SetActive(true);
        var h = t.AddComponent<T>();
        h.zSpeed = speed;
        h.DelayMove = delay;
        h.ExplosionDamageObj = blast;
        h.DamageLayers = DamageLayers;
        h.Explodelayer = ExplodeLayers;
        return t;
    });

    /// <summary>
    /// The blast argument is worked out before Ball looks in the cache, so Blast runs on every call
    /// but builds its template only the first time. The same holds for the two balls below.
    /// </summary>
    public static GameObject FireBall() => Ball<FireBallHandler>("PowerFireBall", Fire, 0.45f, 40f, 0.1f, Blast("FireBallBlast", PowerBlast.Template(), 4f, 90f));
    /// <summary>
    /// Only the look is taken from the energy explosion; range 7 and damage 160 are the ball's own.
    /// </summary>
    public static GameObject SpiritBall() => Ball<SpiritBombHandler>("SpiritBall", Spirit, 1.1f, 25f, 0.5f, Blast("SpiritBlast", PowerBlast.EnergyExplosion().GetComponent<Explosion>()!.ExplosionFxPrefab!, 7f, 160f));
    public static GameObject BigBang() => Ball<SpiritBombHandler>("BigBang", Fire, 1.4f, 20f, 0.3f, Blast("BigBangBlast", PowerBlast.Template(), 8f, 200f));

    private static Transform Burst(string name, Color colour, int count, float size) =>
        Once(name, () => CombatFx.Burst(name, colour, count, size, 4f, 0.5f)).transform;

    private static Transform Point(Transform root, string name, Vector3 at, Transform? bone = null)
    {
        var t = new GameObject(name).transform;
        t.SetParent(bone ?? root, false);
        // The offset counts only without a bone; a point given a bone sits at the bone's own
        // origin.
        if (bone == null) t.localPosition = at;
        return t;
    }

    private static Transform Glow(Transform at, string name, Color colour, float size)
    {
        var look = CombatFx.Look(at, PrimitiveType.Sphere, Vector3.Zero, new Vector3(size), new Material(Shader.emissive) { color = colour, emissionColor = colour, name = name });
        look.name = name;
        // Starts hidden, so nothing glows until a power switches it on.
        look.SetActive(false);
        return look.transform;
    }

    /// <summary>Gives the hero his button powers.</summary>
    public static void Equip(Game.Character.CharacterController.Player hero, float height = 1.8f)
    {
        // Call this once per hero: nothing checks for parts already there, so a second call would
        // add a second set of components and points.
        var root = hero.transform;
        // Without a hand bone of that name a fixed point on the root stands in: for a height of
        // 1.8 it is 0.99 up, 0.35 ahead and 0.25 to the side. It moves with the hero but not with
        // his arm.
        var handL = PlayerPowersBuilder.Find(root, "hand.L") ?? Point(root, "PowerHandL", new Vector3(-0.25f, height * 0.55f, 0.35f));
        var handR = PlayerPowersBuilder.Find(root, "hand.R") ?? Point(root, "PowerHandR", new Vector3(0.25f, height * 0.55f, 0.35f));

        var fx = hero.gameObject.AddComponent<SuperHeroEffects>();
        fx.LazerStartPoint = Point(root, "LazerStart", new Vector3(0f, height * 0.9f, 0.25f));
        fx.laserWidth = 0.12f;
        fx.color = Beam;
        var beamObject = new GameObject("PowerBeam");
        beamObject.transform.SetParent(root, false);
        var line = beamObject.AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(Shader.additive) { color = Beam, name = "PowerBeam" };
        // The beam's points are world positions, so the hero's turning does not swing a line
        // already set. It starts with no points and disabled, and so draws nothing.
        line.useWorldSpace = true;
        line.positionCount = 0;
        line.enabled = false;
        fx.lineRenderer = line;
        fx.startEffect = Glow(root, "BeamStart", Beam, 0.25f);
        fx.endEffect = Glow(root, "BeamEnd", Beam, 0.5f);
        // Detached with their world pose kept, so that the two beam glows can stand at the beam's
        // ends without the hero's movement carrying them along.
        fx.startEffect.SetParent(null, true);
        fx.endEffect.SetParent(null, true);
        fx.BeamPassLayers = GameLayers.Mask(GameLayers.Character, GameLayers.IgnoreRaycast);
        var damage = new GameObject("HandBlastDamage");
        // Switched off before the component is added, so its start-up waits until the object is
        // first activated, by which time the blast is set.
        damage.SetActive(false);
        damage.transform.SetParent(root, false);
        damage.transform.localPosition = new Vector3(0f, height * 0.5f, 1.2f);
        damage.AddComponent<PowerUltiDamage>().ExplosionDamageObj = Blast("HandBlast", PowerBlast.Template(), 5f, 120f);
        fx.PowerDamage = damage.GetComponent<PowerUltiDamage>();
        fx.SuperPower1Start = Burst("HandBlastStart", Fire, 30, 0.3f);
        fx.SuperPower1End = Burst("HandBlastEnd", Fire, 16, 0.2f);
        fx.SuperPower1Hand = Glow(handR, "HandBlastGlow", Fire, 0.3f);
        fx.SuperPower3SpawnPoint = Point(root, "SpiritSpawn", new Vector3(0f, height * 0.75f, 1.2f));
        fx.SuperPower3Start = SpiritBall().transform;
        fx.SuperPower3Aura = Burst("SpiritAura", Spirit, 40, 0.35f);
        var trail = CombatFx.Burst("SprintTrail", Trail, 0, 0.18f, 0.2f, 0.6f);
        // The changes below are made to this copy, so the trail's template stays as it was.
        var trailCopy = EngineObject.Instantiate(trail, root);
        // The trail plays only while he sprints, not each time he is switched on.
        if (trailCopy.GetComponent<ReplayOnEnable>() is { } replay) EngineObject.DestroyImmediate(replay);
        trailCopy.transform.localPosition = new Vector3(0f, height * 0.5f, -0.2f);
        var trailPs = trailCopy.GetComponentInChildren<ParticleSystem>()!;
        trailPs.loop = true;
        trailPs.rateOverTime = 50f;
        // The object is left active with its particles stopped, so that playing and stopping the
        // particle system is enough to show and hide the trail.
        trailCopy.SetActive(true);
        trailPs.Stop();
        fx.SprintParticle = [trailPs];

        var ulti = hero.gameObject.AddComponent<SuperHeroUlti>();
        ulti.HandLeft = handL;
        ulti.HandRight = handR;
        ulti.EffectHandLeft = Glow(handL, "UltiGlowL", Fire, 0.3f);
        ulti.EffectHandRight = Glow(handR, "UltiGlowR", Fire, 0.3f);
        ulti.PowerUp = Burst("UltiPowerUp", Fire, 50, 0.4f);
        ulti.FireBall = FireBall().transform;
        ulti.BigBang = BigBang().transform;
        ulti.BigBangSpawnPoint = Point(root, "BigBangSpawn", new Vector3(0f, height * 0.7f, 1.2f));
        ulti.shootAngleLow = -4f;
        ulti.shootAngleHigh = 4f;

        var throwing = hero.gameObject.AddComponent<FireBallAttack>();
        throwing.HandLeft = handL;
        // A glow of its own on the same hand as the ultimate's, so switching one off does not hide
        // the other.
        throwing.EffectHandLeft = Glow(handL, "FireBallGlow", Fire, 0.25f);
        // This is the same cached template the ultimate was given above, so a change to it alters
        // both powers.
        throwing.FireBall = FireBall().transform;
    }

    /// <summary>The row of power buttons at the foot of the HUD, each with a fill that shows its rest.</summary>
    public static PowerCoolDownHandler[] BuildHud(HudRefs hud)
    {
        var list = new PowerCoolDownHandler[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++)
        {
            var row = Buttons[i];
            // Boxes are 124 wide and start 134 apart, which leaves a gap of 10; the five offsets
            // run 120, 254, 388, 522, 656. A wider box needs a larger step.
            var box = HudStyle.Box(hud.Canvas, "Power " + row.Label, new(0.5f, 0f), new(0.5f, 0f), new(124, 64), new(120 + i * 134, 24), HudStyle.Panel, 14f);
            box.raycastTarget = true;
            HudStyle.Label(box.rectTransform, "Key", row.Key, 24, TextAnchor.MiddleLeft, HudStyle.Accent, new(0, 0.5f), new(0, 0.5f), new(30, 40), new(12, 0));
            HudStyle.Label(box.rectTransform, "Label", row.Label, 22, TextAnchor.MiddleLeft, HudStyle.TextMain, new(0, 0.5f), new(0, 0.5f), new(90, 40), new(36, 0));
            // As large as the box and laid over its labels, hence the low alpha of 0.28 that keeps
            // them readable.
            var fill = HudStyle.Box(box.rectTransform, "Loading", new(0, 0), new(0, 0), new(124, 64), Vector2.Zero, new Color(1f, 1f, 1f, 0.28f), 14f);
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Horizontal;
            fill.fillAmount = 0f;
            // The fill covers the whole box, so it is left out of raycasts and the pointer hits
            // the box, which is the button's target.
            fill.raycastTarget = false;
            var button = box.gameObject.AddComponent<Button>();
            button.targetGraphic = box;
            var h = box.gameObject.AddComponent<PowerCoolDownHandler>();
            h.PowerButton = button;
            h.LoadingImage = fill;
            h.PowerString = row.PowerString;
            button.onClick.AddListener(h.PowerLaunched);
            // Same index as in Buttons, so a caller can match a handler to its row by position.
            list[i] = h;
        }
        return list;
    }
}
