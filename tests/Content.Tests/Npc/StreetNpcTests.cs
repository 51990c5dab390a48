/*
 * Tests street NPCs from their templates to their ragdolls. The first test inspects the registered
 * templates without simulating anything. The others place people on a flat ground built by
 * StreetOnFlatGround, swap them for pooled ragdolls and run the host in steps of 0.02 s, watching
 * how bodies fall, blend back into animation, sleep and return to the pool. Order matters there:
 * content, pool and ground have to exist before a person is placed.
 */
using System.Numerics;
using Cityborne.Content.Npc;
using Cityborne.Content.People;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Cityborne.Content.Tests.Npc;

public class StreetNpcTests
{
    /// <summary>A host with the test content, a pool, a flat 100 m ground and the street's NPC set-up.</summary>
    private static EngineHost StreetOnFlatGround()
    {
        var host = new EngineHost { RethrowExceptions = true };
        // Matches the 0.02 s that the tests pass to host.Run, so one run step corresponds to one
        // physics step.
        host.Clock.fixedDeltaTime = 0.02f;
        TestContent.Register(host);
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        // The box is 1 m thick and centred at -0.5, which puts its top face at height 0, where the
        // people are placed.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        NpcInstaller.Street(null);
        return host;
    }

    /// <summary>
    /// Walks depth first and yields the parent before its children, starting with the given
    /// transform itself.
    /// </summary>
    private static IEnumerable<Transform> All(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.childCount; i++)
            foreach (var c in All(t.GetChild(i))) yield return c;
    }

    /// <summary>
    /// Builds the path by climbing to the root, so a chest under spine under hips gives
    /// "hips/spine/chest", and the root gives an empty string. The transform must lie beneath the
    /// root, otherwise the climb runs out of parents and throws.
    /// </summary>
    private static string PathOf(Transform t, Transform root) => t == root ? "" : (t.parent == root ? t.name : PathOf(t.parent!, root) + "/" + t.name);

    /// <summary>
    /// A null or different kind of controller yields an empty list, so the caller fails on the
    /// missing parameter name and not on a null reference.
    /// </summary>
    private static string[] Parameters(RuntimeAnimatorController? c) =>
        (c as AnimatorController)?.parameters.Select(p => p.name).ToArray() ?? [];

    [Fact]
    public void Every_npc_template_links_both_controllers_a_ragdoll_of_its_bones_its_animator_parameters_and_sound_phrases()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        TestContent.Register(host);
        NpcTemplates.Register(host);
        // Parameter names the smart controller's animator must offer; a misspelt or dropped one
        // fails here for the recipe concerned.
        string[] written = ["Forward", "Turn", "OnGround", "Strafe", "StrafeDir", "IsMoving", "DoMelee", "Melee", "MeleeWeaponType", "RangedWeaponType", "RangedWeaponShoot", "RangedWeaponRecharge"];
        foreach (var recipe in PeopleCatalog.All.Where(r => r.faction != Cityborne.Content.People.Models.Faction.Hero))
        {
            var t = host.Templates.Get(NpcTemplates.TemplateName(recipe));
            Assert.NotNull(t);
            var npc = t!.GetComponent<HumanoidNPC>()!;
            var status = t.GetComponent<HumanoidStatusNPC>()!;
            Assert.Equal(NpcTemplates.KindOf(recipe).Faction, status.Faction);
            var simple = Assert.IsType<SimpleHumanoidController>(npc.Controllers.First(l => l.ControllerType == NPCControllerType.Simple).Controller);
            var smart = Assert.IsType<SmartHumanoidController>(npc.Controllers.First(l => l.ControllerType == NPCControllerType.Smart).Controller);
            Assert.Equal(NPCControllerType.Simple, npc.QuietControllerType);
            Assert.Contains("Walk", Parameters(simple.AnimatorWithController?.runtimeAnimatorController));
            var fighting = Parameters(smart.AnimatorWithController?.runtimeAnimatorController);
            Assert.All(written, p => Assert.Contains(p, fighting));
            // Every blow but the smash (its clip's event strikes) and every shot goes out from its state's hook.
            var machine = (AnimatorController)smart.AnimatorWithController!.runtimeAnimatorController!;
            // Gathers the states directly inside each layer's machine. Nested machines are left
            // out, which is why the ForceGetOutReset check below goes through stateMachines
            // instead.
            var states = machine.layers.SelectMany(l => l.stateMachine.states).ToArray();
            Assert.All(states.Where(x => x.tag == "Melee" && x.name != "Smash"), x => Assert.Single(x.behaviours.OfType<NPCMeleeHitAssistant>()));
            Assert.All(states.Where(x => x.tag == "Shoot"), x => Assert.Single(x.behaviours.OfType<NPCShootingAssistant>()));
            Assert.Empty(states.Single(x => x.name == "Smash").behaviours);
            Assert.Contains(states, x => x.tag == "Shoot");
            Assert.Single(machine.layers[0].stateMachine.stateMachines.SelectMany(m => m.behaviours).OfType<ForceGetOutReset>());
            Assert.NotNull(smart.GetComponentInChildren<NPCSensor>(true)?.SmartNpcController);

            var ragdoll = status.Ragdoll!;
            Assert.NotNull(ragdoll.transform.Find(HumanoidStatusNPC.HipsPath));
            // Paths are taken relative to each root so the two hierarchies can be compared. A
            // ragdoll body whose path has no twin in the model fails, even if a bone of that name
            // exists elsewhere.
            var modelPaths = All(t.transform).Select(x => PathOf(x, t.transform)).ToHashSet();
            foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>(true))
                Assert.Contains(PathOf(body.transform, ragdoll.transform), modelPaths);
            var bodies = ragdoll.GetComponentsInChildren<Rigidbody>(true).Select(b => b.name).ToHashSet();
            Assert.All(RagdollStatus.SourcedBonesNames, n => Assert.Contains(n, bodies));
            Assert.Contains("GetUpFromBack", Parameters(ragdoll.GetComponent<Animator>()!.runtimeAnimatorController));
            var wake = status.RagdollWakeUper!;
            Assert.True(wake.WakeUpFromBackAnimationLength > 0.5f && wake.WakeUpFromChestAnimLength > 0.5f);
            Assert.NotNull(wake.GetComponent<RagdollStatus>()!.BoneSource);

            var phrases = t.GetComponent<TalkingObject>()!.Phrases;
            Assert.NotEmpty(phrases);
            Assert.All(phrases, p =>
            {
                Assert.InRange(p.ChanceToProc, 0f, 1f);
                Assert.All(p.Clips, c => Assert.True(c != null && c.length > 0.1f && c.length < 1.5f, $"{recipe.name} {p.Type}"));
            });
        }
    }

    [Fact]
    public void A_shoved_civilian_tumbles_blends_into_his_get_up_and_walks_on_where_he_fell()
    {
        using var host = StreetOnFlatGround();

        var npc = StreetPeople.Place("Civilian_0" + NpcTemplates.Suffix, Vector3.Zero, 0f)!;
        host.Run(10, 0.02f);
        Assert.IsType<SimpleHumanoidController>(npc.BaseNPC!.CurrentController);
        // The push is mainly along +Z with some lift, which is why he must later stand up at a Z
        // above 0.5.
        npc.ReplaceOnRagdoll(true, new Vector3(0f, 100f, 300f));
        // Fetched while he is down, because the link to his ragdoll is gone by the time he stands
        // again.
        var wake = npc.CurrentWakeUper!;
        Assert.False(npc.gameObject.activeSelf);

        var seen = new List<(RagdollState state, float weight)>();
        // Allows at most 600 steps, or 12 s, and stops as soon as his own object is active again.
        for (int i = 0; i < 600 && !npc.gameObject.activeSelf; i++)
        {
            host.Run(1, 0.02f);
            // Samples are taken only while the wake-up component still has its main object, so
            // states after the hand-back are not recorded.
            if (wake.MainObject != null) seen.Add((wake.CurrentState, wake.BlendWeight));
        }
        Assert.True(npc.gameObject.activeSelf, "he never got up");
        var blend = seen.Where(s => s.state == RagdollState.BlendToAnim).Select(s => s.weight).ToArray();
        Assert.NotEmpty(blend);
        Assert.True(blend[0] > 0.9f, $"the blend began at {blend[0]:F2}");
        // Sorting in descending order must change nothing, so the weight may hold or fall from one
        // step to the next but never rise.
        Assert.Equal(blend.OrderByDescending(w => w), blend);
        Assert.Contains(seen, s => s.state == RagdollState.Animated);
        // He got up where he fell, pushed along +Z, on the ground, upright.
        var p = npc.transform.position;
        Assert.True(p.Z > 0.5f, $"stood up at {p}");
        Assert.InRange(p.Y, -0.05f, 0.3f);
        Assert.True(Vector3.Transform(Vector3.UnitY, npc.transform.rotation).Y > 0.99f);
        Assert.IsType<SimpleHumanoidController>(npc.BaseNPC!.CurrentController);
        Assert.Null(npc.CurrentRagdoll);
    }

    [Theory]
    [InlineData("killed outright")]
    [InlineData("died lying")]
    public void A_corpse_sleeps_under_a_living_npc_shuffling_on_it_and_its_ragdoll_is_bumped_again_once_pooled(string how)
    {
        using var host = StreetOnFlatGround();

        var victim = StreetPeople.Place("Civilian_0" + NpcTemplates.Suffix, Vector3.Zero, 0f)!;
        host.Run(10, 0.02f);
        // The flag is false for an outright kill. In the other case he goes down as one who could
        // still get up, and is then finished off after five steps through DeInitRagdoll.
        victim.ReplaceOnRagdoll(how != "killed outright", out GameObject? ragdoll);
        if (how == "died lying")
        {
            host.Run(5, 0.02f);
            victim.CurrentWakeUper!.DeInitRagdoll(true, false, false);
        }
        // Six seconds for the body to come to rest. It has to sleep before anyone stands on it, or
        // the later checks would prove nothing about the living NPC.
        host.Run(300, 0.02f);
        var bodies = ragdoll!.GetComponentsInChildren<Rigidbody>(true);
        Assert.All(bodies, b => Assert.True(b.IsSleeping(), $"{how}: {b.name} awake before anyone stood on it"));

        var hips = bodies.First(b => b.name == "hips");
        var lay = hips.position;
        var standing = StreetPeople.Place("Civilian_1" + NpcTemplates.Suffix, new Vector3(lay.X, 0f, lay.Z), 0f)!;
        for (int i = 0; i < 200; i++)
        {
            // Flips between two spots 3 cm apart on every step, so the living body keeps moving
            // against the corpse for four seconds.
            standing.transform.position = new Vector3(lay.X + (i % 2) * 0.03f, 0f, lay.Z);
            host.Run(1, 0.02f);
        }
        Assert.True(Vector3.Distance(lay, hips.position) < 0.05f, $"{how}: the corpse was shoved from {lay} to {hips.position}");
        Assert.All(bodies, b => Assert.True(b.IsSleeping(), $"{how}: {b.name} kept awake by the living"));

        // The ragdoll goes back to the pool and a person from the same template is knocked down.
        // Assert.Same confirms that the very same object was reused, and the zero masks that no
        // exclusion from its time as a corpse is left on its bodies.
        PoolManager.Instance!.ReturnToPool(ragdoll);
        var next = StreetPeople.Place("Civilian_0" + NpcTemplates.Suffix, new Vector3(10f, 0f, 0f), 0f)!;
        host.Run(2, 0.02f);
        next.ReplaceOnRagdoll(true, out GameObject? again);
        Assert.Same(ragdoll, again);
        Assert.All(again!.GetComponentsInChildren<Rigidbody>(true), b => Assert.Equal(0, b.excludeKinematicLayers));
    }
}
