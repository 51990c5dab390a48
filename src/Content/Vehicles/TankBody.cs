/*
 * Assembles the tank in code, as one template object with a separate record, controller and gun
 * template attached to it. Template hands Build to ArmedBodyParts.Once; Build sets up the root,
 * the drawn hull, the running gear and the turret, and passes everything to ArmedBodyParts.Finish
 * as its last step. Heights are measured from the ground at the root's origin and chain from
 * WheelRadius through the floor, middle and top of the hull, so a change to the wheel or hull size
 * moves the parts above it. Controller and Gun carry the driving and firing settings, and draw on
 * the shared smoke, sound and weapon content.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;
using static Cityborne.Content.Vehicles.CarBody;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// The tank template: a hull on six road wheels a side with their wheel contacts and tracks, a turret on a
/// hinge carrying the barrel and its muzzle, an exhaust, the engine loop, the controller and the gun.
/// </summary>
public static class TankBody
{
    public const float Mass = 3000f;
    public const float TurretMass = 100f;
    public const float Health = 40000f;
    /// <summary>
    /// HullWidth is measured over the tracks. The hull box between them is drawn 0.8 m narrower, at
    /// 2.4 m, while the deck and the collider take the full 3.2 m.
    /// </summary>
    public const float HullWidth = 3.2f, HullLength = 6.2f, HullHeight = 1.2f;
    public const float WheelRadius = 0.4f, Suspension = 0.3f;
    /// <summary>
    /// Must stay at 2 or more: the wheel spacing divides by one less than this, and a single wheel
    /// would get a z that is not a number.
    /// </summary>
    public const int WheelsASide = 6;
    public const VehicleList Model = VehicleList.Brute;

    public static readonly Color Paint = new(0.33f, 0.37f, 0.24f), Dark = new(0.1f, 0.1f, 0.09f);

    public static GameObject Template => ArmedBodyParts.Once<DrivableTank>(Build);

    private static GameObject Build()
    {
        var (root, body, tank) = ArmedBodyParts.Root<DrivableTank>("Tank", Mass, 0.5f, 60f, knocksHurt: false, HullWidth * 0.5f + 1f);

        // With the present sizes the floor is at 0.5 m, the middle at 1.1 m and the top at 1.7 m.
        // The extra 0.1 m lifts the hull's underside above the wheel centres.
        float floor = WheelRadius + 0.1f, mid = floor + HullHeight * 0.5f, top = floor + HullHeight;
        var paint = Lit(Paint, "BodyTank");
        var dark = Lit(Dark, "Track");
        var look = Child(root, "Look", Vector3.Zero);
        Box(look, "Hull", new Vector3(0f, mid, 0f), new Vector3(HullWidth - 0.8f, HullHeight, HullLength), paint);
        Box(look, "Glacis", new Vector3(0f, mid + 0.2f, HullLength * 0.5f + 0.2f), new Vector3(HullWidth - 0.8f, 0.6f, 0.5f), paint);
        Box(look, "Deck", new Vector3(0f, top - 0.05f, 0f), new Vector3(HullWidth, 0.1f, HullLength - 0.4f), paint);
        Box(look, "Engine", new Vector3(0f, top + 0.1f, -HullLength * 0.5f + 0.9f), new Vector3(2f, 0.25f, 1.4f), dark);

        var (_, status) = ArmedBodyParts.Hull(root, tank, new Vector3(0f, mid + 0.05f, 0f), new Vector3(HullWidth, HullHeight + 0.1f, HullLength), Health, new Vector3(0f, top + 0.3f, -HullLength * 0.5f + 0.9f));

        foreach (float side in new[] { -1f, 1f })
        {
            // The track's middle is 1.3 m out, so its 0.6 m width runs from 1.0 to 1.6 m: it tucks
            // under the deck and ends level with the hull's full width.
            float x = side * (HullWidth * 0.5f - 0.3f);
            var track = Box(look, side < 0 ? "TrackLeft" : "TrackRight", new Vector3(x, floor - 0.05f, 0f), new Vector3(0.6f, WheelRadius * 2f + 0.15f, HullLength + 0.3f), dark);
            if (side < 0) tank.TrackObjectLeft = track.GetComponent<Renderer>();
            else tank.TrackObjectRight = track.GetComponent<Renderer>();
            // Wheels go from the rear to the front, and each pass adds one entry to the contact,
            // gear and wheel lists of its own side, so one index means the same wheel in each of
            // them.
            for (int i = 0; i < WheelsASide; i++)
            {
                // The first and last wheels sit 0.6 m in from the hull's ends: z runs -2.5, -1.5,
                // up to 2.5, one metre apart.
                float z = -HullLength * 0.5f + 0.6f + i * (HullLength - 1.2f) / (WheelsASide - 1);
                // The contact is mounted half the suspension travel above the wheel's centre, at
                // 0.55 m. Sunk halfway through its 0.3 m, the wheel is at 0.4 m, where the road
                // wheel is drawn.
                var w = Child(root, "Wheel", new Vector3(x, WheelRadius + Suspension * 0.5f, z));
                var wc = w.AddComponent<WheelCollider>();
                wc.radius = WheelRadius;
                wc.suspensionDistance = Suspension;
                wc.mass = 30f;
                // Placed 0.02 m outside the hull's width so the track does not hide it. The
                // cylinder stands upright when made, and the quarter turn below lays its axis
                // across the tank.
                var gear = Box(look, "RoadWheel", new Vector3(side * (HullWidth * 0.5f + 0.02f), WheelRadius, z), new Vector3(WheelRadius * 1.7f, 0.12f, WheelRadius * 1.7f), Lit(new Color(0.2f, 0.21f, 0.18f), "RoadWheel"), PrimitiveType.Cylinder);
                gear.transform.localRotation = Quat.Euler(0f, 0f, 90f);
                (side < 0 ? tank.WheelCollidersLeft : tank.WheelCollidersRight).Add(wc);
                (side < 0 ? tank.UselessGearTransformsLeft : tank.UselessGearTransformsRight).Add(gear.transform);
                (side < 0 ? tank.WheelTransformLeft : tank.WheelTransformsRight).Add(gear.transform);
            }
        }

        // The turret turns on its own body, hinged to the hull.
        var tower = Child(root, "Tower", new Vector3(0f, top + 0.4f, -0.2f));
        // A child with a Rigidbody is simulated apart from the root's body, so only the hinge
        // below ties the turret to the hull.
        var towerBody = tower.AddComponent<Rigidbody>();
        towerBody.mass = TurretMass;
        towerBody.angularDrag = 4f;
        var turret = tower.AddComponent<BoxCollider>();
        turret.size = new Vector3(2.2f, 0.75f, 2.8f);
        // The chase camera looks past the turret as well as the hull.
        status.AdditionalColliders = [turret];
        Box(tower, "Turret", Vector3.Zero, new Vector3(2.2f, 0.75f, 2.8f), paint);
        Box(tower, "Hatch", new Vector3(0.4f, 0.45f, -0.3f), new Vector3(0.7f, 0.15f, 0.7f), dark, PrimitiveType.Cylinder);
        // Mantlet, barrel and muzzle are children of the gun, so raising or lowering it carries
        // the firing point along.
        var gun = Child(tower, "MainGun", new Vector3(0f, 0.1f, 1.3f));
        Box(gun, "Mantlet", new Vector3(0f, 0f, 0.1f), new Vector3(0.7f, 0.5f, 0.4f), paint);
        Box(gun, "Barrel", new Vector3(0f, 0f, 1.7f), new Vector3(0.2f, 0.2f, 3.2f), dark);
        // The barrel's tip is at 1.7 + 1.6 = 3.3 m, so the muzzle point lies 0.15 m in front of
        // it.
        var muzzle = Child(gun, "MainGunOut", new Vector3(0f, 0f, 3.45f));
        var hinge = tower.AddComponent<HingeJoint>();
        hinge.connectedBody = body;
        // The axis is in the turret's own space: it leaves turning left and right free and holds
        // pitch and roll to the hull.
        hinge.axis = Vector3.UnitY;
        tank.Tower = tower;
        tank.MainGun = gun;
        tank.MainGunOut = muzzle;
        tank.ExhaustGasPoint = Child(root, "Exhaust", new Vector3(0.8f, top + 0.3f, -HullLength * 0.5f + 0.2f));

        ArmedBodyParts.Points(root, tank, new Vector3(0f, floor + 0.2f, 0f), -(HullWidth * 0.5f + 0.8f), 0f);

        tank.GunController = Gun();
        return ArmedBodyParts.Finish(root, tank, Record(), Controller());
    }

    /// <summary>The tank is the "Brute" model: its name is what the message log shows as he climbs in.</summary>
    private static VehicleSpecific Record() =>
        ArmedBodyParts.Record<VehicleSpecific>("TankData", Model, HullLength, HullWidth, WheelRadius + 0.1f + HullHeight + 1.2f);

    /// <summary>Torque falls off with speed and holds its end values past the last key.</summary>
    public static AnimationCurve TorqueCurve() => new(new Keyframe(0f, 1f), new Keyframe(30f, 0.8f), new Keyframe(60f, 0.45f), new Keyframe(90f, 0.2f));

    private static GameObject Controller()
    {
        var t = GameObject.CreateTemplate("TankController");
        var c = t.AddComponent<TankController>();
        c.ConfigName = "Tank";
        c.VehicleType = VehicleType.Tank;
        c.EngineTorqueCurve = TorqueCurve();
        c.EngineTorque = 800f;
        c.BrakeTorque = 1500f;
        c.SteerTorque = 3f;
        var source = Child(t, "Engine", Vector3.Zero).AddComponent<AudioSource>();
        source.loop = true;
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        c.EngineRunningAudioSource = source;
        c.EngineRunningAudioClip = GameAudioContent.Load("TankEngine");
        // At least two smoke entries must exist, or the indexing throws while the template is
        // built. The first serves both normal exhaust and wheel slip, so changing it alters both.
        var smokes = VehicleParts.Current.Smokes;
        c.NormalExhaustGas = smokes[0].SmokeParticle;
        c.HeavyExhaustGas = smokes[1].SmokeParticle;
        c.WheelSlipPrefab = smokes[0].SmokeParticle;
        return t;
    }

    private static TankGunController Gun()
    {
        var t = GameObject.CreateTemplate("TankGun");
        var g = t.AddComponent<TankGunController>();
        // A light turret on a heavy hull: a kick in metres a second, not the hundreds a heavier turret takes.
        g.FirekickForce = 4;
        g.LauncherPrefab = VehicleWeapons.Template<RangeWeaponProjectile>(VehicleWeapons.TankGun);
        return g;
    }
}
