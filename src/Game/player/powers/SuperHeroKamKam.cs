using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Effects;
using Game.UI;

namespace Game.Character.Superpowers;

/// <summary>
/// The energy beam: the "superPower4" button plays the charging animation, the hero turns toward
/// the crosshair while charging, a beam leaves his hands toward what the crosshair points at (as far
/// as its reach) with three blasts along it, and the power rests for 4 s. The animation calls the five
/// operations at its marked moments, in this order:
/// <see cref="KamKamUltiStartEffect"/>, <see cref="KamKamMoveEnd"/>, <see cref="KamKamSpawnBigBangStart"/>,
/// <see cref="KamKamSpawnBigBangEnd"/>, <see cref="KamKamUltiEndEffect"/>.
/// </summary>
public sealed class SuperHeroKamKam : Script
{
    public const string ButtonName = "superPower4";
    public const float Cooldown = 4f;
    public const float StartExplosionLifetime = 6f, ChargeLifetime = 2.2f, ExplosionLifetime = 3f;
    public const float ChargeAboveHand = 0.5f, BeamBelowSpawn = 1.4f;
    public const float BeamDelay = 0.7f, BeamLifetime = 1.5f, BeamLength = 10f;

    public GameObject? EffectHandLeft, EffectHandRight;
    public GameObject? KamaKamaMeam;
    public GameObject? ChargeEnergy;
    public Transform? HandLeft, HandRight, BigBangSpawnPoint;
    public GameObject? DamageExplosion;
    public float shootAngleLow, shootAngleHigh;

    [NotCopied] public GameObject? temp, temp1;
    [NotCopied] public bool PlayFlag = true;
    [NotCopied] public bool MoveFlag;
    [NotCopied] private float pressedAt;
    public float valline = 0.5f;
    /// <summary>How fast he turns toward the crosshair while charging, degrees per second.</summary>
    public float TurnSpeed = 360f;
    /// <summary>How far the crosshair looks for something to aim at.</summary>
    public float AimReach = 1000f;
    /// <summary>Where the beam goes: the crosshair's point, last taken as the beam leaves his hands; none aims along his facing.</summary>
    [NotCopied] public Vector3? AimPoint;

    private Player? Hero => GetComponentInParent<Player>();
    private Transform HeroTransform => Hero?.transform ?? transform;
    private AnimationController? Motor => GetComponentInParent<AnimationController>();

    private Animator? ModelAnimator => GetComponent<Animator>() ?? GetComponentInParent<Animator>();

    protected override void Update()
    {
        if (Controls.GetButtonDown(ButtonName)) Press();
    }

    /// <summary>The button: starts the power unless it is resting.</summary>
    public void Press()
    {
        if (!PlayFlag) return;
        ModelAnimator?.SetTrigger(ButtonName);
        PlayFlag = false;
        pressedAt = Time.time;
        Invoke(nameof(Ready), Cooldown);
    }

    public void Ready() => PlayFlag = true;

    /// <summary>How far the beam has charged again since it last fired: 0 just after, 1 when ready.</summary>
    public float Charge => PlayFlag ? 1f : Mathf.Clamp01((Time.time - pressedAt) / Cooldown);

    protected override void OnDisable() => PlayFlag = true;

    // ---- animation events ---------------------------------------------------------------------

    public void KamKamUltiStartEffect()
    {
        AimPoint = null;
        MoveFlag = true;
        StartCoroutine(Turning());
        EffectHandLeft?.SetActive(true);
        EffectHandRight?.SetActive(true);
        var hero = HeroTransform;
        if (DamageExplosion != null)
        {
            var e = Quat.ToEuler(hero.rotation);
            temp = Instantiate(DamageExplosion, hero.position, Quat.Euler(0f, e.Y, e.Z));
            temp.SetActive(true);
            Destroy(temp, StartExplosionLifetime);
        }
        SpawnExplosion(hero.position);
    }

    // He turns himself: a made-up stick push through the input hub would walk him off at an angle to the view.
    private IEnumerator Turning()
    {
        yield return null;
        while (MoveFlag)
        {
            TurnToCrosshair(TurnSpeed * Time.deltaTime);
            yield return null;
        }
    }

    /// <summary>Takes the crosshair's point as the aim and turns him toward it by at most <paramref name="maxDegrees"/>.</summary>
    private void TurnToCrosshair(float maxDegrees)
    {
        if (CrosshairPoint() is not { } p) return;
        AimPoint = p;
        Motor?.TurnToward(p - HeroTransform.position, maxDegrees);
    }

    /// <summary>
    /// What the crosshair points at in front of his hands: the first solid thing on the aim ray that is
    /// not the hero himself, else the point at <see cref="AimReach"/> along it. None without a motor.
    /// </summary>
    public Vector3? CrosshairPoint()
    {
        var motor = Motor;
        if (motor == null) return null;
        var ray = motor.AimRay();
        var from = BigBangSpawnPoint?.position ?? HeroTransform.position;
        // Whatever lies between the camera and his hands is behind him.
        float along = MathF.Max(0f, Vector3.Dot(from - ray.origin, ray.direction));
        var hits = Physics.RaycastAll(ray, AimReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Array.Sort(hits, RayHitComparer.Shared);
        var hero = HeroTransform;
        foreach (var hit in hits)
        {
            if (hit.distance < along || hit.collider == null || hit.collider.transform.IsChildOf(hero)) continue;
            return hit.point;
        }
        return ray.origin + ray.direction * AimReach;
    }

    public void KamKamMoveEnd()
    {
        MoveFlag = false;
        TurnToCrosshair(180f);
        if (ChargeEnergy == null) return;
        foreach (var hand in new[] { HandLeft, HandRight })
        {
            if (hand == null) continue;
            temp1 = Instantiate(ChargeEnergy, hand.position + Vector3.UnitY * ChargeAboveHand, AimRotation(), hand);
            temp1.SetActive(true);
            Destroy(temp1, ChargeLifetime);
        }
    }

    public void KamKamSpawnBigBangStart()
    {
        if (KamaKamaMeam == null || BigBangSpawnPoint == null) return;
        TurnToCrosshair(180f);
        temp = Instantiate(KamaKamaMeam, BigBangSpawnPoint.position - Vector3.UnitY * BeamBelowSpawn, AimRotation());
        temp.SetActive(true);
        StartCoroutine(Ray(temp));
    }

    public void KamKamSpawnBigBangEnd() { }

    public void KamKamUltiEndEffect()
    {
        EffectHandLeft?.SetActive(false);
        EffectHandRight?.SetActive(false);
    }

    private IEnumerator Ray(GameObject beam)
    {
        yield return new WaitForSeconds(BeamDelay);
        if (beam == null || !beam.IsAlive || BigBangSpawnPoint == null) yield break;
        Destroy(beam, BeamLifetime);
        var origin = BigBangSpawnPoint.position;
        var (forward, length) = BeamLine(origin);
        var start = (HandLeft?.position ?? origin) + Vector3.UnitY * valline;
        var end = origin + forward * length;
        // The beam's core and its halo are drawn along the same two points.
        foreach (var line in beam.GetComponentsInChildren<LineRenderer>(true))
        {
            line.useWorldSpace = true;
            line.enabled = true;
            line.positionCount = 2;
            line.SetPosition(0, start);
            line.SetPosition(1, end);
        }
        SpawnExplosion((HandLeft?.position ?? BigBangSpawnPoint.position) + Vector3.UnitY * 0.3f);
        SpawnExplosion(origin + forward * (length * 0.5f));
        SpawnExplosion(end);
    }

    /// <summary>
    /// The beam's way from <paramref name="origin"/>: toward the aim point, ending on it when it is within
    /// <see cref="BeamLength"/>; without one, along his facing for the full length.
    /// </summary>
    private (Vector3 direction, float length) BeamLine(Vector3 origin)
    {
        if (AimPoint is { } p)
        {
            var to = p - origin;
            float d = to.Length();
            if (d > 1e-3f) return (to / d, MathF.Min(d, BeamLength));
        }
        return (HeroTransform.forward, BeamLength);
    }

    /// <summary>A random pitch in the authored range over the pitch toward the aim point, with the hero's yaw and roll.</summary>
    private Quaternion AimRotation()
    {
        var e = Quat.ToEuler(HeroTransform.rotation);
        float pitch = Mathf.Lerp(shootAngleLow, shootAngleHigh, Cityborne.Engine.Random.value);
        if (AimPoint is { } && BigBangSpawnPoint != null)
        {
            var (dir, _) = BeamLine(BigBangSpawnPoint.position);
            pitch += MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * Mathf.Rad2Deg;
        }
        return Quat.Euler(pitch, e.Y, e.Z);
    }

    public void SpawnExplosion(Vector3 point)
    {
        if (DamageExplosion == null) return;
        var go = Instantiate(DamageExplosion, point, Quaternion.Identity);
        go.SetActive(true);
        var hero = Hero;
        go.GetComponent<Explosion>()?.Init(hero, hero != null ? [hero.gameObject] : null);
        if (go.IsAlive) Destroy(go, ExplosionLifetime);
    }
}
