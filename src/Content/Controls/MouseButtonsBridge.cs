using Cityborne.Engine;
using Game.Character.Input;
using EngineInput = Cityborne.Engine.Input;

namespace Cityborne.Content.TouchControls;

/// <summary>
/// Presses the names of <see cref="DesktopBindings.MouseButtons"/> with the mouse: always while the
/// pointer is captured, otherwise only for clicks that land on no HUD element.
/// </summary>
public sealed class MouseButtonsBridge : Script
{
    private readonly HashSet<int> pressed = new();

    protected override void Update()
    {
        foreach (var (button, names) in DesktopBindings.MouseButtons)
        {
            if (EngineInput.GetMouseButtonDown(button) && !pressed.Contains(button)
                && (CursorLocking.IsLocked || !EventSystem.current.IsPointerOverGameObject(-1 - button)))
            {
                pressed.Add(button);
                foreach (var n in names) VirtualInput.SetButtonDown(n);
            }
            else if (!EngineInput.GetMouseButton(button) && pressed.Remove(button))
                foreach (var n in names) VirtualInput.SetButtonUp(n);
        }
    }

    protected override void OnDisable()
    {
        foreach (var (button, names) in DesktopBindings.MouseButtons)
            if (pressed.Remove(button)) foreach (var n in names) VirtualInput.SetButtonUp(n);
    }
}
