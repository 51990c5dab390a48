using Game.GlobalComponent;
using System.Globalization;
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>
/// The generated city seen from a camera that flies a fixed route: down a boulevard at eye height, up
/// over the roofs of downtown, low over the river, the harbour, then through every district (port, arena,
/// beach, industrial quarter, car business, Chinatown, the residential sides, the big park, the racing
/// avenue). The route advances per frame (1600 frames for the whole of it), so screenshots repeat;
/// CITY_TOUR_START (0..1) starts it part way.
/// At the end it prints the median frame rate.
/// </summary>
public static class CityTour
{
    [DemoScene("CityTour")]
    public static void Build(Scene scene)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        CityScene.Create(CityScene.DefaultSeed);
        Debug.Log($"CityTour: city built in {sw.ElapsedMilliseconds} ms");
        var camGo = new GameObject("Main Camera") { tag = GameTags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 270f;
        var tour = camGo.AddComponent<CityTourCamera>();
        camGo.AddComponent<FrameRateMeter>().label = "CityTour";
        if (float.TryParse(Environment.GetEnvironmentVariable("CITY_TOUR_START"), NumberStyles.Float, CultureInfo.InvariantCulture, out var start))
            tour.progress = Math.Clamp(start, 0f, 1f);
    }
}

/// <summary>Flies the tour route (positions and look points joined smoothly) and keeps the frame times.</summary>
public sealed class CityTourCamera : Script
{
    public float progress;
    public float framesForRoute = 1600f;

    private static readonly (Vector3 pos, Vector3 look)[] Route =
    {
        (new(3.5f, 2.2f, 30f), new(2f, 3f, 120f)),        // a boulevard at eye height
        (new(3.5f, 2.4f, 110f), new(-10f, 4f, 200f)),
        (new(3.5f, 30f, 150f), new(30f, 40f, 60f)),       // rising over the boulevard
        (new(40f, 122f, 140f), new(0f, 60f, 40f)),        // roof level over downtown
        (new(30f, 100f, 0f), new(0f, 0f, -150f)),
        (new(0f, 30f, -120f), new(-40f, 0f, -190f)),      // down to the river
        (new(-40f, 1.2f, -188f), new(-160f, 0f, -186f)),  // low over the water
        (new(-205f, 2f, -188f), new(-225f, 3f, -260f)),
        (new(-225f, 3f, -215f), new(-225f, 3f, -300f)),   // over a bridge and down a street
        (new(-225f, 4f, -290f), new(-200f, 2f, -360f)),
        (new(-180f, 10f, -340f), new(0f, 25f, -220f)),    // the harbour, looking back at the city
        (new(-60f, 35f, -420f), new(100f, 10f, -520f)),   // over the basin to the port's cranes and containers
        (new(120f, 30f, -480f), new(260f, 5f, -600f)),
        (new(215f, 12f, -662f), new(265f, 8f, -605f)),    // the arena from the beach boulevard
        (new(100f, 5f, -668f), new(-100f, 2f, -690f)),    // along the beach promenade
        (new(-250f, 25f, -600f), new(-420f, 5f, -520f)),  // the industrial quarter
        (new(-499f, 7f, -236f), new(-545f, 2f, -262f)),   // the car business
        (new(-504f, 4f, -210f), new(-504f, 3f, -100f)),   // over the river on the ring's bridge
        (new(-262f, 4f, 3f), new(-360f, 5f, 0f)),         // through the Chinatown gate
        (new(-380f, 3f, 2f), new(-450f, 6f, 0f)),         // a Chinatown street at eye height
        (new(-400f, 2.5f, 40f), new(-400f, 5f, 150f)),
        (new(-560f, 30f, 250f), new(-600f, 0f, 400f)),    // the residential west and north
        (new(-300f, 40f, 450f), new(0f, 0f, 500f)),
        (new(300f, 50f, 420f), new(470f, 0f, 380f)),      // the big park
        (new(470f, 3f, 250f), new(474f, 2f, 110f)),       // the racing avenue going south
        (new(474f, 3f, 100f), new(470f, 2f, -50f)),
        (new(160f, 95f, -60f), new(20f, 85f, 60f)),       // looking back at the towers' crowns
    };

    protected override void Update()
    {
        float t = progress * (Route.Length - 1);
        int i = Math.Clamp((int)t, 0, Route.Length - 2);
        float f = t - i;
        var p = CatmullRom(i, f, k => Route[k].pos);
        var l = CatmullRom(i, f, k => Route[k].look);
        transform.position = p;
        transform.rotation = Quat.LookRotation(Vector3.Normalize(l - p), Vector3.UnitY);
        progress = MathF.Min(1f, progress + 1f / framesForRoute);
    }

    private static Vector3 CatmullRom(int i, float f, Func<int, Vector3> at)
    {
        Vector3 p0 = at(Math.Max(i - 1, 0)), p1 = at(i), p2 = at(i + 1), p3 = at(Math.Min(i + 2, Route.Length - 1));
        float f2 = f * f, f3 = f2 * f;
        return 0.5f * (2f * p1 + (p2 - p0) * f + (2f * p0 - 5f * p1 + 4f * p2 - p3) * f2 + (3f * p1 - p0 - 3f * p2 + p3) * f3);
    }
}
