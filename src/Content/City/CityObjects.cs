/*
 * Puts the city's separately placed objects into the scene: props, signals and metro entrances go
 * under the root of their sector, while doors, spawn points and water go under named groups below
 * the city object. CityScene.Create calls Place while a worker paints the scenery, so Place gets a
 * batch of its own for the glowing parts. Doors and spawn points are empty objects with a name, a
 * position and a yaw; water gets trigger boxes and drawn surfaces. The returned list goes on to
 * the collider step.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.City;

/// <summary>The city's separate objects: street furniture, signals, metro entrances, doors, spawn points and water volumes.</summary>
internal static class CityObjects
{
    /// <summary>Places everything; returns the street props' objects in the order of the layout's props.</summary>
    public static List<GameObject> Place(CityLayout layout, CityMaterials mats, CityBatch batch, CitySectorRoots roots, GameObject city)
    {
        var props = new CityProps(mats);
        // One object is added per prop and none is skipped, so index i here is layout.Props[i].
        var placed = new List<GameObject>(layout.Props.Count);
        foreach (var p in layout.Props)
        {
            string kind = CityProps.NameOf(p.Kind);
            // Only a lamp passes a glow part, which goes into the batch; a box collider is put on
            // just the props CityColliders.IsFixed turns down.
            placed.Add(props.Place(kind, p.Kind == PropKind.Lamp ? "LampHead" : null, p.Position, p.Yaw, roots.Root(p.Position, CityGroup.Near), GameLayers.SimpleStaticObject, batch, !CityColliders.IsFixed(p.Kind)));
        }
        foreach (var t in layout.TrafficLights)
        {
            var root = roots.Root(t.Position, CityGroup.Near);
            var go = props.Place("Signal", null, t.Position, t.Yaw, root, GameLayers.SimpleStaticObject, batch, false);
            go.name = $"Signal {t.Junction}";
            CityLights.Place(layout, t, root);
        }
        foreach (var m in layout.Metro)
        {
            var go = props.Place("Metro", "MetroSign", m.Position, m.Yaw, roots.Root(m.Position, CityGroup.Near), GameLayers.ComplexStaticObject, batch, false);
            go.name = m.Name;
        }
        var doors = Group(city, "Doors");
        foreach (var d in layout.Doors)
        {
            var go = new GameObject($"Door {d.Building}");
            go.transform.SetParent(doors, false);
            go.transform.position = d.Position;
            go.transform.rotation = Quat.Euler(0, d.Yaw, 0);
        }
        var spawns = Group(city, "Spawn points");
        foreach (var s in layout.Spawns)
        {
            var go = new GameObject($"{s.Kind} spawn");
            go.transform.SetParent(spawns, false);
            go.transform.position = s.Position;
            go.transform.rotation = Quat.Euler(0, s.Yaw, 0);
        }
        var water = Group(city, "Water");
        foreach (var w in layout.Water)
        {
            // The volume (its trigger comes with the physics) and the surface, slightly see-through over the bed.
            var vol = new GameObject(w.Name) { layer = GameLayers.Water };
            vol.transform.SetParent(water, false);
            // The box spans bed to surface: with the surface at -1 and the bottom at -5, its
            // centre lies at -3 and it is 4 high.
            vol.transform.position = w.Area.Center3((w.Surface + w.Bottom) * 0.5f);
            var trigger = vol.AddComponent<BoxCollider>();
            trigger.size = new Vector3(w.Area.Width, w.Surface - w.Bottom, w.Area.Depth);
            trigger.isTrigger = true;
            // An area 250 m wide gives strips of 100, 100 and 50 m; only x is cut, z keeps its
            // full depth.
            for (float x = w.Area.MinX; x < w.Area.MaxX; x += 100f)
            {
                var piece = new Rect2(x, w.Area.MinZ, MathF.Min(x + 100f, w.Area.MaxX), w.Area.MaxZ);
                var surf = new GameObject($"{w.Name} surface") { layer = GameLayers.Water };
                surf.transform.SetParent(vol.transform, false);
                surf.transform.position = piece.Center3(w.Surface);
                var q = new MeshBuilder();
                // The quad is given half sizes and built round zero, because the object itself
                // stands at the piece's centre.
                q.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, piece.Width * 0.5f, piece.Depth * 0.5f);
                surf.AddComponent<MeshFilter>().sharedMesh = q.ToMesh("Water surface");
                surf.AddComponent<MeshRenderer>().sharedMaterial = mats.Water;
            }
        }
        return placed;
    }

    private static Transform Group(GameObject city, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(city.transform, false);
        return go.transform;
    }
}
