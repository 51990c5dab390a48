using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

public enum TargetType { Enemy = 0, Default = 1, UseObject = 2, None = 3 }

/// <summary>What a shot's ray found; one record is reused by every cast, so read it before the next.</summary>
public sealed class CastResult
{
    public GameObject? TargetObject;
    public Vector3 HitPosition;
    public TargetType TargetType = TargetType.None;
    public HitEntity? HitEntity;
    public Vector3 HitVector;
    public float RayLength;
}
