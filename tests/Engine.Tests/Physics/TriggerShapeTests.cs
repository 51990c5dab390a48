/*
 * Checks that triggers notice other shapes at their true pose. The placement tests set a trigger
 * with a contact log at the origin, let Build put one named shape at a given x, step twice and
 * compare the count of enter events. The last test builds shapes directly, without game objects:
 * it draws seeded random sizes and poses and compares ShapeOverlap.Test with NarrowPhase.Overlap.
 * The shape names in the InlineData rows have to match the cases in Build, which throws on a name
 * it does not know.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cityborne.Engine.Tests.PhysicsLayer;

/// <summary>
/// Sphere triggers are tested in closed form, not by the general narrow phase: each case sits where getting a
/// turn, an offset or a capsule's axis wrong flips the answer.
/// </summary>
public class TriggerShapeTests : PhysicsScene
{
    /// <summary>
    /// Kinematic, so gravity does not pull the body off its place during the steps; the cases leave
    /// 10 cm or less to spare.
    /// </summary>
    private static GameObject Hovering(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    /// <summary>
    /// The part gets no Rigidbody of its own, so its collider belongs to the parent's body. Its
    /// position is an offset from the parent, not a place in the world.
    /// </summary>
    private static GameObject Child(GameObject parent, Vector3 local)
    {
        var c = new GameObject(parent.name + " part");
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = local;
        return c;
    }

    private static void Build(string shape, float x)
    {
        var at = new Vector3(x, 0f, 0f);
        switch (shape)
        {
            case "box turned 45 degrees": // corner 1.41 out, face 1
                var box = Hovering("Other", at);
                box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                box.AddComponent<BoxCollider>().size = new Vector3(2f);
                break;
            // The turn sits on the child while the body itself stays straight, so using the body's
            // rotation alone would give the answer for an unturned box.
            case "box on a turned child":
                var boxPart = Child(Hovering("Other", at), Vector3.Zero);
                boxPart.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                boxPart.AddComponent<BoxCollider>().size = new Vector3(2f);
                break;
            // At x = 2.4 the near end reaches 0.9 and is inside; at 2.6 it stops at 1.1. A capsule
            // wrongly standing along Y would reach only 0.3 toward the trigger and miss both
            // times.
            case "capsule along X": // ends 1.5 out
                var capsule = Hovering("Other", at).AddComponent<CapsuleCollider>();
                capsule.direction = 0; capsule.radius = 0.3f; capsule.height = 3f;
                break;
            case "capsule with its centre moved": // 1.5 m toward the trigger
                var moved = Hovering("Other", at).AddComponent<CapsuleCollider>();
                moved.radius = 0.5f; moved.height = 3f; moved.center = new Vector3(-1.5f, 0f, 0f);
                break;
            // At x = 2.9 the near part is centred at 1.4 and reaches 0.9, inside the trigger,
            // while the part on the body itself reaches only 2.7.
            case "compound, one part near": // the far part never reaches
                var compound = Hovering("Other", at);
                compound.AddComponent<SphereCollider>().radius = 0.2f;
                var near = Child(compound, new Vector3(-1.5f, 0f, 0f)).AddComponent<SphereCollider>();
                near.radius = 0.5f;
                break;
            case "sphere in a turned box trigger":
                Hovering("Other", at).AddComponent<SphereCollider>().radius = 0.5f;
                break;
            default: throw new ArgumentException(shape);
        }
    }

    /// <summary>
    /// Worked for the turned box: at 2.35 its corner lies at 2.35 - 1.41 = 0.94, inside the radius,
    /// though an unturned face would stop at 1.35 and miss. At 2.5 the corner stops at 1.09.
    /// </summary>
    [Theory]
    // x of the other body's origin: just inside and just outside the sphere of radius 1 at the origin.
    [InlineData("box turned 45 degrees", 2.35f, true)]
    [InlineData("box turned 45 degrees", 2.5f, false)]
    [InlineData("box on a turned child", 2.35f, true)]
    [InlineData("capsule along X", 2.4f, true)]
    [InlineData("capsule along X", 2.6f, false)]
    [InlineData("capsule with its centre moved", 2.9f, true)]
    [InlineData("capsule with its centre moved", 3.1f, false)]
    [InlineData("compound, one part near", 2.9f, true)]
    [InlineData("compound, one part near", 3.1f, false)]
    public void A_sphere_trigger_sees_turned_offset_and_compound_shapes_where_they_are(string shape, float x, bool inside)
    {
        var zone = Static<SphereCollider>("Zone", Vector3.Zero);
        zone.radius = 1f;
        zone.isTrigger = true;
        var log = zone.gameObject.AddComponent<ContactLog>();
        Build(shape, x);
        Steps(2);
        // The count must be exactly one, so a second enter event for the same body would fail too.
        Assert.Equal(inside ? 1 : 0, log.triggerEnter);
    }

    /// <summary>
    /// The near side of the ball is at 1.85 - 0.5 = 1.35, short of the corner at 1.41, or at 1.48,
    /// past it. An unturned box ends at 1 and would miss both.
    /// </summary>
    [Theory]
    [InlineData(1.85f, true)] // a corner of the turned box reaches 1.41, the ball 0.5 back
    [InlineData(1.98f, false)]
    public void A_sphere_is_tested_against_a_turned_box_trigger(float x, bool inside)
    {
        var zone = Static<BoxCollider>("Zone", Vector3.Zero);
        zone.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        zone.size = new Vector3(2f);
        zone.isTrigger = true;
        var log = zone.gameObject.AddComponent<ContactLog>();
        Build("sphere in a turned box trigger", x);
        Steps(2);
        Assert.Equal(inside ? 1 : 0, log.triggerEnter);
    }

    /// <summary>Random poses: the closed form agrees with the general narrow phase except within a hair of touching.</summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("placed sphere")]
    [InlineData("capsule")]
    [InlineData("placed capsule")]
    [InlineData("box")]
    [InlineData("placed box")]
    public void The_closed_form_agrees_with_the_narrow_phase(string kind)
    {
        // The fixed seed makes a failing case number repeatable. The poses depend on the order of
        // the draws, so adding or moving a call to R changes the cases that follow.
        var rnd = new System.Random(7);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        JQuaternion Turn()
        {
            var q = Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
            return new JQuaternion(q.X, q.Y, q.Z, q.W);
        }
        // Wraps a shape in an offset and turn of its own, which come on top of the body pose
        // passed to the test.
        RigidBodyShape Placed(RigidBodyShape s)
        {
            var q = Turn();
            return new TransformedShape(s, new JVector(R(-1, 1), R(-1, 1), R(-1, 1)), JMatrix.CreateFromQuaternion(q));
        }
        int hits = 0, misses = 0;
        for (int i = 0; i < 3000; i++)
        {
            RigidBodyShape other = kind switch
            {
                "sphere" => new SphereShape(R(0.1f, 1f)),
                "placed sphere" => Placed(new SphereShape(R(0.1f, 1f))),
                "capsule" => new CapsuleShape(R(0.1f, 0.6f), R(0.1f, 2f)),
                "placed capsule" => Placed(new CapsuleShape(R(0.1f, 0.6f), R(0.1f, 2f))),
                "box" => new BoxShape(R(0.1f, 2f), R(0.1f, 2f), R(0.1f, 2f)),
                _ => Placed(new BoxShape(R(0.1f, 2f), R(0.1f, 2f), R(0.1f, 2f))),
            };
            float radius = R(0.2f, 1.5f);
            // Together with the i % 4 choice below, four rounds in a row cover a plain and a
            // placed sphere, each given once as the first and once as the second argument.
            var sphere = i % 2 == 0 ? new SphereShape(radius) : Placed(new SphereShape(radius));
            JQuaternion qa = Turn(), qb = Turn();
            var pa = new JVector(R(-2, 2), R(-2, 2), R(-2, 2));
            var pb = JVector.Zero;
            bool fast = i % 4 < 2
                ? ShapeOverlap.Test(sphere, other, qa, qb, pa, pb)
                : ShapeOverlap.Test(other, sphere, qb, qa, pb, pa);
            bool general = NarrowPhase.Overlap(sphere, other, qa, qb, pa, pb);
            // A mismatch is excused only if a sphere 1 cm larger overlaps and one 1 cm smaller
            // does not, which puts the surfaces within about 1 cm of touching. Radii start at 0.2,
            // so the smaller one stays positive.
            if (fast != general)
            {
                // Only a hair from touching may the two disagree.
                var grown = Grow(sphere, 0.01f);
                var shrunk = Grow(sphere, -0.01f);
                Assert.True(NarrowPhase.Overlap(grown, other, qa, qb, pa, pb) && !NarrowPhase.Overlap(shrunk, other, qa, qb, pa, pb),
                    $"case {i}: closed form {fast}, narrow phase {general}");
            }
            if (general) hits++; else misses++;
        }
        // Without this check the test could pass on poses that nearly all miss or nearly all hit,
        // and so prove little.
        Assert.True(hits > 300 && misses > 300, $"the poses cover both answers ({hits} hits, {misses} misses)");
    }

    /// <summary>
    /// Changes the radius but keeps a placed sphere's offset and turn, so that only the size
    /// differs between the compared overlaps.
    /// </summary>
    private static RigidBodyShape Grow(RigidBodyShape sphere, float by) => sphere switch
    {
        SphereShape s => new SphereShape(s.Radius + by),
        TransformedShape { OriginalShape: SphereShape s } t => new TransformedShape(new SphereShape(s.Radius + by), t.Translation, t.Transformation),
        _ => throw new ArgumentException("not a sphere"),
    };
}
