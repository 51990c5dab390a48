/*
 * Drives the UI event system with simulated mouse, touch and key input and checks which elements
 * react. A test builds a canvas with a few controls through UiHost, sets an input state on
 * InputState and calls ui.Step, which runs a frame so that the event system sees the change. Press
 * and release therefore need a step each. PointerRecorder components log each event as name and
 * pointer id, and the tests compare those logs, or a control's own value or listeners, with what
 * is expected.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel. ImageTests names the same collection,
/// which matters because InputState and EventSystem.current are static and shared.
/// </summary>
[Collection("UI screen")]
public class EventSystemTests
{
    private static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    [Fact]
    public void Picking_puts_later_siblings_and_higher_canvases_first_and_honours_groups_and_masks()
    {
        using var ui = new UiHost();
        var top = UiHost.Canvas("top", sortingOrder: 5);
        var low = UiHost.Canvas("low", sortingOrder: 0);
        var back = UiHost.Box(low, "back", new(400, 400));
        var front = UiHost.Box(low, "front", new(200, 200));
        var overlay = UiHost.Box(top, "overlay", new(100, 100));
        // The middle of the 1920x1080 screen, where all three boxes overlap, so only the drawing
        // order decides the result.
        var at = new Vector2(960, 540);
        var es = EventSystem.current;

        // The canvas with sorting order 5 comes before the one with 0, and within a canvas the
        // later sibling comes first.
        Assert.Equal(["overlay", "front", "back"], es.RaycastAll(at).Select(r => r.gameObject!.name));

        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        // Two different ways out of picking: a group switches off everything under it, while
        // raycastTarget switches off one graphic.
        group.blocksRaycasts = false;
        front.raycastTarget = false;
        Assert.Equal(["back"], es.RaycastAll(at).Select(r => r.gameObject!.name));

        // A child outside its masked parent cannot be hit outside the mask.
        back.gameObject.AddComponent<RectMask2D>();
        var poking = UiHost.Box(back, "poking", new(100, 100), new(200, 0)); // spans 1110..1210, the mask ends at 1160
        // The point 1190 lies inside the child but past the mask's edge, while 1150 lies inside
        // both.
        Assert.DoesNotContain(es.RaycastAll(new Vector2(1190, 540)), r => r.gameObject == poking.gameObject);
        Assert.Contains(es.RaycastAll(new Vector2(1150, 540)), r => r.gameObject == poking.gameObject);
    }

    [Fact]
    public void Two_fingers_on_two_controls_each_get_their_own_press_drag_and_release()
    {
        using var ui = new UiHost();
        var canvas = UiHost.Canvas();
        var stick = UiHost.Box(canvas, "stick", new(300, 300), new(-600, -300), typeof(PointerRecorder)).GetComponent<PointerRecorder>()!;
        var fire = UiHost.Box(canvas, "fire", new(200, 200), new(600, -300), typeof(PointerRecorder)).GetComponent<PointerRecorder>()!;
        var s0 = Centre(stick); var f0 = Centre(fire);

        // The first argument is the finger id, which comes back as the pointer id in the logs; 3
        // and 7 show that ids need not start at 0 or be consecutive.
        InputState.SimulateTouch(3, s0);
        ui.Step();
        InputState.SimulateTouch(7, f0);
        // Finger 3 starts to drag in the same frame in which finger 7 presses, so the two must be
        // tracked apart. This frame gives both "begin" and the first "drag".
        InputState.SimulateTouch(3, s0 + new Vector2(20, 0));
        ui.Step();
        InputState.SimulateTouch(3, s0 + new Vector2(40, 5));
        ui.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject(7));
        InputState.SimulateTouch(7, f0, down: false);
        ui.Step();
        // The release is reported back at the start point, yet dragSum below stays at the 40 and 5
        // moved while the finger was down.
        InputState.SimulateTouch(3, s0, down: false);
        ui.Step();

        // The stick took both press and drag, so its own click still follows the release.
        Assert.Equal(["down:3", "begin:3", "drag:3", "drag:3", "up:3", "click:3", "end:3"], stick.log.Where(l => !l.StartsWith("enter") && !l.StartsWith("exit")));
        // Adds up the deltas of the two moves, (20, 0) and (20, 5).
        Assert.Equal(new Vector2(40, 5), stick.dragSum);
        Assert.Equal(["down:7", "up:7", "click:7"], fire.log.Where(l => !l.StartsWith("enter") && !l.StartsWith("exit")));
        // A lifted finger is forgotten, unlike a mouse, which keeps hovering where it was
        // released.
        Assert.False(EventSystem.current.IsPointerOverGameObject(7));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_element()
    {
        using var ui = new UiHost();
        var canvas = UiHost.Canvas();
        var a = UiHost.Box(canvas, "a", new(100, 100), new(-200, 0), typeof(PointerRecorder)).GetComponent<PointerRecorder>()!;
        var b = UiHost.Box(canvas, "b", new(100, 100), new(200, 0), typeof(PointerRecorder)).GetComponent<PointerRecorder>()!;

        InputState.SimulateMouse(Centre(a), 0, true); ui.Step();
        InputState.SimulateMouse(Centre(a), 0, false); ui.Step();
        // The left mouse button reports pointer id -1, which keeps it apart from finger ids.
        Assert.Equal(["click:-1"], a.Only("click"));

        InputState.SimulateMouse(Centre(a), 0, true); ui.Step();
        // The button stays down while the pointer moves from a to b, so the release lands on
        // another element than the press.
        InputState.SimulateMouse(Centre(b), 0, true); ui.Step();
        InputState.SimulateMouse(Centre(b), 0, false); ui.Step();
        Assert.Single(a.Only("click"));
        Assert.Empty(b.Only("click"));
        Assert.Equal(2, a.Only("up").Count); // the press still ends on the element that took it
        // Hovering follows the pointer and not the press: b is entered once and not left, while a
        // is entered once, although pressed twice, and then left.
        Assert.Equal(["enter:-1"], b.log.Where(l => l.StartsWith("enter") || l.StartsWith("exit")));
        Assert.Equal(["enter:-1", "exit:-1"], a.log.Where(l => l.StartsWith("enter") || l.StartsWith("exit")));
    }

    /// <summary>
    /// Target for the button's authored calls, which find these methods by name; the recorded text
    /// shows both the order and the argument that arrived.
    /// </summary>
    public sealed class Shop : Script
    {
        public readonly List<string> calls = new();
        public void Buy(string item) => calls.Add("buy " + item);
        public void Level(int n) => calls.Add("level " + n);
        public void Close() => calls.Add("close");
    }

    [Fact]
    public void Button_runs_authored_calls_with_constants_in_order_then_code_listeners_and_copies_rebind()
    {
        using var ui = new UiHost();
        var template = GameObject.CreateTemplate("Panel", typeof(RectTransform), typeof(Shop));
        var btnGo = new GameObject("Buy", typeof(RectTransform), typeof(Image), typeof(Button));
        btnGo.transform.SetParent(template.transform, false);
        var shop = template.GetComponent<Shop>()!;
        var tb = btnGo.GetComponent<Button>()!;
        tb.onClick.AddPersistentCall(shop, "Buy", "Rope");
        // The target here is the game object, not the script, so Level has to be found on one of
        // its components.
        tb.onClick.AddPersistentCall(template, "Level", 3);
        tb.onClick.AddPersistentCall(shop, "Close");

        // The calls were authored against the template's own objects. The copy must point them at
        // its own Shop, which the empty log on the template's Shop confirms below.
        var copy = EngineObject.Instantiate(template, UiHost.Canvas().transform, false);
        var button = copy.GetComponentInChildren<Button>()!;
        var order = new List<string>();
        button.onClick.AddListener(() => order.Add("code"));
        InputState.SimulateMouse(Centre(button), 0, true); ui.Step();
        InputState.SimulateMouse(Centre(button), 0, false); ui.Step();

        Assert.Equal(["buy Rope", "level 3", "close"], copy.GetComponent<Shop>()!.calls);
        Assert.Empty(shop.calls);
        Assert.Equal(["code"], order);

        // A click on a disabled button must do nothing. The button is then enabled again, so that
        // the second attempt is stopped by the canvas group alone.
        button.interactable = false;
        InputState.SimulateMouse(Centre(button), 0, true); ui.Step();
        InputState.SimulateMouse(Centre(button), 0, false); ui.Step();
        button.interactable = true;
        copy.AddComponent<CanvasGroup>().interactable = false;
        button.onClick.Invoke(); // code may still invoke directly
        InputState.SimulateMouse(Centre(button), 0, true); ui.Step();
        InputState.SimulateMouse(Centre(button), 0, false); ui.Step();
        // One entry comes from the first click and one from the direct Invoke; neither blocked
        // click added any.
        Assert.Equal(["code", "code"], order);
    }

    [Fact]
    public void Slider_follows_press_and_drag_in_whole_numbers()
    {
        using var ui = new UiHost();
        var canvas = UiHost.Canvas();
        var slider = UiHost.Rect(canvas, "slider", new(0.5f), new(0.5f), new(0.5f), new(1000, 40), Vector2.Zero, typeof(Image), typeof(Slider)).GetComponent<Slider>()!;
        var fill = UiHost.Rect(slider, "fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, typeof(Image));
        slider.fillRect = fill;
        // The slider runs from 0 to 10 in steps of 1, so a position along the bar times 10,
        // rounded, is the value.
        slider.maxValue = 10; slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        var r = slider.rectTransform.GetScreenRect();

        // 0.31 of the width is 3.1, which rounds to 3; the press alone sets the value, before any
        // drag.
        InputState.SimulateMouse(new Vector2(r.x + 0.31f * r.width, r.center.Y), 0, true); ui.Step();
        Assert.Equal(3, slider.value);
        InputState.SimulateMouse(new Vector2(r.x + 0.72f * r.width, r.center.Y + 200), 0, true); ui.Step(); // off the bar: the drag still counts
        // Twice the width would be 20, which is held at the maximum of 10. The release that
        // follows raises no further change event.
        InputState.SimulateMouse(new Vector2(r.x + 2f * r.width, r.center.Y), 0, true); ui.Step();
        InputState.SimulateMouse(new Vector2(r.x + 2f * r.width, r.center.Y), 0, false); ui.Step();
        Assert.Equal([3f, 7f, 10f], values);
        // The fill shows the value through its right anchor: 10 of 10 gives 1, and the 4 set from
        // code below gives 0.4.
        Assert.Equal(new Vector2(1, 1), fill.anchorMax);
        slider.value = 4;
        Assert.Equal(0.4f, fill.anchorMax.X, 4);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_and_enter_presses_with_focus_drawn()
    {
        using var ui = new UiHost();
        var canvas = UiHost.Canvas();
        var clicks = new List<string>();
        // Builds a button that adds its own name to clicks, so the list shows which one was
        // pressed.
        Button Make(string name, Vector2 pos)
        {
            var b = UiHost.Box(canvas, name, new(200, 80), pos, typeof(Button)).GetComponent<Button>()!;
            b.onClick.AddListener(() => clicks.Add(name));
            return b;
        }
        var play = Make("play", new(0, 100));
        var options = Make("options", new(0, 0));
        Make("quit", new(0, -100));
        var es = EventSystem.current;
        es.firstSelectedGameObject = play.gameObject;

        // With nothing selected yet, the first arrow press only picks the first selected object
        // and does not move on from it.
        InputState.SimulateKey(KeyCode.DownArrow, true); ui.Step();
        Assert.Equal(play.gameObject, es.currentSelectedGameObject);
        // The key has to come up first, so that the next down counts as a new press and moves from
        // play at y 100 to options at y 0.
        InputState.SimulateKey(KeyCode.DownArrow, false); ui.Step();
        InputState.SimulateKey(KeyCode.DownArrow, true); ui.Step();
        Assert.Equal(options.gameObject, es.currentSelectedGameObject);
        InputState.SimulateKey(KeyCode.DownArrow, false);
        // Enter presses whatever is selected, with no pointer involved, so only options is
        // clicked.
        InputState.SimulateKey(KeyCode.Return, true); ui.Step();
        InputState.SimulateKey(KeyCode.Return, false); ui.Step();
        Assert.Equal(["options"], clicks);
        Assert.True(es.navigationActive);
    }
}
