/*
 * Builds a street scene in one call, then leaves it to per-frame scripts. Build places light,
 * camera, city and characters, draws the map picture, creates the HUD and hands it to a
 * HudDemoDriver, which pushes values into it from then on. City geometry and map picture are made
 * separately, but both rest on BlockBuildings and on the same park and water tests, so they agree
 * only while those stay alike. StreetWalker moves the hero and the courier in Update, and
 * ChaseCamera follows in LateUpdate. DemoPlayerInfo holds the progress values that the driver
 * changes.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Character;
using Game.UI;
using Glyph = Cityborne.Content.Hud.HudAtlas.Glyph;

namespace Cityborne.Content.Demos;

/// <summary>
/// The gameplay HUD over a small block city: the hero walks the streets, a courier with the quest mark
/// drives around the blocks, thugs carry target marks, the minimap follows with north up, values change
/// and notices arrive. HUDDEMO_RES=WxH sets the window size; HUDDEMO_SHOW=dialog, wait or map opens
/// that panel for a picture of it.
/// </summary>
public static class HudDemo
{
    /// <summary>
    /// Roads are centred on multiples of Block, so each covers 6 units either side of 0, 60, 120
    /// and so on, leaving 48 between two roads. Walker corners are multiples of Block to stay on
    /// the centre lines.
    /// </summary>
    private const float Block = 60f, RoadWidth = 12f;
    /// <summary>
    /// Reaches four blocks each way from the origin, which the loops starting at -4 in BuildCity
    /// fill; a new size needs new loop limits there.
    /// </summary>
    private static readonly Rect Area = new(-240f, -240f, 480f, 480f);

    [DemoScene("HudDemo")]
    public static void Build(Scene scene)
    {
        _ = scene;
        // The pattern needs exactly two whole numbers around a lower-case x: 1280x720 is applied,
        // while 1280 or 1280X720 leaves the window alone.
        if (Environment.GetEnvironmentVariable("HUDDEMO_RES") is { } res && res.Split('x') is [var w, var h]
            && int.TryParse(w, out int width) && int.TryParse(h, out int height))
            Screen.SetResolution(width, height, false);

        // Fog takes the horizon colour and ends at 260, short of the camera's far plane at 300, so
        // buildings fade into the sky before they are cut off.
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 60f; RenderSettings.fogEndDistance = 260f;
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.9f, 0.75f);
        sun.intensity = 1.15f;
        sun.transform.rotation = Quat.Euler(40f, -55f, 0f);
        RenderSettings.sun = sun;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f; cam.farClipPlane = 300f;
        cam.cullingMask = ~(1 << GameLayers.MiniMap);

        BuildCity();

        var hero = Character("Hero", new Color(0.75f, 0.12f, 0.15f), new Color(0.1f, 0.15f, 0.4f));
        // The square is two blocks, 120 units, on a side, so a lap of 480 units at speed 7 takes
        // about 69 seconds.
        hero.AddComponent<StreetWalker>().Set(new Vector3(0, 0, 0), 7f, clockwise: true, size: Block * 2);
        camGo.AddComponent<ChaseCamera>().Target = hero.transform;

        var atlas = HudAtlas.For(EngineHost.Current);
        // The picture is computed from MapColor, not taken from the scene, so something added to
        // the city shows on it only if MapColor knows it too. Passing the same Area here and to
        // HudOptions keeps map and world positions aligned.
        var picture = MapPicture.Draw(Area, 512, MapColor);
        var hud = HudContent.Build(new HudOptions { MapArea = Area, MapPicture = picture, MapTarget = hero, GameCamera = camGo });

        var info = new DemoPlayerInfo();
        var links = HudLinks.Current;
        links.PlayerInfo = info;
        // Delegates, so each call reads the hero's position at that moment and not the one at
        // build time.
        links.PlayerPosition = () => hero.transform.position;
        links.PlayerObject = () => hero;
        links.StaminaCurrent = () => hud.StaminaBar.current;

        // The courier: the quest target, on the map as a blinking marker with a rim arrow.
        var courier = Character("Courier", new Color(0.95f, 0.7f, 0.15f), new Color(0.2f, 0.2f, 0.22f));
        courier.AddComponent<StreetWalker>().Set(new Vector3(Block, 0, Block), 11f, clockwise: false, size: Block * 2);
        var courierMark = HudContent.MapMark("CourierMark", atlas[Glyph.QuestMarker], HudStyle.Accent, 16f, 4f, atlas[Glyph.Arrow], courier.transform);
        courierMark.GetComponent<Game.MiniMap.MarkForMiniMap>()!.blinkIcon = false;

        // A metro station far away: a rim arrow on the small map.
        var station = new GameObject("Station");
        station.transform.position = new Vector3(-Block * 3, 0, Block * 3);
        HudContent.MapMark("StationMark", atlas[Glyph.MetroBadge], Color.white, 18f, 2f, atlas[Glyph.Arrow], station.transform);

        // Thugs with target marks.
        var thugs = new List<Transform>();
        // The points lie in the 4-unit strip between the road edge at 6 and the building lots that
        // begin at 10, for example x = 8 or z = -8, so no thug stands inside a building.
        foreach (var p in new[] { new Vector3(8, 0, 20), new Vector3(-9, 0, 34), new Vector3(20, 0, -8) })
        {
            var t = Character("Thug", new Color(0.45f, 0.2f, 0.6f), new Color(0.15f, 0.12f, 0.18f));
            t.transform.position = p;
            HudContent.MapMark("ThugMark", atlas[Glyph.Disc], new Color(1f, 0.3f, 0.25f, 1f), 6f, 3f, null, t.transform);
            thugs.Add(t.transform);
        }

        var driver = new GameObject("HudDemoDriver").AddComponent<HudDemoDriver>();
        driver.Hud = hud; driver.Info = info; driver.Courier = courier.transform; driver.Thugs = thugs.ToArray();
        driver.Show = Environment.GetEnvironmentVariable("HUDDEMO_SHOW") ?? "";
    }

    /// <summary>
    /// Shifting by half a road puts each strip at the start of its 60-unit period, so one
    /// comparison per axis is enough. For x = 57 the shifted 63 repeats to 3, which is road; for x
    /// = 30 it is 36, which is not.
    /// </summary>
    private static bool IsRoad(float x, float z)
    {
        float rx = Mathf.Repeat(x + RoadWidth * 0.5f, Block), rz = Mathf.Repeat(z + RoadWidth * 0.5f, Block);
        return rx < RoadWidth || rz < RoadWidth;
    }

    private static Color MapColor(float x, float z)
    {
        if (IsRoad(x, z)) return MapPicture.Road;
        // Floor and not a bare cast, which rounds towards zero: x = -30 gives -24 / 60 = -0.4 and
        // has to land in block -1, not 0.
        int bx = (int)MathF.Floor((x + RoadWidth * 0.5f) / Block), bz = (int)MathF.Floor((z + RoadWidth * 0.5f) / Block);
        // BuildCity repeats the park and water tests; change both together or the map stops
        // matching the ground.
        if ((bx == 1 && bz == -2) || (bx == -2 && bz == 0)) return MapPicture.Park;
        if (bx == 3 || bz == -4) return MapPicture.Water;
        foreach (var b in BlockBuildings(bx, bz))
            if (MathF.Abs(x - b.centre.X) <= b.size.X * 0.5f && MathF.Abs(z - b.centre.Z) <= b.size.Z * 0.5f) return MapPicture.Building;
        return MapPicture.Ground;
    }

    /// <summary>The buildings of one block, the same every time they are asked for.</summary>
    private static IEnumerable<(Vector3 centre, Vector3 size, int family)> BlockBuildings(int bx, int bz)
    {
        // Seeding from the block indices restarts the same sequence on each enumeration, so
        // BuildCity and MapColor get identical buildings. The order of the draws counts as well:
        // one more call in between changes the sizes and colours that follow.
        var rng = new System.Random(bx * 73856093 ^ bz * 19349663);
        float x0 = bx * Block + RoadWidth * 0.5f + 4f, z0 = bz * Block + RoadWidth * 0.5f + 4f;
        // A margin of 4 on each side leaves 40 units, split into four lots of 20 by 20. Buildings
        // are 14 to 18 wide and deep and centred in their lots, so neighbours stay at least 2
        // units apart.
        float inner = Block - RoadWidth - 8f;
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                float w = inner * 0.5f - 2f - (float)rng.NextDouble() * 4f, d = inner * 0.5f - 2f - (float)rng.NextDouble() * 4f;
                float hgt = 8f + (float)rng.NextDouble() * 30f;
                // The centre sits at half the height, which rests the base on y = 0. Next(6)
                // yields 0 to 5 and indexes Facades, so the two must change together.
                yield return (new Vector3(x0 + inner * (0.25f + 0.5f * i), hgt * 0.5f, z0 + inner * (0.25f + 0.5f * j)), new Vector3(w, hgt, d), rng.Next(6));
            }
    }

    private static readonly Color[] Facades =
    [
        new(0.86f, 0.76f, 0.58f), new(0.70f, 0.36f, 0.29f), new(0.45f, 0.51f, 0.58f),
        new(0.32f, 0.58f, 0.58f), new(0.92f, 0.88f, 0.78f), new(0.33f, 0.34f, 0.37f),
    ];

    private static void BuildCity()
    {
        var facades = Facades.Select(c => Material.Lit(c)).ToArray();
        Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(Area.width, 0.1f, Area.height), Material.Lit(new Color(0.74f, 0.71f, 0.66f)));
        var asphalt = Material.Lit(new Color(0.23f, 0.23f, 0.25f));
        var grass = Material.Lit(new Color(0.36f, 0.62f, 0.28f));
        var water = Material.Lit(new Color(0.12f, 0.4f, 0.45f));
        // Nine strips each way, the outer edges included. RoadZ lies 0.002 above RoadX so that the
        // two surfaces do not flicker where they cross.
        for (int i = -4; i <= 4; i++)
        {
            Box("RoadX", new Vector3(0, 0.01f, i * Block), new Vector3(Area.width, 0.02f, RoadWidth), asphalt);
            Box("RoadZ", new Vector3(i * Block, 0.012f, 0), new Vector3(RoadWidth, 0.02f, Area.height), asphalt);
        }
        for (int bx = -4; bx < 4; bx++)
            for (int bz = -4; bz < 4; bz++)
            {
                var centre = new Vector3(bx * Block + Block * 0.5f, 0.03f, bz * Block + Block * 0.5f);
                if ((bx == 1 && bz == -2) || (bx == -2 && bz == 0)) { Box("Park", centre, new Vector3(Block - RoadWidth, 0.06f, Block - RoadWidth), grass); continue; }
                // Water fills the whole 60 units, unlike the 48-unit park, and its top at 0.04
                // lies above the road tops at 0.02 and 0.022.
                if (bx == 3 || bz == -4) { Box("Water", centre with { Y = 0.02f }, new Vector3(Block, 0.04f, Block), water); continue; }
                foreach (var (c, s, f) in BlockBuildings(bx, bz)) Box("Building", c, s, facades[f]);
            }
    }

    /// <summary>
    /// The size goes straight into localScale, which relies on the primitive cube being one unit
    /// wide.
    /// </summary>
    private static GameObject Box(string name, Vector3 centre, Vector3 size, Material m)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.transform.position = centre;
        go.transform.localScale = size;
        if (go.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = m;
        return go;
    }

    /// <summary>
    /// The root is an empty object at foot level with the parts hung above it, so callers place a
    /// character by its feet: the hips box is 0.9 tall and centred at 0.45. It stays at the origin
    /// until the caller moves it.
    /// </summary>
    private static GameObject Character(string name, Color body, Color legs)
    {
        var root = new GameObject(name);
        var torso = GameObject.CreatePrimitive(PrimitiveType.Capsule);
        torso.transform.SetParent(root.transform, false);
        torso.transform.localPosition = new Vector3(0, 1.25f, 0); torso.transform.localScale = new Vector3(0.7f, 0.5f, 0.45f);
        if (torso.GetComponent<MeshRenderer>() is { } r1) r1.sharedMaterial = Material.Lit(body);
        var hips = GameObject.CreatePrimitive(PrimitiveType.Cube);
        hips.transform.SetParent(root.transform, false);
        hips.transform.localPosition = new Vector3(0, 0.45f, 0); hips.transform.localScale = new Vector3(0.55f, 0.9f, 0.35f);
        if (hips.GetComponent<MeshRenderer>() is { } r2) r2.sharedMaterial = Material.Lit(legs);
        var head = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0, 1.95f, 0); head.transform.localScale = new Vector3(0.38f);
        if (head.GetComponent<MeshRenderer>() is { } r3) r3.sharedMaterial = Material.Lit(new Color(0.85f, 0.66f, 0.5f));
        return root;
    }
}

/// <summary>Walks round a square of streets at a steady speed, facing the way it goes.</summary>
public sealed class StreetWalker : Script
{
    public Vector3 Corner;
    public float Speed = 6f, Size = 120f;
    public bool Clockwise = true;
    private float travelled;

    /// <summary>
    /// Moves to the corner at once, so the first Update measures its direction along the path and
    /// not from where the object was created. The distance travelled is kept, so a second call
    /// carries on from the same distance round the new square.
    /// </summary>
    public void Set(Vector3 corner, float speed, bool clockwise, float size)
    {
        Corner = corner; Speed = speed; Clockwise = clockwise; Size = size;
        transform.position = corner;
    }

    protected override void Update()
    {
        travelled += Speed * Time.deltaTime;
        var before = transform.position;
        transform.position = PointAt(travelled);
        var dir = transform.position - before;
        // The heading comes from the step just made: Atan2(X, Z) gives 0 degrees along +Z and 90
        // along +X. Steps under 0.001 units, as with a zero deltaTime, keep the old rotation
        // because they give no usable direction.
        if (dir.LengthSquared() > 1e-6f) transform.rotation = Quat.Euler(0, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg, 0);
    }

    private Vector3 PointAt(float d)
    {
        // Distance wraps after four sides, and Size must be above zero because it divides below.
        // With Size 120, clockwise, d = 150 gives leg 1 and t = 30, a quarter of that side, so the
        // point is (30, 0, 120) from the corner.
        float side = Mathf.Repeat(d, Size * 4f);
        int leg = (int)(side / Size);
        float t = side - leg * Size;
        Vector3[] corners = Clockwise
            ? [Corner, Corner + new Vector3(0, 0, Size), Corner + new Vector3(Size, 0, Size), Corner + new Vector3(Size, 0, 0)]
            : [Corner, Corner + new Vector3(Size, 0, 0), Corner + new Vector3(Size, 0, Size), Corner + new Vector3(0, 0, Size)];
        // The remainder on leg + 1 closes the square by joining the last corner to the first.
        var a = corners[leg % 4]; var b = corners[(leg + 1) % 4];
        return Vector3.Lerp(a, b, t / Size);
    }
}

/// <summary>Hangs behind and above its target, looking a little ahead of it.</summary>
public sealed class ChaseCamera : Script
{
    public Transform? Target;
    public float Distance = 9f, Height = 4.2f;
    private float yaw;

    /// <summary>
    /// Runs after the walkers' Update, so the camera works from this frame's position and does not
    /// trail by a frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Target == null) return;
        float want = Target.eulerAngles.Y;
        // The exponential makes the turn independent of frame rate: about 5 % of the remaining
        // angle per frame at 60 fps, about 95 % after a second. LerpAngle takes the short way, so
        // 350 to 10 degrees is a turn of 20.
        yaw = Mathf.LerpAngle(yaw, want, 1f - MathF.Exp(-3f * Time.deltaTime));
        var back = Vector3.Transform(new Vector3(0, 0, -Distance), Quat.Euler(0, yaw, 0));
        transform.position = Target.position + back + new Vector3(0, Height, 0);
        transform.LookAt(Target.position + new Vector3(0, 1.6f, 0) + Vector3.Transform(new Vector3(0, 0, 4f), Quat.Euler(0, yaw, 0)));
    }
}

/// <summary>Progress values kept in the demo and announced on every change.</summary>
public sealed class DemoPlayerInfo : IPlayerInfoSource
{
    private readonly Dictionary<PlayerInfoType, int> values = new() { [PlayerInfoType.LvL] = 7, [PlayerInfoType.Money] = 12450, [PlayerInfoType.Gems] = 38, [PlayerInfoType.Experience] = 620 };
    private readonly Dictionary<PlayerInfoType, OnInfoValueChanged?> listeners = new();
    public int ExpForNextLevel { get; set; } = 1700;

    public int GetInfoValue(PlayerInfoType t) => values.GetValueOrDefault(t);
    /// <summary>
    /// A missing entry reads as null, and null plus a listener is just that listener. Removing the
    /// last one stores null, which Change skips.
    /// </summary>
    public void AddOnValueChangedEvent(PlayerInfoType t, OnInfoValueChanged l) => listeners[t] = listeners.GetValueOrDefault(t) + l;
    public void RemoveOnValueChangedEvent(PlayerInfoType t, OnInfoValueChanged l) => listeners[t] = listeners.GetValueOrDefault(t) - l;

    /// <summary>
    /// The total is stored before the listeners run, so one that calls GetInfoValue already sees
    /// it. They are passed the new total, not the difference.
    /// </summary>
    public void Change(PlayerInfoType t, int by)
    {
        values[t] = values.GetValueOrDefault(t) + by;
        listeners.GetValueOrDefault(t)?.Invoke(values[t]);
    }
}

/// <summary>Feeds the HUD the way the game would: stats pushed into bars, progress through its events, notices and marks.</summary>
public sealed class HudDemoDriver : Script
{
    public HudRefs? Hud;
    public DemoPlayerInfo? Info;
    public Transform? Courier;
    public Transform[] Thugs = Array.Empty<Transform>();
    public string Show = "";
    private float nextMessage, health = 86f, armour = 55f, stamina = 100f, energy = 70f;
    private int messageIndex;
    private bool dialogShown;

    private static readonly (MessageType kind, string text)[] Messages =
    [
        (MessageType.QuestStart, "Catch the courier"), (MessageType.Money, "250"), (MessageType.Experience, "120"),
        (MessageType.RadioName, "Harbour FM"), (MessageType.Gems, "2"), (MessageType.HealthPack, "25"),
        (MessageType.Item, "Pistol"), (MessageType.Bullets, "9mm"), (MessageType.AddQuestTime, "30"),
    ];

    protected override void Start()
    {
        if (Hud == null) return;
        Hud.HealthBar.Setup(100f, health); Hud.HealthText.Setup(100f, health);
        Hud.ArmourBar.Setup(100f, armour); Hud.ArmourText.Setup(100f, armour);
        Hud.StaminaBar.Setup(100f, stamina); Hud.StaminaText.Setup(100f, stamina);
        Hud.EnergyBar.Setup(100f, energy); Hud.EnergyText.Setup(100f, energy);
        var marks = Hud.Marks;
        marks.TargetStaticMark = Courier;
        marks.ActivateStaticMark(true);
        foreach (var t in Thugs) marks.AddDinamicMark(t, "Kill");
        Hud.Danger.Activate(Game.UI.DangerIndicator.TooHigh);
        if (Show == "map") Hud.Canvas.GetComponent<FullMapToggle>()?.Open();
        if (Show == "wait") Hud.Waiting.StartWaiting(null, () => false);
    }

    protected override void Update()
    {
        if (Hud == null || Info == null) return;
        float t = Time.time;
        // nextMessage starts at 0, so the first notice comes with the first Update. The first four
        // are 0.35 seconds apart; from then on messageIndex is at least 4 and the gap is 1.4.
        if (t >= nextMessage)
        {
            var (kind, text) = Messages[messageIndex++ % Messages.Length];
            Hud.Log.RegisterNewMessage(kind, text);
            // The amounts repeat the numbers in Messages, which are only display text, so edit
            // both together.
            if (kind == MessageType.Money) Info.Change(PlayerInfoType.Money, 250);
            if (kind == MessageType.Gems) Info.Change(PlayerInfoType.Gems, 2);
            if (kind == MessageType.Experience) Info.Change(PlayerInfoType.Experience, 120);
            nextMessage = t + (messageIndex < 4 ? 0.35f : 1.4f);
        }
        // Falls by 9 a second and wraps: 55 at t = 5, then 92 at t = 12, where Repeat lifts -8
        // back into range. Energy swings between 20 and 90 about every 9 seconds.
        stamina = Mathf.Repeat(100f - t * 9f, 100f);
        energy = 55f + 35f * MathF.Sin(t * 0.7f);
        Push(Hud.StaminaBar, Hud.StaminaText, stamina);
        Push(Hud.EnergyBar, Hud.EnergyText, energy);
        // True only on the frame that crosses a multiple of 3 seconds: at t = 3.01 with a delta of
        // 0.02 the casts give 1 and 0.
        if ((int)(t / 3f) != (int)((t - Time.deltaTime) / 3f))
        {
            // 17 is taken and 10 given back, so the first hit moves health from 86 to 79.
            health = Mathf.Repeat(health - 17f, 100f) + 10f;
            Push(Hud.HealthBar, Hud.HealthText, health);
            Hud.HealthBar.OnChanged(-17f);
        }
        if (t > 8f && Hud.Danger.IsActive) Hud.Danger.Deactivate();
        if (Show == "dialog" && !dialogShown && t > 0.5f)
        {
            // Set before the offer so that it is made once; the gems drop only when the dialog
            // runs the callback.
            dialogShown = true;
            Hud.YesNo.DisplayOffer("Buy slot?", "Do you realy want to buy Slot 3 for 25 gems?", () => Info.Change(PlayerInfoType.Gems, -25), null, false);
        }
    }

    private static void Push(Game.Character.Stats.StatBar bar, Game.Character.Stats.StatText text, float v)
    {
        bar.SetCurrent(v);
        text.SetCurrent(v);
    }
}
