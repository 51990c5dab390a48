using System.Numerics;
using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>What the rider's hands do to a two-wheeler, the bicycle's and the motorcycle's alike.</summary>
public static class TwoWheelRider
{
    /// <summary>
    /// The motor input and whether he is backing: nothing after a crash; pulling back backs once the machine rolls
    /// forward no faster than <paramref name="rollingOn"/> (metres a second), else it brakes.
    /// </summary>
    public static (float motor, bool reversing) Throttle(float v, bool crashed, Rigidbody body, float rollingOn) =>
        crashed ? (0f, false) : (v, v < 0f && Vector3.Dot(body.velocity, body.transform.forward) < rollingOn);

    /// <summary>
    /// The rear wheel's drive: none past the top speed, <paramref name="forward"/> while not backing, and backing
    /// a share of the engine's torque below walking pace only.
    /// </summary>
    public static float RearTorque(float speedKmh, float maxSpeed, bool reversing, float motor, float forward, float engineTorque, float reverseShare, float reverseTopKmh)
    {
        if (speedKmh > maxSpeed) return 0f;
        if (!reversing) return forward;
        return MathF.Abs(speedKmh) < reverseTopKmh ? motor * engineTorque * reverseShare : 0f;
    }
}
