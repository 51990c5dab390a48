using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// A short move or turn of a transform over a fixed time, advanced once per physics step. The
/// climber uses it to face an obstacle and to pull himself over a wall's edge.
/// </summary>
public sealed class MotorTween
{
    private Transform? target;
    private Vector3 fromPos, toPos;
    private Quaternion fromRot, toRot;
    private bool moves, turns;
    private float duration, elapsed;
    private Action? finished;

    public bool Running => target != null;

    public void MoveTo(Transform t, Vector3 position, float seconds, Action? onFinished = null)
    {
        Start(t, seconds, onFinished);
        moves = true;
        fromPos = t.position;
        toPos = position;
    }

    public void RotateTo(Transform t, Quaternion rotation, float seconds, Action? onFinished = null)
    {
        Start(t, seconds, onFinished);
        turns = true;
        fromRot = t.rotation;
        toRot = rotation;
    }

    private void Start(Transform t, float seconds, Action? onFinished)
    {
        target = t;
        moves = turns = false;
        duration = MathF.Max(0f, seconds);
        elapsed = 0f;
        finished = onFinished;
    }

    /// <summary>Drops the tween without its finish callback.</summary>
    public void Stop()
    {
        target = null;
        finished = null;
    }

    public void Step(float dt)
    {
        if (target == null) return;
        elapsed += dt;
        float k = duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f;
        var body = target.GetComponent<Rigidbody>();
        if (moves)
        {
            target.position = Vector3.Lerp(fromPos, toPos, k);
            if (body != null) body.position = target.position;
        }
        if (turns)
        {
            target.rotation = Quaternion.Slerp(fromRot, toRot, k);
            if (body != null) body.rotation = target.rotation;
        }
        if (k < 1f) return;
        var done = finished;
        Stop();
        done?.Invoke();
    }
}
