using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>A motorcycle model's data: the turning handlebar, the front wheel's point, how far it leans.</summary>
public class MotorcycleSpecific : CarSpecific
{
    public const float IKDriverUpdateTime = 3f;

    public GameObject? DriverModel;
    public GameObject? Helm;
    public float HelmAngle = 40f;
    public GameObject? FrontWheelPoint;
    public float MaxLeanAngle = 35f;
    public MyCustomIK? HandsIKController;
}
