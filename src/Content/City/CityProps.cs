using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.City;

/// <summary>
/// Street furniture as separate objects (ready to take bodies) that share one mesh per kind and the
/// plain material, so every kind draws instanced. Lamps add a glowing part; a signal's lit lens is its light's own object.
/// </summary>
public sealed class CityProps
{
    private readonly CityMaterials mats;
    private readonly Dictionary<string, Mesh> meshes = new();

    public CityProps(CityMaterials mats) { this.mats = mats; }

    private static readonly Color Iron = new(0.18f, 0.19f, 0.21f), Wood = new(0.55f, 0.38f, 0.24f), Steel = new(0.62f, 0.64f, 0.66f);

    private Mesh MeshFor(string kind)
    {
        if (meshes.TryGetValue(kind, out var m)) return m;
        var mb = new MeshBuilder();
        // Closed boxes: the shadow pass draws the faces turned away from the sun, bottoms included.
        void B(Vector3 c, Vector3 s, Color col) { mb.color = col; CityBatch.AddBox(mb, c, s, 0f, true, true); }
        switch (kind)
        {
            case "Lamp":
                mb.color = Iron; mb.AddCylinder(new Vector3(0, 2.6f, 0), 0.09f, 5.2f, 8);
                B(new Vector3(0, 5.15f, 0.6f), new Vector3(0.12f, 0.1f, 1.3f), Iron);
                break;
            case "LampHead":
                mb.color = new Color(1f, 0.92f, 0.7f); mb.AddSphere(new Vector3(0, 5.0f, 1.2f), 0.24f, 8, 5, 0f);
                break;
            case "Bench":
                B(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), Wood);
                B(new Vector3(0, 0.75f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), Wood);
                B(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f), Iron);
                B(new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f), Iron);
                break;
            case "Bin":
                mb.color = new Color(0.2f, 0.42f, 0.3f); mb.AddCylinder(new Vector3(0, 0.45f, 0), 0.3f, 0.9f, 10);
                break;
            case "Hydrant":
                mb.color = new Color(0.85f, 0.18f, 0.15f); mb.AddCylinder(new Vector3(0, 0.35f, 0), 0.14f, 0.7f, 8);
                B(new Vector3(0, 0.45f, 0), new Vector3(0.44f, 0.1f, 0.1f), new Color(0.85f, 0.18f, 0.15f));
                break;
            case "Barrier":
                B(new Vector3(0, 0.75f, 0), new Vector3(2f, 0.25f, 0.08f), new Color(0.95f, 0.85f, 0.2f));
                B(new Vector3(-0.9f, 0.4f, 0), new Vector3(0.1f, 0.8f, 0.3f), Steel);
                B(new Vector3(0.9f, 0.4f, 0), new Vector3(0.1f, 0.8f, 0.3f), Steel);
                break;
            case "Kiosk":
                B(new Vector3(0, 1.2f, 0), new Vector3(3f, 2.4f, 2.2f), new Color(0.2f, 0.5f, 0.45f));
                B(new Vector3(0, 2.55f, 0.3f), new Vector3(3.6f, 0.2f, 3f), new Color(0.9f, 0.3f, 0.22f));
                B(new Vector3(0, 1.3f, 1.12f), new Vector3(2.4f, 0.9f, 0.05f), new Color(0.35f, 0.45f, 0.55f));
                break;
            case "Tree":
                mb.color = Wood; mb.AddCylinder(new Vector3(0, 1.4f, 0), 0.18f, 2.8f, 6);
                mb.color = new Color(0.28f, 0.55f, 0.24f); mb.AddSphere(new Vector3(0, 3.8f, 0), 1.9f, 8, 6, 0f);
                mb.color = new Color(0.33f, 0.62f, 0.28f); mb.AddSphere(new Vector3(0.6f, 4.6f, 0.3f), 1.2f, 7, 5, 0f);
                break;
            case "Signal":
                B(new Vector3(0, 1.9f, 0), new Vector3(0.14f, 3.8f, 0.14f), Iron);
                B(new Vector3(0, 3.3f, 0.12f), new Vector3(0.45f, 1.2f, 0.3f), new Color(0.15f, 0.15f, 0.15f));
                // The dark lenses; the lit one is the light's own object just in front.
                foreach (var (y, c) in CityLights.Lenses)
                    B(new Vector3(0, y, CityLights.LensDepth - 0.02f), new Vector3(CityLights.LensSize, CityLights.LensSize, 0.05f), c * 0.25f);
                break;
            case "Metro":
                B(new Vector3(-1.6f, 0.5f, 0), new Vector3(0.25f, 1f, 5f), Steel);
                B(new Vector3(1.6f, 0.5f, 0), new Vector3(0.25f, 1f, 5f), Steel);
                B(new Vector3(0, 0.5f, -2.4f), new Vector3(3.4f, 1f, 0.25f), Steel);
                B(new Vector3(0, 0.03f, 0.2f), new Vector3(3f, 0.06f, 4.6f), new Color(0.1f, 0.1f, 0.12f)); // the stairwell
                B(new Vector3(0, 2.6f, -0.3f), new Vector3(3.8f, 0.15f, 5.4f), new Color(0.25f, 0.45f, 0.7f));
                B(new Vector3(2.1f, 1.5f, 2.6f), new Vector3(0.12f, 3f, 0.12f), Iron);
                break;
            case "MetroSign":
                B(new Vector3(2.1f, 3.2f, 2.6f), new Vector3(0.9f, 0.9f, 0.12f), new Color(0.9f, 0.15f, 0.15f));
                break;
            default: throw new ArgumentException(kind);
        }
        m = mb.ToMesh(kind);
        meshes[kind] = m;
        return m;
    }

    /// <summary>
    /// Places one prop, with its own collision box when it is to move. Its glowing part (lamp head, signal lamps) is static
    /// light, so it joins the sector's batch instead of being an object of its own.
    /// </summary>
    public GameObject Place(string kind, string? glowPart, Vector3 at, float yaw, Transform parent, int layer, CityBatch batch, bool withCollider)
    {
        var go = new GameObject(kind) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        var rot = Quat.Euler(0f, yaw, 0f);
        go.transform.rotation = rot;
        go.AddComponent<MeshFilter>().sharedMesh = MeshFor(kind);
        go.AddComponent<MeshRenderer>().sharedMaterial = mats.Plain;
        if (withCollider)
        {
            var (c, size) = CityColliders.PropBox(kind);
            var box = go.AddComponent<BoxCollider>();
            box.center = c;
            box.size = size;
        }
        if (glowPart != null) CityBatch.Append(batch.For(at, CityGroup.Near, mats.Glow, Color.white), MeshFor(glowPart), Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at));
        return go;
    }

    public static string NameOf(PropKind k) => k.ToString();
}
