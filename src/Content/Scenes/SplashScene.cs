/*
 * Builds the opening scene: shared objects, menu music, the circling city and a title group over a
 * dark gradient. Build only puts the objects in place; the Splash component is given no settings
 * here and is what has to move the game on. The name and tagline are constants that the main menu
 * also shows.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Cityborne.Content;

/// <summary>The first scene: the title over the circling city for five seconds, then the menu.</summary>
public static class SplashScene
{
    public const string Title = "Cityborne";
    public const string Tagline = "A city needs a hero";

    public static void Build(Scene scene)
    {
        _ = scene;
        CommonObjects.AddCrossSceneObjects();
        GameAudioObjects.CreateSceneMusic("MenuMusic");
        // At 4 degrees per second a full circle takes 90 seconds, so five seconds cover only 20
        // degrees of it.
        TitleBackdrop.Build(seed: 3, orbitRadius: 78f, orbitHeight: 46f, degreesPerSecond: 4f);
        new GameObject("Splash").AddComponent<Splash>();

        var canvas = UiKit.Canvas("SplashCanvas");
        var shade = UiKit.Fill(canvas, "Shade");
        UiKit.Panel(shade, Color.white, 0f).sprite = UiKit.Gradient(new Color(0.02f, 0.03f, 0.06f, 0.85f), new Color(0.02f, 0.03f, 0.06f, 0.1f));

        // Title, rule and tagline share this parent so that PanelAppear brings them in as one; the
        // shade stays outside it.
        var group = UiKit.Rect(canvas, "Title", new Vector2(0.5f, 0.5f), new Vector2(1600, 420), new Vector2(0, 60));
        group.gameObject.AddComponent<PanelAppear>().Seconds = 1.2f;
        group.GetComponent<PanelAppear>()!.StartScale = 0.9f;
        var title = UiKit.Label(group, "TitleText", Title, 200, new Vector2(0.5f, 0.5f), new Vector2(1600, 240), new Vector2(0, 50), color: UiTheme.Accent);
        title.fontStyle = FontStyle.Bold;
        UiKit.Panel(group, "Rule", new Vector2(0.5f, 0.5f), new Vector2(520, 6), new Vector2(0, -90), UiTheme.Accent, 3f);
        UiKit.Label(group, "Tagline", Tagline, 48, new Vector2(0.5f, 0.5f), new Vector2(1200, 70), new Vector2(0, -150), color: UiTheme.Text);
    }
}
