/*
 * Walks an object's hierarchy, inactive parts included, and adds a visible primitive for each box,
 * sphere, capsule and wheel collider; other kinds get none. Box, sphere and capsule looks become
 * children of their collider's object and so move with it. A tyre has no parent, so its
 * WheelVisual copies the wheel's pose in LateUpdate.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.Props;

/// <summary>Gives bare colliders a look: a primitive mesh for each collider, wheels that follow their pose.</summary>
public static class ShapeVisuals
{
    public static void Dress(GameObject root, Material material)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
        {
            switch (c)
            {
                case BoxCollider b: Add(c.transform, PrimitiveType.Cube, b.center, b.size, Quaternion.Identity, material); break;
                case SphereCollider s: Add(c.transform, PrimitiveType.Sphere, s.center, new Vector3(s.radius * 2f), Quaternion.Identity, material); break;
                case CapsuleCollider k:
                    // The capsule primitive stands along Y, so direction 0 (X) and 2 (Z) need a
                    // quarter turn.
                    var turn = k.direction switch { 0 => Quat.Euler(0, 0, 90), 2 => Quat.Euler(90, 0, 0), _ => Quaternion.Identity };
                    // The primitive is 2 tall and 1 wide: radius 0.3 and height 1.8 give a scale
                    // of (0.6, 0.9, 0.6).
                    Add(c.transform, PrimitiveType.Capsule, k.center, new Vector3(k.radius * 2f, k.height * 0.5f, k.radius * 2f), turn, material);
                    break;
            }
        }
        foreach (var w in root.GetComponentsInChildren<WheelCollider>(true))
        {
            var tyre = Add(null, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(w.radius * 2f, 0.12f, w.radius * 2f), Quaternion.Identity, Tyre);
            tyre.AddComponent<WheelVisual>().wheel = w;
        }
    }

    private static Material? tyre;
    /// <summary>
    /// Made at the first wheel and shared by later tyres, so changing it recolours them all.
    /// </summary>
    private static Material Tyre => tyre ??= new Material(Shader.standard) { color = new Color(0.12f, 0.12f, 0.13f), name = "Tyre" };

    private static GameObject Add(Transform? parent, PrimitiveType type, Vector3 centre, Vector3 size, Quaternion turn, Material m)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = "Visual";
        // The look must not collide: the collider it dresses does that.
        foreach (var col in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(col);
        // Parented before the local pose is set, so centre, turn and size are read in the
        // collider's own space.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = centre;
        go.transform.localRotation = turn;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        return go;
    }

    /// <summary>Places a tyre at its wheel's pose, axle along the wheel's right.</summary>
    public sealed class WheelVisual : Script
    {
        public WheelCollider? wheel;

        protected override void LateUpdate()
        {
            if (wheel == null || !wheel.IsAlive) return;
            wheel.GetWorldPose(out var p, out var r);
            // The cylinder's axis is Y; the quarter turn about Z, applied before the wheel's
            // rotation, lays it along the axle.
            transform.SetPositionAndRotation(p, r * Quat.Euler(0, 0, 90));
        }
    }
}
