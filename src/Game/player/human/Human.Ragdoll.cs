using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>The ragdoll switch: the living body hands its pose and speed over to a physical ragdoll.</summary>
public partial class Human
{
    /// <summary>The ragdoll template of this character; the player manager makes the player's copy from it.</summary>
    public GameObject? Ragdoll;

    public void ReplaceOnRagdoll(bool canWakeUp, bool isDrowning = false)
    {
        if (!IsTransformer || !canWakeUp) ReplaceOnRagdoll(canWakeUp, out _, isDrowning);
    }

    public void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector, bool isDrowning = false)
    {
        if (IsTransformer && canWakeUp) return;
        ReplaceOnRagdoll(canWakeUp, out var ragdoll, isDrowning);
        if (ragdoll == null) return;
        var spine = ragdoll.transform.Find(SpineBoneName) ?? ragdoll.transform.Find(HipsPath);
        spine?.GetComponent<Rigidbody>()?.AddForce(forceVector, ForceMode.Impulse);
    }

    public virtual void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initRagdoll, bool isDrowning = false)
    {
        initRagdoll = null;
        // A death may call for a special ragdoll by the kind of the last hit (burnt, drowned...).
        if (!canWakeUp && !IsTransformer && currentRagdoll == null && Game.Character.PlayerDieManager.Instance is { } deaths)
            specificRagdoll = deaths.GetSpecificRagdoll(LastDamageType);
        GameObject? ragdoll = currentRagdoll;
        if (ragdoll == null && specificRagdoll != null)
        {
            ragdoll = PoolManager.InstanceOrNull?.GetFromPool(specificRagdoll);
            // Without a pool there is no special copy; the default ragdoll must then not go to a pool later.
            if (ragdoll == null) specificRagdoll = null;
        }
        ragdoll ??= PlayerManager.Instance?.PlayerRagdoll;
        if (ragdoll == null) return;
        currentRagdoll = ragdoll;

        ragdoll.transform.position = transform.position;
        ragdoll.transform.rotation = transform.rotation;

        LastDamage = MathF.Min(LastDamage, VelocityTreshold);
        velocityDamage = LastHitVector * (LastDamage / VelocityReduction);

        ragdoll.SetActive(false);
        if (rootModel != null) CopyTransformRecurse(rootModel.transform, ragdoll);
        ragdoll.SetActive(true);
        ragdoll.transform.SetParent(transform.parent, true);
        initRagdoll = ragdoll;
        gameObject.SetActive(false);

        if (mainRigidbody != null)
        {
            mainRigidbody = GetComponent<Rigidbody>();
            if (mainRigidbody != null) mainRigidbody.velocity = Vector3.Zero;
        }
        animController?.Reset();

        if (isDrowning)
        {
            var hips = GetHipsTransform(ragdoll.transform);
            if (hips != null)
            {
                ragdollDrowning = hips.gameObject.AddComponent<RagdollDrowning>();
                ragdollDrowning.Init(hips, Sensor?.CurrWaterSurfaceHeight ?? WaterSensor.defaultSurfaceHeight);
            }
        }

        if (!canWakeUp)
        {
            if (DestroyTime > 0f) DestroyRagdollTime = Time.time + DestroyTime;
            OnRagdoll?.Invoke(null);
            return;
        }

        RagdollWakeUper? wakeUper = null;
        if (RagdollWakeUper != null)
        {
            wakeUper = ragdoll.GetComponentInChildren<RagdollWakeUper>();
            if (wakeUper == null)
            {
                var pool = PoolManager.InstanceOrNull;
                wakeUper = pool != null ? pool.GetFromPool(RagdollWakeUper) : Instantiate(RagdollWakeUper);
            }
            var parent = GetHipsTransform(ragdoll.transform) ?? ragdoll.transform;
            wakeUper.transform.SetParent(parent, false);
            wakeUper.transform.localPosition = Vector3.Zero;
            wakeUper.Init(gameObject, Health.Max, Health.Current, Defence, Faction);
        }
        OnRagdoll?.Invoke(wakeUper);
    }

    /// <summary>Gives the ragdoll the model's pose, the ragdoll layer and the launch speed, bone by bone.</summary>
    public void CopyTransformRecurse(Transform mainModelTransform, GameObject ragdoll) => CopyPose(mainModelTransform, ragdoll.transform);

    private void CopyPose(Transform source, Transform target)
    {
        target.position = source.position;
        target.rotation = source.rotation;
        target.localScale = source.localScale;
        target.gameObject.layer = LayerNumber;
        var body = target.GetComponent<Rigidbody>();
        if (body != null) body.velocity = velocityDamage;
        for (int i = 0; i < target.childCount; i++)
        {
            var child = target.GetChild(i);
            for (int j = 0; j < source.childCount; j++)
            {
                var s = source.GetChild(j);
                if (SameBone(s, child)) CopyPose(s, child);
            }
        }
    }

    /// <summary>Bones pair by name or alias, so a model on one naming scheme poses a ragdoll on the other.</summary>
    private static bool SameBone(Transform a, Transform b) =>
        a.name == b.name || a.alias is { } aa && (aa == b.name || aa == b.alias) || b.alias is { } ba && ba == a.name;

    public void ClearCurrentRagdoll()
    {
        if (currentRagdoll == null) return;
        if (ragdollDrowning != null)
        {
            Destroy(ragdollDrowning);
            ragdollDrowning = null;
        }
        if (specificRagdoll != null)
        {
            PoolManager.InstanceOrNull?.ReturnToPool(currentRagdoll);
            specificRagdoll = null;
        }
        else currentRagdoll.SetActive(false);
        currentRagdoll = null;
    }

    public GameObject? GetCurrentRagdoll() => currentRagdoll;

    public Transform? GetRagdollHips() => currentRagdoll != null ? GetHipsTransform(currentRagdoll.transform) : null;

    public Transform? GetHips() => rootModel != null ? GetHipsTransform(rootModel.transform) : null;

    public Transform? GetMetarig() => rootModel?.transform.Find(HipsBoneName);

    /// <summary>What the game calls the hips of a model: its spine bone under the hips.</summary>
    public static Transform? GetHipsTransform(Transform model) => model.Find(HipsPath);
}

public partial class Human
{
    /// <summary>Clears the ragdoll after the given seconds of game time.</summary>
    public void ScheduleRagdollRemoval(float seconds) => DestroyRagdollTime = Time.time + seconds;
}
