using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>Keeps a drowned ragdoll floating just under the surface.</summary>
public sealed class RagdollDrowning : Script
{
    public const float FloatDepth = 0.3f;
    public const float FloatSpeed = 1f;

    [NotCopied] private float waterHeight;
    [NotCopied] private Rigidbody? hipsBody;

    public float WaterHeight => waterHeight;

    public void Init(Transform hips, float hight)
    {
        waterHeight = hight;
        hipsBody = hips.GetComponent<Rigidbody>();
        if (hipsBody != null)
        {
            hipsBody.velocity = Vector3.Zero;
            hipsBody.angularVelocity = Vector3.Zero;
        }
    }

    protected override void FixedUpdate()
    {
        if (hipsBody == null) return;
        float target = waterHeight - FloatDepth;
        var v = hipsBody.velocity;
        float y = hipsBody.position.Y;
        // Buoyancy: hold the hips at the floating depth against gravity.
        hipsBody.velocity = new Vector3(v.X * 0.9f, Mathf.MoveTowards(v.Y, (target - y) * FloatSpeed, 1f), v.Z * 0.9f);
    }
}
