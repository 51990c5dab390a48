using Cityborne.Content.City;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.World;

/// <summary>
/// The street furniture that a car, a kick, the rope or a blast can knock loose: it stands as scenery
/// until then. Lamps, trees, kiosks and signals stay fixed.
/// </summary>
public static class StreetProps
{
    /// <summary>Masses (kg) of the loose kinds: light enough for a car to barge through, heavy enough to tumble.</summary>
    public static readonly IReadOnlyDictionary<string, int> Masses = new Dictionary<string, int>
    {
        [CityProps.NameOf(PropKind.Bench)] = 45,
        [CityProps.NameOf(PropKind.Bin)] = 25,
        [CityProps.NameOf(PropKind.Hydrant)] = 35,
        [CityProps.NameOf(PropKind.Barrier)] = 40,
    };

    /// <summary>Makes every loose kind among the scene's props a pseudo-dynamic prop; returns how many.</summary>
    public static List<PseudoDynamicObject> Loosen()
    {
        var made = new List<PseudoDynamicObject>();
        foreach (var box in EngineObject.FindObjectsOfType<BoxCollider>(true))
        {
            var go = box.gameObject;
            if (!Masses.TryGetValue(go.name, out int mass) || go.GetComponent<PseudoDynamicObject>() != null || go.GetComponent<Rigidbody>() != null) continue;
            var prop = go.AddComponent<PseudoDynamicObject>();
            prop.BodyMass = mass;
            made.Add(prop);
        }
        return made;
    }
}

/// <summary>Street props set out where a script needs them, loose like the city's own.</summary>
public sealed class PropStage
{
    private readonly CityProps props = new(new CityMaterials());
    private readonly CityBatch unused = new();
    private readonly Transform parent = new GameObject("Staged props").transform;

    public PseudoDynamicObject Place(PropKind kind, System.Numerics.Vector3 at, float yaw)
    {
        string name = CityProps.NameOf(kind);
        var go = props.Place(name, null, at, yaw, parent, GameLayers.SimpleStaticObject, unused, true);
        var prop = go.AddComponent<PseudoDynamicObject>();
        prop.BodyMass = StreetProps.Masses[name];
        return prop;
    }
}
