/*
 * Supplies the callback that gives a newly made primitive its collider, storing it in
 * Primitives.PrimitiveColliders when the module loads.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cityborne.Engine;

/// <summary>Gives primitives made with <see cref="GameObject.CreatePrimitive"/> their matching collider.</summary>
internal static class PrimitiveColliderHook
{
#pragma warning disable CA2255 // engine-internal wiring between two of its own services
    /// <summary>
    /// The runtime runs this before other code in the module, so nothing has to call it; ??= leaves
    /// a callback that is already set in place.
    /// </summary>
    [ModuleInitializer]
    internal static void Install() => Primitives.PrimitiveColliders ??= Add;
#pragma warning restore CA2255

    private static void Add(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube: go.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder: go.AddComponent<CapsuleCollider>(); break;
            // The default unit box is resized to a thin 10 by 10 slab, since a box stands in for
            // the flat plane.
            case PrimitiveType.Plane: var b = go.AddComponent<BoxCollider>(); b.size = new Vector3(10f, 0.01f, 10f); break;
            case PrimitiveType.Quad: var q = go.AddComponent<BoxCollider>(); q.size = new Vector3(1f, 1f, 0.01f); break;
        }
    }
}
