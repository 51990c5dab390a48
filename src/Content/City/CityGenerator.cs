using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.City;

/// <summary>
/// Lays out the city from a seed: a 9 × 9 grid of street lines 75 m apart (four-lane boulevards on the
/// outer and middle lines), a river in place of the second block row with bridges on every line, the
/// harbour to the south, blocks of buildings, a park and two plazas, props, signals, metro and spawns.
/// The same seed gives the same layout on every run.
/// </summary>
public static class CityGenerator
{
    public const int LineCount = 9;
    public const float Pitch = 75f, Origin = -300f;
    public const float SidewalkWidth = 4f, SidewalkTop = 0.15f, RoadTop = 0f, LaneWidth = 3f;
    public const float FloorHeight = 3.2f, GroundFloor = 4.5f;
    public const int RiverRow = 1;
    public const float WaterSurface = -1.6f, WaterBottom = -6f;
    /// <summary>Facade families: sand, brick, slate, teal, cream, charcoal. Masonry ones take a climber.</summary>
    public const int FamilyCount = 6;
    public static readonly Vector2 DowntownCentre = new(20f, 60f);

    public static float HalfRoadWidth(RoadKind k) => k == RoadKind.FourLane ? 7f : 3.5f;
    public static float Spacer(RoadKind k) => k == RoadKind.FourLane ? 1f : 0f;
    public static int Lanes(RoadKind k) => k == RoadKind.FourLane ? 2 : 1;
    public static bool IsMasonry(int family) => family is 0 or 1 or 4;

    public static CityLayout Generate(int seed)
    {
        var rng = new System.Random(seed);
        var lines = new float[LineCount];
        var kinds = new RoadKind[LineCount];
        for (int i = 0; i < LineCount; i++)
        {
            lines[i] = Origin + Pitch * i;
            kinds[i] = i is 0 or 4 or LineCount - 1 ? RoadKind.FourLane : RoadKind.TwoLane;
        }
        var g = new Work(seed, rng, lines, kinds);
        g.Blocks();
        g.Roads();
        g.Junctions();
        foreach (var b in g.blocks)
            switch (b.Kind)
            {
                case BlockKind.Buildings: g.FillBuildings(b); g.StreetProps(b); break;
                case BlockKind.Park: g.FillPark(b); g.StreetProps(b); break;
                case BlockKind.Plaza: g.FillPlaza(b); g.StreetProps(b); break;
                case BlockKind.River: g.Promenade(b); break;
            }
        g.WaterAndBridges();
        g.Spawns();
        var graphs = CityGraphs.Build(lines, kinds, g.blocks);
        return new CityLayout
        {
            Seed = seed, Bounds = new Rect2(-400, -420, 400, 400), Lines = lines, LineKinds = kinds,
            Roads = g.roads, Blocks = g.blocks, Buildings = g.buildings, RoofProps = g.roofProps, Props = g.props,
            Doors = g.doors, Metro = g.metro, Spawns = g.spawns, TrafficLights = g.lights, Crossings = g.crossings,
            Water = g.water, Bridges = g.bridges, RoadGraph = graphs.Road, SidewalkGraph = graphs.Sidewalk,
            RoadGraphText = graphs.RoadText, SidewalkGraphText = graphs.SidewalkText,
        };
    }

    private sealed class Work(int seed, System.Random rng, float[] lines, RoadKind[] kinds)
    {
        public readonly List<Block> blocks = new();
        public readonly List<RoadSegment> roads = new();
        public readonly List<Building> buildings = new();
        public readonly List<RoofProp> roofProps = new();
        public readonly List<Prop> props = new();
        public readonly List<Door> doors = new();
        public readonly List<MetroEntrance> metro = new();
        public readonly List<SpawnPoint> spawns = new();
        public readonly List<TrafficLightPlace> lights = new();
        public readonly List<Crossing> crossings = new();
        public readonly List<WaterVolume> water = new();
        public readonly List<Bridge> bridges = new();
        private Block? mainPlaza;

        private float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        private float Hw(int line) => HalfRoadWidth(kinds[line]);

        public void Blocks()
        {
            // The park and the plazas move with the seed among a few candidate places.
            (int c, int r)[] parkSpots = [(1, 6), (5, 6), (1, 4)];
            (int c, int r)[] plazaSpots = [(3, 4), (4, 3), (3, 5)];
            (int c, int r)[] shorePlazaSpots = [(5, 2), (2, 2), (6, 2)];
            var park = parkSpots[rng.Next(parkSpots.Length)];
            var plaza = plazaSpots[rng.Next(plazaSpots.Length)];
            var shore = shorePlazaSpots[rng.Next(shorePlazaSpots.Length)];
            for (int r = 0; r < LineCount - 1; r++)
                for (int c = 0; c < LineCount - 1; c++)
                {
                    var area = new Rect2(lines[c] + Hw(c), lines[r] + Hw(r), lines[c + 1] - Hw(c + 1), lines[r + 1] - Hw(r + 1));
                    var kind = r == RiverRow ? BlockKind.River
                        : (c, r) == park || (c, r) == (park.c + 1, park.r) ? BlockKind.Park
                        : (c, r) == plaza || (c, r) == shore ? BlockKind.Plaza : BlockKind.Buildings;
                    var centre = area.Center;
                    var district = r < RiverRow + 1 ? District.Harbour
                        : Vector2.Distance(centre, DowntownCentre) < 130f ? District.Downtown : District.Midtown;
                    var b = new Block(c, r, area, area.Inset(SidewalkWidth), kind, district);
                    blocks.Add(b);
                    if ((c, r) == plaza) mainPlaza = b;
                }
        }

        public void Roads()
        {
            for (int i = 0; i < LineCount; i++)
                for (int j = 0; j < LineCount - 1; j++)
                {
                    // Along z on line x = lines[i]; it is a bridge over the river row.
                    roads.Add(new RoadSegment(new Vector3(lines[i], RoadTop, lines[j]), new Vector3(lines[i], RoadTop, lines[j + 1]), kinds[i], j == RiverRow));
                    roads.Add(new RoadSegment(new Vector3(lines[j], RoadTop, lines[i]), new Vector3(lines[j + 1], RoadTop, lines[i]), kinds[i], false));
                }
        }

        public void Junctions()
        {
            int junction = 0;
            for (int j = 0; j < LineCount; j++)
                for (int i = 0; i < LineCount; i++, junction++)
                {
                    float x = lines[i], z = lines[j], hx = Hw(i) + 0.9f, hz = Hw(j) + 0.9f;
                    // Right-hand traffic: each approach's signal stands on the far-right corner before the junction.
                    lights.Add(new TrafficLightPlace(junction, new Vector3(x + hx, SidewalkTop, z - hz), 180f, false)); // northbound
                    lights.Add(new TrafficLightPlace(junction, new Vector3(x - hx, SidewalkTop, z + hz), 0f, false));   // southbound
                    lights.Add(new TrafficLightPlace(junction, new Vector3(x + hx, SidewalkTop, z + hz), 90f, true));   // westbound
                    lights.Add(new TrafficLightPlace(junction, new Vector3(x - hx, SidewalkTop, z - hz), 270f, true));  // eastbound
                    // Crossings on the four arms, just outside the junction box.
                    float off = SidewalkWidth * 0.5f;
                    crossings.Add(new Crossing(new Vector3(x, RoadTop, z - Hw(j) - off), true, Hw(i) * 2));
                    crossings.Add(new Crossing(new Vector3(x, RoadTop, z + Hw(j) + off), true, Hw(i) * 2));
                    crossings.Add(new Crossing(new Vector3(x - Hw(i) - off, RoadTop, z), false, Hw(j) * 2));
                    crossings.Add(new Crossing(new Vector3(x + Hw(i) + off, RoadTop, z), false, Hw(j) * 2));
                }
            crossings.RemoveAll(c => OutsideCity(c.Center));
        }

        private bool OutsideCity(Vector3 p) => p.X < lines[0] - 1 || p.X > lines[^1] + 1 || p.Z < lines[0] - 1 || p.Z > lines[^1] + 1;

        public void FillBuildings(Block b)
        {
            var inner = b.Inner;
            float gap = R(2f, 6f);
            float halfDepth = (inner.Depth - gap) * 0.5f;
            for (int side = 0; side < 2; side++)
            {
                // Row of lots along x, fronting the south (side 0) or north (side 1) street.
                float x = inner.MinX;
                while (x < inner.MaxX - 8f)
                {
                    float w = R(13f, 27f);
                    if (inner.MaxX - (x + w) < 10f) w = inner.MaxX - x;
                    float depth = halfDepth - (rng.NextDouble() < 0.4 ? R(0f, 8f) : 0f);
                    var lot = side == 0 ? new Rect2(x, inner.MinZ, x + w, inner.MinZ + depth) : new Rect2(x, inner.MaxZ - depth, x + w, inner.MaxZ);
                    Lot(b, lot, side == 0 ? 180f : 0f);
                    x += w + (rng.NextDouble() < 0.5 ? R(1.5f, 4f) : 0f);
                }
            }
        }

        private void Lot(Block b, Rect2 lot, float frontYaw)
        {
            int family; float height;
            float d = Vector2.Distance(lot.Center, DowntownCentre);
            switch (b.District)
            {
                case District.Downtown:
                    height = Mathf.Lerp(110f, 32f, Mathf.Clamp01(d / 130f)) * R(0.55f, 1f);
                    family = rng.NextDouble() < 0.65 ? new[] { 2, 3, 5 }[rng.Next(3)] : rng.Next(FamilyCount);
                    break;
                case District.Harbour:
                    height = R(7f, 15f);
                    family = new[] { 1, 5, 0, 2 }[rng.Next(4)];
                    break;
                default:
                    height = rng.NextDouble() < 0.1 ? R(38f, 50f) : R(11f, 32f);
                    family = new[] { 0, 1, 4, 1, 2, 3 }[rng.Next(6)];
                    break;
            }
            int floors = Math.Max(1, (int)MathF.Round((height - GroundFloor) / FloorHeight));
            height = GroundFloor + floors * FloorHeight;
            var parts = new List<BuildingPart>();
            float y0 = SidewalkTop;
            if (height > 34f && rng.NextDouble() < 0.75)
            {
                float podium = GroundFloor + FloorHeight * rng.Next(1, 4);
                parts.Add(new BuildingPart(lot, y0, y0 + podium));
                float inset = MathF.Min(R(2.5f, 5f), MathF.Min(lot.Width, lot.Depth) * 0.25f);
                var tower = lot.Inset(inset);
                parts.Add(new BuildingPart(tower, y0 + podium, y0 + height));
                if (height > 70f && rng.NextDouble() < 0.6)
                {
                    float topStart = y0 + podium + (height - podium) * R(0.6f, 0.8f);
                    parts[^1] = parts[^1] with { Top = topStart };
                    parts.Add(new BuildingPart(tower.Inset(MathF.Min(R(2f, 4f), MathF.Min(tower.Width, tower.Depth) * 0.25f)), topStart, y0 + height));
                }
            }
            else parts.Add(new BuildingPart(lot, y0, y0 + height));

            int index = buildings.Count;
            buildings.Add(new Building(index, parts, family, IsMasonry(family), b.District != District.Harbour, b.District));
            var top = parts[^1];
            int n = rng.Next(1, 4);
            for (int k = 0; k < n; k++)
            {
                var f = top.Footprint.Inset(2f);
                if (f.Width <= 0 || f.Depth <= 0) break;
                var at = new Vector3(R(f.MinX, f.MaxX), top.Top, R(f.MinZ, f.MaxZ));
                double roll = rng.NextDouble();
                if (roll < 0.45) roofProps.Add(new RoofProp("AC unit", at + new Vector3(0, 0.6f, 0), new Vector3(1.8f, 1.2f, 1.3f)));
                else if (roll < 0.8) roofProps.Add(new RoofProp("Water tank", at + new Vector3(0, 1.6f, 0), new Vector3(2.4f, 3.2f, 2.4f)));
                else roofProps.Add(new RoofProp("Antenna", at + new Vector3(0, 3.5f, 0), new Vector3(0.25f, 7f, 0.25f)));
            }
            float doorZ = frontYaw == 0f ? lot.MaxZ : lot.MinZ;
            doors.Add(new Door(index, new Vector3(lot.Center.X, SidewalkTop, doorZ), frontYaw));
        }

        public void FillPark(Block b)
        {
            var inner = b.Inner;
            var c = inner.Center;
            for (int k = 0; k < 60; k++)
            {
                float x = R(inner.MinX + 3, inner.MaxX - 3), z = R(inner.MinZ + 3, inner.MaxZ - 3);
                if (MathF.Abs(x - c.X) < 4f || MathF.Abs(z - c.Y) < 4f) continue; // paths cross the park
                props.Add(new Prop(PropKind.Tree, new Vector3(x, SidewalkTop, z), R(0, 360)));
            }
            for (int k = -2; k <= 2; k++)
            {
                if (k == 0) continue;
                props.Add(new Prop(PropKind.Bench, new Vector3(c.X + k * 9f, SidewalkTop, c.Y + 3f), 180f));
                props.Add(new Prop(PropKind.Bench, new Vector3(c.X + 3f, SidewalkTop, c.Y + k * 9f), 270f));
                props.Add(new Prop(PropKind.Lamp, new Vector3(c.X - 3f, SidewalkTop, c.Y + k * 11f), 90f));
            }
            if (b.Column % 2 == 1 || metro.Count == 0)
                metro.Add(new MetroEntrance($"Metro {metro.Count + 1}", new Vector3(c.X + 9f, SidewalkTop, c.Y - 9f), 0f));
        }

        public void FillPlaza(Block b)
        {
            var c = b.Inner.Center;
            var inner = b.Inner;
            props.Add(new Prop(PropKind.Kiosk, new Vector3(inner.MinX + 8f, SidewalkTop, inner.MaxZ - 8f), 180f));
            props.Add(new Prop(PropKind.Kiosk, new Vector3(inner.MaxX - 8f, SidewalkTop, inner.MinZ + 8f), 0f));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                props.Add(new Prop(PropKind.Bench, new Vector3(c.X + MathF.Sin(a) * 11f, SidewalkTop, c.Y + MathF.Cos(a) * 11f), a * Mathf.Rad2Deg));
                props.Add(new Prop(PropKind.Tree, new Vector3(c.X + MathF.Sin(a + 0.39f) * 19f, SidewalkTop, c.Y + MathF.Cos(a + 0.39f) * 19f), 0f));
            }
            for (int k = 0; k < 4; k++)
            {
                float a = k * MathF.PI / 2f + MathF.PI / 4f;
                props.Add(new Prop(PropKind.Lamp, new Vector3(c.X + MathF.Sin(a) * 14f, SidewalkTop, c.Y + MathF.Cos(a) * 14f), a * Mathf.Rad2Deg));
            }
            metro.Add(new MetroEntrance($"Metro {metro.Count + 1}", new Vector3(inner.MaxX - 7f, SidewalkTop, inner.MaxZ - 7f), 180f));
        }

        /// <summary>Lamps at regular spacing on the kerb side, street furniture between them, trees on boulevards.</summary>
        public void StreetProps(Block b)
        {
            var a = b.Area;
            // Sides: south, north, west, east; each runs along its street with the kerb at the outer edge.
            (Vector2 from, Vector2 to, Vector2 inward, int line)[] sides =
            [
                (new(a.MinX, a.MinZ), new(a.MaxX, a.MinZ), new(0, 1), b.Row),
                (new(a.MinX, a.MaxZ), new(a.MaxX, a.MaxZ), new(0, -1), b.Row + 1),
                (new(a.MinX, a.MinZ), new(a.MinX, a.MaxZ), new(1, 0), b.Column),
                (new(a.MaxX, a.MinZ), new(a.MaxX, a.MaxZ), new(-1, 0), b.Column + 1),
            ];
            foreach (var (from, to, inward, line) in sides)
            {
                float len = Vector2.Distance(from, to);
                var dir = (to - from) / len;
                float yaw = MathF.Atan2(-inward.X, -inward.Y) * Mathf.Rad2Deg; // facing the street
                bool boulevard = kinds[line] == RoadKind.FourLane;
                for (float s = 9f; s < len - 8f; s += 24f)
                {
                    var kerb = from + dir * s + inward * 0.7f;
                    props.Add(new Prop(PropKind.Lamp, new Vector3(kerb.X, SidewalkTop, kerb.Y), yaw));
                    var mid = from + dir * (s + 12f);
                    if (s + 12f > len - 8f) continue;
                    if (boulevard)
                    {
                        var t = mid + inward * 1.1f;
                        props.Add(new Prop(PropKind.Tree, new Vector3(t.X, SidewalkTop, t.Y), R(0, 360)));
                        continue;
                    }
                    double roll = rng.NextDouble();
                    if (roll < 0.3) { var p = from + dir * (s + 6f) + inward * 3.3f; props.Add(new Prop(PropKind.Bench, new Vector3(p.X, SidewalkTop, p.Y), yaw)); }
                    else if (roll < 0.5) { var p = mid + inward * 0.6f; props.Add(new Prop(PropKind.Bin, new Vector3(p.X, SidewalkTop, p.Y), yaw)); }
                    else if (roll < 0.65) { var p = mid + inward * 0.5f; props.Add(new Prop(PropKind.Hydrant, new Vector3(p.X, SidewalkTop, p.Y), yaw)); }
                    else if (roll < 0.7) { var p = mid + inward * 0.8f; props.Add(new Prop(PropKind.Barrier, new Vector3(p.X, SidewalkTop, p.Y), yaw + 90f)); }
                }
            }
        }

        /// <summary>The river row: promenades on both shores with lamps, benches and a railing of barriers.</summary>
        public void Promenade(Block b)
        {
            var a = b.Area;
            for (int side = 0; side < 2; side++)
            {
                float z = side == 0 ? a.MinZ : a.MaxZ, inward = side == 0 ? 1f : -1f;
                for (float x = a.MinX + 10f; x < a.MaxX - 8f; x += 20f)
                {
                    props.Add(new Prop(PropKind.Lamp, new Vector3(x, SidewalkTop, z + inward * 0.7f), side == 0 ? 180f : 0f));
                    props.Add(new Prop(PropKind.Bench, new Vector3(x + 10f, SidewalkTop, z + inward * 3.2f), side == 0 ? 0f : 180f));
                }
            }
        }

        public void WaterAndBridges()
        {
            var river = blocks.First(b => b.Kind == BlockKind.River).Inner;
            water.Add(new WaterVolume("River", new Rect2(-400f, river.MinZ, 400f, river.MaxZ), WaterSurface, WaterBottom));
            float quay = lines[0] - Hw(0) - 10f;
            water.Add(new WaterVolume("Harbour", new Rect2(-400f, -420f, 400f, quay), WaterSurface, WaterBottom - 4f));
            for (int i = 0; i < LineCount; i++)
                bridges.Add(new Bridge(new Rect2(lines[i] - Hw(i) - SidewalkWidth, river.MinZ, lines[i] + Hw(i) + SidewalkWidth, river.MaxZ), RoadTop));
            // The quay: a promenade between the harbour road and the water, lamps and a barrier line.
            for (float x = lines[0] + 6f; x < lines[^1]; x += 20f)
            {
                props.Add(new Prop(PropKind.Lamp, new Vector3(x, SidewalkTop, lines[0] - Hw(0) - 0.7f), 0f));
                props.Add(new Prop(PropKind.Barrier, new Vector3(x + 10f, SidewalkTop, quay + 0.6f), 90f));
            }
            metro.Add(new MetroEntrance($"Metro {metro.Count + 1}", new Vector3(lines[4] + 24f, SidewalkTop, lines[0] - Hw(0) - 5f), 0f));
        }

        public void Spawns()
        {
            var plaza = mainPlaza!.Inner.Center;
            spawns.Add(new SpawnPoint(SpawnKind.Player, new Vector3(plaza.X, SidewalkTop, plaza.Y - 6f), 0f));
            foreach (var b in blocks)
            {
                if (b.Kind == BlockKind.River) continue;
                var a = b.Area.Inset(SidewalkWidth * 0.5f);
                var c = a.Center;
                spawns.Add(new SpawnPoint(SpawnKind.Pedestrian, new Vector3(c.X, SidewalkTop, a.MinZ), 90f));
                spawns.Add(new SpawnPoint(SpawnKind.Pedestrian, new Vector3(c.X + 6f, SidewalkTop, a.MaxZ), 270f));
            }
            foreach (var r in roads)
            {
                if (r.OnBridge || rng.NextDouble() > 0.25) continue;
                var mid = (r.From + r.To) * 0.5f;
                var dir = Vector3.Normalize(r.To - r.From);
                var right = new Vector3(dir.Z, 0, -dir.X);
                var p = mid + right * (Spacer(r.Kind) + LaneWidth * 0.5f);
                spawns.Add(new SpawnPoint(SpawnKind.Vehicle, p, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg));
            }
            _ = seed;
        }
    }
}
