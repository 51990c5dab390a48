/*
 * Turns a person recipe into a template object with bones, meshes at several detail levels and an
 * animator. Build makes the skeleton once, then runs Dress once per detail level; Shape reads the
 * level from the thread's current BodyParts and Attach records each part there. Finish then turns
 * the recorded shapes into meshes, swaps them for known equal ones and puts renderers on the
 * bones. Colour comes from a palette row chosen per renderer, so differently coloured people can
 * share meshes and one material. The mesh caches are static and guarded by one lock.
 */
using System.Numerics;
using Cityborne.Content.People.Animations;
using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

/// <summary>
/// Builds a person template: the metarig skeleton (with the prefixed rig's names as aliases on the
/// two top bones), segmented limb meshes on the bones, head with eyes, outfit extras, the hand
/// attachment points and an animator with the avatar.
/// </summary>
public static class PersonBuilder
{
    public const string WeaponsPlaceholder = "WeaponsPlaceholder", HookPlaceholder = "HookPlaceholder", LeftWeaponsPlaceholder = "LeftWeaponsPlaceholder";
    /// <summary>
    /// Each alias sits one bone above what its name suggests: the hips name goes on the skeleton's
    /// root and the spine name on the hips bone, which gives the two-step path the prefixed naming
    /// expects.
    /// </summary>
    public const string RigHipsAlias = "mixamorig:Hips", RigSpineAlias = "mixamorig:Spine";

    /// <summary>
    /// Created on first use and then shared; a change to it shows on every person.
    /// </summary>
    private static Material? sharedMaterial;
    /// <summary>One lit material for every body part, textured with the palette: each renderer picks its model's row.</summary>
    public static Material BodyMaterial => sharedMaterial ??= new Material(Shader.standard) { color = Color.white, mainTexture = PersonPalette.Texture, name = "People" };

    /// <summary>Builds the template object (outside every scene) with an animator playing <paramref name="controller"/>.</summary>
    public static GameObject Build(PersonRecipe recipe, RuntimeAnimatorController? controller)
    {
        var root = GameObject.CreateTemplate(recipe.name);
        // Made once, outside the detail loop, so each pass finds the same bones and adds only
        // shapes.
        var sk = Skeleton(root.transform, recipe.body);
        var build = new BodyParts(PersonPalette.Row(recipe));
        // Shape and Attach reach the build through this field, so it has to be set before Dress
        // runs.
        current = build;
        try
        {
            // Enum values come in ascending order, and Near has to be the first: only the Near
            // pass creates part entries, and later passes fill them in.
            foreach (var detail in Enum.GetValues<ShapeDetail>())
            {
                build.detail = detail;
                Dress(sk, recipe.outfit, recipe.faction);
            }
        }
        finally { current = null; }
        // The renderers are created here, so anything that looks for them, such as the shadow loop
        // below, has to come after.
        build.Finish();
        // The hero casts but takes no shadow: his own limbs flickering over him read as dirt.
        if (recipe.faction == Faction.Hero)
            foreach (var r in root.GetComponentsInChildren<Renderer>(true)) r.receiveShadows = false;
        root.AddComponent<PersonLod>();
        var anim = root.AddComponent<Animator>();
        anim.avatar = sk.avatar;
        anim.runtimeAnimatorController = controller;
        return root;
    }

    /// <summary>The bone tree both naming schemes find: "metarig/hips/..." and "mixamorig:Hips/mixamorig:Spine".</summary>
    public static HumanoidSkeleton Skeleton(Transform parent, HumanoidProportions body)
    {
        var sk = HumanoidBuilder.Build(parent, HumanoidNamingScheme.Metarig, body);
        sk.root.alias = RigHipsAlias;
        sk.bones[HumanBodyBones.Hips].alias = RigSpineAlias;
        var handR = sk.bones[HumanBodyBones.RightHand];
        var handL = sk.bones[HumanBodyBones.LeftHand];
        // Arms lie along x in the skeleton's rest pose, right toward +X and left toward -X, hence
        // the negated x for the left hand. With a hand length of 0.18 the point sits 0.081 beyond
        // the wrist.
        Point(handR, WeaponsPlaceholder, new Vector3(body.hand * 0.45f, -0.01f, 0.01f));
        Point(handR, HookPlaceholder, new Vector3(body.hand * 0.45f, 0f, 0.03f));
        Point(handL, LeftWeaponsPlaceholder, new Vector3(-body.hand * 0.45f, -0.01f, 0.01f));
        return sk;
    }

    private static void Point(Transform parent, string name, Vector3 at)
    {
        var go = GameObject.CreateTemplate(name);
        // Passing false keeps local values instead of preserving the world position, so the offset
        // set next is measured from the bone.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
    }

    /// <summary>
    /// Runs once per detail level and must attach the same parts in the same order each time,
    /// because BodyParts matches them by position. Branch on the outfit or the faction here, not on
    /// the detail level.
    /// </summary>
    private static void Dress(HumanoidSkeleton sk, Outfit o, Faction faction)
    {
        var p = sk.proportions;
        float trunk = p.trunk;
        // Width factors relative to a body with shoulders of 0.38 and hips of 0.2, where both are
        // 1. The hero's 0.46 and 0.21 give about 1.21 and 1.05, so the radii below widen with the
        // build.
        float sw = p.shoulderWidth / 0.38f, hw = p.hipWidth / 0.2f;

        // Trunk: pelvis, waist and chest overlap so bending never opens a gap.
        var pelvis = Shape().Limb(new Vector3(0, -0.07f, 0), new Vector3(0, trunk * 0.12f, 0), 0.13f * hw, 0.125f * sw, Vector3.UnitX, 0.72f,
            (0.72f, Paint.Trousers), (1f, Paint.Belt));
        Attach(sk[HumanBodyBones.Hips]!, pelvis, "Pelvis");

        var waist = Shape().Limb(new Vector3(0, 0.0f, 0), new Vector3(0, trunk * 0.45f, 0), 0.12f * sw, 0.14f * sw, Vector3.UnitX, 0.66f, (1f, Paint.Jacket));
        Attach(sk[HumanBodyBones.Spine]!, waist, "Waist");

        float chestLen = trunk * 0.45f;
        // Half width of the chest and its depth as a share of that; their product is the distance
        // from the bone to the chest's front, about 0.102 at normal width. Vest, emblem and cape
        // are placed from it.
        float cr = 0.165f * sw, cd = 0.62f;
        var chest = Shape().Limb(new Vector3(0, 0.0f, 0), new Vector3(0, chestLen - 0.06f, 0), 0.15f * sw, cr, Vector3.UnitX, cd, (1f, Paint.Jacket));
        // The vest only adds a box. It uses the same Jacket paint as the trunk, so its colour is
        // up to the palette row.
        if (o.vest != null) chest.Box(new Vector3(0, chestLen * 0.3f, cr * cd * 0.15f), new Vector3(cr * 1.8f, chestLen * 0.55f, cr * cd * 1.95f), Quaternion.Identity, Paint.Jacket);
        // The badge flag is tested before the faction, so a badge wins over both other forms. Gang
        // members otherwise get a bar across the upper chest with a pendant below it, and the rest
        // a diamond.
        if (o.emblem != null)
        {
            const Paint em = Paint.Emblem;
            float front = cr * cd + 0.005f;
            if (o.emblemIsBadge)
                chest.Box(new Vector3(-0.07f * sw, chestLen * 0.55f, front - 0.006f), new Vector3(0.04f, 0.05f, 0.015f), Quaternion.Identity, em);
            else if (faction == Faction.Gang)
                chest.Limb(new Vector3(-0.09f * sw, chestLen * 0.85f, front * 0.7f), new Vector3(0.09f * sw, chestLen * 0.85f, front * 0.7f), 0.012f, 0.012f, Vector3.UnitY, 1f, (1f, em))
                     .Ellipsoid(new Vector3(0, chestLen * 0.55f, front - 0.01f), new Vector3(0.03f, 0.03f, 0.012f), Quaternion.Identity, em, 8, 4);
            else
            {
                // A diamond with a bright core: reads at any distance.
                var diamond = Quat.Euler(0f, 0f, 45f);
                chest.Box(new Vector3(0, chestLen * 0.5f, front - 0.008f), new Vector3(0.13f, 0.13f, 0.02f), diamond, em);
                // Centred 1 cm ahead of the diamond behind it, so the core isn't buried in it.
                chest.Box(new Vector3(0, chestLen * 0.5f, front + 0.002f), new Vector3(0.06f, 0.06f, 0.01f), diamond, Paint.EmblemCore);
            }
        }
        // The neck rarely bends apart from the chest: one part, one draw.
        chest.Limb(new Vector3(0, chestLen - 0.02f, 0), new Vector3(0, chestLen + p.neck + 0.02f, 0), 0.05f, 0.048f, Vector3.UnitX, 0.95f, (1f, Paint.Skin));
        Attach(sk[HumanBodyBones.Chest]!, chest, "Torso");
        Attach(sk[HumanBodyBones.Head]!, Head(p, o), "HeadMesh");

        // The side sign mirrors the arms along x and picks the bones; thighs, shins and feet have
        // the same shape on both sides, so left and right end up sharing a mesh.
        foreach (var side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var x = new Vector3(side, 0, 0);
            // Each band gives the share of the length where its colour ends. A separate sleeve
            // colour counts as long sleeves even when the flag is off; otherwise the sleeve stops
            // at 0.55 and skin follows.
            var ua = Shape().Limb(Vector3.Zero, x * p.upperArm, 0.058f * sw, 0.046f * sw, Vector3.UnitZ, 1f,
                (o.longSleeves || o.sleeves != null ? 1f : 0.55f, Paint.Sleeve), (1f, Paint.Skin));
            Attach(sk[left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm]!, ua, "UpperArmMesh");
            const Paint handColour = Paint.Hands;
            // Gloves start the hand colour at 0.55 of the forearm. Without them a long sleeve runs
            // to 0.9, and on a bare arm the skin runs to 1, which leaves the hand band no length.
            var fa = Shape().Limb(Vector3.Zero, x * p.foreArm, 0.045f * sw, 0.036f * sw, Vector3.UnitZ, 1f,
                o.longSleeves || o.sleeves != null ? [(o.gloves != null ? 0.55f : 0.9f, Paint.Sleeve), (1f, handColour)] : [(o.gloves != null ? 0.55f : 1f, Paint.Skin), (1f, handColour)]);
            // Fists ride on the forearm (one draw); the hand bone still carries the attachment points.
            var wrist = x * p.foreArm;
            fa.Ellipsoid(wrist + x * (p.hand * 0.35f), new Vector3(p.hand * 0.36f, 0.042f, 0.05f), Quaternion.Identity, handColour, 8, 4)
              .Ellipsoid(wrist + x * (p.hand * 0.12f) + new Vector3(0, -0.005f, 0.045f), new Vector3(0.022f, 0.02f, 0.03f), Quat.Euler(0f, side * 30f, 0f), handColour, 6, 4);
            Attach(sk[left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm]!, fa, "ForeArmMesh");

            const Paint legColour = Paint.Trousers;
            var thigh = Shape().Limb(Vector3.Zero, new Vector3(0, -p.thigh, 0), 0.085f * hw, 0.062f, Vector3.UnitX, 0.95f,
                o.shorts ? [(0.6f, legColour), (1f, Paint.Skin)] : [(1f, legColour)]);
            Attach(sk[left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg]!, thigh, "ThighMesh");
            var lower = o.shorts ? Paint.Skin : legColour;
            // Boots cover the shin from 0.45 down; above them comes skin with shorts, or trousers
            // without.
            var shin = Shape().Limb(Vector3.Zero, new Vector3(0, -p.shin, 0), 0.058f, 0.045f, Vector3.UnitX, 1f,
                o.boots != null ? [(0.45f, lower), (1f, Paint.Boots)] : [(1f, lower)]);
            Attach(sk[left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg]!, shin, "ShinMesh");
            float a = p.ankleHeight, f = p.footLength;
            var foot = Shape().Box(new Vector3(0, -a * 0.4f, f * 0.3f - 0.02f), new Vector3(0.095f, a * 1.25f, f * 1.2f), Quaternion.Identity, Paint.Shoes);
            Attach(sk[left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot]!, foot, "FootMesh");
        }

        if (o.cape != null)
        {
            var chestBone = sk[HumanBodyBones.Chest]!;
            // Dress comes here once per detail level, so the cape made by the first pass is looked
            // up and reused. Creating one each time would leave extra objects, and the later
            // levels would not belong to the same parts. The lower half and the motion component
            // below follow the same rule.
            var capeGo = chestBone.Find("Cape")?.gameObject ?? GameObject.CreateTemplate("Cape");
            capeGo.transform.SetParent(chestBone, false);
            capeGo.transform.localPosition = new Vector3(0, chestLen * 0.92f, -cr * cd - 0.02f);
            // Down to mid-thigh and narrower than the back below the shoulders, so from behind his
            // arms and legs show; two halves, so it curves as it trails.
            float len = p.hipsHeight * 0.6f + chestLen * 0.6f, half = len * 0.5f;
            // Both halves use mid where they meet, so the cape's outline has no step at the joint.
            float top = 0.13f * sw, mid = 0.17f * sw, hem = 0.21f * sw;
            var upper = Shape().Limb(new Vector3(0, 0.02f, 0), new Vector3(0, -half, -0.01f), top, mid, Vector3.UnitX, 0.06f, (1f, Paint.Cape));
            // Without a mesh name, Attach uses the object's own name.
            Attach(capeGo.transform, upper, null);
            var lowerGo = capeGo.transform.Find(CapeMotion.LowerName)?.gameObject ?? GameObject.CreateTemplate(CapeMotion.LowerName);
            lowerGo.transform.SetParent(capeGo.transform, false);
            // Exactly where the upper half's shape ends, so the lower half turns about the joint
            // when CapeMotion bends it.
            lowerGo.transform.localPosition = new Vector3(0, -half, -0.01f);
            var lower = Shape().Limb(Vector3.Zero, new Vector3(0, -half, -0.01f), mid, hem, Vector3.UnitX, 0.06f, (1f, Paint.Cape));
            Attach(lowerGo.transform, lower, null);
            var motion = capeGo.GetComponent<CapeMotion>() ?? capeGo.AddComponent<CapeMotion>();
            motion.lower = lowerGo.transform;
        }
    }

    /// <summary>A darker or lighter shade that stays opaque.</summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    /// <summary>
    /// Sizes are fractions of the head height, so builds with other head sizes keep their features
    /// in place. The skull's centre is at 0.48 of that height with a half height of 0.5, so it
    /// reaches from just below the head bone to 0.98.
    /// </summary>
    private static ShapeMesh Head(HumanoidProportions p, Outfit o)
    {
        float h = p.head;
        var c = new Vector3(0, h * 0.48f, 0.012f);
        var m = Shape().Ellipsoid(c, new Vector3(h * 0.4f, h * 0.5f, h * 0.44f), Quaternion.Identity, Paint.Skin, 8, 5);
        // Jaw and nose give the head a front.
        m.Ellipsoid(c + new Vector3(0, -h * 0.2f, h * 0.08f), new Vector3(h * 0.3f, h * 0.24f, h * 0.34f), Quaternion.Identity, Paint.Skin, 8, 5);
        m.Ellipsoid(c + new Vector3(0, -h * 0.02f, h * 0.43f), new Vector3(h * 0.05f, h * 0.08f, h * 0.06f), Quaternion.Identity, Paint.SkinShade, 6, 4);
        float eyeY = h * 0.06f, eyeX = h * 0.16f, eyeZ = h * 0.4f;
        // Slightly larger than the skull, 0.415 against 0.4 across, so it shows as a thin band
        // around the eyes. The mask also narrows and slants the eyes and leaves out the brows.
        if (o.headwear == Headwear.HeroMask)
            m.Ellipsoid(c + new Vector3(0, eyeY, 0.004f), new Vector3(h * 0.415f, h * 0.12f, h * 0.455f), Quaternion.Identity, Paint.Hat, 10, 5);
        foreach (var s in new[] { -1f, 1f })
        {
            m.Ellipsoid(c + new Vector3(s * eyeX, eyeY, eyeZ), new Vector3(h * 0.06f, h * (o.headwear == Headwear.HeroMask ? 0.035f : 0.05f), h * 0.05f), Quat.Euler(0f, s * 20f, s * (o.headwear == Headwear.HeroMask ? -15f : 0f)), Paint.Eyes, 6, 3);
            if (o.headwear != Headwear.HeroMask)
                m.Box(c + new Vector3(s * eyeX, eyeY + h * 0.11f, eyeZ - h * 0.01f), new Vector3(h * 0.14f, h * 0.025f, h * 0.04f), Quat.Euler(0f, s * 15f, s * -6f), Paint.Brows);
        }
        // Bald has no case, so the bare skull stays as it is.
        switch (o.headwear)
        {
            case Headwear.Hair:
                // Set back and tilted so the face stays clear: its front reaches 0.46 - 0.04 =
                // 0.42 of the head height, behind the skull's 0.44, while the top and back stand
                // out beyond the skull.
                m.Ellipsoid(c + new Vector3(0, h * 0.09f, -h * 0.04f), new Vector3(h * 0.43f, h * 0.45f, h * 0.46f), Quat.Euler(-12f, 0f, 0f), Paint.Hair, 10, 6);
                break;
            case Headwear.LongHair:
                m.Ellipsoid(c + new Vector3(0, h * 0.08f, -h * 0.05f), new Vector3(h * 0.44f, h * 0.47f, h * 0.47f), Quat.Euler(-12f, 0f, 0f), Paint.Hair, 10, 6);
                m.Ellipsoid(c + new Vector3(0, -h * 0.35f, -h * 0.2f), new Vector3(h * 0.4f, h * 0.45f, h * 0.25f), Quaternion.Identity, Paint.Hair, 10, 6);
                break;
            case Headwear.Cap:
            case Headwear.PoliceCap:
                m.Ellipsoid(c + new Vector3(0, h * 0.16f, -h * 0.02f), new Vector3(h * 0.44f, h * 0.4f, h * 0.47f), Quaternion.Identity, Paint.Hat, 10, 6);
                m.Box(c + new Vector3(0, h * 0.24f, h * 0.46f), new Vector3(h * 0.62f, h * 0.04f, h * 0.32f), Quat.Euler(-8f, 0f, 0f), Paint.HatShade);
                // A police cap is the plain cap and peak plus this flared crown and a badge at the
                // front.
                if (o.headwear == Headwear.PoliceCap)
                {
                    m.Limb(c + new Vector3(0, h * 0.4f, -h * 0.02f), c + new Vector3(0, h * 0.58f, -h * 0.02f), h * 0.5f, h * 0.52f, Vector3.UnitX, 1f, (1f, Paint.Hat));
                    m.Box(c + new Vector3(0, h * 0.46f, h * 0.47f), new Vector3(h * 0.12f, h * 0.12f, h * 0.03f), Quaternion.Identity, Paint.CapBadge);
                }
                break;
            case Headwear.Helmet:
                m.Ellipsoid(c + new Vector3(0, h * 0.2f, -h * 0.02f), new Vector3(h * 0.52f, h * 0.45f, h * 0.56f), Quaternion.Identity, Paint.Hat, 10, 6);
                m.Limb(c + new Vector3(0, h * 0.12f, -h * 0.02f), c + new Vector3(0, h * 0.14f, -h * 0.02f), h * 0.56f, h * 0.56f, Vector3.UnitX, 1.05f, (1f, Paint.HatRim));
                break;
            case Headwear.Beanie:
                m.Ellipsoid(c + new Vector3(0, h * 0.2f, -h * 0.03f), new Vector3(h * 0.44f, h * 0.42f, h * 0.47f), Quaternion.Identity, Paint.Hat, 10, 6);
                break;
            case Headwear.Bandana:
                m.Ellipsoid(c + new Vector3(0, h * 0.1f, -h * 0.04f), new Vector3(h * 0.42f, h * 0.44f, h * 0.46f), Quat.Euler(-12f, 0f, 0f), Paint.Hair, 10, 6);
                m.Ellipsoid(c + new Vector3(0, h * 0.22f, 0), new Vector3(h * 0.425f, h * 0.1f, h * 0.465f), Quaternion.Identity, Paint.Hat, 12, 4);
                break;
            case Headwear.HeroMask:
                m.Ellipsoid(c + new Vector3(0, h * 0.09f, -h * 0.03f), new Vector3(h * 0.42f, h * 0.45f, h * 0.46f), Quat.Euler(-10f, 0f, 0f), Paint.Hair, 10, 6);
                break;
        }
        return m;
    }

    // Part meshes by shape: models of one build that differ only in colour share them, so every
    // copy of any of them joins the same instanced groups.
    private static readonly Dictionary<int, List<Mesh>> shapes = new();
    /// <summary>
    /// Maps a shared Near mesh to its meshes for each detail level, indexed by the enum's value.
    /// Keys compare by identity, which works because Shared leaves one object per shape. Guarded by
    /// the lock on shapes.
    /// </summary>
    private static readonly Dictionary<Mesh, Mesh[]> levels = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One per thread and set only while Build is dressing, so builds on different threads don't
    /// mix their parts.
    /// </summary>
    [ThreadStatic] private static BodyParts? current;

    private static ShapeMesh Shape() => new(current?.detail ?? ShapeDetail.Near);

    /// <summary>A person's part mesh at a coarser level (the mesh itself when it has none).</summary>
    public static Mesh AtDetail(Mesh near, ShapeDetail detail)
    {
        lock (shapes) return levels.TryGetValue(near, out var l) ? l[(int)detail] : near;
    }

    /// <summary>The parts of one person being dressed, once per detail level in the same order.</summary>
    private sealed class BodyParts(int row)
    {
        private readonly List<(GameObject go, string name, ShapeMesh?[] shapes)> parts = new();
        /// <summary>
        /// The next part to fill in the current pass.
        /// </summary>
        private int index;

        /// <summary>
        /// Setting the level starts a new pass, so the index returns to the first part.
        /// </summary>
        public ShapeDetail detail { get; set { field = value; index = 0; } }

        public void Add(GameObject go, ShapeMesh shape, string name)
        {
            if (detail == ShapeDetail.Near) parts.Add((go, name, new ShapeMesh?[Enum.GetValues<ShapeDetail>().Length]));
            // In the Near pass this fills the entry just added; in later passes it walks the
            // existing ones. A part beyond those recorded at Near is dropped.
            if (index < parts.Count) parts[index++].shapes[(int)detail] = shape;
        }

        public void Finish()
        {
            foreach (var (go, name, byLevel) in parts)
            {
                var meshes = new Mesh[byLevel.Length];
                // A level without a shape takes the one before it, or failing that the Near shape.
                for (int i = 0; i < meshes.Length; i++) meshes[i] = (byLevel[i] ?? byLevel[Math.Max(0, i - 1)] ?? byLevel[0]!).ToMesh(i == 0 ? name : $"{name} ({(ShapeDetail)i})");
                for (int i = 0; i < meshes.Length; i++) meshes[i] = Shared(meshes[i]);
                // If an earlier person already registered this Near mesh, that person's set of
                // levels stays in use.
                lock (shapes) levels.TryAdd(meshes[0], meshes);
                go.AddComponent<MeshFilter>().sharedMesh = meshes[0];
                var r = go.AddComponent<MeshRenderer>();
                r.sharedMaterial = BodyMaterial;
                // The offset selects the person's colours in the shared texture, so neither the
                // mesh nor the material has to be copied.
                r.textureScaleOffset = PersonPalette.RowOffset(row);
            }
        }
    }

    /// <summary>The known mesh of the same shape, else this one (now known).</summary>
    private static Mesh Shared(Mesh mesh)
    {
        // Normals are left out of the hash but compared in Same, so equal meshes still get equal
        // keys and only the number of candidates can grow.
        var hash = new HashCode();
        foreach (var v in mesh.vertices) hash.Add(v);
        foreach (var v in mesh.uv) hash.Add(v);
        foreach (var i in mesh.triangles) hash.Add(i);
        int key = hash.ToHashCode();
        lock (shapes)
        {
            if (!shapes.TryGetValue(key, out var list)) shapes[key] = list = new();
            // Different shapes can have the same hash, so candidates are compared in full. A match
            // returns the earlier mesh under its earlier name; shared meshes must not be edited
            // afterwards, as the change would show on everyone using them.
            foreach (var known in list)
                if (Same(known, mesh)) return known;
            list.Add(mesh);
            return mesh;
        }
    }

    /// <summary>
    /// Exact equality with no tolerance, so the tiniest difference in proportions keeps two meshes
    /// apart. The vertex count comes first as a cheap way out.
    /// </summary>
    private static bool Same(Mesh a, Mesh b) =>
        a.vertexCount == b.vertexCount && a.vertices.AsSpan().SequenceEqual(b.vertices) && a.normals.AsSpan().SequenceEqual(b.normals)
        && a.uv.AsSpan().SequenceEqual(b.uv) && a.triangles.AsSpan().SequenceEqual(b.triangles);

    /// <summary>
    /// Only valid while Build is dressing; at other times current is null and the call throws.
    /// </summary>
    private static void Attach(Transform bone, ShapeMesh shape, string? meshName) => current!.Add(bone.gameObject, shape, meshName ?? bone.gameObject.name);
}
