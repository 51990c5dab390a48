using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>Keeps a wheel's model on its wheel contact; an airborne wheel's radius grows to catch the ground again.</summary>
public sealed class SimpleWheelController : Script
{
    public const float SlowUpdatePeriod = 0.1f;
    public const float MaxRadiusFactor = 1.5f;

    public WheelCollider? Wheel;
    public Transform? WheelModel;
    public Transform? WheelPoint;
    public bool IsBikeWheel;
    [NotCopied] private float maxWheelRadius;
    [NotCopied] private float startWheelRadius;
    [NotCopied] private SlowUpdateProc? slowUpdate;
    [NotCopied] private Vector3 restPosition;
    [NotCopied] private Quaternion restRotation = Quaternion.Identity;

    public float StartWheelRadius => startWheelRadius;

    protected override void Awake()
    {
        if (Wheel == null) Wheel = GetComponent<WheelCollider>();
        if (WheelModel == null && transform.childCount > 0) WheelModel = transform.GetChild(0);
        startWheelRadius = Wheel != null ? Wheel.radius : 0f;
        maxWheelRadius = MaxRadiusFactor * startWheelRadius;
        slowUpdate = new SlowUpdateProc(RadiusStep, SlowUpdatePeriod);
        if (WheelModel != null) (restPosition, restRotation) = (WheelModel.localPosition, WheelModel.localRotation);
    }

    // A model kept outside the wheel stays drawn while the wheel is off (a parked car): back to where it rests.
    protected override void OnDisable()
    {
        if (WheelModel != null && !WheelModel.IsChildOf(transform)) { WheelModel.localPosition = restPosition; WheelModel.localRotation = restRotation; }
    }

    public void ResetWheelCollider()
    {
        if (Wheel != null) Wheel.radius = startWheelRadius;
    }

    protected override void Update()
    {
        if (Wheel == null || WheelModel == null) return;
        Wheel.GetWorldPose(out var p, out var r);
        if (IsBikeWheel && WheelPoint != null) p = new Vector3(WheelPoint.position.X, p.Y, WheelPoint.position.Z);
        WheelModel.SetPositionAndRotation(p, r);
    }

    protected override void FixedUpdate() => slowUpdate?.ProceedOnFixedUpdate();

    /// <summary>Grows the radius by the step in the air, shrinks it twice as fast on the ground.</summary>
    public void RadiusStep()
    {
        if (Wheel == null) return;
        float dt = Time.deltaTime;
        if (Wheel.isGrounded)
        {
            if (Wheel.radius > startWheelRadius) Wheel.radius = MathF.Max(startWheelRadius, Wheel.radius - 2f * dt);
        }
        else if (Wheel.radius < maxWheelRadius) Wheel.radius = MathF.Min(maxWheelRadius, Wheel.radius + dt);
    }
}
