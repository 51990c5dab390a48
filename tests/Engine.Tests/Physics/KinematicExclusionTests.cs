/*
 * Checks that a body's excludeKinematicLayers mask makes it ignore a body only when that body is
 * both kinematic and on a masked layer. Setup places a crate at the origin and a pusher two metres
 * to its left, a test sets the mask, and Walk drives the pusher along +x one step at a time. The
 * tests then read the crate's position, sleep state and solver contacts. Triggers must still
 * report the crate, and changing the mask or the kinematic flag must take effect on contacts that
 * already exist.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

/// <summary>A crate that excludes the kinematic bodies of one layer, and a pusher walking through it at 2 m/s.</summary>
public class KinematicExclusionTests : PhysicsScene
{
    private const int Excluded = 13;

    private (Rigidbody crate, Rigidbody pusher) Setup(int pusherLayer, bool kinematic, bool trigger = false)
    {
        Ground();
        var crate = Body<BoxCollider>("Crate", new Vector3(0, 0.5f, 0));
        var pusher = Body<BoxCollider>("Pusher", new Vector3(-2, 0.5f, 0), mass: 50f);
        pusher.gameObject.layer = pusherLayer;
        pusher.useGravity = false;
        pusher.constraints = RigidbodyConstraints.FreezeRotation;
        pusher.isKinematic = kinematic;
        pusher.GetComponent<BoxCollider>()!.isTrigger = trigger;
        return (crate, pusher);
    }

    /// <summary>
    /// Moves 0.04 m per 0.02 s step, so 100 steps carry the pusher from x = -2 to x = 2, right
    /// through the crate's place. A dynamic pusher has its velocity set again before each step,
    /// because contact with the crate would slow it.
    /// </summary>
    private void Walk(Rigidbody pusher, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            if (pusher.isKinematic) pusher.MovePosition(pusher.position + new Vector3(0.04f, 0, 0));
            else pusher.velocity = new Vector3(2f, 0, 0);
            Steps(1);
        }
    }

    [Theory]
    [InlineData(Excluded, true, false)]
    [InlineData(Excluded, false, true)]  // a dynamic body on the layer still pushes
    [InlineData(0, true, true)]          // a kinematic body on another layer too
    public void Only_kinematic_bodies_on_an_excluded_layer_pass_through(int layer, bool kinematic, bool pushed)
    {
        var (crate, pusher) = Setup(layer, kinematic);
        crate.excludeKinematicLayers = 1 << Excluded;
        // The crate must be asleep before the walk, or the later sleep check could not show that
        // the passing body left it undisturbed.
        Steps(200);
        Assert.True(crate.IsSleeping());

        Walk(pusher, 100);
        if (pushed) Assert.True(crate.position.X > 1.5f, $"crate at {crate.position}");
        else
        {
            Assert.Equal(0f, crate.position.X, 2);
            Assert.True(crate.IsSleeping(), "the kinematic body passing through woke the crate");
        }
    }

    [Fact]
    public void A_trigger_on_an_excluded_kinematic_body_still_sees_the_crate()
    {
        var (crate, pusher) = Setup(Excluded, kinematic: true, trigger: true);
        crate.excludeKinematicLayers = 1 << Excluded;
        var log = pusher.gameObject.AddComponent<ContactLog>();
        Walk(pusher, 100);
        // The pusher's box also reaches down to the ground, so only events naming the crate are
        // compared.
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, log.triggerEvents.Where(e => e.EndsWith("Crate")));
        Assert.Equal(0f, crate.position.X, 2);
    }

    [Theory]
    [InlineData("the crate starts excluding")]
    [InlineData("the pusher turns kinematic")]
    public void A_contact_made_before_the_exclusion_applies_is_dropped_and_the_crate_sleeps(string change)
    {
        var (crate, pusher) = Setup(Excluded, kinematic: change == "the crate starts excluding");
        if (change == "the pusher turns kinematic") crate.excludeKinematicLayers = 1 << Excluded;
        // Two unit boxes touch at a centre distance of 1, so 0.99 gives a 0.01 m overlap and a
        // contact within a few steps.
        var at = new Vector3(-0.99f, 0.5f, 0);
        pusher.position = at;
        Steps(5);

        bool Touching() => crate.body!.jb.Contacts.Any(a => a.Body1 == pusher.body!.jb || a.Body2 == pusher.body!.jb);
        Assert.True(Touching(), change);
        if (change == "the crate starts excluding") crate.excludeKinematicLayers = 1 << Excluded;
        else pusher.isKinematic = true;
        Steps(1);
        Assert.False(Touching(), $"{change}: the solver kept the contact");
        // The pusher shuffles on the spot against the crate: a contact kept would keep the crate awake.
        for (int i = 0; i < 300; i++)
        {
            // Both positions, x = -0.995 and x = -0.99, still overlap a crate at the origin.
            pusher.MovePosition(at - new Vector3(i % 2 == 0 ? 0.005f : 0f, 0, 0));
            Steps(1);
        }
        Assert.True(crate.IsSleeping(), $"{change}: the crate is still awake at {crate.position}");

        // Clearing the mask must bring the collision back even though the crate is asleep.
        crate.excludeKinematicLayers = 0;
        float before = crate.position.X;
        Walk(pusher, 60);
        Assert.True(crate.position.X > before + 1f, $"{change}: crate not pushed again, at {crate.position}");
    }
}
