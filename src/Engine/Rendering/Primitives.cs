using System.Runtime.CompilerServices;

namespace Cityborne.Engine;

/// <summary>Builds the objects of <see cref="GameObject.CreatePrimitive"/>: a mesh filter, a renderer and, once physics is in, a collider.</summary>
public static class Primitives
{
    /// <summary>Adds the matching collider to a new primitive; the physics layer sets it.</summary>
    public static Action<GameObject, PrimitiveType>? PrimitiveColliders { get; set; }

    private static Material? defaultMaterial;

    /// <summary>The light grey lit material primitives start with (shared).</summary>
    public static Material DefaultMaterial => defaultMaterial ??= new Material(Shader.standard) { name = "Default-Material", color = new Color(0.85f, 0.85f, 0.85f) };

#pragma warning disable CA2255 // the engine installs its own hook; nothing outside relies on the order
    [ModuleInitializer]
    internal static void Install() => GameObject.PrimitiveBuilder ??= Create;
#pragma warning restore CA2255

    public static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.GetPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        PrimitiveColliders?.Invoke(go, type);
        return go;
    }
}
