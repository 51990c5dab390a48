using Cityborne.Engine;

namespace Game.Traffic;

/// <summary>
/// Authoring: puts a light pack at every junction of a road graph drawn as nodes (three roads or four and
/// more), or a configured light on every placeholder of a name, in the scene's "Traffic Lights" object.
/// </summary>
public sealed class TrafficLightsGenerator : Script
{
    public const string ContainerName = "Traffic Lights";
    public const string NoNodesMessage = "Vehicle nodes container not found!";

    public GameObject? VehicleNodesContainer;
    public GameObject? FourthTrafficLights, TripleTrafficLights;
    public string WorkpieceName = "";
    public GameObject? ConfigurateWorkpiecePrefab;
    [NotCopied] private Transform? trafficLightsContainer;

    public void GenerateTrafficLightsPacks()
    {
        if (VehicleNodesContainer == null) throw new InvalidOperationException(NoNodesMessage);
        InitTrafficLightsContainer();
        SpawnTrafficLightsPacks();
    }

    public void GenerateTrafficLightsOnWorkpiece()
    {
        InitTrafficLightsContainer();
        SpawnTrafficLightsWorkpieces();
    }

    /// <summary>The scene's container emptied, or a new one.</summary>
    public void InitTrafficLightsContainer()
    {
        var found = GameObject.Find(ContainerName);
        if (found == null) { trafficLightsContainer = new GameObject(ContainerName).transform; return; }
        trafficLightsContainer = found.transform;
        for (int i = trafficLightsContainer.childCount - 1; i >= 0; i--) DestroyImmediate(trafficLightsContainer.GetChild(i).gameObject);
    }

    public void SpawnTrafficLightsPacks()
    {
        if (VehicleNodesContainer == null || trafficLightsContainer == null) return;
        foreach (var node in VehicleNodesContainer.GetComponentsInChildren<Node2>(true))
        {
            int links = node.NodeLinks.Count;
            var pack = links == 3 ? TripleTrafficLights : links > 3 ? FourthTrafficLights : null;
            if (pack == null) continue;
            var copy = Instantiate(pack, node.transform.position, System.Numerics.Quaternion.Identity, trafficLightsContainer);
            copy.name = node.name + "_" + copy.name;
        }
    }

    /// <summary>A configured light on every active placeholder, the two directions alternating, the placeholders switched off.</summary>
    public void SpawnTrafficLightsWorkpieces()
    {
        if (ConfigurateWorkpiecePrefab == null || trafficLightsContainer == null || WorkpieceName.Length == 0) return;
        bool redFirst = false;
        foreach (var place in FindObjectsOfType<Transform>().Where(t => t.name == WorkpieceName && t.gameObject.activeInHierarchy && t.root != trafficLightsContainer).ToArray())
        {
            var copy = Instantiate(ConfigurateWorkpiecePrefab, trafficLightsContainer);
            if (copy.GetComponent<TrafficLight>() is { } light) light.RedFirst = redFirst;
            redFirst = !redFirst;
            // The copy moves so that its own placeholder child takes the placeholder's pose.
            var child = copy.transform.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == WorkpieceName && t != copy.transform);
            if (child != null)
            {
                var rot = place.rotation * System.Numerics.Quaternion.Inverse(child.localRotation);
                copy.transform.rotation = rot;
                copy.transform.position = place.position - System.Numerics.Vector3.Transform(child.localPosition, rot);
            }
            else copy.transform.SetPositionAndRotation(place.position, place.rotation);
            place.gameObject.SetActive(false);
        }
    }

    /// <summary>Drops missing objects from every light's phases.</summary>
    public void ClearTrafficLightsLinks()
    {
        foreach (var light in FindObjectsOfType<TrafficLight>(true))
            foreach (var phase in light.LightAndObjects)
                phase.Objects.RemoveAll(o => o == null || !o.IsAlive);
    }
}
