using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Superpowers;
using Game.Effects;
using Game.GlobalComponent;

namespace Cityborne.Content.Combat;

/// <summary>
/// The blasts of each use: a rocket's, a grenade's, a barrel's (which sets what it hits alight) and
/// the powers'. They share the blast look of <see cref="PowerBlast"/>; what differs is reach, damage and push.
/// </summary>
public static class ExplosionTemplates
{
    /// <summary>Reach, centre damage and push of one use, and whether it sets things alight.</summary>
    public sealed record Use(string Name, float Range, float Damage, float Force, bool Throws, bool Burns);

    public static readonly Use RocketUse = new("RocketExplosion", 3f, 120f, 400f, true, false);
    public static readonly Use GrenadeUse = new("GrenadeExplosion", 5f, 150f, 600f, true, false);
    public static readonly Use BarrelUse = new("BarrelExplosion", 4f, 200f, 900f, true, true);
    public static readonly Use[] Uses = [RocketUse, GrenadeUse, BarrelUse];

    /// <summary>People and loose things are hit; the city's walls and ground shield.</summary>
    public static int AffectedMask => PlayerPowersBuilder.DragMask;


    public static GameObject Rocket() => Of(RocketUse);
    public static GameObject Grenade() => Of(GrenadeUse);
    public static GameObject Barrel() => Of(BarrelUse);
    /// <summary>The powers' blast (smash landing, beam, hand blast).</summary>
    public static GameObject Power() => PlayerPowersBuilder.ExplosionTemplate();

    public static GameObject Of(Use use) => TemplateCache.Once(use.Name, () =>
    {
        var t = GameObject.CreateTemplate(use.Name);
        var e = t.AddComponent<Explosion>();
        e.AffectedLayerMask = AffectedMask;
        e.ExplosionBlockerLayerMask = PlayerPowersBuilder.ExplosionBlockMask;
        e.ExplosionRange = use.Range;
        e.MaxDamage = use.Damage;
        e.MaxForce = use.Force;
        e.ChangeHumanOnRagdoll = use.Throws;
        e.ForceMultipliers = new ForceMultipliers();
        e.ExplosionFxPrefab = PowerBlast.Template();
        if (use.Burns) e.BigFire = Fire();
        return t;
    });

    /// <summary>Flames that cling to what a blast set alight; the blast removes them after a few seconds.</summary>
    public static Transform Fire() => TemplateCache.Once("Fire", () => MakeFire("Fire", 1f).gameObject).transform;

    public static Transform MakeFire(string name, float size)
    {
        var t = GameObject.CreateTemplate(name);
        var go = new GameObject("Flames");
        go.transform.SetParent(t.transform, false);
        go.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        go.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.playOnAwake = true;
        ps.rateOverTime = 28f * size;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.maxParticles = (int)(80 * size) + 8;
        ps.material = new Material(Shader.additive) { name = name };
        ps.startLifetime = new MinMaxCurve(0.45f, 0.8f);
        ps.startSpeed = new MinMaxCurve(1f * size, 2.2f * size);
        ps.startSize = new MinMaxCurve(0.35f * size, 0.7f * size);
        ps.startColor = new MinMaxGradient(new Color(1f, 0.7f, 0.25f, 1f), new Color(1f, 0.4f, 0.08f, 1f));
        ps.colorOverLifetime = new Gradient(new Color(1f, 0.85f, 0.45f, 0.9f), new Color(0.5f, 0.1f, 0.02f, 0f));
        ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 1f), (1f, 0.3f));
        ps.shapeType = ParticleSystemShapeType.Circle;
        ps.shapeRadius = 0.3f * size;
        t.AddComponent<ReplayOnEnable>();
        return t.transform;
    }
}
