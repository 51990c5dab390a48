/*
 * Throws the wheels off a wreck and later reassembles it. Init records each wheel's local pose,
 * then detaches and pushes the wheels; DeInitWithDelay starts the coroutine that waits, restores
 * those poses and gives up the wreck. The recorded list links the two halves, so only wheels that
 * Init or AddTranformsInList has listed are put back.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>The wreck: its wheels fly off sideways, and after a while they are put back and the wreck goes to the pool.</summary>
public sealed class DestroyedCar : Script
{
    public sealed record StartedTranform(GameObject Object, Vector3 LocalPosition, Quaternion LocalRotation);

    public List<Rigidbody> LeftWheels = new();
    public List<Rigidbody> RightWheels = new();
    public float WheelPushStrength = 10f;
    [NotCopied] private readonly List<StartedTranform> startedTranforms = new();

    public IReadOnlyList<StartedTranform> StartedTranforms => startedTranforms;

    public void Init()
    {
        // The poses must be taken before the push, because a detached wheel's local pose is its
        // world pose. A reused wreck keeps its first record, so no wheel is listed again.
        if (startedTranforms.Count == 0)
        {
            AddTranformsInList(LeftWheels);
            AddTranformsInList(RightWheels);
        }
        var right = Vector3.Normalize(transform.right);
        ApplyForceOnToWheels(LeftWheels, -right);
        ApplyForceOnToWheels(RightWheels, right);
    }

    public void AddTranformsInList(List<Rigidbody> wheels)
    {
        foreach (var w in wheels)
            if (w != null) startedTranforms.Add(new StartedTranform(w.gameObject, w.transform.localPosition, w.transform.localRotation));
    }

    public void ApplyForceOnToWheels(List<Rigidbody> wheels, Vector3 direction)
    {
        foreach (var w in wheels)
        {
            if (w == null) continue;
            w.transform.SetParent(null, true);
            w.isKinematic = false;
            w.AddForce(direction * WheelPushStrength, ForceMode.Impulse);
        }
    }

    public void DeInitWithDelay(float delay) => StartCoroutine(DeInit(delay));

    public IEnumerator DeInit(float delay)
    {
        yield return new WaitForSeconds(delay);
        foreach (var s in startedTranforms)
        {
            if (s.Object == null) continue;
            // The pose was recorded relative to the wheel's former parent and is applied under the
            // wreck's own transform, so the two agree for wheels that sit directly below it.
            s.Object.transform.SetParent(transform, false);
            s.Object.transform.localPosition = s.LocalPosition;
            s.Object.transform.localRotation = s.LocalRotation;
            // Attached wheels ride with the wreck until they are thrown off.
            if (s.Object.GetComponent<Rigidbody>() is { } b) { b.velocity = Vector3.Zero; b.angularVelocity = Vector3.Zero; b.isKinematic = true; }
        }
        // A missing pool gives null and a refused return gives false; in both cases the wreck is
        // destroyed instead.
        if (PoolManager.InstanceOrNull?.ReturnToPool(gameObject) != true) Destroy(gameObject);
    }
}
