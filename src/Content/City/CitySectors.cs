using System.Numerics;

namespace Cityborne.Content.City;

/// <summary>
/// The sector grid laid over the city: 100 m sectors, square, centred on the origin and as many as the
/// city's extent needs (an even count, so sector edges stay on the hundreds). Three by three
/// active sectors around the viewer cover 300 m, about the fog's reach, and traffic spawned beyond one
/// sector (100 m) but inside them appears out of the fog. The same cells group the static meshes.
/// </summary>
public static class CitySectors
{
    public const float SectorSize = 100f;
    public static readonly int SectorLineCount = 2 * (int)MathF.Ceiling(MathF.Max(
        MathF.Max(-CityPlan.Extent.MinX, CityPlan.Extent.MaxX), MathF.Max(-CityPlan.Extent.MinZ, CityPlan.Extent.MaxZ)) / SectorSize);
    public static readonly Vector3 Centre = Vector3.Zero;
    public static float Half => SectorSize * SectorLineCount * 0.5f;

    /// <summary>Sector index (column + n × row) of a position, clamped into the grid.</summary>
    public static int Clamped(float x, float z)
    {
        int c = Math.Clamp((int)MathF.Floor((x - Centre.X + Half) / SectorSize), 0, SectorLineCount - 1);
        int r = Math.Clamp((int)MathF.Floor((z - Centre.Z + Half) / SectorSize), 0, SectorLineCount - 1);
        return c + SectorLineCount * r;
    }

    /// <summary>The first sector of the 2 × 2 block of sectors holding <paramref name="sector"/>.</summary>
    public static int GroundChunk(int sector) => (sector % SectorLineCount) / 2 * 2 + SectorLineCount * ((sector / SectorLineCount) / 2 * 2);

    public static Vector3 CentreOf(int sector) =>
        new(Centre.X - Half + SectorSize * (sector % SectorLineCount + 0.5f), 0f, Centre.Z - Half + SectorSize * (sector / SectorLineCount + 0.5f));
}
