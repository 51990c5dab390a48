namespace Game.GlobalComponent;

/// <summary>Bounded normal draws (NPC walking targets).</summary>
public static class NormalRandom
{
    public sealed class GausParam(float deviation, float mean, float leftBord, float rightBord)
    {
        public float Deviation = deviation;
        public float Mean = mean;
        public float LeftBord = leftBord;
        public float RightBord = rightBord;
    }

    /// <summary>A normal draw strictly inside (LeftBord, RightBord), or 0 when none of the attempts lands there.</summary>
    public static float Range(GausParam gausParam, int MaxAttemptNumber) =>
        Range(gausParam, MaxAttemptNumber, static () => Cityborne.Engine.Random.value);

    internal static float Range(GausParam p, int maxAttempts, Func<float> uniform)
    {
        for (int i = 0; i < maxAttempts; i++)
        {
            float u1 = uniform(), u2 = uniform();
            float z = MathF.Cos(2f * MathF.PI * u1) * MathF.Sqrt(-2f * MathF.Log(u2));
            float v = p.Mean + p.Deviation * z;
            if (p.LeftBord < v && v < p.RightBord) return v;
        }
        return 0f;
    }
}
