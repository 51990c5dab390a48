using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Vehicle;

/// <summary>
/// The guns a vehicle carries while the player drives it: taken from the pool at get-in, made a child of the
/// vehicle, and handed back (with its weapons) at get-out. The kinds mount their weapons through
/// <see cref="Mount{T}"/> and aim them through <see cref="CameraShot"/>.
/// </summary>
public abstract class VehicleGunController : Script
{
    [NotCopied] protected VehicleStatus? vehStatus;
    [NotCopied] private readonly List<string> warned = new();

    public abstract void Init(DrivableVehicle vehicle, HitEntity? driver);

    public abstract void DeInit();

    /// <summary>The driver as the vehicle's status knows him: the owner of every shot.</summary>
    protected HitEntity? Driver => vehStatus?.GetVehicleDriver();

    /// <summary>Takes a gun controller for the vehicle; its weapons go back with it whenever it is returned.</summary>
    public static T? Attach<T>(T? template, DrivableVehicle vehicle, HitEntity? driver) where T : VehicleGunController
    {
        if (template == null || PoolManager.InstanceOrNull is not { } pool) return null;
        var gun = pool.GetFromPool(template);
        pool.AddBeforeReturnEvent(gun, _ => gun.DeInit());
        gun.transform.SetParent(vehicle.transform, false);
        gun.transform.localPosition = Vector3.Zero;
        gun.transform.localEulerAngles = Vector3.Zero;
        gun.Init(vehicle, driver);
        return gun;
    }

    public static void Detach<T>(ref T? held) where T : VehicleGunController
    {
        if (held == null) return;
        var gun = held;
        held = null;
        if (PoolManager.InstanceOrNull is not { } pool || !pool.ReturnToPool(gun)) gun.DeInit();
    }

    /// <summary>
    /// A weapon from the pool under a mount, firing from <paramref name="muzzle"/>. A missing template or mount
    /// leaves that gun unmounted, with one warning per gun controller.
    /// </summary>
    protected T? Mount<T>(T? template, Transform? mount, Transform? muzzle, HitEntity? owner, string what) where T : RangedWeapon
    {
        if (template == null || mount == null)
        {
            if (!warned.Contains(what))
            {
                warned.Add(what);
                Debug.LogWarning($"{name}: no {what} ({(template == null ? "template" : "mount")} missing); that gun stays unmounted");
            }
            return null;
        }
        var w = PoolManager.Instance.GetFromPool(template);
        w.transform.SetParent(mount, false);
        w.transform.localPosition = Vector3.Zero;
        w.transform.localRotation = Quaternion.Identity;
        w.Muzzle = muzzle ?? mount;
        w.Init();
        w.SetWeaponOwner(owner);
        return w;
    }

    protected static void Unmount<T>(ref T? weapon) where T : RangedWeapon
    {
        if (weapon == null) return;
        var w = weapon;
        weapon = null;
        w.PerformAttackEvent = null;
        w.InflictDamageEvent = null;
        w.DeInit();
        PoolManager.InstanceOrNull?.ReturnToPool(w);
    }

    /// <summary>A bullet hit of a vehicle gun: the victim takes the weapon's damage as a bullet.</summary>
    protected static void BulletHit(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction) =>
        victim.OnHit(DamageType.Bullet, owner, weapon.Damage, hitPos, hitVector, defenceReduction);

    /// <summary>
    /// The shot the camera aims for this weapon; without a targeting service it goes along the muzzle. The
    /// camera looks over the vehicle's own body: where the crosshair rests on it or the service's shot would end
    /// on it, the shot goes from the muzzle to what the crosshair shows beyond the body, and that is what it hits.
    /// </summary>
    protected CastResult? CameraShot(RangedWeapon weapon, out Vector3 direction)
    {
        var muzzle = weapon.Muzzle != null ? weapon.Muzzle : weapon.transform;
        direction = muzzle.forward;
        if (TargetManager.Instance is not { } tm) return null;
        var scatter = weapon.GetScatterVector();
        var cast = tm.ShootFromCamera(weapon.WeaponOwner, scatter, out direction, weapon.AttackDistance, weapon, false);
        var own = vehStatus?.RootVehicle;
        if (own == null || tm.Camera is not { } cam) return cast;
        var view = cam.ScreenPointToRay(tm.CurrCrosshairPosition);
        bool Own(GameObject g) => g.GetComponentInParent<DrivableVehicle>() == own;
        bool crosshairOnBody = tm.RaycastPast(view, tm.FarClip, tm.ShootingLayerMask, weapon.WeaponOwner, out var first) && Own(first.collider.gameObject);
        if (!crosshairOnBody && (cast.TargetObject == null || !Own(cast.TargetObject))) return cast;
        bool past = NearestPast(view, tm.FarClip, tm.ShootingLayerMask, Own, out var beyond);
        var aim = past ? beyond.point : view.GetPoint(tm.FarClip);
        direction = Vec3.Normalized(Vec3.Normalized(aim - muzzle.position) + scatter);
        // Classified as the service would, from just short of the point the crosshair shows.
        return past ? tm.CastWithRay(weapon.WeaponOwner, new Ray(beyond.point - view.direction * ClassifyFrom, view.direction), ClassifyFrom * 2f) : cast;
    }

    /// <summary>From this far short of the point beyond the body, the shot is classified.</summary>
    public const float ClassifyFrom = 0.05f;

    [NotCopied] private readonly RaycastHit[] viewHits = new RaycastHit[32];

    // The nearest hit along the view that is not part of the vehicle (its hull, turret, wheels or skids).
    private bool NearestPast(Ray view, float distance, int mask, Func<GameObject, bool> own, out RaycastHit nearest)
    {
        nearest = default;
        bool found = false;
        int n = Physics.RaycastNonAlloc(view.origin, view.direction, viewHits, distance, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (!own(viewHits[i].collider.gameObject) && (!found || viewHits[i].distance < nearest.distance)) { nearest = viewHits[i]; found = true; }
        return found;
    }

    /// <summary>The recharge status of a weapon as a fill, 1 when none is mounted or it is loaded.</summary>
    protected static float ReloadFill(RangedWeapon? w) => w == null || !w.IsRecharging ? 1f : Mathf.Clamp01(w.GetRechargeStatus());
}
