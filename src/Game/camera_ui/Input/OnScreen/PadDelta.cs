using System.Numerics;

namespace Game.UI;

/// <summary>What a dragged pad reports this frame, by its control style (shared by the joystick pad and the touch pad).</summary>
internal static class PadDelta
{
    /// <summary>
    /// Swipe: the unit direction since the last frame; Look: the movement since the last frame as a
    /// share of the longer screen side; otherwise the unit direction from where the press began.
    /// Swipe and Look move the press point along, so the next frame measures from here.
    /// </summary>
    public static Vector3 Step(ControlStyle style, Vector3 position, Vector3 previous, ref Vector3 onDownPosition, float maxScreenSide)
    {
        switch (style)
        {
            case ControlStyle.Swipe:
                onDownPosition = previous;
                return Unit(position - previous);
            case ControlStyle.Look:
                onDownPosition = previous;
                return (position - previous) / maxScreenSide;
            default:
                return Unit(position - onDownPosition);
        }
    }

    public static Vector3 Unit(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;
}
