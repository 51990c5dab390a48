using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Traffic;

namespace Cityborne.Content.City;

/// <summary>
/// The working traffic lights: on every signal post a light cycling red 10 s, yellow 2 s, green 10 s, its
/// lit lens an object of its own, and across the approach lanes at the stop line an invisible box on the
/// pseudo-obstacle layer that holds traffic back while the light is red or yellow.
/// </summary>
public static class CityLights
{
    public const float RedTime = 10f, YellowTime = 2f, GreenTime = 10f;
    public const float LensSize = 0.24f, LensDepth = 0.3f;
    /// <summary>How far before the crossing's stripes the cars stop, and the box's depth and height.</summary>
    public const float StopGap = 0.5f, BoxDepth = 1.5f, BoxHeight = 3f;
    /// <summary>The box keeps this far off the centre line, so a car leaving the junction beside it is not held.</summary>
    public const float CentreGap = 1f;

    public static readonly (float y, Color colour)[] Lenses =
    [
        (3.7f, new Color(1f, 0.15f, 0.1f)), (3.3f, new Color(1f, 0.75f, 0.1f)), (2.9f, new Color(0.2f, 1f, 0.4f)),
    ];

    private sealed class Looks
    {
        public readonly Material[] Lit = Lenses.Select((l, i) => new Material(Shader.emissive) { color = l.colour, emissionColor = l.colour, name = "SignalLens" + i }).ToArray();
    }

    private static Looks Shared => EngineHost.Current.GetService(static _ => new Looks());

    /// <summary>The direction the light's traffic drives in: toward the junction, against the lamps' face.</summary>
    public static Vector3 Travel(float yaw) => -new Vector3(MathF.Sin(yaw * Mathf.Deg2Rad), 0f, MathF.Cos(yaw * Mathf.Deg2Rad));

    public static TrafficLight Place(CityLayout layout, TrafficLightPlace place, Transform parent)
    {
        var go = new GameObject($"Traffic light {place.Junction}");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(place.Position, Quat.Euler(0f, place.Yaw, 0f));
        var light = go.AddComponent<TrafficLight>();
        light.RedFirst = place.RedFirst;
        var looks = Shared;
        var phases = new LightObjects[3];
        var colours = new[] { TrafficLightColor.Red, TrafficLightColor.Yellow, TrafficLightColor.Green };
        float[] times = [RedTime, YellowTime, GreenTime];
        for (int i = 0; i < 3; i++)
        {
            var lens = GameObject.CreatePrimitive(PrimitiveType.Cube);
            lens.name = colours[i] + " lamp";
            foreach (var c in lens.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
            lens.transform.SetParent(go.transform, false);
            lens.transform.localPosition = new Vector3(0f, Lenses[i].y, LensDepth);
            lens.transform.localScale = new Vector3(LensSize, LensSize, 0.05f);
            lens.GetComponent<MeshRenderer>()!.sharedMaterial = looks.Lit[i];
            phases[i] = new LightObjects { TrafficLight = colours[i], ActiveTime = times[i], Objects = [lens] };
        }
        var box = StopBox(layout, place, go.transform);
        phases[0].Objects.Add(box);
        phases[1].Objects.Add(box);
        light.LightAndObjects = phases;
        go.SetActive(true);
        return light;
    }

    /// <summary>The box over the approach lanes (the right half of the road) just before the crossing.</summary>
    private static GameObject StopBox(CityLayout layout, TrafficLightPlace place, Transform light)
    {
        int n = layout.XLines.Length;
        int i = place.Junction % n, j = place.Junction / n;
        var centre = new Vector3(layout.XLines[i], CityGenerator.RoadTop, layout.ZLines[j]);
        var travel = Travel(place.Yaw);
        bool alongZ = MathF.Abs(travel.Z) > 0.5f;
        float approachHalf = CityGenerator.HalfRoadWidth(alongZ ? layout.XKinds[i] : layout.ZKinds[j]);
        float crossHalf = CityGenerator.HalfRoadWidth(alongZ ? layout.ZKinds[j] : layout.XKinds[i]);
        var right = Vector3.Cross(Vector3.UnitY, travel);
        float back = crossHalf + CityGenerator.SidewalkWidth + StopGap + BoxDepth * 0.5f;
        float width = approachHalf - CentreGap;
        var at = centre - travel * back + right * (CentreGap + width * 0.5f) + Vector3.UnitY * (BoxHeight * 0.5f);
        var go = new GameObject("Stop line") { layer = GameLayers.TrafficPseudoObstacles };
        go.transform.SetParent(light, false);
        go.transform.SetPositionAndRotation(at, Quat.LookRotation(travel));
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(width, BoxHeight, BoxDepth);
        return go;
    }
}
