using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Props;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Effects;
using Game.GlobalComponent;
using Game.Weapons;
using Tavrik.Entity;

namespace Cityborne.Content.Combat;

/// <summary>
/// What hurts by being there: burning, crackling and corroding patches, a shell that leaves a fire where
/// it lands, barrels that blow up and set things alight, the crusher plate and a damage meter.
/// </summary>
public static class AreaTemplates
{
    /// <summary>Shape and damage of a patch: radius, seconds it lasts (0 while switched on), tic, damage per tic, kind, look.</summary>
    public sealed record Patch(string Name, float Radius, float Duration, float TicPeriod, float DamagePerTic, DamageType Kind, Color Colour, Shader Look);

    public static readonly Patch FireUse = new("FireArea", 1.6f, 6f, 0.5f, 20f, DamageType.Explosion, new Color(1f, 0.55f, 0.15f, 1f), Shader.additive);
    public static readonly Patch ElectricUse = new("ElectricArea", 2f, 4f, 0.25f, 8f, DamageType.Energy, new Color(0.45f, 0.75f, 1f, 1f), Shader.additive);
    public static readonly Patch AcidUse = new("AcidArea", 1.8f, 8f, 1f, 30f, DamageType.Instant, new Color(0.5f, 0.95f, 0.2f, 0.8f), Shader.unlitTransparent);
    public static readonly Patch[] Patches = [FireUse, ElectricUse, AcidUse];

    /// <summary>People and loose things are hurt by a patch.</summary>
    public static int AffectedMask => GameLayers.Mask(GameLayers.Character, GameLayers.BigDynamic, GameLayers.SmallDynamic);

    public const float BarrelHealth = 40f, BarrelHeight = 1.1f, BarrelRadius = 0.35f;
    public static readonly Color BarrelRed = new(0.72f, 0.12f, 0.08f), PlateSteel = new(0.35f, 0.36f, 0.38f);

    private static GameObject Once(string name, Func<GameObject> make) => TemplateCache.Once(name, make);

    public static GameObject Fire() => Of(FireUse);
    public static GameObject Electric() => Of(ElectricUse);
    public static GameObject Acid() => Of(AcidUse);

    public static GameObject Of(Patch p) => Once(p.Name, () => MakePatch(p));

    private static GameObject MakePatch(Patch p)
    {
        var t = GameObject.CreateTemplate(p.Name);
        // Aim rays pass through it; it meets people and bodies.
        t.layer = GameLayers.IgnoreRaycast;
        t.AddComponent<Rigidbody>().isKinematic = true;
        t.AddComponent<SphereCollider>().radius = p.Radius;
        var look = PowerBlast.Emitter(t, "Look", p.Look, ps =>
        {
            ps.loop = true; ps.playOnAwake = false; ps.rateOverTime = 45f * p.Radius; ps.maxParticles = 160;
            ps.startLifetime = new MinMaxCurve(0.4f, 0.9f); ps.startSpeed = new MinMaxCurve(0.6f, 2f); ps.startSize = new MinMaxCurve(0.5f, 1.1f);
            ps.startColor = p.Colour;
            ps.colorOverLifetime = new Gradient(p.Colour, p.Colour with { a = 0f });
            ps.shapeType = ParticleSystemShapeType.Circle; ps.shapeRadius = p.Radius * 0.9f;
        }, lift: 0f).gameObject;
        var vfx = t.AddComponent<AreaVFX>();
        vfx.GameObjects = [look];
        vfx.SampleCollider = t.GetComponent<SphereCollider>();
        vfx.EffectDuration = p.Duration;
        var area = t.AddComponent<DamageOverTimeArea>();
        area.AffectedLayers = AffectedMask;
        area.EffectDuration = p.Duration;
        area.TicPeriod = p.TicPeriod;
        area.DamagePerTic = p.DamagePerTic;
        area.DamageType = p.Kind;
        area.MinRadius = area.MaxRadius = p.Radius;
        area.VisualEffects = vfx;
        return t;
    }

    /// <summary>A shell that bursts in a small blast and leaves a fire where it lands.</summary>
    public static GameObject FireShell() => Once("FireShell", () =>
    {
        var t = GameObject.CreateTemplate("FireShell");
        t.layer = GameLayers.SmallDynamic;
        var body = t.AddComponent<Rigidbody>();
        body.mass = 0.6f;
        t.AddComponent<SphereCollider>().radius = 0.09f;
        CombatFx.Look(t.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.18f), new Material(Shader.standard) { color = new Color(0.3f, 0.32f, 0.22f), name = "FireShell" });
        var shell = t.AddComponent<EffectAreaProjectile>();
        shell.AreaEffectPrefab = Fire();
        shell.ExplosionPrefab = ExplosionTemplates.Grenade();
        shell.ExplosionDamage = 60f;
        shell.ExplosionRange = 3f;
        shell.ProjectileDamage = 20f;
        shell.ReturnToPoolDelay = 2f;
        shell.SweepMask = Physics.DefaultRaycastLayers & ~GameLayers.Mask(GameLayers.IgnoreRaycast, GameLayers.Water);
        return t;
    });

    /// <summary>A red barrel: a few hits blow it up in a burning blast that spares the barrel itself.</summary>
    public static GameObject Barrel() => Once("Barrel", () =>
    {
        var t = GameObject.CreateTemplate("Barrel");
        t.layer = GameLayers.BigDynamic;
        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.radius = BarrelRadius;
        capsule.height = BarrelHeight;
        capsule.center = new Vector3(0f, BarrelHeight / 2f, 0f);
        t.AddComponent<Rigidbody>().mass = 30f;
        ShapeVisuals.Dress(t, new Material(Shader.standard) { color = BarrelRed, name = "Barrel" });
        var e = t.AddComponent<EffectDyingHitEntity>();
        e.m_DeadEffectPrefab = ExplosionTemplates.Barrel();
        e.m_Offset = new Vector3(0f, BarrelHeight * 0.5f, 0f);
        e.HitEffect = HitEffectType.Sparks;
        e.Health = new Game.Character.Stats.CharacterStat("Health", BarrelHealth);
        e.ExperienceForAKill = 0f;
        return t;
    });

    /// <summary>A steel slab standing on the ground; pulled with the rope it rams along <paramref name="offset"/> and slides back.</summary>
    public static DeadPlane Crusher(Vector3 at, Quaternion facing, Vector3 offset)
    {
        var go = new GameObject("Crusher") { layer = GameLayers.BigDynamic };
        go.SetActive(false);
        go.transform.SetPositionAndRotation(at, facing);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 3f, 0.4f);
        ShapeVisuals.Dress(go, new Material(Shader.standard) { color = PlateSteel, name = "Crusher" });
        var plane = go.AddComponent<DeadPlane>();
        plane.m_ActivateOffset = offset;
        // It rams fast the whole way and winds back slowly.
        plane.ActivateSpeed = AnimationCurve.Linear(0f, 14f, 1f, 6f);
        plane.DeactivateSpeed = AnimationCurve.Constant(0f, 1f, 1.5f);
        plane.m_PlayerDamage = 5f;
        plane.m_OtherDamage = 40f;
        plane.Immortal = true;
        plane.HitEffect = HitEffectType.Sparks;
        go.SetActive(true);
        return plane;
    }

    /// <summary>A dummy that shows above its head the damage dealt to it over ten seconds, and how much a second.</summary>
    public static DPSMeter DpsDummy(Vector3 at, Quaternion facing)
    {
        var go = DummyLook.Body("DPS Dummy", at, facing, new Color(0.75f, 0.7f, 0.35f), out _);
        // A kinematic body lets the patches it stands in see it.
        go.AddComponent<Rigidbody>().isKinematic = true;
        var d = go.AddComponent<DPSMeter>();
        var label = new GameObject("Reading");
        label.transform.SetParent(go.transform, false);
        label.transform.localPosition = new Vector3(0f, TargetDummies.Height + 0.35f, 0f);
        d.display = label.AddComponent<TextMesh>();
        d.display.characterSize = 0.05f;
        d.display.fontSize = 40;
        d.display.color = new Color(1f, 0.86f, 0.35f);
        d.Faction = Faction.Gang;
        d.NpcShootVectorOffset = new Vector3(0f, 1.3f, 0f);
        d.HitEffect = HitEffectType.Sparks;
        return d;
    }
}
