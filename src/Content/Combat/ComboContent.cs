using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Combos;
using Game.Effects;
using Game.GlobalComponent;
using Game.Weapons;
using static Game.Character.Combos.ComboManager;

namespace Cityborne.Content.Combat;

/// <summary>The combo meter on the HUD: a text and a draining bar under the hero's bars.</summary>
public sealed record ComboHudRefs(RectTransform Panel, Text Text, Slider Slider);

/// <summary>
/// Kill combos in the city: the manager with its meter, the buffs a streak starts (the trigger
/// tables), their auras, the speed lines before the camera, and a ring of frail dummies behind the spawn to mow down.
/// </summary>
public static class ComboContent
{
    /// <summary>A buff of the tables: the kind, the multiplier it starts at, its seconds, stacks, and whether it is the finisher.</summary>
    public sealed record Row(string Effect, int Multiplier, float Duration, int MaxStacks, bool Finisher = false);

    /// <summary>What any streak starts, whatever it was made with.</summary>
    public static readonly Row[] OverallTable =
    [
        new("Heal", 3, 0f, 1), new("Experience", 3, 0f, 1),
        new("Speed", 5, 6f, 3), new("StandFast", 5, 6f, 1),
        new("Defence", 8, 6f, 1),
        new("Enrage", 10, 3f, 1, Finisher: true),
    ];

    /// <summary>What a streak with one weapon starts for that weapon.</summary>
    public static readonly Row[] WeaponTable = [new("Damage", 3, 8f, 5)];

    public static readonly Color SpeedAura = new(0.35f, 0.8f, 1f, 0.9f), RageAura = new(1f, 0.25f, 0.1f, 0.95f), Frail = new(0.8f, 0.55f, 0.5f);
    public const int RingCount = 10;
    public const float RingDistance = 5f, RingShift = 1.6f, FrailHealth = 30f;

    public static ComboHudRefs BuildHud(HudRefs hud)
    {
        // Under the hero's bars, clear of the messages at the top centre.
        var panel = HudStyle.Box(hud.Canvas, "ComboPanel", new(0f, 1f), new(0f, 1f), new(520, 96), new(28, -215), HudStyle.Panel, 18f);
        var text = HudStyle.Label(panel.rectTransform, "ComboText", "", 30, TextAnchor.MiddleCenter, HudStyle.Accent, new(0.5f, 1f), new(0.5f, 1f), new(500, 54), new(0, -6));
        var track = HudStyle.Box(panel.rectTransform, "ComboBar", new(0.5f, 0f), new(0.5f, 0f), new(460, 14), new(0, 16), HudStyle.Track, 7f);
        var fill = HudStyle.Box(track.transform, "Fill", new(0, 0.5f), new(0, 0.5f), Vector2.Zero, Vector2.Zero, HudStyle.Accent, 7f);
        fill.rectTransform.anchorMin = new(0, 0); fill.rectTransform.anchorMax = new(1, 1); fill.rectTransform.sizeDelta = Vector2.Zero;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillRect = fill.rectTransform;
        slider.minValue = 0; slider.maxValue = 1; slider.value = 1;
        return new ComboHudRefs(panel.rectTransform, text, slider);
    }

    public static ComboManager Install(ComboHudRefs? hud)
    {
        var go = new GameObject("ComboManager");
        var m = go.AddComponent<ComboManager>();
        if (hud != null)
        {
            m.ComboPanel = hud.Panel;
            m.ComboMeterText = hud.Text;
            m.ComboMeterSlider = hud.Slider;
        }
        go.AddComponent<ComboRig>();
        return m;
    }

    /// <summary>A buff component of the row's kind on the object, set up from the row.</summary>
    public static BaseComboEffect Effect(GameObject on, Row row)
    {
        BaseComboEffect e = row.Effect switch
        {
            "Heal" => on.AddComponent<HPRegenCombo>(),
            "Experience" => on.AddComponent<ExperienceBurstCombo>(),
            "Speed" => on.AddComponent<SpeedBurstCombo>(),
            "StandFast" => Configure(on.AddComponent<ImuneToFallCombo>(), i => { i.CollisionInvul = true; i.ExplosionInvul = true; }),
            "Defence" => Configure(on.AddComponent<DefenceBurstCombo>(), d => d.DefencePerStack = StackDefence()),
            "Enrage" => on.AddComponent<EnrageCombo>(),
            "Damage" => on.AddComponent<DamageBurstCombo>(),
            _ => throw new ArgumentException("No combo effect named " + row.Effect),
        };
        e.EffectDuration = row.Duration;
        e.MaxStacks = row.MaxStacks;
        e.IsFinisher = row.Finisher;
        return e;
    }

    private static T Configure<T>(T t, Action<T> set) { set(t); return t; }

    private static Defence StackDefence()
    {
        var d = new Defence();
        d.Init(HitEntity.DefenceCapacity);
        foreach (var kind in new[] { DamageType.Bullet, DamageType.MeleeHit, DamageType.Explosion }) d.SetValue(kind, 0.2f);
        return d;
    }

    /// <summary>The controller with the table's triggers, one trigger per multiplier, effects in the table's order.</summary>
    public static SpecialWeaponComboController Controller(GameObject on, Row[] table, bool weaponDependent)
    {
        var c = on.AddComponent<SpecialWeaponComboController>();
        c.WeaponDependent = weaponDependent;
        c.comboEffectTriggers = table.GroupBy(r => r.Multiplier).Select(g => new SpecialWeaponComboController.ComboEffectTrigger
        {
            ComboTriggerMultiplier = g.Key,
            ComboEffects = g.Select(r => Effect(on, r)).ToArray(),
        }).ToArray();
        return c;
    }

    /// <summary>A ring of glowing motes round the hero while a buff lasts, puffing once as it starts.</summary>
    public static BaseComboVFX Aura(Transform hero, string name, Color colour)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(hero, false);
        // Blended, not added: an added red mote turns white on the pale plaza. Raised to the hips, so the camera
        // behind him sees it round his legs rather than hidden under the cape.
        var ring = PowerBlast.Emitter(go, "Ring", Shader.unlitTransparent, ps =>
        {
            ps.loop = true; ps.rateOverTime = 60f; ps.maxParticles = 160;
            ps.startLifetime = new MinMaxCurve(0.5f, 0.9f); ps.startSpeed = new MinMaxCurve(1.2f, 2.4f); ps.startSize = new MinMaxCurve(0.18f, 0.36f);
            ps.startColor = colour;
            ps.colorOverLifetime = new Gradient(colour, colour with { a = 0f });
            ps.shapeType = ParticleSystemShapeType.Circle; ps.shapeRadius = 0.55f;
        }, lift: 0.6f);
        var burst = PowerBlast.Emitter(go, "Puff", Shader.additive, ps =>
        {
            ps.maxParticles = 4;
            ps.startLifetime = 0.35f; ps.startSpeed = 0f; ps.startSize = 3f;
            ps.startColor = colour;
            ps.colorOverLifetime = new Gradient(colour, colour with { a = 0f });
            ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.4f), (1f, 1.2f));
        }, lift: 1f);
        // Only the buff starts them: the hero is switched off and on when he is moved or gets out of a car.
        ring.playOnAwake = burst.playOnAwake = false;
        var vfx = go.AddComponent<BaseComboVFX>();
        vfx.ParticleEffects = [ring];
        vfx.OneshotParticles = [burst];
        go.SetActive(true);
        // The aura waits for its buff.
        ring.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        burst.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        return vfx;
    }

    /// <summary>Streaks round the view: out of sight at rest, drawn into it as the hero speeds up.</summary>
    public static SpeedEffect SpeedLines(Transform camera)
    {
        var go = new GameObject("SpeedLines");
        go.transform.SetParent(camera, false);
        var fx = go.AddComponent<SpeedEffect>();
        var look = new Material(Shader.unlitTransparent) { color = new Color(1f, 1f, 1f, 0.35f), name = "SpeedLine" };
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var line = CombatFx.Look(go.transform, PrimitiveType.Cube, new Vector3(MathF.Cos(a) * 4.5f, MathF.Sin(a) * 2.6f, fx.lineLocalZPos), new Vector3(0.03f, 0.03f, 2f), look);
            fx.lines.Add(line.transform);
        }
        go.transform.localPosition = new Vector3(0f, 0f, fx.minZPos);
        return fx;
    }

    /// <summary>Ten frail dummies in a ring behind the spawn: one blast fells the lot.</summary>
    public static FrailDummy[] Ring(Transform spawn)
    {
        // Beside the bench behind the spawn, not round it: it would stop the shots.
        var centre = spawn.position - spawn.forward * RingDistance + spawn.right * RingShift;
        var list = new FrailDummy[RingCount];
        for (int i = 0; i < RingCount; i++)
        {
            float a = i * MathF.Tau / RingCount;
            var at = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (i % 2 == 0 ? 0.9f : 1.6f);
            list[i] = FrailDummy.Make($"Frail dummy {i}", at, spawn.rotation);
        }
        return list;
    }
}

/// <summary>Puts the tables on the hero once he is armed: the overall one with its auras, the weapon one on each weapon.</summary>
public sealed class ComboRig : Script
{
    [NotCopied] private bool overall;
    [NotCopied] private readonly HashSet<Weapon> armed = new();

    protected override void Update()
    {
        if (PlayerManager.Instance?.Player is not { } hero) return;
        if (!overall)
        {
            overall = true;
            var holder = new GameObject("OverallCombos");
            holder.AddComponent<CombosPlaceholder>();
            var c = ComboContent.Controller(holder, ComboContent.OverallTable, weaponDependent: false);
            var speed = ComboContent.Aura(hero.transform, "SpeedAura", ComboContent.SpeedAura);
            var rage = ComboContent.Aura(hero.transform, "RageAura", ComboContent.RageAura);
            foreach (var t in c.comboEffectTriggers)
                foreach (var e in t.ComboEffects)
                    e.VFX = e switch { SpeedBurstCombo => speed, EnrageCombo => rage, _ => null };
        }
        if (hero.WeaponController?.WeaponSet is not { } set) return;
        foreach (var slot in set.Slots)
            if (slot.WeaponInstance is { } w && armed.Add(w)) ComboContent.Controller(w.gameObject, ComboContent.WeaponTable, weaponDependent: true);
    }
}

/// <summary>A dummy that falls when beaten and stands up again a few seconds later.</summary>
public sealed class FrailDummy : HitEntity
{
    public const float StandUpAfter = 6f;
    [NotCopied] private float fellAt = -1f;

    public static FrailDummy Make(string name, Vector3 at, Quaternion facing)
    {
        var go = DummyLook.Body(name, at, facing, ComboContent.Frail, out _);
        var d = go.AddComponent<FrailDummy>();
        d.Faction = Faction.Gang;
        d.NpcShootVectorOffset = new Vector3(0f, 1.3f, 0f);
        d.HitEffect = HitEffectType.Sparks;
        d.Health = new Game.Character.Stats.CharacterStat("Health", ComboContent.FrailHealth);
        d.Health.Setup();
        return d;
    }

    protected override void Start() => Initialization(false);

    public override void OnDie()
    {
        if (Dead) return;
        base.OnDie();
        fellAt = Time.time;
        transform.rotation *= Quat.Euler(85f, 0f, 0f);
        if (MainCollider != null) MainCollider.enabled = false;
        foreach (var c in GetComponents<Collider>()) c.enabled = false;
    }

    protected override void Update()
    {
        if (fellAt < 0f || Time.time - fellAt < StandUpAfter) return;
        fellAt = -1f;
        transform.rotation *= Quat.Euler(-85f, 0f, 0f);
        foreach (var c in GetComponents<Collider>()) c.enabled = true;
        Resurrect();
    }
}
