namespace Cityborne.Engine;

/// <summary>Humanoid roles a skeleton's bones can play.</summary>
public enum HumanBodyBones
{
    Hips, LeftUpperLeg, RightUpperLeg, LeftLowerLeg, RightLowerLeg, LeftFoot, RightFoot,
    Spine, Chest, Neck, Head, LeftShoulder, RightShoulder, LeftUpperArm, RightUpperArm,
    LeftLowerArm, RightLowerArm, LeftHand, RightHand, LeftToes, RightToes, LeftEye, RightEye, Jaw,
    UpperChest,
    LastBone,
}

/// <summary>
/// Which bone plays which humanoid role, as paths relative to the animator's object. An asset:
/// shared between copies and swappable between models (paths that do not resolve fall back to a
/// search by the bone's name).
/// </summary>
public sealed class Avatar
{
    public string name = "";
    private readonly Dictionary<HumanBodyBones, string> paths = new();

    public Avatar() { }
    public Avatar(string name) { this.name = name; }

    public bool isHuman => paths.ContainsKey(HumanBodyBones.Hips);
    public bool isValid => paths.Count > 0;
    public IReadOnlyDictionary<HumanBodyBones, string> bonePaths => paths;

    public string? GetBonePath(HumanBodyBones bone) => paths.TryGetValue(bone, out var p) ? p : null;
    public void SetBonePath(HumanBodyBones bone, string path) => paths[bone] = path;

    /// <summary>The bone for a role under root: by path, else the first descendant with the path's last name.</summary>
    public Transform? Resolve(Transform root, HumanBodyBones bone)
    {
        if (!paths.TryGetValue(bone, out var path)) return null;
        var t = root.Find(path);
        if (t != null) return t;
        int slash = path.LastIndexOf('/');
        return FindDeep(root, slash < 0 ? path : path[(slash + 1)..]);
    }

    internal static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var d = FindDeep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Maps every descendant whose name is a known humanoid bone name (either naming scheme).</summary>
    public static Avatar FromHierarchy(Transform root, string name = "")
    {
        var a = new Avatar(name);
        Walk(root, "", a);
        return a;
    }

    private static void Walk(Transform t, string prefix, Avatar a)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            string path = prefix.Length == 0 ? c.gameObject.name : prefix + "/" + c.gameObject.name;
            var role = HumanoidNaming.RoleOf(c.gameObject.name);
            if (role.HasValue) a.paths.TryAdd(role.Value, path);
            Walk(c, path, a);
        }
    }
}

public enum HumanoidNamingScheme
{
    /// <summary>"mixamorig:Hips" → "mixamorig:Spine" → …: prefixed, capitalised names.</summary>
    PrefixedRig,
    /// <summary>"metarig" → "hips" → "spine" → "chest" → … with ".L"/".R" sides.</summary>
    Metarig,
}

/// <summary>The bone names of the two humanoid naming schemes, by role.</summary>
public static class HumanoidNaming
{
    public const string RigPrefix = "mixamorig:";
    public const string MetarigRoot = "metarig";

    private static readonly (HumanBodyBones role, string rig, string metarig)[] table =
    [
        (HumanBodyBones.Hips, "Hips", "hips"),
        (HumanBodyBones.Spine, "Spine", "spine"),
        (HumanBodyBones.Chest, "Spine1", "chest"),
        (HumanBodyBones.UpperChest, "Spine2", ""),
        (HumanBodyBones.Neck, "Neck", "neck"),
        (HumanBodyBones.Head, "Head", "head"),
        (HumanBodyBones.LeftShoulder, "LeftShoulder", "shoulder.L"),
        (HumanBodyBones.LeftUpperArm, "LeftArm", "upper_arm.L"),
        (HumanBodyBones.LeftLowerArm, "LeftForeArm", "forearm.L"),
        (HumanBodyBones.LeftHand, "LeftHand", "hand.L"),
        (HumanBodyBones.RightShoulder, "RightShoulder", "shoulder.R"),
        (HumanBodyBones.RightUpperArm, "RightArm", "upper_arm.R"),
        (HumanBodyBones.RightLowerArm, "RightForeArm", "forearm.R"),
        (HumanBodyBones.RightHand, "RightHand", "hand.R"),
        (HumanBodyBones.LeftUpperLeg, "LeftUpLeg", "thigh.L"),
        (HumanBodyBones.LeftLowerLeg, "LeftLeg", "shin.L"),
        (HumanBodyBones.LeftFoot, "LeftFoot", "foot.L"),
        (HumanBodyBones.LeftToes, "LeftToeBase", "toe.L"),
        (HumanBodyBones.RightUpperLeg, "RightUpLeg", "thigh.R"),
        (HumanBodyBones.RightLowerLeg, "RightLeg", "shin.R"),
        (HumanBodyBones.RightFoot, "RightFoot", "foot.R"),
        (HumanBodyBones.RightToes, "RightToeBase", "toe.R"),
    ];

    private static readonly Dictionary<string, HumanBodyBones> byName = Build();

    private static Dictionary<string, HumanBodyBones> Build()
    {
        var d = new Dictionary<string, HumanBodyBones>(StringComparer.Ordinal);
        foreach (var (role, rig, metarig) in table)
        {
            d[RigPrefix + rig] = role;
            if (metarig.Length > 0) d[metarig] = role;
        }
        return d;
    }

    /// <summary>The role a bone name plays in either scheme, or null.</summary>
    public static HumanBodyBones? RoleOf(string boneName) => byName.TryGetValue(boneName, out var r) ? r : null;

    /// <summary>The bone name for a role in a scheme, or null when the scheme has no such bone.</summary>
    public static string? NameOf(HumanBodyBones role, HumanoidNamingScheme scheme)
    {
        foreach (var (r, rig, metarig) in table)
            if (r == role) return scheme == HumanoidNamingScheme.PrefixedRig ? RigPrefix + rig : metarig.Length > 0 ? metarig : null;
        return null;
    }
}
