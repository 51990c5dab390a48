/*
 * Install makes the scene's two hit effects where they are missing, each through Make, which
 * builds a new object, sets up its particle emitter for one short burst and then adds the effect
 * component that owns it.
 */
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character.Extras;

namespace Cityborne.Content.Combat;

/// <summary>The scene's hit visuals: a dark red spray where living things are struck, a spray of sparks on hard ones.</summary>
public static class HitFxContent
{
    public static readonly Color Blood = new(0.55f, 0.03f, 0.03f, 1f), Spark = new(1f, 0.85f, 0.5f, 1f);

    public static void Install()
    {
        // Each effect is looked for first, so a repeated call adds no second one while the first
        // is found.
        if (EngineObject.FindObjectOfType<BloodHitEffect>(true) == null) Make<BloodHitEffect>("BloodHitEffect", Blood, 16, 0.09f, 3f, 0.45f, Shader.unlitTransparent, gravity: 1.5f);
        if (EngineObject.FindObjectOfType<SparksHitEffect>(true) == null) Make<SparksHitEffect>("SparksHitEffect", Spark, 14, 0.06f, 6f, 0.25f, Shader.additive, gravity: 0.8f);
    }

    private static T Make<T>(string name, Color colour, int count, float size, float speed, float life, Shader shader, float gravity) where T : BaseHitEffect
    {
        var go = new GameObject(name);
        PowerBlast.Emitter(go, "Spray", shader, ps =>
        {
            // Room for six bursts at once: blood throws 16 particles a hit, so 96 may live
            // together.
            ps.playOnAwake = false; ps.duration = 0.05f; ps.maxParticles = count * 6;
            ps.startLifetime = new MinMaxCurve(life * 0.6f, life); ps.startSpeed = new MinMaxCurve(speed * 0.4f, speed); ps.startSize = new MinMaxCurve(size * 0.5f, size);
            ps.startColor = colour;
            ps.colorOverLifetime = new Gradient(colour, colour with { a = 0f });
            ps.gravityModifier = gravity;
            ps.shapeType = ParticleSystemShapeType.Sphere; ps.shapeRadius = 0.05f;
            ps.bursts.Add(new ParticleBurst(0f, count));
        }, lift: 0f);
        // Added last, so the emitter is already set up when the component comes to life.
        return go.AddComponent<T>();
    }
}
