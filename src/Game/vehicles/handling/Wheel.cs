using System.Numerics;
using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>
/// The car panel's steering wheel: a finger on its rim turns it about its centre, up to 540° either way, and the
/// angle ÷ 540 is the "Horizontal" axis the car controller steers by, clockwise to the right. Let go, it runs back to straight.
/// </summary>
public sealed class Wheel : Script, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>A finger that jumps further than this round the centre between two drags turns nothing.</summary>
    public const float MaxDragStep = 90f;

    public int MovementRange = 100;
    public GameObject? WheelImage;
    public float MaxMinRotationAngle = 540f;
    public float WheelMoveSmoothness = 1f;
    public string horizontalAxisName = "Horizontal";
    [NotCopied] private RectTransform? wheelTransform;
    [NotCopied] private Vector3 startPos, wheelStartPos, tempWheelPos;
    [NotCopied] private float wheelRadius;
    [NotCopied] private bool isSteering, firstDrag;
    [NotCopied] private float currWheelAngle, angleOld, angleNew;
    [NotCopied] private VirtualAxis? axis;

    public float Angle => currWheelAngle;
    public bool IsSteering => isSteering;

    protected override void Awake()
    {
        wheelTransform = WheelImage != null ? WheelImage.transform as RectTransform : null;
        if (wheelTransform == null) return;
        startPos = transform.position;
        wheelStartPos = wheelTransform.position;
        // In screen units: the picture's local height times its scale on the screen.
        wheelRadius = wheelTransform.rect.height * 0.5f * MathF.Abs(wheelTransform.lossyScale.Y);
    }

    protected override void OnEnable()
    {
        axis = new VirtualAxis(horizontalAxisName);
        VirtualInput.RegisterAxis(axis);
        isSteering = false;
    }

    protected override void OnDisable()
    {
        axis?.Update(0f);
        axis?.Remove();
        axis = null;
        // The panel may close under a finger: the next car must not start on this one's lock, nor the picture off its place.
        isSteering = false;
        currWheelAngle = 0f;
        if (wheelTransform != null)
        {
            wheelTransform.position = wheelStartPos;
            wheelTransform.localRotation = Quaternion.Identity;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (wheelTransform == null) return;
        var p = new Vector3(e.position, 0f);
        var d = p - startPos;
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.Zero;
        // The finger sits on the rim: the wheel's centre comes under it by one radius.
        tempWheelPos = p - d * wheelRadius;
        tempWheelPos.Z = 0f;
        wheelTransform.position = tempWheelPos;
        isSteering = true;
        firstDrag = true;
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isSteering) return;
        var v = new Vector2(e.position.X - tempWheelPos.X, e.position.Y - tempWheelPos.Y);
        if (v.LengthSquared() < 1e-8f) return;
        float a = MathF.Atan(v.Y / v.X) * Mathf.Rad2Deg;
        if (float.IsNaN(a)) return;
        if (firstDrag)
        {
            angleOld = angleNew = a;
            firstDrag = false;
        }
        float previous = angleNew;
        angleOld = previous;
        angleNew = a;
        if (MathF.Abs(a - previous) <= MaxDragStep) currWheelAngle += a - previous;
        currWheelAngle = Math.Clamp(currWheelAngle, -MaxMinRotationAngle, MaxMinRotationAngle);
        UpdateVirtualAxes(currWheelAngle);
    }

    public void OnPointerUp(PointerEventData e)
    {
        isSteering = false;
        transform.position = startPos;
        if (wheelTransform != null) wheelTransform.position = wheelStartPos;
    }

    protected override void FixedUpdate()
    {
        if (!isSteering && currWheelAngle != 0f)
        {
            currWheelAngle = Mathf.Lerp(currWheelAngle, 0f, Time.deltaTime * WheelMoveSmoothness);
            UpdateVirtualAxes(currWheelAngle);
        }
        if (wheelTransform != null) wheelTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currWheelAngle * Mathf.Deg2Rad);
    }

    /// <summary>
    /// Screen angles grow anticlockwise (y up) while a wheel turned clockwise steers right: the axis is the angle's
    /// opposite share of the full turn.
    /// </summary>
    public void UpdateVirtualAxes(float value) => axis?.Update(MaxMinRotationAngle != 0f ? -value / MaxMinRotationAngle : 0f);
}
