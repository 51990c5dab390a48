using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>A helicopter model's data: the cabin that opens for the pilot and how long getting out takes.</summary>
public class HelicopterSpecific : VehicleSpecific
{
    public const string OpenCabineTrigger = "Open";
    public const string EnterAnimatorBool = "EnterIn";

    public Animator? CabinAnimator;
    public float GetOutAnimationTime = 3f;
}
