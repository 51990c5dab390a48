using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// The look pad: finger motion over its area becomes axis values, by default the motion of this frame
/// as a fraction of the longer screen side (a resting finger gives zero).
/// </summary>
public sealed class TouchPad : Script, IPointerDownHandler, IPointerUpHandler
{
    public AxisOption AxesToUse = AxisOption.Both;
    public float Sensitivity = 1f;
    public ControlStyle ControlType = ControlStyle.Look;
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";

    private readonly AxisPair axes = new();
    public bool dragging { get; private set; }
    private PointerEventData? pointer;
    private Vector3 onDownPosition, previousTouchPos, lastInput;
    public Vector3 pointerDelta { get; private set; }
    private float maxScreenSide;

    protected override void OnEnable()
    {
        axes.Create(AxesToUse, HorizontalAxisName, VerticalAxisName);
        maxScreenSide = ScreenSpace.MaxScreenSide;
    }

    // A drag in progress goes on when the pad is enabled again; only the axes go.
    protected override void OnDisable() => axes.Remove();

    protected override void OnApplicationFocus(bool hasFocus) => Release();

    public void OnPointerDown(PointerEventData e)
    {
        if (dragging && pointer != null && pointer.pointerId != e.pointerId) return;
        dragging = true;
        pointer = e;
        lastInput = new Vector3(e.position, 0f);
        if (ControlType != ControlStyle.Absolute) onDownPosition = previousTouchPos = lastInput;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (pointer != null && pointer.pointerId != e.pointerId) return;
        Release();
    }

    private void Release()
    {
        dragging = false;
        pointer = null;
        axes.Write(Vector2.Zero);
    }

    protected override void Update()
    {
        if (!dragging) return;
        if (pointer != null) lastInput = new Vector3(pointer.position, 0f);
        var p = lastInput;
        var delta = PadDelta.Step(ControlType, p, previousTouchPos, ref onDownPosition, maxScreenSide);
        pointerDelta = delta;
        axes.Write(ScreenSpace.Xy(delta) * Sensitivity);
        previousTouchPos = p;
    }


}
