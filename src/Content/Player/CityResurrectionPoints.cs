using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;

namespace Cityborne.Content.Player;

/// <summary>The places the hero wakes after a death: a hospital, a police station and ports by the water.</summary>
public sealed record ResurrectionPoints(GameObject Hospital, GameObject Police, GameObject[] Ports);

/// <summary>
/// Picks the resurrection points from a city layout and puts named objects there: the hospital in front
/// of the building door nearest the player's start, the police station in front of the door nearest a
/// point 150 m on, and up to four ports per water volume beside the lamps of its shore walk, facing inland.
/// </summary>
public static class CityResurrectionPoints
{
    public const string HospitalName = "HospitalRessurectPoint";
    public const string PoliceName = "PoliceRessurectPoint";
    public const string PortPrefix = "Port";
    public const float DoorStepOut = 2.5f;
    public const float ShoreReach = 15f;
    /// <summary>How far from the lamp post, toward the water, a port stands.</summary>
    public const float LampClearance = 1.5f;
    public const int PortsPerWater = 4;
    public const float PoliceOffset = 150f;

    public static ResurrectionPoints Add(CityLayout layout, Transform? parent = null)
    {
        var start = layout.Spawns.FirstOrDefault(s => s.Kind == SpawnKind.Player)?.Position ?? Vector3.Zero;
        var hospitalDoor = NearestDoor(layout, start, null);
        var policeDoor = NearestDoor(layout, start + new Vector3(PoliceOffset, 0f, 0f), hospitalDoor);
        var hospital = Place(HospitalName, OutOf(hospitalDoor), DoorFacing(hospitalDoor), parent);
        var police = Place(PoliceName, OutOf(policeDoor), DoorFacing(policeDoor), parent);

        var ports = new List<GameObject>();
        foreach (var water in layout.Water)
        {
            // The lamps of the promenades and the quay stand on the shore's walkway.
            var shore = layout.Props
                .Where(p => p.Kind == PropKind.Lamp && !water.Area.Contains(p.Position.X, p.Position.Z)
                    && (ClosestPoint(water.Area, p.Position) - p.Position).Length() < ShoreReach)
                .OrderBy(p => p.Position.X).ThenBy(p => p.Position.Z).ToList();
            int take = Math.Min(PortsPerWater, shore.Count);
            for (int i = 0; i < take; i++)
            {
                var lamp = shore[(int)((i + 0.5f) * shore.Count / take)].Position;
                var toWater = Vec3.Normalized(ClosestPoint(water.Area, lamp) - lamp);
                float yaw = MathF.Atan2(-toWater.X, -toWater.Z) * Mathf.Rad2Deg;
                ports.Add(Place($"{PortPrefix}{water.Name}{i + 1}", lamp + toWater * LampClearance, Quat.Euler(0f, yaw, 0f), parent));
            }
        }
        return new ResurrectionPoints(hospital, police, ports.ToArray());
    }

    private static Door NearestDoor(CityLayout layout, Vector3 to, Door? not) =>
        layout.Doors.Where(d => d != not).MinBy(d => Vector3.DistanceSquared(d.Position, to))
            ?? throw new InvalidOperationException("The city has no building doors.");

    private static Quaternion DoorFacing(Door d) => Quat.Euler(0f, d.Yaw, 0f);

    private static Vector3 OutOf(Door d) => d.Position + Vector3.Transform(Vector3.UnitZ, DoorFacing(d)) * DoorStepOut;

    /// <summary>The point of the area nearest to <paramref name="p"/>, at its height.</summary>
    private static Vector3 ClosestPoint(Rect2 r, Vector3 p) => new(Math.Clamp(p.X, r.MinX, r.MaxX), p.Y, Math.Clamp(p.Z, r.MinZ, r.MaxZ));

    private static GameObject Place(string name, Vector3 at, Quaternion rotation, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, rotation);
        return go;
    }
}
