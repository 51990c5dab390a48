/*
 * Turns the crosshair into shot rays and picks the target that auto-aim follows. Each Update runs
 * the timed search, eases the drawn crosshair toward its goal and then sets the next goal, so a
 * new goal shows a frame later. Shots aim through the drawn image, so auto-aim bends them by
 * moving it. The shooting methods end in CastWithRay, which refills and returns one shared
 * CastResult: read what you need before the next cast. Both ray filters also share one hit buffer.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Character.CharacterController;

/// <summary>
/// The player's aiming: the crosshair, the cast from the camera through it that decides where a shot
/// goes, and auto-aim, which looks twice a second for a living target under the crosshair's rest
/// position and lets the crosshair glide onto it and turn red.
/// </summary>
public sealed class TargetManager : Script
{
    public const float VehiclePierceRange = 4f;
    public const string AutoAimKey = "AutoAim", NoCrosshairMessage = "Crosshair Image is not set!";

    public int AimingLayerMask = Physics.DefaultRaycastLayers;
    public int ShootingLayerMask = Physics.DefaultRaycastLayers;
    public bool HideCrosshair;
    public Image? CrosshairImage;
    public Color CrosshairColor = Color.white;
    public Color TargetColor = Color.red;
    public RectTransform? CrosshairStart;
    public float autoAimPositioningSpeed = 1f;
    public float aimingUpdateRate = 0.5f;
    /// <summary>
    /// Goal of the glide in screen coordinates: the target's projected point, or the rest position.
    /// ropeAimPosition trails behind it and is what the image shows while auto-aim is on.
    /// </summary>
    [NotCopied] public Vector3 crosshairImagePosition;
    [NotCopied] public bool UseAutoAim = true;
    public Toggle? AutoAimToggle;
    [NotCopied] public bool MoveCrosshair = true;
    [NotCopied] public bool ColorCrosshair = true;
    [NotCopied] public Transform? AutoAimTarget;
    public Camera? Camera;
    public Vector3 HumanoidWeaponHoldPosition = new(0f, 1f, 0f);
    [NotCopied] private Vector3 ropeAimPosition;
    [NotCopied] private Player? player;
    [NotCopied] private Vector3 autoAimOffset;
    [NotCopied] private CastResult castResult = new();
    [NotCopied] private SlowUpdateProc? aimSearch;

    private static int chatacterLayerNumber = -1;

    public static TargetManager? Instance => HostSingleton<TargetManager>.Get();

    protected override void Awake()
    {
        HostSingleton<TargetManager>.TryPublish(this);
        chatacterLayerNumber = GameLayers.Character;
    }

    protected override void OnDestroy() => HostSingleton<TargetManager>.Clear(this);

    protected override void Start()
    {
        player = PlayerInteractionsManager.Instance?.Player;
        castResult = new CastResult();
        if (Camera == null) Camera = CameraManager.Instance?.ViewCamera ?? Camera.main;
        if (CrosshairImage == null) Debug.LogWarning(NoCrosshairMessage);
        // Auto-aim needs both the image and its rest position. If either is missing, no search is
        // created, the saved switch is not read and UseAutoAim goes off.
        if (CrosshairImage != null && CrosshairStart != null)
        {
            crosshairImagePosition = CrosshairStart.position;
            ropeAimPosition = crosshairImagePosition;
            aimSearch = new SlowUpdateProc(AutoAimSearch, aimingUpdateRate);
            LoadAutoAim();
        }
        else UseAutoAim = false;
    }

    public float FarClip => Camera != null ? Camera.farClipPlane : Weapon.DefaultFarClip;

    // ---- the switch ----------------------------------------------------------------------------

    /// <summary>The saved switch; an unreadable value reads as on.</summary>
    public void LoadAutoAim()
    {
        try { UseAutoAim = BaseProfile.ResolveValue(AutoAimKey, true); }
        catch (Exception e)
        {
            Debug.LogWarning("AutoAim unreadable, switched on: " + e.Message);
            UseAutoAim = true;
        }
        // Setting the toggle without notification keeps its change event from firing, so showing
        // the loaded state cannot flip the switch again.
        if (AutoAimToggle != null) AutoAimToggle.SetIsOnWithoutNotify(UseAutoAim);
    }

    public void SaveAutoAim() => BaseProfile.StoreValue(UseAutoAim, AutoAimKey);

    public void ChangeAutoAim()
    {
        UseAutoAim = !UseAutoAim;
        if (AutoAimToggle != null) AutoAimToggle.SetIsOnWithoutNotify(UseAutoAim);
        // Update stops moving the image once auto-aim is off, so without this snap the crosshair
        // would stay wherever the glide had left it.
        if (CrosshairImage != null && CrosshairStart != null) CrosshairImage.rectTransform.position = CrosshairStart.position;
        SaveAutoAim();
    }

    // ---- each frame ----------------------------------------------------------------------------

    protected override void Update()
    {
        if (aimSearch != null)
        {
            aimSearch.UpdateTime = aimingUpdateRate;
            aimSearch.ProceedOnFixedUpdate();
        }
        // Covers a share of the remaining gap each frame. At speed 1 with a frame of 0.02 s, a 100
        // pixel gap closes by 2 pixels, then by 1.96. The clamp stops a long frame from
        // overshooting the goal.
        ropeAimPosition = Vector3.Lerp(ropeAimPosition, crosshairImagePosition, Mathf.Clamp01(autoAimPositioningSpeed * Time.deltaTime));
        if (UseAutoAim && CrosshairImage != null) CrosshairImage.rectTransform.position = ropeAimPosition;
        UpdateCrosshair();
    }

    private void UpdateCrosshair()
    {
        if (CrosshairImage == null) return;
        if (HideCrosshair) { CrosshairImage.enabled = false; return; }
        CrosshairImage.enabled = true;
        var rest = CrosshairStart != null ? CrosshairStart.position : crosshairImagePosition;
        if (AutoAimTarget != null && Camera != null)
        {
            crosshairImagePosition = MoveCrosshair ? Camera.WorldToScreenPoint(AutoAimTarget.position + TargetLocalOffset) : rest;
            // The search runs with the switch off as well, so a target alone does not mean
            // auto-aim is acting; the colour has to test UseAutoAim too.
            CrosshairImage.color = ColorCrosshair && UseAutoAim ? TargetColor : CrosshairColor;
        }
        else
        {
            crosshairImagePosition = rest;
            CrosshairImage.color = CrosshairColor;
        }
    }

    /// <summary>The hero may come into the scene after the targeting service started.</summary>
    private Player? Hero => player != null ? player : player = PlayerInteractionsManager.Instance?.Player;

    private void AutoAimSearch()
    {
        // Clearing first means that each early return below leaves no target. The ray goes through
        // the rest position, not the gliding image, so a target is kept only while the view still
        // points at it and cannot hold on to itself by having drawn the crosshair over.
        AutoAimTarget = null;
        if (!enabled || Camera == null) return;
        if (!RaycastPast(GetCameraScreenPointToRay(), FarClip, AimingLayerMask, Hero, out var hit)) return;
        var e = hit.collider.GetComponentInParent<HitEntity>();
        if (e == null || e.IsDead) return;
        AutoAimTarget = e.transform;
        autoAimOffset = e.NPCShootVectorOffset;
    }

    public Vector3 CurrCrosshairPosition => CrosshairImage != null ? CrosshairImage.rectTransform.position : crosshairImagePosition;
    public Vector3 RopeAimPosition => ropeAimPosition;

    public Vector3 TargetLocalOffset
    {
        get
        {
            if (AutoAimTarget == null) return Vector3.Zero;
            // The offset was taken in world axes; it is put back into the target's own axes here.
            var t = AutoAimTarget;
            // With perpendicular unit axes, projecting and summing give back the same world
            // vector. For offset (1,0,0) and a target whose forward is (1,0,0), local is (0,0,1)
            // and the sum is (1,0,0) again.
            var local = new Vector3(Vector3.Dot(autoAimOffset, t.right), Vector3.Dot(autoAimOffset, t.up), Vector3.Dot(autoAimOffset, t.forward));
            return t.right * local.X + t.up * local.Y + t.forward * local.Z;
        }
    }

    public Ray GetCameraScreenPointToRay()
    {
        var cam = Camera!;
        var at = CrosshairStart != null ? CrosshairStart.position : new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        return cam.ScreenPointToRay(at);
    }

    // ---- casts ---------------------------------------------------------------------------------

    public CastResult ShootFromCamera(HitEntity? owner, Vector3 scatter, out Vector3 shotDirection, float maxShotDistance, RangedWeapon? customWeapon, bool humanoidShoot)
    {
        // Aiming takes two casts: one from the camera finds the point under the crosshair, and a
        // second from the shooter toward that point decides what is hit. An obstacle between
        // shooter and aim point therefore stops the shot even when the camera sees past it.
        if (maxShotDistance <= 0f) maxShotDistance = FarClip;
        var weapon = customWeapon ?? Hero?.WeaponController?.CurrentWeapon as RangedWeapon;
        var cam = Camera;
        if (cam == null)
        {
            var from = weapon?.Muzzle != null ? weapon.Muzzle.position : owner != null ? owner.transform.position : Vector3.Zero;
            shotDirection = Vec3.Normalized((weapon?.Muzzle?.forward ?? Vector3.UnitZ) + scatter);
            return CastWithRay(owner, new Ray(from, shotDirection), maxShotDistance);
        }
        var camRay = cam.ScreenPointToRay(CurrCrosshairPosition);
        // When the camera ray meets nothing, a point at the far clip distance stands for the aim,
        // so the shot still converges on the crosshair.
        var aim = RaycastPast(camRay, FarClip, ShootingLayerMask, owner ?? Hero, out var aimHit) ? aimHit.point : camRay.GetPoint(FarClip);

        var muzzle = weapon?.Muzzle;
        Vector3 origin;
        if (humanoidShoot && owner != null)
        {
            var t = owner.transform;
            float side = muzzle != null ? Vector3.Dot(muzzle.position - t.position, t.right) : 0f;
            // Keeps the muzzle's sideways distance but takes height from
            // HumanoidWeaponHoldPosition and drops the forward reach. A muzzle 0.3 right, 0.8
            // ahead and 1.4 up starts the shot 0.3 right, level with the body and 1 up, by
            // default.
            origin = t.position + t.right * side + Vector3.UnitY * HumanoidWeaponHoldPosition.Y;
        }
        else origin = muzzle != null ? muzzle.position : owner?.transform.position ?? cam.transform.position;

        var dir = Vec3.Normalized(aim - origin);
        // An obstacle nearer to the camera than the muzzle puts the aim point behind the weapon,
        // and the shot would fly backwards. The camera's forward replaces it unless the weapon
        // ignores muzzle direction.
        if (muzzle != null && !(weapon?.IgnoreMuzzleDirection ?? false) && Vector3.Dot(dir, muzzle.forward) < 0f) dir = cam.transform.forward;
        // Scatter is added to a unit vector, so it acts as an angle: 0.1 across the direction
        // turns the shot by about 5.7 degrees.
        shotDirection = Vec3.Normalized(dir + scatter);
        return CastWithRay(owner, new Ray(origin, shotDirection), maxShotDistance);
    }

    [NotCopied] private readonly RaycastHit[] hits = new RaycastHit[32];

    /// <summary>
    /// The nearest hit that is not part of <paramref name="skip"/>: the camera stands behind the hero, so
    /// its rays through the crosshair pass through him before they reach what he aims at.
    /// </summary>
    public bool RaycastPast(Ray ray, float distance, int mask, HitEntity? skip, out RaycastHit hit)
    {
        hit = default;
        int n = Physics.RaycastNonAlloc(ray, hits, distance, mask, QueryTriggerInteraction.Ignore);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            if (skip != null && h.collider.GetComponentInParent<HitEntity>() == skip) continue;
            // Keeps the smallest distance seen so far, so the result does not depend on the order
            // in which the hits come back.
            if (!found || h.distance < hit.distance) { hit = h; found = true; }
        }
        return found;
    }

    /// <summary>
    /// The nearest hit of a shot. A shot starts at the shooter's hand, inside his own body: the body it
    /// leaves is not in its way (one it turns back into is).
    /// </summary>
    private bool RaycastFrom(Ray ray, float distance, HitEntity? owner, out RaycastHit hit)
    {
        hit = default;
        int n = Physics.RaycastNonAlloc(ray, hits, distance, ShootingLayerMask, QueryTriggerInteraction.Ignore);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            // Both conditions matter: the owner's collider at distance 0 is skipped, while his own
            // collider at 0.4 counts as a hit and can stop the shot.
            if (owner != null && h.distance <= StartInside && h.collider.GetComponentInParent<HitEntity>() == owner) continue;
            if (!found || h.distance < hit.distance) { hit = h; found = true; }
        }
        return found;
    }

    /// <summary>A hit this close to a ray's start means the ray began inside that collider.</summary>
    public const float StartInside = 1e-3f;

    public CastResult ShootFromCamera(HitEntity? owner, Vector3 scatter, RangedWeapon? customWeapon) =>
        ShootFromCamera(owner, scatter, out _, customWeapon?.AttackDistance ?? 0f, customWeapon, false);

    public CastResult ShootAt(HitEntity? owner, Vector3 direction, float maxDistance)
    {
        var from = (owner != null ? owner.transform.position : Vector3.Zero) + HumanoidWeaponHoldPosition;
        return CastWithRay(owner, new Ray(from, direction), maxDistance);
    }

    public CastResult ShootFromAt(HitEntity? owner, Vector3 from, Vector3 direction, float maxDistance) =>
        CastWithRay(owner, new Ray(from, direction), maxDistance);

    public CastResult CastWithRay(HitEntity? owner, Ray ray, float maxDistance)
    {
        if (maxDistance <= 0f) maxDistance = FarClip;
        var r = castResult;
        // The result object is reused, so each field is reset before the cast; otherwise a miss
        // would report the previous victim. None means nothing was hit, Default a hit that is no
        // hostile living target, Enemy a living one that is not friendly.
        r.TargetObject = null;
        r.HitEntity = null;
        r.TargetType = TargetType.None;
        r.HitVector = ray.direction;
        r.RayLength = maxDistance;
        r.HitPosition = ray.GetPoint(maxDistance);
        if (!RaycastFrom(ray, maxDistance, owner, out var hit)) return r;
        r.TargetObject = hit.collider.gameObject;
        r.TargetType = TargetType.Default;
        r.HitPosition = hit.point;
        r.RayLength = Vector3.Distance(ray.origin, hit.point);

        var entity = hit.collider.GetComponentInParent<HitEntity>();
        // A shot that turns back into its owner stops there, but HitEntity stays null, so he is
        // not reported as a victim.
        if (entity != null && entity == owner) return r;
        r.HitEntity = entity;
        // A dead or friendly entity is still reported in HitEntity; the type remains Default.
        if (entity == null || entity.IsDead || WeaponRelations.Friendly(owner, entity)) return r;
        r.TargetType = TargetType.Enemy;
        // A second ray continues from the vehicle's surface on the character layer, and an
        // occupant found there becomes the victim. With the surface at 10 and the occupant 1.2
        // further, HitPosition lies at 11.2, while RayLength stays 10 and TargetObject stays the
        // vehicle's collider.
        if (entity is VehicleStatus
            && Physics.Raycast(hit.point, ray.direction, out var inside, VehiclePierceRange, GameLayers.Mask(chatacterLayerNumber))
            && inside.collider.GetComponentInParent<HitEntity>() is { } occupant)
        {
            r.HitPosition = inside.point;
            r.HitEntity = occupant;
        }
        return r;
    }
}
