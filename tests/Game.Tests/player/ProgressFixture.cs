using Cityborne.Engine;
using Game.Character;
using Game.Character.Stats;

namespace Cityborne.Game.Tests.player;

/// <summary>
/// A host with a "GamePlay" scene holding the progress values and the level manager, over a preferences
/// store of its own (a file, so a new fixture over the same file is a restart).
/// </summary>
public sealed class ProgressFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly string PrefsPath;
    public readonly EngineHost host = new() { RethrowExceptions = true };
    private readonly IDisposable store;
    private readonly bool ownsFile;

    public ProgressFixture(string? prefsPath = null)
    {
        ownsFile = prefsPath == null;
        PrefsPath = prefsPath ?? Path.Combine(Path.GetTempPath(), "cityborne-progress-" + Guid.NewGuid().ToString("N"), "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        store = PlayerPrefs.UseStoreOnThisThread(new FilePreferencesStore(PrefsPath));
        host.Scenes.Register(PlayerInfoManager.GamePlayScene, _ =>
        {
            new GameObject("PlayerInfoManager").AddComponent<PlayerInfoManager>();
            new GameObject("LevelManager").AddComponent<LevelManager>();
        });
        host.Scenes.Register("Other", _ => { });
        host.Scenes.Load(PlayerInfoManager.GamePlayScene);
    }

    public PlayerInfoManager Info => PlayerInfoManager.Instance!;
    public LevelManager Levels => LevelManager.Instance!;

    public int this[PlayerInfoType t] => Info.GetInfoValue(t);

    /// <summary>What the profile holds for a kind, or null.</summary>
    public static int? Stored(PlayerInfoType t)
    {
        string key = PlayerInfoManager.ProfileKey(t);
        return global::Game.GlobalComponent.BaseProfile.HasKey(key) ? global::Game.GlobalComponent.BaseProfile.GetValue<int>(key) : null;
    }

    public void Dispose()
    {
        host.Dispose();
        store.Dispose();
        if (ownsFile) try { Directory.Delete(Path.GetDirectoryName(PrefsPath)!, true); } catch (IOException) { }
    }
}
