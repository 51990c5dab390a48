/*
 * Polls InputState in the host's Input phase and turns raw mouse, touch and key state into calls
 * on UI handlers. Each pointer has a PointerEventData that lives across frames; from the topmost
 * hit, hover, press, release and drag are worked out, relying on fields left by earlier steps and
 * frames. Navigation comes last and acts on the selection, which a press may just have changed.
 * The flag navigationActive joins the two halves: mouse use clears it, a direction sets it, and
 * submit, cancel and the focus frame depend on it.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Delivers pointer, selection and navigation events to UI handlers, in <see cref="EnginePhase.Input"/>
/// (before scripts update). The mouse and every finger are separate pointers, so several controls can
/// be held at once. One per host: <see cref="current"/>.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineHost host;
    /// <summary>
    /// Mouse entries stay once created; a finger's entry is removed when the touch ends.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> hits = new();
    private GameObject? selected;
    private bool selecting;
    private MoveDirection heldDir = MoveDirection.None;
    private double nextRepeat;
    private readonly AxisEventData axisData;
    private readonly BaseEventData baseData;

    private EventSystem(EngineHost host)
    {
        this.host = host;
        axisData = new AxisEventData(this);
        baseData = new BaseEventData(this);
        InputState.For(host);
        host.AddSystem(EnginePhase.Input, InputState.EventOrder, Process);
    }

    public static EventSystem For(EngineHost host) => host.GetService(static h => new EventSystem(h));
    public static EventSystem current => For(EngineHost.Current);

    /// <summary>
    /// In pixels and inclusive: a move of 6 by 8 from the press point is exactly 10 and starts a
    /// drag.
    /// </summary>
    public int pixelDragThreshold = 10;
    /// <summary>
    /// False also stops submit and cancel, since ProcessNavigation returns at once.
    /// </summary>
    public bool sendNavigationEvents = true;
    /// <summary>Selected first when a navigation key is pressed and nothing is selected (menus set it).</summary>
    public GameObject? firstSelectedGameObject;
    /// <summary>Seconds before a held direction repeats, and between repeats.</summary>
    public float repeatDelay = 0.5f, repeatRate = 0.1f;
    /// <summary>True while the keyboard or gamepad drives the selection; the focus frame is drawn then.</summary>
    public bool navigationActive { get; private set; }
    public Color focusColor = new(1f, 0.78f, 0.2f, 1f);

    public GameObject? currentSelectedGameObject => selected is not null && selected ? selected : null;
    public bool alreadySelecting => selecting;

    public void SetSelectedGameObject(GameObject? go)
    {
        // A select or deselect handler that tries to change the selection is ignored, which keeps
        // the pair of calls from nesting.
        if (selecting) return;
        if (go is not null && !go) go = null;
        if (go == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            // During OnDeselect the old object is still current; during OnSelect the new one is.
            // Passing null only deselects.
            if (currentSelectedGameObject is { } old) ExecuteEvents.Execute(old, baseData, ExecuteEvents.deselectHandler);
            selected = go;
            if (go != null) ExecuteEvents.Execute(go, baseData, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>True when the pointer (the mouse by default) is over a UI element that catches pointers.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(PointerEventData.MouseLeft);

    public bool IsPointerOverGameObject(int pointerId)
    {
        // The three mouse buttons share one position, so any negative id is answered from the left
        // one. A finger that has lifted has no entry and gives false.
        if (pointerId < 0) pointerId = PointerEventData.MouseLeft;
        return pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast.gameObject is { } g && g;
    }

    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => UISystem.For(host).RaycastAll(data.position, results);

    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var l = new List<RaycastResult>();
        UISystem.For(host).RaycastAll(screenPoint, l);
        return l;
    }

    private RaycastResult Pick(Vector2 p)
    {
        UISystem.For(host).RaycastAll(p, hits);
        // Relies on results being front first; a miss gives a default result with a null
        // gameObject.
        return hits.Count > 0 ? hits[0] : default;
    }

    // ---- the frame -------------------------------------------------------------------------

    private void Process()
    {
        var input = InputState.For(host);
        // The order matters: a press can change the selection before keys act on it, and a
        // direction can turn navigationActive back on after mouse movement cleared it in the same
        // frame.
        ProcessMouse(input);
        ProcessTouches(input);
        ProcessNavigation(input);
    }

    private PointerEventData Data(int id)
    {
        if (!pointers.TryGetValue(id, out var d)) pointers[id] = d = new PointerEventData(this) { pointerId = id };
        // Reset clears only the used flag; press, drag and click state must survive from frame to
        // frame.
        d.Reset();
        return d;
    }

    private void ProcessMouse(InputState input)
    {
        if (!input.mousePresent) return;
        var pos = input.mousePosition;
        var left = Data(PointerEventData.MouseLeft);
        var delta = input.mouseDelta;
        var hit = Pick(pos);
        // Using the mouse hides the focus frame and mutes submit and cancel until a direction sets
        // the flag again.
        if (delta != Vector2.Zero || input.GetKeyDown(KeyCode.Mouse0)) navigationActive = false;
        left.position = pos;
        // Hover is tracked on the left pointer only; doing it per button would send enter and exit
        // three times.
        HandleEnterExit(left, hit.gameObject);
        for (int b = 0; b < 3; b++)
        {
            var d = b == 0 ? left : Data(-1 - b);
            d.button = (PointerEventData.InputButton)b;
            d.position = pos;
            d.delta = delta;
            d.scrollDelta = b == 0 ? input.mouseScrollDelta : Vector2.Zero;
            d.pointerCurrentRaycast = hit;
            var key = KeyCodes.Mouse(b);
            // If down and up fall in one frame, the press is handled before the release, so a
            // click can still result.
            ProcessPress(d, input.GetKeyDown(key), input.GetKeyUp(key));
            ProcessDrag(d);
        }
        if (left.IsScrolling() && hit.gameObject != null)
            ExecuteEvents.ExecuteHierarchy(hit.gameObject, left, ExecuteEvents.scrollHandler);
    }

    private void ProcessTouches(InputState input)
    {
        foreach (var t in input.touches)
        {
            var d = Data(t.fingerId);
            d.button = PointerEventData.InputButton.Left;
            bool began = t.phase == TouchPhase.Began;
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            d.delta = began ? Vector2.Zero : t.deltaPosition;
            d.position = t.position;
            d.scrollDelta = Vector2.Zero;
            var hit = Pick(t.position);
            d.pointerCurrentRaycast = hit;
            // A new finger enters before it presses, so OnPointerEnter precedes OnPointerDown. In
            // later frames hover is updated after the drag.
            if (began) HandleEnterExit(d, hit.gameObject);
            ProcessPress(d, began, ended);
            if (!ended)
            {
                ProcessDrag(d);
                HandleEnterExit(d, hit.gameObject);
            }
            else
            {
                HandleEnterExit(d, null);
                pointers.Remove(t.fingerId);
            }
        }
    }

    private void ProcessPress(PointerEventData d, bool pressed, bool released)
    {
        var hitGo = d.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            d.eligibleForClick = true;
            // No movement on the press frame, so ProcessDrag waits for a later one.
            d.delta = Vector2.Zero;
            d.dragging = false;
            d.useDragThreshold = true;
            d.pressPosition = d.position;
            d.pointerPressRaycast = d.pointerCurrentRaycast;
            // Selection moves before OnPointerDown runs, so that handler already sees the new one.
            if (d.button == PointerEventData.InputButton.Left) SelectOnPress(hitGo);
            // A down handler wins even if a parent could take the click; a click handler is looked
            // up only when nothing takes the down.
            var press = ExecuteEvents.ExecuteHierarchy(hitGo, d, ExecuteEvents.pointerDownHandler)
                        ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitGo);
            float now = (float)host.Clock.unscaledTime;
            // Counts presses on one object less than 0.3 apart: for presses at 0, 0.2 and 0.6 the
            // counts are 1, 2 and 1.
            if (press != null && press == d.lastPress && now - d.clickTime < 0.3f) d.clickCount++;
            else d.clickCount = 1;
            d.clickTime = now;
            d.pointerPress = press;
            d.rawPointerPress = hitGo;
            d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hitGo);
            // Runs after useDragThreshold was set to true, so a handler such as Slider's can turn
            // it off for this press.
            if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            // Looked up again under the release point: releasing on another part of the same
            // button still clicks, releasing off it does not.
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitGo);
            if (d.pointerPress != null && d.pointerPress == clickHandler && d.eligibleForClick)
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
            else if (d.pointerDrag != null && d.dragging && hitGo != null)
                ExecuteEvents.ExecuteHierarchy(hitGo, d, ExecuteEvents.dropHandler);
            d.eligibleForClick = false;
            // End follows drop, and the fields are cleared only afterwards, so both handlers can
            // still read pointerDrag.
            if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
            d.lastPress = d.pointerPress;
            d.pointerPress = null;
            d.rawPointerPress = null;
            d.dragging = false;
            d.pointerDrag = null;
        }
    }

    private void ProcessDrag(PointerEventData d)
    {
        if (d.pointerDrag == null || !d.pointerDrag) return;
        if (!d.dragging)
        {
            if (!d.IsPointerMoving()) return;
            bool far = !d.useDragThreshold || (d.pressPosition - d.position).LengthSquared() >= pixelDragThreshold * (float)pixelDragThreshold;
            if (!far) return;
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        if (d.pointerPress != d.pointerDrag && d.pointerPress != null)
        {
            // A drag that another object takes over cancels the press: no click follows.
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        // Checked again because a handler above may have cleared pointerDrag. The frame that
        // begins a drag also delivers its first OnDrag.
        if (d.IsPointerMoving() && d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    private void HandleEnterExit(PointerEventData d, GameObject? target)
    {
        if (target is not null && !target) target = null;
        if (d.pointerEnter == target) return;
        // Moving from button A to button B in one panel gives the panel as common root. A exits
        // and B enters, while the panel and its parents stay in hovered without an event.
        var common = CommonRoot(d.pointerEnter, target);
        for (int i = d.hovered.Count - 1; i >= 0; i--)
        {
            var h = d.hovered[i];
            if (common != null && (h == common.gameObject || common.IsChildOf(h.transform))) continue;
            d.hovered.RemoveAt(i);
            if (h) ExecuteEvents.Execute(h, d, ExecuteEvents.pointerExitHandler);
        }
        d.pointerEnter = target;
        if (target == null) return;
        var chain = new List<GameObject>();
        // Collected from the target upward, then walked backward so that parents enter before
        // children.
        for (var t = target.transform; t != null && t != common; t = t.parent) chain.Add(t.gameObject);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (d.hovered.Contains(chain[i])) continue;
            d.hovered.Add(chain[i]);
            ExecuteEvents.Execute(chain[i], d, ExecuteEvents.pointerEnterHandler);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        // Without a common root, everything hovered exits and the target's whole chain enters.
        if (a is null || b is null || !a || !b) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t;
        return null;
    }

    private void SelectOnPress(GameObject? hit)
    {
        // A press where nothing up the hierarchy handles selection gives null, which clears the
        // selection.
        var sel = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (sel != currentSelectedGameObject) SetSelectedGameObject(sel);
    }

    // ---- keyboard and gamepad --------------------------------------------------------------

    private void ProcessNavigation(InputState input)
    {
        if (!sendNavigationEvents) return;
        var dir = ReadDirection(input);
        double now = host.Clock.unscaledTime;
        bool fire = false;
        // A new direction fires at once, then after repeatDelay, then every repeatRate: held from
        // time 0, at about 0, 0.5, 0.6 and 0.7. A slow frame is not caught up, since nextRepeat
        // counts from now.
        if (dir != heldDir) { heldDir = dir; fire = dir != MoveDirection.None; nextRepeat = now + repeatDelay; }
        else if (dir != MoveDirection.None && now >= nextRepeat) { fire = true; nextRepeat = now + repeatRate; }
        if (fire)
        {
            var cur = currentSelectedGameObject;
            if (cur == null || !cur.activeInHierarchy)
            {
                // With nothing usable selected, the direction only selects the first object;
                // moving on takes another step.
                if (firstSelectedGameObject is { } f && f && f.activeInHierarchy) { navigationActive = true; SetSelectedGameObject(f); }
            }
            else
            {
                navigationActive = true;
                axisData.Reset();
                axisData.moveDir = dir;
                axisData.moveVector = dir switch { MoveDirection.Left => -Vector2.UnitX, MoveDirection.Right => Vector2.UnitX, MoveDirection.Up => Vector2.UnitY, _ => -Vector2.UnitY };
                ExecuteEvents.ExecuteHierarchy(cur, axisData, ExecuteEvents.moveHandler);
            }
        }
        // Read again because the move handler may have changed the selection, and submit should
        // reach the new object.
        var sel = currentSelectedGameObject;
        if (sel == null || !navigationActive) return;
        baseData.Reset();
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCodes.Gamepad(GamepadButton.South)))
            ExecuteEvents.ExecuteHierarchy(sel, baseData, ExecuteEvents.submitHandler);
        else if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCodes.Gamepad(GamepadButton.East)))
            ExecuteEvents.ExecuteHierarchy(sel, baseData, ExecuteEvents.cancelHandler);
    }

    private static MoveDirection ReadDirection(InputState s)
    {
        float x = 0, y = 0;
        if (s.GetKey(KeyCode.LeftArrow) || s.GetKey(KeyCodes.Gamepad(GamepadButton.DpadLeft))) x -= 1;
        if (s.GetKey(KeyCode.RightArrow) || s.GetKey(KeyCodes.Gamepad(GamepadButton.DpadRight))) x += 1;
        if (s.GetKey(KeyCode.UpArrow) || s.GetKey(KeyCodes.Gamepad(GamepadButton.DpadUp))) y += 1;
        if (s.GetKey(KeyCode.DownArrow) || s.GetKey(KeyCodes.Gamepad(GamepadButton.DpadDown))) y -= 1;
        float sx = s.GetGamepadAxis(GamepadAxis.LeftX), sy = s.GetGamepadAxis(GamepadAxis.LeftY);
        // Past 0.5 the stick counts as a full step and adds to the keys, while opposite keys
        // cancel out.
        if (MathF.Abs(sx) > 0.5f) x += MathF.Sign(sx);
        if (MathF.Abs(sy) > 0.5f) y += MathF.Sign(sy);
        if (x == 0 && y == 0) return MoveDirection.None;
        // Ties go to the horizontal: right and up together give Right.
        if (MathF.Abs(x) >= MathF.Abs(y)) return x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    /// <summary>A frame around the selected element while the keyboard or gamepad navigates.</summary>
    internal void DrawFocus(UIDrawContext ctx)
    {
        if (!navigationActive || currentSelectedGameObject is not { } go || !go.activeInHierarchy || go.transform is not RectTransform rt) return;
        // The frame lies 4 outside the element: a 100 by 30 rectangle at (10, 10) is outlined as
        // 108 by 38 at (6, 6).
        var r = rt.GetScreenRect();
        float pad = 4f;
        ctx.OutlineRect(new Rect(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad), focusColor, 3f, 8f);
    }
}
