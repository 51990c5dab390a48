using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>Hard landings, the player's filter on knock-downs, healing, death and resurrection.</summary>
public partial class Player
{
    private static int smallDynamicLayerNumber = -1;

    public Vector3 TriggerSpeedMults = new(0f, 1f, 0f);
    public float TriggerSpeed = 5f;

    /// <summary>Raised with the impact speed of every landing that hurt.</summary>
    public event Action<float>? HardLanding;

    public void UpdateOnFallImpact()
    {
        if (animController == null) return;
        animController.OnFallImpactCallback = animController.useSuperheroLandings ? OnFallImpactSuperhero : OnFallImpact;
    }

    public void OnFallImpact(Vector3 velocity)
    {
        float v = MathF.Abs(velocity.Y);
        if (v <= FallVelocityTreshhold || IsInWater) return;
        float mass = MainRigidbody()?.mass ?? 1f;
        float over = v - FallVelocityTreshhold;
        OnHit(DamageType.Collision, null, over * over * mass / FallDamageMassDivisor, transform.position, Vector3.UnitY, 0f);
        HardLanding?.Invoke(v);
        if (!RDCollInvul && !Dead) ReplaceOnRagdoll(true, false);
    }

    public const float LandingQuietTime = 2f;
    public GameObject? LandingExplosionPrefab;
    public Vector3 LandingExplosionOffset = new(0f, 0.03f, 0f);

    /// <summary>Raised with the scaled impact speed of every super landing strong enough to shake the ground.</summary>
    public event Action<float>? SuperLanding;

    /// <summary>Super landings hurt nothing; a strong one shakes the camera and, when owned, blasts what is around.</summary>
    public void OnFallImpactSuperhero(Vector3 velocity)
    {
        if (Time.timeSinceLevelLoad < LandingQuietTime) return;
        float s = (velocity * TriggerSpeedMults).Length();
        if (s < TriggerSpeed || IsInWater) return;
        if (Game.Character.CameraEffects.EffectManager.Existing is { } effects)
        {
            var fall = effects.Create<Game.Character.CameraEffects.Fall>();
            fall.ImpactVelocity = s;
            fall.Play();
        }
        SuperLanding?.Invoke(s);
        LandingExplosion();
    }

    public void LandingExplosion()
    {
        if (LandingExplosionPrefab == null || !UseSuperLandingExplosion) return;
        var p = transform.position;
        float ground = Sensor?.CurrGroundSurfaceHeight ?? p.Y;
        var at = new Vector3(p.X + LandingExplosionOffset.X, ground + LandingExplosionOffset.Y, p.Z + LandingExplosionOffset.Z);
        Game.Effects.Explosion.Spawn(LandingExplosionPrefab, at, Quaternion.Identity)?.Init(this, [gameObject]);
    }

    protected override void OnContact(Collision collision)
    {
        if (smallDynamicLayerNumber == -1) smallDynamicLayerNumber = Layers.NameToLayer("SmallDynamic");
        int layer = collision.gameObject.layer;
        if (layer == smallDynamicLayerNumber || IsSwiming) return;
        if (animController != null && animController.useSuperheroLandings && layer != BigDynamicLayer) return;
        base.OnContact(collision);
    }

    protected override void ContactSpecific()
    {
        if (IsTransformer || animController == null || !animController.NeedCollisionCheckInCurrentState) return;
        base.ContactSpecific();
    }

    protected override void VelocityCheck()
    {
        if (animController != null && animController.NeedSpeedCheckInCurrentState) base.VelocityCheck();
    }

    public override void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initRagdoll, bool isDrowning = false)
    {
        if (animController != null && !animController.keepFlyingAfterRagdoll) ResetMoveState();
        base.ReplaceOnRagdoll(canWakeUp, out initRagdoll, isDrowning);
    }

    public void AddHealth(float amount)
    {
        Health.Change(amount);
        Health.Set(MathF.Min(Health.Current, Health.Max));
    }

    public override void OnDie()
    {
        if (Dead) return;
        OnDieAction(false);
    }

    public void OnDieAction(bool notDie)
    {
        // The death sequence of the player (message, resurrection points) takes over from here.
        Dead = true;
        OnDieSpecific();
        PlayerDied?.Invoke();
    }

    /// <summary>Raised when the player dies; the death sequence listens.</summary>
    public event Action? PlayerDied;

    protected override void OnDieSpecific()
    {
        if (currentRagdoll == null) ReplaceOnRagdoll(false, IsSwiming);
        else currentRagdoll.GetComponentInChildren<RagdollWakeUper>()?.DeInitRagdoll(true, false, false, false);
    }

    protected override void DropPickup() { }

    public void ResetRagdoll() => currentRagdoll?.GetComponentInChildren<RagdollWakeUper>()?.DeInitRagdoll(Dead, false, true, false);

    public override void Resurrect()
    {
        if (!Dead) return;
        base.Resurrect();
        ClearCurrentRagdoll();
        StopAllCoroutines();
        gameObject.SetActive(true);
        transform.SetParent(null, true);
        var c = GetComponent<Collider>();
        if (c != null) c.enabled = true;
        var body = MainRigidbody();
        if (body != null) { body.isKinematic = false; body.velocity = Vector3.Zero; }
        enabled = true;
        Dead = false;
        Health.Setup();
        stats.stamina.Setup();
        var anim = animController?.MainAnimator;
        if (anim != null) { anim.enabled = true; anim.Rebind(); }
        if (animController != null) { animController.enabled = true; animController.Reset(); }
        ResetMoveState();
        Sensor?.Reset();
    }
}
