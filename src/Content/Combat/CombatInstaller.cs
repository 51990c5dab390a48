/*
 * Sets up combat in two stages. Install runs once for a rig: it creates the ammo, weapon and
 * targeting services, builds and wires the HUD when there is one, and sets the static loadout
 * hooks. Update then waits for the rig's player to exist, and Arm gives him a WeaponController,
 * fills his slots from the current loadout and hooks his animator states. From the next frame on,
 * Update handles the panel key and the mouse wheel. The loadout hooks must be in place before Arm
 * reads the loadout.
 */
using Game.Managers;
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Hud;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Superpowers;
using Game.GlobalComponent;
using Game.Shop;
using Game.UI;
using Game.Weapons;

namespace Cityborne.Content.Combat;

/// <summary>
/// Arms the city: the scene's weapon, targeting, factions and ammo services, the crosshair and weapon
/// HUD, target dummies by the spawn, and, once the hero stands, his weapon set from the saved loadout.
/// </summary>
public sealed class CombatInstaller : Script
{
    public GamePlayRig? Rig;
    /// <summary>
    /// Stays null when the rig has no HUD; the panel code then does nothing.
    /// </summary>
    [NotCopied] public CombatHudRefs? HudRefs;
    /// <summary>
    /// Null means the hero is not armed yet, which is what makes Update keep trying.
    /// </summary>
    [NotCopied] public WeaponController? HeroWeapons;

    /// <summary>Layers shots and aim rays pass through: triggers' own, water, the interface and sensors.</summary>
    public static readonly int ShootingMask = Physics.DefaultRaycastLayers & ~GameLayers.Mask(GameLayers.IgnoreRaycast, GameLayers.Water, GameLayers.UI,
        GameLayers.TrafficPseudoObstacles, GameLayers.AmbiantSound, GameLayers.CollisionSensor, GameLayers.Foliage, GameLayers.MiniMap);

    /// <summary>The binding that opens and closes the weapon choice panel.</summary>
    public const string WeaponsButton = "Weapons";

    public static CombatInstaller Install(GamePlayRig rig)
    {
        var installer = rig.gameObject.AddComponent<CombatInstaller>();
        installer.Rig = rig;
        var catalog = WeaponTemplates.Get();
        var services = new GameObject("Combat");
        var ammo = new GameObject("AmmoManager").AddComponent<AmmoManager>();
        ammo.transform.SetParent(services.transform, false);
        foreach (var item in catalog.Ammo.Values)
        {
            // A new profile starts with one stack of each: the rounds are owned items, as bought ones are.
            if (!ShopManager.BoughtItemsCoins.ContainsKey(item.ID)) ShopManager.SetBIValue(item.ID, item.PerStackAmount, false);
            // One child holder per ammo item, named after its ammo type.
            var holder = new GameObject(item.AmmoType.ToString());
            holder.transform.SetParent(ammo.transform, false);
            holder.AddComponent<JointAmmoContainer>().GameItemAmmo = item;
        }
        // Runs after the loop, once each holder hangs under the manager and has its item.
        ammo.Init();
        var weapons = services.AddComponent<WeaponManager>();
        weapons.FlashLight = CombatFx.FlashLight();
        weapons.GunShotSfx = CombatFx.MuzzleEmitter("GunShotSfx", CombatFx.FlashColour);
        weapons.LaserShotSfx = CombatFx.MuzzleEmitter("LaserShotSfx", CombatFx.LaserColour);
        weapons.AlternativeLaserShotSfx = CombatFx.MuzzleEmitter("EyeShotSfx", CombatFx.EyeColour);
        weapons.ResetShootSFX();
        CombatFx.TraceEmitter().transform.SetParent(services.transform, false);
        var targets = services.AddComponent<TargetManager>();
        targets.ShootingLayerMask = ShootingMask;
        // Aiming looks at the Character layer alone, while shots use the much wider ShootingMask.
        targets.AimingLayerMask = GameLayers.Mask(GameLayers.Character);
        targets.Camera = rig.View;
        if (rig.Hud is { } hud)
        {
            // Arm sizes the weapon set from the same array, so button i and weapon slot i agree.
            var refs = installer.HudRefs = CombatHud.Build(hud, WeaponTable.HeroSlots.Length);
            ShopIcons.LockedSlotSprite = hud.Atlas[HudAtlas.Glyph.Lock];
            targets.CrosshairImage = refs.Crosshair;
            targets.CrosshairStart = refs.CrosshairStart;
            targets.AutoAimToggle = refs.AutoAim;
            refs.AutoAim.onValueChanged.AddListener(_ => targets.ChangeAutoAim());
            weapons.chooseWeaponPanel = refs.ChoicePanel;
            refs.ChoiceButton.onClick.AddListener(installer.ToggleChoicePanel);
            services.AddComponent<OnFootHud>().Pieces = [refs.Crosshair.gameObject, refs.AutoAim.gameObject, refs.ChoiceButton.gameObject, hud.WeaponIcon.transform.parent!.gameObject];
            // Without a panel instance no offer appears and nothing is bought. The purchase is
            // recorded before bought runs, so that callback can already read it.
            WeaponDialogPanel.Offer = (item, bought) => UniversalYesNoPanel.Instance?.DisplayOffer(WeaponDialogPanel.BuySlotTitle, $"Unlock a weapon slot for {item.Price} gems?", () =>
            {
                ShopManager.SetBIValue(item.ID, 1, item.GemPrice);
                bought();
            }, null, false);
        }
        // A delegate, so the starter loadout is built when the profile asks for it and not here.
        PlayerStoreProfile.Starter = () => StarterLoadout(catalog);
        PlayerAbilityManager.CurrentLoadout = () => PlayerStoreProfile.CurrentLoadout;
        // The loadout passed in is ignored: the profile saves its own current one.
        PlayerAbilityManager.SaveLoadout = _ => PlayerStoreProfile.SaveLoadout();
        if (rig.SpawnPoint != null) TargetDummies.Place(rig.SpawnPoint);
        return installer;
    }

    /// <summary>Every slot but the one to buy holds a weapon, in the table's order.</summary>
    public static Loadout StarterLoadout(WeaponTemplates.Catalog catalog)
    {
        var l = new Loadout();
        // Uses the same key function as Arm's lookup, so row 0 ends up in slot 0, row 1 in slot 1
        // and so on.
        for (int i = 0; i < WeaponTable.Rows.Length; i++) l.Weapons[Loadout.KeyFromWeaponSlot(i)] = WeaponTable.Rows[i].ItemId;
        return l;
    }

    protected override void Update()
    {
        if (HeroWeapons == null)
        {
            // With no player yet this is tried again next frame. The return below holds input back
            // until the frame after arming.
            if (Rig?.Player is { } hero) HeroWeapons = Arm(hero, HudRefs, Rig.Hud);
            return;
        }
        if (Controls.GetButtonDown(WeaponsButton)) ToggleChoicePanel();
        // Read after the toggle, so a key press in this frame already counts.
        var panelOpen = HudRefs != null && HudRefs.ChoicePanel.activeSelf;
        // A pick or the panel's own close button hides it too: the back key then pauses again.
        if (!panelOpen && HudRefs != null) Game.UI.BackKeyOverlays.Closed(HudRefs.ChoicePanel);
        float wheel = Cityborne.Engine.Input.mouseScrollDelta.Y;
        // The wheel is ignored while the panel is open. A scroll of -1 passes true, +1 passes
        // false.
        if (!panelOpen && wheel != 0f) HeroWeapons.CycleSlot(wheel < 0f);
    }

    /// <summary>
    /// Reached from both the HUD button and the key binding. It does nothing without a weapon
    /// manager or a HUD.
    /// </summary>
    public void ToggleChoicePanel()
    {
        var manager = WeaponManager.Instance;
        var panel = HudRefs?.ChoicePanel;
        if (manager == null || panel == null) return;
        if (panel.activeSelf)
        {
            manager.CloseWeaponPanel();
            Game.UI.BackKeyOverlays.Closed(panel);
            return;
        }
        // The city goes on while the panel is up: a choice is a glance, not a menu. The back key closes it.
        panel.SetActive(true);
        Game.UI.BackKeyOverlays.Opened(panel, manager.CloseWeaponPanel);
        // Refreshed on each opening, so changes made while the panel was hidden show up.
        foreach (var b in HudRefs!.SlotButtons) b.UpdateImage();
    }

    /// <summary>Gives the hero his weapon controller and fills his slots from the loadout.</summary>
    public static WeaponController Arm(Game.Character.CharacterController.Player hero, CombatHudRefs? hudRefs, HudRefs? hud)
    {
        var catalog = WeaponTemplates.Get();
        // Reuses a controller the hero already has instead of adding a second.
        var wc = hero.GetComponent<WeaponController>() ?? hero.gameObject.AddComponent<WeaponController>();
        // Must come before the hero's AudioSource is handed to the controller.
        hero.AudioInitialize();
        wc.AudioSource = hero.AudioSource;
        if (hud != null)
        {
            wc.AmmoText = hud.WeaponAmmo;
            wc.WeaponImage = hud.WeaponIcon;
            hud.WeaponIcon.transform.parent?.gameObject.SetActive(true);
        }
        // Each of these may be missing. Without the hand, weapons hang from the hero's root and no
        // grips are set up; without the left hand or head, the left fist and the eye weapon keep
        // their default mounts.
        var hand = Find(hero.transform, PersonBuilder.WeaponsPlaceholder);
        var leftHand = Find(hero.transform, PersonBuilder.LeftWeaponsPlaceholder);
        var head = hero.GetComponentInChildren<Animator>()?.GetBoneTransform(HumanBodyBones.Head);
        var slots = new WeaponSlot[WeaponTable.HeroSlots.Length];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new WeaponSlot { WeaponSlotType = WeaponTable.HeroSlots[i], Placeholder = (hand ?? hero.transform).gameObject };
        // The last slot is the one that has to be bought, so HeroSlots must not be empty.
        slots[^1].BuyToUnlock = catalog.BoughtSlot;
        // Assigned before the loop below, because UpdateWeaponSlotPlaceholder gets only an index
        // and needs the set to find the slot.
        wc.WeaponSet = new WeaponSet { Slots = slots };

        var loadout = PlayerStoreProfile.CurrentLoadout;
        for (int i = 0; i < slots.Length; i++)
        {
            // A missing key and an id of 0 both mean an empty slot.
            if (!loadout.Weapons.TryGetValue(Loadout.KeyFromWeaponSlot(i), out var id) || id == 0) continue;
            if (catalog.Item(id) is not { } item)
            {
                Debug.LogWarning($"Loadout slot {i}: no weapon item {id}; the slot stays empty");
                continue;
            }
            // The eye weapon is mounted on the head. This has to be changed before the placeholder
            // update that uses it.
            if (item.Weapon is FireEyes && head != null) slots[i].Placeholder = head.gameObject;
            slots[i].WeaponPrefab = item.Weapon;
            wc.UpdateWeaponSlotPlaceholder(i);
            // The instance is read only after the placeholder update. Bare fists are one weapon
            // for two hands, so the left fist's damage trigger is moved to the left hand, keeping
            // its local offset.
            if (slots[i].WeaponInstance is MeleeWeapon { Type: WeaponTypes.None } fists && leftHand != null)
                foreach (var t in fists.GetComponentsInChildren<MeleeDamageTrigger>(true))
                    if (t.name == WeaponTable.FistL) t.transform.SetParent(leftHand, false);
        }
        // Subscribes before Initialization, so a weapon change raised there would also reach the
        // handler.
        if (hand != null) HoldGrips(hero, wc, hand);
        wc.Initialization();
        wc.UpdatePlayerStats();
        AttachHooks(hero);
        // Looks at the current weapon on each call, so it follows weapon switches; a melee weapon
        // or none gives false.
        if (PlayerManager.Instance is { } pm) pm.WeaponRecharging = () => wc.CurrentWeapon is RangedWeapon { IsRecharging: true };
        return wc;
    }

    /// <summary>
    /// His off hand holds a two-handed weapon's grip while he aims. The hand's target hangs from the
    /// weapon hand, so it moves with the weapon when the animation moves that hand.
    /// </summary>
    private static void HoldGrips(Game.Character.CharacterController.Player hero, WeaponController wc, Transform hand)
    {
        var ik = hero.GetComponent<ShootinIKHandler>() ?? hero.gameObject.AddComponent<ShootinIKHandler>();
        // Targets already set on the handler are kept.
        ik.leftIKHandTarget ??= Mount(hand, "LeftHandTarget");
        ik.leftIKHandHint ??= Mount(hand, "LeftElbowHint");
        wc.CurrentWeaponChanged += w =>
        {
            // Includes inactive children, so grip points on hidden parts are enabled too; w is
            // null when no weapon is held.
            if (w != null) foreach (var g in w.GetComponentsInChildren<IKanimations.IKPointOnGun>(true)) g.enabled = true;
        };
    }

    private static Transform Mount(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        // False drops the world position, so the mount sits exactly at its parent's origin.
        t.SetParent(parent, false);
        return t;
    }

    /// <summary>The shooting and melee hooks on the hero's animator states, found by their tags.</summary>
    public static void AttachHooks(Game.Character.CharacterController.Player hero)
    {
        var animator = hero.GetComponent<Animator>();
        if (animator?.runtimeAnimatorController is not AnimatorController controller) return;
        foreach (var layer in controller.layers)
            foreach (var state in States(layer.stateMachine))
            {
                // The check for an existing behaviour keeps a repeated call from adding a second
                // hook to the same state.
                if (state.tag == AnimatorNames.ShootTag && !state.behaviours.OfType<ShootingAssistant>().Any()) state.AddStateMachineBehaviour<ShootingAssistant>();
                if (state.tag == AnimatorNames.MeleeTag && !state.behaviours.OfType<MeleeHitAssistant>().Any()) state.AddStateMachineBehaviour<MeleeHitAssistant>();
            }
    }

    private static IEnumerable<AnimatorState> States(AnimatorStateMachine m)
    {
        // Yields a machine's own states first, then descends into its sub-machines, so tagged
        // states are found at any depth.
        foreach (var s in m.states) yield return s;
        foreach (var sub in m.stateMachines) foreach (var s in States(sub)) yield return s;
    }

    private static Transform? Find(Transform root, string name)
    {
        // Searches inactive objects too and returns the first match; callers must handle null.
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) if (t.name == name) return t;
        return null;
    }
}
