using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>A countdown that shows "Time Over" once when it runs out.</summary>
public sealed class Timer : Script
{
    public const string TimeOverText = "Time Over";

    public float totalTimeSec;
    /// <summary>The text shown on the HUD's timer label.</summary>
    public string TimeText = "";
    public bool TimeOver;

    public static Timer? Instance => HostSingleton<Timer>.Get();

    protected override void Start() => HostSingleton<Timer>.TryPublish(this);

    protected override void OnDestroy() => HostSingleton<Timer>.Clear(this);

    protected override void Update()
    {
        if (totalTimeSec > 0f) totalTimeSec -= Time.deltaTime;
        if (totalTimeSec <= 0f && !TimeOver)
        {
            TimeOver = true;
            TimeText = TimeOverText;
            Debug.Log("timeover");
        }
    }
}

/// <summary>Relays its object's enable, disable and trigger moments to content-bound callbacks.</summary>
public sealed class OnEvent : Script
{
    public AuthoredEvent onEnable = new();
    public AuthoredEvent onDisable = new();
    public AuthoredEvent onTriggerEnter = new();
    public AuthoredEvent onTriggerExit = new();

    protected override void OnEnable() => onEnable.Invoke();
    protected override void OnDisable() => onDisable.Invoke();
    protected override void OnTriggerEnter(Collider other) => onTriggerEnter.Invoke();
    protected override void OnTriggerExit(Collider other) => onTriggerExit.Invoke();
}

/// <summary>Holds the object's animation for a moment after it is enabled.</summary>
public sealed class Delayin : Script
{
    public const float HoldSeconds = 2.5f;

    /// <summary>The animation driver on the same object.</summary>
    public Behaviour? Animator;

    protected override void OnEnable()
    {
        if (Animator == null) return;
        Animator.enabled = false;
        Invoke(nameof(no), HoldSeconds);
    }

    public void no()
    {
        if (Animator) Animator!.enabled = true;
    }
}
