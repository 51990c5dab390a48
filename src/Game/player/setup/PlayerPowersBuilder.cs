using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Superpowers;
using Game.Effects;

namespace Game.Character.CharacterController;

/// <summary>
/// Gives an assembled hero the parts of his powers: the layer masks of the rope, the climber and
/// the kick from the shared layer table, the climbing sensors, the visible rope, the kick volume and
/// the energy beam with its templates. The powers stay switched off until the items that grant them
/// switch them on.
/// </summary>
public static class PlayerPowersBuilder
{
    public static readonly Color RopeColor = new(1f, 0.96f, 0.85f, 1f);
    public static readonly Color BeamCore = new(0.9f, 1f, 1f, 1f);
    public static readonly Color BeamHalo = new(0.3f, 0.9f, 1f, 0.35f);

    public static int WallsMask => GameLayers.Mask(GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
    public static int DragMask => GameLayers.Mask(GameLayers.BigDynamic, GameLayers.SmallDynamic, GameLayers.Character);
    public static int RopeBlockMask => GameLayers.Mask(GameLayers.Terrain);
    public static int ExplosionBlockMask => GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);

    public static void Equip(Player player, float height)
    {
        var motor = player.AnimController ?? player.GetComponent<AnimationController>()!;
        var root = player.transform;
        motor.wallsLayerMask = WallsMask;
        motor.dragLayerMask = DragMask;
        motor.doNotShootThroughThisLayerMask = RopeBlockMask;
        motor.obstaclesLayerMask = PlayerBuilder.GroundMask;

        var sensors = Child(root, "ClimbingSensors", Vector3.Zero).gameObject.AddComponent<ClimbingSensors>();
        sensors.TopPoint = Child(sensors.transform, "TopPoint", new Vector3(0f, height * 0.95f, 0f));
        sensors.BottomPoint = Child(sensors.transform, "BottomPoint", new Vector3(0f, height * 0.55f, 0f));
        sensors.playerTransform = root;
        sensors.HookLayerMask = WallsMask;
        motor.climbingSensors = sensors;

        var ropeObject = Child(root, "Rope", Vector3.Zero).gameObject;
        var line = ropeObject.AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(Shader.line) { color = RopeColor };
        line.startWidth = line.endWidth = 0.035f;
        line.startColor = line.endColor = RopeColor;
        var rope = ropeObject.AddComponent<Rope>();
        rope.HookPlaceholder = Find(root, "HookPlaceholder") ?? Child(root, "RopeHook", new Vector3(0.25f, height * 0.75f, 0.3f));
        motor.Rope = rope;

        var kickVolume = Child(root, "SuperKick", Vector3.Zero).gameObject;
        // Rays of the hero's own sensors and aims pass through his kick volume.
        kickVolume.layer = GameLayers.IgnoreRaycast;
        var box = kickVolume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.2f, height * 0.9f, 1.6f);
        box.center = new Vector3(0f, height * 0.5f, 1f);
        kickVolume.AddComponent<SuperKick>().KickableLayers = DragMask;

        var beam = player.gameObject.AddComponent<SuperHeroKamKam>();
        beam.HandLeft = Find(root, "hand.L") ?? Child(root, "HandLeft", new Vector3(-0.2f, height * 0.55f, 0.4f));
        beam.HandRight = Find(root, "hand.R") ?? Child(root, "HandRight", new Vector3(0.2f, height * 0.55f, 0.4f));
        beam.BigBangSpawnPoint = Child(root, "BigBangSpawnPoint", new Vector3(0f, height * 0.78f, 0.6f));
        beam.EffectHandLeft = Glow(beam.HandLeft);
        beam.EffectHandRight = Glow(beam.HandRight);
        beam.KamaKamaMeam = BeamTemplate();
        beam.ChargeEnergy = ChargeTemplate();
        beam.DamageExplosion = ExplosionTemplate();
        beam.shootAngleLow = -5f;
        beam.shootAngleHigh = 5f;
    }

    /// <summary>The first transform of that name below the root, depth first; an authored model's bones and hook.</summary>
    public static Transform? Find(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c.name == name) return c;
            if (Find(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    private static LineRenderer Line(GameObject on, Color color, float width)
    {
        var l = on.AddComponent<LineRenderer>();
        l.sharedMaterial = new Material(Shader.line) { color = color };
        l.startWidth = l.endWidth = width;
        l.startColor = l.endColor = color;
        l.numCapVertices = 6;
        return l;
    }

    /// <summary>A soft cyan spark cloud, for the hand glow and the charge.</summary>
    private static ParticleSystem Sparks(GameObject on, float size, float speed, float rate, float life)
    {
        var ps = on.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shapeType = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.05f;
        ps.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        ps.startLifetime = new MinMaxCurve(life * 0.7f, life);
        ps.startSize = new MinMaxCurve(size * 0.6f, size);
        ps.startColor = new MinMaxGradient(BeamCore, BeamHalo with { a = 0.9f });
        ps.colorOverLifetime = new Gradient(new Color(1f, 1f, 1f, 1f), BeamHalo with { a = 0f });
        ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 1f), (1f, 0.4f));
        ps.rateOverTime = rate;
        ps.maxParticles = 64;
        ps.material = new Material(Shader.additive) { name = "EnergySparks" };
        return ps;
    }

    /// <summary>A hidden glow on the hand: sparks streaming off it while the power runs.</summary>
    private static GameObject Glow(Transform hand)
    {
        var go = Child(hand, "Glow", Vector3.Zero).gameObject;
        Sparks(go, 0.4f, 0.4f, 40f, 0.3f);
        go.SetActive(false);
        return go;
    }

    /// <summary>The beam: a white core inside a cyan halo and a faint outer glow, hidden until the beam fires.</summary>
    public static GameObject BeamTemplate()
    {
        return EngineHost.Current.GetService(static _ => new BeamTemplateHolder(Make())).template;

        static GameObject Make()
        {
            var t = GameObject.CreateTemplate("EnergyBeam");
            Line(t, BeamCore, 0.3f).enabled = false;
            foreach (var (name, alpha, width) in new[] { ("Halo", 0.5f, 1f), ("Glow", 0.16f, 2.2f) })
            {
                var layer = new GameObject(name);
                layer.transform.SetParent(t.transform, false);
                Line(layer, BeamHalo with { a = alpha }, width).enabled = false;
            }
            return t;
        }
    }

    /// <summary>The charge gathering over each hand: a thick swirl of sparks.</summary>
    private static GameObject ChargeTemplate() => EngineHost.Current.GetService(static _ =>
    {
        var t = GameObject.CreateTemplate("ChargeEnergy");
        Sparks(t, 0.6f, 1.2f, 70f, 0.45f);
        return new ChargeTemplateHolder(t);
    }).template;

    /// <summary>The blast of the beam and the smash: hits people and loose things, shielded by scenery.</summary>
    public static GameObject ExplosionTemplate() => EngineHost.Current.GetService(static _ =>
    {
        var t = GameObject.CreateTemplate("PowerExplosion");
        var e = t.AddComponent<Explosion>();
        e.AffectedLayerMask = DragMask;
        e.ExplosionBlockerLayerMask = ExplosionBlockMask;
        e.ExplosionRange = 6f;
        e.MaxDamage = 100f;
        // Enough to toss a crate a few metres from the centre, not to fire it across the street.
        e.MaxForce = 400f;
        e.ChangeHumanOnRagdoll = true;
        return new ExplosionTemplateHolder(t);
    }).template;

    private sealed record BeamTemplateHolder(GameObject template);
    private sealed record ChargeTemplateHolder(GameObject template);
    private sealed record ExplosionTemplateHolder(GameObject template);
}
