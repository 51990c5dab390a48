using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A city prop that stands as part of the scenery, without a body of its own, until something throws
/// it: then it gets a rigid body and flies.
/// </summary>
public class PseudoDynamicObject : Script
{
    public float Mass = 20f;

    public bool IsDynamic => GetComponent<Rigidbody>() is { isKinematic: false };

    /// <summary>Turns the prop into a physics body and throws it with the impulse and the impulse torque.</summary>
    public virtual void ReplaceOnDynamic(Vector3 force, Vector3 torque)
    {
        var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        if (!IsDynamic)
        {
            body.isKinematic = false;
            body.mass = Mass;
        }
        body.AddForce(force, ForceMode.Impulse);
        if (torque != Vector3.Zero) body.AddTorque(torque, ForceMode.Impulse);
    }
}
