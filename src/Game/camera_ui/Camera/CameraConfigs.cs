/*
 * Builds the default parameter tables for the camera modes and the collision service. Each
 * BuildDefaults fills the default mode through the table shorthands, names further modes with
 * CopyMode where it has them, and then overrides single keys in those modes. Keys are plain
 * strings that readers must spell identically, as CameraCollision does when it asks for
 * "ClipSpeed" or "NearClipPlane".
 */
using System.Numerics;

namespace Game.Character.Configuration;

/// <summary>Shorthands for the default tables.</summary>
internal static class ConfigTables
{
    /// <summary>
    /// Assigning through the indexer adds a missing key or replaces the whole Param of an existing
    /// one, so the same call serves for defaults and for overrides. Arguments run value, min, max.
    /// </summary>
    public static void Range(this OrderedDictionary<string, Param> t, string key, float value, float min, float max) => t[key] = new RangeParam(value, min, max);
    public static void Vec3(this OrderedDictionary<string, Param> t, string key, Vector3 v) => t[key] = new Vector3Param(v);
    public static void Vec2(this OrderedDictionary<string, Param> t, string key, Vector2 v) => t[key] = new Vector2Param(v);
    public static void Bool(this OrderedDictionary<string, Param> t, string key, bool v) => t[key] = new BoolParam(v);
    public static void Text(this OrderedDictionary<string, Param> t, string key, string v) => t[key] = new StringParam(v);

    /// <summary>The look keys that the on-foot, fly and vehicle tables open with.</summary>
    public static void Orbit(this OrderedDictionary<string, Param> t)
    {
        t.Range("FOV", 60, 20, 100);
        t.Range("Distance", 2, 0, 10);
        t.Range("RotationSpeedX", 8, 0, 10);
        t.Range("RotationSpeedY", 5, 0, 10);
        t.Range("RotationYMax", 80, 0, 80);
        t.Range("RotationYMin", -80, -80, 0);
        t.Vec3("TargetOffset", Vector3.Zero);
        t.Range("FollowCoef", 1, 0, 10);
        t.Range("Spring", 0, 0, 1);
    }

    /// <summary>The automatic-turn keys of the fly and vehicle tables.</summary>
    public static void Chase(this OrderedDictionary<string, Param> t)
    {
        // Expects the look keys to come from Orbit; neither helper writes a key of the other, so
        // their relative order changes no value.
        t.Range("AutoYRotation", 0, 0, 1);
        t.Vec2("DeadZone", Vector2.Zero);
        t.Range("WhenRotateSpeed", 20, 0, 300);
        t.Range("SpeedRollback", 0.03f, 0.001f, 1);
        t.Range("AutoResetTimeout", 1, 0, 360);
        t.Range("AutoTurnMinSpeed", 5, 0.1f, 720);
        t.Range("AutoTurnMaxSpeed", 180, 1, 720);
        t.Range("AutoTurnAcceleration", 1.1f, 1, 10);
        t.Bool("AutoReset", true);
        t.Bool("Orthographic", false);
    }
}

/// <summary>Values of the on-foot camera, with a mode per movement state of the player.</summary>
public sealed class ThirdPersonConfigBIG : Config
{
    protected override void BuildDefaults()
    {
        var d = AddDefaultMode(DefaultMode);
        d.Orbit();
        d.Range("DefaultYRotation", 0, -80, 80);
        d.Range("AutoYRotation", 0, 0, 1);
        d.Vec2("DeadZone", Vector2.Zero);
        d.Bool("Orthographic", false);

        // Comes after the default table is filled and before the overrides below, which index
        // Params by these mode names.
        CopyMode(DefaultMode, "Crouch", "Aim", "Sprint", "Ragdoll", "MeleeAim", "WallClimb", "BigFoot", "MechSpider", "SuperFly", "SuperFlySprint", "SuperFlyNearWalls");
        // Both aiming modes narrow the field of view from 60 to 40 and drop FollowCoef from 1 to
        // 0; Crouch, Sprint and Ragdoll get no override.
        foreach (var m in new[] { "Aim", "MeleeAim" })
        {
            Params[m].Range("FOV", 40, 20, 100);
            Params[m].Range("FollowCoef", 0, 0, 10);
        }
        // Only FollowCoef is overridden here, so the field of view is not touched for these modes.
        foreach (var m in new[] { "WallClimb", "BigFoot", "MechSpider", "SuperFly", "SuperFlySprint", "SuperFlyNearWalls" })
            Params[m].Range("FollowCoef", 0, 0, 10);
        // Tightens the pitch limits from 80 and -80 to 50 and -50 for this mode alone; the
        // permitted ranges stay as Orbit gives them.
        Params["SuperFlyNearWalls"].Range("RotationYMax", 50, 0, 80);
        Params["SuperFlyNearWalls"].Range("RotationYMin", -50, -80, 0);
    }
}

/// <summary>Values of the rope-flight and glide camera.</summary>
public sealed class FlyConfig : Config
{
    protected override void BuildDefaults()
    {
        var d = AddDefaultMode(DefaultMode);
        d.Orbit();
        d.Chase();
        CopyMode(DefaultMode, "Glide");
    }
}

/// <summary>Values of the vehicle chase camera, one mode per vehicle kind.</summary>
public sealed class CarConfig : Config
{
    protected override void BuildDefaults()
    {
        var d = AddDefaultMode(DefaultMode);
        d.Orbit();
        // Vehicles carry this key on top of the Orbit and Chase sets, which is the difference from
        // the fly table.
        d.Range("DefaultYRotation", 0, -80, 80);
        d.Chase();
        CopyMode(DefaultMode, "Bike", "Tank", "Helicopter");
    }
}

/// <summary>Values of the camera collision service.</summary>
public sealed class CollisionConfig : Config
{
    /// <summary>
    /// These names must match the cases in CameraCollision.GetCollisionAlgorithm. A name it does
    /// not know yields null there, and the collision code falls back to Simple.
    /// </summary>
    public static readonly string[] Algorithms = ["Simple", "Spherical", "Volumetric"];

    protected override void BuildDefaults()
    {
        var d = AddDefaultMode(DefaultMode);
        d.Range("MinDistance", 0.5f, 0, 10);
        d.Range("ReturnSpeed", 0.4f, 0, 1);
        d.Range("ClipSpeed", 0.05f, 0, 1);
        d.Text("IgnoreCollisionTag", "Player");
        d.Text("TransparentCollisionTag", "CameraTransparent");
        d.Range("TargetSphereRadius", 0.5f, 0, 1);
        // Half of this is the most the camera may stand beyond the allowed distance in
        // StepDistance. Closing in from 4 to an allowed 2, a ClipSpeed share of 0.05 would give
        // 3.9, but the cap brings it to 2.25.
        d.Range("RaycastTolerance", 0.5f, 0, 1);
        d.Range("TargetClipSpeed", 0.1f, 0, 1);
        d.Range("ReturnTargetSpeed", 0.1f, 0, 1);
        d.Range("SphereCastRadius", 0.1f, 0, 1);
        d.Range("SphereCastTolerance", 0.5f, 0, 1);
        // Index 0 picks "Simple" from Algorithms, so reordering that array changes the default
        // algorithm.
        d["CollisionAlgorithm"] = new SelectionParam(0, Algorithms);
        d.Vec2("ConeRadius", new Vector2(0.5f, 1f));
        d.Range("ConeSegments", 3, 3, 10);
        d.Range("HeadOffset", 1.6f, 0, 10);
        // CameraCollision reads this once in Start and applies it while the allowed distance is 2
        // or more; below that it uses its own constant.
        d.Range("NearClipPlane", 0.01f, 0, 1);
        CopyMode(DefaultMode, "Transformer");
    }
}

/// <summary>Values of the camera that circles the dead player.</summary>
public sealed class DeadConfig : Config
{
    /// <summary>
    /// Builds a single mode. RotationSpeed has a range on both sides of zero, so it can be given
    /// either sign.
    /// </summary>
    protected override void BuildDefaults()
    {
        var d = AddDefaultMode(DefaultMode);
        d.Range("FOV", 60, 20, 100);
        d.Range("Distance", 2, 0, 10);
        d.Range("RotationSpeed", 0.5f, -10, 10);
        d.Range("Angle", 50, 0, 80);
        d.Vec3("TargetOffset", Vector3.Zero);
        d.Bool("Collision", true);
        d.Bool("Orthographic", false);
    }
}

/// <summary>The empty mode's configuration: only the projection flag.</summary>
public sealed class EmptyConfig : Config
{
    protected override void BuildDefaults() => AddDefaultMode(DefaultMode).Bool("Orthographic", false);
}
