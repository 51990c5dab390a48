using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cityborne.Engine;

/// <summary>
/// Turns the static colliders of the loaded scenes into build sources: boxes and triangle meshes
/// on the included layers, triggers and moving bodies left out.
/// </summary>
internal static class ColliderSourceCollector
{
#pragma warning disable CA2255 // engine-internal wiring between two of its own services
    [ModuleInitializer]
    internal static void Install() => NavMeshBuilder.SourceCollector ??= Collect;
#pragma warning restore CA2255

    public static void Collect(Bounds bounds, int includedLayerMask, int defaultArea, List<NavMeshBuildSource> results)
    {
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (!c.enabled || c.isTrigger || (includedLayerMask & (1 << c.gameObject.layer)) == 0) continue;
            var body = c.attachedRigidbody;
            if (body != null && !body.isKinematic) continue;
            if (!c.bounds.Intersects(bounds)) continue;
            var m = c.transform.localToWorldMatrix;
            switch (c)
            {
                case BoxCollider b:
                    var t = c.transform;
                    results.Add(NavMeshBuildSource.Box(t.TransformPoint(b.center), Vector3.Abs(b.size * t.lossyScale), t.rotation, defaultArea));
                    break;
                case MeshCollider mc when mc.triangleCount > 0:
                    results.Add(NavMeshBuildSource.Mesh(mc.LocalVertices, mc.LocalTriangles, m, defaultArea));
                    break;
                default:
                    // Round shapes count by their bounds: enough for the walkable grid.
                    var bb = c.bounds;
                    results.Add(NavMeshBuildSource.Box(bb.center, bb.size, defaultArea));
                    break;
            }
        }
    }
}
