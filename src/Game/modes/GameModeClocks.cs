using Cityborne.Engine;

namespace Game.Modes;

/// <summary>The survival mode's clock; it reads 0 until that mode starts it.</summary>
public static class SurvivalTimer
{
    private sealed class State { public float? startedAt; }
    private static State Of => EngineHost.Current.GetService(static _ => new State());

    public static void StartTimer() => Of.startedAt = Time.time;
    public static void StopTimer() => Of.startedAt = null;

    /// <summary>Whole seconds since the timer started, 0 when it has not.</summary>
    public static int CurrentTimeToInt => Of.startedAt is { } t ? (int)MathF.Max(0f, Time.time - t) : 0;
}

/// <summary>The wave mode's current wave number; 0 until that mode counts waves.</summary>
public static class ArenaWave
{
    private sealed class State { public int number; }
    private static State Of => EngineHost.Current.GetService(static _ => new State());

    public static int m_Number { get => Of.number; set => Of.number = value; }
}
