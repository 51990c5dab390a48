/*
 * Holds a single routine slot, started through Converter and stopped through Breaker. The
 * SetCoroutine overloads return early for a routine already held; otherwise they call Reset, which
 * stops the old routine before the new one is stored. Stop drops only the coroutine handle, so
 * Continue can pass the kept enumerator to Converter again.
 */
using System.Collections;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Keeps at most one stepwise routine running for its owner, and can pause and resume it.</summary>
public sealed class CoroutineSetuper
{
    public delegate Coroutine CoroutineConverter(IEnumerator enumerator);
    public delegate void CoroutineAction(Coroutine coroutine);
    public delegate IEnumerator EnumeratorCreater();

    public readonly CoroutineConverter Converter;
    public readonly CoroutineAction Breaker;

    private EnumeratorCreater? _currentCreater;
    private IEnumerator? _currentEnumerator;
    private Coroutine? _currentCoroutine;

    public CoroutineSetuper(CoroutineConverter converter, CoroutineAction breaker)
    {
        Converter = converter ?? throw new ArgumentNullException(nameof(converter));
        Breaker = breaker ?? throw new ArgumentNullException(nameof(breaker));
    }

    public CoroutineSetuper(Script behaviour) : this(behaviour.StartCoroutine, behaviour.StopCoroutine) { }

    public EnumeratorCreater? CurrentCreater => _currentCreater;
    public IEnumerator? CurrentEnumerator => _currentEnumerator;

    public Coroutine? CurrentCoroutine
    {
        get => _currentCoroutine;
        set => SetCoroutine(value);
    }

    /// <summary>
    /// A routine that ended by itself leaves its handle in the field, so a null test alone would
    /// not do.
    /// </summary>
    private bool Running => _currentCoroutine is { IsRunning: true };

    /// <summary>
    /// Adopts a routine started elsewhere; with no enumerator stored, Continue cannot resume it
    /// after Stop.
    /// </summary>
    public void SetCoroutine(Coroutine? coroutine)
    {
        if (ReferenceEquals(coroutine, _currentCoroutine)) return;
        Reset();
        _currentCoroutine = coroutine;
    }

    public void SetCoroutine(IEnumerator enumerator, bool start)
    {
        // The same enumerator is ignored even when stopped and start is true; Continue resumes it.
        if (ReferenceEquals(enumerator, _currentEnumerator)) return;
        Reset();
        _currentEnumerator = enumerator;
        if (start) _currentCoroutine = Converter(enumerator);
    }

    public void SetCoroutine(EnumeratorCreater creater, bool start)
    {
        // Delegates are equal by target and method, so repeating a running method changes nothing,
        // while a finished or stopped one starts afresh from a new enumerator.
        if (Equals(creater, _currentCreater) && Running) return;
        Reset();
        _currentCreater = creater;
        if (!start) return;
        _currentEnumerator = creater();
        _currentCoroutine = Converter(_currentEnumerator);
    }

    public void Reset()
    {
        // Forgetting the enumerator, unlike Stop alone, leaves Continue nothing to resume.
        _currentCreater = null;
        _currentEnumerator = null;
        Stop();
    }

    /// <summary>Stops the routine; its step sequence stays so <see cref="Continue"/> can go on from there.</summary>
    public void Stop()
    {
        if (_currentCoroutine == null) return;
        Breaker(_currentCoroutine);
        _currentCoroutine = null;
    }

    public void Continue()
    {
        if (_currentEnumerator == null || Running) return;
        _currentCoroutine = Converter(_currentEnumerator);
    }
}
