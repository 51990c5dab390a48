using System.Numerics;
using Cityborne.Engine;
using static Cityborne.Content.City.CityPlan;

namespace Cityborne.Content.City;

/// <summary>
/// Lays out the city from a seed on the fixed plan (<see cref="CityPlan"/>): the old 75 m grid in the middle
/// with the river across it and the harbour basin to the south, grown out to districts of their own kind
/// (Chinatown, the port, the industrial quarter, the residential sides, the beach), a big park whose inner
/// streets are left out, the landmarks, props, signals, metro and spawns. The same seed gives the same
/// layout on every run.
/// </summary>
public static class CityGenerator
{
    /// <summary>The old grid: its lines are <see cref="CityLayout.Lines"/> on both axes.</summary>
    public const int LineCount = 9;
    public const float Pitch = 75f, Origin = -300f;
    public const float SidewalkWidth = 4f, SidewalkTop = 0.15f, RoadTop = 0f, LaneWidth = 3f;
    public const float FloorHeight = 3.2f, GroundFloor = 4.5f;
    public const float WaterSurface = -1.6f, WaterBottom = -6f;
    /// <summary>Facade families: sand, brick, slate, teal, cream, charcoal. Masonry ones take a climber.</summary>
    public const int FamilyCount = 6;
    public static readonly Vector2 DowntownCentre = new(20f, 60f);
    /// <summary>How far a landmark's walkable point stands out of its door.</summary>
    public const float DoorStepOut = 2.5f;
    public const float PoliceOffset = 150f;

    public static float HalfRoadWidth(RoadKind k) => k == RoadKind.FourLane ? 7f : 3.5f;
    public static float Spacer(RoadKind k) => k == RoadKind.FourLane ? 1f : 0f;
    public static int Lanes(RoadKind k) => k == RoadKind.FourLane ? 2 : 1;
    public static bool IsMasonry(int family) => family is 0 or 1 or 4;

    /// <summary>
    /// The layout of <paramref name="seed"/>, made once per process: it is pure data that nothing changes after,
    /// and every scene built on the seed (and every test host) can share it.
    /// </summary>
    public static CityLayout Generate(int seed) => made.GetOrAdd(seed, s => new Lazy<CityLayout>(() => Fresh(s))).Value;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<CityLayout>> made = new();

    /// <summary>A layout made anew, not the shared one.</summary>
    public static CityLayout Fresh(int seed)
    {
        var rng = new System.Random(seed);
        var core = new float[LineCount];
        var coreKinds = new RoadKind[LineCount];
        for (int i = 0; i < LineCount; i++)
        {
            core[i] = Origin + Pitch * i;
            coreKinds[i] = i is 0 or 4 or LineCount - 1 ? RoadKind.FourLane : RoadKind.TwoLane;
        }
        var g = new Work(rng, new System.Random(seed * 7919 + 17), XLines, XKinds, ZLines, ZKinds);
        g.Blocks();
        g.Roads();
        g.Junctions();
        // The old town is filled first from the seed's own sequence, so it comes out as it always did (the
        // scripted runs and their places rely on it); the districts round it draw from a second sequence.
        foreach (var b in g.blocks.Where(g.InCore)) g.Fill(b);
        g.Outer(true);
        foreach (var b in g.blocks.Where(b => !g.InCore(b))) g.Fill(b);
        g.WaterAndBridges();
        g.Outer(false);
        g.Spawns();
        g.Landmarks();
        var graphs = CityGraphs.Build(g.roads, g.blocks);
        return new CityLayout
        {
            Seed = seed, Bounds = Extent, Lines = core, LineKinds = coreKinds,
            XLines = XLines, XKinds = XKinds, ZLines = ZLines, ZKinds = ZKinds,
            Districts = g.Districts(), Landmarks = g.landmarks, Structures = g.structures,
            Roads = g.roads, Blocks = g.blocks, Buildings = g.buildings, RoofProps = g.roofProps, Props = g.props,
            Doors = g.doors, Metro = g.metro, Spawns = g.spawns, TrafficLights = g.lights, Crossings = g.crossings,
            Water = g.water, Bridges = g.bridges, RoadGraph = graphs.Road, SidewalkGraph = graphs.Sidewalk,
        };
    }

    private sealed class Work(System.Random seedRng, System.Random outer, float[] xs, RoadKind[] xk, float[] zs, RoadKind[] zk)
    {
        private readonly System.Random first = seedRng;
        private System.Random rng = seedRng;

        public void Outer(bool on) => rng = on ? outer : first;

        public bool InCore(Block b) => b.Column >= CoreX && b.Column < CoreX + LineCount - 1 && b.Row >= CoreZ && b.Row < CoreZ + LineCount - 1;

        public void Fill(Block b)
        {
            switch (b.Kind)
            {
                case BlockKind.Buildings: FillBuildings(b); StreetProps(b); break;
                case BlockKind.Park: FillPark(b); StreetProps(b); break;
                case BlockKind.Plaza: FillPlaza(b); StreetProps(b); break;
                case BlockKind.Yard: FillYard(b); StreetProps(b); break;
                case BlockKind.River: Promenade(b); break;
            }
        }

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
        public readonly List<Landmark> landmarks = new();
        public readonly List<Structure> structures = new();
        private Block? mainPlaza;
        private readonly Dictionary<(int c, int r), Block> cells = new();
        private (int c, int r) arenaCell, carCell;
        private int coreRoads;

        private float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        private float Hx(int line) => HalfRoadWidth(xk[line]);
        private float Hz(int line) => HalfRoadWidth(zk[line]);
        private int Cols => xs.Length - 1;
        private int Rows => zs.Length - 1;

        private (float x, float z) CellCentre(int c, int r) => ((xs[c] + xs[c + 1]) * 0.5f, (zs[r] + zs[r + 1]) * 0.5f);

        /// <summary>A cell of the harbour basin: water, with no block and no street through it.</summary>
        private bool InBasin(int c, int r)
        {
            var (x, z) = CellCentre(c, r);
            return x > BasinWest && x < BasinEast && z > BasinSouth && z < BasinNorth;
        }

        private bool InBigPark(int c, int r)
        {
            var (x, z) = CellCentre(c, r);
            return BigPark.Contains(x, z);
        }

        private bool InRiver(int r) => zs[r] == RiverSouth;

        public void Blocks()
        {
            // The park and the plazas of the old town move with the seed among a few candidate places.
            (int c, int r)[] parkSpots = [(1, 6), (5, 6), (1, 4)];
            (int c, int r)[] plazaSpots = [(3, 4), (4, 3), (3, 5)];
            (int c, int r)[] shorePlazaSpots = [(5, 2), (2, 2), (6, 2)];
            var park = Core(parkSpots[rng.Next(parkSpots.Length)]);
            var plaza = Core(plazaSpots[rng.Next(plazaSpots.Length)]);
            var shore = Core(shorePlazaSpots[rng.Next(shorePlazaSpots.Length)]);
            // Squares of the new districts: Chinatown's, the east's and the north's, each with a metro entrance.
            var squares = new[] { Cell(-400f, 75f), Cell(555f, -75f), Cell(-75f, 380f), Cell(-580f, -504f) };
            arenaCell = Cell(225f, -640f);
            carCell = Cell(-580f, -300f);
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Cols; c++)
                {
                    if (InBasin(c, r)) continue;
                    var area = new Rect2(xs[c] + Hx(c), zs[r] + Hz(r), xs[c + 1] - Hx(c + 1), zs[r + 1] - Hz(r + 1));
                    var centre = area.Center;
                    bool inCore = c >= CoreX && c < CoreX + LineCount - 1 && r >= CoreZ && r < CoreZ + LineCount - 1;
                    var kind = InRiver(r) ? BlockKind.River
                        : (c, r) == park || (c, r) == (park.c + 1, park.r) || InBigPark(c, r) ? BlockKind.Park
                        : (c, r) == plaza || (c, r) == shore || squares.Contains((c, r)) ? BlockKind.Plaza
                        : (c, r) == arenaCell || (c, r) == carCell ? BlockKind.Yard : BlockKind.Buildings;
                    // The old town keeps its rule: the harbour row, then downtown round its centre, midtown.
                    var district = inCore
                        ? r < CoreZ + 2 ? District.Harbour : Vector2.Distance(centre, DowntownCentre) < 130f ? District.Downtown : District.Midtown
                        : AreaAt(centre.X, centre.Y).Kind;
                    if (kind == BlockKind.Buildings && district == District.Port && !(centre.X > BasinEast)) kind = BlockKind.Yard;
                    var b = new Block(c, r, area, area.Inset(SidewalkWidth), kind, district);
                    blocks.Add(b);
                    cells[(c, r)] = b;
                    if ((c, r) == plaza) mainPlaza = b;
                }
        }

        private static (int c, int r) Core((int c, int r) spot) => (spot.c + CoreX, spot.r + CoreZ);

        /// <summary>The cell whose south-west street corner is (x, z).</summary>
        private (int c, int r) Cell(float x, float z) => (Array.IndexOf(xs, x), Array.IndexOf(zs, z));

        /// <summary>A street runs between two cells unless both sides are water (or off the map), or both are the big park.</summary>
        private bool Present((int c, int r) a, (int c, int r) b)
        {
            bool Open((int c, int r) k) => k.c < 0 || k.r < 0 || k.c >= Cols || k.r >= Rows || InBasin(k.c, k.r);
            if (Open(a) && Open(b)) return false;
            return !(!Open(a) && !Open(b) && InBigPark(a.c, a.r) && InBigPark(b.c, b.r));
        }

        /// <summary>Street along x-line i between z-lines j and j + 1.</summary>
        private bool AlongZ(int i, int j) => j >= 0 && j < Rows && i >= 0 && i < xs.Length && Present((i - 1, j), (i, j));
        /// <summary>Street along z-line j between x-lines i and i + 1.</summary>
        private bool AlongX(int i, int j) => i >= 0 && i < Cols && j >= 0 && j < zs.Length && Present((i, j - 1), (i, j));

        public void Roads()
        {
            var seen = new HashSet<(int, int, bool)>();
            void AddZ(int i, int j)
            {
                if (AlongZ(i, j) && seen.Add((i, j, true)))
                    roads.Add(new RoadSegment(new Vector3(xs[i], RoadTop, zs[j]), new Vector3(xs[i], RoadTop, zs[j + 1]), xk[i], InRiver(j)));
            }
            void AddX(int i, int j)
            {
                if (AlongX(i, j) && seen.Add((i, j, false)))
                    roads.Add(new RoadSegment(new Vector3(xs[i], RoadTop, zs[j]), new Vector3(xs[i + 1], RoadTop, zs[j]), zk[j], false));
            }
            // The old town's streets first, in their old order: the seed's vehicle spawns walk this list.
            for (int i = 0; i < LineCount; i++)
                for (int j = 0; j < LineCount - 1; j++)
                {
                    AddZ(CoreX + i, CoreZ + j);
                    AddX(CoreX + j, CoreZ + i);
                }
            coreRoads = roads.Count;
            for (int i = 0; i < xs.Length; i++)
                for (int j = 0; j < Rows; j++) AddZ(i, j);
            for (int j = 0; j < zs.Length; j++)
                for (int i = 0; i < Cols; i++) AddX(i, j);
        }

        public void Junctions()
        {
            for (int j = 0; j < zs.Length; j++)
                for (int i = 0; i < xs.Length; i++)
                {
                    int junction = i + xs.Length * j;
                    bool south = AlongZ(i, j - 1), north = AlongZ(i, j), west = AlongX(i - 1, j), east = AlongX(i, j);
                    if (!(south || north || west || east)) continue;
                    float x = xs[i], z = zs[j], hx = Hx(i) + 0.9f, hz = Hz(j) + 0.9f;
                    // Quiet corners of two side streets go without signals; the crossings stay.
                    bool core = i >= CoreX && i < CoreX + LineCount && j >= CoreZ && j < CoreZ + LineCount;
                    bool signals = core || xk[i] == RoadKind.FourLane || zk[j] == RoadKind.FourLane || !Quiet(AreaAt(x, z).Kind);
                    if (!signals) south = north = west = east = false;
                    // Right-hand traffic: each approach's signal stands on the far-right corner before the junction.
                    if (south) lights.Add(new TrafficLightPlace(junction, new Vector3(x + hx, SidewalkTop, z - hz), 180f, false)); // northbound
                    if (north) lights.Add(new TrafficLightPlace(junction, new Vector3(x - hx, SidewalkTop, z + hz), 0f, false));   // southbound
                    if (east) lights.Add(new TrafficLightPlace(junction, new Vector3(x + hx, SidewalkTop, z + hz), 90f, true));    // westbound
                    if (west) lights.Add(new TrafficLightPlace(junction, new Vector3(x - hx, SidewalkTop, z - hz), 270f, true));   // eastbound
                    // Crossings on the arms, just outside the junction box.
                    (south, north, west, east) = (AlongZ(i, j - 1), AlongZ(i, j), AlongX(i - 1, j), AlongX(i, j));
                    float off = SidewalkWidth * 0.5f;
                    if (south) crossings.Add(new Crossing(new Vector3(x, RoadTop, z - Hz(j) - off), true, Hx(i) * 2));
                    if (north) crossings.Add(new Crossing(new Vector3(x, RoadTop, z + Hz(j) + off), true, Hx(i) * 2));
                    if (west) crossings.Add(new Crossing(new Vector3(x - Hx(i) - off, RoadTop, z), false, Hz(j) * 2));
                    if (east) crossings.Add(new Crossing(new Vector3(x + Hx(i) + off, RoadTop, z), false, Hz(j) * 2));
                }
        }

        public List<DistrictArea> Districts()
        {
            var list = new List<DistrictArea> { new("Downtown", District.Downtown, new Rect2(DowntownCentre.X - 110f, DowntownCentre.Y - 110f, DowntownCentre.X + 110f, DowntownCentre.Y + 110f)) };
            list.AddRange(Areas);
            return list;
        }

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
                    var (wMin, wMax) = LotWidths(b.District);
                    float w = R(wMin, wMax);
                    if (inner.MaxX - (x + w) < wMin * 0.75f) w = inner.MaxX - x;
                    float depth = halfDepth - (rng.NextDouble() < 0.4 ? R(0f, 8f) : 0f);
                    var lot = side == 0 ? new Rect2(x, inner.MinZ, x + w, inner.MinZ + depth) : new Rect2(x, inner.MaxZ - depth, x + w, inner.MaxZ);
                    Lot(b, lot, side == 0 ? 180f : 0f);
                    x += w + (b.District == District.Residential ? R(3f, 6f) : b.District == District.Chinatown ? 0f : rng.NextDouble() < 0.5 ? R(1.5f, 4f) : 0f);
                }
            }
        }

        /// <summary>Districts of little traffic and few walkers: their side streets have fewer lamps and no signals.</summary>
        private static bool Quiet(District d) => d is District.Residential or District.Industrial or District.Port;

        /// <summary>Narrow fronts in Chinatown, wide sheds in the industrial quarter, houses with gardens between.</summary>
        private static (float min, float max) LotWidths(District d) => d switch
        {
            District.Chinatown => (6f, 10f),
            District.Industrial or District.Port => (24f, 40f),
            District.Residential => (10f, 15f),
            _ => (13f, 27f),
        };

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
                case District.Chinatown:
                    height = R(9f, 19f);
                    family = new[] { 1, 4, 0, 1 }[rng.Next(4)];
                    break;
                case District.Industrial or District.Port:
                    height = R(8f, 14f);
                    family = new[] { 5, 2, 1 }[rng.Next(3)];
                    break;
                case District.Residential:
                    height = R(6f, 10f);
                    family = new[] { 4, 0, 1, 4 }[rng.Next(4)];
                    lot = frontYaw == 0f ? lot with { MinZ = MathF.Max(lot.MinZ, lot.MaxZ - 14f) } : lot with { MaxZ = MathF.Min(lot.MaxZ, lot.MinZ + 14f) };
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
            bool shop = b.District is not (District.Harbour or District.Industrial or District.Port or District.Residential);
            buildings.Add(new Building(index, parts, family, IsMasonry(family), shop, b.District));
            if (b.District == District.Chinatown) HangingSign(lot, frontYaw, height);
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
            (Vector2 from, Vector2 to, Vector2 inward, RoadKind kind)[] sides =
            [
                (new(a.MinX, a.MinZ), new(a.MaxX, a.MinZ), new(0, 1), zk[b.Row]),
                (new(a.MinX, a.MaxZ), new(a.MaxX, a.MaxZ), new(0, -1), zk[b.Row + 1]),
                (new(a.MinX, a.MinZ), new(a.MinX, a.MaxZ), new(1, 0), xk[b.Column]),
                (new(a.MaxX, a.MinZ), new(a.MaxX, a.MaxZ), new(-1, 0), xk[b.Column + 1]),
            ];
            foreach (var (from, to, inward, kind) in sides)
            {
                float len = Vector2.Distance(from, to);
                var dir = (to - from) / len;
                float yaw = MathF.Atan2(-inward.X, -inward.Y) * Mathf.Rad2Deg; // facing the street
                bool boulevard = kind == RoadKind.FourLane;
                for (float s = 9f; s < len - 8f; s += Quiet(b.District) ? 36f : 24f)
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
            water.Add(new WaterVolume("River", new Rect2(Extent.MinX, river.MinZ, Extent.MaxX, river.MaxZ), WaterSurface, WaterBottom));
            var basin = Basin();
            water.Add(new WaterVolume("Harbour", basin, WaterSurface, WaterBottom - 4f));
            water.Add(new WaterVolume("Sea", new Rect2(Extent.MinX, Extent.MinZ, Extent.MaxX, SeaEdge), WaterSurface, WaterBottom - 4f));
            for (int i = 0; i < xs.Length; i++)
                bridges.Add(new Bridge(new Rect2(xs[i] - Hx(i) - SidewalkWidth, river.MinZ, xs[i] + Hx(i) + SidewalkWidth, river.MaxZ), RoadTop));
            // The quay: a promenade between the harbour road and the water, lamps and a barrier line.
            float roadEdge = BasinNorth - HalfRoadWidth(RoadKind.FourLane);
            for (float x = basin.MinX + 6f; x < basin.MaxX; x += 20f)
            {
                props.Add(new Prop(PropKind.Lamp, new Vector3(x, SidewalkTop, roadEdge - 0.7f), 0f));
                props.Add(new Prop(PropKind.Barrier, new Vector3(x + 10f, SidewalkTop, basin.MaxZ + 0.6f), 90f));
            }
            metro.Add(new MetroEntrance($"Metro {metro.Count + 1}", new Vector3(24f, SidewalkTop, roadEdge - 5f), 0f));
            // Cranes along the port's quay, legs on the quay and the boom out over the water.
            for (float x = basin.MinX + 40f; x < basin.MaxX - 20f; x += 70f)
                Crane(new Vector3(x, SidewalkTop, basin.MinZ - QuayWidth * 0.5f - 1f), -1f);
            // The beach: lamps and benches along the boulevard's promenade, looking out to sea.
            float promenade = zs[0] - Hz(0) - 3f;
            for (float x = Extent.MinX + 20f; x < Extent.MaxX - 20f; x += 24f)
            {
                props.Add(new Prop(PropKind.Lamp, new Vector3(x, SidewalkTop, zs[0] - Hz(0) - 0.7f), 180f));
                props.Add(new Prop(PropKind.Bench, new Vector3(x + 12f, SidewalkTop, promenade - 1.5f), 180f));
                if (((int)(x / 24f) & 1) == 0) props.Add(new Prop(PropKind.Tree, new Vector3(x + 6f, SidewalkTop, promenade - 2f), R(0, 360)));
            }
            // Lamps down by the water line light the sand (and mark where a swimmer comes ashore).
            for (float x = Extent.MinX + 40f; x < Extent.MaxX - 40f; x += 60f)
                props.Add(new Prop(PropKind.Lamp, new Vector3(x, RoadTop, SeaEdge + 6f), 180f));
        }

        /// <summary>The basin's water: the cells' space between the streets less a quay on every side.</summary>
        public static Rect2 Basin()
        {
            float w = HalfRoadWidth(RoadKind.TwoLane) + QuayWidth, n = HalfRoadWidth(RoadKind.FourLane) + QuayWidth;
            return new Rect2(BasinWest + w, BasinSouth + n, BasinEast - w, BasinNorth - n);
        }

        /// <summary>A gantry crane: four legs, the beam over them and the boom reaching out (toward z × <paramref name="outward"/>).</summary>
        private void Crane(Vector3 foot, float outward)
        {
            const float span = 8f, height = 22f;
            foreach (var (dx, dz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                structures.Add(new Structure(StructureKind.Crane, foot + new Vector3(dx * span * 0.5f, height * 0.5f, dz * span * 0.4f), new Vector3(0.8f, height, 0.8f), 0));
            structures.Add(new Structure(StructureKind.Crane, foot + new Vector3(0, height + 1f, 0), new Vector3(span + 1f, 2f, span), 0));
            structures.Add(new Structure(StructureKind.Crane, foot + new Vector3(0, height + 2.5f, -outward * 4f), new Vector3(2f, 1.2f, 44f), 0));
        }

        /// <summary>A sign hanging out over the sidewalk from a Chinatown front, lit, above a walker's head.</summary>
        private void HangingSign(Rect2 lot, float frontYaw, float height)
        {
            float face = frontYaw == 0f ? lot.MaxZ : lot.MinZ, outward = frontYaw == 0f ? 1f : -1f;
            float y = MathF.Min(height - 1.5f, R(5.5f, 9f));
            structures.Add(new Structure(StructureKind.Sign, new Vector3(lot.Center.X + R(-1.5f, 1.5f), y, face + outward * 1.1f), new Vector3(0.25f, R(2.2f, 3.6f), 1.6f), rng.Next(4)));
        }

        /// <summary>Yards: the arena, the car business, and the port's container stacks.</summary>
        public void FillYard(Block b)
        {
            var inner = b.Inner;
            if ((b.Column, b.Row) == arenaCell)
            {
                // The arena hall: a broad low drum (a box here) with a lit band round its top.
                var hall = new Rect2(inner.MinX + 4f, inner.MinZ + 10f, inner.MaxX - 4f, inner.MaxZ - 4f);
                structures.Add(new Structure(StructureKind.Arena, hall.Center3(SidewalkTop + 9f), new Vector3(hall.Width, 18f, hall.Depth), 0));
                structures.Add(new Structure(StructureKind.Crown, hall.Center3(SidewalkTop + 16.5f), new Vector3(hall.Width + 0.2f, 1.2f, hall.Depth + 0.2f), 1));
                return;
            }
            if ((b.Column, b.Row) == carCell)
            {
                // The car business: a glass showroom at the back, cars for sale on the forecourt by the street.
                var room = new Rect2(inner.MinX + 2f, inner.MaxZ - 22f, inner.MaxX - 2f, inner.MaxZ - 2f);
                structures.Add(new Structure(StructureKind.Showroom, room.Center3(SidewalkTop + 3.5f), new Vector3(room.Width, 7f, room.Depth), 3));
                structures.Add(new Structure(StructureKind.Sign, new Vector3(room.Center.X, SidewalkTop + 8.2f, room.MinZ + 1f), new Vector3(room.Width * 0.6f, 1.6f, 0.3f), 2));
                for (float x = inner.MinX + 6f; x < inner.MaxX - 5f; x += 7f)
                    for (float z = inner.MinZ + 6f; z < room.MinZ - 6f; z += 9f)
                        structures.Add(new Structure(StructureKind.Car, new Vector3(x, SidewalkTop + 0.75f, z), new Vector3(2f, 1.5f, 4.4f), rng.Next(6)));
                return;
            }
            // Stacks of containers in rows with lanes between them.
            for (float z = inner.MinZ + 6f; z < inner.MaxZ - 4f; z += 8f)
                for (float x = inner.MinX + 4f; x < inner.MaxX - 13f; x += 16f)
                {
                    if (rng.NextDouble() < 0.2) continue;
                    int high = rng.Next(1, 4);
                    for (int k = 0; k < high; k++)
                        structures.Add(new Structure(StructureKind.Container, new Vector3(x + 6.1f, SidewalkTop + 1.3f + k * 2.6f, z), new Vector3(12.2f, 2.6f, 2.45f), rng.Next(6)));
                }
        }

        /// <summary>
        /// The places a player steers by. The hospital and the police station are the buildings whose doors
        /// lie nearest the player's start and 150 m east of it, where the hero wakes after a death.
        /// </summary>
        public void Landmarks()
        {
            var start = spawns.First(s => s.Kind == SpawnKind.Player).Position;
            var hospital = NearestDoor(start, -1);
            var police = NearestDoor(start + new Vector3(PoliceOffset, 0f, 0f), hospital.Building);
            Mark(hospital, "Hospital", LandmarkKind.Hospital, 0);
            Mark(police, "Police Station", LandmarkKind.PoliceStation, 1);
            var basin = Basin();
            landmarks.Add(new Landmark("Port", LandmarkKind.Port, new Vector3(basin.Center.X, SidewalkTop, basin.MaxZ + QuayWidth * 0.5f)));
            landmarks.Add(new Landmark("Arena", LandmarkKind.Arena, QuestGround("ArenaQuests")));
            landmarks.Add(new Landmark("Car Business", LandmarkKind.CarBusiness, QuestGround("Car business")));
            foreach (var m in metro) landmarks.Add(new Landmark(m.Name, LandmarkKind.Metro, m.Position - Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, m.Yaw, 0)) * 4f));
            // The three tallest downtown towers wear lit crowns.
            string[] towers = ["Crown Tower", "Meridian Tower", "Beacon Tower"];
            var tallest = buildings.Where(b => b.District == District.Downtown && b.Landmark == LandmarkKind.None).OrderByDescending(b => b.Height).Take(towers.Length).ToList();
            for (int k = 0; k < tallest.Count; k++)
            {
                var top = tallest[k].Parts[^1];
                structures.Add(new Structure(StructureKind.Crown, top.Footprint.Center3(top.Top + 2f), new Vector3(top.Footprint.Width * 0.7f, 4f, top.Footprint.Depth * 0.7f), k));
                buildings[tallest[k].Index] = tallest[k] with { Landmark = LandmarkKind.Tower };
                landmarks.Add(new Landmark(towers[k], LandmarkKind.Tower, OutOf(doors[tallest[k].Index])));
            }
            // Chinatown's gate over the street that leads in from midtown.
            int gz = Array.IndexOf(zs, 0f);
            float gx = (xs[CoreX - 1] + xs[CoreX]) * 0.5f, half = Hz(gz) + 0.8f; // posts at the kerb, clear of the walkers
            foreach (float side in new[] { -1f, 1f })
                structures.Add(new Structure(StructureKind.Gate, new Vector3(gx, SidewalkTop + 4f, side * half), new Vector3(1.2f, 8f, 1.2f), 0));
            structures.Add(new Structure(StructureKind.Gate, new Vector3(gx, SidewalkTop + 8.6f, 0f), new Vector3(2f, 1.2f, half * 2f + 4f), 1));
            structures.Add(new Structure(StructureKind.Gate, new Vector3(gx, SidewalkTop + 9.6f, 0f), new Vector3(3.2f, 0.5f, half * 2f + 6f), 0));
            landmarks.Add(new Landmark("Chinatown Gate", LandmarkKind.Gate, new Vector3(gx, RoadTop, 0f)));
            landmarks.Add(new Landmark("Beach", LandmarkKind.Beach, new Vector3(0f, SidewalkTop, zs[0] - Hz(0) - 3f)));
            var park = blocks.Where(b => b.Kind == BlockKind.Park && BigPark.Contains(b.Area.Center.X, b.Area.Center.Y)).Select(b => b.Area).ToList();
            if (park.Count > 0) landmarks.Add(new Landmark("City Park", LandmarkKind.Park, new Vector3(BigPark.Center.X, SidewalkTop, BigPark.Center.Y)));
        }

        private Door NearestDoor(Vector3 to, int not) =>
            doors.Where(d => d.Building != not).MinBy(d => Vector3.DistanceSquared(d.Position, to)) ?? throw new InvalidOperationException("The city has no building doors.");

        private static Vector3 OutOf(Door d) => d.Position + Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, d.Yaw, 0)) * DoorStepOut;

        private void Mark(Door door, string name, LandmarkKind kind, int tint)
        {
            var bd = buildings[door.Building];
            buildings[door.Building] = bd with { Landmark = kind };
            var fwd = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, door.Yaw, 0));
            bool alongX = MathF.Abs(fwd.Z) > 0.5f;
            // A lit board over the entrance, above the awning.
            structures.Add(new Structure(StructureKind.Sign, door.Position + fwd * 0.3f + new Vector3(0, 4.6f, 0), alongX ? new Vector3(5f, 1.3f, 0.25f) : new Vector3(0.25f, 1.3f, 5f), 4 + tint));
            landmarks.Add(new Landmark(name, kind, OutOf(door)));
        }

        /// <summary>A quest's start on the city's ground: its own x and z, at the height of the street there.</summary>
        private static Vector3 QuestGround(string quest)
        {
            var p = QuestStart(quest);
            return new Vector3(p.X, RoadTop, p.Z);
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
            // Every parked car is a body from the start, so the streets round the old town get few: the
            // load and the frame stay near what the old town alone costs.
            for (int k = 0; k < roads.Count; k++)
            {
                var r = roads[k];
                bool old = k < coreRoads;
                if (r.OnBridge || (old ? rng : outer).NextDouble() > (old ? 0.25 : 0.04)) continue;
                var mid = (r.From + r.To) * 0.5f;
                var dir = Vector3.Normalize(r.To - r.From);
                var right = new Vector3(dir.Z, 0, -dir.X);
                var p = mid + right * (Spacer(r.Kind) + LaneWidth * 0.5f);
                spawns.Add(new SpawnPoint(SpawnKind.Vehicle, p, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg));
            }
        }
    }
}
