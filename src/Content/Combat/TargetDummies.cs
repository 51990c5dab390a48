using System.Numerics;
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
        var go = DummyLook.Body(name, at, facing, DummyLook.Canvas, out var pads);
        var d = go.AddComponent<TrainingDummy>();
        d.pads = pads;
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
    public MeshRenderer[] pads = [];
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
        DummyLook.Paint(pads, flush > 0f ? DummyLook.Struck : DummyLook.Canvas);
        flush -= Time.deltaTime;
    }
}

/// <summary>
/// The look of a training dummy: a weighted base, a wooden post with a cross-bar and padded torso and head.
/// The pieces only show; the dummy's capsule does the colliding. The materials are shared by every dummy
/// of the host, so the dummies draw as instances of the same few meshes.
/// </summary>
public static class DummyLook
{
    public const float BaseHeight = 0.08f, PostWidth = 0.09f, TorsoBottom = 0.75f, TorsoTop = 1.42f, HeadSize = 0.3f;

    private sealed class Shared
    {
        public readonly Dictionary<Color, Material> Pads = [];
        public readonly Material Wood = new(Shader.standard) { color = new Color(0.5f, 0.34f, 0.2f), name = "DummyPost" };
        public readonly Material Steel = new(Shader.standard) { color = new Color(0.22f, 0.23f, 0.25f), name = "DummyBase" };
    }

    private static Shared S => EngineHost.Current.GetService(static _ => new Shared());

    public static Color Canvas => TargetDummies.Canvas;
    public static Color Struck => TargetDummies.Struck;

    /// <summary>The host's one pad material of this colour.</summary>
    public static Material Pad(Color c)
    {
        var pads = S.Pads;
        if (!pads.TryGetValue(c, out var m)) pads[c] = m = new Material(Shader.standard) { color = c, name = "DummyPad" };
        return m;
    }

    /// <summary>A dummy's standing capsule, dressed; the caller adds what it does when hit.</summary>
    public static GameObject Body(string name, Vector3 at, Quaternion facing, Color padding, out MeshRenderer[] pads)
    {
        var go = new GameObject(name) { layer = GameLayers.Character };
        go.transform.SetPositionAndRotation(at, facing);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = TargetDummies.Radius;
        capsule.height = TargetDummies.Height;
        capsule.center = new Vector3(0f, TargetDummies.Height / 2f, 0f);
        pads = Dress(go.transform, padding);
        return go;
    }

    /// <summary>Builds the dummy's pieces under <paramref name="root"/>, its padding in <paramref name="padding"/>; returns the padded pieces.</summary>
    public static MeshRenderer[] Dress(Transform root, Color padding)
    {
        var s = S;
        float h = TargetDummies.Height, r = TargetDummies.Radius;
        CombatFx.Look(root, PrimitiveType.Cylinder, new Vector3(0f, BaseHeight / 2f, 0f), new Vector3(r * 2.4f, BaseHeight / 2f, r * 2.4f), s.Steel);
        CombatFx.Look(root, PrimitiveType.Cube, new Vector3(0f, h / 2f, 0f), new Vector3(PostWidth, h - HeadSize / 2f, PostWidth), s.Wood);
        CombatFx.Look(root, PrimitiveType.Cube, new Vector3(0f, TorsoTop - 0.08f, 0f), new Vector3(r * 3.4f, PostWidth, PostWidth), s.Wood);
        var pad = Pad(padding);
        var torso = CombatFx.Look(root, PrimitiveType.Capsule, new Vector3(0f, (TorsoBottom + TorsoTop) / 2f, 0f), new Vector3(r * 1.9f, (TorsoTop - TorsoBottom) / 2f, r * 1.5f), pad);
        var head = CombatFx.Look(root, PrimitiveType.Sphere, new Vector3(0f, h - HeadSize / 2f, 0f), new Vector3(HeadSize), pad);
        return [torso.GetComponent<MeshRenderer>()!, head.GetComponent<MeshRenderer>()!];
    }

    public static void Paint(MeshRenderer[] pads, Color c)
    {
        var m = Pad(c);
        foreach (var p in pads)
            if (p.sharedMaterial != m) p.sharedMaterial = m;
    }
}
