/*
 * Builds the particle visuals for power explosions and hooks them into the scene's explosion
 * handling. Install sets up the shared blast with the warm fire-and-smoke look, while DressBeam
 * gives the hero's beam a separate explosion with the energy look. Both looks are templates
 * assembled in code from Emitter layers and held through the engine host's services. Install and
 * DressBeam do not call each other; they meet only in the shared explosion template, whose reach
 * and force the beam's version copies. ReplayOnEnable sits on each visual's root and restarts its
 * layers when the visual is enabled.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.Effects;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// The look of the powers' blasts (the smash landing, the beam): a flash, a fireball, a ring of dust
/// along the ground and flying grit, one pooled visual per blast shown by the scene's
/// <see cref="ExplosionSFX"/>, which also plays the blast's sound.
/// </summary>
public static class PowerBlast
{
    public const string TemplateName = "PowerBlastFx", EnergyName = "EnergyBlastFx";
    /// <summary>How long one visual lives before it goes back to the pool.</summary>
    public const float Lifetime = 2f;

    /// <summary>Makes the scene's explosion look and sound when it has none and gives the powers' blast its visual.</summary>
    public static void Install()
    {
        var sfx = EngineObject.FindObjectOfType<ExplosionSFX>(true) ?? new GameObject("ExplosionSFX").AddComponent<ExplosionSFX>();
        // Set on an ExplosionSFX that was already in the scene too, not just on a new one. The
        // time has to outlast the slowest layer: smoke bursts at 0.05 s and lives up to 1.7 s, so
        // it ends at 1.75 s, inside the 2 s.
        sfx.PrefabDestructTime = Lifetime;
        var blast = PlayerPowersBuilder.ExplosionTemplate().GetComponent<Explosion>()!;
        // Fills the visual only when the explosion has none, so calling Install again leaves the
        // first choice in place.
        blast.ExplosionFxPrefab ??= Template();
    }

    /// <summary>The beam's blasts burst in its own colour, with no smoke to hide the hero who fires it.</summary>
    public static void DressBeam(Game.Character.CharacterController.Player hero)
    {
        // A hero without the beam component is left as he is.
        if (hero.GetComponentInChildren<Game.Character.Superpowers.SuperHeroKamKam>() is { } beam) beam.DamageExplosion = EnergyExplosion();
    }

    public static GameObject Template() => EngineHost.Current.GetService(static _ => new Holder(Make())).template;

    /// <summary>The powers' blast with the energy look: the same reach, damage and push.</summary>
    public static GameObject EnergyExplosion() => EngineHost.Current.GetService(static _ =>
    {
        // The numbers are read from the shared explosion when this template is built, so tune them
        // there beforehand rather than here.
        var shared = PlayerPowersBuilder.ExplosionTemplate().GetComponent<Explosion>()!;
        var t = GameObject.CreateTemplate("EnergyExplosion");
        var e = t.AddComponent<Explosion>();
        // Field by field, so that only the visual differs from the shared blast. A further setting
        // on Explosion that should match needs its own line here.
        e.AffectedLayerMask = shared.AffectedLayerMask;
        e.ExplosionBlockerLayerMask = shared.ExplosionBlockerLayerMask;
        e.ExplosionRange = shared.ExplosionRange;
        e.MaxDamage = shared.MaxDamage;
        e.MaxForce = shared.MaxForce;
        e.ChangeHumanOnRagdoll = shared.ChangeHumanOnRagdoll;
        e.ExplosionFxPrefab = MakeEnergy();
        return new EnergyHolder(t);
    }).template;

    /// <summary>
    /// Services are told apart by type, and both templates are plain GameObjects, so each gets its
    /// own wrapper record.
    /// </summary>
    private sealed record Holder(GameObject template);
    private sealed record EnergyHolder(GameObject template);

    private static GameObject MakeEnergy()
    {
        var t = GameObject.CreateTemplate(EnergyName);
        var core = PlayerPowersBuilder.BeamCore;
        var halo = PlayerPowersBuilder.BeamHalo;
        // One motionless particle that swells from half to 1.3 times its size of 5, so 2.5 to 6.5
        // units in a quarter of a second.
        Emitter(t, "Flash", Shader.additive, ps =>
        {
            ps.startLifetime = 0.25f; ps.startSpeed = 0f; ps.startSize = 5f;
            ps.startColor = core;
            ps.colorOverLifetime = new Gradient(core, halo with { a = 0f });
            ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.5f), (1f, 1.3f));
            ps.shapeType = ParticleSystemShapeType.Sphere; ps.shapeRadius = 0.01f;
            ps.bursts.Add(new ParticleBurst(0f, 1));
        }, lift: 0.6f);
        Emitter(t, "Sparks", Shader.additive, ps =>
        {
            ps.startLifetime = new MinMaxCurve(0.35f, 0.7f); ps.startSpeed = new MinMaxCurve(5f, 10f); ps.startSize = new MinMaxCurve(0.25f, 0.55f);
            // Alpha is forced to 1 here and to 0 at the end of the fade, so the sparks' opacity
            // does not depend on the alpha stored in the halo colour.
            ps.startColor = new MinMaxGradient(core, halo with { a = 1f });
            ps.colorOverLifetime = new Gradient(core, halo with { a = 0f });
            ps.drag = 3f;
            ps.shapeType = ParticleSystemShapeType.Sphere; ps.shapeRadius = 0.3f;
            ps.bursts.Add(new ParticleBurst(0f, 36));
        }, lift: 0.6f);
        Emitter(t, "Dust", Shader.unlitTransparent, ps =>
        {
            ps.startLifetime = new MinMaxCurve(0.6f, 1f); ps.startSpeed = new MinMaxCurve(5f, 8f); ps.startSize = new MinMaxCurve(0.7f, 1.2f);
            // The fade below is white and changes only alpha, which multiplies this one: the dust
            // starts at 0.6 x 0.7 = 0.42 and thins to nothing.
            ps.startColor = new Color(0.55f, 0.52f, 0.48f, 0.6f);
            ps.colorOverLifetime = new Gradient(new Color(1f, 1f, 1f, 0.7f), new Color(1f, 1f, 1f, 0f));
            ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.6f), (1f, 1.8f));
            ps.drag = 3f;
            ps.shapeType = ParticleSystemShapeType.Circle; ps.shapeRadius = 0.5f;
            ps.bursts.Add(new ParticleBurst(0f, 24));
        }, lift: 0.2f);
        t.AddComponent<ReplayOnEnable>();
        return t;
    }

    private static GameObject Make()
    {
        var t = GameObject.CreateTemplate(TemplateName);
        // Emitters face local +Z; turned so that +Z is up and the circle lies on the ground.
        Emitter(t, "Flash", Shader.additive, ps =>
        {
            ps.startLifetime = 0.22f; ps.startSpeed = 0f; ps.startSize = 7f;
            ps.startColor = new Color(1f, 0.95f, 0.75f, 1f);
            ps.colorOverLifetime = new Gradient(new Color(1f, 0.95f, 0.8f, 1f), new Color(1f, 0.6f, 0.2f, 0f));
            ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.6f), (1f, 1.2f));
            ps.shapeType = ParticleSystemShapeType.Sphere; ps.shapeRadius = 0.01f;
            ps.bursts.Add(new ParticleBurst(0f, 1));
        }, lift: 1f);
        Emitter(t, "Fire", Shader.additive, ps =>
        {
            ps.startLifetime = new MinMaxCurve(0.45f, 0.8f); ps.startSpeed = new MinMaxCurve(3f, 7f); ps.startSize = new MinMaxCurve(1.2f, 2.2f);
            ps.startColor = new MinMaxGradient(new Color(1f, 0.75f, 0.3f, 1f), new Color(1f, 0.45f, 0.1f, 1f));
            ps.colorOverLifetime = new Gradient(new Color(1f, 0.8f, 0.4f, 0.9f), new Color(0.6f, 0.15f, 0.05f, 0f));
            ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.5f), (1f, 1.4f));
            ps.drag = 2.5f;
            ps.shapeType = ParticleSystemShapeType.Hemisphere; ps.shapeRadius = 0.6f;
            ps.bursts.Add(new ParticleBurst(0f, 28));
        }, lift: 0.5f);
        Emitter(t, "DustRing", Shader.unlitTransparent, ps =>
        {
            // High speed against a drag of 3 makes the ring shoot outward and then hang. The
            // largest puffs grow from 1.9 x 0.7 = 1.33 to 1.9 x 2.4 = 4.56 units.
            ps.startLifetime = new MinMaxCurve(1.0f, 1.6f); ps.startSpeed = new MinMaxCurve(8f, 13f); ps.startSize = new MinMaxCurve(1.1f, 1.9f);
            ps.startColor = new MinMaxGradient(new Color(0.47f, 0.42f, 0.36f, 0.9f), new Color(0.38f, 0.35f, 0.31f, 0.85f));
            ps.colorOverLifetime = new Gradient(new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f));
            ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.7f), (1f, 2.4f));
            ps.drag = 3f;
            ps.shapeType = ParticleSystemShapeType.Circle; ps.shapeRadius = 0.8f;
            ps.bursts.Add(new ParticleBurst(0f, 60));
        }, lift: 0.3f);
        Emitter(t, "Smoke", Shader.unlitTransparent, ps =>
        {
            ps.startLifetime = new MinMaxCurve(1.2f, 1.7f); ps.startSpeed = new MinMaxCurve(1f, 2.5f); ps.startSize = new MinMaxCurve(1.4f, 2.2f);
            ps.startColor = new MinMaxGradient(new Color(0.22f, 0.2f, 0.19f, 0.7f), new Color(0.32f, 0.3f, 0.28f, 0.6f));
            ps.colorOverLifetime = new Gradient(new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f));
            ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.6f), (1f, 1.6f));
            ps.drag = 1f;
            ps.shapeType = ParticleSystemShapeType.Hemisphere; ps.shapeRadius = 1f;
            // Starts slightly after the other layers so the flash shows first. The delay must stay
            // within the 0.1 s duration set in Emitter, or the burst is not emitted.
            ps.bursts.Add(new ParticleBurst(0.05f, 12));
        }, lift: 0.8f);
        Emitter(t, "Grit", Shader.unlitTransparent, ps =>
        {
            ps.startLifetime = new MinMaxCurve(0.8f, 1.4f); ps.startSpeed = new MinMaxCurve(6f, 12f); ps.startSize = new MinMaxCurve(0.12f, 0.28f);
            ps.startColor = new MinMaxGradient(new Color(0.25f, 0.23f, 0.2f, 1f), new Color(0.45f, 0.4f, 0.35f, 1f));
            // The one layer here with gravity: grit is thrown up in a wide cone and falls back,
            // while the others drift.
            ps.gravityModifier = 1.6f;
            ps.shapeType = ParticleSystemShapeType.Cone; ps.shapeAngle = 55f; ps.shapeRadius = 0.5f;
            ps.bursts.Add(new ParticleBurst(0f, 24));
        }, lift: 0.2f);
        t.AddComponent<ReplayOnEnable>();
        return t;
    }

    /// <summary>
    /// Adds one layer as a child of the root, lifted by the given height. Common one-shot settings
    /// are applied first and setUp runs last, so a layer can override any of them.
    /// </summary>
    internal static ParticleSystem Emitter(GameObject root, string name, Shader shader, Action<ParticleSystem> setUp, float lift)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(0f, lift, 0f);
        go.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        // Limits the time for emitting, not the particles' lives, which run on for their own
        // startLifetime.
        ps.duration = 0.1f;
        // Bursts are the only source of particles, so a layer whose setUp adds none stays
        // invisible.
        ps.rateOverTime = 0f;
        // Particles already in flight stay where they were emitted even if the root moves.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // Caps the live particles per layer. The dust ring's burst of 60 is the largest and just
        // fits; a burst above 64 would be cut short.
        ps.maxParticles = 64;
        ps.material = new Material(shader) { name = name };
        setUp(ps);
        return ps;
    }
}

/// <summary>A pooled one-shot visual plays afresh each time the pool hands it out.</summary>
public sealed class ReplayOnEnable : Script
{
    protected override void OnEnable()
    {
        // Looked up on each enable, inactive children included, so a layer added to a template
        // needs no registration.
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            // Clearing drops particles left from the previous use and rewinds the system, so its
            // bursts fire again. Children are excluded in both calls because the loop already
            // visits each system.
            ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
            ps.Play(false);
        }
    }
}
