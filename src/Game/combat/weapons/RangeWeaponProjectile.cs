/*
 * Turns a trigger pull into a pooled projectile instead of an instant hit. Each attack method
 * first calls the inherited PrepareAttack, which takes a round and stamps the time, then settles
 * an aim and goes through Throw or LaunchHoming. Those place the object at the muzzle and start it
 * through Init, after which the projectile deals its own damage. At point-blank range LandAt
 * applies the damage at once and nothing flies.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>A launcher: instead of a hit-scan it sends a pooled projectile from its muzzle, thrown or homing.</summary>
public class RangeWeaponProjectile : RangedWeapon
{
    public const int MinDistanceForShoot = 1;
    /// <summary>How far ahead the aim point lies when the crosshair is on the sky.</summary>
    public const float SkyAimDistance = 100f;

    /// <summary>
    /// Launch speed in units per second; the inherited ProjectileSpeed is a separate force, used
    /// for the visible shell.
    /// </summary>
    public float ProjectileSpeedRate = 50f;
    public float CurveRate;
    public Rigidbody? BaseRigidbody;
    /// <summary>Fires homing missiles at the crosshair's target (or its point) instead of thrown rockets.</summary>
    public bool Homing;

    private new GameObject? Projectile => base.Projectile;

    private Vector3 CarrierVelocity => BaseRigidbody != null ? BaseRigidbody.velocity : Vector3.Zero;

    public override void Attack(HitEntity? owner)
    {
        if (!PrepareAttack()) return;
        var tm = TargetManager.Instance;
        if (tm == null || Projectile == null) return;
        var v = CarrierVelocity;
        var cast = tm.ShootFromCamera(owner, GetScatterVector(), out var shotDirection, AttackDistance, this, true);
        var camPos = tm.Camera != null ? tm.Camera.transform.position : transform.position;
        var aim = cast.TargetObject != null ? cast.HitPosition : camPos + shotDirection * SkyAimDistance;
        LastHitDirectionVector = shotDirection;
        LastHitPosition = aim;
        if (cast.RayLength < MinDistanceForShoot)
        {
            // Nearer than the launcher's reach: hit at once with the template's values.
            Projectile.GetComponent<Projectile>()?.LandAt(cast.HitEntity, WeaponOwner, aim, shotDirection);
            return;
        }
        var muzzle = Muzzle != null ? Muzzle : transform;
        if (Homing)
        {
            var target = cast.TargetType == TargetType.Enemy ? cast.HitEntity : null;
            // The -1 leaves the projectile's own ExplosionDamage in place, while Damage replaces
            // its direct-hit damage.
            if (target != null) LaunchHoming(owner, muzzle, p => p.Init(target, WeaponOwner, -1f, Damage, WeaponDamageType, DefenceIgnorence));
            else LaunchHoming(owner, muzzle, p => p.Init(aim, WeaponOwner, -1f, Damage, WeaponDamageType, DefenceIgnorence));
            OnShootAlarm(owner, target);
            return;
        }
        var dir = aim - muzzle.position;
        // The crosshair can rest on something between the camera and the muzzle; aiming at a point
        // behind the muzzle would throw the rocket backwards, so the view direction takes over.
        if (Vector3.Dot(dir, muzzle.forward) < 0f) dir = shotDirection;
        // With a rate of 50 and a CurveRate of 0.1, a level shot leaves at 50 forward and 5 up,
        // plus the carrier's velocity.
        Throw(muzzle, v + ProjectileSpeedRate * (Vec3.Normalized(dir) + Vector3.UnitY * CurveRate));
        OnShootAlarm(owner, null);
    }

    public override void Attack(HitEntity? owner, Vector3 direction)
    {
        if (!PrepareAttack() || Projectile == null) return;
        var muzzle = Muzzle != null ? Muzzle : transform;
        Throw(muzzle, CarrierVelocity + ProjectileSpeedRate * (Vec3.Normalized(direction) + Vector3.UnitY * CurveRate));
        OnShootAlarm(owner, null);
    }

    public void HomingAttack(HitEntity? owner, Vector3 targetPosition)
    {
        if (!PrepareAttack() || Projectile == null) return;
        LaunchHoming(owner, Muzzle != null ? Muzzle : transform, p => p.Init(targetPosition, WeaponOwner, -1f, Damage, WeaponDamageType, DefenceIgnorence));
        OnShootAlarm(owner, null);
    }

    public void HomingAttack(HitEntity? owner, HitEntity target)
    {
        if (!PrepareAttack() || Projectile == null) return;
        // A target equal to the owner launches nothing, though the round is already taken and the
        // alarm still follows.
        if (target != owner) LaunchHoming(owner, Muzzle != null ? Muzzle : transform, p => p.Init(target, WeaponOwner, -1f, Damage, WeaponDamageType, DefenceIgnorence));
        OnShootAlarm(owner, target);
    }

    private void Throw(Transform muzzle, Vector3 velocity)
    {
        var go = PoolManager.Instance.GetFromPool(Projectile!, muzzle.position, muzzle.rotation);
        // The velocity is added, which relies on Projectile.DeInit having zeroed the body before
        // it went back to the pool.
        if (go.GetComponent<Rigidbody>() is { } body) body.velocity += velocity;
        // Init must follow the placing, because Launch records the current position as the start
        // of the first sweep and clears retired, without which the projectile ignores contacts.
        go.GetComponent<Projectile>()?.Init(WeaponOwner, -1f, Damage, WeaponDamageType, DefenceIgnorence);
    }

    private void LaunchHoming(HitEntity? owner, Transform muzzle, Action<HomingProjectile> init)
    {
        var go = PoolManager.Instance.GetFromPool(Projectile!, muzzle.position, muzzle.rotation);
        if (go.GetComponent<HomingProjectile>() is { } h) init(h);
    }

}
