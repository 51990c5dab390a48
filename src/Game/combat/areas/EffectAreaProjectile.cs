/*
 * Ends a ballistic shell's flight by spawning an optional explosion and an optional lingering area
 * taken from the object pool. Contact damages what was touched and onHit does not, but both finish
 * in Land, which fills effectArea and then calls DeInit to book that area's return.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Effects;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>A shell that bursts where it lands and leaves an area there (flames, acid) for the area's time.</summary>
public class EffectAreaProjectile : BallisticProjectile
{
    public GameObject? AreaEffectPrefab;
    public float ReturnToPoolDelay = 5f;
    [NotCopied] public GameObject? effectArea;
    [NotCopied] public EffectArea? effectAreaScript;

    protected override void Contact(Collider touched, Vector3 point, Vector3 normal)
    {
        if (retired) return;
        touched.GetComponent<HitEntity>()?.OnHit(HitDamageType, currentOwner, ProjectileDamage, point, normal, DefenceIgnorance);
        Land(normal);
    }

    public override void onHit()
    {
        if (retired) return;
        Land(Vector3.UnitY);
    }

    private void Land(Vector3 normal)
    {
        var at = transform.position;
        if (ExplosionPrefab != null) Explosion.Spawn(ExplosionPrefab, at, Quaternion.Identity)?.Init(currentOwner, ExplosionDamage, ExplosionRange, null);
        if (AreaEffectPrefab != null && PoolManager.InstanceOrNull is { } pool)
        {
            // Upright on what it landed on: the area's up follows the surface.
            var up = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY;
            // Turns the area's own up axis onto the surface normal: a wall normal of (1, 0, 0)
            // lays it against the wall, while a near-zero normal keeps it level.
            var rotation = Quat.FromToRotation(Vector3.UnitY, up);
            effectArea = pool.GetFromPool(AreaEffectPrefab, at, rotation);
            effectArea.SetActive(true);
            effectAreaScript = effectArea.GetComponent<EffectArea>();
            effectAreaScript?.Activate(currentOwner);
        }
        DeInit();
    }

    public override void DeInit()
    {
        if (retired) return;
        // The area outlives the shell, so its return is only booked here: a delay of 5 and an
        // effect duration of 8 give it back after 13 seconds.
        if (effectArea != null && PoolManager.InstanceOrNull is { } pool)
            pool.ReturnToPoolWithDelay(effectArea, ReturnToPoolDelay + (effectAreaScript?.EffectDuration ?? 0f));
        effectArea = null;
        effectAreaScript = null;
        base.DeInit();
    }
}
