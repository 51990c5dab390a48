/*
 * Shows a plain message screen: Build adds one object whose BootMessage script logs the text once
 * and draws it centred.
 */
using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>Stands first in the build order until the splash scene exists.</summary>
public static class BootScene
{
    public const string Message = "Cityborne: the splash scene is not built yet.";

    public static void Build(Scene scene)
    {
        new GameObject("BootMessage").AddComponent<BootMessage>();
    }
}

public sealed class BootMessage : Script
{
    protected override void Start() => Debug.Log(BootScene.Message);

    protected override void Update()
    {
        // Taken anew each frame, so a resized window stays covered; the fill goes first, or it
        // would hide the text.
        var box = new Rect(0, 0, Screen.width, Screen.height);
        DrawList2D.Current.FillRect(box, new Color(0.08f, 0.1f, 0.16f, 1f));
        DrawList2D.Current.Text(BootScene.Message, box, 32f, new Color(1f, 0.85f, 0.35f, 1f), TextAnchor.MiddleCenter);
    }
}
