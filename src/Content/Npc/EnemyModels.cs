/*
 * Makes the zombies' recipes, clips and controllers, and the worm's whole body with its clips.
 * Zombie controllers are cached per build name under a lock; their clips sample a standing pose or
 * a gait cycle and then pass it through Reaching, which overrides the arms, head and neck. The
 * worm's materials, mesh and clips are made on first need and shared by later worms. Its clips
 * find the segments by path, so the chain BuildWorm sets up and the paths from SegmentPath must
 * keep the same names.
 */
using System.Numerics;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using static Cityborne.Content.People.Animations.Poses;

namespace Cityborne.Content.Npc;

/// <summary>
/// The zombie and cave-worm models: zombies are people of the people builder in grey-green skin and
/// torn clothes, with their own shamble, run and sway clips on an animator driven by "Speed" (0 idle,
/// 0.5 walk, 1 run), "Injured" (a limp) and "Die"; the worm is a chain of segments whose clips play
/// by name, one state per clip.
/// </summary>
public static class EnemyModels
{
    public const string SpeedParam = "Speed", InjuredParam = "Injured", DieParam = "Die";
    public const string ZombieIdle = "ZombieIdle", ZombieWalk = "ZombieWalk", ZombieLimp = "ZombieLimp", ZombieRun = "ZombieRun", ZombieDeath = "ZombieDeath";
    /// <summary>
    /// Each serves as both clip name and state name, because WormClips names its states after the
    /// clips.
    /// </summary>
    public const string WormIdle = "WormIdle", WormMove = "WormMove", WormAttack = "WormAttack", WormDead = "WormDead";
    /// <summary>
    /// Index 0 is the tail and 8 the head. The mouth, the taper and the rearing front of the attack
    /// are worked out from this count.
    /// </summary>
    public const int WormSegments = 9;
    public const float WormSegmentLength = 0.36f, WormThickness = 0.46f;
    /// <summary>Metres a second of the clips at their own pace, matched by the chase speeds (1 walking, 4 running).</summary>
    public const float ShambleSpeed = 1f, ZombieRunSpeed = 4f;

    /// <summary>
    /// Three looks on three different builds, so each gets a controller of its own.
    /// </summary>
    public static readonly PersonRecipe[] Zombies = MakeZombies();

    private static PersonRecipe[] MakeZombies()
    {
        Color C(float r, float g, float b) => new(r, g, b);
        (string build, Color skin, Color top, Color legs, Headwear hair)[] looks =
        [
            ("Average", C(0.55f, 0.62f, 0.47f), C(0.45f, 0.4f, 0.34f), C(0.24f, 0.26f, 0.3f), Headwear.Hair),
            ("Slim", C(0.6f, 0.6f, 0.52f), C(0.38f, 0.18f, 0.16f), C(0.3f, 0.28f, 0.22f), Headwear.LongHair),
            ("Heavy", C(0.5f, 0.57f, 0.5f), C(0.55f, 0.55f, 0.5f), C(0.18f, 0.2f, 0.24f), Headwear.Bald),
        ];
        // The position in the list gives the name and, at index 1, the shorts, so reordering the
        // looks changes which one is Zombie_1 and who wears them.
        return looks.Select((l, i) => new PersonRecipe
        {
            name = $"Zombie_{i}", faction = People.Models.Faction.Civilian, build = l.build, body = PeopleCatalog.Build(l.build),
            outfit = new Outfit
            {
                skin = l.skin, hair = C(0.16f, 0.14f, 0.12f), top = l.top, sleeves = C(0.3f, 0.08f, 0.06f), trousers = l.legs,
                shorts = i == 1, shoes = C(0.15f, 0.12f, 0.1f), headwear = l.hair, eyes = C(0.7f, 0.1f, 0.05f),
            },
        }).ToArray();
    }

    // ---- zombies ---------------------------------------------------------------------------------

    private static readonly Dictionary<string, AnimatorController> zombieControllers = new(StringComparer.Ordinal);

    public static GameObject BuildZombie(PersonRecipe recipe) => PersonBuilder.Build(recipe, ZombieController(recipe));

    /// <summary>
    /// Built on the first request for a build name and reused after that; the body of a later
    /// recipe with the same build isn't looked at.
    /// </summary>
    public static AnimatorController ZombieController(PersonRecipe recipe)
    {
        lock (zombieControllers)
        {
            if (zombieControllers.TryGetValue(recipe.build, out var made)) return made;
            var rig = ClipSet.For(recipe.build, recipe.body).rig;
            var c = new AnimatorController("ZombieController");
            c.AddParameter(SpeedParam, AnimatorControllerParameterType.Float);
            c.AddParameter(InjuredParam, AnimatorControllerParameterType.Bool);
            c.AddParameter(DieParam, AnimatorControllerParameterType.Bool);
            var m = c.AddLayer("Base Layer").stateMachine;
            // Both trees share the idle and run motions and differ only in the middle child. An
            // injured zombie therefore limps at speeds between the ends, but stands and runs like
            // a healthy one.
            BlendTree Tree(string name, AnimationClip walk)
            {
                var t = new BlendTree(name, BlendTreeType.Simple1D, SpeedParam);
                t.AddChild(Idle(rig), 0f);
                t.AddChild(walk, 0.5f);
                t.AddChild(Run(rig), 1f);
                return t;
            }
            var move = m.AddState("Move", Tree("Shamble", Walk(rig, false)));
            var limp = m.AddState("Limp", Tree("Limp", Walk(rig, true)));
            var death = m.AddState("Death", ClipSet.For(recipe.build, recipe.body)[ClipNames.Death]);
            m.defaultState = move;
            // The two conditions are exact opposites, so the states can't bounce back and forth
            // while Injured holds still.
            var toLimp = move.AddTransition(limp); toLimp.duration = 0.2f; toLimp.AddCondition(AnimatorConditionMode.If, 0f, InjuredParam);
            var toMove = limp.AddTransition(move); toMove.duration = 0.2f; toMove.AddCondition(AnimatorConditionMode.IfNot, 0f, InjuredParam);
            // Die is a Bool that may stay set, so re-entry is barred to keep the death clip from
            // starting over. No transition leads out of Death, so clearing Die doesn't raise the
            // zombie.
            var die = m.AddAnyStateTransition(death); die.duration = 0.15f; die.canTransitionToSelf = false; die.AddCondition(AnimatorConditionMode.If, 0f, DieParam);
            zombieControllers[recipe.build] = c;
            return c;
        }
    }

    /// <summary>Arms held out in front, elbows a little bent, the head hanging to one side.</summary>
    private static Pose Reaching(Pose p, float t, float sway)
    {
        // Here t is a phase from 0 to 1, not seconds. One whole sine per cycle makes the end meet
        // the start, and its opposite signs below lift one arm as the other sinks: at t = 0.25
        // with sway 1 the left arm's first Y is 0.15 and the right's is 0.
        float s = MathF.Sin(t * MathF.Tau) * sway;
        p.armL.Set(V(0.12f, 0.05f + s * 0.1f, 1f), V(0.05f, -0.05f, 1f));
        p.armR.Set(V(0.12f, 0.1f - s * 0.1f, 1f), V(0.05f, 0f, 1f));
        p.head = V(12f, 8f, 14f);
        p.neck = V(8f, 0f, 4f);
        return p;
    }

    private static AnimationClip Idle(BodyRig r)
    {
        var stand = Stand(r);
        return ClipMaker.Sample(r, ZombieIdle, 2.4f, t =>
        {
            // Reaching writes into the pose it is given, so the shared stand is cloned for each
            // sample.
            var p = Reaching(stand.Clone(), t / 2.4f, 1f);
            float k = MathF.Sin(t / 2.4f * MathF.Tau);
            p.hipsRot = V(6f, k * 6f, k * 4f);
            // The chest turns 5 degrees against the hips' 6, which keeps the upper body facing
            // nearly ahead while the pelvis sways.
            p.chest = V(10f, -k * 5f, 0f);
            return p;
        }, true);
    }

    /// <summary>The shamble, or with a bad leg the limp: short uneven steps, body pitched forward.</summary>
    private static AnimationClip Walk(BodyRig r, bool limp)
    {
        // A changed copy, so the people's own walk style stays as it is. At 1 metre a second the
        // walk covers 1.3 m per cycle and the limp 1.5 m. The arm swing is zero since Reaching
        // sets the arms anyway.
        var g = LocomotionClips.WalkStyle with
        {
            speed = ShambleSpeed, period = limp ? 1.5f : 1.3f, duty = limp ? 0.66f : 0.62f, stepHeight = 0.06f, bob = 0.03f,
            sway = limp ? 0.07f : 0.05f, lean = 12f, pelvisTwist = 4f, armSwing = 0f, elbow = 10f, elbowSwing = 0f,
        };
        var cycle = Gait.Cycle(r, g);
        return ClipMaker.Sample(r, limp ? ZombieLimp : ZombieWalk, g.period, t =>
        {
            // The gait cycle takes seconds and Reaching a phase, hence the division. Reaching has
            // to come second, or the gait's arms and head would replace its own.
            var p = Reaching(cycle(t), t / g.period, 0.6f);
            // The roll swings both ways but the dip is cut off at zero, which makes the limp
            // one-sided: at 0.375 s of 1.5 the hips roll 8 degrees and drop 0.04, at 1.125 s they
            // roll -8 and don't drop. Both are zero at the ends, so the loop closes.
            if (limp) { p.hipsRot = p.hipsRot + V(0f, 0f, 8f * MathF.Sin(t / g.period * MathF.Tau)); p.hips += V(0f, -0.04f * MathF.Max(0f, MathF.Sin(t / g.period * MathF.Tau)), 0f); }
            return p;
        }, true, rootMotion: true);
    }

    /// <summary>
    /// The period comes from the run style unchanged; raising the speed alone therefore lengthens
    /// the stride.
    /// </summary>
    private static AnimationClip Run(BodyRig r)
    {
        var g = LocomotionClips.RunStyle with { speed = ZombieRunSpeed, lean = 20f, armSwing = 6f };
        var cycle = Gait.Cycle(r, g);
        return ClipMaker.Sample(r, ZombieRun, g.period, t => Reaching(cycle(t), t / g.period, 1.5f), true, rootMotion: true);
    }

    // ---- cave worms ------------------------------------------------------------------------------

    private static Material? wormSkin, wormMouth;
    private static Mesh? wormSegment;
    /// <summary>
    /// Null until WormClips first runs, then held whole, so the clips and the controller that plays
    /// them stay together.
    /// </summary>
    private static (AnimationClip idle, AnimationClip move, AnimationClip attack, AnimationClip dead, AnimatorController controller)? wormClips;

    /// <summary>
    /// SegmentPath(2) gives "seg0/seg1/seg2", the path from the worm's root down to that segment.
    /// </summary>
    public static string SegmentPath(int i) => string.Join("/", Enumerable.Range(0, i + 1).Select(k => $"seg{k}"));

    /// <summary>A worm lying along +Z from its tail: its segments a chain, the head the last.</summary>
    public static GameObject BuildWorm()
    {
        var root = GameObject.CreateTemplate("CaveWorm");
        wormSkin ??= new Material(Shader.standard) { name = "WormSkin", color = new Color(0.62f, 0.42f, 0.38f) };
        wormMouth ??= new Material(Shader.standard) { name = "WormMouth", color = new Color(0.18f, 0.05f, 0.06f) };
        wormSegment ??= WormSegmentMesh();
        var parent = root.transform;
        for (int i = 0; i < WormSegments; i++)
        {
            var seg = new GameObject($"seg{i}").transform;
            seg.SetParent(parent, false);
            // Only the tail is placed against the root, at Z -1.62, to centre the worm roughly on
            // it. Each later segment sits 0.36 ahead of its parent, which brings the head's joint
            // to 1.26.
            seg.localPosition = i == 0 ? new Vector3(0f, WormThickness * 0.45f, -WormSegmentLength * WormSegments * 0.5f) : new Vector3(0f, 0f, WormSegmentLength);
            // The middle segment gets the full 1.0, while tail and head get about 0.72.
            float taper = 0.6f + 0.4f * MathF.Sin(MathF.PI * (i + 1f) / (WormSegments + 1f));
            // The mesh hangs on a child so that its scale isn't handed down the chain to the
            // segments that follow.
            var body = new GameObject("Body");
            body.transform.SetParent(seg, false);
            // Each body is 0.54 long on joints 0.36 apart, so neighbours overlap and no gap opens
            // when the worm bends.
            body.transform.localScale = new Vector3(WormThickness * taper, WormThickness * taper * 0.9f, WormSegmentLength * 1.5f);
            body.AddComponent<MeshFilter>().sharedMesh = wormSegment;
            body.AddComponent<MeshRenderer>().sharedMaterial = wormSkin;
            if (i == WormSegments - 1)
            {
                var mouth = new GameObject("Mouth");
                mouth.transform.SetParent(seg, false);
                // At 0.252 ahead, with half its depth of 0.06, the mouth reaches 0.312 and pokes
                // out of the head, which ends at 0.27.
                mouth.transform.localPosition = new Vector3(0f, 0f, WormSegmentLength * 0.7f);
                mouth.transform.localScale = new Vector3(WormThickness * 0.55f, WormThickness * 0.45f, 0.12f);
                mouth.AddComponent<MeshFilter>().sharedMesh = wormSegment;
                mouth.AddComponent<MeshRenderer>().sharedMaterial = wormMouth;
            }
            // Chaining the segments makes a bend in one carry everything ahead of it along.
            parent = seg;
        }
        var clips = WormClips();
        root.AddComponent<Animator>().runtimeAnimatorController = clips.controller;
        return root;
    }

    /// <summary>
    /// A coarser sphere than the stock one (a quarter of its triangles): a segment is a hand high on screen
    /// at most, and a yard of worms drew more triangles than all its zombies together.
    /// </summary>
    private static Mesh WormSegmentMesh()
    {
        var b = new MeshBuilder();
        // A radius of 0.5 makes the sphere one unit wide, so the scales in BuildWorm read directly
        // as sizes.
        b.AddSphere(Vector3.Zero, 0.5f, 12, 8);
        return b.ToMesh("WormSegment");
    }

    public static (AnimationClip idle, AnimationClip move, AnimationClip attack, AnimationClip dead, AnimatorController controller) WormClips()
    {
        if (wormClips is { } made) return made;
        var idle = WormClip(WormIdle, 2f, true, (i, t) => (Yaw(6f, i, t, 1f), Pitch(i, 3f * MathF.Sin(t * MathF.Tau + i * 0.5f))));
        // The pitch runs two whole waves in the clip and the yaw one; whole numbers are needed for
        // the loop to join without a jerk.
        var move = WormClip(WormMove, 0.9f, true, (i, t) => (Yaw(16f, i, t, 2f), Pitch(i, 4f * MathF.Sin(t * MathF.Tau * 2f + i))));
        var attack = WormClip(WormAttack, 0.8f, true, (i, t) =>
        {
            // The front rears up and strikes down, once a cycle.
            float rear = i >= WormSegments - 4 ? (MathF.Sin(t * MathF.Tau) * 0.5f + 0.5f) : 0f;
            // Rotations add up along the chain. At the peak, t = 0.25, segment 5 tips back 55
            // degrees and segments 6 to 8 bend 22 each the other way, 66 in all, so the neck rises
            // while the head ends up about level, 11 degrees past it.
            return (Yaw(4f, i, t, 1f), i == WormSegments - 4 ? -55f * rear : i > WormSegments - 4 ? 22f * rear : 0f);
        });
        // The wriggle fades out as a zigzag of 9 degrees to either side grows in, and with no loop
        // the clip ends in that crumpled shape.
        var dead = WormClip(WormDead, 1.2f, false, (i, t) => (Yaw(12f * (1f - t), i, t, 1f) + (i % 2 == 0 ? 9f : -9f) * t, Pitch(i, 6f * t)));
        var c = new AnimatorController("CaveWormController");
        var m = c.AddLayer("Base Layer").stateMachine;
        var first = m.AddState(idle.name, idle);
        foreach (var clip in new[] { move, attack, dead }) m.AddState(clip.name, clip);
        // The controller has no parameters or transitions, so a worm starts in idle and changes
        // clip only when a state is played by name.
        m.defaultState = first;
        wormClips = (idle, move, attack, dead, c);
        return wormClips.Value;
    }

    /// <summary>
    /// The waves value sets how many bends lie along the body, not the pace: each segment lags the
    /// one before by 0.8 radians times waves, about one full turn over the nine segments at 1 and
    /// two at 2. At zero the yaw vanishes.
    /// </summary>
    private static float Yaw(float amplitude, int i, float t, float waves) => amplitude * MathF.Sin(t * MathF.Tau * (waves > 0 ? 1f : 0f) - i * 0.8f * waves);
    /// <summary>
    /// The tail carries the whole chain, so pitching it would tilt the entire worm off the ground.
    /// </summary>
    private static float Pitch(int i, float degrees) => i == 0 ? 0f : degrees;

    /// <summary>Samples per-segment yaw and pitch (degrees) over a cycle of t in [0, 1].</summary>
    private static AnimationClip WormClip(string name, float length, bool loop, Func<int, float, (float yaw, float pitch)> bend)
    {
        const int samples = 25;
        var clip = new AnimationClip(name, loop) { frameRate = 30f };
        // Both ends are sampled: 25 samples make 24 steps, 0.05 s apart in a 1.2 s clip, with the
        // last exactly at the clip's length.
        var times = Enumerable.Range(0, samples).Select(k => length * k / (samples - 1)).ToArray();
        for (int i = 0; i < WormSegments; i++)
        {
            var rots = new Quaternion[samples];
            for (int k = 0; k < samples; k++)
            {
                var (yaw, pitch) = bend(i, times[k] / length);
                rots[k] = Quat.Euler(pitch, yaw, 0f);
            }
            // Only rotations are keyed, so the spacing set in BuildWorm is left alone.
            clip.SetBoneKeys(SegmentPath(i), times, null, rots);
        }
        return clip;
    }
}
