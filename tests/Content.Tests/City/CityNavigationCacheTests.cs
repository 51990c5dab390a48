/*
 * Shows that the city's navigation cache can stand in for a fresh bake. The fixture bakes the
 * default city once into a temporary folder, and the tests read the file left there through a key
 * computed from the layout and the sources of both meshes. One test compares query answers, one
 * damages a copy in a second folder, and one offers the file under keys that do not match it. The
 * shared file has to stay as the fixture wrote it, since the tests run in no promised order.
 */
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.City;

/// <summary>The city's two meshes baked once into a cache folder of their own: baking is the expensive part.</summary>
public sealed class CityNavCacheFixture : IDisposable
{
    public readonly string folder = Directory.CreateTempSubdirectory("citynav").FullName;
    public readonly CityLayout layout = CityGenerator.Generate(CityScene.DefaultSeed);
    public readonly (NavMeshData human, NavMeshData car) fresh;

    /// <summary>
    /// Field initializers run first, so the folder and layout exist here. The folder is new and
    /// empty, so this call has to bake.
    /// </summary>
    public CityNavCacheFixture() => fresh = CityNavigation.LoadOrBake(layout, folder);

    public void Dispose() => Directory.Delete(folder, true);
}

public class CityNavigationCacheTests(CityNavCacheFixture city) : IClassFixture<CityNavCacheFixture>
{
    private NavMeshCacheKey Key(CityLayout layout) => CityNavigation.CacheKey(layout, CityNavigation.HumanSources(layout), CityNavigation.CarSources(layout));
    private string CachePath => CityNavigation.CachePath(city.folder, city.layout.Seed);

    /// <summary>
    /// Null means the cache was refused. The human mesh is taken from index 0 and the car mesh from
    /// 1.
    /// </summary>
    private static (NavMeshData human, NavMeshData car)? Cached(string path, NavMeshCacheKey key) =>
        NavMeshCache.TryLoad(path, key, 2) is { } m ? (m[0], m[1]) : null;

    /// <summary>Walks between spawns and samples round them on both meshes: everything a query gives.</summary>
    private static List<Vector3> Answers(CityLayout layout, (NavMeshData human, NavMeshData car) meshes)
    {
        using var host = new EngineHost();
        NavMesh.AddNavMeshData(meshes.human);
        NavMesh.AddNavMeshData(meshes.car);
        var path = new NavMeshPath();
        var found = new List<Vector3>();
        var spawns = layout.Spawns.Select(s => (s.Position, agent: s.Kind == SpawnKind.Vehicle ? CityNavigation.CarAgent : CityNavigation.HumanAgent)).ToList();
        // Pairs spawn 0 with 7, 7 with 14 and so on. The agent is that of the start, whatever kind
        // the goal is.
        for (int i = 0; i + 7 < spawns.Count; i += 7)
        {
            var filter = new NavMeshQueryFilter(spawns[i].agent, NavMesh.AllAreas);
            NavMesh.CalculatePath(spawns[i].Position, spawns[i + 7].Position, filter, path);
            // Status and corner count go in as a vector, so a path that fails still leaves an
            // entry to compare.
            found.Add(new Vector3((int)path.status, path.cornerCount, 0));
            found.AddRange(path.corners);
            // The offset is about 3.5 m long, so the query has to search within its 6 m.
            if (NavMesh.SamplePosition(spawns[i].Position + new Vector3(1.7f, 2f, -2.3f), out var hit, 6f, filter)) found.Add(hit.position);
        }
        return found;
    }

    [Fact]
    public void Cache_gives_the_same_paths_and_samples_as_a_fresh_bake()
    {
        var loaded = Cached(CachePath, Key(city.layout));
        Assert.NotNull(loaded);
        var expected = Answers(city.layout, city.fresh);
        // Two empty lists would be equal too, so this makes sure there was something to compare.
        Assert.True(expected.Count > 40);
        Assert.Equal(expected, Answers(city.layout, loaded.Value));
    }

    [Fact]
    public void Damaged_cache_is_baked_again_with_one_warning_and_rewritten()
    {
        string folder = Directory.CreateTempSubdirectory("citynav-damaged").FullName;
        try
        {
            string path = CityNavigation.CachePath(folder, city.layout.Seed);
            var bytes = File.ReadAllBytes(CachePath);
            // Flips one bit and leaves the length alone, so the file's size gives no hint of the
            // damage.
            bytes[bytes.Length / 2] ^= 0x04;
            File.WriteAllBytes(path, bytes);
            var log = new CaptureLogSink();
            (NavMeshData human, NavMeshData car) rebuilt;
            using (Debug.CaptureOnThisThread(log)) rebuilt = CityNavigation.LoadOrBake(city.layout, folder);
            Assert.Single(log.Entries, e => e.Type == LogType.Warning);
            Assert.Equal(city.fresh.human.polygonCount, rebuilt.human.polygonCount);
            Assert.NotNull(Cached(path, Key(city.layout)));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Cache_of_another_seed_or_changed_inputs_is_not_used()
    {
        var other = CityGenerator.Generate(2);
        string otherPath = CityNavigation.CachePath(city.folder, other.Seed) + ".copy";
        // The copy has a name of its own, so it is the key that has to refuse it, not a missing
        // file.
        File.Copy(CachePath, otherPath, overwrite: true);
        Assert.Null(Cached(otherPath, Key(other)));

        // One obstacle fewer changes the human mesh's inputs only.
        var human = CityNavigation.HumanSources(city.layout);
        human.RemoveAt(human.Count - 1);
        Assert.Null(Cached(CachePath, CityNavigation.CacheKey(city.layout, human, CityNavigation.CarSources(city.layout))));
    }
}
