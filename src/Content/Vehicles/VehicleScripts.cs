using Cityborne.Content.GamePlay;
using Cityborne.Engine;

namespace Cityborne.Content.Vehicles;

/// <summary>Scripted play with the cars: the rig demo and the end-to-end tests share them.</summary>
public static class VehicleScripts
{
    public static RigStep[]? Named(string name) => name switch
    {
        "car" => Car,
        "pullout" => PullOut,
        "moto" => Moto,
        "bike" => Bike,
        "robot" => Robot,
        _ => null,
    };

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

    /// <summary>E beside the spawn car: he walks to its door and sits; up through the gears, a brake, on, and out at speed.</summary>
    public static readonly RigStep[] Car =
    [
        new(1.5f, []),
        new(0.2f, [KeyCode.E]),
        new(3.0f, []),
        new(1.6f, [KeyCode.W, KeyCode.D]),
        new(7.0f, [KeyCode.W]),
        new(1.5f, [KeyCode.S]),
        new(5.0f, [KeyCode.W]),
        new(0.2f, [KeyCode.W, KeyCode.E]),
        new(6.0f, []),
    ];
}
