using System.Numerics;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.UI;

namespace Cityborne.Content;

/// <summary>
/// The first-run benchmark: a CPU group, then a frame-rate group while crates pour into the plaza
/// (the crates only load the device; their test is not counted). It measures in the game's own city,
/// seen down a boulevard at eye height, so its frame rate follows the one the city will have in play.
/// A progress card shows how far it is; the result panel offers to play anyway or to start the bonus game.
/// </summary>
public static class PerformanceSceneContent
{
    private static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static void Build(Scene scene)
    {
        _ = scene;
        City.CityScene.Create(City.CityScene.DefaultSeed, navigation: false);
        var cam = new GameObject("Main Camera") { tag = GameTags.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 270f;
        // The boulevard part of the city tour only, slowly: the whole test sees the same kind of view.
        cam.AddComponent<Demos.CityTourCamera>().framesForRoute = 4000f;
        cam.AddComponent<AudioListener>();
        // Measured while drawing the richest level, so the level the result earns is one the device holds;
        // the next scene's quality manager applies the level chosen.
        QualitySettings.SetQualityLevel(QualityManager.UltraQualityLevelIndex);

        var bench = new GameObject("Benchmark");
        var handler = bench.AddComponent<PerformanceSceneHandler>();
        var overlay = CommonObjects.AddLoadingOverlay(bench);
        var toMenu = bench.AddComponent<LoadingSceneController>();
        toMenu.SceneToLoad = Constants.Scenes.MainMenu;
        toMenu.Loader = overlay;
        var bonus = new GameObject("BonusGameLoader").AddComponent<LoadingSceneController>();
        bonus.SceneToLoad = Constants.Scenes.GamePlay;
        bonus.Loader = overlay;
        handler.MainMenuLoader = toMenu;
        handler.BonusGameLoader = bonus;

        var cpu = new GameObject("CPUTest").AddComponent<CPUTest>();
        cpu.DetectingTime = 2f;
        var fps = new GameObject("FpsTest").AddComponent<FpsTest>();
        fps.DetectingTime = 3f;
        fps.Uncapped = true;
        BenchmarkCalibration.Apply(handler, fps);
        var crates = new GameObject("InstantiateTest").AddComponent<InstantiateTest>();
        crates.DetectingTime = 3f;
        crates.IsNotReturnResults = true;
        crates.InstantiateObjectsCount = 160;
        crates.MaxObjectOnScene = 80;
        crates.InstantiateObjects = CrateTemplates();
        crates.InstantiatePoints = Enumerable.Range(0, 12).Select(i =>
        {
            var p = new GameObject("SpawnPoint " + i).transform;
            float a = i * MathF.PI / 6f;
            p.position = new Vector3(3.5f + MathF.Sin(a) * 4f, 14f, 50f + MathF.Cos(a) * 4f); // on the boulevard ahead of the camera
            p.rotation = Quat.Euler(0f, i * 30f, 0f);
            return p;
        }).ToArray();
        handler.TestGroups =
        [
            new PerformanceSceneHandler.TestGroup { Name = "Processor", PerformanceTests = [cpu] },
            new PerformanceSceneHandler.TestGroup { Name = "Graphics", PerformanceTests = [fps, crates] },
        ];

        var canvas = UiKit.Canvas("BenchmarkCanvas");
        var card = UiKit.Panel(canvas, "ProgressCard", Bottom, new Vector2(1100, 300), new Vector2(0, 220));
        UiKit.Label(card, "Title", "Tuning the city for your device", 52, Top, new Vector2(1000, 80), new Vector2(0, -60)).fontStyle = FontStyle.Bold;
        var bar = UiKit.Slider(card, "ProgressBar", Centre, new Vector2(860, 40), new Vector2(-50, -10), 0f, 1f, 0f);
        bar.interactable = false;
        bar.handleRect!.gameObject.SetActive(false);
        handler.ProgressBar = bar;
        handler.ProgressText = UiKit.Label(card, "Percent", "0%", 40, Centre, new Vector2(140, 60), new Vector2(460, -10), TextAnchor.MiddleRight, UiTheme.Accent);
        handler.Test = UiKit.Label(card, "Memory", "", 30, Bottom, new Vector2(1000, 50), new Vector2(0, 55), color: UiTheme.TextMuted);

        handler.ResultPanel = ResultPanel(canvas, handler);
    }

    private static GameObject ResultPanel(RectTransform canvas, PerformanceSceneHandler handler)
    {
        var root = UiKit.Fill(canvas, "ResultPanel");
        UiKit.Panel(root, UiTheme.Scrim, 0f);
        var box = UiKit.Panel(root, "Box", Centre, new Vector2(1040, 560), Vector2.Zero, UiTheme.PanelSolid);
        UiKit.Label(box, "Title", "Your device is below the minimum", 54, Top, new Vector2(960, 100), new Vector2(0, -90)).fontStyle = FontStyle.Bold;
        var body = UiKit.Label(box, "Text", "The game may run slowly here. Play anyway on the lowest quality, or try the bonus game.", 34, Top, new Vector2(880, 150), new Vector2(0, -230), color: UiTheme.TextMuted);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        var play = UiKit.Button(box, "PlayAnyway", "Play anyway", Bottom, new Vector2(380, 100), new Vector2(-210, 100), ButtonStyle.Primary);
        play.onClick.AddPersistentCall(handler, nameof(PerformanceSceneHandler.PlayAnyway_fn));
        var bonus = UiKit.Button(box, "BonusGame", "Bonus game", Bottom, new Vector2(380, 100), new Vector2(210, 100));
        bonus.onClick.AddPersistentCall(handler, nameof(PerformanceSceneHandler.PlayBonusGame_fn));
        CommonObjects.Focus(root, play);
        root.gameObject.AddComponent<PanelAppear>();
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>Tumbling crates in the accent colours; they sink slowly and turn while the test runs.</summary>
    private static GameObject[] CrateTemplates()
    {
        Color[] colours = [UiTheme.Accent, new(0.9f, 0.35f, 0.25f, 1f), new(0.3f, 0.65f, 0.9f, 1f), new(0.4f, 0.8f, 0.45f, 1f)];
        return colours.Select((c, i) =>
        {
            var t = GameObject.CreateTemplate("Crate" + i, typeof(MeshFilter), typeof(MeshRenderer), typeof(CrateDrift));
            t.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.GetPrimitive(PrimitiveType.Cube);
            t.GetComponent<MeshRenderer>()!.sharedMaterial = TitleBackdrop.Lit(c);
            t.transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
            return t;
        }).ToArray();
    }
}

/// <summary>Falls in a slow spiral and turns; the benchmark's load on the renderer.</summary>
public sealed class CrateDrift : Script
{
    private float spin;

    protected override void Start() => spin = 40f + (Cityborne.Engine.Random.value * 80f);

    protected override void Update()
    {
        var p = transform.position;
        var outward = new Vector3(p.X, 0, p.Z);
        if (outward.LengthSquared() > 0.01f) outward = Vector3.Normalize(outward);
        p += (outward * 2.5f + new Vector3(0, -3f, 0)) * Time.deltaTime;
        if (p.Y < 0.7f) p.Y = 0.7f;
        transform.position = p;
        transform.rotation *= Quat.Euler(spin * Time.deltaTime, spin * 0.7f * Time.deltaTime, 0f);
    }
}
