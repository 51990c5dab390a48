/*
 * Times the saved profile against a file in a temporary directory. Run owns the directory and
 * passes on the results of Measured, which points PlayerPrefs at a store there and takes its
 * timings one after another. They share that store and one host, so the later timings run with the
 * keys the earlier ones left behind. Results are produced lazily: each timing runs only when the
 * caller asks for the next result.
 */
using System.Diagnostics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.Shop;

namespace Cityborne.Engine.Bench;

/// <summary>The profile through the real file store: its real keys, bursts of writes, a purchase, hostile texts.</summary>
public sealed class ProfileBench : IBenchmark
{
    public string Name => "profile";

    public IEnumerable<BenchResult> Run()
    {
        var dir = Directory.CreateTempSubdirectory("cityborne-bench-").FullName;
        try
        {
            // Iterating here, instead of returning the inner sequence, keeps the directory until
            // the last result is taken. The loop also disposes Measured's host and store override
            // before the finally block deletes the directory under them.
            foreach (var r in Measured(dir)) yield return r;
        }
        finally { Directory.Delete(dir, true); }
    }

    private static IEnumerable<BenchResult> Measured(string dir)
    {
        var store = new FilePreferencesStore(Path.Combine(dir, PlayerPrefs.FileName));
        using var _ = PlayerPrefs.UseStoreOnThisThread(store);
        // Declared after the store override, so it is disposed first, while PlayerPrefs still
        // points at the temporary store.
        using var host = new EngineHost();
        var bought = Enumerable.Range(0, 300).Select(i => "Item" + i).ToArray();

        var ms = Measure.MedianMs(21, () =>
        {
            WriteEveryKey();
            BaseProfile.Flush();
            ReadEveryKey();
        });
        yield return new BenchResult("whole profile, its real keys: write, save, read", ms, "ms", 2);

        long t0 = Stopwatch.GetTimestamp();
        for (int frame = 0; frame < 100; frame++)
        {
            // Every write goes to the same key with a value not used before, from 0 to 9,999, so
            // no write repeats the one before it. The loop is timed once as a whole, with no
            // warm-up or median.
            for (int i = 0; i < 100; i++) BaseProfile.StoreValue(frame * 100 + i, "Counter");
            host.Step(1f / 60f);
        }
        yield return new BenchResult("10,000 StoreValue over 100 frames, saved each frame", Stopwatch.GetElapsedTime(t0).TotalSeconds, "s", 0.2);

        int money = 1_000_000;
        ms = Measure.MedianMs(21, () =>
        {
            BaseProfile.StoreArray(bought, "BoughtItemsKeys");
            // The subtraction also yields the new amount, so the 24 runs (3 warm-up, 21 timed)
            // store 999,900 down to 997,600. The array is the same each time; only the money
            // differs.
            BaseProfile.StoreValue(money -= 100, PlayerInfoManager.ProfileKey(PlayerInfoType.Money)); // paid: the file changes
            host.Step(1f / 60f);
        });
        yield return new BenchResult("a purchase saving a 300-entry array", ms, "ms", 1);

        double worst = 0;
        foreach (var text in HostileTexts())
        {
            // Writes the raw text under the stored form of the key, so that ResolveValue meets it
            // unprepared. This happens outside the timing, which covers the read alone.
            PlayerPrefs.SetString(BaseProfile.StoreKey("Hostile"), text);
            // Keeps the largest of the per-text medians, so one slow kind of text cannot be
            // averaged away by the quick ones.
            worst = Math.Max(worst, Measure.MedianMs(5, () => BaseProfile.ResolveValue("Hostile", 0)));
        }
        yield return new BenchResult("hostile 1 MB texts refused (worst kind)", worst, "ms", 10);
    }

    /// <summary>Every key the game's stores keep today: settings, stats, progress values and the loadout.</summary>
    private static void WriteEveryKey()
    {
        QualityManager.QualityLevel = 8;
        QualityManager.FarClipPlane = 300;
        QualityManager.CountPedestrians = 8;
        QualityManager.CountVehicles = 8;
        BaseProfile.SoundVolume = 0.7f;
        BaseProfile.MusicVolume = 0.4f;
        BaseProfile.SkipTraining = true;
        PerformanceSceneHandler.PerformanceDetected = true;
        foreach (var stat in Enum.GetValues<StatsList>()) if (stat != StatsList.none) BaseProfile.StoreValue(3, stat.ToString());
        foreach (var info in Enum.GetValues<PlayerInfoType>()) BaseProfile.StoreValue(1234, PlayerInfoManager.ProfileKey(info));
        var loadout = new Loadout { ActiveSuperpowers = [1, 2, 3], PasiveSuperpowers = [4, 5, 6, 7, 8] };
        loadout.Weapons["Pistol"] = 3;
        loadout.Skin["Hero"] = 1;
        loadout.Save();
    }

    /// <summary>
    /// Goes through the same properties and enum lists as WriteEveryKey, so a key added there needs
    /// its read here. The sums mean nothing: they make the getters run, and no value is checked.
    /// </summary>
    private static void ReadEveryKey()
    {
        _ = QualityManager.QualityLevel + QualityManager.FarClipPlane + QualityManager.CountPedestrians + QualityManager.CountVehicles;
        _ = BaseProfile.SoundVolume + BaseProfile.MusicVolume;
        _ = BaseProfile.SkipTraining || PerformanceSceneHandler.PerformanceDetected;
        foreach (var stat in Enum.GetValues<StatsList>()) if (stat != StatsList.none) StatsManager.GetStat(stat);
        foreach (var info in Enum.GetValues<PlayerInfoType>()) BaseProfile.ResolveValue(PlayerInfoManager.ProfileKey(info), 0);
        _ = Loadout.Load();
    }

    private static IEnumerable<string> HostileTexts()
    {
        const int mb = 1 << 20;
        yield return new string('[', mb);
        // Half a million copies of a two-character pair make 1,048,576 characters of array
        // suffixes inside the type name.
        yield return "{\"$content\":[],\"$type\":\"System.Int32" + string.Concat(Enumerable.Repeat("[]", mb / 2)) + "\"}";
        yield return "{\"$content\":" + new string('9', mb) + ",\"$type\":\"System.Int32\"}";
        // Well-formed JSON, but it holds a string where the caller asks for an int.
        yield return "{\"$content\":\"" + new string('x', mb) + "\",\"$type\":\"System.String\"}";
        // Just under the length limit, so the whole text is looked at before it is refused.
        yield return new string('[', 200_000);
        // Each repeat is 35 characters, about 175,000 in all, which stays below the 200,000 of the
        // text above. The generic brackets are opened 5,000 deep and never closed.
        yield return "{\"$content\":[],\"$type\":\"" + string.Concat(Enumerable.Repeat("System.Collections.Generic.List`1[[", 5_000)) + "System.Int32\"}";
    }
}
