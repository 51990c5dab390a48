using Cityborne.Engine;
using Game.Character.Utils;

namespace Game.Character.CameraEffects;

/// <summary>
/// A short motion laid over the camera after the mode has placed it. Timing: fade in, full, fade out
/// over <see cref="Length"/> seconds of game time; looping effects start again without a gap.
/// </summary>
public abstract class CameraEffect : Script
{
    public enum Type { Explosion = 0, Stomp = 1, Earthquake = 2, Yes = 3, No = 4, FireKick = 5, SprintShake = 6 }
    public enum FadeState { FadeIn = 0, Full = 1, FadeOut = 2 }

    public bool Playing;
    public bool Loop;
    public float Length = 1f;
    public float FadeIn = 0.5f;
    public float FadeOut = 0.5f;

    protected float timeout;
    protected float timeoutNormalized;
    protected float fadeInNormalized;
    protected float fadeOutNormalized;
    protected FadeState fadeState;
    protected Camera? gameCamera;
    private bool initialised;

    public float Timeout => timeout;
    public FadeState State => fadeState;

    protected override void Start()
    {
        if (initialised) return;
        EffectManager.GetOrCreate().Register(this);
        Init();
    }

    public virtual void Init()
    {
        Playing = false;
        gameCamera = CameraManager.Instance?.ViewCamera ?? Camera.main;
        initialised = true;
    }

    protected virtual void OnPlay() { }
    protected virtual void OnStop() { }
    protected virtual void OnUpdate() { }

    public void Play()
    {
        Playing = true;
        timeout = 0f;
        FadeIn = Mathf.Clamp(FadeIn, 0f, Length);
        FadeOut = Mathf.Clamp(FadeOut, 0f, Length);
        OnPlay();
    }

    public void Stop()
    {
        Playing = false;
        OnStop();
    }

    public void Delete() => EffectManager.Instance?.Delete(this);

    /// <summary>One frame of the effect.</summary>
    public void PostUpdate()
    {
        if (!Playing) return;
        timeout += Time.deltaTime;
        timeoutNormalized = Length > 0f ? Mathf.Clamp01(timeout / Length) : 1f;
        fadeState = FadeState.Full;
        if (FadeIn > 0f)
        {
            if (timeout < FadeIn) { fadeInNormalized = timeout / FadeIn; fadeState = FadeState.FadeIn; }
            else fadeInNormalized = 1f;
        }
        if (FadeOut > 0f)
        {
            if (timeout > Length - FadeOut) { fadeOutNormalized = (timeout - (Length - FadeOut)) / FadeOut; fadeState = FadeState.FadeOut; }
            else fadeOutNormalized = 0f;
        }
        if (timeout > Length)
        {
            if (Loop) Play();
            else { Playing = false; OnStop(); }
        }
        OnUpdate();
    }

    /// <summary>The amplitude as the fades shape it: rising in, A in full, falling out to 0.</summary>
    protected float FadeStrength(float amplitude) => fadeState switch
    {
        FadeState.FadeIn => Interpolation.LerpS3(0f, amplitude, 1f - fadeInNormalized),
        FadeState.FadeOut => Interpolation.LerpS2(amplitude, 0f, Mathf.Clamp01(fadeOutNormalized)),
        _ => amplitude,
    };

    /// <summary>
    /// Adds <paramref name="offset"/> (degrees) to the camera's angles in place of the one added last step,
    /// so the effect leaves no drift of its own.
    /// </summary>
    protected void ApplyRotationOffset(ref System.Numerics.Vector3 diff, System.Numerics.Vector3 offset, bool local = false)
    {
        if (gameCamera == null) return;
        var t = gameCamera.transform;
        if (local) t.localEulerAngles = t.localEulerAngles - diff + offset;
        else t.eulerAngles = t.eulerAngles - diff + offset;
        diff = offset;
    }
}

/// <summary>A damped spring: the displacement it returns each step settles back to 0.</summary>
public sealed class Spring
{
    public float mass = 1f, distance, springConstant, damping, acceleration, velocity, springForce;

    public void Setup(float mass, float distance, float springConstant, float damping)
    {
        this.mass = mass > 1e-4f ? mass : 1e-4f; // a massless spring has no defined motion
        this.distance = distance;
        this.springConstant = springConstant;
        this.damping = damping;
        velocity = 0f;
    }

    public void AddForce(float force) => velocity += force;

    public float Calculate(float dt)
    {
        springForce = -springConstant * distance - velocity * damping;
        acceleration = springForce / mass;
        velocity += acceleration * dt;
        distance += velocity * dt;
        return distance;
    }
}

/// <summary>
/// Smooth noise for shakes: a hybrid multifractal over gradient noise. Where in the noise a shake reads
/// follows the host's seed, so a seeded run repeats frame for frame and the game, seeded from the clock,
/// still shakes differently every time it is played.
/// </summary>
public static class SmoothRandom
{
    private const float H = 1.27f, Lacunarity = 2.04f, Octaves = 8.36f;
    private static readonly float[] exponents = BuildExponents();

    private static float[] BuildExponents()
    {
        var e = new float[(int)Octaves + 1];
        for (int i = 0; i < e.Length; i++) e[i] = MathF.Pow(Lacunarity, -i * H);
        return e;
    }

    /// <summary>The noise origin of a seed, anywhere in [0, 1000) on both axes.</summary>
    private static System.Numerics.Vector2 Origin(int seed)
    {
        uint h = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;
        h = (h ^ (h >> 16)) * 0x85EBCA6Bu;
        h = (h ^ (h >> 13)) * 0xC2B2AE35u;
        h ^= h >> 16;
        return new((h & 0xFFFF) * (1000f / 65536f), (h >> 16) * (1000f / 65536f));
    }

    public static float HybridMultifractal(float x, float y, float offset) => HybridMultifractal(x, y, offset, Origin(Cityborne.Engine.Random.seed));

    private static float HybridMultifractal(float x, float y, float offset, System.Numerics.Vector2 origin)
    {
        float Noise(float nx, float ny) => Mathf.PerlinNoise(nx + origin.X, ny + origin.Y) * 2f - 1f;
        float result = (Noise(x, y) + offset) * exponents[0];
        float weight = result;
        x *= Lacunarity; y *= Lacunarity;
        int i = 1;
        for (; i < (int)Octaves; i++)
        {
            if (weight > 1f) weight = 1f;
            float signal = (Noise(x, y) + offset) * exponents[i];
            result += weight * signal;
            weight *= signal;
            x *= Lacunarity; y *= Lacunarity;
        }
        float remainder = Octaves - (int)Octaves;
        if (remainder > 0f) result += remainder * Noise(x, y) * exponents[i];
        return result;
    }

    public static System.Numerics.Vector3 GetVector3(float speed)
    {
        float t = Time.time * 0.01f * speed;
        var origin = Origin(Cityborne.Engine.Random.seed);
        return new(HybridMultifractal(t, 15.73f, 0f, origin), HybridMultifractal(t, 63.94f, 0f, origin), HybridMultifractal(t, 0.2f, 0f, origin));
    }

    public static float Get(float speed) => HybridMultifractal(Time.time * 0.01f * speed * 0.01f, 15.7f, 0.65f);
}
