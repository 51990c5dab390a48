using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using EngineTween = Cityborne.Engine.Tween;

namespace Game.Character.Tweening;

/// <summary>A running move or turn of one transform over <see cref="Time"/> seconds.</summary>
public abstract class Tween
{
    public delegate void OnFinish();

    public Transform Transform { get; }
    public float Time { get; }
    public OnFinish? callback;
    internal EngineTween? running;

    protected Tween(Transform transform, float time, OnFinish? callback)
    {
        Transform = transform;
        Time = MathF.Max(0f, time);
        this.callback = callback;
    }

    /// <summary>The time elapsed so far.</summary>
    public float Timeout => running?.Elapsed() ?? Time;

    public bool Finished => running == null || !running.isActive;

    internal abstract EngineTween Start();
}

public sealed class TweenPos : Tween
{
    public Vector3 StartPos { get; }
    public Vector3 TargetPos { get; }

    public TweenPos(Transform transform, Vector3 targetPos, float time, OnFinish? callback) : base(transform, time, callback)
    {
        StartPos = transform.position;
        TargetPos = targetPos;
    }

    internal override EngineTween Start() =>
        Tweens.To(() => Transform.position, v => Transform.position = v, TargetPos, Time).From(StartPos);
}

public sealed class TweenRot : Tween
{
    public Quaternion StartRot { get; }
    public Quaternion TargetRot { get; }

    public TweenRot(Transform transform, Quaternion targetRot, float time, OnFinish? callback) : base(transform, time, callback)
    {
        StartRot = transform.rotation;
        TargetRot = targetRot;
    }

    internal override EngineTween Start() =>
        Tweens.To(() => Transform.rotation, v => Transform.rotation = v, TargetRot, Time).From(StartRot);
}

/// <summary>
/// Moves and turns transforms over time, linearly, on the engine's tweens and game time. A tween ends by
/// itself when its time is over; one whose transform was destroyed stops without calling back.
/// </summary>
public sealed class Tweener : Script
{
    [NotCopied] public readonly List<Tween> tweens = new();

    /// <summary>The tweener if one exists; never creates one.</summary>
    public static Tweener? Instance => HostSingleton<Tweener>.GetOrFind();

    /// <summary>The tweener, made under the camera root when the scene has none: for code that starts a tween.</summary>
    public static Tweener GetOrCreate() => Instance ?? CameraInstance.CreateInstance<Tweener>("Tweener");

    protected override void Awake() => HostSingleton<Tweener>.TryPublish(this);

    protected override void OnDestroy() => HostSingleton<Tweener>.Clear(this);

    public TweenPos MoveTo(Transform trans, Vector3 targetPos, float time, Tween.OnFinish? onFinish = null) =>
        Add(new TweenPos(trans, targetPos, time, onFinish));

    public TweenRot RotateTo(Transform trans, Quaternion rot, float time, Tween.OnFinish? onFinish = null) =>
        Add(new TweenRot(trans, rot, time, onFinish));

    private T Add<T>(T tween) where T : Tween
    {
        tweens.RemoveAll(t => t.Finished);
        var running = tween.Start().SetEase(Ease.Linear).SetTarget(tween.Transform);
        running.OnComplete(() =>
        {
            tweens.Remove(tween);
            tween.callback?.Invoke();
        });
        running.OnKill(() => tweens.Remove(tween));
        tween.running = running;
        tweens.Add(tween);
        return tween;
    }
}
