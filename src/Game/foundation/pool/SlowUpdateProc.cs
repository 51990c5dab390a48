using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A periodic callback its owner advances once per physics step (or per frame). It fires on the
/// first advance and then once per period; the overshoot carries over so the average period is exact.
/// </summary>
public sealed class SlowUpdateProc
{
    public delegate void SlowUpdateDelegate();

    public const float MinUpdateTime = 0.1f;
    public const float MaxUpdateTime = 10f;

    private readonly SlowUpdateDelegate slowUpdate;
    private float updateTime;
    private float updateCurrentTime;

    public SlowUpdateProc(SlowUpdateDelegate slowUpdate, float updateTime)
    {
        this.slowUpdate = slowUpdate ?? throw new ArgumentNullException(nameof(slowUpdate));
        UpdateTime = updateTime;
    }

    /// <summary>
    /// The period, kept within 0.1 to 10 s: a zero, negative or not-a-number period would make the
    /// time left run away and the callback fire every step or never.
    /// </summary>
    public float UpdateTime
    {
        get => updateTime;
        set => updateTime = float.IsNaN(value) ? MaxUpdateTime : Math.Clamp(value, MinUpdateTime, MaxUpdateTime);
    }

    /// <summary>Inside the callback: the time since the previous call (the period plus the overshoot).</summary>
    public float DeltaTime => updateTime - updateCurrentTime;

    /// <summary>Advances by the step of the calling context: the physics step inside one, else the frame time.</summary>
    public void ProceedOnFixedUpdate() => ProceedOnFixedUpdate(Time.deltaTime);

    public void ProceedOnFixedUpdate(float step)
    {
        if (updateCurrentTime <= 0f)
        {
            slowUpdate();
            updateCurrentTime += updateTime;
        }
        updateCurrentTime -= step;
    }
}
