/*
 * Base fixture for the physics tests: it owns one engine host and offers builders for ground,
 * static colliders and bodies. xUnit creates a new instance for each test case and disposes it
 * afterwards, so each case gets its own host. Derived tests build objects, call Steps to advance
 * time, then read the results. ContactLog is a script a test attaches to an object to record its
 * collision and trigger callbacks.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

/// <summary>A host with a physics world and builders for the shapes tests need.</summary>
public class PhysicsScene : IDisposable
{
    protected readonly EngineHost host = new() { RethrowExceptions = true };
    protected const float Dt = 0.02f;

    /// <summary>
    /// The fixed step equals the frame time that Steps passes to the host, so that one frame
    /// carries one physics step.
    /// </summary>
    protected PhysicsScene() { host.Clock.fixedDeltaTime = Dt; }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected PhysicsWorld World => PhysicsWorld.Of(host);

    /// <summary>Runs whole physics steps.</summary>
    protected void Steps(int n) => host.Run(n, Dt);

    protected static GameObject Ground(float size = 200f, int layer = 0)
    {
        var g = new GameObject("Ground") { layer = layer };
        // The box is 1 m thick and centred at -0.5, which puts its top face at y = 0; a unit box
        // therefore rests at y = 0.5.
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    protected static T Static<T>(string name, Vector3 position, int layer = 0) where T : Collider
    {
        var g = new GameObject(name) { layer = layer };
        g.transform.position = position;
        return g.AddComponent<T>();
    }

    protected static Rigidbody Body<T>(string name, Vector3 position, float mass = 1f) where T : Collider
    {
        var g = new GameObject(name);
        g.transform.position = position;
        g.AddComponent<T>();
        var rb = g.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}

/// <summary>Counts contact and trigger calls, keeping the last collision.</summary>
public sealed class ContactLog : Script
{
    public int enter, stay, exit, triggerEnter, triggerStay, triggerExit;
    /// <summary>
    /// Set on enter and stay but not cleared on exit, so it still holds the last touch after the
    /// bodies part.
    /// </summary>
    public Collision? last;
    public readonly List<string> triggerEvents = new();
    public Action<ContactLog, Collider>? onTriggerEnter;

    protected internal override void OnCollisionEnter(Collision c) { enter++; last = c; }
    protected internal override void OnCollisionStay(Collision c) { stay++; last = c; }
    protected internal override void OnCollisionExit(Collision c) { exit++; }
    /// <summary>
    /// The callback runs last, so it already sees the new count and event.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider o) { triggerEnter++; triggerEvents.Add("enter " + o.name); onTriggerEnter?.Invoke(this, o); }
    protected internal override void OnTriggerStay(Collider o) { triggerStay++; }
    protected internal override void OnTriggerExit(Collider o) { triggerExit++; triggerEvents.Add("exit " + o.name); }
}
