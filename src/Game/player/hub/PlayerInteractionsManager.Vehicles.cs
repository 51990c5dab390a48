/*
 * Takes the player into vehicles and out again, with a separate path for each kind. GetIntoVehicle
 * checks that he may enter, then either starts a walk to the enter point or, for tanks, mechs and
 * cars with a blocked door, calls InteractionWithVehicle at once. That hand-over makes him the
 * driver and sets MovePlayerToVehicle, after which the per-frame function glides him to the enter
 * point. GetOutFromVehicle runs the exit for the vehicle's kind and then AfterLeaving restores
 * camera, map, radio and buttons. The paths share LastDrivableVehicle, inVehicle, and the skeleton
 * and hips fields, which must be filled on the way in for the way out to put his bones back.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Configuration;
using Game.Character.Superpowers;
using Game.GlobalComponent;
using Game.UI;
using Game.Vehicle;

namespace Game.Character;

/// <summary>Entering and leaving vehicles: the walk, the hand-over, the exits by kind, and the seated skeleton.</summary>
public sealed partial class PlayerInteractionsManager
{
    /// <summary>
    /// At this speed or above, a car with an exit animation is left by a jump; below it the car is
    /// stopped first.
    /// </summary>
    public const float DropFromSpeedCar = 15f;
    /// <summary>
    /// A motorcycle is left by a jump from 7 upwards, and from 20 the jump is also flagged as fast.
    /// </summary>
    public const float DropFromSpeedMoto = 7f;
    public const float DropFromSpeedFastMoto = 20f;
    public const float JumpOutFromCarAnimationLenght = 1.05f;
    public const float JumpOutFromMotoAnimationLenght = 0.2f;
    public const float JumpOutFromHelicopterAnimationLenght = 2.7f;
    /// <summary>
    /// Passed to ProceedDriverStatus only when the motorcycle carries a DummyDriver; every other
    /// hand-over passes 0.
    /// </summary>
    public const int GetInMotorcycleAnimationLength = 2;
    public const float WalkTweakTimeOut = 3f;
    public const string MetarigName = "metarig";
    public const string HipsName = "hips";

    /// <summary>
    /// The player's own metarig, the parent his hips return to. While it is null,
    /// ResetCharacterHipsParent and SwitchSkeletons do nothing.
    /// </summary>
    [NotCopied] private Transform? skeletonOfCharacter;
    [NotCopied] private Transform? characterHips;
    /// <summary>
    /// The rig of the seated figure, set as a side effect of GetDriverHips and read by
    /// SwitchSkeletons.
    /// </summary>
    [NotCopied] private Transform? skeletonInVehicle;
    [NotCopied] private Transform? driverHips;
    /// <summary>
    /// Seconds spent settling in the seat, counted by SeatSettlingStep against tweakTimeOut.
    /// </summary>
    [NotCopied] private float tweakTimer;
    [NotCopied] public float tweakTimeOut = WalkTweakTimeOut;
    /// <summary>
    /// Remembers whose seated figure was shown, so that hiding it reaches the same model even if
    /// LastDrivableVehicle has changed since.
    /// </summary>
    [NotCopied] public VehicleSpecific? Myvehiclespecific;

    public Transform? DriverHips => driverHips;

    /// <summary>
    /// A vehicle without a body counts as standing still, so it is never left by a speed jump.
    /// </summary>
    private static float SpeedOf(DrivableVehicle v) => v.MainRigidbody?.velocity.Length() ?? 0f;

    /// <summary>
    /// Refused while the seat is settling or the glide to the enter point is still running, since
    /// both still work on his pose.
    /// </summary>
    public bool IsPossibleGetOut() =>
        LastDrivableVehicle != null && !(animationController?.TweakStart ?? false) && inVehicle && !MovePlayerToVehicle;

    public bool IsReplaceOnRagdollAfterAnimation() => LastDrivableVehicle != null && LastDrivableVehicle.GetVehicleType() == VehicleType.Motorbike;

    // ---- getting in ---------------------------------------------------------------------------

    /// <summary>The press of the get-in button.</summary>
    public void GetIntoVehicle()
    {
        var vehicle = LastDrivableVehicle;
        var player = Player;
        // A running glide or a seat already taken makes a second press do nothing.
        if (vehicle == null || player == null || inVehicle || MovePlayerToVehicle) return;
        if (animationController?.TweakStart ?? false) return;
        if (!vehicle.IsAbleToEnter() || SuperKick.isInKickState) return;
        // Only a motor that reports him off the ground refuses; having no motor passes.
        if (animationController is { AnimOnGround: false }) return;
        if (!player.isActiveAndEnabled) return;
        switch (vehicle.GetVehicleType())
        {
            case VehicleType.Car: GetInOutCar(true); break;
            case VehicleType.Motorbike: GetInOutMoto(true); break;
            case VehicleType.Bicycle: GetInOutBike(true); break;
            case VehicleType.Copter:
                // A helicopter standing in water cannot be entered; one without a sensor is let
                // through.
                if (vehicle.WaterSensor is { InWater: true }) return;
                GetInOutHelicopter(true);
                break;
            // Tanks and mechs hand over at once, so they skip the obstacle step that serves the
            // walk.
            case VehicleType.Tank: GetInOutTank(true); return;
            case VehicleType.Mech: GetInOutMech(true); return;
            default: return;
        }
        // Only for a walk still to come: after the blocked-door shortcut he is already inside, and
        // an obstacle added now would follow the RemoveObstacles call of the hand-over.
        if (LastDrivableVehicle != null && MovePlayerToVehicle == false && !inVehicle) AddObstacle(LastDrivableVehicle);
    }

    private void StartWalk(Player player, Transform goal)
    {
        // Only sets the goal. While MoveToCar is on, the player's FixedUpdate withholds jump,
        // sprint and attack from the motor, and DrivenByTargets no longer stops his step.
        player.MoveToCar = true;
        player.CarToMove = goal;
        tweakTimeOut = WalkTweakTimeOut;
    }

    public void GetInOutCar(bool isIn)
    {
        var vehicle = LastDrivableVehicle!;
        var player = Player!;
        if (!isIn)
        {
            LeaveCar(vehicle, player);
            return;
        }
        tweakTimeOut = WalkTweakTimeOut;
        // With the door blocked there is no way to walk to it, so he is seated directly.
        if (vehicle.IsDoorBlockedOffset(player.BlockedLayerMask, player.transform, out _, true))
        {
            InteractionWithVehicle();
            return;
        }
        StartWalk(player, vehicle.EnterPoint(0));
        skeletonOfCharacter = player.GetMetarig();
    }

    public void GetInOutMoto(bool isIn, bool isRagdoll = false)
    {
        var vehicle = LastDrivableVehicle!;
        var player = Player!;
        var body = vehicle.MainRigidbody;
        if (isIn)
        {
            // An up component of 0.2 or less means a tilt of about 78 degrees or more. The machine
            // is lifted one unit first, to leave room for being set upright.
            if (Vector3.Dot(vehicle.transform.up, Vector3.UnitY) <= 0.2f) vehicle.transform.position += Vector3.UnitY;
            foreach (var w in vehicle.GetComponentsInChildren<WheelCollider>(true)) w.ResetWheel();
            // Looking along its own forward keeps the heading while removing the sideways lean;
            // the Z freeze below then holds it upright.
            vehicle.transform.LookAt(vehicle.transform.position + vehicle.transform.forward * 2f);
            if (body != null)
            {
                body.constraints = RigidbodyConstraints.FreezeRotationZ;
                body.velocity = Vector3.Zero;
            }
            // Enter point 0 serves the left side and 1 the right, the same choice the glide makes
            // later.
            StartWalk(player, vehicle.EnterPoint(vehicle.PointOnTheLeft(player.transform.position) ? 0 : 1));
            return;
        }
        // At speed 10 he jumps, at 25 he jumps with the fast flag, and at 5 the machine stops
        // first. A rider thrown off as a ragdoll takes the second path at any speed.
        if (SpeedOf(vehicle) >= DropFromSpeedMoto && !isRagdoll)
        {
            player.transform.SetParent(null, true);
            ResetCharacterHipsParent();
            player.ResetRotation();
            player.JumpOutFromVehicle(true, JumpOutFromMotoAnimationLenght, SpeedOf(vehicle) >= DropFromSpeedFastMoto, true, false, false, vehicle);
            // Lifts the freeze set on entry, so the riderless machine can topple.
            if (body != null) body.constraints = RigidbodyConstraints.None;
        }
        else
        {
            ResetCharacterHipsParent();
            player.ResetRotation();
            vehicle.StopVehicle();
            player.GetInOutVehicle(false, false, vehicle, isRagdoll);
        }
        SetEnabled(false);
    }

    public void GetInOutBike(bool isIn)
    {
        var vehicle = LastDrivableVehicle!;
        var player = Player!;
        if (isIn)
        {
            // Only the roll is zeroed; pitch and heading stay, so a bicycle on a slope keeps lying
            // along it.
            var e = Quat.ToEuler(vehicle.transform.rotation);
            vehicle.transform.rotation = Quat.Euler(e.X, e.Y, 0f);
            if (vehicle.MainRigidbody is { } body) body.constraints = RigidbodyConstraints.FreezeRotationZ;
            StartWalk(player, vehicle.EnterPoint(0));
            return;
        }
        // The hips go back under his skeleton before the skeleton returns to the root model, so
        // that they move together.
        ResetCharacterHipsParent();
        SwitchSkeletons(false, true);
        player.GetInOutVehicle(false, false, vehicle, false);
    }

    public void GetInOutHelicopter(bool isIn)
    {
        var vehicle = LastDrivableVehicle!;
        var player = Player!;
        if (isIn)
        {
            var e = Quat.ToEuler(vehicle.transform.rotation);
            vehicle.transform.rotation = Quat.Euler(e.X, e.Y, 0f);
            StartWalk(player, vehicle.EnterPoint(0));
            return;
        }
        ResetCharacterHipsParent();
        // The body's own ground flag is always set for a machine without wheels: only the rotor's ground ray knows.
        if (vehicle is not DrivableHelicopter { IsGrounded: false }) player.GetInOutVehicle(false, false, vehicle, false);
        else player.JumpOutFromVehicle(true, JumpOutFromHelicopterAnimationLenght, false, false, true, true, vehicle);
    }

    public void GetInOutTank(bool isIn) => GetInOutHeavy(isIn);

    public void GetInOutMech(bool isIn)
    {
        GetInOutHeavy(isIn);
        // The camera configuration is put back after the exit itself has run.
        if (!isIn) CameraManager.Instance?.GetCurrentCameraMode()?.SetCameraConfigMode(Config.DefaultMode);
    }

    /// <summary>Tanks and mechs take him in with no walk: his model hides inside.</summary>
    private void GetInOutHeavy(bool isIn)
    {
        var player = Player!;
        if (isIn)
        {
            // Hidden before the hand-over, and shown again in the exit below or in the deep water
            // exit.
            player.rootModel?.SetActive(false);
            InteractionWithVehicle();
            return;
        }
        ResetCharacterHipsParent();
        player.rootModel?.SetActive(true);
        player.GetInOutVehicle(false, false, LastDrivableVehicle!, false);
    }

    /// <summary>The hand-over: the vehicle takes him as its driver.</summary>
    public void InteractionWithVehicle()
    {
        if (!InteractionsAllowed) return;
        var vehicle = LastDrivableVehicle;
        var player = Player;
        if (vehicle == null || player == null) return;
        RemoveObstacles();
        var dummy = vehicle.GetComponentInChildren<DummyDriver>();
        // True only when a living DummyDriver still holds the seat. It later selects enter point 3
        // for everything but motorcycles.
        forceEnter = dummy != null && !dummy.DriverDead && dummy.HaveDriver;
        if (vehicle.VehicleSpecificPrefab is { HasRadio: true }) RadioManager.Instance?.EnableRadio();
        // Starts the glide of MovePlayerToVehicleFunction and blocks leaving until it ends.
        MovePlayerToVehicle = true;
        vehicle.Drive(player);
        skeletonOfCharacter = player.GetMetarig();
        characterHips = player.GetHips();
        driverHips = GetDriverHips(vehicle);
        // Keeps his world position, so the glide starts from where he stands and travels along
        // with the vehicle.
        player.transform.SetParent(vehicle.transform, true);
        player.GetInOutVehicle(true, forceEnter, vehicle, false);
        vehicle.controller?.Animate(vehicle);
        bool motoWithDummy = vehicle.GetVehicleType() == VehicleType.Motorbike && dummy != null;
        player.ProceedDriverStatus(vehicle, true, motoWithDummy ? GetInMotorcycleAnimationLength : 0f);
        Seated(vehicle);
        // Comes last, when the player already holds the seat; the dummy is told whether it was
        // forced out and whether to end as a ragdoll.
        dummy?.InitOutOfVehicle(forceEnter, player, IsReplaceOnRagdollAfterAnimation());
    }

    /// <summary>What every way in ends with: buttons, the log line, the map following the vehicle.</summary>
    private void Seated(DrivableVehicle vehicle)
    {
        ClearNearestVehicle();
        SwitchInOutVehicleButtons(false, true, true);
        if (vehicle.VehicleSpecificPrefab != null)
            InGameLogManager.InstanceOrNull?.RegisterNewMessage(MessageType.SitInCar, vehicle.VehicleSpecificPrefab.Name.ToString());
        MiniMap.MiniMap.Instance?.SetTarget(vehicle.gameObject);
        // Set at the end of both ways in; from here GetIntoVehicle refuses and IsPossibleGetOut
        // can succeed.
        inVehicle = true;
    }

    /// <summary>The final approach to the enter point, each frame.</summary>
    partial void MovePlayerToVehicleFunction()
    {
        if (!MovePlayerToVehicle) return;
        var vehicle = LastDrivableVehicle;
        var player = Player;
        if (vehicle == null || player == null)
        {
            // Ending the glide here keeps the flag from blocking later entries when the vehicle or
            // player has gone.
            MovePlayerToVehicle = false;
            return;
        }
        bool moto = vehicle.GetVehicleType() == VehicleType.Motorbike;
        // A forced entry uses point 3, a motorcycle approached from the right uses 1, and
        // everything else uses 0. A motorcycle never uses 3, even when forced.
        int index = forceEnter && !moto ? 3 : moto && !vehicle.PointOnTheLeft(player.transform.position) ? 1 : 0;
        var target = vehicle.EnterPoint(index);
        var t = player.transform;
        // Covers a share of the remaining distance, so he slows as he nears. A frame time of 0.02
        // at speed 5 gives a tenth; the clamp prevents overshooting on a long frame.
        t.position = Vector3.Lerp(t.position, target.position, Mathf.Clamp01(Time.deltaTime * MovePlayerToVehicleSpeed));
        t.rotation = Quaternion.Slerp(t.rotation, target.rotation, RotatePlayerToVehicleSpeed);
        // The distance is squared, so the glide ends within about 0.32 units and the rest is
        // snapped.
        if (Vector3.DistanceSquared(t.position, target.position) >= 0.1f) return;
        t.SetPositionAndRotation(target.position, target.rotation);
        if (player.agent != null) player.agent.enabled = false;
        MovePlayerToVehicle = false;
    }

    // ---- getting out --------------------------------------------------------------------------

    /// <summary>The press of the get-out button, or a controller throwing the rider off.</summary>
    public void GetOutFromVehicle(bool isRaggdol = false)
    {
        if (!IsPossibleGetOut()) return;
        var vehicle = LastDrivableVehicle!;
        var player = Player;
        if (player == null) return;
        // Deep water overrides the exits by kind: he is detached on the spot with the last flag of
        // GetInOutVehicle set, and his model is shown again in case a tank or mech had hidden it.
        if (vehicle.DeepInWater)
        {
            player.transform.SetParent(null, true);
            ResetCharacterHipsParent();
            player.rootModel?.SetActive(true);
            player.GetInOutVehicle(false, false, vehicle, true);
            YawOnly(player);
        }
        else
        {
            switch (vehicle.GetVehicleType())
            {
                case VehicleType.Car: GetInOutCar(false); break;
                case VehicleType.Motorbike: GetInOutMoto(false, isRaggdol); break;
                case VehicleType.Bicycle: GetInOutBike(false); break;
                case VehicleType.Tank: GetInOutTank(false); break;
                case VehicleType.Copter: GetInOutHelicopter(false); break;
                case VehicleType.Mech: GetInOutMech(false); break;
            }
        }
        // Runs after every kind of exit, including the deep water one.
        AfterLeaving(vehicle, player, isRaggdol);
    }

    private void AfterLeaving(DrivableVehicle vehicle, Player player, bool isRaggdol)
    {
        if (vehicle.VehicleSpecificPrefab is { HasRadio: true }) RadioManager.Instance?.DisableRadio();
        var camera = CameraManager.Instance;
        if (camera != null)
        {
            // The mode is reset first, because the configuration is applied to whichever mode is
            // current.
            camera.ResetCameraMode();
            camera.GetCurrentCameraMode()?.SetCameraConfigMode(Config.DefaultMode);
            // While he is a ragdoll the camera target is left alone.
            if (!isRaggdol && player.CurrentRagdoll == null) camera.SetCameraTarget(player.CameraFollowPoint);
        }
        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        MiniMap.MiniMap.Instance?.ResetTarget();
        vehicle.GetOut();
        player.ProceedDriverStatus(vehicle, false, 0f);
        // The get-in button is offered again only if the vehicle can still be entered.
        if (vehicle.IsAbleToEnter()) SwitchInOutVehicleButtons(true, false, true);
        MarkLeftVehicle();
        ShowSeatedFigure(false);
    }

    private static void YawOnly(Player player) => player.transform.rotation = Quat.Euler(0f, Quat.ToEuler(player.transform.rotation).Y, 0f);

    private void LeaveCar(DrivableVehicle vehicle, Player player)
    {
        // A missing controller, or one that does not allow an exit, sets the flag that the
        // motorcycle exit uses for a ragdoll.
        bool crash = vehicle.controller == null || !vehicle.controller.EnabledToExit();
        // Both conditions are needed: at speed 20 without an exit animation the car is stopped
        // instead. The jump returns before StopVehicle, so the car is not halted.
        if (SpeedOf(vehicle) >= DropFromSpeedCar && vehicle.HasExitAnimation())
        {
            ResetCharacterHipsParent();
            player.JumpOutFromVehicle(true, JumpOutFromCarAnimationLenght, true, true, false, false, vehicle);
            return;
        }
        vehicle.controller?.StopVehicle(true);
        ResetCharacterHipsParent();
        player.GetInOutVehicle(false, false, vehicle, crash);
        YawOnly(player);
    }

    /// <summary>Out at once, without animation (a character switch, a cut-scene, a car pooled away).</summary>
    partial void InstantExitSequence()
    {
        var player = Player;
        if (player == null || player.transform.parent == null) return;
        // The vehicle is found through his parent rather than LastDrivableVehicle, which is then
        // brought into line. With no parent, or none belonging to a vehicle, nothing happens.
        var vehicle = player.transform.parent.GetComponentInParent<DrivableVehicle>();
        if (vehicle == null) return;
        LastDrivableVehicle = vehicle;
        vehicle.controller?.StopVehicle(true);
        // The hips must be back on his skeleton before he is detached, or they would remain with
        // the vehicle.
        ResetCharacterHipsParent();
        player.transform.SetParent(null, true);
        SwitchSkeletons(false, true);
        player.GetInOutVehicle(false, false, vehicle, false);
        player.ResetRotation();
        if (vehicle.VehicleSpecificPrefab is { HasRadio: true }) RadioManager.Instance?.DisableRadio();
        if (CameraManager.Instance is { } camera)
        {
            camera.SetMode(camera.ActivateModeOnStart, false);
            camera.SetCameraTarget(player.CameraFollowPoint);
        }
        Controls.SetControlsByType(ControlsType.Character);
        MiniMap.MiniMap.Instance?.ResetTarget();
        vehicle.GetOut();
        player.ProceedDriverStatus(vehicle, false, 0f);
        MarkLeftVehicle();
        ShowSeatedFigure(false);
    }

    /// <summary>Enters without walking or animation.</summary>
    public void InstantEnterVehicle(DrivableVehicle vehicle, bool isTransformer = false)
    {
        var player = Player;
        if (player == null) return;
        LastDrivableVehicle = vehicle;
        if (vehicle.VehicleSpecificPrefab is { HasRadio: true }) RadioManager.Instance?.EnableRadio();
        skeletonOfCharacter = player.GetMetarig();
        characterHips = player.GetHips();
        vehicle.Drive(player);
        // A transformer only becomes the driver: he is not attached to the vehicle, his hips are
        // not moved and no glide starts.
        if (!isTransformer)
        {
            driverHips = GetDriverHips(vehicle);
            player.transform.SetParent(vehicle.transform, true);
            // A tic of 1 places the hips on the seat at once, without blending.
            if (characterHips != null && driverHips != null) MoveCharacterToSitPosition(characterHips, driverHips, 1f);
            MovePlayerToVehicle = true;
        }
        player.GetInOutVehicle(true, forceEnter, vehicle, false);
        player.ProceedDriverStatus(vehicle, true, 0f);
        Seated(vehicle);
    }

    /// <summary>The dead player leaves by his vehicle's kind.</summary>
    partial void LeaveVehicleDead()
    {
        var vehicle = LastDrivableVehicle;
        var player = Player;
        // Both flags are cleared first, because IsPossibleGetOut refuses while either is set and
        // the dead player would stay inside.
        StopTweakingSkeleton();
        MovePlayerToVehicle = false;
        if (vehicle == null || player == null) return;
        if (player.IsTransformer)
        {
            InstantExitSequence();
            return;
        }
        GetOutFromVehicle(false);
        switch (vehicle.GetVehicleType())
        {
            case VehicleType.Car:
                ResetCharacterHipsParent();
                // The jump lasts 1.05 with an exit animation and 0 without one. It returns here,
                // so a car does not reach the ragdoll call at the end.
                player.JumpOutFromVehicle(false, vehicle.HasExitAnimation() ? JumpOutFromCarAnimationLenght : 0f, true, false, false, false, vehicle);
                return;
            case VehicleType.Motorbike or VehicleType.Copter:
                player.transform.SetParent(null, true);
                ResetCharacterHipsParent();
                break;
            case VehicleType.Bicycle:
                SwitchSkeletons(false, true);
                break;
            default:
                return;
        }
        // Reached for motorcycles, helicopters and bicycles; tanks and mechs leave by the default
        // case above.
        player.ReplaceOnRagdoll(false);
    }

    // ---- seated skeleton ----------------------------------------------------------------------

    /// <summary>The seated skeleton's hips: a bicycle's own rig, else the player skeleton of the driven model's record.</summary>
    public Transform? GetDriverHips(DrivableVehicle vehicle)
    {
        var record = vehicle.controller?.VehicleSpecific;
        // The vehicle's own SeatedRig wins over the model record. With neither, or with no hips in
        // the rig, the result is null and callers must allow for it.
        skeletonInVehicle = vehicle.SeatedRig ?? record?.PlayerSkeleton?.Find(MetarigName);
        return skeletonInVehicle?.Find(HipsName);
    }

    public void MoveCharacterToSitPosition(Transform character, Transform sample, float tic)
    {
        // Places the hips beside the sample within the vehicle's rig; ResetCharacterHipsParent
        // undoes this. A tic below 1 covers that share of the way, so 0.25 moves a quarter of the
        // remaining distance.
        character.SetParent(sample.parent, true);
        if (tic >= 1f)
        {
            character.SetPositionAndRotation(sample.position, sample.rotation);
            return;
        }
        character.position = Vector3.Lerp(character.position, sample.position, Mathf.Clamp01(tic));
        character.rotation = Quaternion.Slerp(character.rotation, sample.rotation, tic);
    }

    /// <summary>Turns each bone toward the same-named bone of the sample, down the hierarchy.</summary>
    public void TweakingSkeleton(Transform character, Transform sample, float tic)
    {
        // Only rotations are copied, so his bones keep their own lengths.
        character.rotation = tic >= 1f ? sample.rotation : Quaternion.Slerp(character.rotation, sample.rotation, tic);
        var kind = LastDrivableVehicle?.GetVehicleType();
        // Marks him as seated for all but the two-wheelers, and also when there is no current
        // vehicle.
        if (kind is not (VehicleType.Bicycle or VehicleType.Motorbike)) sitInVehicle = true;
        for (int i = 0; i < character.childCount; i++)
        {
            var child = character.GetChild(i);
            var match = sample.Find(child.name);
            // A bone without a namesake is skipped together with everything below it.
            if (match != null) TweakingSkeleton(child, match, tic);
        }
    }

    public void SwitchSkeletons(bool on, bool isAnimatorRebind = true)
    {
        var player = Player;
        if (skeletonOfCharacter == null || player == null) return;
        if (on)
        {
            if (skeletonInVehicle?.parent is not { } parent) return;
            skeletonOfCharacter.SetParent(parent, true);
            // Sent through this object and back with its world pose kept, so the vehicle's rig is
            // attached after his skeleton before the animator is rebound.
            skeletonInVehicle.SetParent(transform, true);
            skeletonInVehicle.SetParent(parent, true);
            if (isAnimatorRebind) LastDrivableVehicle?.GetComponent<Animator>()?.Rebind();
            return;
        }
        // Keeps the local values, not the world pose, so the skeleton does not stay at the seat.
        // With a rebind, the two lines at the end then zero its offset and turn.
        if (player.rootModel != null) skeletonOfCharacter.SetParent(player.rootModel.transform, false);
        if (!isAnimatorRebind) return;
        player.GetComponent<Animator>()?.Rebind();
        skeletonOfCharacter.localPosition = Vector3.Zero;
        skeletonOfCharacter.localRotation = Quaternion.Identity;
    }

    public void ResetCharacterHipsParent()
    {
        // Keeps the world pose, so the body does not jump. Every exit calls this before the player
        // is handed out.
        if (characterHips != null && skeletonOfCharacter != null) characterHips.SetParent(skeletonOfCharacter, true);
    }

    public void StopTweakingSkeleton()
    {
        if (animationController != null) animationController.TweakStart = false;
    }

    public void SetEnabled(bool isEnable) => _ = isEnable;

    /// <summary>
    /// After the get-in animation: his own body hides and the driven model's seated copy of him shows, for at
    /// most the settling time.
    /// </summary>
    partial void SeatSettlingStep()
    {
        var motor = animationController;
        // Works only while TweakStart is on; StopTweakingSkeleton or the time limit below ends it.
        if (motor == null || !motor.TweakStart) return;
        if (Player?.GetComponent<Animator>() is { } a) a.enabled = false;
        // With the default limit the timer must pass 3 seconds. It is then zeroed for the next
        // entry, and he counts as seated.
        if (tweakTimer > tweakTimeOut)
        {
            motor.TweakStart = false;
            tweakTimer = 0f;
            sitInVehicle = true;
            SetEnabled(true);
        }
        else tweakTimer += Time.deltaTime;
        ShowSeatedFigure(true);
    }

    /// <summary>Shows the driven model's seated copy of him and hides his own body, or the other way round.</summary>
    public void ShowSeatedFigure(bool seated)
    {
        // The model is looked up only when showing. Hiding uses the remembered one and then
        // forgets it, so a second hide merely shows his own body again.
        if (seated) Myvehiclespecific = LastDrivableVehicle?.controller?.VehicleSpecific;
        if (Myvehiclespecific?.PlayerOnlySkeleton is { } figure) figure.gameObject.SetActive(seated);
        if (Player is { } player) player.SetBodyShown(!seated);
        if (!seated) Myvehiclespecific = null;
    }
}
