using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// A plain look for the hero until an authored model exists: legs, torso and head on the model object,
/// in the hero's colours. Pure looks: no colliders, so neither the body nor the camera meets them.
/// </summary>
public static class HeroFigure
{
    public static readonly Color Suit = new(0.78f, 0.12f, 0.16f), Legs = new(0.12f, 0.16f, 0.42f), Skin = new(0.86f, 0.66f, 0.5f);

    /// <param name="feet">Height of the parent above the feet (a ragdoll's spine bone carries the figure too).</param>
    public static void Dress(Transform parent, float feet = 0f)
    {
        var o = new Vector3(0f, -feet, 0f);
        Part(parent, PrimitiveType.Cube, "Legs", o + new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.9f, 0.26f), Legs);
        Part(parent, PrimitiveType.Capsule, "Torso", o + new Vector3(0f, 1.22f, 0f), new Vector3(0.56f, 0.34f, 0.34f), Suit);
        Part(parent, PrimitiveType.Sphere, "Head", o + new Vector3(0f, 1.63f, 0f), new Vector3(0.3f), Skin);
        // A chest emblem shows which way he faces.
        Part(parent, PrimitiveType.Cube, "Emblem", o + new Vector3(0f, 1.3f, 0.16f), new Vector3(0.2f, 0.14f, 0.04f), new Color(0.98f, 0.82f, 0.2f));
    }

    private static void Part(Transform parent, PrimitiveType type, string name, Vector3 at, Vector3 size, Color c)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        foreach (var col in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(col);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (go.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = Material.Lit(c);
    }
}
