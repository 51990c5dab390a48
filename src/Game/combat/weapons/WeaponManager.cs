/*
 * Drives the visible side of a shot. StartShootSFX moves the one light to the muzzle, starts a
 * countdown and fires the emitter for that kind of shot; Update runs the countdown and
 * StopShootSFX puts the light out. Awake publishes this object for Instance and OnDestroy
 * withdraws it.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Weapons;

/// <summary>
/// The scene's shared shot effects: one flash light moved to the muzzle of whoever fires, the muzzle
/// emitters by kind, the bullet-trace emitter, and the weapon choice panel.
/// </summary>
public sealed class WeaponManager : Script
{
    public Light? FlashLight;
    public GunSFX? GunShotSfx, LaserShotSfx, AlternativeLaserShotSfx;
    public bool DoFlash = true;
    public float FlashDuration = 0.1f;
    public GameObject? chooseWeaponPanel;
    [NotCopied] private float flashTimeout;
    [NotCopied] private bool isFlashing;

    public static WeaponManager? Instance => HostSingleton<WeaponManager>.Get();

    public bool IsFlashing => isFlashing;

    protected override void Awake()
    {
        HostSingleton<WeaponManager>.TryPublish(this);
        if (FlashLight != null) FlashLight.intensity = 0f;
    }

    protected override void OnDestroy() => HostSingleton<WeaponManager>.Clear(this);

    public void StartShootSFX(Transform parent, ShotSFXType type)
    {
        if (FlashLight != null)
        {
            // Not keeping the world position, then zeroing the local one, puts the light exactly
            // on the muzzle, whatever it was attached to before.
            FlashLight.transform.SetParent(parent, false);
            FlashLight.transform.localPosition = Vector3.Zero;
            FlashLight.intensity = 1f;
        }
        isFlashing = true;
        // A shot fired during a flash restarts the full duration; there is one light, so it
        // belongs to the latest shooter.
        flashTimeout = FlashDuration;
        GetShotSFX(type)?.Emit(parent.position, parent.forward);
    }

    /// <summary>
    /// None falls through to the gun emitter, just as Gun does.
    /// </summary>
    public GunSFX? GetShotSFX(ShotSFXType type) => type switch
    {
        ShotSFXType.AlternativeLaser => AlternativeLaserShotSfx,
        ShotSFXType.Laser => LaserShotSfx,
        _ => GunShotSfx,
    };

    protected override void Update()
    {
        if (!DoFlash || !isFlashing) return;
        flashTimeout -= Time.deltaTime;
        if (flashTimeout < 0f) StopShootSFX();
    }

    public void StopShootSFX()
    {
        if (!isFlashing) return;
        if (FlashLight != null) FlashLight.intensity = 0f;
        isFlashing = false;
    }

    public void StartTraceSfx(Transform parent, GameObject? traceSfx, Vector3 shootDirection, float traceLength) =>
        TraceSFX.Instance?.Emit(parent.position, shootDirection);

    /// <summary>
    /// Takes the effects back under this object, so that the light no longer hangs on whoever fired
    /// last.
    /// </summary>
    public void ResetShootSFX()
    {
        StopShootSFX();
        foreach (var c in new Component?[] { FlashLight, GunShotSfx, LaserShotSfx, AlternativeLaserShotSfx })
            c?.transform.SetParent(transform, false);
    }

    public void CloseWeaponPanel()
    {
        chooseWeaponPanel?.SetActive(false);
        if (UIGameController.Instance is { } ui) ui.Resume();
    }
}
