/*
 * Changes one object between two forms by coroutine, driven by a timed attempt in Transform.
 * Transform checks the cooldown and the room, then starts ToCar or ToRobot, and each of these sets
 * transformating at its start and clears it at its end. FixedUpdate grows the box meanwhile from
 * the start time that ToCar writes. Init must have run before a change, since it fetches the
 * components and stores the box size; DeInit stops a change and allows another Init.
 * ResetToRobotForm shares LeaveCar and PlaceFromCar with ToRobot, in that order.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Input;
using Game.Character.Stats;
using Game.GlobalComponent;

namespace Game.Vehicle;

public enum TransformerForm { Robot = 0, Car = 1 }

/// <summary>
/// A humanoid robot that turns into a car and back: the player's robot or a robot NPC. Turning into a car plays
/// the transformation model while a box grows to the car's size, then a pooled car takes the robot's place,
/// health and speed (and the player drives it at once); turning back returns the car and plays it backwards.
/// </summary>
public class Transformer : Script
{
    /// <summary>
    /// Impact speeds along the contact normal: at 7 or below a collision is silent, and from 30 a
    /// body-less small object gives the strong sound.
    /// </summary>
    public const float relativeSpeedForHitSmallDynamic = 7f;
    public const float relativeSpeedForStrongHit = 30f;
    public const float relativeSpeedForHitBigDynamic = 2f;
    /// <summary>
    /// The ray starts 0.2 above the standing point and is 4 long, so it covers heights from 0.2 to
    /// 4.2.
    /// </summary>
    public const float RobotRoomRay = 4f, RobotRoomLift = 0.2f;
    /// <summary>
    /// These strings must match the parameter names in the transformation model's animator,
    /// spelling included.
    /// </summary>
    public const string TransformatingParam = "Transformating", SpeedParam = "SpeedMultipler";
    public const string InitedLog = "Заинициэйтился", StartedLog = "Начал проигрывать трансформацию", FinishedLog = "Закончил проигрывать трансформацию";

    public bool DebugLog;
    public GameObject? robotModel;
    public GameObject? transformationModel;
    public float timeToTPose = 0.3f;
    /// <summary>
    /// Serves both as the coroutines' wait and as the divisor of the box growth, so the box is full
    /// just as the wait ends. With the defaults, turning into a car takes 0.3 + 3.54 = 3.84 s and
    /// turning back 3.54 s.
    /// </summary>
    public float timeToTransformation = 3.54f;
    public GameObject? carPrefab;
    public Vector3 carOffset;
    public BoxCollider? transformationCollider;
    public bool isPlayer;
    /// <summary>
    /// Playback speed for turning into the robot; ToCar passes its negative, so one animation
    /// serves both ways.
    /// </summary>
    public float animationDirection = 1f;
    public int SpaceCheckMask = Physics.DefaultRaycastLayers;
    public float transformationTryCD = 1f;
    /// <summary>
    /// Changes only near the end of a coroutine, so during a change it normally still names the
    /// form being left.
    /// </summary>
    [NotCopied] public TransformerForm currentForm = TransformerForm.Robot;
    [NotCopied] public bool transformating;
    [NotCopied] private Animator? mainAnimator, transformAnimator;
    [NotCopied] private AnimationController? mainController;
    [NotCopied] private BaseNPC? baseNpc;
    /// <summary>
    /// The authored box, kept here because the collider itself is set to zero size between changes.
    /// </summary>
    [NotCopied] private Vector3 trColSize, trColCenter;
    [NotCopied] private HitEntity? owner;
    [NotCopied] private DontGoThroughThings? dontGoThroughThings;
    /// <summary>
    /// The car held while in car form: set by ToCar or from the caller's existing car, and cleared
    /// by PlaceFromCar.
    /// </summary>
    [NotCopied] public GameObject? car;
    [NotCopied] private float transformationStartTime;
    [NotCopied] private Rigidbody? rb;
    [NotCopied] private bool inited;
    [NotCopied] private float hitTimer = 1f;
    [NotCopied] private int bigDynamicLayer;
    /// <summary>
    /// Minus infinity lets the very first attempt pass the cooldown whatever the clock shows.
    /// </summary>
    [NotCopied] private float transformationTryTime = float.NegativeInfinity;
    [NotCopied] private Coroutine? running;

    public bool Inited => inited;
    public Vector3 StoredBoxSize => trColSize;

    protected override void Awake()
    {
        // A layer mask, not a layer index, so that EnoughSpaceForCar can cut the ground out of its
        // own mask.
        bigDynamicLayer = 1 << GameLayers.Terrain;
        Init(TransformerForm.Robot);
    }

    public void Init(TransformerForm form)
    {
        if (inited) return;
        if (DebugLog) Debug.Log(InitedLog);
        robotModel?.SetActive(true);
        currentForm = form;
        mainAnimator = GetComponent<Animator>();
        transformAnimator = transformationModel?.GetComponent<Animator>();
        mainController = GetComponent<AnimationController>();
        baseNpc = GetComponent<BaseNPC>();
        owner = GetComponent<HitEntity>();
        dontGoThroughThings = GetComponent<DontGoThroughThings>();
        rb = GetComponent<Rigidbody>();
        if (transformationCollider != null)
        {
            // Stored only while still zero: the next line shrinks the collider, so an Init after
            // DeInit would otherwise store zero and the room check for the car would refuse from
            // then on.
            if (trColSize == Vector3.Zero) (trColSize, trColCenter) = (transformationCollider.size, transformationCollider.center);
            transformationCollider.size = Vector3.Zero;
            transformationCollider.gameObject.SetActive(false);
        }
        transformationModel?.SetActive(false);
        inited = true;
    }

    /// <summary>
    /// Stops a change where it is and leaves a robot that walks again: its body free, the main animator with
    /// root motion, its model shown, the transformation model and box hidden.
    /// </summary>
    public void DeInit()
    {
        // A stopped coroutine never reaches its last lines, so the flag and the handle are cleared
        // here by hand.
        if (running != null) StopCoroutine(running);
        running = null;
        transformating = false;
        if (rb != null) rb.isKinematic = false;
        if (mainAnimator != null)
        {
            mainAnimator.enabled = true;
            mainAnimator.applyRootMotion = true;
        }
        robotModel?.SetActive(true);
        transformationModel?.SetActive(false);
        if (transformationCollider != null)
        {
            transformationCollider.size = Vector3.Zero;
            transformationCollider.gameObject.SetActive(false);
        }
        inited = false;
    }

    protected override void Update()
    {
        if (isPlayer && !transformating && ActionPressed()) Transform(null, null);
        // Set again each frame, so root motion cannot move the body while a change runs and
        // returns by itself afterwards.
        if (mainAnimator != null) mainAnimator.applyRootMotion = !transformating;
    }

    private static bool ActionPressed() =>
        InputManager2.Instance?.GetInput(InputType.Action, false) == true || Game.UI.Controls.GetButton(ThirdPersonInput.ActionName);

    protected override void FixedUpdate()
    {
        if (!transformating || currentForm != TransformerForm.Robot || transformationCollider == null) return;
        // Share of the change done, held within 0 to 1: 1.77 s after the start it is 1.77 / 3.54 =
        // 0.5, and a box 4 long is then 2 long.
        float t = Math.Clamp((Time.time - transformationStartTime) / timeToTransformation, 0f, 1f);
        transformationCollider.size = Vector3.Lerp(Vector3.Zero, trColSize, t);
        transformationCollider.center = Vector3.Lerp(Vector3.Zero, trColCenter, t);
    }

    public void Transform() => Transform(null, null);

    /// <summary>An attempt at a change: at most one a second, none while one runs; a blocked one plays the fail sound.</summary>
    public void Transform(GameObject? existingCar, HitEntity? target)
    {
        if (Time.time < transformationTryTime + transformationTryCD || transformating) return;
        // Stamped before the room check, so a blocked attempt also uses up the cooldown: after one
        // at 10.0 s the next is heard from 11.0 s.
        transformationTryTime = Time.time;
        if (currentForm == TransformerForm.Car)
        {
            if (EnoughSpaceForRobot()) running = StartCoroutine(ToRobot(existingCar, target));
        }
        else if (EnoughSpaceForCar()) running = StartCoroutine(ToCar());
        // Relies on the coroutine running up to its first yield inside StartCoroutine: the flag is
        // then already set if a change began, and still false if there was no room.
        PointSoundManager.Instance?.PlaySoundAtPoint(transform.position, transformating ? TypeOfSound.TransformationMain : TypeOfSound.Fail);
    }

    /// <summary>Room for the car: nothing but the ground in the grown box. Without a box or an offset there is none.</summary>
    public bool EnoughSpaceForCar()
    {
        if (currentForm == TransformerForm.Car) return true;
        if (transformationCollider == null || trColSize == Vector3.Zero || carOffset == Vector3.Zero) return false;
        var t = transformationCollider.transform;
        // OverlapBox takes half extents: a box 4 long at scale 1 gives 2.
        var half = t.lossyScale * trColSize * 0.5f;
        var hits = Physics.OverlapBox(t.position + trColCenter, half, t.rotation, SpaceCheckMask & ~bigDynamicLayer, QueryTriggerInteraction.Ignore);
        // The robot's own colliders lie inside the box and must not count as obstacles.
        foreach (var h in hits) if (!h.transform.IsChildOf(transform)) return false;
        return true;
    }

    /// <summary>Room for the robot: nothing within 4 m above where it will stand.</summary>
    public bool EnoughSpaceForRobot()
    {
        // Without a parent there is no car to stand up out of, so nothing is tested.
        if (currentForm == TransformerForm.Robot || transform.parent == null) return true;
        var car = transform.parent;
        // The reverse of the placing in ToCar: car position minus offset is where the robot will
        // stand. The small lift starts the ray above the floor.
        var from = car.position - Offset(transform) + Vector3.UnitY * RobotRoomLift;
        // The car he stands up out of is no roof.
        foreach (var hit in Physics.RaycastAll(from, Vector3.UnitY, RobotRoomRay, SpaceCheckMask, QueryTriggerInteraction.Ignore))
            if (!hit.collider.transform.IsChildOf(car.root)) return false;
        return true;
    }

    /// <summary>The car's place from the robot's, in the robot's right, up and forward axes.</summary>
    private Vector3 Offset(Transform axes) => axes.right * carOffset.X + axes.up * carOffset.Y + axes.forward * carOffset.Z;

    /// <summary>
    /// Runs in two waits: first the robot's settling time, then the animation with the growing box.
    /// The form changes only after both.
    /// </summary>
    private IEnumerator ToCar()
    {
        transformating = true;
        if (isPlayer) CameraManager.Instance?.GetCurrentCameraMode()?.SetCameraConfigMode("Default");
        yield return new WaitForSeconds(timeToTPose);

        if (mainAnimator != null) mainAnimator.enabled = false;
        transformationStartTime = Time.time;
        if (transformationCollider != null)
        {
            // FixedUpdate already resizes the hidden box during the first wait, using an older
            // start time, so it is put back to zero before it is shown.
            transformationCollider.size = Vector3.Zero;
            transformationCollider.gameObject.SetActive(true);
        }
        if (rb != null)
        {
            // Stopped and made kinematic, so that neither momentum nor the growing box pushes the
            // robot about during the animation.
            rb.velocity = Vector3.Zero;
            rb.isKinematic = true;
        }
        Play(-animationDirection);
        yield return new WaitForSeconds(timeToTransformation);

        transformAnimator?.SetBool(TransformatingParam, false);
        transformationModel?.SetActive(false);
        currentForm = TransformerForm.Car;
        transformationCollider?.gameObject.SetActive(false);
        if (isPlayer) mainController?.ExitAnimEnd();

        var velocity = rb?.velocity ?? Vector3.Zero;
        if (carPrefab != null && PoolManager.InstanceOrNull is { } pool)
        {
            car = pool.GetFromPool(carPrefab, transform.position + Offset(transform), transform.rotation);
            if (car.GetComponentInChildren<VehicleStatus>(true) is { } status && owner != null)
            {
                // The health stat is shared, not copied: damage to the car is damage to the robot.
                // The defence is a copy, so changes to the car's leave the robot's alone.
                status.Health = owner.Health;
                status.Defence = Copy(owner.Defence);
                status.Faction = owner.Faction;
            }
            if (car.GetComponent<Rigidbody>() is { } carBody) carBody.velocity = velocity;
            // Keeps the world position. The robot then rides along with the car, and
            // EnoughSpaceForRobot finds the car as its parent.
            transform.SetParent(car.transform, true);
        }
        if (isPlayer)
        {
            // Comes after the status is filled, so the player enters a car that already has the
            // robot's health and faction.
            if (car?.GetComponent<DrivableVehicle>() is { } drivable) PlayerInteractionsManager.Instance?.InstantEnterVehicle(drivable, true);
            transformating = false;
            mainController?.ExitAnimStart();
        }
        else
        {
            transformating = false;
            // An NPC's controller stays off while it is a car; ToRobot and ResetToRobotForm switch
            // it on again.
            if (baseNpc?.CurrentController is { } c) c.enabled = false;
        }
        running = null;
    }

    private IEnumerator ToRobot(GameObject? existingCar, HitEntity? target)
    {
        transformating = true;
        if (existingCar != null)
        {
            // Does nothing if already initialised; after a DeInit it fetches the components again
            // before the given car is taken over.
            Init(TransformerForm.Robot);
            car = existingCar;
        }
        if (rb != null) rb.isKinematic = true;
        if (!isPlayer && baseNpc?.CurrentController is { } c) c.enabled = false;
        Play(animationDirection);
        // The driver must be out before PlaceFromCar hands the car back. Both run before the wait,
        // so the animation plays where the robot will stand.
        LeaveCar();
        PlaceFromCar();
        if (DebugLog) Debug.Log(StartedLog);
        yield return new WaitForSeconds(timeToTransformation);

        if (DebugLog) Debug.Log(FinishedLog);
        transformAnimator?.SetBool(TransformatingParam, false);
        robotModel?.SetActive(true);
        transformationModel?.SetActive(false);
        if (mainAnimator != null) mainAnimator.enabled = true;
        currentForm = TransformerForm.Robot;
        if (rb != null) rb.isKinematic = false;
        if (isPlayer) mainController?.ExitAnimEnd();
        else
        {
            if (baseNpc?.CurrentController is { } controller) controller.enabled = true;
            if (target != null && baseNpc != null)
            {
                // A robot given a target goes over to the smart controller and gets that target as
                // its own; without one it keeps the controller it had.
                baseNpc.ChangeController(NPCControllerType.Smart, out var smart);
                if (smart is SmartHumanoidController fighter)
                {
                    fighter.AddPersonalTarget(target);
                    fighter.InitBackToDummyLogic();
                }
            }
        }
        transformating = false;
        running = null;
    }

    /// <summary>Back to the robot at once, without the animation.</summary>
    public void ResetToRobotForm()
    {
        // Stopped first, or the coroutine would wake later and change the form and models again.
        // Room is not checked here.
        if (running != null) StopCoroutine(running);
        running = null;
        transformating = false;
        LeaveCar();
        PlaceFromCar();
        if (mainAnimator != null) mainAnimator.enabled = true;
        currentForm = TransformerForm.Robot;
        if (rb != null) rb.isKinematic = false;
        robotModel?.SetActive(true);
        transformationModel?.SetActive(false);
        if (isPlayer) mainController?.ExitAnimEnd();
        else if (baseNpc?.CurrentController is { } c) c.enabled = true;
    }

    private void Play(float speed)
    {
        robotModel?.SetActive(false);
        transformationModel?.SetActive(true);
        transformAnimator?.SetFloat(SpeedParam, speed);
        transformAnimator?.SetBool(TransformatingParam, true);
    }

    private void LeaveCar()
    {
        if (isPlayer)
        {
            mainController?.ExitAnimStart();
            dontGoThroughThings?.SetPrevPostion(transform.position);
            PlayerInteractionsManager.Instance?.InstantExitVehicle();
        }
        else transform.SetParent(null, true);
    }

    /// <summary>The robot stands where the car's offset puts it, upright along the car's heading; the car goes back.</summary>
    private void PlaceFromCar()
    {
        // With no car held the robot stays where it is.
        if (car == null) return;
        var c = car.transform;
        // Detached before the car is returned or destroyed, since a child would share its parent's
        // fate.
        transform.SetParent(null, true);
        var heading = c.forward;
        // Flattened so that a tilted car leaves an upright robot: forward (0, 0.5, 0.87) becomes
        // (0, 0, 1). A car pointing straight up or down has no heading left and gives the identity
        // rotation.
        heading.Y = 0f;
        var facing = heading.LengthSquared() > 1e-8f ? Quat.LookRotation(Vector3.Normalize(heading), Vector3.UnitY) : Quaternion.Identity;
        transform.rotation = facing;
        // Needs the rotation set just above, because Offset reads the robot's own axes: with an
        // offset of (0, 0, 1) he stands 1 behind the car's position.
        transform.position = c.position - Offset(transform);
        // The car keeps a stat of its own from here: the robot's is not touched again.
        if (car.GetComponentInChildren<VehicleStatus>(true) is { } status) status.Health = new CharacterStat();
        var done = car;
        car = null;
        // Destroyed when there is no pool or the pool does not take it, so no car is left behind.
        if (PoolManager.InstanceOrNull?.ReturnToPool(done) != true) Destroy(done);
    }

    /// <summary>
    /// Builds new entries rather than sharing the list, so later changes to one defence do not
    /// reach the other. CarTransformer uses it too.
    /// </summary>
    public static Defence Copy(Defence source)
    {
        var d = new Defence { MinLimit = source.MinLimit, MaxLimit = source.MaxLimit };
        foreach (var p in source.defencePrimitives) d.defencePrimitives.Add(new Defence.DefencePrimitive(p.DamageType, p.DefenceMultiplier));
        return d;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0 || collision.gameObject.layer == GameLayers.Terrain) return;
        var contact = collision.GetContact(0);
        // Only the speed into the surface counts: a relative velocity of (20, 0, 5) against a
        // normal of (0, 0, 1) gives 5, a scrape too weak to sound.
        float s = MathF.Abs(Vector3.Dot(collision.relativeVelocity, contact.normal));
        if (s <= relativeSpeedForHitSmallDynamic) return;
        var sound = TypeOfSound.None;
        if (collision.gameObject.layer == GameLayers.Character) sound = TypeOfSound.CarHitHuman;
        else if (collision.gameObject.layer == GameLayers.SmallDynamic && collision.rigidbody == null)
            sound = s >= relativeSpeedForStrongHit ? TypeOfSound.StrongCarHit : TypeOfSound.CarHit;
        // A light loose object would sound once the hit timer ran out; nothing lowers it.
        else if (collision.gameObject.layer == GameLayers.SmallDynamic && hitTimer < 0f) sound = TypeOfSound.CarHitHuman;
        if (sound != TypeOfSound.None) PointSoundManager.Instance?.PlaySoundAtPoint(contact.point, sound);
    }
}
