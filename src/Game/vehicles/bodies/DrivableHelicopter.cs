/*
 * Simulates a helicopter's rotor and manages its guns and extra obstacles on top of the shared
 * vehicle behaviour. One value, the blade speed, is set from outside through
 * CurrentBladesRotateSpeed and drives blade rotation, sound and drag in each physics step. Drive
 * attaches the gun controller after the base has taken the handling controller, and GetOut
 * releases both. Once the base clears the handling controller, the next steps let the rotor run
 * down.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Game.Vehicle;

/// <summary>
/// A helicopter: its rotor keeps its speed between flights and winds down by one a second once nobody flies
/// it, turning the blades, pitching the rotor sound and thickening the air drag with it; it carries the
/// minigun and rockets while the player flies it.
/// </summary>
public class DrivableHelicopter : DrivableVehicle
{
    public const string WaterLayerName = "Water";

    public HelicopterGunController? GunController;
    public GameObject? MinigunPoint;
    public List<GameObject> RocketsPoints = new();
    public GameObject? BigBlade;
    public GameObject? SmallBlade;
    public GameObject? AdditionalObstacles;
    public float RigidbodyMaxDrag = 1f;
    public bool HasEnterAnim = true;
    public bool HasExitAnim = true;
    [NotCopied] private float bladesRotateSpeed;
    [NotCopied] private HelicopterGunController? gunControllerLocal;
    [NotCopied] private AudioSource? bladesAudioSource;
    [NotCopied] private float maxBladeRotateSpeed;

    public float CurrentBladesRotateSpeed { get => bladesRotateSpeed; set => bladesRotateSpeed = value; }

    public HelicopterGunController? HeldGunController => gunControllerLocal;

    /// <summary>On the ground while nobody flies it; in flight, what its controller's ground ray says.</summary>
    public bool IsGrounded => controller is not HelicopterController h || h.IsGrounded;

    public override VehicleType GetVehicleType() => VehicleType.Copter;
    public override bool HasEnterAnimation() => HasEnterAnim;
    public override bool HasExitAnimation() => HasExitAnim;

    protected override void Awake()
    {
        base.Awake();
        bladesAudioSource = GetComponentInChildren<AudioSource>(true);
        bladesAudioSource?.Stop();
        // The top speed is read from the prefab, so it is known before any flight. Without a
        // helicopter controller there it stays 0, and pitch and drag are then left alone.
        if (VehicleControllerPrefab != null && VehicleControllerPrefab.GetComponent<HelicopterController>() is { } c)
            maxBladeRotateSpeed = c.MaxBladesRotateSpeed;
    }

    public override void Init()
    {
        base.Init();
        bladesRotateSpeed = 0f;
    }

    protected override void VehicleStep()
    {
        base.VehicleStep();
        // The speed is updated first so that sound and drag work with this step's value.
        BladesRotateControll();
        BladesSoundControl();
        RigidbodyDragControll();
    }

    public void BladesRotateControll()
    {
        if (bladesRotateSpeed <= 0f) return;
        // The loss is one unit per second, so a speed of 3 runs out in about three seconds. The
        // last step can end slightly below zero, which the test above and the clamp in the drag
        // formula absorb.
        if (controller == null) bladesRotateSpeed -= Time.deltaTime;
        // The speed is used as the angle turned per physics step and is not scaled by the step's
        // length.
        if (BigBlade != null) BigBlade.transform.localRotation *= Quat.Euler(0f, bladesRotateSpeed, 0f);
        if (SmallBlade != null) SmallBlade.transform.localRotation *= Quat.Euler(bladesRotateSpeed, 0f, 0f);
    }

    public void BladesSoundControl()
    {
        if (bladesAudioSource == null) return;
        if (bladesRotateSpeed > 0f)
        {
            if (!bladesAudioSource.isPlaying) bladesAudioSource.Play();
            if (maxBladeRotateSpeed > 0f) bladesAudioSource.pitch = bladesRotateSpeed / maxBladeRotateSpeed;
        }
        else if (bladesAudioSource.isPlaying) bladesAudioSource.Stop();
    }

    public void RigidbodyDragControll()
    {
        // Drag grows in proportion to rotor speed: with a maximum drag of 1 and a top speed of 20,
        // a speed of 5 gives 0.25.
        if (MainRigidbody is { } body && maxBladeRotateSpeed > 0f)
            body.drag = RigidbodyMaxDrag * Mathf.Max(0f, bladesRotateSpeed) / maxBladeRotateSpeed;
    }

    // The water check keeps running: the seated driver's drowning reads it.
    public override void Drive(Player driver)
    {
        base.Drive(driver);
        // A repeated Drive keeps the gun controller already held; a new one is attached only when
        // the field is null.
        if (gunControllerLocal == null) gunControllerLocal = VehicleGunController.Attach(GunController, this, driver);
    }

    public override void GetOut()
    {
        base.GetOut();
        VehicleGunController.Detach(ref gunControllerLocal);
    }

    public override bool AddObstacle()
    {
        bool added = base.AddObstacle();
        // The base also reports true outside the open world, where it creates no navigation
        // obstacle, so the additional obstacles are switched on there too.
        if (added && AdditionalObstacles != null) AdditionalObstacles.SetActive(true);
        return added;
    }

    public override void RemoveObstacle()
    {
        base.RemoveObstacle();
        // Tests the objects' own active state, because outside the open world there is no base
        // obstacle to go by.
        if (AdditionalObstacles != null && AdditionalObstacles.activeSelf) AdditionalObstacles.SetActive(false);
    }
}
