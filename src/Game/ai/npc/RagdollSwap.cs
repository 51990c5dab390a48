using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>
/// The swap of a living body for a pooled ragdoll that NPCs and game-mode entities share: take it,
/// pose it as the body, launch it with the last hit and bind its get-up driver.
/// </summary>
public static class RagdollSwap
{
    public const float VelocityTreshold = 30f;
    public const float VelocityReduction = 5f;

    public static string NotInitedMessage(GameObject owner) => "Current ragdoll for object " + owner.name + " not inited!";

    /// <summary>
    /// Takes the ragdoll from the pool in the body's place, poses it from <paramref name="rootModel"/>
    /// (putting it on <paramref name="layer"/> when given), detaches it and hides the body.
    /// <paramref name="onReturn"/> runs once just before the ragdoll goes back to the pool.
    /// </summary>
    public static GameObject Take(HitEntity body, GameObject template, Transform? rootModel, int? layer, Action onReturn, out Vector3 startVelocity)
    {
        var owner = body.gameObject;
        var pool = PoolManager.InstanceOrNull;
        var ragdoll = pool?.GetFromPool(template, owner.transform.position, owner.transform.rotation);
        if (ragdoll == null) throw new InvalidOperationException(NotInitedMessage(owner));
        pool!.AddBeforeReturnEvent(ragdoll, _ => onReturn());
        ragdoll.transform.SetPositionAndRotation(owner.transform.position, owner.transform.rotation);

        body.LastDamage = MathF.Min(body.LastDamage, VelocityTreshold);
        startVelocity = body.LastHitVector * (body.LastDamage / VelocityReduction);

        ragdoll.SetActive(false);
        // A pooled ragdoll may have lain dead before.
        LieAmongCharacters(ragdoll, true);
        if (rootModel != null) CopyTransformRecurse(rootModel, ragdoll.transform, layer, startVelocity);
        ragdoll.SetActive(true);
        ragdoll.transform.SetParent(null, true);
        owner.SetActive(false);
        return ragdoll;
    }

    /// <summary>The node takes the source's pose and the launch velocity, then each child its namesake's; unmatched nodes keep the template pose.</summary>
    public static void CopyTransformRecurse(Transform source, Transform node, int? layer, Vector3 velocity)
    {
        node.position = source.position;
        node.rotation = source.rotation;
        node.localScale = source.localScale;
        if (layer is { } l) node.gameObject.layer = l;
        if (node.GetComponent<Rigidbody>() is { } body) body.velocity = velocity;
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            for (int j = 0; j < source.childCount; j++)
            {
                var s = source.GetChild(j);
                if (s.name == child.name) { CopyTransformRecurse(s, child, layer, velocity); break; }
            }
        }
    }

    /// <summary>A ragdoll that will not get up: its hips marked for explosions, and it leaves after the destroy time when that is positive.</summary>
    public static void EndAsDead(GameObject ragdoll, Transform? hips, float destroyTime)
    {
        if (hips != null) RagdollWakeUper.SetupRagdollMark(hips.gameObject);
        LieAmongCharacters(ragdoll, false);
        if (destroyTime > 0f) PoolManager.InstanceOrNull?.ReturnToPoolWithDelay(ragdoll, destroyTime);
    }

    /// <summary>
    /// Whether the living's kinematic capsules bump the ragdoll's bodies. A corpse they keep touching never
    /// sleeps (nor does anything it touches); the hero, vehicles, blows, blasts and bullets still move it.
    /// </summary>
    public static void LieAmongCharacters(GameObject ragdoll, bool bumped)
    {
        int mask = bumped ? 0 : GameLayers.Mask(GameLayers.Character);
        foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>(true)) body.excludeKinematicLayers = mask;
    }

    /// <summary>The get-up driver among the ragdoll's children, else one from the pool fixed to the hips; bound to the body.</summary>
    public static RagdollWakeUper BindWakeUper(GameObject ragdoll, Transform? hips, RagdollWakeUper template, HitEntity body)
    {
        var wake = ragdoll.GetComponentInChildren<RagdollWakeUper>(true);
        if (wake == null)
        {
            var pool = PoolManager.InstanceOrNull;
            wake = pool != null ? pool.GetFromPool(template) : EngineObject.Instantiate(template);
            wake.transform.SetParent(hips ?? ragdoll.transform, false);
            wake.transform.localPosition = Vector3.Zero;
            wake.transform.localRotation = Quaternion.Identity;
        }
        wake.Init(body.gameObject, body.Health.Max, body.Health.Current, body.Defence, body.Faction);
        return wake;
    }

    /// <summary>
    /// The signed impact of a contact: along the first contact normal, scaled for heavy bodies and
    /// doubled for blows from behind. Zero without contact points.
    /// </summary>
    public static float Impact(Transform self, Collision collision, float bigDynamicCounter, float backCounter) =>
        collision.contactCount == 0 ? 0f
            : Impact(self.forward, collision.relativeVelocity, collision.GetContact(0).normal, collision.gameObject.layer == GameLayers.BigDynamic, bigDynamicCounter, backCounter);

    public static float Impact(Vector3 forward, Vector3 relativeVelocity, Vector3 normal, bool bigDynamic, float bigDynamicCounter, float backCounter)
    {
        float impact = Vector3.Dot(relativeVelocity, normal);
        if (bigDynamic) impact *= bigDynamicCounter;
        if (relativeVelocity.LengthSquared() > 1e-12f && Vector3.Dot(forward, Vector3.Normalize(relativeVelocity)) > 0.2f) impact *= backCounter;
        return impact;
    }

    /// <summary>
    /// A contact's signed impact on a body that can be knocked down: from the threshold on it hurts
    /// by its size (whichever way the normal points) and answers true, for the knock-down to follow.
    /// </summary>
    public static bool HitByImpact(HitEntity body, float impact, float threshold, HitEntity? owner, Vector3 point, Vector3 normal)
    {
        if (body.Dead || MathF.Abs(impact) < threshold) return false;
        body.OnHit(DamageType.Collision, owner, MathF.Abs(impact), point, Vec3.Normalized(normal), 0f);
        return true;
    }

    /// <summary>The hit owner of a contact: the driver of the vehicle behind it, else none.</summary>
    public static HitEntity? Driver(Collision collision) =>
        collision.collider.GetComponentInParent<Game.Vehicle.VehicleStatus>()?.GetVehicleDriver();
}
