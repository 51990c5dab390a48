using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.City;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.GamePlay;

/// <summary>The open world's sound objects: point sounds, the city's music, the radio and the ambient beds of the city's places.</summary>
public static class GamePlaySound
{
    public const float TrafficRadius = 60f, HarbourRadius = 110f, ParkMargin = 25f;

    public static void Build(CityLayout? city)
    {
        if (EngineObject.FindObjectOfType<PointSoundManager>(true) == null) GameAudioObjects.CreatePointSoundManager();
        if (EngineObject.FindObjectOfType<SceneMusic>(true) == null) GameAudioObjects.CreateSceneMusic("CityMusic");
        if (EngineObject.FindObjectOfType<RadioManager>(true) == null) GameAudioObjects.CreateRadio();
        if (city == null || EngineObject.FindObjectOfType<AmbientSoundPoint>(true) != null) return;
        foreach (var (clip, at, radius) in AmbientPlaces(city)) GameAudioObjects.CreateAmbientZone(clip, at, radius);
    }

    /// <summary>
    /// Park beds over each park block, sea along the harbour quay, traffic at the crossings of the
    /// four-lane avenues inland (the quay road has the sea).
    /// </summary>
    public static IEnumerable<(string clip, Vector3 at, float radius)> AmbientPlaces(CityLayout city)
    {
        foreach (var b in city.Blocks.Where(b => b.Kind == BlockKind.Park))
            yield return ("AmbientPark", b.Inner.Center3(CityGenerator.SidewalkTop), MathF.Max(b.Inner.Width, b.Inner.Depth) * 0.5f + ParkMargin);

        var harbour = city.Water.FirstOrDefault(w => w.Name == "Harbour");
        if (harbour != null)
            for (float x = harbour.Area.MinX + HarbourRadius; x < harbour.Area.MaxX; x += HarbourRadius * 2f)
                yield return ("AmbientSea", new Vector3(x, CityGenerator.SidewalkTop, harbour.Area.MaxZ), HarbourRadius);

        var avenues = Enumerable.Range(0, city.Lines.Length).Where(i => city.LineKinds[i] == RoadKind.FourLane).ToArray();
        foreach (int i in avenues)
            foreach (int j in avenues)
            {
                if (j == 0) continue;
                yield return ("AmbientTraffic", new Vector3(city.Lines[i], CityGenerator.SidewalkTop, city.Lines[j]), TrafficRadius);
            }
    }
}
