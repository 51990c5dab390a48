using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>Stops a fast airborne body from passing through colliders between two updates.</summary>
public sealed class DontGoThroughThings : Script
{
    public const float minDeltaTime = 0.3f;
    public const float MaxSpeedAfterStop = 5f;

    public bool sendTriggerMessage;
    public int layerMask = Physics.AllLayers;
    public float skinWidth = 0.1f;

    [NotCopied] private float minimumExtent, partialExtent, previousTime;
    [NotCopied] private Vector3 previousPosition, offset;
    [NotCopied] private Rigidbody? myRigidbody;
    [NotCopied] private Collider? myCollider;
    [NotCopied] private AnimationController? controller;

    protected override void Start()
    {
        offset = new Vector3(0f, 1f, 0f);
        myRigidbody = GetComponent<Rigidbody>();
        myCollider = GetComponent<Collider>();
        controller = GetComponent<AnimationController>();
        previousPosition = (myRigidbody?.position ?? transform.position) + offset;
        if (myCollider != null)
        {
            var e = myCollider.bounds.extents;
            minimumExtent = MathF.Min(MathF.Min(e.X, e.Y), e.Z);
        }
        partialExtent = minimumExtent * (1f - skinWidth);
        previousTime = Time.fixedTime;
    }

    public void SetPrevPostion(Vector3 position) => previousPosition = position;
    public void SetPrevPostion() => previousPosition = transform.position;

    protected override void Update()
    {
        if (myRigidbody == null) return;
        var current = myRigidbody.position + offset;
        var movement = current - previousPosition;
        float length = movement.Length();
        if (controller != null && !controller.AnimOnGround && Time.fixedTime - previousTime < minDeltaTime && length > 1e-4f)
        {
            var dir = movement / length;
            // Trigger volumes are passed by: a solid behind one still stops the body, and the volume gets no
            // entry from here (the physics reports entries and exits as pairs; a lone entry would leave a
            // zone playing or throw a flier out of a building he only passed over).
            if (Physics.Raycast(previousPosition, dir, out var hit, length, layerMask, QueryTriggerInteraction.Ignore)
                && hit.collider != myCollider && hit.collider.attachedRigidbody != myRigidbody)
            {
                myRigidbody.position = hit.point - dir * partialExtent - offset;
                myRigidbody.velocity = Vec3.ClampMagnitude(myRigidbody.velocity, MaxSpeedAfterStop);
            }
        }
        previousTime = Time.fixedTime;
        previousPosition = myRigidbody.position + offset;
    }
}
