using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

// The run-time state of each motor mode, one object per mode, so a new mode adds an object rather
// than fields shared by every partial file. Authored tuning stays on the motor, where content sets it.

/// <summary>The rope action in progress: its stage, what it caught and its timers.</summary>
public sealed class RopeMode
{
    public RopeShootState Stage = RopeShootState.Default;
    public bool Active;
    public RaycastHit Target;
    public Vector3 MovingTargetOffset;
    public float StartTime;
    public float CooldownStartTime = float.NegativeInfinity;
    public float ActivateTimer;

    public bool IsFlyingToTarget => Stage is RopeShootState.FlyStarting or RopeShootState.Flying;

    public void End()
    {
        Stage = RopeShootState.Default;
        Active = false;
    }
}

/// <summary>Clinging to a wall and climbing over obstacles.</summary>
public sealed class ClimbMode
{
    public bool HasWall;
    public Vector3 WallNormal;
    public bool Tweening;
    public bool ReverseTurn;
    public Obstacle Obstacle;
    public Vector3 ObstacleVelocity;
    public float ClimbVelocity;
    public bool StartClimbEvent;
    public int PendingTrigger;
    public readonly MotorTween Tween = new();

    public void StopTween()
    {
        Tween.Stop();
        Tweening = false;
    }
}

/// <summary>Super flight and gliding, and the grants a flight holds.</summary>
public sealed class FlightMode
{
    public bool Flying;
    public bool Gliding;
    public bool NearWalls;
    public Vector3 CollisionNormal;
    public bool ResetNearWalls;
    public float ButtonsCdStart;
    public bool FlyCameraEnabled;
    // Grants of ragdoll invulnerability this flight holds, so each is released exactly once.
    public bool CollGrantHeld, ExpGrantHeld;
    /// <summary>Game time until which a flight begun on the ground still rises.</summary>
    public float LiftOffUntil = float.NegativeInfinity;

    public void ForgetWall()
    {
        CollisionNormal = Vector3.Zero;
        ResetNearWalls = true;
    }
}

/// <summary>Swimming, as the player's water checks report it.</summary>
public sealed class SwimMode
{
    private Player? player;

    public void Attach(Player? owner) => player = owner;

    public bool Active => player != null && player.IsSwiming;

    /// <summary>A transformer sinks and walks on the bottom instead of swimming.</summary>
    public bool TransformerDrowning => player != null && player.IsTransformer && player.IsDrowning;
}
