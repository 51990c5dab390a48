using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.vehicles;

/// <summary>What the armed machines' fixtures stand in: preferences in memory, the layers, a pool and flat ground.</summary>
public static class ArmedWorld
{
    public static IDisposable Open(EngineHost host, float groundTilt = 0f)
    {
        var prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        GameLayers.Apply(host);
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.SetPositionAndRotation(new Vector3(0f, -0.5f, 0f), Quat.Euler(groundTilt, 0f, 0f));
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        return prefs;
    }
}
