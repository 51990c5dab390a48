/*
 * Holds the numbers from which the car builder shapes each car. CarModel is an immutable record,
 * and CarModels lists the ready-made ones: six base shapes, then three service cars copied from
 * them by with-expressions that change only what differs. The static fields initialise from top to
 * bottom, so a base must stand above its copies and All below everything it lists.
 */
using Cityborne.Engine;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>The body shapes the car builder makes.</summary>
public enum BodyShape { Sedan, Coupe, Estate, Van, Pickup, OffRoader }

/// <summary>Livery extras on top of the paint.</summary>
public enum Livery { Plain, Taxi, Ambulance, Police }

/// <summary>One car model: its shape and size, paint, weight, top speed (km/h), pull and health.</summary>
public sealed record CarModel(
    VehicleList Name, BodyShape Shape, float Length, float Width, float Height, Color Paint, Color Trim,
    float Mass, float MaxSpeed, float Acceleration, float Health, Livery Livery = Livery.Plain)
{
    /// <summary>
    /// Computed from Shape and not stored, so copies follow their base. The larger radius also
    /// raises the body's floor by 0.06.
    /// </summary>
    public float WheelRadius => Shape is BodyShape.OffRoader or BodyShape.Pickup or BodyShape.Van ? 0.42f : 0.36f;
}

/// <summary>The city's car models.</summary>
public static class CarModels
{
    /// <summary>
    /// Taxi and Police copy this model, so a change to its size, mass or trim reaches them too.
    /// </summary>
    public static readonly CarModel Sedan = new(VehicleList.MamasCar, BodyShape.Sedan, 4.5f, 1.9f, 1.45f,
        new Color(0.2f, 0.45f, 0.75f), new Color(0.15f, 0.15f, 0.17f), 1400f, 150f, 1f, 1200f);
    public static readonly CarModel Coupe = new(VehicleList.Arancione, BodyShape.Coupe, 4.3f, 1.9f, 1.25f,
        new Color(0.95f, 0.45f, 0.1f), new Color(0.1f, 0.1f, 0.12f), 1250f, 200f, 1.3f, 1000f);
    public static readonly CarModel Estate = new(VehicleList.Universal, BodyShape.Estate, 4.7f, 1.9f, 1.5f,
        new Color(0.35f, 0.55f, 0.35f), new Color(0.15f, 0.15f, 0.17f), 1500f, 140f, 0.95f, 1300f);
    /// <summary>
    /// Ambulance starts from these values and keeps the mass of 2200 and health of 1700.
    /// </summary>
    public static readonly CarModel Van = new(VehicleList.Van, BodyShape.Van, 5.0f, 2.05f, 2.1f,
        new Color(0.85f, 0.82f, 0.75f), new Color(0.2f, 0.2f, 0.22f), 2200f, 120f, 0.8f, 1700f);
    public static readonly CarModel Pickup = new(VehicleList.Landslide, BodyShape.Pickup, 5.2f, 2.0f, 1.75f,
        new Color(0.6f, 0.15f, 0.12f), new Color(0.15f, 0.15f, 0.17f), 2000f, 140f, 0.95f, 1500f);
    public static readonly CarModel OffRoader = new(VehicleList.OffRoader, BodyShape.OffRoader, 4.4f, 2.0f, 1.85f,
        new Color(0.42f, 0.45f, 0.3f), new Color(0.12f, 0.12f, 0.12f), 1900f, 130f, 1f, 1500f);
    public static readonly CarModel Taxi = Sedan with { Name = VehicleList.Taxi, Paint = new Color(0.97f, 0.8f, 0.15f), Livery = Livery.Taxi };
    public static readonly CarModel Ambulance = Van with { Name = VehicleList.Ambulance, Paint = new Color(0.95f, 0.95f, 0.95f), MaxSpeed = 140f, Livery = Livery.Ambulance };
    /// <summary>
    /// Faster and tougher than its base, but still 1400 kg with the sedan's body.
    /// </summary>
    public static readonly CarModel Police = Sedan with { Name = VehicleList.Police, Paint = new Color(0.1f, 0.14f, 0.3f), MaxSpeed = 180f, Acceleration = 1.2f, Health = 1500f, Livery = Livery.Police };

    /// <summary>
    /// Moved above any model, this would capture null for it.
    /// </summary>
    public static readonly IReadOnlyList<CarModel> All = [Sedan, Coupe, Estate, Van, Pickup, OffRoader, Taxi, Ambulance, Police];
}
