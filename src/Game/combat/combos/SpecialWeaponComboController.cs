/*
 * Turns combo counts into buffs and, separately, moves speed lines with the player's speed. The
 * controller subscribes to one ComboManager event, weapon or overall, and OnCombo takes each count
 * through a gate, the meter and then the trigger table. A finisher closes that gate by setting
 * comboAllowed and stopCDTime together, and Update opens it again once the time has passed.
 * SpeedEffect shares nothing with this; it reads the player's rigidbody each frame and places
 * itself and its lines.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Managers;
using Game.Shop;
using Game.Weapons;
using static Game.Character.Combos.ComboManager;

namespace Game.Character.Combos;

/// <summary>
/// Starts buffs at given multipliers of a combo, of one weapon or overall. A finisher stops the other
/// buffs and pauses this controller for its duration; after it the weapon combo starts again.
/// Death and getting in or out of a vehicle stop every buff.
/// </summary>
public class SpecialWeaponComboController : Script
{
    /// <summary>The effects a combo of at least this multiplier starts.</summary>
    [Serializable]
    public sealed class ComboEffectTrigger
    {
        /// <summary>
        /// The threshold is a minimum, not an exact match: with 3, the effects start at 3 and are
        /// started again at 4, 5 and so on.
        /// </summary>
        public int ComboTriggerMultiplier;
        public BaseComboEffect[] ComboEffects = [];
    }

    public const string NoWeapon = "Не выставленно комбо-оружие! Комбо заблокированно!";

    public bool DebugLog;
    public bool WeaponDependent = true;
    public Weapon? LinkedWeapon;
    public ComboEffectTrigger[] comboEffectTriggers = [];
    [NotCopied] public bool comboAllowed = true;
    /// <summary>
    /// Time at which the pause ends; 0 means no pause is running. The lock for a missing weapon
    /// leaves it at 0, so Update doesn't lift that lock.
    /// </summary>
    [NotCopied] public float stopCDTime;
    [NotCopied] private ComboManager? manager;
    [NotCopied] private PlayerDieManager? dieManager;
    [NotCopied] private Player? player;

    // A weapon's controller listens only while its weapon is out: one put away would hide the meter of the weapon in hand.
    protected override void OnEnable()
    {
        manager ??= ComboManager.Instance;
        if (manager == null) return;
        if (WeaponDependent) manager.WeaponComboEvent += OnCombo;
        else manager.OverallComboEvent += OnCombo;
    }

    protected override void OnDisable()
    {
        if (manager == null) return;
        // Removing a handler that was not added does nothing, so both are removed without asking
        // which one OnEnable chose.
        manager.WeaponComboEvent -= OnCombo;
        manager.OverallComboEvent -= OnCombo;
    }

    protected override void Start()
    {
        // The manager may have come after this controller was switched on.
        if (manager == null) OnEnable();
        if (WeaponDependent && LinkedWeapon == null) LinkedWeapon = GetComponent<Weapon>();
        if (WeaponDependent && LinkedWeapon == null)
        {
            comboAllowed = false;
            if (DebugLog) Debug.LogError(NoWeapon);
        }
        // These two subscriptions last until OnDestroy, unlike the combo one, so death or a
        // vehicle also stops the buffs of a controller that is switched off.
        dieManager = PlayerDieManager.Instance;
        if (dieManager != null) dieManager.PlayerDiedEvent += OnPlayerDie;
        player = PlayerManager.Instance?.Player;
        if (player != null) player.PlayerGetInOutVehicleEvent += OnPlayerEnterVehicle;
    }

    protected override void OnDestroy()
    {
        if (dieManager != null) dieManager.PlayerDiedEvent -= OnPlayerDie;
        if (player != null) player.PlayerGetInOutVehicleEvent -= OnPlayerEnterVehicle;
    }

    protected override void Update()
    {
        // A finisher of 4 seconds started at 10 sets stopCDTime to 14; the first frame at or after
        // 14 clears it and resets the weapon combo, so the next kill counts as 1. The overall
        // count is left alone.
        if (stopCDTime == 0f || Time.time < stopCDTime) return;
        stopCDTime = 0f;
        comboAllowed = true;
        manager?.ResetWeaponCombo();
        manager?.UpdateComboMeter(0, "", true);
    }

    public void OnCombo(ComboInfo comboInfo)
    {
        // With no linked weapon the comparison is against null, which no weapon name equals, so
        // LinkedWeapon can be used without a check below.
        if (!comboAllowed || (WeaponDependent && comboInfo.WeaponNameInList != LinkedWeapon?.WeaponNameInList))
        {
            manager?.UpdateComboMeter(0, "", true);
            return;
        }
        string shown = WeaponDependent
            ? (string.IsNullOrEmpty(LinkedWeapon!.Name) ? LinkedWeapon.WeaponNameInList.ToString() : LinkedWeapon.Name)
            : comboInfo.WeaponNameInList.ToString();
        if (DebugLog) Debug.Log("X" + comboInfo.ComboMultiplier + " COMBO with " + shown + "!");
        manager?.UpdateComboMeter(comboInfo.ComboMultiplier, shown, false);
        foreach (var trigger in comboEffectTriggers)
        {
            // The loop goes on after a match, so a count of 5 starts the effects of triggers 2, 3
            // and 5 alike, in array order.
            if (trigger.ComboTriggerMultiplier > comboInfo.ComboMultiplier) continue;
            foreach (var effect in trigger.ComboEffects)
            {
                if (effect == null) continue;
                if (effect.IsFinisher)
                {
                    // Stopping has to come before the start below, or the finisher would end
                    // itself. It also ends effects started earlier in this same pass, so array
                    // order matters.
                    StopAllEffects();
                    DisallowCombo(effect.EffectDuration);
                }
                effect.StartEffect(comboInfo);
            }
        }
    }

    public void StopAllEffects()
    {
        foreach (var trigger in comboEffectTriggers)
            foreach (var effect in trigger.ComboEffects)
                effect?.StopEffect();
    }

    public void OnPlayerDie(float deathTime) => StopAllEffects();
    public void OnPlayerEnterVehicle(bool isIn) => StopAllEffects();

    public void DisallowCombo(float cooldown)
    {
        // A call during a pause replaces its end time rather than adding to it.
        stopCDTime = Time.time + cooldown;
        comboAllowed = false;
    }
}

/// <summary>Speed lines before the camera: the faster the hero goes, the nearer they come, trembling a little.</summary>
public class SpeedEffect : Script
{
    public List<Transform> lines = new();
    public float minZPos = -8f, maxZPos = -4f;
    public float lineLocalZPos = 10f;
    public float deltaZ = 0.5f;
    public float deltaRot = 0.5f;
    /// <summary>
    /// The maximum must stay above the enabling speed, since Update clamps between them and divides
    /// by their difference.
    /// </summary>
    public float velocityForMaxEffect = 20f, velocityForEnableEffect = 5f;

    protected override void Update()
    {
        float v = 0f;
        if (PlayerManager.Instance?.Player?.GetComponent<Rigidbody>() is { } body && body.gameObject.activeInHierarchy) v = body.velocity.Length();
        var p = transform.localPosition;
        // Only the position goes back to rest here; the rotation and the lines keep their last
        // values.
        if (v <= velocityForEnableEffect)
        {
            transform.localPosition = new Vector3(p.X, p.Y, minZPos);
            return;
        }
        v = Math.Clamp(v, velocityForEnableEffect, velocityForMaxEffect);
        // With the defaults a speed of 12.5 gives 7.5 / 15 = 0.5, which puts the effect at z = -6,
        // halfway between -8 and -4.
        float t = (v - velocityForEnableEffect) / (velocityForMaxEffect - velocityForEnableEffect);
        transform.localPosition = new Vector3(p.X, p.Y, minZPos + (maxZPos - minZPos) * t);
        transform.localRotation = Quat.Euler(0f, 0f, Cityborne.Engine.Random.Range(-deltaRot, deltaRot));
        foreach (var l in lines)
        {
            if (l == null) continue;
            var lp = l.localPosition;
            // The offset is taken from the fixed lineLocalZPos, not from the current position, so
            // the trembling can't add up to a drift.
            l.localPosition = new Vector3(lp.X, lp.Y, lineLocalZPos + Cityborne.Engine.Random.Range(-deltaZ, deltaZ));
        }
    }
}
