using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

/// <summary>
/// Swaps a person's part meshes for their far versions beyond <see cref="farDistance"/> from the
/// main camera (with a little hysteresis), checked a few times a second.
/// </summary>
public sealed class PersonLod : Script
{
    public float farDistance = 14f;
    private (MeshFilter filter, Mesh near, Mesh far)[] parts = [];
    private bool far;
    private float nextCheck;
    private static int stagger;

    protected override void Start()
    {
        var filters = GetComponentsInChildren<MeshFilter>();
        parts = new (MeshFilter, Mesh, Mesh)[filters.Length];
        for (int i = 0; i < filters.Length; i++)
        {
            var m = filters[i].sharedMesh!;
            parts[i] = (filters[i], m, PersonBuilder.LowDetail(m));
        }
        nextCheck = (stagger++ % 10) * 0.03f;
    }

    protected override void LateUpdate()
    {
        nextCheck -= Time.unscaledDeltaTime;
        if (nextCheck > 0f) return;
        nextCheck = 0.3f;
        var cam = Camera.main;
        if (cam == null) return;
        float d = Vector3.Distance(cam.transform.position, transform.position);
        bool want = far ? d > farDistance - 1f : d > farDistance;
        if (want == far) return;
        far = want;
        foreach (var (filter, near, farMesh) in parts) filter.sharedMesh = far ? farMesh : near;
    }
}
