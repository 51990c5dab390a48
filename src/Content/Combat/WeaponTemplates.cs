/*
 * Walks the weapon table once per host and files the results in a shared Catalog. Get asks the
 * host for the catalog, and Make calls Build for each row. Build lays out the child objects first,
 * then picks the weapon component by Kind, then copies the row's common values. Ranged comes after
 * that and adds what firing weapons need, so it must leave alone what the kind's own method has
 * set. The weapon in the catalog and the one inside its shop item are the same object, which is
 * what ItemOf relies on.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Character.Superpowers;
using Game.GlobalComponent;
using Game.Shop;
using Game.Weapons;

namespace Cityborne.Content.Combat;

/// <summary>
/// Makes one weapon template per row of <see cref="WeaponTable"/>: its class and authored values, a
/// model of boxes with its "Muzzle" and "Grip" points, melee triggers, sound, an icon drawn from the model,
/// and the shop item that carries it. Made once per host and shared.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>
    /// Names of child objects under a template. LeftElbowHintName hangs below the LeftGripName
    /// object, not below the weapon's root, and SecondMuzzleName is made for the fire eyes alone.
    /// </summary>
    public const string GripName = "Grip", LeftGripName = "LeftGrip", LeftElbowHintName = "LeftElbowHint", ModelName = "Model", SecondMuzzleName = "SecondMuzzle";
    /// <summary>Where the off hand's elbow points, from its grip: out to the left, down and back.</summary>
    public static readonly Vector3 LeftElbowHint = new(-0.35f, -0.3f, -0.2f);
    public const float FistRadius = 0.22f;

    /// <summary>
    /// Weapons is keyed by the row's key, Items by item id and Ammo by type. After Make, Ammo has
    /// an entry for every type except None.
    /// </summary>
    public sealed class Catalog
    {
        public readonly Dictionary<string, Weapon> Weapons = new();
        public readonly Dictionary<int, GameItemWeapon> Items = new();
        public readonly Dictionary<AmmoTypes, GameItemAmmo> Ammo = new();
        public readonly GameItem BoughtSlot = new() { ID = WeaponTable.BoughtSlotItemId, Name = "Weapon slot", GemPrice = true, Price = 10 };

        public GameItemWeapon? Item(int id) => Items.GetValueOrDefault(id);
        /// <summary>
        /// Searches the items for the one holding this very weapon. An unknown key throws here,
        /// while Item returns null for an unknown id.
        /// </summary>
        public GameItemWeapon ItemOf(string key) => Items.Values.First(i => i.Weapon == Weapons[key]);
    }

    public static Catalog Get() => EngineHost.Current.GetService(static _ => Make());

    private static Catalog Make()
    {
        var c = new Catalog();
        var sounds = GameAudioContent.Of(EngineHost.Current);
        foreach (var row in WeaponTable.Rows)
        {
            var w = Build(row, sounds);
            c.Weapons[row.Key] = w;
            // The item takes its icon from the weapon, so Build must have run first.
            c.Items[row.ItemId] = new GameItemWeapon { ID = row.ItemId, Name = row.Display, Weapon = w, Icon = w.image };
            // The first row that uses an ammo type sets its stack size: if two rows share a type
            // with reserves of 30 and 90, the stack is 30. Row order in the table therefore
            // matters.
            if (row.Ammo != AmmoTypes.None && !c.Ammo.ContainsKey(row.Ammo))
                c.Ammo[row.Ammo] = new GameItemAmmo { ID = AmmoItemId(row.Ammo), Name = row.Ammo.ToString(), AmmoType = row.Ammo, PerStackAmount = row.StartReserve };
        }
        // Types that no row fires still get an item, with PerStackAmount left at its default, so a
        // lookup by type finds one.
        foreach (var t in Enum.GetValues<AmmoTypes>())
            if (t != AmmoTypes.None && !c.Ammo.ContainsKey(t)) c.Ammo[t] = new GameItemAmmo { ID = AmmoItemId(t), Name = t.ToString(), AmmoType = t };
        return c;
    }

    /// <summary>
    /// The id follows the enum's number, so a type with value 3 gets 203. Renumbering AmmoTypes
    /// changes the ids.
    /// </summary>
    public static int AmmoItemId(AmmoTypes t) => 200 + (int)t;

    public static Weapon Build(WeaponRow row, SoundLibrary sounds)
    {
        var t = GameObject.CreateTemplate(row.Key);
        t.layer = GameLayers.IgnoreRaycast;
        // The row's boxes hang under this one object, so WeaponObjects can name it alone instead
        // of listing each part.
        var model = new GameObject(ModelName);
        model.transform.SetParent(t.transform, false);
        foreach (var p in row.Model ?? []) Box(model.transform, p);
        // The grip is the template's origin, so the row's box, muzzle and off-hand positions are
        // measured from it.
        Point(t.transform, GripName, Vector3.Zero);
        if (row.LeftGrip is { } at) OffHandGrip(t.transform, at);
        var muzzle = row.Kind is WeaponKind.Fists or WeaponKind.Melee ? null : Point(t.transform, RangedWeapon.MuzzleName, row.Muzzle);

        // A kind not named here becomes a plain RangedWeapon, so a new melee kind needs its own
        // case, and also a place in the muzzle test above.
        Weapon w = row.Kind switch
        {
            WeaponKind.Fists or WeaponKind.Melee => Melee(t, row),
            WeaponKind.Minigun => Minigun(t, row, model),
            WeaponKind.Rockets or WeaponKind.Homing => Launcher(t, row),
            WeaponKind.Laser => Laser(t, row),
            WeaponKind.FireEyes => Eyes(t, row),
            _ => t.AddComponent<RangedWeapon>(),
        };
        w.Name = row.Display;
        w.WeaponNameInList = row.NameInList;
        w.Type = row.Type;
        w.AmmoType = row.Ammo;
        w.Damage = row.Damage;
        w.WeaponDamageType = row.DamageType;
        w.AttackDistance = row.Reach;
        w.AttackDelay = row.Delay;
        w.SoundAttack = sounds.Get(row.Sound);
        w.SoundHit = sounds.Get(row.HitSound);
        w.image = Icon(row);
        w.WeaponObjects = [model];
        if (w is RangedWeapon r) Ranged(r, row, muzzle, sounds);
        t.AddComponent<HeldWeaponPose>();
        return w;
    }

    /// <summary>
    /// Fills the firing values. Projectile is written only for guns and miniguns, so the rocket
    /// that Launcher has already put there survives.
    /// </summary>
    private static void Ranged(RangedWeapon r, WeaponRow row, Transform? muzzle, SoundLibrary sounds)
    {
        r.Muzzle = muzzle;
        r.RangedWeaponType = row.Ranged;
        r.ShotSfx = row.Sfx;
        // A capacity of 0 or less becomes 1 and logs a warning.
        r.AmmoCartridgeCapacity = row.Capacity < 1 ? Warn(row, "capacity below 1 reads 1", 1) : row.Capacity;
        // A scatter of 95 becomes MaxScatter with a warning, 89 stays as it is, and -3 becomes 0
        // silently.
        r.ScatterAngle = row.Scatter >= 90f ? Warn(row, "scatter of 90° or more cut below 90°", WeaponTable.MaxScatter) : MathF.Max(0f, row.Scatter);
        r.ShotgunBulletsCount = row.Pellets;
        r.RechargeDelay = row.RechargeDelay;
        r.FireKickPower = row.Kick;
        r.IsFiniteAmmo = row.Finite;
        r.RechargeSound = sounds.Get(row.ReloadSound);
        r.BigGun = row.Kind is WeaponKind.Rockets or WeaponKind.Homing or WeaponKind.Minigun;
        if (row.Tracer) r.Tracer = CombatFx.TracerMarker();
        // The "or" belongs to the pattern, so the muzzle check applies to guns and miniguns alike.
        if (row.Kind is WeaponKind.Gun or WeaponKind.Minigun && muzzle != null)
        {
            r.Projectile = CombatFx.Shell();
            // The port lies 40% of the way from grip to muzzle, then slightly right and up: a
            // muzzle at (0, 0.05, 0.5) puts it at (0.04, 0.05, 0.2).
            var port = Point(r.transform, "ShellPort", row.Muzzle * 0.4f + new Vector3(0.04f, 0.03f, 0f));
            r.BulletSpawnPoint = port.gameObject;
            // Out to the right, a little up and back, as a gun throws its shells.
            r.TempCast = port.localPosition + new Vector3(1f, 0.5f, -0.4f);
            r.ProjectileSpeed = 0.4f;
        }
    }

    /// <summary>
    /// Hands the value back so that a correction and its log line fit in one conditional
    /// expression.
    /// </summary>
    private static T Warn<T>(WeaponRow row, string what, T value)
    {
        Debug.LogWarning($"Weapon {row.Key}: {what}");
        return value;
    }

    private static MeleeWeapon Melee(GameObject t, WeaponRow row)
    {
        var m = t.AddComponent<MeleeWeapon>();
        m.MeleeType = row.Melee;
        var triggers = new Dictionary<string, MeleeDamageTrigger>();
        // Makes one trigger sphere and files it under its name, so the blows below can find it.
        // The collider starts disabled and detects nothing until it is switched on.
        MeleeDamageTrigger Trigger(string name, Vector3 at, float radius)
        {
            var go = new GameObject(name) { layer = GameLayers.IgnoreRaycast };
            go.transform.SetParent(t.transform, false);
            go.transform.localPosition = at;
            var s = go.AddComponent<SphereCollider>();
            s.radius = radius;
            s.isTrigger = true;
            s.enabled = false;
            var trig = go.AddComponent<MeleeDamageTrigger>();
            trig.DamageTrigger = s;
            trig.HitParticle = CombatFx.HitSpark().transform;
            return triggers[name] = trig;
        }
        // Fists get two spheres at the origin, other melee weapons one along the barrel axis. A
        // reach of 2 centres it at 1.2 with radius 0.8, covering 0.4 to 2.0; a reach of 0.5 would
        // give radius 0.2, so the floor of 0.25 applies.
        if (row.Kind == WeaponKind.Fists)
        {
            Trigger(WeaponTable.FistL, Vector3.Zero, FistRadius);
            Trigger(WeaponTable.FistR, Vector3.Zero, FistRadius);
        }
        else Trigger(WeaponTable.Blade, new Vector3(0f, 0f, row.Reach * 0.6f), MathF.Max(0.25f, row.Reach * 0.4f));
        var blows = new List<MeleeWeapon.MeleeAnim>();
        // The trigger names in the row must match those made above; a name that matches none
        // leaves the blow with a null DamageTrigger.
        foreach (var b in row.Blows ?? [])
            blows.Add(new MeleeWeapon.MeleeAnim { AnimationState = b.State, AnimationLength = b.Length, DamageTrigger = triggers.GetValueOrDefault(b.Trigger) });
        m.MeleeAnimations = blows.ToArray();
        return m;
    }

    private static MinigunRangedWeapon Minigun(GameObject t, WeaponRow row, GameObject model)
    {
        var g = t.AddComponent<MinigunRangedWeapon>();
        // The barrels get a parent of their own so they can spin without the body, yet it sits
        // under the model and is shown or hidden with it.
        var barrel = new GameObject("Barrels");
        barrel.transform.SetParent(model.transform, false);
        barrel.transform.localPosition = new Vector3(0f, 0.02f, 0.3f);
        for (int i = 0; i < 6; i++)
        {
            // Six barrels stand 60° apart on a circle of radius 0.035; the second, at i = 1, lies
            // at about (0.0175, 0.0303).
            float a = i * MathF.Tau / 6f;
            Box(barrel.transform, new Part(new Vector3(MathF.Cos(a) * 0.035f, MathF.Sin(a) * 0.035f, 0.05f), new Vector3(0.018f, 0.018f, 0.62f), new Color(0.2f, 0.2f, 0.22f)));
        }
        g.RotatedObject = barrel;
        g.RotateToShooting = 0.6f;
        g.CrankingCounter = 1.5f;
        return g;
    }

    private static RangeWeaponProjectile Launcher(GameObject t, WeaponRow row)
    {
        var l = t.AddComponent<RangeWeaponProjectile>();
        // Homing is set first because it also chooses between missile and rocket below.
        l.Homing = row.Kind == WeaponKind.Homing;
        l.ProjectileSpeedRate = 45f;
        // The weapon's own Projectile field holds the rocket template here.
        ((RangedWeapon)l).Projectile = l.Homing ? CombatFx.Missile() : CombatFx.Rocket();
        return l;
    }

    private static EnergyAmmoRangedWeapon Laser(GameObject t, WeaponRow row)
    {
        var l = t.AddComponent<EnergyAmmoRangedWeapon>();
        l.EnergyPerShot = 4f;
        var tracer = t.AddComponent<LaserTracer>();
        tracer.LaserPrefab = CombatFx.Beam("LaserBeam", new Color(0.35f, 0.95f, 1f), 0.1f);
        tracer.LifeTime = 0.15f;
        return l;
    }

    private static FireEyes Eyes(GameObject t, WeaponRow row)
    {
        var e = t.AddComponent<FireEyes>();
        e.EnergyPerShot = 1.5f;
        // The row's muzzle is the left eye; the right one mirrors it.
        e.SecondMuzzle = Point(t.transform, SecondMuzzleName, row.Muzzle with { X = -row.Muzzle.X });
        var tracer = t.AddComponent<FireEyesTracer>();
        tracer.LaserPrefab = CombatFx.Beam("EyeBeam", new Color(1f, 0.45f, 0.15f), 0.07f);
        tracer.LifeTime = 0.15f;
        tracer.LaserScatter = 0.05f;
        return e;
    }

    /// <summary>
    /// The off hand's grip with its elbow hint. It starts switched off: only a holder that poses his
    /// hands by it (the hero) switches it on, so a copy in another hand never takes his grip.
    /// </summary>
    private static void OffHandGrip(Transform weapon, Vector3 at)
    {
        // The elbow hint is a child of the grip, so its offset is measured from the grip and moves
        // with it.
        var grip = Point(weapon, LeftGripName, at);
        var point = grip.gameObject.AddComponent<IKanimations.IKPointOnGun>();
        point.LeftHandHintOnWeapon = Point(grip, LeftElbowHintName, LeftElbowHint);
        point.enabled = false;
    }

    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var p = new GameObject(name).transform;
        p.SetParent(parent, false);
        p.localPosition = at;
        return p;
    }

    /// <summary>
    /// Each box has its own material, so recolouring one part leaves the others unchanged.
    /// </summary>
    private static void Box(Transform parent, Part p) =>
        CombatFx.Look(parent, PrimitiveType.Cube, p.Centre, p.Size, new Material(Shader.standard) { color = p.Colour, name = "Weapon" });

    /// <summary>The model seen from its left side, barrel to the right; the fists and the eyes use the HUD's glyphs.</summary>
    public static Sprite Icon(WeaponRow row)
    {
        var atlas = HudAtlas.For(EngineHost.Current);
        if (row.Kind == WeaponKind.Fists) return atlas[HudAtlas.Glyph.Fist];
        if (row.Kind == WeaponKind.FireEyes) return atlas[HudAtlas.Glyph.Bolt];
        const int W = 128, H = 128;
        var tex = new Texture2D(W, H, row.Key + "Icon");
        tex.Fill(new Color(0f, 0f, 0f, 0f));
        var parts = row.Model ?? [];
        // Bounds of the side view: Z runs across the icon and Y up it. Min and Max throw on an
        // empty list, so a row that reaches this point needs at least one part.
        float minZ = parts.Min(p => p.Centre.Z - p.Size.Z / 2), maxZ = parts.Max(p => p.Centre.Z + p.Size.Z / 2);
        float minY = parts.Min(p => p.Centre.Y - p.Size.Y / 2), maxY = parts.Max(p => p.Centre.Y + p.Size.Y / 2);
        // One scale for both axes keeps the proportions. A model 0.8 long and 0.3 high gives 116 /
        // 0.8 = 145 pixels per unit, so it is 43.5 pixels high with offY 42.25. The factor 1.2
        // keeps a tall model clear of the top and bottom edges.
        float scale = (W - 12) / MathF.Max(maxZ - minZ, (maxY - minY) * 1.2f);
        float offY = (H - (maxY - minY) * scale) / 2f;
        foreach (var p in parts)
        {
            int x0 = 6 + (int)((p.Centre.Z - p.Size.Z / 2 - minZ) * scale), x1 = 6 + (int)((p.Centre.Z + p.Size.Z / 2 - minZ) * scale);
            int y0 = (int)(offY + (p.Centre.Y - p.Size.Y / 2 - minY) * scale), y1 = (int)(offY + (p.Centre.Y + p.Size.Y / 2 - minY) * scale);
            var c = Color.Lerp(p.Colour, Color.white, 0.35f);
            // Both ends are inclusive and at least one pixel apart, so a very thin part still
            // shows two pixels wide. Parts are painted in list order, so later ones cover earlier
            // ones whatever their X.
            for (int y = y0; y <= Math.Max(y0 + 1, y1); y++)
                for (int x = x0; x <= Math.Max(x0 + 1, x1); x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return Sprite.FromTexture(tex);
    }
}
