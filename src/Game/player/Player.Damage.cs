using System.Numerics;
using Cityborne.Engine;
using Game.Character.CameraEffects;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Character.CharacterController;

/// <summary>Hard landings, the player's filter on knock-downs, healing, death and resurrection.</summary>
public partial class Player
{
    /// <summary>No camera jolt for landings this soon after the level loaded (the spawn drop).</summary>
    public const float FallEffectDelay = 5f;
    /// <summary>Super landings are quiet this soon after the level loaded.</summary>
    public const float LandingQuietTime = 2f;
    public const string DefaultCameraConfig = "Default";

    private static int smallDynamicLayerNumber = -1;

    public Vector3 TriggerSpeedMults = new(0f, 1f, 0f);
    public float TriggerSpeed = 5f;
    /// <summary>The explosion template of a super landing.</summary>
    public GameObject? LandingExplosionPrefab;
    public Vector3 LandingExplosionOffset = new(0f, 0.03f, 0f);
    /// <summary>The player walks to a car he is about to enter.</summary>
    [NotCopied] public bool MoveToCar;

    /// <summary>Raised with the impact speed of every landing that hurt.</summary>
    public event Action<float>? HardLanding;

    public void UpdateOnFallImpact()
    {
        if (animController == null) return;
        animController.OnFallImpactCallback = animController.useSuperheroLandings ? OnFallImpactSuperhero : OnFallImpact;
    }

    /// <summary>Above 10 m/s down a landing hurts by the square of the excess and the body's mass, and knocks him down.</summary>
    public void OnFallImpact(Vector3 velocity)
    {
        float v = MathF.Abs(velocity.Y);
        if (v <= FallVelocityTreshhold || IsInWater) return;
        float mass = MainRigidbody()?.mass ?? 1f;
        float over = v - FallVelocityTreshhold;
        OnHit(DamageType.Collision, null, over * over * mass / FallDamageMassDivisor, transform.position, Vector3.UnitY, 0f);
        HardLanding?.Invoke(v);
        if (!RDCollInvul && !Dead) ReplaceOnRagdoll(true, false);
        if (Time.timeSinceLevelLoad > FallEffectDelay) PlayFallEffect(v);
    }

    /// <summary>Raised with the scaled impact speed of every super landing strong enough to shake the ground.</summary>
    public event Action<float>? SuperLanding;

    /// <summary>Super landings hurt nothing; a strong one shakes the camera and, when owned, blasts what is around.</summary>
    public void OnFallImpactSuperhero(Vector3 velocity)
    {
        if (Time.timeSinceLevelLoad < LandingQuietTime) return;
        float s = (velocity * TriggerSpeedMults).Length();
        if (s < TriggerSpeed || IsInWater) return;
        PlayFallEffect(s);
        SuperLanding?.Invoke(s);
        LandingExplosion();
    }

    private static void PlayFallEffect(float impactVelocity)
    {
        var effects = CameraManager.Instance != null ? EffectManager.GetOrCreate() : EffectManager.Instance;
        if (effects == null) return;
        var fall = effects.Create<Fall>();
        fall.ImpactVelocity = impactVelocity;
        fall.Play();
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
        if (smallDynamicLayerNumber == -1) smallDynamicLayerNumber = GameLayers.SmallDynamic;
        int layer = collision.gameObject.layer;
        if (layer == smallDynamicLayerNumber || IsSwiming) return;
        if (animController != null && animController.useSuperheroLandings && layer != BigDynamicLayer) return;
        base.OnContact(collision);
    }

    protected override void ContactSpecific()
    {
        if (IsTransformer || animController == null || !animController.NeedCollisionCheckInCurrentState) return;
        base.ContactSpecific();
        if (!RDCollInvul && currentRagdoll != null && GetHipsTransform(currentRagdoll.transform) is { } hips)
            CameraManager.Instance?.SetCameraTarget(hips);
    }

    protected override void VelocityCheck()
    {
        if (animController != null && animController.NeedSpeedCheckInCurrentState) base.VelocityCheck();
    }

    public override void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initRagdoll, bool isDrowning = false)
    {
        EffectManager.Instance?.GetComponent<SprintShake>()?.Stop();
        if (animController != null && !animController.keepFlyingAfterRagdoll) ResetMoveState();
        base.ReplaceOnRagdoll(canWakeUp, out initRagdoll, isDrowning);
    }

    /// <summary>Heals the player, and the seated driver or the ragdoll standing in for him, by the same amount.</summary>
    public void AddHealth(float amount)
    {
        Health.Change(amount);
        Health.Set(MathF.Min(Health.Current, Health.Max));
        var hub = PlayerInteractionsManager.Instance;
        if (hub != null && hub.inVehicle && hub.LastDrivableVehicle?.CurrentDriver is { } driver && driver != this)
            driver.Health.Change(amount);
        if (currentRagdoll != null && currentRagdoll.GetComponentInChildren<HitEntity>() is { } status && status != this)
            status.Health.Change(amount);
    }

    public override void OnDie()
    {
        if (Dead) return;
        OnDieAction(false);
    }

    /// <summary>
    /// Marks him dead first, so the death notices of the damage model stay silent for the player; then the
    /// vehicle's death or the ragdoll, and the death sequence.
    /// </summary>
    public void OnDieAction(bool notDie)
    {
        Dead = true;
        var hub = PlayerInteractionsManager.Instance;
        if (hub != null && hub.inVehicle) hub.DieInCar();
        else
        {
            OnDieSpecific();
            PlayerDieManager.Instance?.OnPlayerDie();
        }
        PlayerDied?.Invoke();
    }

    /// <summary>Raised when the player dies.</summary>
    public event Action? PlayerDied;

    protected override void OnDieSpecific()
    {
        if (currentRagdoll == null) ReplaceOnRagdoll(false, IsSwiming);
        else currentRagdoll.GetComponentInChildren<RagdollWakeUper>()?.DeInitRagdoll(true, false, false, false);
        WatchBodyDead();
    }

    /// <summary>The dead camera circles the body where it lies (the player object itself is switched off).</summary>
    private void WatchBodyDead()
    {
        var cameras = CameraManager.Instance;
        if (cameras == null || GetRagdollHips() is not { } hips) return;
        cameras.SetCameraTarget(hips);
        cameras.SetMode(Type2.Dead);
    }

    /// <summary>
    /// What the game camera follows on him: a rig's point at his chest, else his feet. Every way back to him (a
    /// ragdoll's get-up, a vehicle left) takes it: on his feet the look point lay at his ankles, in the ground.
    /// </summary>
    [NotCopied] public Transform? CameraPoint;

    public Transform CameraFollowPoint => CameraPoint != null ? CameraPoint : transform;

    /// <summary>The camera back on the hero in its start mode and configuration, after a ragdoll or a death.</summary>
    public void CameraBackOnHero()
    {
        var cameras = CameraManager.Instance;
        if (cameras == null) return;
        cameras.SetCameraTarget(CameraFollowPoint);
        cameras.ResetCameraMode();
        cameras.ActivateModeOnStart?.SetCameraConfigMode(DefaultCameraConfig);
        cameras.GetCurrentCameraMode()?.Reset();
    }

    protected override void DropPickup() { }

    public void ResetRagdoll() => currentRagdoll?.GetComponentInChildren<RagdollWakeUper>()?.DeInitRagdoll(Dead, false, true, false);

    /// <summary>Back to life where the body is: health and stamina full, body, motor, camera and controls reset.</summary>
    public override void Resurrect()
    {
        if (!Dead) return;
        base.Resurrect();
        ClearCurrentRagdoll();
        StopAllCoroutines();
        MoveToCar = false;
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
        // On foot before the motor's reset: its step would otherwise take the flight up again.
        ResetMoveState();
        state = MoveState.Default;
        if (animController != null)
        {
            animController.enabled = true;
            animController.Rope?.Disable();
            animController.Reset();
            animController.ClimbEnd();
        }

        CameraBackOnHero();
        var map = Game.MiniMap.MiniMap.Instance;
        if (map != null) map.Target = gameObject;
        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        Sensor?.Reset();
        animController?.ResetCollisionNormal();
        animController?.ExitAnimEnd();
        StopFlightSound();
        UpdateDangerNotice();
    }
}
