using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Effects;
using Game.UI;

namespace Game.Character.Superpowers;

/// <summary>
/// The energy beam: the "superPower4" button plays the charging animation, the hero turns toward
/// the crosshair while charging, a beam leaves his hands with three blasts along it, and the power
/// rests for 4 s. The animation calls the five operations at its marked moments, in this order:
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
    public float valline = 0.5f;

    private Player? Hero => GetComponentInParent<Player>();
    private Transform HeroTransform => Hero?.transform ?? transform;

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
        Invoke(nameof(Ready), Cooldown);
    }

    public void Ready() => PlayFlag = true;

    protected override void OnDisable() => PlayFlag = true;

    // ---- animation events ---------------------------------------------------------------------

    public void KamKamUltiStartEffect()
    {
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

    private IEnumerator Turning()
    {
        yield return null;
        while (MoveFlag)
        {
            Game.Character.Input.InputManager2.instance?.SetHorizontalInput();
            yield return null;
        }
    }

    public void KamKamMoveEnd()
    {
        MoveFlag = false;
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
        var forward = HeroTransform.forward;
        var start = (HandLeft?.position ?? BigBangSpawnPoint.position) + Vector3.UnitY * valline;
        var end = BigBangSpawnPoint.position + forward * BeamLength;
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
        SpawnExplosion(BigBangSpawnPoint.position + forward * (BeamLength * 0.5f));
        SpawnExplosion(end);
    }

    /// <summary>A random pitch in the authored range with the hero's yaw and roll.</summary>
    private Quaternion AimRotation()
    {
        var e = Quat.ToEuler(HeroTransform.rotation);
        float pitch = Mathf.Lerp(shootAngleLow, shootAngleHigh, Cityborne.Engine.Random.value);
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
