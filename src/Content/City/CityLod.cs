using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.City;

/// <summary>
/// Shows each sector's detailed buildings and props near the main camera and its plain boxes beyond,
/// with a margin so a sector on the border does not flicker between the two. The quality level's LOD bias
/// scales the distance. Sectors (and ground chunks) past the camera's draw distance are switched off
/// altogether, so the renderers a frame walks through stay as many as round the camera, however big the city.
/// </summary>
public sealed class CityLod : Script
{
    public float nearDistance = 80f, margin = 15f;
    /// <summary>How far past the camera's far plane a sector stays on, so nothing pops in at the fog's end.</summary>
    public float farMargin = 60f;

    private enum Show { Off, Near, Far }

    private sealed class Cell
    {
        public Vector3 centre;
        public float half;
        public GameObject? near, far, ground;
        public Show shown = (Show)(-1);
    }

    private Cell[] cells = [];

    public void Init(CitySectorRoots roots)
    {
        var list = new List<Cell>();
        foreach (var g in roots.All.GroupBy(r => r.sector))
        {
            var near = g.FirstOrDefault(r => r.group == CityGroup.Near).root?.gameObject;
            var far = g.FirstOrDefault(r => r.group == CityGroup.Far).root?.gameObject;
            if (near != null || far != null) list.Add(new Cell { centre = CitySectors.CentreOf(g.Key), half = CitySectors.SectorSize * 0.5f, near = near, far = far });
            // Ground merges over 2 × 2 sectors, keyed by the chunk's first sector.
            var ground = g.FirstOrDefault(r => r.group == CityGroup.Ground).root?.gameObject;
            if (ground != null)
                list.Add(new Cell { centre = CitySectors.CentreOf(g.Key) + new Vector3(CitySectors.SectorSize * 0.5f, 0f, CitySectors.SectorSize * 0.5f), half = CitySectors.SectorSize, ground = ground });
        }
        cells = list.ToArray();
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        float reach = cam.farClipPlane * MathF.Max(0.05f, QualitySettings.drawDistanceScale) + farMargin;
        Apply(cam.transform.position, reach);
    }

    /// <summary>
    /// Shows the sectors as from <paramref name="eye"/> before the scene wakes: the detail of far sectors then
    /// wakes only when they first come near, not all at once in the loading frame.
    /// </summary>
    public void ShowAround(Vector3 eye) => Apply(eye, float.PositiveInfinity);

    private void Apply(Vector3 eye, float reach)
    {
        float edge = nearDistance * QualitySettings.lodBias;
        foreach (var c in cells)
        {
            float dx = MathF.Max(0, MathF.Abs(eye.X - c.centre.X) - c.half), dz = MathF.Max(0, MathF.Abs(eye.Z - c.centre.Z) - c.half);
            float d = MathF.Sqrt(dx * dx + dz * dz);
            var show = d > reach ? Show.Off : d < edge + (c.shown == Show.Near ? margin : 0f) ? Show.Near : Show.Far;
            if (show == c.shown) continue;
            c.shown = show;
            c.near?.SetActive(show == Show.Near);
            c.far?.SetActive(show == Show.Far);
            c.ground?.SetActive(show != Show.Off);
        }
    }
}
