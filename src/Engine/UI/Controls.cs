/*
 * Turns pointer, submit and move events into clicks, on/off states and numeric values, reported
 * through UIEvent fields. Handler methods filter the event by button and interactability, then
 * hand over to a private method that does the work. Toggle and Slider each change state in their
 * own Set, which stores it, updates the visuals and only then tells listeners. A toggle and its
 * group call each other: an enabled toggle registers itself and reports when it goes on, and the
 * group switches the others off through that same Set.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>A clickable control: pointer click or submit (Enter, gamepad south) runs <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        // EventSystem sends clicks for the right and middle buttons too, so they are dropped here.
        if (e.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData e) => Press();

    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None, Fade }

    [Authored] private bool isOnValue = true;
    [Authored] private ToggleGroup? groupValue;
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn { get => isOnValue; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => groupValue;
        // Leaves the old group before joining the new one. A disabled toggle only stores the
        // reference, and EngineEnable registers it later. Joining while on switches the new
        // group's other toggles off, with their events.
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            if (value != null && isActiveAndEnabled) { value.Register(this); if (isOnValue) value.NotifyToggleOn(this); }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// With A on and B off in a group that must keep one on, setting A off returns early without an
    /// event. Setting B on stores B, then the group turns A off, so listeners hear A's false before
    /// B's true.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        // The last toggle on in a group that may not be empty stays on.
        if (!value && groupValue != null && isActiveAndEnabled && !groupValue.allowSwitchOff && groupValue.OnlyOn(this)) return;
        isOnValue = value;
        if (value && groupValue != null && isActiveAndEnabled) groupValue.NotifyToggleOn(this, notify);
        ShowGraphic(false);
        if (notify) onValueChanged.Invoke(value);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        // Silent on purpose of the false argument: a toggle that is enabled while on turns the
        // others off without onValueChanged, so the last one enabled wins.
        if (groupValue != null) { groupValue.Register(this); if (isOnValue) groupValue.NotifyToggleOn(this, false); }
        ShowGraphic(true);
    }

    internal override void EngineDisable()
    {
        groupValue?.Unregister(this);
        base.EngineDisable();
    }

    private void ShowGraphic(bool instant)
    {
        if (graphic == null || !graphic) return;
        graphic.CrossFadeAlpha(isOnValue ? 1f : 0f, instant || toggleTransition == ToggleTransition.None ? 0f : 0.1f, true);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerEventData.InputButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData e) => Flip();

    private void Flip()
    {
        if (isActiveAndEnabled && IsInteractable()) isOn = !isOnValue;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    public bool allowSwitchOff;
    /// <summary>
    /// Holds enabled toggles only: they register on enable and leave on disable, so the queries
    /// below ignore disabled ones.
    /// </summary>
    private readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool OnlyOn(Toggle t) => toggles.All(x => x == t || !x.isOn);

    public void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        // Iterates over a copy because listeners called through ForceOff can disable or regroup
        // toggles and so change the list.
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (sendCallback) ForceOff(t, true); else ForceOff(t, false);
        }
    }

    private void ForceOff(Toggle t, bool notify)
    {
        // Toggle.Set reads allowSwitchOff, so raising it lets the off state through; finally
        // restores the setting even if a listener throws.
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        try { if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        finally { allowSwitchOff = keep; }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
    /// <summary>
    /// Lazy query over the live list, evaluated while enumerated: copy the result first if the loop
    /// may change membership.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        try { foreach (var t in toggles.ToArray()) { if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false); } }
        finally { allowSwitchOff = keep; }
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle and a
/// handle, set by pressing or dragging along it, or by left/right (up/down) navigation.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    [Authored] private float minValueField;
    [Authored] private float maxValueField = 1f;
    [Authored] private bool wholeNumbersField;
    [Authored] private float valueField;
    public UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Changing a bound clamps the value again and may raise onValueChanged: with value 0.2,
    /// setting minValue to 0.5 moves it to 0.5 and reports that.
    /// </summary>
    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, true); UpdateVisuals(); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, true); UpdateVisuals(); } }
    public float value { get => wholeNumbersField ? MathF.Round(valueField) : valueField; set => Set(value, true); }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, value);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private int AxisIndex => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// Sorting the bounds first allows minValue above maxValue. MathF.Round takes halves to the
    /// even number: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    private float Clamp(float v)
    {
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbersField ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float n = Clamp(v);
        // An unchanged result raises no event, yet the visuals are refreshed because the range or
        // direction may differ.
        if (valueField == n) { UpdateVisuals(); return; }
        valueField = n;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(n);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Set(valueField, false);
    }

    private void UpdateVisuals()
    {
        // Anchors express the value as a fraction of the parent. For 3 in 0 to 10, n is 0.3: the
        // fill spans 0 to 0.3, or 0.7 to 1 when reversed, and the handle sits at 0.3 or 0.7.
        float n = normalizedValue;
        int ax = AxisIndex;
        if (fillRect != null && fillRect)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            if (fillRect.GetComponent<Image>() is { type: Image.Type.Filled } fillImage) fillImage.fillAmount = n;
            else if (Reversed) Set(ref amin, ax, 1f - n); else Set(ref amax, ax, n);
            fillRect.anchorMin = amin; fillRect.anchorMax = amax;
        }
        if (handleRect != null && handleRect)
        {
            var amin = handleRect.anchorMin; var amax = handleRect.anchorMax;
            float p = Reversed ? 1f - n : n;
            Set(ref amin, ax, p); Set(ref amax, ax, p);
            if (ax == 0) { amin.Y = 0f; amax.Y = 1f; } else { amin.X = 0f; amax.X = 1f; }
            handleRect.anchorMin = amin; handleRect.anchorMax = amax;
        }
        static void Set(ref Vector2 v, int i, float x) { if (i == 0) v.X = x; else v.Y = x; }
    }

    /// <summary>
    /// The track that pointer positions are measured in: the handle's parent, else the fill's, else
    /// the slider itself, so pointer and anchors share one rectangle.
    /// </summary>
    private RectTransform ClickRect =>
        handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? rectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        var area = ClickRect;
        var local = area.ScreenToLocal(e.position);
        var r = area.rect;
        // A local.X of 50 in a track from -100 to 100 gives t 0.75, or 0.25 reversed; over a range
        // of 0 to 10 that sets 7.5 or 2.5.
        float t = AxisIndex == 0 ? Mathf.InverseLerp(r.xMin, r.xMax, local.X) : Mathf.InverseLerp(r.yMin, r.yMax, local.Y);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button == PointerEventData.InputButton.Left && IsInteractable()) UpdateDrag(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (e.button == PointerEventData.InputButton.Left && isActiveAndEnabled && IsInteractable()) UpdateDrag(e);
    }

    /// <summary>
    /// Lets the drag start with the first movement; EventSystem turns the threshold back on at the
    /// next press.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public override void OnMove(AxisEventData e)
    {
        if (!IsInteractable()) { base.OnMove(e); return; }
        bool horizontal = AxisIndex == 0;
        bool along = horizontal ? e.moveDir is MoveDirection.Left or MoveDirection.Right : e.moveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along) { base.OnMove(e); return; }
        // One unit, or a tenth of the range: 0.1 for 0 to 1. A reversed slider swaps the sense
        // below, so Left increases a RightToLeft one.
        float step = wholeNumbersField ? 1f : (maxValueField - minValueField) * 0.1f;
        bool increase = e.moveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) increase = !increase;
        value = value + (increase ? step : -step);
        e.Use();
    }
}
