using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// The aim stick: a joystick and a swipe pad in one. While the finger moves it gives the direction of
/// the motion; while the finger rests, the stick displacement. The base is dragged along behind the
/// thumb, so the stick never runs out of range.
/// </summary>
public sealed class JoyPad : Script, IPointerDownHandler, IPointerUpHandler
{
    public int MovementRange = 100;
    public RectTransform? Thumb, Base;
    public AxisOption AxesToUse = AxisOption.Both;
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public ControlStyle PadControlStyle = ControlStyle.Swipe;
    public bool UseJoy = true, UsePad = true;
    public float JoySensitivity = 1f;
    /// <summary>The dead zone as a fraction of <see cref="MovementRange"/>.</summary>
    public float JoySensitivityLimit;
    public float Multipler = 1f;

    private readonly AxisPair axes = new();
    private bool cached;
    private Vector2 thumbStartPosition, baseStartPosition;
    private PointerEventData? pointerData;
    public bool dragging { get; private set; }
    public int id { get; private set; } = -1;
    private Vector3 onDownPosition, previousTouchPos;
    public Vector3 pointerDelta { get; private set; }
    private float maxScreenSide;

    protected override void Awake() => Cache();

    protected override void Start()
    {
        if (onDownPosition == Vector3.Zero && Thumb != null) onDownPosition = previousTouchPos = Thumb.position;
    }

    private void Cache()
    {
        if (cached) return;
        cached = true;
        if (Thumb != null) thumbStartPosition = Thumb.anchoredPosition;
        if (Base != null) baseStartPosition = Base.anchoredPosition;
    }

    /// <summary>The start step, for callers that drive this stick directly.</summary>
    public void StartStep() => Start();

    protected override void OnEnable()
    {
        Cache();
        axes.Create(AxesToUse, HorizontalAxisName, VerticalAxisName);
        maxScreenSide = ScreenSpace.MaxScreenSide;
    }

    protected override void OnDisable()
    {
        ResetJoyPad();
        axes.Remove();
    }

    protected override void OnApplicationFocus(bool hasFocus) => ResetJoyPad();

    public void OnPointerDown(PointerEventData e)
    {
        // A second finger on a held stick does not take it over.
        if (dragging && e.pointerId != id) return;
        pointerData = e;
        var p = new Vector3(e.position, 0f);
        if (Thumb != null) Thumb.position = p;
        if (Base != null) Base.position = p;
        dragging = true;
        id = e.pointerId;
        if (PadControlStyle != ControlStyle.Absolute) onDownPosition = previousTouchPos = p;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != id) return;
        ResetJoyPad();
    }

    public void ResetJoypadPosition()
    {
        Cache();
        if (Thumb != null) Thumb.anchoredPosition = thumbStartPosition;
        if (Base != null) Base.anchoredPosition = baseStartPosition;
    }

    public void ResetJoyPad()
    {
        pointerData = null;
        ResetJoypadPosition();
        dragging = false;
        id = -1;
        axes.Write(Vector2.Zero);
    }

    protected override void Update()
    {
        if (!dragging || !(UseJoy || UsePad)) return;
        var p = pointerData != null ? new Vector3(pointerData.position, 0f) : onDownPosition;
        Vector2 d = Vector2.Zero;
        if (Thumb != null && Base != null)
        {
            Thumb.position = new Vector3(axes.useX ? p.X : Base.position.X, axes.useY ? p.Y : Base.position.Y, 0f);
            d = ScreenSpace.Xy(Thumb.localPosition - Base.localPosition);
            DragBase(d);
        }

        Vector3 output;
        Vector3 delta = Vector3.Zero;
        if (UsePad)
        {
            delta = PadDelta.Step(PadControlStyle, p, previousTouchPos, ref onDownPosition, maxScreenSide);
            previousTouchPos = p;
            pointerDelta = delta;
        }
        if (UsePad && (!UseJoy || delta != Vector3.Zero))
            output = delta * Multipler;
        else
        {
            pointerDelta = new Vector3(JoystickValue(d, MovementRange, JoySensitivityLimit) * JoySensitivity, 0f);
            output = pointerDelta * Multipler;
        }
        axes.Write(ScreenSpace.Xy(output));
    }

    private void DragBase(Vector2 d)
    {
        var back = -d;
        if (back.Length() > MovementRange) back = Vector2.Normalize(back) * MovementRange;
        var lp = ScreenSpace.Xy(Thumb!.localPosition) + back;
        var screen = ScreenSpace.CanvasSize(this);
        // The stick sits in a corner frame whose origin is the bottom-right corner of the screen.
        lp.X = -Math.Clamp(-lp.X, MovementRange, MathF.Max(MovementRange, screen.X - MovementRange));
        lp.Y = Math.Clamp(lp.Y, MovementRange, MathF.Max(MovementRange, screen.Y - MovementRange));
        Base!.localPosition = new Vector3(lp, 0f);
    }


    /// <summary>0 inside the dead zone R·L, rising linearly to 1 at R and staying 1 beyond, per component.</summary>
    public static Vector2 JoystickValue(Vector2 d, float range, float limit)
    {
        if (limit >= 1f || range <= 0f || limit < 0f) return Vector2.Zero;
        return new Vector2(Component(d.X), Component(d.Y));
        float Component(float c)
        {
            float s = c < 0f ? -1f : 1f;
            return s * Math.Clamp(MathF.Abs(c) - range * limit, 0f, (1f - limit) * range) / (1f - limit) / range;
        }
    }
}
