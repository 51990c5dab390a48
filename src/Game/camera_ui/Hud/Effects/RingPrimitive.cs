/*
 * Builds a flat elliptical ring in the XZ plane for debug drawing. Create makes the object with an
 * empty mesh and a coloured material, then hands it to Generate, which finds the mesh and lets
 * Build fill it. Generate and Build can be called again to reshape an existing ring, because Build
 * clears the old geometry first.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

/// <summary>The camera modes' debug ring: a flat ring mesh with two radii and a thickness.</summary>
public static class RingPrimitive
{
    public static GameObject Create(float radiusA, float radiusB, float thickness, int segments, Color color)
    {
        var go = new GameObject("DebugRing");
        var filter = go.AddComponent<MeshFilter>();
        filter.sharedMesh = new Mesh("DebugRing");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shader.Find("VertexLit") ?? Shader.Find("Unlit")) { color = color };
        Generate(go, radiusA, radiusB, thickness, segments);
        go.transform.rotation = Quat.Euler(180f, 0f, 0f);
        return go;
    }

    public static void Generate(GameObject obj, float radiusA, float radiusB, float thickness, int segments)
    {
        var filter = obj.GetComponent<MeshFilter>();
        if (filter?.sharedMesh == null) return;
        Build(filter.sharedMesh, radiusA, radiusB, thickness, segments);
    }

    public static void Build(Mesh mesh, float radiusA, float radiusB, float thickness, int segments)
    {
        radiusA = Math.Clamp(radiusA, 0f, 100f);
        radiusB = Math.Clamp(radiusB, 0f, 100f);
        thickness = Math.Clamp(thickness, 0f, 100f);
        // Three segments are the fewest that enclose an area, and the cap of 100 keeps the mesh at
        // 200 vertices or fewer.
        segments = Math.Clamp(segments, 3, 100);
        int n = segments * 2;
        if (n > 60000) { Debug.LogError("Too much vertices!"); return; }
        var v = new Vector3[n];
        var normals = new Vector3[n];
        var tris = new int[segments * 6];
        for (int j = 0; j < segments; j++)
        {
            // Angles start at +Z and turn towards +X: with 4 segments, j = 1 gives a quarter turn
            // and the outer point (radiusA, 0, 0).
            float a = 2f * MathF.PI * j / segments;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            v[j * 2] = new Vector3(radiusA * s, 0f, radiusB * c);
            v[j * 2 + 1] = new Vector3((radiusA - thickness) * s, 0f, (radiusB - thickness) * c);
            normals[j * 2] = normals[j * 2 + 1] = -Vector3.UnitY;
            // Even indices are outer points and odd ones inner. The modulo joins the last segment
            // to the first: with 4 segments, j = 3 links 6 and 7 to 0 and 1.
            int o0 = j * 2, i0 = j * 2 + 1, o1 = (j + 1) % segments * 2, i1 = o1 + 1;
            // Wound to face down; the object's half turn shows it from above.
            tris[j * 6] = o0; tris[j * 6 + 1] = i0; tris[j * 6 + 2] = o1;
            tris[j * 6 + 3] = i0; tris[j * 6 + 4] = i1; tris[j * 6 + 5] = o1;
        }
        mesh.Clear();
        mesh.SetData(v, tris, normals);
    }
}
