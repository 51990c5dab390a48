/*
 * Keeps one shared ClipSet per build name and makes each animation clip the first time it is asked
 * for. For finds or creates the set; its constructor makes the rig and a table of recipes, which
 * are delegates only, so no clip is built yet. The indexer runs a recipe with the rig and stores
 * the result, so later requests get the same object. One lock guards the table of builds and
 * another, per set, guards its finished clips, so threads may share a set.
 */
using Cityborne.Engine;

namespace Cityborne.Content.People.Animations;

/// <summary>
/// Every clip made for one body build, by name, made on first use. Clips are assets: the copies
/// of every model of the build share them (and every host, since they hold no scene state).
/// </summary>
public sealed class ClipSet
{
    /// <summary>
    /// Entries are not removed, so a set and the clips it has made live as long as the process.
    /// Read and write it only while holding gate.
    /// </summary>
    private static readonly Dictionary<string, ClipSet> builds = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>
    /// Finished clips by name, and also the lock object for the indexer. Recipes are filled in the
    /// constructor and not changed afterwards, which is why Names can list them without a lock.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<BodyRig, AnimationClip>> recipes;
    public readonly BodyRig rig;
    public readonly string build;

    private ClipSet(string build, HumanoidProportions body, bool heroic)
    {
        this.build = build;
        rig = new BodyRig(body);
        recipes = Recipes(heroic);
    }

    /// <summary>
    /// The build name alone is the key. Body and heroic count only on the first call for a name; a
    /// later call with other values gets the set already made, so different proportions or a heroic
    /// idle need a build name of their own.
    /// </summary>
    public static ClipSet For(string build, HumanoidProportions body, bool heroic = false)
    {
        lock (gate)
        {
            // Looking up and adding happen under one lock, otherwise two threads could each create
            // a set for the same build and hold different copies of its clips.
            if (!builds.TryGetValue(build, out var set)) builds[build] = set = new ClipSet(build, body, heroic);
            return set;
        }
    }

    public IEnumerable<string> Names => recipes.Keys;

    public AnimationClip this[string name]
    {
        get
        {
            // The lock stays held while the recipe runs, so a clip is built once even when two
            // threads ask together. The price is that a request for another clip of this build
            // waits too; other builds have their own lock.
            lock (made)
            {
                if (made.TryGetValue(name, out var c)) return c;
                if (!recipes.TryGetValue(name, out var make)) throw new KeyNotFoundException($"no clip '{name}' in build {build}");
                // Stored only after the recipe returns. If it throws, nothing is kept and the next
                // request tries again.
                c = make(rig);
                made[name] = c;
                return c;
            }
        }
    }

    /// <summary>
    /// Pairs each clip name with the method that builds it. Methods taking just the rig are listed
    /// directly; those with a further choice, such as side or direction, are wrapped in a lambda
    /// that fixes it. The heroic flag reaches the Idle recipe alone.
    /// </summary>
    private static Dictionary<string, Func<BodyRig, AnimationClip>> Recipes(bool heroic)
    {
        var d = new Dictionary<string, Func<BodyRig, AnimationClip>>(StringComparer.Ordinal)
        {
            [ClipNames.Idle] = r => LocomotionClips.Idle(r, heroic),
            [ClipNames.IdleLook] = LocomotionClips.IdleLook,
            [ClipNames.IdleStretch] = LocomotionClips.IdleStretch,
            [ClipNames.IdleShift] = LocomotionClips.IdleShift,
            [ClipNames.Walk] = LocomotionClips.Walk,
            [ClipNames.Run] = LocomotionClips.Run,
            [ClipNames.Sprint] = LocomotionClips.Sprint,
            [ClipNames.WalkBack] = LocomotionClips.WalkBack,
            [ClipNames.StrafeLeft] = r => LocomotionClips.Strafe(r, false),
            [ClipNames.StrafeRight] = r => LocomotionClips.Strafe(r, true),
            [ClipNames.CrouchIdle] = LocomotionClips.CrouchIdle,
            [ClipNames.CrouchWalk] = LocomotionClips.CrouchWalk,
            [ClipNames.Swim] = LocomotionClips.Swim,
            [ClipNames.TreadWater] = LocomotionClips.TreadWater,
            [ClipNames.Talk] = LocomotionClips.Talk,
            [ClipNames.Cower] = LocomotionClips.Cower,
            [ClipNames.Cheer] = LocomotionClips.Cheer,
            [ClipNames.JumpStart] = ActionClips.JumpStart,
            [ClipNames.JumpUp] = ActionClips.JumpUp,
            [ClipNames.Fall] = ActionClips.Fall,
            [ClipNames.Land] = ActionClips.Land,
            [ClipNames.HardLand] = ActionClips.HardLand,
            [ClipNames.SuperheroLand] = ActionClips.SuperheroLand,
            [ClipNames.ClimbLow] = ActionClips.ClimbLow,
            [ClipNames.ClimbMedium] = ActionClips.ClimbMedium,
            [ClipNames.ClimbHigh] = ActionClips.ClimbHigh,
            [ClipNames.WallClimb] = ActionClips.WallClimb,
            [ClipNames.WallClimbDown] = ActionClips.WallClimbDown,
            [ClipNames.WallHang] = ActionClips.WallHang,
            [ClipNames.RopeShot] = ActionClips.RopeShot,
            [ClipNames.RopeFly] = ActionClips.RopeFly,
            [ClipNames.RopeReshoot] = ActionClips.RopeReshoot,
            [ClipNames.RopeDrag] = ActionClips.RopeDrag,
            [ClipNames.RopeFail] = ActionClips.RopeFail,
            [ClipNames.FlyHover] = ActionClips.FlyHover,
            [ClipNames.Fly] = ActionClips.Fly,
            [ClipNames.Glide] = ActionClips.Glide,
            [ClipNames.HitFront] = r => ActionClips.Hit(r, true),
            [ClipNames.HitBack] = r => ActionClips.Hit(r, false),
            [ClipNames.Death] = r => ActionClips.Death(r, false),
            [ClipNames.DeathForward] = r => ActionClips.Death(r, true),
            [ClipNames.LieOnBack] = r => ActionClips.Lie(r, true),
            [ClipNames.LieOnChest] = r => ActionClips.Lie(r, false),
            [ClipNames.GetUpFromBack] = ActionClips.GetUpFromBack,
            [ClipNames.GetUpFromChest] = ActionClips.GetUpFromChest,
            [ClipNames.SitInCar] = ActionClips.SitInCar,
            [ClipNames.DeadInCar] = ActionClips.DeadInCar,
            [ClipNames.GetInCar] = ActionClips.GetInCar,
            [ClipNames.GetOutCar] = ActionClips.GetOutCar,
            [ClipNames.JumpOutCar] = ActionClips.JumpOutCar,
            [ClipNames.PullOut] = ActionClips.PullOut,
            [ClipNames.SitOnBike] = ActionClips.SitOnBike,
            [ClipNames.GetOnBike] = ActionClips.GetOnBike,
            [ClipNames.GetOffBike] = ActionClips.GetOffBike,
            [ClipNames.SuperPower1] = ActionClips.HandBlast,
            [ClipNames.SuperPower2] = ActionClips.Ultimate,
            [ClipNames.SuperPower3] = ActionClips.SpiritBall,
            [ClipNames.SuperPower4] = ActionClips.Beam,
            [ClipNames.FireBall] = ActionClips.FireBall,
            [ClipNames.Ability] = ActionClips.Ability,
            [ClipNames.Guard] = CombatClips.Guard,
            [ClipNames.GroundSmash] = CombatClips.GroundSmash,
            [ClipNames.PistolAim] = CombatClips.PistolAim,
            [ClipNames.PistolShoot] = CombatClips.PistolShoot,
            [ClipNames.PistolReload] = CombatClips.PistolReload,
            [ClipNames.RifleAim] = CombatClips.RifleAim,
            [ClipNames.RifleShoot] = CombatClips.RifleShoot,
            [ClipNames.RifleReload] = CombatClips.RifleReload,
        };
        // The copy k is needed because a for loop has a single i shared by its lambdas, and they
        // run long after the loop ends. Capturing i would give each punch recipe the value 7 and
        // so the uppercut; in the Stabs loop it would be 3, past the end of that array.
        for (int i = 0; i < ClipNames.Punches.Length; i++) { int k = i; d[ClipNames.Punches[i]] = r => CombatClips.Punches(r, k); }
        for (int i = 0; i < ClipNames.Kicks.Length; i++) { int k = i; d[ClipNames.Kicks[i]] = r => CombatClips.Kicks(r, k); }
        for (int i = 0; i < ClipNames.Stabs.Length; i++) { int k = i; d[ClipNames.Stabs[i]] = r => CombatClips.Stabs(r, k); }
        for (int i = 0; i < ClipNames.TwoHanded.Length; i++) { int k = i; d[ClipNames.TwoHanded[i]] = r => CombatClips.TwoHanded(r, k); }
        for (int i = 0; i < ClipNames.AxeHits.Length; i++) { int k = i; d[ClipNames.AxeHits[i]] = r => CombatClips.AxeHits(r, k); }
        return d;
    }
}
