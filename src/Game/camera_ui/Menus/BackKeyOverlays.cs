using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// Screens laid over the running game (the full map) that the pause key closes before it pauses, so
/// one press never both closes the screen and opens the pause panel. Per host.
/// </summary>
public static class BackKeyOverlays
{
    private sealed class Open { public readonly List<(object owner, Action close)> Stack = new(); }

    private static Open S => EngineHost.Current.GetService(static _ => new Open());

    public static bool AnyOpen => S.Stack.Count > 0;

    /// <summary>The overlay is showing; <paramref name="close"/> hides it.</summary>
    public static void Opened(object owner, Action close)
    {
        Closed(owner);
        S.Stack.Add((owner, close));
    }

    public static void Closed(object owner) => S.Stack.RemoveAll(e => ReferenceEquals(e.owner, owner));

    /// <summary>Closes the overlay opened last; false when none is open.</summary>
    public static bool CloseTop()
    {
        var stack = S.Stack;
        if (stack.Count == 0) return false;
        var (owner, close) = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        close();
        return true;
    }
}
