using Cityborne.Content.Audio;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Cityborne.Content;

/// <summary>Objects and hooks every entry scene carries, so a run started in any of them works.</summary>
public static class CommonObjects
{
    /// <summary>The objects that live across scenes; a second copy removes itself.</summary>
    public static void AddCrossSceneObjects()
    {
        BackgroundMusic.PerformanceDetected = () => PerformanceSceneHandler.PerformanceDetected;
        if (MainThreadExecuterHandler.Instance == null) new GameObject("MainThreadExecuterHandler").AddComponent<MainThreadExecuterHandler>();
        GameAudioObjects.CreateBackgroundMusic();
        if (Application.isDevelopmentBuild && EngineObject.FindObjectOfType<CheatManager>() == null)
        {
            var dev = new GameObject("DeveloperTools");
            dev.AddComponent<DebugController>();
            dev.AddComponent<CheatManager>();
        }
    }

    /// <summary>A button call with an object argument (panels are opened by their animator).</summary>
    public static void Call(Button button, EngineObject target, string method, EngineObject argument) =>
        button.onClick.persistentCalls.Add(new PersistentCall { target = target, methodName = method, argument = PersistentArgument.Object, objectArgument = argument });

    /// <summary>
    /// A panel switched by a <see cref="MenuPanelManager"/>: it carries the "Open" flag, fades in
    /// when shown and starts hidden.
    /// </summary>
    public static Animator MakePanel(RectTransform rt)
    {
        var anim = rt.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = PanelAnimation.CreateController();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        rt.gameObject.AddComponent<PanelAppear>();
        rt.gameObject.SetActive(false);
        return anim;
    }

    public static void Focus(Component panel, Component first) => panel.gameObject.AddComponent<PanelFocus>().Default = first.gameObject;

    /// <summary>The loading overlay's atlas: a spinner ring, the bar's track and its fill.</summary>
    public static LoadingScene AddLoadingOverlay(GameObject host)
    {
        var atlas = new Texture2D(128, 128, "LoadingAtlas");
        atlas.Fill(new Color(0, 0, 0, 0));
        // Spinner ring in the top half: 64x64 at (0, 64), a three-quarter arc with a bright head.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = x + 0.5f - 32f, dy = y + 0.5f - 32f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float ring = Mathf.Clamp01(1f - MathF.Abs(d - 24f) / 5f);
                float a = (MathF.Atan2(dy, dx) / (2f * MathF.PI) + 1f) % 1f;
                float arc = a < 0.78f ? Mathf.Lerp(0.15f, 1f, a / 0.78f) : 0f;
                var c = UiTheme.Accent;
                atlas.SetPixel(x, y + 64, new Color(c.r, c.g, c.b, ring * arc));
            }
        // Track (0,0) 64x16 and fill (64,0) 64x16, soft at the top and bottom edge.
        for (int y = 0; y < 16; y++)
        {
            float edge = Mathf.Clamp01(MathF.Min(y + 0.5f, 15.5f - y) / 2f);
            for (int x = 0; x < 64; x++)
            {
                atlas.SetPixel(x, y, new Color(1f, 1f, 1f, 0.22f * edge));
                atlas.SetPixel(64 + x, y, new Color(UiTheme.Accent.r, UiTheme.Accent.g, UiTheme.Accent.b, edge));
            }
        }
        atlas.Apply();
        var overlay = host.AddComponent<LoadingScene>();
        overlay.Spinner = new Sprite(atlas, new Rect(0, 64, 64, 64), new(0.5f, 0.5f), 100f, default, "Spinner");
        overlay.Back = new Sprite(atlas, new Rect(0, 0, 64, 16), new(0.5f, 0.5f), 100f, default, "Back");
        overlay.Bar = new Sprite(atlas, new Rect(64, 0, 64, 16), new(0.5f, 0.5f), 100f, default, "Bar");
        return overlay;
    }
}
