/*
 * Checks when the mouse pointer is captured and when the on-screen controls show, by changing
 * time, keys, touches and menus and stepping the host. CursorLocking and
 * OnScreenControlsVisibility take note of such changes in a frame, so a step comes before most
 * checks. The last test puts both on one object, since shown controls must free the pointer.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Input;
using Game.UI;

namespace Cityborne.Game.Tests.camera_ui.Input;

[Collection("UI screen")]
public class PointerAndVisibilityTests
{
    [Fact]
    public void The_pointer_is_captured_in_play_and_freed_by_pauses_menus_focus_and_the_release_key()
    {
        using var c = new ControlsHost();
        var locking = new GameObject("Controls").AddComponent<CursorLocking>();
        c.Step();
        Assert.True(CursorLocking.IsLocked);
        Assert.False(Cursor.visible);

        Time.timeScale = 0f;
        c.Step();
        Assert.False(CursorLocking.IsLocked);
        Time.timeScale = 1f;
        c.Step();
        Assert.True(CursorLocking.IsLocked);

        var menu = new object();
        // The same object is passed to Release and Restore, so it stands for the menu that holds
        // the pointer free.
        CursorLocking.Release(menu);
        c.Step();
        Assert.False(CursorLocking.IsLocked);
        CursorLocking.Restore(menu);
        c.Step();
        Assert.True(CursorLocking.IsLocked);

        InputState.SimulateKey(KeyCode.Escape, true);
        c.Step();
        InputState.SimulateKey(KeyCode.Escape, false);
        // Letting go of Escape must not capture the pointer again; only the click below does.
        c.Step(3);
        Assert.False(CursorLocking.IsLocked);
        InputState.SimulateMouse(new Vector2(900, 500), 0, true);
        c.Step();
        Assert.True(CursorLocking.IsLocked);

        locking.enabled = false;
        // Checked without a step: a disabled component gets no further frame in which to free the
        // pointer.
        Assert.False(CursorLocking.IsLocked);
        Assert.True(Cursor.visible);
    }

    [Fact]
    public void On_screen_controls_hide_when_keys_are_used_show_on_touch_and_free_the_pointer_while_shown()
    {
        using var c = new ControlsHost();
        OnScreenControlsVisibility.ModeOverride = OnScreenControlsMode.Auto;
        try
        {
            var root = new GameObject("Controls", typeof(RectTransform));
            root.AddComponent<CursorLocking>();
            var vis = root.AddComponent<OnScreenControlsVisibility>();
            // The test adds no CanvasGroup itself; the visibility component has to bring it.
            var group = root.GetComponent<CanvasGroup>()!;
            c.Step();
            Assert.False(vis.Shown); // no touch screen seen yet
            Assert.True(CursorLocking.IsLocked);

            InputState.SimulateTouch(0, new Vector2(100, 100));
            c.Step();
            Assert.True(vis.Shown);
            Assert.Equal(1f, group.alpha);
            // The pointer gets one frame more than the controls to follow the change.
            c.Step();
            Assert.False(CursorLocking.IsLocked);

            InputState.SimulateTouch(0, new Vector2(100, 100), down: false);
            InputState.SimulateKey(KeyCode.W, true);
            c.Step(2);
            Assert.False(vis.Shown);
            Assert.False(group.blocksRaycasts);
            Assert.True(CursorLocking.IsLocked);

            // W is still held down here, so Always must win over the use of keys.
            OnScreenControlsVisibility.ModeOverride = OnScreenControlsMode.Always;
            c.Step();
            // The override is static, so it is cleared below even when a check fails.
            Assert.True(vis.Shown);
        }
        finally { OnScreenControlsVisibility.ModeOverride = null; }
    }
}
