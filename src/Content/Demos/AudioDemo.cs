using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.Demos;

/// <summary>
/// Plays every one-shot kind through the point-sound manager, then every other one-shot clip, around a
/// listener, with the city music and a park zone. On screen: the listener on a ground plate seen from
/// above, a marker where each sound plays and the name of the one playing. Set CITYBORNE_AUDIO_DUMP to a
/// folder to also write every clip there as WAV and log its levels.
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
        ContentLook.SetUpLook(60f, 200f);
        ContentLook.Sun();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 9f, -7f);
        cam.transform.LookAt(Vector3.Zero);
        var ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.transform.localScale = new Vector3(14f, 0.1f, 14f);
        ground.transform.position = new Vector3(0f, -0.6f, 0f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = ContentLook.Lit(new Color(0.55f, 0.62f, 0.56f));
        var listener = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        listener.name = "Listener";
        listener.GetComponent<MeshRenderer>()!.sharedMaterial = ContentLook.Lit(Ui.UiTheme.Accent);
        GameAudioObjects.CreatePointSoundManager();
        GameAudioObjects.CreateBackgroundMusic();
        GameAudioObjects.CreateSceneMusic("CityMusic");
        GameAudioObjects.CreateAmbientZone("AmbientPark", new Vector3(0, 0, 5), 20f);
        var marker = GameObject.CreatePrimitive(PrimitiveType.Cube);
        marker.name = "SoundAt";
        marker.transform.localScale = new Vector3(0.6f);
        marker.GetComponent<MeshRenderer>()!.sharedMaterial = ContentLook.Lit(Ui.UiTheme.Health);
        var canvas = Ui.UiKit.Canvas("AudioDemoUi");
        var box = Ui.UiKit.Panel(canvas, "Now", new Vector2(0.5f, 1f), new Vector2(900, 110), new Vector2(0, -90));
        var demo = new GameObject("AudioDemo").AddComponent<AudioDemoPlayer>();
        demo.Marker = marker.transform;
        demo.NowPlaying = Ui.UiKit.Label(box, "", 44);
    }
}

public sealed class AudioDemoPlayer : Script
{
    private const float Gap = 0.9f;

    public Transform? Marker;
    public Text? NowPlaying;

    private void Show(Vector3 at, string name, int index)
    {
        if (Marker != null) Marker.position = at;
        if (NowPlaying != null) NowPlaying.text = $"{index}. {name}";
    }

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
            Show(Around(i), kind.ToString(), i + 1);
            psm?.PlaySoundAtPoint(Around(i++), kind);
            yield return new WaitForSeconds(Gap);
        }
        psm?.PlaySoundAtPoint(Vector3.Zero, "QwestFailed");
        var kinds = new HashSet<string>(SoundBank.PointSoundKinds);
        foreach (var r in SoundBank.All)
        {
            if (r.Use != SoundUse.OneShot || kinds.Contains(r.Name)) continue;
            Show(Around(i), r.Name, i + 1);
            psm?.PlaySoundAtPoint(Around(i++), GameAudioContent.Load(r.Name), 1f);
            yield return new WaitForSeconds(Gap);
        }
        Debug.Log($"Audio demo: {i} one-shots played");
    }
}

/// <summary>
/// The sound controls on screen: the settings' volume rows, a button that clicks, and the radio on with
/// its HUD panel; R (or the axis) switches stations.
/// </summary>
public static class SoundUiDemo
{
    [DemoScene("SoundUiDemo")]
    public static void Build(Scene scene)
    {
        _ = scene;
        GameAudioContent.Register(EngineHost.Current);
        TouchControls.DesktopBindings.Apply(EngineHost.Current);
        new GameObject("Main Camera").AddComponent<Camera>().gameObject.AddComponent<AudioListener>();
        GameAudioObjects.CreateBackgroundMusic();
        var canvas = Ui.UiKit.Canvas("SoundUi");
        var box = Ui.UiKit.Panel(canvas, "Box", new Vector2(0.5f, 0.5f), new Vector2(1120, 420), new Vector2(0, -120), Ui.UiTheme.PanelSolid);
        Ui.UiKit.Label(box, "Title", "Sound", 56, new Vector2(0.5f, 1f), new Vector2(1000, 80), new Vector2(0, -60)).fontStyle = FontStyle.Bold;
        SoundSettingsPanel.Build(Ui.UiKit.Rect(box, "SoundSettings", new Vector2(0.5f, 1f), new Vector2(960, 200), new Vector2(0, -220)));
        Ui.UiKit.Button(box, "Click", "Click", new Vector2(0.5f, 0f), new Vector2(300, 80), new Vector2(0, 60), Ui.ButtonStyle.Primary);
        var radio = GameAudioObjects.CreateRadio(canvas);
        new GameObject("RadioOn").AddComponent<RadioOnAtStart>().Radio = radio;
    }
}

/// <summary>Switches a radio on when the scene starts (the vehicle would do it in the game).</summary>
public sealed class RadioOnAtStart : Script
{
    public RadioManager? Radio;
    protected override void Start() => Radio?.EnableRadio();
}
