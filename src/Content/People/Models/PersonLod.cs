using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

/// <summary>
/// Swaps a person's part meshes for coarser ones beyond <see cref="farDistance"/> and again beyond
/// <see cref="distantDistance"/> from the main camera (with a metre of hysteresis), checked a few
/// times a second. The quality level's LOD bias scales both distances.
/// </summary>
public sealed class PersonLod : Script
{
    public float farDistance = 14f;
    public float distantDistance = 26f;
    private (MeshFilter filter, Mesh[] meshes)[] parts = [];
    private ShapeDetail level;
    private float nextCheck;
    // Per host, so when a person first checks does not hang on how many other games built people before.
    private sealed class Stagger { public int Next; }
    private static Stagger Staggered => EngineHost.Current.GetService(static _ => new Stagger());

    public ShapeDetail currentLevel => level;

    protected override void Start()
    {
        var filters = GetComponentsInChildren<MeshFilter>();
        parts = new (MeshFilter, Mesh[])[filters.Length];
        var details = Enum.GetValues<ShapeDetail>();
        for (int i = 0; i < filters.Length; i++)
        {
            var m = filters[i].sharedMesh!;
            parts[i] = (filters[i], details.Select(d => PersonBuilder.AtDetail(m, d)).ToArray());
            // The shadow's outline needs no more than the coarsest shape: a quarter of the vertices near the eye.
            if (filters[i].GetComponent<MeshRenderer>() is { } r) r.shadowCastingMesh = parts[i].meshes[^1];
        }
        nextCheck = (Staggered.Next++ % 10) * 0.03f;
    }

    protected override void LateUpdate()
    {
        nextCheck -= Time.unscaledDeltaTime;
        if (nextCheck > 0f) return;
        nextCheck = 0.3f;
        var cam = Camera.main;
        if (cam == null) return;
        var want = LevelFor(Vector3.Distance(cam.transform.position, transform.position), level);
        if (want == level) return;
        level = want;
        foreach (var (filter, meshes) in parts) filter.sharedMesh = meshes[(int)level];
    }

    /// <summary>The level for a distance: a level is kept until the distance is a metre past its edge.</summary>
    public ShapeDetail LevelFor(float distance, ShapeDetail now)
    {
        float bias = QualitySettings.lodBias;
        float far = farDistance * bias + (now >= ShapeDetail.Far ? -1f : 0f);
        float distant = distantDistance * bias + (now == ShapeDetail.Distant ? -1f : 0f);
        return distance > distant ? ShapeDetail.Distant : distance > far ? ShapeDetail.Far : ShapeDetail.Near;
    }
}
