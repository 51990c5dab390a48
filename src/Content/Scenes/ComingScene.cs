/*
 * Builds a placeholder scene in one pass: a camera, a gradient backdrop, and a card with the
 * heading, the given name and a button. The button calls backGame on a separate restart object,
 * which is the way out of the scene.
 */
using System.Numerics;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Cityborne.Content;

/// <summary>Holds a mini-game scene's place in the build order until its content exists: a card and a way back.</summary>
public static class ComingScene
{
    public const string Heading = "Coming soon";

    public static void Build(Scene scene, string name)
    {
        _ = scene;
        var cam = new GameObject("Main Camera") { tag = GameTags.MainCamera }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.08f, 0.1f, 0.16f, 1f);
        var canvas = UiKit.Canvas("ComingCanvas");
        var bg = UiKit.Fill(canvas, "Backdrop");
        // The white tint leaves the gradient's own colours unchanged.
        UiKit.Panel(bg, Color.white, 0f).sprite = UiKit.Gradient(new Color(0.05f, 0.06f, 0.1f, 1f), new Color(0.16f, 0.24f, 0.42f, 1f));
        // Added to the canvas after the backdrop, so the card is drawn over it.
        var card = UiKit.Panel(canvas, "Card", new Vector2(0.5f, 0.5f), new Vector2(900, 460), Vector2.Zero);
        card.gameObject.AddComponent<PanelAppear>();
        UiKit.Label(card, "Heading", Heading, 72, new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -90), color: UiTheme.Accent).fontStyle = FontStyle.Bold;
        UiKit.Label(card, "Name", name, 40, new Vector2(0.5f, 1f), new Vector2(800, 60), new Vector2(0, -180), color: UiTheme.TextMuted);
        var restartGo = new GameObject("Restart").AddComponent<restart>();
        var back = UiKit.Button(card, "Back", "Back to menu", new Vector2(0.5f, 0f), new Vector2(420, 96), new Vector2(0, 100), ButtonStyle.Primary);
        // The call is stored as target and method name, so the restart object must exist before
        // the button is wired.
        back.onClick.AddPersistentCall(restartGo, nameof(restart.backGame));
        back.gameObject.AddComponent<BackButton>();
        // Makes the back button the card's default for PanelFocus.
        CommonObjects.Focus(card, back);
    }
}
