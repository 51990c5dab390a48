using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.Demos;

/// <summary>
/// Plays every one-shot kind through the point-sound manager, then every other one-shot clip, around a
/// listener, with the city music and a park zone. Set CITYBORNE_AUDIO_DUMP to a folder to also write
/// every clip there as WAV and log its levels.
/// </summary>
public static class AudioDemo
{
    [DemoScene("AudioDemo")]
    public static void Build(Scene scene)
    {
        GameAudioContent.Register(EngineHost.Current);
        new GameObject("Pool").AddComponent<PoolManager>();
        var player = new GameObject("Player") { tag = "Player" };
        player.AddComponent<AudioListener>();
        GameAudioObjects.CreatePointSoundManager();
        GameAudioObjects.CreateBackgroundMusic();
        GameAudioObjects.CreateSceneMusic("CityMusic");
        GameAudioObjects.CreateAmbientZone("AmbientPark", new Vector3(0, 0, 5), 20f);
        new GameObject("AudioDemo").AddComponent<AudioDemoPlayer>();
    }
}

public sealed class AudioDemoPlayer : Script
{
    private const float Gap = 0.9f;

    protected override void Start()
    {
        if (Environment.GetEnvironmentVariable(SoundReport.DumpVariable) is { Length: > 0 } folder)
        {
            foreach (var s in SoundReport.RenderAll(folder)) Debug.Log(s.ToString());
            Debug.Log($"Audio demo: clips written to {folder}");
        }
        Debug.Log($"Audio demo: {SoundBank.All.Count(r => r.Use == SoundUse.OneShot)} one-shots, {Gap} s apart");
        StartCoroutine(PlayAll());
    }

    private static Vector3 Around(int i) => new(MathF.Sin(i * 0.7f) * 4f, 0f, MathF.Cos(i * 0.7f) * 4f);

    private System.Collections.IEnumerator PlayAll()
    {
        var psm = PointSoundManager.Instance;
        int i = 0;
        foreach (var kind in Enum.GetValues<TypeOfSound>())
        {
            if (kind == TypeOfSound.None) continue;
            psm?.PlaySoundAtPoint(Around(i++), kind);
            yield return new WaitForSeconds(Gap);
        }
        psm?.PlaySoundAtPoint(Vector3.Zero, "QwestFailed");
        var kinds = new HashSet<string>(SoundBank.PointSoundKinds);
        foreach (var r in SoundBank.All)
        {
            if (r.Use != SoundUse.OneShot || kinds.Contains(r.Name)) continue;
            psm?.PlaySoundAtPoint(Around(i++), GameAudioContent.Load(r.Name), 1f);
            yield return new WaitForSeconds(Gap);
        }
        Debug.Log($"Audio demo: {i} one-shots played");
    }
}
