/*
 * Manages which weapon a character holds and carries its attacks from request to damage. An Attack
 * overload just records the kind of attack; InvokedAttack later performs it on the weapon in hand.
 * The weapon reports back through delegates that InitWeapon assigns and DeInitWeapon clears, so a
 * change of weapon has to pass through both. Weapons come either from the slots of WeaponSet or
 * from the plain Weapons list, and both routes set the same currentWeapon. Initialization has to
 * run first, since it finds the player and the owner.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CameraEffects;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Shop;
using Game.UI;

namespace Game.Weapons;

/// <summary>
/// The character's weapon holder: its slots, the weapon in hand, equipping into slots and the saved
/// loadout, and the attack the animation performs at its hit moment. It answers every weapon's
/// notifications: damage through <see cref="HitEntity.OnHit"/>, sounds, the muzzle flash, the camera kick
/// and the HUD ammo text and icon.
/// </summary>
public sealed class WeaponController : Script
{
    public const string NoOwnerMessage = "Can't find owner!", NoAmmoTextMessage = "AmmoText is not set", UnsupportedMethodMessage = "Unsupported attack method!";

    public AudioSource? AudioSource;
    [NotCopied] public HitEntity? Owner;
    public Text? AmmoText;
    public Image? WeaponImage;
    public List<Weapon> Weapons = new();
    public WeaponSet WeaponSet = new();
    [NotCopied] private Weapon? currentWeapon;
    /// <summary>
    /// Written by ChooseSlot alone. ActivateFists leaves it as it was, so cycling goes on from the
    /// last chosen slot.
    /// </summary>
    [NotCopied] private int currentSlotIndex;
    [NotCopied] private int currentWeaponIndex;
    [NotCopied] private readonly AttackTargetParameters attackTargetParameters = new();
    [NotCopied] private Player? player;
    /// <summary>
    /// Stays 0 until UpdatePlayerStats has run, and a player's melee damage is multiplied by it, so
    /// the stats must be updated before his first blow.
    /// </summary>
    [NotCopied] private float meleeWeaponDamageMultipler;

    /// <summary>Raised after the weapon in hand changed (the HUD's weapon panel follows it).</summary>
    public event Action<Weapon?>? CurrentWeaponChanged;

    public Weapon? CurrentWeapon => currentWeapon;
    public int CurrentSlotIndex => currentSlotIndex;
    public AttackTargetParameters AttackTargetParameters => attackTargetParameters;
    public float MeleeWeaponDamageMultipler => meleeWeaponDamageMultipler;

    // ---- setup ---------------------------------------------------------------------------------

    public void Initialization()
    {
        // Fetched before the fists are activated because InitWeapon passes the weapon's aim offset
        // to this player's animation controller.
        player = GetComponent<Player>();
        ActivateFists();
        Owner = GetComponent<HitEntity>();
        if (Owner == null) Debug.LogError(NoOwnerMessage);
        if (Owner is Player && AmmoText == null) Debug.LogError(NoAmmoTextMessage);
        if (GetComponent<BaseSoundController>() is { } sound) sound.IsInGameSound = true;
        attackTargetParameters.AttackMethod = AttackMethod.None;
        // Removing the handler before adding it leaves a single subscription however often
        // Initialization runs.
        UIGameController.OnExitInMenu -= OnExitToMenu;
        UIGameController.OnExitInMenu += OnExitToMenu;
    }

    public void Deinitialization()
    {
        if (currentWeapon != null) currentWeapon.DeInit();
    }

    /// <summary>
    /// The event is static and would otherwise keep calling, and keep alive, a destroyed
    /// controller.
    /// </summary>
    protected override void OnDestroy() => UIGameController.OnExitInMenu -= OnExitToMenu;

    protected override void OnApplicationQuit() => Deinitialization();

    public void OnExitToMenu()
    {
        if (PlayerManager.Instance?.DefaulPlayer?.WeaponController == this) Deinitialization();
    }

    public void UpdatePlayerStats()
    {
        // Without a player, or while he is a transformer, the former multiplier stays in force.
        if (player == null || player.IsTransformer) return;
        meleeWeaponDamageMultipler = WeaponRelations.StatMultiplier(player, StatsList.MeleeWeaponDamage);
        if (WeaponSet.Slots.Length > 1 && WeaponSet.Slots[1].WeaponInstance is MeleeWeapon melee) melee.UpdateStats(player);
    }

    // ---- the weapon in hand ---------------------------------------------------------------------

    public void InitWeapon()
    {
        var w = currentWeapon;
        if (w == null) return;
        if (WeaponImage != null) WeaponImage.sprite = w.image;
        w.gameObject.SetActive(true);
        w.Init();
        // Assigned rather than added, so initialising the same weapon twice does not double its
        // damage or sounds.
        w.PerformAttackEvent = PerformAttackEvent;
        w.InflictDamageEvent = InflictDamageEvent;
        if (w is RangedWeapon r)
        {
            r.AmmoChangedEvent = AmmoChanged;
            r.RechargeStartedEvent = RechargeStarted;
            AmmoText?.gameObject.SetActive(true);
            UpdateAmmoText(r);
        }
        else AmmoText?.gameObject.SetActive(false);
        if (player != null && player.AnimController != null) player.AnimController.WeaponAimOffset = w.AimOffset;
        // Raised last, when the weapon is active and wired. An empty hand returns at the top, so
        // listeners get no call for it.
        CurrentWeaponChanged?.Invoke(w);
    }

    public void DeInitWeapon(Weapon? weapon)
    {
        if (weapon == null) return;
        // Detached before DeInit, so an attack or damage report raised while the weapon shuts down
        // no longer reaches this controller.
        weapon.PerformAttackEvent = null;
        weapon.InflictDamageEvent = null;
        weapon.DeInit();
        AmmoText?.gameObject.SetActive(false);
        weapon.gameObject.SetActive(false);
    }

    public void ActivateFists()
    {
        // Fists are the weapon in the first slot of type None; if there is no such slot, the hand
        // is left empty. A locked set keeps its current weapon, which is initialised again only
        // when the HUD icon does not match it.
        if (!WeaponSet.Locked)
        {
            DeInitWeapon(currentWeapon);
            currentWeapon = WeaponSet.GetFirstSlotOfType(WeaponSlotTypes.None)?.WeaponInstance;
            InitWeapon();
            return;
        }
        if (currentWeapon != null && WeaponImage != null && WeaponImage.sprite != currentWeapon.image) InitWeapon();
    }

    public void ChooseSlot(int slotIndex)
    {
        if (WeaponSet.Locked || slotIndex < 0 || slotIndex >= WeaponSet.Slots.Length) return;
        DeInitWeapon(currentWeapon);
        // Choosing an empty slot is allowed and leaves nothing in hand.
        currentWeapon = WeaponSet.Slots[slotIndex].WeaponInstance;
        InitWeapon();
        currentSlotIndex = slotIndex;
    }

    /// <summary>The next (or previous) slot that holds a weapon, wrapping; the mouse wheel's step.</summary>
    public void CycleSlot(bool forward)
    {
        int n = WeaponSet.Slots.Length;
        for (int k = 1; k <= n; k++)
        {
            // The double remainder keeps the index in range when stepping back: from slot 0 of 5,
            // -1 % 5 is -1, plus 5 is 4. The last step, k = n, comes round to the current slot, so
            // a sole weapon is chosen again.
            int i = ((currentSlotIndex + (forward ? k : -k)) % n + n) % n;
            if (WeaponSet.Slots[i].WeaponInstance != null) { ChooseSlot(i); return; }
        }
    }

    public void InitWeapon(int index)
    {
        DeInitWeapon(currentWeapon);
        GetWeapon(index);
        InitWeapon();
    }

    /// <summary>The entry at the index wrapped into the list; a negative index counts from the end.</summary>
    public void GetWeapon(int index)
    {
        if (Weapons.Count == 0) return;
        // With three entries, index 3 gives 0 and -1 gives 2. The method just selects; the weapon
        // is not shown or wired until InitWeapon runs.
        currentWeaponIndex = (index % Weapons.Count + Weapons.Count) % Weapons.Count;
        currentWeapon = Weapons[currentWeaponIndex];
    }

    public void GetWeapon(string name)
    {
        int i = Weapons.FindIndex(w => w != null && w.gameObject.name == name);
        // An unknown name falls back to the first entry, and an empty list leaves no weapon.
        currentWeaponIndex = i < 0 ? 0 : i;
        currentWeapon = Weapons.Count == 0 ? null : Weapons[currentWeaponIndex] ?? Weapons[0];
    }

    public void SwitchWeapon(bool right)
    {
        if (Weapons.Count < 2) return;
        int i = currentWeaponIndex + (right ? 1 : -1);
        while (i < 0) i += Weapons.Count;
        InitWeapon(i);
    }

    public bool ActivateWeaponByType(WeaponArchetype archetype)
    {
        if (Weapons.Count < 2) return false;
        for (int i = 0; i < Weapons.Count; i++)
        {
            var w = Weapons[i];
            if (w.Archetype != archetype) continue;
            // A ranged weapon without ammunition is passed over, so the search goes on to the next
            // one that can fire.
            if (archetype == WeaponArchetype.Ranged && (w is not RangedWeapon r || r.AmmoCount <= 0)) continue;
            InitWeapon(i);
            return true;
        }
        return false;
    }

    public void AddWeaponInList(Weapon weapon)
    {
        if (!Weapons.Contains(weapon)) Weapons.Add(weapon);
    }

    public void RemoveWeaponFromList(Weapon weapon)
    {
        if (!Weapons.Contains(weapon)) return;
        // Switching comes before the removal because ActivateWeaponByType refuses a list shorter
        // than two. With a gun and a knife, removing the gun first would leave one entry and block
        // the change to the knife.
        ActivateWeaponByType(WeaponArchetype.Melee);
        Weapons.Remove(weapon);
    }

    /// <summary>
    /// Toggles the model alone: the weapon stays current and its delegates stay assigned.
    /// </summary>
    public void HideWeapon() => currentWeapon?.gameObject.SetActive(false);
    public void ShowWeapon() => currentWeapon?.gameObject.SetActive(true);

    public bool CheckIsThisWeaponControllerWeapon(Weapon? weapon) => weapon != null && weapon == currentWeapon;

    public void CheckReloadOnWakeUp()
    {
        // An empty cartridge is refilled at once by calling the finishing step directly.
        if (currentWeapon is RangedWeapon r && r.AmmoInCartridgeCount <= 0) r.RechargeFinish();
    }

    // ---- slots and the loadout ------------------------------------------------------------------

    public static WeaponSlotTypes GetTargetSlot(Weapon weapon) => weapon.Type switch
    {
        WeaponTypes.None => WeaponSlotTypes.None,
        WeaponTypes.Melee => WeaponSlotTypes.Melee,
        WeaponTypes.Pistol => WeaponSlotTypes.Additional,
        WeaponTypes.Rifle => WeaponSlotTypes.Main,
        WeaponTypes.Heavy => WeaponSlotTypes.Heavy,
        WeaponTypes.Shotgun => WeaponSlotTypes.Main,
        WeaponTypes.SMG => WeaponSlotTypes.Additional,
        _ => WeaponSlotTypes.Universal,
    };

    public bool WeaponSlotIsEmpty(int index) => WeaponSet.SlotIsEmpty(index);

    /// <summary>
    /// Puts the item's weapon into the slot and answers the item ID the slot held (0 when none);
    /// −1 and no change while the set is locked or for an index outside the set.
    /// </summary>
    public int EquipWeapon(GameItemWeapon weaponItem, int slotIndex, bool temporary)
    {
        if (WeaponSet.Locked || slotIndex < 0 || slotIndex >= WeaponSet.Slots.Length) return -1;
        var loadout = PlayerStoreProfile.CurrentLoadout;
        var key = Loadout.KeyFromWeaponSlot(slotIndex);
        // The old instance goes back to the pool below, so it must leave the hand first; otherwise
        // the hand would hold a pooled object.
        if (slotIndex == currentSlotIndex) ActivateFists();
        int result = loadout.Weapons.TryGetValue(key, out var old) ? old : 0;
        // A temporary weapon hands the former ID to LendSlot and is not saved at the end. A
        // permanent one calls ReturnSlot first and is then written to the saved loadout.
        if (temporary) PlayerStoreProfile.LendSlot(key, result);
        else PlayerStoreProfile.ReturnSlot(key);
        loadout.Weapons[key] = weaponItem.ID;
        WeaponSet.Slots[slotIndex].WeaponPrefab = weaponItem.Weapon;
        UpdateWeaponSlotPlaceholder(slotIndex);
        var instance = WeaponSet.Slots[slotIndex].WeaponInstance;
        // A lent ranged weapon does not use up ammunition as a finite one; a permanently equipped
        // one does.
        if (instance is RangedWeapon r) r.IsFiniteAmmo = !temporary;
        // The instance is new to this slot and has not yet received the player's melee stats.
        if (instance is MeleeWeapon) UpdatePlayerStats();
        if (!temporary) PlayerStoreProfile.SaveLoadout();
        return result;
    }

    public void UnEquipWeapon(int slotIndex)
    {
        if (WeaponSet.Locked || slotIndex < 0 || slotIndex >= WeaponSet.Slots.Length) return;
        if (slotIndex == currentSlotIndex) ActivateFists();
        var key = Loadout.KeyFromWeaponSlot(slotIndex);
        PlayerStoreProfile.ReturnSlot(key);
        // 0 marks a slot without a weapon, the same value EquipWeapon answers for a slot that held
        // none.
        PlayerStoreProfile.CurrentLoadout.Weapons[key] = 0;
        var slot = WeaponSet.Slots[slotIndex];
        slot.WeaponPrefab = null;
        if (slot.WeaponInstance != null) PoolManager.InstanceOrNull?.ReturnToPool(slot.WeaponInstance.gameObject);
        slot.WeaponInstance = null;
        PlayerStoreProfile.SaveLoadout();
    }

    public void UpdateWeaponSlotPlaceholder(int slotIndex)
    {
        var slot = WeaponSet.Slots[slotIndex];
        var pool = PoolManager.Instance;
        // The old instance is returned and forgotten before the prefab is checked, so a slot whose
        // prefab was cleared ends up empty. The index is not checked here; callers must pass a
        // valid one.
        if (slot.WeaponInstance != null) pool.ReturnToPool(slot.WeaponInstance.gameObject);
        slot.WeaponInstance = null;
        if (slot.WeaponPrefab == null) return;
        var go = pool.GetFromPool(slot.WeaponPrefab.gameObject);
        var t = go.transform;
        t.SetParent(slot.Placeholder != null ? slot.Placeholder.transform : transform, false);
        // A pooled object may still carry the transform of its last use, so it is reset under its
        // new parent. It then stays inactive until InitWeapon shows it.
        t.localRotation = Quaternion.Identity;
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        slot.WeaponInstance = go.GetComponent<Weapon>();
        go.SetActive(false);
    }

    /// <summary>
    /// The lock stops choosing, equipping and unequipping slots; switching through the Weapons list
    /// does not check it.
    /// </summary>
    public void LockWeponSet() => WeaponSet.Locked = true;
    public void UnlockWeponSet() => WeaponSet.Locked = false;

    // ---- attacks --------------------------------------------------------------------------------

    public void Attack()
    {
        // Nothing is struck yet: the request waits for InvokedAttack, which does not clear it, so
        // a further call repeats the same attack until another is requested.
        if (currentWeapon != null) attackTargetParameters.AttackMethod = AttackMethod.Attack;
    }

    public void Attack(HitEntity entity)
    {
        if (currentWeapon == null) return;
        attackTargetParameters.AttackMethod = AttackMethod.AttackEntity;
        attackTargetParameters.Victim = entity;
    }

    public void Attack(Vector3 direction)
    {
        if (currentWeapon == null) return;
        attackTargetParameters.AttackMethod = AttackMethod.AttackByDirection;
        attackTargetParameters.Direction = direction;
    }

    public void AttackWithWeapon() => InvokedAttack();

    public void InvokedAttack()
    {
        var w = currentWeapon;
        if (w == null) return;
        switch (attackTargetParameters.AttackMethod)
        {
            case AttackMethod.Attack: w.Attack(Owner); break;
            case AttackMethod.AttackByDirection: w.Attack(Owner, attackTargetParameters.Direction); break;
            case AttackMethod.AttackEntity: w.Attack(Owner, attackTargetParameters.Victim); break;
            default: Debug.Log(UnsupportedMethodMessage); break;
        }
    }

    public void MeleeWeaponAttack(int attackState)
    {
        if (currentWeapon is MeleeWeapon m) m.MeleeAttack((MeleeAttackState)attackState);
    }

    // ---- notification handlers ------------------------------------------------------------------

    public void InflictDamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        // The multiplier applies to a player's melee blows: at 1.5, a weapon of 20 damage deals
        // 30. Other archetypes, and characters without a Player component, pass their damage
        // unchanged.
        float mult = player != null && weapon.Archetype == WeaponArchetype.Melee ? meleeWeaponDamageMultipler : 1f;
        victim.OnHit(weapon.WeaponDamageType, owner, mult * weapon.Damage, hitPos, hitVector, defenceReduction);
    }

    public void PerformAttackEvent(Weapon weapon)
    {
        Weapon.PlaySound(AudioSource, weapon.SoundAttack);
        // Every weapon plays its attack sound; the flash and the kick need a muzzle and a kick
        // power, which ranged weapons have.
        if (weapon is not RangedWeapon r) return;
        MakeShotFlash(r.Muzzle, r.ShotSfx);
        MakeShotFireKick(r.FireKickPower);
    }

    public void MakeShotFlash(Transform? muzzle, ShotSFXType type)
    {
        if (WeaponManager.Instance is { } m && muzzle != null) m.StartShootSFX(muzzle, type);
    }

    public void MakeShotFireKick(float kickPower)
    {
        // Other characters fire through this same handler, and their shots must not shake the
        // player's camera.
        if (Owner is not Player) return;
        var kick = EffectManager.GetOrCreate().Create<FireKick>();
        kick.KickAngle = kickPower;
        kick.Play();
    }

    public void RechargeStarted(Weapon weapon)
    {
        if (weapon is RangedWeapon r) r.PlayRechargeSound(AudioSource);
    }

    public void AmmoChanged(Weapon weapon)
    {
        if (weapon is RangedWeapon r) UpdateAmmoText(r);
    }

    public void UpdateAmmoText(RangedWeapon rangedWeapon)
    {
        // The owner check keeps other characters' ammunition off the player's HUD.
        if (Owner is Player && AmmoText != null) AmmoText.text = rangedWeapon.AmmoCountText;
    }

    public void UpdateAmmoText()
    {
        if (currentWeapon is RangedWeapon r) UpdateAmmoText(r);
    }
}
