/*
 * Turns a kind and a variant number into a person recipe, and a recipe into an object animated by
 * a controller with move, attack and death states. Controller makes that controller together with
 * the swing clips for the recipe's build, once per build name, and keeps both in a locked cache
 * that Build and SwingClip read through it. The attack state is built with a bare guard clip; a
 * caller fetches the real swing with SwingClip and puts it in the slot under AttackSlot. Swing
 * times drive the pose keys, so changing a Delay moves the blow in the clip as well.
 */
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using Tavrik.AI;
using static Cityborne.Content.People.Animations.LocomotionClips;
using static Cityborne.Content.People.Animations.Poses;

namespace Cityborne.Content.Npc;

/// <summary>
/// The graph enemies' bodies: people of the people builder on one animator whose "Forward" (0 idle, 0.5
/// walk, 1 run) plays clips that move the body, whose "OnAttack" plays the swing put into its "AttackSlot",
/// again at each clip end while it stays set, and whose "OnDead" trigger drops them.
/// </summary>
public static class BrawlerModels
{
    /// <summary>
    /// AttackSlot names the clip inside the attack state, while the other three name the states
    /// themselves.
    /// </summary>
    public const string AttackSlot = "AttackSlot", AttackState = "Attack", MoveState = "Move", DeathState = "Death";
    public enum Kind { Brawler, Heavy, Runner }

    /// <summary>A swing: its clip length and the moment its blow lands.</summary>
    public sealed record Swing(string Name, float Length, float Delay);

    /// <summary>
    /// Punch puts a key at Delay + 0.1 and OverheadBlow one at Delay + 0.3, both before the closing
    /// key at Length, so a new swing must leave at least that much time after its blow. Names must
    /// differ, as they key the swing dictionary.
    /// </summary>
    public static readonly Swing Jab = new("BrawlerJab", 1.0f, 0.4f), Hook = new("BrawlerHook", 1.25f, 0.6f),
        Overhead = new("HeavyOverhead", 1.8f, 1.0f), RunnerJab = new("RunnerJab", 0.75f, 0.3f);

    /// <summary>
    /// Only a Brawler's clothes depend on the variant, by odd or even; the darker skin goes to
    /// variants with remainder 1 by three. Variant 4 is thus a red top, a bandana and the darker
    /// skin, and variant 6 looks like variant 0 again under another name.
    /// </summary>
    public static PersonRecipe Recipe(Kind kind, int variant)
    {
        Color C(float r, float g, float b) => new(r, g, b);
        var (build, top, legs, hair) = kind switch
        {
            Kind.Heavy => ("Heavy", C(0.22f, 0.22f, 0.24f), C(0.16f, 0.16f, 0.18f), Headwear.Bald),
            Kind.Runner => ("Slim", C(0.85f, 0.5f, 0.12f), C(0.2f, 0.22f, 0.26f), Headwear.Cap),
            _ => ("Average", variant % 2 == 0 ? C(0.62f, 0.12f, 0.14f) : C(0.15f, 0.3f, 0.55f), C(0.18f, 0.18f, 0.22f), variant % 2 == 0 ? Headwear.Bandana : Headwear.Beanie),
        };
        return new PersonRecipe
        {
            name = $"{kind}_{variant}", faction = People.Models.Faction.Gang, build = build, body = PeopleCatalog.Build(build),
            outfit = new Outfit
            {
                skin = variant % 3 == 1 ? C(0.55f, 0.38f, 0.27f) : C(0.86f, 0.67f, 0.53f), top = top, trousers = legs, headwear = hair,
                headwearColour = C(0.1f, 0.1f, 0.12f), gloves = kind == Kind.Heavy ? C(0.08f, 0.08f, 0.08f) : null, shoes = C(0.1f, 0.1f, 0.1f),
            },
        };
    }

    /// <summary>
    /// Keyed by build name and touched only under its own lock.
    /// </summary>
    private static readonly Dictionary<string, (AnimatorController controller, Dictionary<string, AnimationClip> swings)> made = new(StringComparer.Ordinal);

    public static GameObject Build(PersonRecipe recipe) => PersonBuilder.Build(recipe, Controller(recipe).controller);

    /// <summary>The swing clips of that build, by swing name.</summary>
    public static AnimationClip SwingClip(PersonRecipe recipe, Swing swing) => Controller(recipe).swings[swing.Name];

    /// <summary>
    /// The first recipe of a build supplies the body the rig is fitted to; later recipes with the
    /// same build name get that same controller and clips, whatever their own body holds. A change
    /// made to the returned controller is therefore seen by each caller of that build.
    /// </summary>
    public static (AnimatorController controller, Dictionary<string, AnimationClip> swings) Controller(PersonRecipe recipe)
    {
        lock (made)
        {
            if (made.TryGetValue(recipe.build, out var done)) return done;
            var set = ClipSet.For(recipe.build, recipe.body);
            var r = set.rig;
            var c = new AnimatorController("GraphEnemy");
            c.AddParameter(NPCAnimationController.ForwardName, AnimatorControllerParameterType.Float);
            c.AddParameter(NPCAnimationController.RunName, AnimatorControllerParameterType.Bool);
            c.AddParameter(NPCAnimationController.OffsetName, AnimatorControllerParameterType.Float);
            c.AddParameter(NPCAnimationController.OnAttack, AnimatorControllerParameterType.Bool);
            c.AddParameter(NPCAnimationController.OnDead, AnimatorControllerParameterType.Trigger);
            var m = c.AddLayer("Base Layer").stateMachine;
            var tree = new BlendTree("Locomotion", BlendTreeType.Simple1D, NPCAnimationController.ForwardName);
            tree.AddChild(set[ClipNames.Idle], 0f);
            tree.AddChild(set[ClipNames.Walk], 0.5f);
            tree.AddChild(set[ClipNames.Run], 1f);
            var move = m.AddState(MoveState, tree);
            // Guard to guard over one second, so the state has a valid clip, and no blow, until a
            // swing takes the slot.
            var attack = m.AddState(AttackState, ClipMaker.Keys(r, AttackSlot, false, (0f, Guard(r)), (1f, Guard(r))));
            var death = m.AddState(DeathState, set[ClipNames.Death]);
            m.defaultState = move;
            var into = m.AddAnyStateTransition(attack);
            // OnAttack is a Bool that stays set, so without this the any-state transition could
            // keep restarting the attack from its first frame. Repeats go through the timed
            // transition below instead.
            into.duration = 0.08f; into.canTransitionToSelf = false;
            into.AddCondition(AnimatorConditionMode.If, 0f, NPCAnimationController.OnAttack);
            // Each swing plays through; while the attack stays set the next one starts as it ends.
            var again = attack.AddTransition(attack);
            again.hasExitTime = true; again.exitTime = 0.98f; again.duration = 0.04f;
            again.AddCondition(AnimatorConditionMode.If, 0f, NPCAnimationController.OnAttack);
            var back = attack.AddTransition(move);
            // Clearing OnAttack early doesn't cut a swing short: the jab lands at 0.4 s and can't
            // leave for Move before 0.9 s.
            back.hasExitTime = true; back.exitTime = 0.9f; back.duration = 0.2f;
            back.AddCondition(AnimatorConditionMode.IfNot, 0f, NPCAnimationController.OnAttack);
            var die = m.AddAnyStateTransition(death);
            die.duration = 0.1f; die.canTransitionToSelf = false;
            die.AddCondition(AnimatorConditionMode.If, 0f, NPCAnimationController.OnDead);
            var swings = new Dictionary<string, AnimationClip>(StringComparer.Ordinal)
            {
                [Jab.Name] = Punch(r, Jab, false, 0.05f),
                [Hook.Name] = Punch(r, Hook, true, 0.45f),
                [Overhead.Name] = OverheadBlow(r, Overhead),
                [RunnerJab.Name] = Punch(r, RunnerJab, false, 0.1f),
            };
            // Stored only once the controller and its swings are complete, so an exception on the
            // way leaves no half-made entry behind.
            done = (c, swings);
            made[recipe.build] = done;
            return done;
        }
    }

    /// <summary>A fist drawn back and held where it shows (the wind-up), thrown so it lands at the blow's moment.</summary>
    private static AnimationClip Punch(BodyRig r, Swing s, bool left, float hook)
    {
        var g = Guard(r);
        var wind = Edit(g, p =>
        {
            p.hipsRot = V(4f, 34f, 0f); p.chest = V(2f, 18f, 0f); p.hips += V(0.02f, -0.03f, -0.06f);
            p.armR.Set(V(0.55f, -0.6f, -0.35f), V(-0.1f, 0.75f, 0.55f));
        });
        var hit = Edit(g, p =>
        {
            p.hips += V(-0.03f, 0f, 0.1f); p.hipsRot = V(6f, -22f, 0f); p.spine = V(3f, -10f, 0f); p.chest = V(6f, -20f, 0f);
            // A larger hook value carries the fist across in an arc: the jab's 0.05 gives X values
            // of -0.05 and -0.22, the hook's 0.45 gives 0.35 and -0.78.
            p.armR.Set(V(-0.1f + hook, 0.05f, 1f), V(-0.15f - hook * 1.4f, 0.05f, 1f));
            p.armL.Set(V(0.4f, -0.8f, 0.45f), V(-0.25f, 0.85f, 0.35f));
        });
        // For the jab the keys fall at 0, 0.22, 0.34, 0.4, 0.5 and 1 s. From 0.22 to 0.34 the hips
        // creep only 6 degrees, which reads as a held wind-up, and the throw itself takes just
        // 0.06 s.
        var keys = new (float, Pose)[]
        {
            (0f, g), (s.Delay * 0.55f, wind), (s.Delay * 0.85f, Edit(wind, p => p.hipsRot += V(0f, 6f, 0f))), (s.Delay, hit),
            (s.Delay + 0.1f, Edit(hit, p => p.hipsRot += V(1f, -5f, 0f))), (s.Length, g),
        };
        // The poses are written for the right fist. The guard keys are mirrored too, so the stance
        // doesn't change sides within the swing.
        if (left) keys = keys.Select(k => (k.Item1, k.Item2.Mirrored())).ToArray();
        return ClipMaker.Keys(r, s.Name, false, keys);
    }

    /// <summary>Both fists raised high over the head, held, and brought down together.</summary>
    private static AnimationClip OverheadBlow(BodyRig r, Swing s)
    {
        var g = Guard(r);
        var raise = Edit(g, p =>
        {
            p.chest = V(-16f, 0f, 0f); p.hipsRot = V(-6f, 0f, 0f); p.head = V(-8f, 0f, 0f); p.hips += V(0f, 0.02f, -0.05f);
            p.armR.Set(V(0.15f, 1f, -0.15f), V(-0.25f, 1f, -0.35f)); p.armL.Set(V(0.15f, 1f, -0.15f), V(-0.25f, 1f, -0.35f));
        });
        var slam = Edit(g, p =>
        {
            p.hips += V(0f, -0.18f, 0.14f); p.hipsRot = V(30f, 0f, 0f); p.chest = V(20f, 0f, 0f); p.head = V(-10f, 0f, 0f);
            p.armR.Set(V(-0.05f, -0.3f, 1f), V(-0.1f, -0.85f, 0.6f)); p.armL.Set(V(-0.05f, -0.3f, 1f), V(-0.1f, -0.85f, 0.6f));
            // The left foot steps forward, its height taken from the rig so that it suits the
            // build.
            p.legL.foot = V(-0.16f, r.ankle, 0.35f);
        });
        // With a Delay of 1 s the fists are up at 0.6, strain back 4 degrees more until 0.9,
        // strike at 1.0, stay down until 1.3 and return to guard at 1.8.
        return ClipMaker.Keys(r, s.Name, false, (0f, g), (s.Delay * 0.6f, raise), (s.Delay * 0.9f, Edit(raise, p => p.chest += V(-4f, 0f, 0f))), (s.Delay, slam), (s.Delay + 0.3f, slam), (s.Length, g));
    }
}
