/*
 * Sets up a small scene for watching rigid bodies: a fixed ground and ramp, a crate stack, a
 * jointed ragdoll above the ramp and a four-wheeled car. Build creates the bodies first and
 * dresses them last, because the dressing step walks the scene's root objects and picks them by
 * name or collider. After that, DemoDriver keeps the car going by rewriting wheel torque and
 * steering from the clock on every fixed step.
 */
using System.Numerics;
using Cityborne.Content.Props;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>A car on wheel colliders driving laps, a ragdoll dropped onto a ramp, and a box stack. Primitive colliders only.</summary>
public static class PhysicsDemo
{
    [DemoScene("PhysicsDemo")]
    public static void Build(Scene scene)
    {
        // The box is 1 thick and centred at -0.5, so its top face lies at y = 0 and the other
        // heights here count from that.
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);

        var ramp = new GameObject("Ramp");
        ramp.transform.SetPositionAndRotation(new Vector3(-8, 0.5f, 10), Quat.Euler(-15, 0, 0));
        ramp.AddComponent<BoxCollider>().size = new Vector3(4, 0.3f, 6);

        BuildStack(new Vector3(8, 0, 8), 6);
        BuildRagdoll(new Vector3(-8, 4, 10));
        BuildCar(new Vector3(0, 0.8f, -10));

        // A look for the window: a lit camera view over the same shapes.
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(45f, -30f, 0f);
        RenderSettings.sun = sun;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(2, 7, -12);
        cam.transform.LookAt(new Vector3(0, 1, 6));
        Material Lit(Color c) => new(Shader.standard) { color = c };
        ShapeVisuals.Dress(ground, Lit(new Color(0.55f, 0.62f, 0.5f)));
        ShapeVisuals.Dress(ramp, Lit(new Color(0.75f, 0.7f, 0.62f)));
        // Must come after the builders, since it only dresses what already exists. Ragdoll parts
        // are found by their capsules because they are roots too; the wheels are children of the
        // car and are not visited.
        foreach (var go in scene.GetRootGameObjects())
        {
            if (go.name.StartsWith("Crate")) ShapeVisuals.Dress(go, Lit(new Color(0.78f, 0.55f, 0.3f)));
            else if (go.name == "Car") ShapeVisuals.Dress(go, Lit(new Color(0.85f, 0.2f, 0.2f)));
            else if (go.GetComponent<CapsuleCollider>() != null) ShapeVisuals.Dress(go, Lit(new Color(0.25f, 0.35f, 0.7f)));
        }
    }

    private static void BuildStack(Vector3 at, int height)
    {
        for (int i = 0; i < height; i++)
        {
            var box = new GameObject("Crate " + i);
            // Centres go up by 1 from 0.5, so six crates sit at 0.5 to 5.5, each turned 15 degrees
            // further than the one below.
            box.transform.SetPositionAndRotation(at + new Vector3(0, 0.5f + i * 1.0f, 0), Quat.Euler(0, i * 15f, 0));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().mass = 10f;
        }
    }

    private static void BuildRagdoll(Vector3 at)
    {
        // Makes one capsule body and, if given a parent, joins it to that body. Parents must be
        // made first, and a null parent marks the root of the chain. The joints alone hold the
        // parts together, not the transform hierarchy.
        Rigidbody Part(string name, Vector3 local, float radius, float height, int axis, float mass, Rigidbody? parent, Vector3 twist)
        {
            var go = new GameObject(name);
            go.transform.position = at + local;
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = radius; c.height = height; c.direction = axis;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            if (parent != null)
            {
                var j = go.AddComponent<CharacterJoint>();
                j.connectedBody = parent;
                j.axis = twist;
                // Puts the joint halfway to the parent: the chest, 0.35 above the pelvis, gets (0,
                // -0.175, 0). A world offset works as a local anchor only because the parts are
                // unrotated and unscaled.
                j.anchor = (parent.position - go.transform.position) * 0.5f;
            }
            return rb;
        }

        var pelvis = Part("Pelvis", new Vector3(0, 0, 0), 0.15f, 0.4f, 0, 12f, null, Vector3.UnitY);
        var chest = Part("Chest", new Vector3(0, 0.35f, 0), 0.16f, 0.5f, 1, 12f, pelvis, Vector3.UnitY);
        Part("Head", new Vector3(0, 0.75f, 0), 0.12f, 0.3f, 1, 5f, chest, Vector3.UnitY);
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = Part("Arm", new Vector3(0.35f * side, 0.5f, 0), 0.06f, 0.3f, 0, 2f, chest, Vector3.UnitX);
            Part("Forearm", new Vector3(0.65f * side, 0.5f, 0), 0.05f, 0.3f, 0, 1.5f, arm, Vector3.UnitX);
            var thigh = Part("Thigh", new Vector3(0.12f * side, -0.35f, 0), 0.08f, 0.45f, 1, 8f, pelvis, Vector3.UnitY);
            Part("Shin", new Vector3(0.12f * side, -0.78f, 0), 0.07f, 0.42f, 1, 4f, thigh, Vector3.UnitY);
        }
    }

    private static void BuildCar(Vector3 at)
    {
        var car = new GameObject("Car");
        car.transform.position = at;
        var hull = car.AddComponent<BoxCollider>();
        hull.size = new Vector3(1.8f, 0.6f, 4f);
        hull.center = new Vector3(0, 0.35f, 0);
        var wheels = new List<WheelCollider>();
        // The front pair must stay first, because DemoDriver steers indices 0 and 1.
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
        {
            var w = new GameObject(z > 0 ? "Front wheel" : "Rear wheel");
            w.transform.SetParent(car.transform, false);
            w.transform.localPosition = new Vector3(x, 0, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wheels.Add(wc);
        }
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        // Sits 0.55 below the hull's centre, which helps the car resist tipping in turns.
        rb.centerOfMass = new Vector3(0, -0.2f, 0);
        car.AddComponent<DemoDriver>().wheels = wheels.ToArray();
    }

    /// <summary>Drives, steers in a circle, then brakes to a stop, over and over.</summary>
    private sealed class DemoDriver : Script
    {
        public WheelCollider[] wheels = Array.Empty<WheelCollider>();

        protected override void FixedUpdate()
        {
            // A 12 second cycle: straight until 3, steering until 8, then braking. At time 29, t
            // is 5, so the wheels pull with 500 and the front pair turns 15 degrees.
            float t = Time.time % 12f;
            bool braking = t > 8f;
            for (int i = 0; i < wheels.Length; i++)
            {
                // Both torques are written on each step, so changing phase also clears the one
                // used before.
                wheels[i].motorTorque = braking ? 0f : 500f;
                wheels[i].brakeTorque = braking ? 2000f : 0f;
                if (i < 2) wheels[i].steerAngle = t is > 3f and < 8f ? 15f : 0f;
            }
        }
    }
}
