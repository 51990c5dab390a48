using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.City;

/// <summary>
/// Shows each sector's detailed buildings and props near the main camera and its plain boxes beyond,
/// with a margin so a sector on the border does not flicker between the two. The quality level's LOD bias
/// scales the distance.
/// </summary>
public sealed class CityLod : Script
{
    public float nearDistance = 80f, margin = 15f;
    private (Vector3 centre, GameObject? near, GameObject? far, bool isNear)[] sectors = [];
    private bool first = true;

    public void Init(CitySectorRoots roots)
    {
        var list = new List<(Vector3, GameObject?, GameObject?, bool)>();
        foreach (var g in roots.All.GroupBy(r => r.sector))
        {
            var near = g.FirstOrDefault(r => r.group == CityGroup.Near).root?.gameObject;
            var far = g.FirstOrDefault(r => r.group == CityGroup.Far).root?.gameObject;
            if (near != null || far != null) list.Add((CitySectors.CentreOf(g.Key), near, far, true));
        }
        sectors = list.ToArray();
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var eye = cam.transform.position;
        float half = CitySectors.SectorSize * 0.5f;
        for (int i = 0; i < sectors.Length; i++)
        {
            ref var s = ref sectors[i];
            float dx = MathF.Max(0, MathF.Abs(eye.X - s.centre.X) - half), dz = MathF.Max(0, MathF.Abs(eye.Z - s.centre.Z) - half);
            float d = MathF.Sqrt(dx * dx + dz * dz);
            float edge = nearDistance * QualitySettings.lodBias;
            bool near = s.isNear ? d < edge + margin : d < edge;
            if (near == s.isNear && !first) continue;
            s.isNear = near;
            s.near?.SetActive(near);
            s.far?.SetActive(!near);
        }
        first = false;
    }
}
