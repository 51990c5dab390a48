using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.City;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.GamePlay;

/// <summary>One ambient bed of the city: a box (parks, the quay) or a sphere (traffic) around a place.</summary>
public sealed record AmbientPlace(string Clip, Vector3 At, Vector3 Box, float Radius);

/// <summary>The open world's sound objects: point sounds, the city's music, the radio and the ambient beds of the city's places.</summary>
public static class GamePlaySound
{
    public const float TrafficRadius = 60f, QuayDepth = 60f, ZoneHeight = 12f;

    /// <summary>Everything but the radio, which goes with the HUD (its panel is part of it).</summary>
    public static void Build(CityLayout? city)
    {
        if (EngineObject.FindObjectOfType<PointSoundManager>(true) == null) GameAudioObjects.CreatePointSoundManager();
        if (EngineObject.FindObjectOfType<SceneMusic>(true) == null) GameAudioObjects.CreateSceneMusic("CityMusic");
        if (city == null || EngineObject.FindObjectOfType<AmbientSoundPoint>(true) != null) return;
        foreach (var p in AmbientPlaces(city))
        {
            if (p.Radius > 0f) GameAudioObjects.CreateAmbientZone(p.Clip, p.At, p.Radius);
            else GameAudioObjects.CreateAmbientBoxZone(p.Clip, p.At, p.Box);
        }
    }

    public static void Radio(Transform? hud)
    {
        if (EngineObject.FindObjectOfType<RadioManager>(true) == null) GameAudioObjects.CreateRadio(hud);
    }

    /// <summary>
    /// Park beds over each park block, sea over the strip of quay and water along the harbour, traffic
    /// round the crossings of the four-lane avenues inland (the quay road has the sea).
    /// </summary>
    public static IEnumerable<AmbientPlace> AmbientPlaces(CityLayout city)
    {
        float ground = CityGenerator.SidewalkTop + ZoneHeight * 0.5f;
        foreach (var b in city.Blocks.Where(b => b.Kind == BlockKind.Park))
            yield return new("AmbientPark", b.Inner.Center3(ground), new Vector3(b.Inner.Width, ZoneHeight, b.Inner.Depth), 0f);

        if (city.Water.FirstOrDefault(w => w.Name == "Harbour") is { } harbour)
        {
            var a = harbour.Area;
            yield return new("AmbientSea", new Vector3(a.Center.X, ground, a.MaxZ), new Vector3(a.Width, ZoneHeight, QuayDepth), 0f);
        }

        var avenues = Enumerable.Range(0, city.Lines.Length).Where(i => city.LineKinds[i] == RoadKind.FourLane).ToArray();
        foreach (int i in avenues)
            foreach (int j in avenues)
                if (j != 0) yield return new("AmbientTraffic", new Vector3(city.Lines[i], CityGenerator.SidewalkTop, city.Lines[j]), Vector3.Zero, TrafficRadius);
    }
}
