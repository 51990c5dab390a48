namespace Cityborne.Engine;

/// <summary>Installs input, pointer events, tweens, the canvas pass and the immediate-mode pass on a host.</summary>
public static class UIRuntime
{
    /// <summary>Idempotent. Canvases, tweens and input install their own parts on first use; the app calls this so OnGUI runs with no canvas.</summary>
    public static void Install(EngineHost host)
    {
        InputState.For(host);
        InputManager.For(host);
        VirtualInputTable.For(host);
        UISystem.For(host);
        TweenRunner.For(host);
    }
}
