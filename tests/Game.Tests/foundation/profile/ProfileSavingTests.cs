/*
 * Checks when values given to BaseProfile reach the preferences store and the file behind it. The
 * first test counts saves through ProfileFixture; the others put a FilePreferencesStore over a
 * temporary Folder and read the file back with OnDisk. In each test the EngineHost drives the
 * timing: a write stays pending until a step, quit, pause or scene load is sent.
 */
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.foundation.profile;

/// <summary>When profile writes reach the file: once per frame, at once on quit, pause and scene unload.</summary>
public class ProfileSavingTests
{
    private sealed class Writer : Script
    {
        /// <summary>
        /// Runs once, inside the next Update, and is then cleared, so a second step writes nothing.
        /// </summary>
        public Action? Body;
        protected override void Update() { Body?.Invoke(); Body = null; }
    }

    [Fact]
    public void A_frames_writes_and_a_whole_array_cost_one_save()
    {
        using var f = new ProfileFixture();
        using var host = new EngineHost { RethrowExceptions = true };
        var writer = new GameObject("Writer").AddComponent<Writer>();
        // Passes one frame before the baseline is taken, so that whatever this frame saves is not
        // counted.
        host.Step(0.016f);
        writer.Body = () =>
        {
            for (int i = 0; i < 10; i++) BaseProfile.StoreValue(i, "Counter");
            BaseProfile.StoreArray(Enumerable.Range(0, 300).Select(i => "item" + i).ToArray(), "BoughtItemsKeys");
        };
        int before = f.Store.Saves;
        host.Step(0.016f);
        Assert.Equal(before + 1, f.Store.Saves);
        host.Step(0.016f);
        Assert.Equal(before + 1, f.Store.Saves); // nothing new, nothing written
        Assert.Equal("item299", BaseProfile.ResolveArray<string>("BoughtItemsKeys")![299]);
    }

    public static TheoryData<string> Moments() => new() { "end of frame", "quit", "pause", "scene unload" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_changed_value_is_on_disk_after_the_frame_quit_pause_or_unload(string moment)
    {
        using var folder = new Folder();
        var store = new FilePreferencesStore(folder.Prefs);
        using var _ = PlayerPrefs.UseStoreOnThisThread(store);
        using var host = new EngineHost { RethrowExceptions = true };
        host.Scenes.Register("A", _ => { });
        host.Scenes.Register("B", _ => { });
        host.Scenes.Load("A");
        // Puts a known old value in the file first, so the later 250 can only come from the moment
        // under test.
        BaseProfile.StoreValue(1, "Money");
        host.Step(0.016f);
        Assert.Equal(1, OnDisk(folder, "Money"));

        BaseProfile.StoreValue(250, "Money");
        Assert.Equal(1, OnDisk(folder, "Money")); // waits for one of the moments below
        switch (moment)
        {
            case "end of frame": host.Step(0.016f); break;
            case "quit": host.SendApplicationQuit(); break;
            case "pause": host.SendApplicationPause(true); break;
            // Stands for "scene unload": loading B makes the host leave A.
            default: host.Scenes.Load("B"); break;
        }
        Assert.Equal(250, OnDisk(folder, "Money"));
    }

    [Fact]
    public void A_kill_between_frames_leaves_the_last_saved_file_whole()
    {
        using var folder = new Folder();
        using var killed = new Folder();
        using var _ = PlayerPrefs.UseStoreOnThisThread(new FilePreferencesStore(folder.Prefs));
        using var host = new EngineHost { RethrowExceptions = true };
        BaseProfile.StoreValue(7, "LvL");
        BaseProfile.StoreValue(300, "Money");
        host.Step(0.016f);
        // Stays pending, since no frame follows; the copied file must therefore still say 300, not
        // 0.
        BaseProfile.StoreValue(0, "Money");
        // What a kill now leaves behind is the files as they are.
        foreach (var file in Directory.GetFiles(folder.Path)) File.Copy(file, System.IO.Path.Combine(killed.Path, System.IO.Path.GetFileName(file)));
        Assert.Equal(300, OnDisk(killed, "Money"));
        Assert.Equal(7, OnDisk(killed, "LvL"));
    }

    /// <summary>What a new run would read from the file.</summary>
    private static int OnDisk(Folder folder, string key)
    {
        // Opens a second store on the same path, so the value comes from the file and not from the
        // live store's memory. The override lasts only for this call, after which the caller's
        // store is in use again.
        using var _ = PlayerPrefs.UseStoreOnThisThread(new FilePreferencesStore(folder.Prefs));
        return BaseProfile.GetValue<int>(key);
    }

    private sealed class Folder : IDisposable
    {
        public readonly string Path = Directory.CreateTempSubdirectory("cityborne-saves-").FullName;
        /// <summary>
        /// Uses the engine's own file name, so files copied into another Folder under their old
        /// names are found there by OnDisk.
        /// </summary>
        public string Prefs => System.IO.Path.Combine(Path, PlayerPrefs.FileName);
        public void Dispose()
        {
            // A directory that cannot be deleted is left behind rather than failing a test that
            // has already passed.
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
