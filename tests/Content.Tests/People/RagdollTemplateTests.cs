/*
 * Drops a copy of each catalogue model's ragdoll template onto a flat ground and checks that it
 * collapses and comes to rest. The set-up is checked first, before any step runs: animator off,
 * bodies on the main bones, layers right. Then the host runs and the bodies' heights and speeds
 * are read.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.People;
using Cityborne.Content.People.Models;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.People;

public class RagdollTemplateTests
{
    public static TheoryData<string> Models() { var d = new TheoryData<string>(); foreach (var s in PeopleCatalog.All) d.Add(s.name); return d; }

    /// <summary>
    /// Walks depth first and includes the root itself, so the layer check below covers the whole
    /// copy.
    /// </summary>
    private static IEnumerable<Transform> All(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.childCount; i++)
            foreach (var c in All(t.GetChild(i))) yield return c;
    }

    [Theory, MemberData(nameof(Models))]
    public void A_models_ragdoll_is_on_the_small_dynamic_layer_and_falls_and_settles(string model)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        // Matches the step passed to Run, so physics and frames advance at the same rate.
        host.Clock.fixedDeltaTime = 0.02f;
        PeopleContent.Register(host);
        var ground = new GameObject("Ground");
        // Half the box's height of 1 below zero, which puts the walking surface at Y = 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);

        var template = host.Templates.Get(model + Ragdolls.Suffix);
        Assert.NotNull(template);
        var copy = EngineObject.Instantiate(template!, new Vector3(0f, 0.05f, 0f), Quat.Euler(0f, 30f, 4f));
        var anim = copy.GetComponent<Animator>()!;
        Assert.False(anim.enabled, "an enabled animator would fight the bodies");
        foreach (var role in new[] { HumanBodyBones.Hips, HumanBodyBones.Chest, HumanBodyBones.Head })
            Assert.True(anim.GetBoneTransform(role)?.GetComponent<Rigidbody>() != null, $"no body on {role}");
        Assert.NotEmpty(copy.GetComponentsInChildren<MeshRenderer>());
        var off = All(copy.transform).FirstOrDefault(t => t.gameObject.layer != GameLayers.SmallDynamic);
        Assert.True(off == null, $"{off?.name} on layer {off?.gameObject.layer}");

        // 600 steps of 0.02 s give the body 12 simulated seconds to fall and settle.
        host.Run(600, 0.02f);

        var head = anim.GetBoneTransform(HumanBodyBones.Head)!;
        Assert.True(head.position.Y < 0.5f, $"the head is still at {head.position.Y:F2} m: it did not fall");
        foreach (var b in copy.GetComponentsInChildren<Rigidbody>())
        {
            // Allows 5 cm of sinking into the ground. NaN already fails the comparison; IsFinite
            // also rejects positive infinity.
            Assert.True(b.position.Y > -0.05f && float.IsFinite(b.position.Y), $"{b.name} at {b.position}");
            // The trunk lies still; a forearm propped on its joint limit may still creep (the engine's
            // open forearm issue), but slowly.
            bool trunk = b.name is "hips" or "spine" or "chest" or "head";
            Assert.True(b.velocity.Length() < (trunk ? 0.05f : 0.5f), $"{b.name} still moves at {b.velocity.Length():F3} m/s");
        }
    }
}
