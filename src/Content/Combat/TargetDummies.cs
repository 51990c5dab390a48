using System.Numerics;
using Cityborne.Content.Props;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Cityborne.Content.Combat;

/// <summary>Training dummies on the plaza in front of the spawn, to try the weapons on.</summary>
public static class TargetDummies
{
    public const float Height = 1.8f, Radius = 0.3f, DummyHealth = 400f;
    public static readonly Color Canvas = new(0.85f, 0.8f, 0.68f), Struck = new(0.9f, 0.25f, 0.2f);

    /// <summary>
    /// Ahead and to the right of the spawn, clear of the way to the crates on its right: a row of four
    /// shoulder to shoulder 4.6 m off, two further down the same line; turned towards the spawn.
    /// </summary>
    public static TrainingDummy[] Place(Transform spawn)
    {
        var spots = new (float right, float forward)[] { (4.6f, 1.5f), (4.6f, 2.1f), (4.6f, 2.7f), (4.6f, 3.3f), (9.5f, 4.2f), (15f, 6.7f) };
        var list = new TrainingDummy[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var (right, forward) = spots[i];
            var at = spawn.position + spawn.right * right + spawn.forward * forward;
            list[i] = Make($"Dummy {i}", at, spawn.rotation * Quat.Euler(0f, -114f, 0f));
        }
        return list;
    }

    public static TrainingDummy Make(string name, Vector3 at, Quaternion facing)
    {
        var go = new GameObject(name) { layer = GameLayers.Character };
        go.transform.SetPositionAndRotation(at, facing);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = Radius;
        capsule.height = Height;
        capsule.center = new Vector3(0f, Height / 2f, 0f);
        var material = new Material(Shader.standard) { color = Canvas, name = "Dummy" };
        ShapeVisuals.Dress(go, material);
        var d = go.AddComponent<TrainingDummy>();
        d.look = material;
        d.Faction = Faction.Gang;
        d.NpcShootVectorOffset = new Vector3(0f, 1.3f, 0f);
        d.HitEffect = HitEffectType.Sparks;
        d.Health = new Game.Character.Stats.CharacterStat("Health", DummyHealth);
        d.Health.Setup();
        return d;
    }
}

/// <summary>A dummy: it flushes red when struck and never falls; when it is nearly beaten it is as good as new again.</summary>
public sealed class TrainingDummy : HitEntity
{
    public const float FlushTime = 0.25f, RefillBelow = 0.25f;
    public Material? look;
    [NotCopied] private float flush;
    [NotCopied] public int Hits;

    protected override void Start() => Initialization(false);

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        Hits++;
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        flush = FlushTime;
    }

    public override void OnDie() => Health.Setup();

    protected override void Update()
    {
        if (Health.Current < Health.Max * RefillBelow) Health.Setup();
        if (look != null) look.color = flush > 0f ? TargetDummies.Struck : TargetDummies.Canvas;
        flush -= Time.deltaTime;
    }
}
