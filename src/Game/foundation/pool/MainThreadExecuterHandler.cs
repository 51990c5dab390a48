using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// Runs callbacks queued from any thread on the main thread, at most <see cref="RunsPerFrame"/> a
/// frame, oldest first. Lives across scene loads; a later duplicate removes itself.
/// </summary>
public sealed class MainThreadExecuterHandler : Script
{
    public delegate void Runnable();

    public int RunsPerFrame = 5;

    private readonly Queue<Runnable> runnables = new();
    private readonly object gate = new();

    /// <summary>The published handler, or null; never fails.</summary>
    public static MainThreadExecuterHandler? Instance => HostSingleton<MainThreadExecuterHandler>.Get();

    /// <summary>Callbacks waiting to run.</summary>
    public int PendingCount { get { lock (gate) return runnables.Count; } }

    protected override void Awake()
    {
        if (!HostSingleton<MainThreadExecuterHandler>.TryPublish(this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() => HostSingleton<MainThreadExecuterHandler>.Clear(this);

    /// <summary>Queues a callback; safe from any thread.</summary>
    public void Run_fn(Runnable runnable)
    {
        ArgumentNullException.ThrowIfNull(runnable);
        lock (gate) runnables.Enqueue(runnable);
    }

    protected override void Update() => RunQueued();

    /// <summary>One frame's share of the queue; a throwing callback ends the share, the rest wait.</summary>
    internal void RunQueued()
    {
        for (int i = 0; i < RunsPerFrame; i++)
        {
            Runnable? next;
            lock (gate)
            {
                if (!runnables.TryDequeue(out next)) return;
            }
            try { next(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                return;
            }
        }
    }
}
