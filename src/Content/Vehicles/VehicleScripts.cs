using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>Scripted play with the cars: the rig demo and the end-to-end tests share them.</summary>
public static class VehicleScripts
{
    public static RigStep[]? Named(string name) => name switch
    {
        "car" => Car,
        "wreck" => Wreck,
        "pullout" => PullOut,
        "moto" => Moto,
        "bike" => Bike,
        "robot" => Robot,
        _ => null,
    };

    /// <summary>Parks the car a script of this name plays with, beside the hero's spawn; nothing for other scripts.</summary>
    public static void Prepare(GamePlayRig rig, string? name)
    {
        if (name == "car") VehicleInstaller.ParkBesideSpawnSoon(rig);
        else if (name == "wreck") VehicleInstaller.ParkBesideSpawnSoon(rig, WreckSpots, WriteOff);
    }

    /// <summary>Health the wreck script's car is left with: smoking already, so three beams set it on fire and blow it up.</summary>
    public const float WrittenOffHealth = 0.35f;

    private static void WriteOff(DrivableVehicle car)
    {
        if (car.GetVehicleStatus() is not { } status) return;
        // Health falls by twice the damage dealt.
        status.OnHit(Game.Character.CharacterController.DamageType.Instant, null, status.Health.Max * (1f - WrittenOffHealth) * 0.5f, car.transform.position, Vector3.UnitY, 0f);
    }

    /// <summary>Behind him on his right past the crates, clear of the blast yard on his left and the ring of dummies behind.</summary>
    public static readonly (float Right, float Forward, float Yaw)[] WreckSpots = [(7.5f, -4.2f, 0f)];

    /// <summary>Turn the view to the parked car behind him on his right and fire the energy beam at it until it blows up, then watch the wreck go.</summary>
    public static readonly RigStep[] Wreck =
    [
        new(1.0f, []),
        new(0.9f, [], LookX: 1f),
        new(0.3f, []),
        new(0.2f, [KeyCode.Alpha4]),
        new(4.0f, []),
        new(0.2f, [KeyCode.Alpha4]),
        new(4.0f, []),
        new(0.2f, [KeyCode.Alpha4]),
        new(8.0f, []),
    ];


    /// <summary>
    /// E beside the car with a driver: he drags the driver out and sits; the driver runs off or fights; he
    /// drives off past the police car, whose bar flashes while its officer sits in it.
    /// </summary>
    public static readonly RigStep[] PullOut =
    [
        new(1.5f, []),
        new(0.2f, [KeyCode.E]),
        new(8.0f, []),
        new(3.0f, [KeyCode.W]),
        new(1.5f, [KeyCode.W, KeyCode.A]),
        new(1.5f, [KeyCode.W]),
        new(1.5f, [KeyCode.S]),
        new(3.0f, []),
    ];

    /// <summary>
    /// E beside the motorcycle in the lane: he sits astride, rides down the lane leaning through a swerve,
    /// turns hard into the kerb and the house fronts at speed and flies off as a ragdoll.
    /// </summary>
    public static readonly RigStep[] Moto =
    [
        new(1.0f, []),
        new(0.2f, [KeyCode.E]),
        new(2.5f, []),
        new(3.0f, [KeyCode.W]),
        new(1.0f, [KeyCode.W, KeyCode.A]),
        new(1.0f, [KeyCode.W, KeyCode.D]),
        new(1.5f, [KeyCode.W]),
        new(1.2f, [KeyCode.W, KeyCode.D]),
        new(2.0f, [KeyCode.W]),
        new(4.0f, []),
    ];

    /// <summary>
    /// E beside the bicycle in the lane: he climbs on, pedals off and hops three times; tired, the hops spend
    /// his stamina and he coasts until it comes back.
    /// </summary>
    public static readonly RigStep[] Bike =
    [
        new(1.0f, []),
        new(0.2f, [KeyCode.E]),
        new(2.0f, []),
        new(3.5f, [KeyCode.W]),
        new(0.2f, [KeyCode.W, KeyCode.Space]),
        new(1.0f, [KeyCode.W]),
        new(0.2f, [KeyCode.W, KeyCode.Space]),
        new(1.0f, [KeyCode.W]),
        new(0.2f, [KeyCode.W, KeyCode.Space]),
        new(4.0f, [KeyCode.W]),
        new(2.0f, []),
    ];

    /// <summary>As the robot in the lane: T turns him into a car, he drives off and brakes, T turns him back.</summary>
    public static readonly RigStep[] Robot =
    [
        new(1.0f, []),
        new(0.2f, [KeyCode.T]),
        new(4.3f, []),
        new(3.0f, [KeyCode.W]),
        new(1.5f, [KeyCode.S]),
        new(1.0f, []),
        new(0.2f, [KeyCode.T]),
        new(4.5f, []),
        new(1.5f, [KeyCode.W]),
        new(1.0f, []),
    ];

    /// <summary>
    /// E beside the spawn car: he walks to its door and sits. South off the plaza, left onto the avenue and up
    /// through the six gears, a hard brake, right into the buildings (sparks, smoke), back, on again, and E at
    /// 20 m/s: he jumps out as a ragdoll and gets up.
    /// </summary>
    public static readonly RigStep[] Car =
    [
        new(1.5f, []),
        new(0.2f, [KeyCode.E]),
        new(3.0f, []),
        // Out of the plaza, slowing for the turn onto the avenue.
        new(1.2f, [KeyCode.W]),
        new(0.4f, [KeyCode.S]),
        new(1.8f, []),
        new(0.5f, [KeyCode.W, KeyCode.A]),
        new(1.4f, [KeyCode.A]),
        // Up the avenue to the top gear, brake, and into the buildings on the right.
        new(4.6f, [KeyCode.W]),
        new(1.4f, [KeyCode.S]),
        new(1.5f, [KeyCode.W, KeyCode.D]),
        new(1.0f, [KeyCode.W]),
        // Back onto the avenue, on again, and out at speed.
        new(1.5f, [KeyCode.S]),
        new(1.75f, [KeyCode.W, KeyCode.A]),
        new(2.2f, [KeyCode.W]),
        new(0.2f, [KeyCode.W, KeyCode.E]),
        new(8.0f, []),
    ];
}
