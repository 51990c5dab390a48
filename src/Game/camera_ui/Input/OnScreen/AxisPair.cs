using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

public enum AxisOption { Both = 0, OnlyHorizontal = 1, OnlyVertical = 2 }

/// <summary>How a pad turns finger motion into its output.</summary>
public enum ControlStyle { Absolute = 0, Relative = 1, Swipe = 2, Look = 3 }

/// <summary>The horizontal and vertical virtual axes of one stick or pad, registered while it is enabled.</summary>
internal sealed class AxisPair
{
    private VirtualAxis? horizontal, vertical;
    public bool useX, useY;

    public void Create(AxisOption option, string horizontalName, string verticalName)
    {
        useX = option is AxisOption.Both or AxisOption.OnlyHorizontal;
        useY = option is AxisOption.Both or AxisOption.OnlyVertical;
        Remove();
        if (useX) VirtualInput.RegisterAxis(horizontal = new VirtualAxis(horizontalName));
        if (useY) VirtualInput.RegisterAxis(vertical = new VirtualAxis(verticalName));
    }

    public void Write(Vector2 v)
    {
        if (useX) horizontal?.Update(v.X);
        if (useY) vertical?.Update(v.Y);
    }

    public void Remove()
    {
        horizontal?.Remove(); vertical?.Remove();
        horizontal = vertical = null;
    }
}

/// <summary>Screen-space helpers shared by the sticks and pads.</summary>
internal static class ScreenSpace
{
    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>The screen size in the units of the canvas the element lives on (reference pixels when scaled).</summary>
    public static Vector2 CanvasSize(Component c)
    {
        var canvas = c.GetComponentInParent<Canvas>();
        if (canvas?.rootCanvas.transform is RectTransform rt && rt.rect.width > 0f) return rt.rect.size;
        return new Vector2(Screen.width, Screen.height);
    }

    public static float MaxScreenSide => MathF.Max(Screen.width, Screen.height);
}
