using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Casts a ring straight down onto the first surface under the object, within <see cref="farClipPlane"/>:
/// its radius is the distance times the tangent of half the projection angle. The ring is a flat
/// unlit mesh laid just above the surface, so it needs nothing of the renderer beyond a mesh.
/// </summary>
public sealed class Projector : Script
{
    public const int Segments = 40;
    public const float InnerShare = 0.78f, Lift = 0.03f;

    public Color color = Color.white;
    /// <summary>Full projection angle in degrees.</summary>
    public float fieldOfView = 30f;
    public float farClipPlane = 20f;
    public int layerMask = Physics.DefaultRaycastLayers;

    [NotCopied] private GameObject? ring;
    [NotCopied] private Material? material;
    private static Mesh? unitRing;

    /// <summary>Whether the ring lies on a surface this frame, where, and how wide.</summary>
    public bool RingShown => ring != null && ring.activeSelf;
    public Vector3 RingCentre => ring?.transform.position ?? Vector3.Zero;
    public float RingRadius { get; private set; }

    protected internal override void OnEnable() => Place();

    protected internal override void OnDisable() { if (ring != null) ring.SetActive(false); }

    protected internal override void OnDestroy() { if (ring != null) Destroy(ring); }

    protected internal override void LateUpdate() => Place();

    private void Place()
    {
        var r = ring ??= MakeRing();
        var from = transform.position;
        if (!isActiveAndEnabled || !Physics.Raycast(from, -Vector3.UnitY, out var hit, farClipPlane, layerMask, QueryTriggerInteraction.Ignore))
        {
            r.SetActive(false);
            return;
        }
        RingRadius = hit.distance * MathF.Tan(Math.Clamp(fieldOfView, 0f, 179f) * 0.5f * MathF.PI / 180f);
        r.transform.position = hit.point + Vector3.UnitY * Lift;
        r.transform.localScale = new Vector3(RingRadius, 1f, RingRadius);
        material!.color = color;
        r.SetActive(RingRadius > 0f);
    }

    private GameObject MakeRing()
    {
        var go = new GameObject(name + " Ring");
        go.transform.SetParent(transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = unitRing ??= RingMesh();
        material = new Material(Shader.unlitTransparent) { name = "Projector", color = color };
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A flat band of unit outer radius, facing up.</summary>
    private static Mesh RingMesh()
    {
        var v = new Vector3[Segments * 2];
        var n = new Vector3[Segments * 2];
        var t = new int[Segments * 6];
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            v[2 * i] = d * InnerShare;
            v[2 * i + 1] = d;
            n[2 * i] = n[2 * i + 1] = Vector3.UnitY;
            int j = (i + 1) % Segments;
            t[6 * i] = 2 * i; t[6 * i + 1] = 2 * j; t[6 * i + 2] = 2 * i + 1;
            t[6 * i + 3] = 2 * i + 1; t[6 * i + 4] = 2 * j; t[6 * i + 5] = 2 * j + 1;
        }
        var m = new Mesh("ProjectorRing");
        m.SetData(v, t, n);
        return m;
    }
}
