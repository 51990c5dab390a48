using System.Numerics;

namespace Cityborne.Content.City;

/// <summary>
/// The city's fixed plan, the same for every seed: its street lines (the old 75 m grid in the middle, wider
/// and narrower blocks round it), the water, the districts' ground and the places the story starts from.
/// The seed decides what stands on the blocks, not where the streets run, so a quest's place stays a street.
/// </summary>
public static class CityPlan
{
    /// <summary>North–south streets (x). −504 carries the car business and the street race; 384 and 470 the east's races.</summary>
    public static readonly float[] XLines = [-650, -580, -504, -452, -400, -350, -300, -225, -150, -75, 0, 75, 150, 225, 300, 384, 470, 555, 640];
    /// <summary>East–west streets (z). −450 is the port's quay road, −640 the beach boulevard where the arena stands.</summary>
    public static readonly float[] ZLines = [-640, -572, -504, -450, -300, -225, -150, -75, 0, 75, 150, 225, 300, 380, 460, 540, 620];
    private static readonly float[] FourLaneX = [-650, -504, -300, 0, 300, 470, 640];
    private static readonly float[] FourLaneZ = [-640, -450, -300, 0, 300, 460, 620];

    /// <summary>Where the old grid starts in each list: its cells keep the rules they always had.</summary>
    public const int CoreX = 6, CoreZ = 4;

    public static RoadKind[] Kinds(float[] lines, float[] fourLane) => lines.Select(l => fourLane.Contains(l) ? RoadKind.FourLane : RoadKind.TwoLane).ToArray();
    public static RoadKind[] XKinds => Kinds(XLines, FourLaneX);
    public static RoadKind[] ZKinds => Kinds(ZLines, FourLaneZ);

    /// <summary>Everything mapped: the streets, the land beyond the ring and the sea off the beach.</summary>
    public static readonly Rect2 Extent = new(-720f, -780f, 720f, 700f);

    public const float RiverSouth = -225f, RiverNorth = -150f;
    /// <summary>The harbour basin lies between these streets; none of the grid crosses it.</summary>
    public const float BasinWest = -400f, BasinEast = 384f, BasinSouth = -450f, BasinNorth = -300f;
    /// <summary>The beach runs from the boulevard's kerb to the sea's edge.</summary>
    public const float SeaEdge = -700f;
    public const float QuayWidth = 10f;

    /// <summary>The big park: four cells whose inner streets are left out.</summary>
    public static readonly Rect2 BigPark = new(384f, 300f, 555f, 460f);

    /// <summary>Where each quest line starts (the quests' own values); each must be a street or a square.</summary>
    public static readonly (string Name, Vector3 Position)[] QuestStarts =
    [
        ("REALRACE", new(474.2f, 2.26f, 110.23f)),
        ("Start", new(383.63f, 2.26f, -36.16f)),
        ("Jumping testing", new(464.72f, 2.26f, 57.242f)),
        ("Streetracing", new(-498.231f, 2.22f, -300.55f)),
        ("Car business", new(-506.1292f, 1.6399f, -254.34f)),
        ("ArenaQuests", new(263.79f, 2.22f, -640.38f)),
    ];

    public static Vector3 QuestStart(string name) => QuestStarts.First(q => q.Name == name).Position;

    /// <summary>The districts' ground and names, first match wins; downtown and the old town follow their own rule (see the generator).</summary>
    public static readonly DistrictArea[] Areas =
    [
        new("Beach", District.Beach, new Rect2(-720f, SeaEdge, 720f, -640f)),
        new("Chinatown", District.Chinatown, new Rect2(-452f, RiverNorth, -300f, 300f)),
        new("Port", District.Port, new Rect2(-100f, -640f, 720f, -300f)),
        new("Industrial Quarter", District.Industrial, new Rect2(-720f, -640f, -100f, -150f)),
        new("Northside", District.Residential, new Rect2(-720f, 300f, 720f, 700f)),
        new("Westside", District.Residential, new Rect2(-720f, RiverNorth, -452f, 300f)),
        new("Eastside", District.Midtown, new Rect2(300f, -300f, 720f, 300f)),
        new("Old Harbour", District.Harbour, new Rect2(-300f, -300f, 300f, RiverSouth)),
        new("Midtown", District.Midtown, new Rect2(-300f, RiverNorth, 300f, 300f)),
    ];

    public static DistrictArea AreaAt(float x, float z) => Areas.FirstOrDefault(a => a.Area.Contains(x, z)) ?? Areas[^1];
}
