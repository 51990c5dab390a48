/*
 * Init takes the hips and the height to hold, and each physics step then pulls them there while
 * limiting sideways drift and spin. Disabling clears isInit, so the component stays idle until
 * Init runs again; hips without a rigidbody never start it.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>Keeps a drowned ragdoll floating at the surface; one the player no longer sees goes back to the pool.</summary>
public sealed class RagdollDrowning : Script
{
    public const float FloatingForce = 1100f;
    public const float VelocityClamp = 0.5f;

    [NotCopied] private float waterHight;
    [NotCopied] private Rigidbody? hips;
    [NotCopied] private bool isInit;

    public float WaterHeight => waterHight;

    public void Init(Transform hipsTransform, float hight)
    {
        waterHight = hight;
        hips = hipsTransform.GetComponent<Rigidbody>();
        isInit = hips != null;
        if (hips == null) return;
        hips.velocity = Vector3.Zero;
        hips.angularVelocity = Vector3.Zero;
    }

    protected override void OnDisable() => isInit = false;

    protected override void FixedUpdate()
    {
        if (!isInit || hips == null) return;
        var players = PlayerManager.Instance;
        var root = transform.root.gameObject;
        // The player's own ragdoll is never removed here, and without a player the body simply
        // floats on.
        if (players != null && players.Player != null && !ReferenceEquals(root, players.PlayerRagdoll) && !players.OnPlayerSignline(transform))
        {
            isInit = false;
            if (PoolManager.InstanceOrNull is not { } pool || !pool.ReturnToPool(root)) root.SetActive(false);
            return;
        }
        var p = hips.position;
        // Works like a spring: hips 0.5 below the height get 550 upwards, and hips above it are
        // pushed down. The Lerp below closes the remaining gap gradually.
        hips.AddForce(Vector3.UnitY * (FloatingForce * (waterHight - p.Y)));
        var v = hips.velocity;
        hips.velocity = new Vector3(Math.Clamp(v.X, -VelocityClamp, VelocityClamp), v.Y, Math.Clamp(v.Z, -VelocityClamp, VelocityClamp));
        var w = hips.angularVelocity;
        hips.angularVelocity = new Vector3(w.X, 0f, w.Z);
        hips.position = new Vector3(p.X, Mathf.Lerp(p.Y, waterHight, Mathf.Clamp01(Time.deltaTime)), p.Z);
    }
}
