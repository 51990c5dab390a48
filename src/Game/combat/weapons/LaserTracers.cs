/*
 * Draws a gun's shots as short-lived jittered lines. Awake subscribes to the gun on the same
 * object, so each AfterAttackEvent leads through ShootLaser to LineFromMuzzle, which fills a line
 * renderer with the output of BeamPoints. The renderer is borrowed from the pool on first use and
 * kept between shots; Update blanks it once LifeTime has passed, and Release hands it back. The
 * subclass adds a second beam that shares the shot time and the point list.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Superpowers;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// Beside a laser gun: after each pellet it draws a beam, a jittered line from the muzzle to where the
/// shot ended, which vanishes after a short time.
/// </summary>
public class LaserTracer : Script
{
    public const float MissLength = 100f;

    public LineRenderer? LaserPrefab;
    public float SegmentLength = 5f;
    public float LaserScatter = 0.2f;
    public float LifeTime = 0.5f;
    [NotCopied] protected RangedWeapon? currentRangedWeapon;
    [NotCopied] protected LineRenderer? currentLaser;
    [NotCopied] protected float lastLaserTime;
    /// <summary>
    /// Scratch list refilled for each beam; its points are written to the renderer before the next
    /// beam reuses it.
    /// </summary>
    [NotCopied] private readonly List<Vector3> points = new();

    public LineRenderer? CurrentLaser => currentLaser;

    protected override void Awake()
    {
        currentRangedWeapon = GetComponent<RangedWeapon>();
        if (currentRangedWeapon != null) currentRangedWeapon.AfterAttackEvent += AttackEvent;
    }

    public void AttackEvent(Weapon weapon)
    {
        ShootLaser();
        lastLaserTime = Time.time;
    }

    public virtual void ShootLaser()
    {
        if (isActiveAndEnabled && currentRangedWeapon?.Muzzle is { } m) LineFromMuzzle(m, ref currentLaser);
    }

    protected override void Update() => Fade(currentLaser);

    protected override void OnDisable() => Release(ref currentLaser);

    protected void Fade(LineRenderer? beam)
    {
        // Zero points hide the line but keep the renderer, so the next shot can redraw it without
        // going to the pool.
        if (beam != null && Time.time - lastLaserTime > LifeTime) beam.positionCount = 0;
    }

    protected static void Release(ref LineRenderer? beam)
    {
        if (beam == null) return;
        // Emptied before it goes back, so the next taker does not start with this beam's points.
        beam.positionCount = 0;
        PoolManager.InstanceOrNull?.ReturnToPool(beam.gameObject);
        beam = null;
    }

    /// <summary>The beam's points: the muzzle, a jittered point every segment, the end without jitter.</summary>
    public static void BeamPoints(Vector3 from, Vector3 right, Vector3 up, Vector3 direction, float length, float segment, float scatter, List<Vector3> into)
    {
        into.Clear();
        into.Add(from);
        var d = Vec3.Normalized(direction);
        // The strict bound keeps a jittered point off the end: length 12 with segment 5 gives
        // points at 0, 5, 10 and 12, while length 10 gives 0, 5 and 10.
        for (int c = 1; c < length / segment; c++)
        {
            float u = Cityborne.Engine.Random.Range(-scatter, scatter), v = Cityborne.Engine.Random.Range(-scatter, scatter);
            into.Add(from + d * (c * segment) + right * u + up * v);
        }
        into.Add(from + d * length);
    }

    protected void LineFromMuzzle(Transform muzzle, ref LineRenderer? beam)
    {
        if (beam == null && LaserPrefab != null) beam = PoolManager.Instance.GetFromPool(LaserPrefab);
        if (beam == null || currentRangedWeapon == null) return;
        var w = currentRangedWeapon;
        // A zero hit position counts as a miss, and the beam then runs MissLength along the shot's
        // direction.
        float length = w.LastHitPosition == Vector3.Zero ? MissLength : Vector3.Distance(muzzle.position, w.LastHitPosition);
        BeamPoints(muzzle.position, muzzle.right, muzzle.up, w.LastHitDirectionVector, length, SegmentLength, LaserScatter, points);
        beam.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++) beam.SetPosition(i, points[i]);
    }
}

/// <summary>The fire-eyes variant: a beam from each eye.</summary>
public sealed class FireEyesTracer : LaserTracer
{
    [NotCopied] private LineRenderer? secondLaser;

    public LineRenderer? SecondLaser => secondLaser;

    public override void ShootLaser()
    {
        if (!isActiveAndEnabled || currentRangedWeapon == null) return;
        base.ShootLaser();
        // Without a second muzzle only the first beam is drawn.
        if (GetComponent<FireEyes>()?.SecondMuzzle is { } second) LineFromMuzzle(second, ref secondLaser);
    }

    protected override void Update()
    {
        if (secondLaser == null) return;
        Fade(currentLaser);
        Fade(secondLaser);
    }

    protected override void OnDisable()
    {
        if (secondLaser == null) return;
        Release(ref currentLaser);
        Release(ref secondLaser);
    }
}
