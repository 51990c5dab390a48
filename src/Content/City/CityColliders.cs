using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.City;

/// <summary>
/// The city's colliders: static boxes for ground ("Terrain"), building masses and roof props
/// ("ComplexStaticObject"), the water volumes' triggers ("Water", made with the volumes), fixed props ("SimpleStaticObject"),
/// and on each movable prop's own object one box ("SimpleStaticObject"), so a respawner can give it a body.
/// </summary>
public static class CityColliders
{
    /// <summary>Street props that stay put: their boxes join the sector's static collider objects.</summary>
    public static bool IsFixed(PropKind k) => k is PropKind.Lamp or PropKind.Tree or PropKind.Kiosk;

    /// <summary>
    /// Adds the static boxes, gathered on one object per sector and layer: the solver then keeps one
    /// static body per group instead of thousands, which is what keeps its step cheap.
    /// </summary>
    public static void Add(CityLayout layout, GameObject city)
    {
        var root = new GameObject("Colliders");
        root.transform.SetParent(city.transform, false);
        var groups = new Dictionary<(int sector, int layer), GameObject>();
        void Box(Vector3 center, Vector3 size, int layer, Quaternion rotation = default)
        {
            int sector = CitySectors.Clamped(center.X, center.Z);
            if (!groups.TryGetValue((sector, layer), out var go))
            {
                groups[(sector, layer)] = go = new GameObject($"Sector {sector} {LayerName(layer)}") { layer = layer };
                go.transform.SetParent(root.transform, false);
                go.transform.position = CitySectors.CentreOf(sector);
            }
            var box = go.AddComponent<BoxCollider>();
            box.center = center - go.transform.position;
            box.size = size;
        }
        foreach (var s in CitySolids.All(layout))
        {
            if (s.Kind == SolidKind.Water) continue; // the water volumes carry their own triggers
            int layer = s.Kind switch
            {
                SolidKind.Road or SolidKind.Ground or SolidKind.Bank => GameLayers.Terrain,
                SolidKind.Fixture => GameLayers.SimpleStaticObject,
                _ => GameLayers.ComplexStaticObject,
            };
            Box(s.Center, s.Size, layer);
        }
        // Fixed props: an axis-aligned box around each (they are thin or square, so yaw hardly matters).
        foreach (var p in layout.Props.Where(p => IsFixed(p.Kind)))
        {
            var (c, size) = PropBox(p.Kind.ToString());
            var rot = Quat.Euler(0, p.Yaw, 0);
            var local = Vector3.Transform(c, rot);
            var ext = Vector3.Abs(Vector3.Transform(new Vector3(size.X, 0, 0), rot)) + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, size.Z), rot));
            Box(p.Position + local, new Vector3(ext.X, size.Y, ext.Z), GameLayers.SimpleStaticObject);
        }
        foreach (var t in layout.TrafficLights)
        {
            var (c, size) = PropBox("Signal");
            Box(t.Position + c, size, GameLayers.SimpleStaticObject);
        }
        foreach (var m in layout.Metro)
        {
            var (c, size) = PropBox("Metro");
            bool turned = MathF.Abs(MathF.Sin(m.Yaw * Mathf.Deg2Rad)) > 0.5f;
            Box(m.Position + new Vector3(0, c.Y, 0), turned ? new Vector3(size.Z, size.Y, size.X) : size, GameLayers.ComplexStaticObject);
        }
    }

    private static string LayerName(int layer) => layer switch
    {
        GameLayers.Terrain => "Terrain", GameLayers.SimpleStaticObject => "SimpleStaticObject", _ => "ComplexStaticObject",
    };

    /// <summary>The collision box of a street prop, in its own space (feet at the origin).</summary>
    public static (Vector3 center, Vector3 size) PropBox(string kind) => kind switch
    {
        "Lamp" => (new(0, 2.6f, 0), new(0.3f, 5.2f, 0.3f)),
        "Bench" => (new(0, 0.45f, 0), new(1.8f, 0.9f, 0.6f)),
        "Bin" => (new(0, 0.45f, 0), new(0.6f, 0.9f, 0.6f)),
        "Hydrant" => (new(0, 0.35f, 0), new(0.45f, 0.7f, 0.3f)),
        "Barrier" => (new(0, 0.5f, 0), new(2f, 1f, 0.3f)),
        "Kiosk" => (new(0, 1.3f, 0.3f), new(3.6f, 2.6f, 3f)),
        "Tree" => (new(0, 1.4f, 0), new(0.4f, 2.8f, 0.4f)),
        "Signal" => (new(0, 1.9f, 0), new(0.3f, 3.8f, 0.3f)),
        "Metro" => (new(0, 1.3f, -0.3f), new(3.8f, 2.7f, 5.4f)),
        _ => (new(0, 0.5f, 0), Vector3.One),
    };
}
