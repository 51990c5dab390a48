using Cityborne.Content.Audio;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>Plays every generated one-shot once around a listener and starts the city music.</summary>
public static class AudioDemo
{
    [DemoScene("AudioDemo")]
    public static void Build(Scene scene)
    {
        GameAudioContent.Register(EngineHost.Current);
        new GameObject("Listener").AddComponent<AudioListener>();
        new GameObject("AudioDemo").AddComponent<AudioDemoPlayer>();
    }
}

public sealed class AudioDemoPlayer : Script
{
    protected override void Start()
    {
        if (Environment.GetEnvironmentVariable(SoundReport.DumpVariable) is { Length: > 0 } folder)
        {
            foreach (var s in SoundReport.RenderAll(folder)) Debug.Log(s.ToString());
            Debug.Log($"Audio demo: clips written to {folder}");
        }
        int played = 0, i = 0;
        foreach (var r in SoundBank.All)
        {
            var clip = GameAudioContent.Load(r.Name);
            if (clip == null) { Debug.LogError($"Audio demo: no clip '{r.Name}'"); continue; }
            if (r.Use != SoundUse.OneShot) continue;
            // Spread round the listener so the panning can be heard too.
            float a = i++ * 0.7f;
            var go = new GameObject("Demo " + r.Name);
            go.transform.position = new System.Numerics.Vector3(MathF.Sin(a) * 4f, 0f, MathF.Cos(a) * 4f);
            var src = go.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.spatialBlend = 1f;
            src.clip = clip;
            src.PlayDelayed(played * 0.9f);
            played++;
        }
        var music = gameObject.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.clip = GameAudioContent.Load("CityMusic");
        music.loop = true;
        music.volume = 0.5f;
        music.Play();
        Debug.Log($"Audio demo: {played} one-shots queued, {SoundBank.All.Count} clips loaded");
    }
}
