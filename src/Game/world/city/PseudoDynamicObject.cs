using System.Collections;
using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A street prop that stands as static scenery (no body, no per-step work) until something hits it hard
/// enough; then it gets a body and flies. Switched off with its object, it goes back to where it stood.
/// </summary>
public sealed class PseudoDynamicObject : Script
{
    public const float SpeedCapPeriod = 5f;
    public const int FallbackMass = 1;
    public const float DefaultStayImpulse = 1000f;

    public int BodyMass = 100;
    public float StayImpulse = DefaultStayImpulse;
    public float MaxVelocity = 75f;
    public bool isAnimated;
    public bool IsDebug;

    [NotCopied] private Vector3 initialPosition;
    [NotCopied] private Quaternion initialRotation = Quaternion.Identity;
    [NotCopied] private Rigidbody? body;
    [NotCopied] private bool alreadyDynamic;
    [NotCopied] private Coroutine? speedCap;
    [NotCopied] private float speedCapLeft;
    [NotCopied] private int standingLayer;
    [NotCopied] private Rigidbody? contactBody;
    [NotCopied] private Vector3 contactVelocity, contactSpin;
    [NotCopied] private readonly List<Rigidbody> passedBy = new();

    public bool AlreadyDynamic => alreadyDynamic;
    public Rigidbody? Body => body;
    public Vector3 InitialPosition => initialPosition;

    protected override void Awake()
    {
        initialPosition = transform.position;
        initialRotation = transform.rotation;
        standingLayer = gameObject.layer;
        // A mesh must be a hull to move as a body later.
        foreach (var mesh in GetComponents<MeshCollider>()) mesh.convex = true;
        if (BodyMass <= 0)
        {
            Debug.LogWarning($"{name}: prop mass {BodyMass} kg is not positive; {FallbackMass} kg is used.");
            BodyMass = FallbackMass;
        }
        if (!float.IsFinite(StayImpulse))
        {
            Debug.LogWarning($"{name}: prop stay impulse {StayImpulse} is not a number; {DefaultStayImpulse} is used.");
            StayImpulse = DefaultStayImpulse;
        }
    }

    /// <summary>Turns the prop loose (once) and adds both vectors as impulses.</summary>
    public void ReplaceOnDynamic(Vector3 force, Vector3 torque)
    {
        if (isAnimated) SetAnimation(false);
        if (!alreadyDynamic)
        {
            alreadyDynamic = true;
            // Standing, it is scenery the hero walks on; flying, it is a small loose body like any other.
            gameObject.layer = GameLayers.SmallDynamic;
            body = gameObject.AddComponent<Rigidbody>();
            if (body == null) return;
            body.mass = BodyMass;
            speedCapLeft = SpeedCapPeriod;
            speedCap = StartCoroutine(CapSpeed());
        }
        if (body == null) return;
        body.AddForce(force, ForceMode.Impulse);
        body.AddTorque(torque, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.rigidbody;
        if (alreadyDynamic) { PassThroughHeavy(other); return; }
        contactBody = other;
        contactVelocity = collision.relativeVelocity;
        contactSpin = other?.angularVelocityBeforeStep ?? Vector3.Zero;
        OnContact(other, collision.impulse, contactVelocity, contactSpin);
    }

    // The solver spreads a hit over a few steps, so the step that crosses the stay impulse may come after
    // the first; the hitter gets back its motion from when the contact began.
    protected override void OnCollisionStay(Collision collision)
    {
        var other = collision.rigidbody;
        if (alreadyDynamic) PassThroughHeavy(other);
        else if (other != null && other == contactBody) OnContact(other, collision.impulse, contactVelocity, contactSpin);
        else OnContact(other, collision.impulse, collision.relativeVelocity, other?.angularVelocityBeforeStep);
    }

    /// <summary>
    /// A loose prop that a car runs into or over gives the car back its motion and lets it through: lying
    /// under the wheels, bins and hydrants lifted a fast car onto its side. People and light things still hit it.
    /// </summary>
    private void PassThroughHeavy(Rigidbody? other)
    {
        if (other == null || other.isKinematic || other.mass < HeavyRatio * BodyMass || passedBy.Contains(other)) return;
        other.velocity = other.velocityBeforeStep;
        other.angularVelocity = other.angularVelocityBeforeStep;
        LetThrough(other);
    }

    /// <summary>Bodies this many times heavier than the prop pass through it once it is loose.</summary>
    public const float HeavyRatio = 10f;

    /// <summary>
    /// A standing prop's contact. The other body's velocity before the step is given back: the prop was
    /// static scenery in that step and stopped it as a wall would, yet a car goes on through a bin.
    /// </summary>
    /// <remarks>
    /// Its spin from before the hit too, when known: a low prop met below the centre of mass threw a fast car
    /// onto its nose.
    /// </remarks>
    public void OnContact(Rigidbody? other, Vector3 impulse, Vector3 relativeVelocity, Vector3? angularVelocity = null)
    {
        if (alreadyDynamic || other == null) return;
        float strength = impulse.Length();
        if (IsDebug) Debug.Log(string.Format("PDO collision impule = {0}", strength));
        if (strength < StayImpulse) return;
        if (isAnimated) SetAnimation(false);
        other.velocity = relativeVelocity;
        if (angularVelocity is { } spin) other.angularVelocity = spin;
        ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
        if (body == null) return;
        // Off ahead of the hitter, as a light thing struck by a heavy one leaves: faster than it came.
        body.velocity = relativeVelocity * StruckSpeedFactor;
        // Starting inside the car, it would be pushed out through it and push the car back.
        LetThrough(other);
    }

    /// <summary>The loosed prop's speed for the hitter's.</summary>
    public const float StruckSpeedFactor = 1.5f;

    private void LetThrough(Rigidbody other)
    {
        passedBy.Add(other);
        SetIgnored(other, true);
    }

    private void SetIgnored(Rigidbody other, bool ignore)
    {
        foreach (var mine in GetComponents<Collider>())
            foreach (var theirs in other.GetComponentsInChildren<Collider>())
                if (!theirs.isTrigger) Physics.IgnoreCollision(mine, theirs, ignore);
    }

    private IEnumerator CapSpeed()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (speedCapLeft > 0f)
        {
            yield return endOfFrame;
            speedCapLeft -= Time.deltaTime;
            if (alreadyDynamic && body != null && body.velocity.Length() > MaxVelocity)
                body.velocity = Vector3.Normalize(body.velocity) * MaxVelocity;
        }
        speedCap = null;
    }

    protected override void OnDisable()
    {
        // Only the object going off resets the prop; the component alone switched off changes nothing.
        if (gameObject.activeInHierarchy || !alreadyDynamic) return;
        if (body != null) DestroyImmediate(body);
        body = null;
        alreadyDynamic = false;
        gameObject.layer = standingLayer;
        transform.SetPositionAndRotation(initialPosition, initialRotation);
        if (isAnimated) SetAnimation(true);
        if (speedCap != null) StopCoroutine(speedCap);
        speedCap = null;
        foreach (var other in passedBy)
            if (other != null) SetIgnored(other, false);
        passedBy.Clear();
        speedCapLeft = 0f;
    }

    private void SetAnimation(bool on)
    {
        if (GetComponent<Animator>() is { } animator) animator.enabled = on;
    }
}
