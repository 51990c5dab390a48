using System.Numerics;
using Cityborne.Engine;
using Game.Character.Utils;

namespace Game.Character.CameraEffects;

/// <summary>A nod: the pitch swings by sin(time × Speed) × Angle while the camera holds its place.</summary>
public class Yes : CameraEffect
{
    public float Angle = 1f;
    public float Speed = 10f;
    protected Vector3 diff;
    protected float size;
    protected Vector3 origPos, currPos;

    protected virtual bool OnYaw => false;

    protected override void OnPlay()
    {
        diff = Vector3.Zero;
        if (gameCamera != null) origPos = gameCamera.transform.position;
    }

    protected override void OnUpdate()
    {
        if (gameCamera == null) return;
        size = FadeStrength(Angle);
        currPos = fadeState == FadeState.FadeOut
            ? Interpolation.LerpS2(origPos, gameCamera.transform.position, fadeOutNormalized)
            : origPos;
        float swing = MathF.Sin(timeout * Speed) * size;
        ApplyRotationOffset(ref diff, OnYaw ? new Vector3(0f, swing, 0f) : new Vector3(swing, 0f, 0f), local: OnYaw);
        gameCamera.transform.position = currPos;
    }
}

/// <summary>A head shake: as the nod, on the yaw of the camera's local rotation.</summary>
public sealed class No : Yes
{
    protected override bool OnYaw => true;
}

/// <summary>A smooth-noise shake of all three angles.</summary>
public class SprintShake : CameraEffect
{
    public float Size = 1f;
    public float Speed = 10f;
    protected Vector3 diff;
    protected float size;

    protected override void OnPlay() => diff = Vector3.Zero;

    protected override void OnUpdate()
    {
        size = FadeStrength(Size);
        ApplyRotationOffset(ref diff, SmoothRandom.GetVector3(Speed) * size);
    }
}

/// <summary>The same shake, played by quakes and bosses.</summary>
public sealed class Earthquake : SprintShake { }

/// <summary>Base of the spring-driven effects: one spring set up from the authored values.</summary>
public abstract class SpringEffect : CameraEffect
{
    public float Mass = 1f;
    public float Distance;
    public float Strength = 100f;
    public float Damping = 10f;
    protected Spring spring = new();

    public override void Init()
    {
        base.Init();
        spring = new Spring();
        SetUpSpring();
    }

    protected void SetUpSpring() => spring.Setup(Mass, Distance, Strength, Damping);

    /// <summary>
    /// The fade weight of a spring displacement: it rises and falls with the fades and is 1 in full, so
    /// the motion has no jump where a fade ends.
    /// </summary>
    protected float FadeWeight() => FadeStrength(1f);
}

/// <summary>A bump up and back.</summary>
public sealed class Stomp : SpringEffect
{
    protected override void OnPlay() => SetUpSpring();

    protected override void OnUpdate()
    {
        float x = spring.Calculate(Time.deltaTime);
        if (gameCamera != null) gameCamera.transform.position += Vector3.UnitY * (FadeWeight() * x);
    }
}

/// <summary>The dip of a hard landing, deeper with the impact speed up to 2 units.</summary>
public sealed class Fall : SpringEffect
{
    public float Force;
    public int ForceFrames;
    public float ImpactVelocity;
    private int frameCounter;

    public float DistanceMax => 2f * Mathf.Clamp(ImpactVelocity / 10f, 0f, 1f);

    protected override void OnPlay()
    {
        frameCounter = ForceFrames;
        SetUpSpring();
    }

    protected override void OnUpdate()
    {
        if (frameCounter > 0)
        {
            spring.AddForce(Force);
            frameCounter--;
        }
        float x = spring.Calculate(Time.deltaTime);
        if (gameCamera != null) gameCamera.transform.position -= Vector3.UnitY * (FadeWeight() * MathF.Min(x, DistanceMax));
    }
}

/// <summary>A blast: a shake plus a push along the line to the blast point.</summary>
public sealed class ExplosionCFX : SpringEffect
{
    public Vector3 position;
    public float Size = 1f;
    public float Speed = 10f;
    private float size;
    private Vector3 blastDirection = Vector3.UnitZ;
    private Vector3 diff;

    public Spring posSpring => spring;

    protected override void OnPlay()
    {
        SetUpSpring();
        diff = Vector3.Zero;
        if (gameCamera != null)
        {
            var d = position - gameCamera.transform.position;
            blastDirection = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
    }

    protected override void OnUpdate()
    {
        float x = spring.Calculate(Time.deltaTime);
        size = FadeStrength(Size);
        ApplyRotationOffset(ref diff, SmoothRandom.GetVector3(Speed) * size);
        if (gameCamera != null) gameCamera.transform.position += blastDirection * (FadeWeight() * x);
    }
}

/// <summary>A weapon kick: the view tips up quickly by KickAngle and settles back over the rest of the length.</summary>
public sealed class FireKick : CameraEffect
{
    public float KickTime = 0.05f;
    public float KickAngle;
    private Vector3 diff;
    private float kickTimeout;

    /// <summary>A kick played again before the last one settled takes over its offset, so rapid fire does not walk the view up.</summary>
    protected override void OnPlay() => KickTime = Mathf.Clamp(KickTime, 0f, Length);

    protected override void OnUpdate()
    {
        kickTimeout = timeout;
        float k = kickTimeout < KickTime
            ? Interpolation.LerpS2(0f, KickAngle, kickTimeout / KickTime)
            : Interpolation.LerpS(KickAngle, 0f, Length - KickTime > 0f ? Mathf.Clamp01((kickTimeout - KickTime) / (Length - KickTime)) : 1f);
        ApplyRotationOffset(ref diff, new Vector3(-k, 0f, 0f));
    }
}
