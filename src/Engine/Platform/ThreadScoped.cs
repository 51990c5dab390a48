using System.Diagnostics.CodeAnalysis;

namespace Cityborne.Engine;

/// <summary>
/// A process-wide service that one thread may shadow with its own, so parallel tests
/// do not see each other's stores and openers.
/// </summary>
internal sealed class ThreadScoped<T>(Func<T> createDefault) where T : class
{
    private readonly ThreadLocal<T?> local = new();
    private readonly object gate = new();
    private T? shared;

    /// <summary>This thread's override, else the shared value.</summary>
    public T Current => local.Value ?? Shared;

    /// <summary>What <see cref="Current"/> would give, or null where that would create the default.</summary>
    public T? CurrentIfMade
    {
        get
        {
            var mine = local.Value;
            if (mine != null) return mine;
            lock (gate) return shared;
        }
    }

    /// <summary>The value every thread without an override sees; null brings back the lazy default.</summary>
    [AllowNull]
    public T Shared
    {
        get { lock (gate) return shared ??= createDefault(); }
        set { lock (gate) shared = value; }
    }

    public IDisposable OverrideOnThisThread(T value)
    {
        var previous = local.Value;
        local.Value = value;
        return new Restore(this, previous);
    }

    private sealed class Restore(ThreadScoped<T> owner, T? previous) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            owner.local.Value = previous;
        }
    }
}
