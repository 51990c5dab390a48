/*
 * Checks that spreading physics work over threads leaves the outcome untouched. Drop builds a
 * fixed scene in a host of its own, runs 120 steps and returns the final poses, and two tests
 * compare such runs, one after another or side by side. The last test looks at a single rule
 * instead: a child body follows a parent moved within the step.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

/// <summary>Worker threads share out the engine's per-body work too; the run must not change.</summary>
public class WorkerThreadTests
{
    /// <summary>
    /// Nothing in the scene is random, so two runs can differ only through threading. The poses are
    /// copied into a new list before the host is disposed.
    /// </summary>
    private static List<(Vector3, Quaternion)> Drop(bool threads)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        host.Clock.fixedDeltaTime = 0.02f;
        var world = PhysicsWorld.Of(host);
        world.MultiThreaded = threads;
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var bodies = new List<Transform>();
        // Enough bodies that the engine hands them to the workers; some nudged, pushed and kinematic.
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("Body" + i);
            // Rows of twenty, 1.5 apart, are stacked in layers 1.2 high. The division i / 20 is on
            // integers and gives the layer; the small z offsets keep the columns from being
            // perfectly straight.
            go.transform.position = new Vector3(i % 20 * 1.5f - 15f, 1f + i / 20 * 1.2f, (i * 7 % 11) * 0.1f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>(); else go.AddComponent<SphereCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.drag = i % 5 * 0.1f;
            rb.isKinematic = i % 50 == 0;
            bodies.Add(go.transform);
        }
        for (int step = 0; step < 120; step++)
        {
            // Pushes bodies 0, 10, 20 and so on up to 110 while the run goes on, so changes made
            // between steps are covered as well.
            if (step % 10 == 0) bodies[step].GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 200, 0));
            if (step == 40) bodies[51].position += new Vector3(0, 2, 0);
            host.Step(0.02f);
        }
        return bodies.ConvertAll(t => (t.position, t.rotation));
    }

    [Fact]
    public void A_run_on_worker_threads_gives_the_same_poses_as_on_one()
    {
        // Compared without tolerance: a difference in the last bit of one pose fails the test.
        Assert.Equal(Drop(threads: false), Drop(threads: true));
    }

    [Fact]
    public async Task Two_hosts_stepping_on_the_shared_workers_at_once_each_get_the_run_they_get_alone()
    {
        var alone = Drop(threads: false);
        var runs = new Task<List<(Vector3, Quaternion)>>[2];
        // The barrier holds both runs until the other has started, so that they really overlap.
        // LongRunning asks for a thread per run, since a blocked wait should not tie up the pool.
        // The await also keeps the barrier from being disposed while in use.
        using var start = new Barrier(runs.Length);
        for (int i = 0; i < runs.Length; i++)
            runs[i] = Task.Factory.StartNew(() => { start.SignalAndWait(); return Drop(threads: true); }, TaskCreationOptions.LongRunning);
        foreach (var run in await Task.WhenAll(runs)) Assert.Equal(alone, run);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_under_a_body_placed_in_the_step_goes_along(bool threads)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        host.Clock.fixedDeltaTime = 0.02f;
        var world = PhysicsWorld.Of(host);
        world.MultiThreaded = threads;
        // Enough bystanders that the bodies left alone are integrated on the workers.
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Bystander" + i);
            go.transform.position = new Vector3(i % 20 * 3f, 0, i / 20 * 3f);
            go.AddComponent<SphereCollider>();
            go.AddComponent<Rigidbody>().useGravity = false;
        }
        // The pair stands far from the bystanders and without gravity, so no contact or fall
        // disturbs the expected positions.
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(0, 20, -50);
        parent.AddComponent<BoxCollider>();
        var body = parent.AddComponent<Rigidbody>();
        body.useGravity = false;
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 3);
        child.AddComponent<SphereCollider>();
        child.AddComponent<Rigidbody>().useGravity = false;
        host.Step(0.02f);

        // The child starts at z = -50 + 3 = -47 and has no joint to the parent. It must arrive at
        // x = 30 in the same step, not one step later.
        body.MovePosition(new Vector3(30, 20, -50));
        host.Step(0.02f);

        Assert.InRange(Vector3.Distance(new Vector3(30, 20, -50), parent.transform.position), 0f, 1e-3f);
        Assert.InRange(Vector3.Distance(new Vector3(30, 20, -47), child.transform.position), 0f, 1e-3f);
    }
}
