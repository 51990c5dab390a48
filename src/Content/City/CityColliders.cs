using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;

namespace Cityborne.Content.City;

/// <summary>
/// The city's colliders: static boxes for ground ("Terrain"), building masses and roof props
/// ("ComplexStaticObject"), the water volumes' triggers ("Water", made with the volumes), fixed props ("SimpleStaticObject"),
/// tree crowns ("Foliage", which no body touches), and on each movable prop's own object one box
/// ("SimpleStaticObject"), so a respawner can give it a body. The building and crown groups say which
/// building or tree each of their colliders stands for (<see cref="CityFadeSource"/>), so the camera fades them.
/// </summary>
public static class CityColliders
{
    /// <summary>Street props that stay put: their boxes join the sector's static collider objects.</summary>
    public static bool IsFixed(PropKind k) => k is PropKind.Lamp or PropKind.Tree or PropKind.Kiosk;

    /// <summary>
    /// Adds the static boxes, gathered on one object per sector and layer: the solver then keeps one
    /// static body per group instead of thousands, which is what keeps its step cheap.
    /// </summary>
    public static void Add(CityLayout layout, GameObject city, CityFades? fades = null, IReadOnlyList<GameObject>? propObjects = null)
    {
        var root = new GameObject("Colliders");
        root.transform.SetParent(city.transform, false);
        var groups = new Dictionary<(int sector, int layer), GameObject>();
        GameObject Group(Vector3 at, int layer)
        {
            int sector = CitySectors.Clamped(at.X, at.Z);
            if (!groups.TryGetValue((sector, layer), out var go))
            {
                groups[(sector, layer)] = go = new GameObject($"Sector {sector} {LayerName(layer)}") { layer = layer };
                go.transform.SetParent(root.transform, false);
                go.transform.position = CitySectors.CentreOf(sector);
                if (layer == GameLayers.Foliage) go.AddComponent<TransparentCollision>();
            }
            return go;
        }
        CityFadeSource Source(GameObject group)
        {
            var source = group.GetComponent<CityFadeSource>() ?? group.AddComponent<CityFadeSource>();
            source.Fades = fades;
            return source;
        }
        BoxCollider Box(Vector3 center, Vector3 size, int layer)
        {
            var go = Group(center, layer);
            var box = go.AddComponent<BoxCollider>();
            box.center = center - go.transform.position;
            box.size = size;
            return box;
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
            var box = Box(s.Center, s.Size, layer);
            if (s.Building >= 0 && fades != null) Source(box.gameObject).AddBuilding(box, s.Building);
        }
        // Fixed props: an axis-aligned box around each (they are thin or square, so yaw hardly matters).
        for (int i = 0; i < layout.Props.Count; i++)
        {
            var p = layout.Props[i];
            if (!IsFixed(p.Kind)) continue;
            var (c, size) = PropBox(p.Kind.ToString());
            var rot = Quat.Euler(0, p.Yaw, 0);
            var local = Vector3.Transform(c, rot);
            var ext = Vector3.Abs(Vector3.Transform(new Vector3(size.X, 0, 0), rot)) + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, size.Z), rot));
            Box(p.Position + local, new Vector3(ext.X, size.Y, ext.Z), GameLayers.SimpleStaticObject);
            if (p.Kind == PropKind.Tree) Crown(p, propObjects != null && i < propObjects.Count ? propObjects[i] : null);
        }
        // The crown, a little inside the leaves: what the camera fades when it stands in or behind one.
        void Crown(Prop tree, GameObject? drawn)
        {
            var at = tree.Position + Vector3.Transform(CrownCentre, Quat.Euler(0, tree.Yaw, 0));
            var go = Group(at, GameLayers.Foliage);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.center = at - go.transform.position;
            sphere.radius = CrownRadius;
            if (drawn != null) Source(go).AddObject(sphere, drawn);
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

    /// <summary>The crown's collision sphere in the tree's own space; its bottom (2.2 m) stays above a standing hero's reach.</summary>
    public static readonly Vector3 CrownCentre = new(0.15f, 4.0f, 0.1f);
    public const float CrownRadius = 1.8f;

    private static string LayerName(int layer) => layer switch
    {
        GameLayers.Terrain => "Terrain", GameLayers.SimpleStaticObject => "SimpleStaticObject",
        GameLayers.Foliage => "Foliage", _ => "ComplexStaticObject",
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
