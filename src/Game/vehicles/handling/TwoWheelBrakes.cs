using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>The brakes of a two-wheeler: a light drag when coasting, both wheels on a throttle back while rolling on.</summary>
public static class TwoWheelBrakes
{
    public const float CoastShare = 1f / 25f, FrontShare = 1f / 5f, DeadZone = 0.05f;

    /// <summary>Sets both brakes for the throttle; true while braking.</summary>
    public static bool Apply(WheelCollider front, WheelCollider rear, float motorInput, bool reversing, float brake)
    {
        if (MathF.Abs(motorInput) <= DeadZone)
        {
            front.brakeTorque = rear.brakeTorque = brake * CoastShare;
            return false;
        }
        if (motorInput < 0f && !reversing)
        {
            front.brakeTorque = MathF.Abs(motorInput) * FrontShare * brake;
            rear.brakeTorque = brake * MathF.Abs(motorInput);
            return true;
        }
        front.brakeTorque = rear.brakeTorque = 0f;
        return false;
    }
}
