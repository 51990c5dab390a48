using System.Numerics;
using Game.Traffic;

namespace Cityborne.Content.City;

/// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
public readonly record struct Rect2(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
    public Rect2 Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public Vector3 Center3(float y) => new(Center.X, y, Center.Y);
}

public enum District { Downtown, Midtown, Harbour, Chinatown, Port, Industrial, Residential, Beach }
public enum BlockKind { Buildings, Park, Plaza, River, Yard }
public enum RoadKind { TwoLane, FourLane }
public enum PropKind { Lamp, Bench, Bin, Hydrant, Barrier, Kiosk, Tree }
public enum SpawnKind { Player, Pedestrian, Vehicle }

/// <summary>A straight road between two junctions (or a junction and the map edge), centre line along one axis.</summary>
public sealed record RoadSegment(Vector3 From, Vector3 To, RoadKind Kind, bool OnBridge)
{
    public float HalfWidth => CityGenerator.HalfRoadWidth(Kind);
    public bool AlongX => MathF.Abs(To.X - From.X) > MathF.Abs(To.Z - From.Z);
}

/// <summary>A city block: the area inside its kerbs (sidewalks included) and what fills it.</summary>
public sealed record Block(int Column, int Row, Rect2 Area, Rect2 Inner, BlockKind Kind, District District);

/// <summary>One box mass of a building; towers stand on podiums, so a building may have several.</summary>
public sealed record BuildingPart(Rect2 Footprint, float Bottom, float Top);

/// <summary>A building: its masses, facade family, whether its walls take a climber, and its door.</summary>
public sealed record Building(int Index, IReadOnlyList<BuildingPart> Parts, int Family, bool Climbable, bool ShopFront, District District, LandmarkKind Landmark = LandmarkKind.None)
{
    public float Height => Parts.Max(p => p.Top);
    public Rect2 Footprint => Parts[0].Footprint;
}

public enum LandmarkKind { None, Hospital, PoliceStation, Port, Arena, CarBusiness, Metro, Tower, Gate, Beach, Park }

/// <summary>A named district: the ground it covers (several may share a kind) and where its name sits on the map.</summary>
public sealed record DistrictArea(string Name, District Kind, Rect2 Area);

/// <summary>A place a player steers by; Position is walkable ground in front of it (a street, a square or a sidewalk).</summary>
public sealed record Landmark(string Name, LandmarkKind Kind, Vector3 Position);

public enum StructureKind { Container, Crane, Gate, Sign, Crown, Arena, Showroom, Car }

/// <summary>A box of the city that is not a building with a door: containers, cranes, the gate, signs, lit crowns.</summary>
public sealed record Structure(StructureKind Kind, Vector3 Center, Vector3 Size, int Tint)
{
    /// <summary>Signs and crowns are drawn only: they hang out of reach or sit on a roof's own box.</summary>
    public bool Solid => Kind is not (StructureKind.Sign or StructureKind.Crown);
}

/// <summary>A roof-top object the rope can reach (tank, AC unit, antenna).</summary>
public sealed record RoofProp(string Kind, Vector3 Position, Vector3 Size);

public sealed record Prop(PropKind Kind, Vector3 Position, float Yaw);
public sealed record Door(int Building, Vector3 Position, float Yaw);
public sealed record MetroEntrance(string Name, Vector3 Position, float Yaw);
public sealed record SpawnPoint(SpawnKind Kind, Vector3 Position, float Yaw);

/// <summary>A signal place at a junction corner; the two directions of a junction alternate (RedFirst).</summary>
public sealed record TrafficLightPlace(int Junction, Vector3 Position, float Yaw, bool RedFirst);

/// <summary>A striped crossing: centre, whether the walker moves along x, and its length across the road.</summary>
public sealed record Crossing(Vector3 Center, bool WalkAlongX, float Length);

/// <summary>A volume of water (trigger on the Water layer); Surface is the height of its top.</summary>
public sealed record WaterVolume(string Name, Rect2 Area, float Surface, float Bottom);

public sealed record Bridge(Rect2 Deck, float Top);

/// <summary>Everything the generator decides; scenes, graphs, navigation and tests read it.</summary>
public sealed class CityLayout
{
    public required int Seed { get; init; }
    public required Rect2 Bounds { get; init; }
    /// <summary>The central grid's lines (−300 … 300, 75 m apart), the same on both axes: the old town the rest grew round.</summary>
    public required float[] Lines { get; init; }
    public required RoadKind[] LineKinds { get; init; }
    /// <summary>Every street line of the city: x positions of the north–south streets, z of the east–west ones.</summary>
    public required float[] XLines { get; init; }
    public required RoadKind[] XKinds { get; init; }
    public required float[] ZLines { get; init; }
    public required RoadKind[] ZKinds { get; init; }
    public required List<DistrictArea> Districts { get; init; }
    public required List<Landmark> Landmarks { get; init; }
    public required List<Structure> Structures { get; init; }
    public required List<RoadSegment> Roads { get; init; }
    public required List<Block> Blocks { get; init; }
    public required List<Building> Buildings { get; init; }
    public required List<RoofProp> RoofProps { get; init; }
    public required List<Prop> Props { get; init; }
    public required List<Door> Doors { get; init; }
    public required List<MetroEntrance> Metro { get; init; }
    public required List<SpawnPoint> Spawns { get; init; }
    public required List<TrafficLightPlace> TrafficLights { get; init; }
    public required List<Crossing> Crossings { get; init; }
    public required List<WaterVolume> Water { get; init; }
    public required List<Bridge> Bridges { get; init; }
    public required RoadPoint[] RoadGraph { get; init; }
    public required RoadPoint[] SidewalkGraph { get; init; }
    private string? roadText, sidewalkText;
    /// <summary>The two graphs as stored texts, written once on first use (the text assets; traffic takes copies of the points).</summary>
    public string RoadGraphText { get => roadText ??= Game.Traffic.RoadGraphText.Write(RoadGraph); init => roadText = value; }
    public string SidewalkGraphText { get => sidewalkText ??= Game.Traffic.RoadGraphText.Write(SidewalkGraph); init => sidewalkText = value; }

    /// <summary>A stable digest of the whole layout (FNV-1a over its numbers), equal for equal seeds on every run.</summary>
    public ulong Hash()
    {
        ulong h = 14695981039346656037UL;
        void Add(float f) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL; }
        void AddV(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        void AddR(Rect2 r) { Add(r.MinX); Add(r.MinZ); Add(r.MaxX); Add(r.MaxZ); }
        Add(XLines.Length); Add(ZLines.Length);
        foreach (var r in Roads) { AddV(r.From); AddV(r.To); Add((int)r.Kind); }
        foreach (var b in Blocks) { AddR(b.Area); Add((int)b.Kind); }
        foreach (var b in Buildings) { Add(b.Family); Add(b.Climbable ? 1 : 0); foreach (var p in b.Parts) { AddR(p.Footprint); Add(p.Bottom); Add(p.Top); } }
        foreach (var p in RoofProps) { AddV(p.Position); AddV(p.Size); }
        foreach (var p in Props) { Add((int)p.Kind); AddV(p.Position); Add(p.Yaw); }
        foreach (var d in Doors) AddV(d.Position);
        foreach (var m in Metro) AddV(m.Position);
        foreach (var s in Spawns) { Add((int)s.Kind); AddV(s.Position); }
        foreach (var t in TrafficLights) AddV(t.Position);
        foreach (var w in Water) { AddR(w.Area); Add(w.Surface); }
        foreach (var st in Structures) { Add((int)st.Kind); AddV(st.Center); AddV(st.Size); }
        foreach (var l in Landmarks) { Add((int)l.Kind); AddV(l.Position); }
        foreach (var p in RoadGraph) { AddV(p.Point); Add(p.RoadLinks.Length); }
        foreach (var p in SidewalkGraph) { AddV(p.Point); Add(p.RoadLinks.Length); }
        return h;
    }
}
