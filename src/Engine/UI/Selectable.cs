/*
 * Gives interactive controls their visible state, their selection and their directional
 * navigation. Pointer and selection events only record facts such as the press count, the pointers
 * inside and the selection flag. UIUpdate then polls currentSelectionState, and ApplyState changes
 * the target graphic when the result differs from the one last shown. Enabling adds the control to
 * the current host's list and to its updaters, and disabling undoes both. Automatic navigation
 * searches that same list for the best neighbour in a direction.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Colours of a selectable's states, multiplied into its target graphic.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    /// <summary>
    /// The multiplier scales the state colours, so a ColorBlock left at its zeroed struct default
    /// tints to nothing; start from defaultColorBlock instead.
    /// </summary>
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

[Serializable]
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>How a selectable finds its neighbours for keyboard and gamepad navigation.</summary>
[Serializable]
public struct Navigation
{
    public enum Mode { None, Horizontal, Vertical, Automatic, Explicit }
    /// <summary>
    /// None also hides this control from the automatic search of others. The zeroed struct default
    /// is None, while defaultNavigation gives Automatic.
    /// </summary>
    public Mode mode;
    /// <summary>
    /// Consulted in Explicit mode alone.
    /// </summary>
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;
    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}

/// <summary>
/// Base of interactive controls: interactable flag (also from canvas groups), state colours or sprites
/// on a target graphic, pointer press and hover state, selection and navigation to neighbours.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler, IUIUpdate
{
    public enum Transition { None, ColorTint, SpriteSwap }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    /// <summary>
    /// The control's own switch. IsInteractable also asks the canvas groups, so true here is not
    /// enough to make the control usable.
    /// </summary>
    [Authored] private bool interactableValue = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Navigation navigation = Navigation.defaultNavigation;
    public Graphic? targetGraphic;

    /// <summary>
    /// Counts left presses not yet released, so with two pointers down the control stays pressed
    /// until both are up.
    /// </summary>
    private int pressCount;
    /// <summary>
    /// Holds pointer ids rather than a count, so a repeated enter from one pointer does no harm.
    /// </summary>
    private readonly HashSet<int> inside = new();
    private bool hasSelection;
    /// <summary>
    /// The state last put on the graphic; null means nothing has been shown since enabling and
    /// forces the next ApplyState to act.
    /// </summary>
    private SelectionState? shown;

    /// <summary>
    /// Looked up through the current host on each use, so the list is not shared between hosts.
    /// </summary>
    private static List<Selectable> all => UISystem.For(EngineHost.Current).selectables;
    /// <summary>Enabled selectables of the current host, for automatic navigation.</summary>
    public static IReadOnlyList<Selectable> allSelectablesArray => all;

    /// <summary>
    /// Switching off drops held presses, so switching back on in mid-press does not show Pressed.
    /// The graphic follows at the next update, not in this setter.
    /// </summary>
    public bool interactable { get => interactableValue; set { interactableValue = value; if (!value) pressCount = 0; } }
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public bool isPointerInside => inside.Count > 0;
    public bool isPointerDown => pressCount > 0;

    public bool IsInteractable()
    {
        if (!interactableValue) return false;
        CanvasGroup.Effective(transform, out _, out bool groups, out _);
        return groups;
    }

    /// <summary>
    /// The first match wins. A control that is both hovered and selected shows Selected while
    /// navigation is active, and Highlighted otherwise.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : hasSelection && EventSystem.current.navigationActive ? SelectionState.Selected
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal override void EngineAwake()
    {
        // A target assigned beforehand is kept; otherwise the graphic on the same object is used.
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    internal override void EngineEnable()
    {
        all.Add(this);
        UISystem.For(EngineHost.Current).AddUpdater(this);
        // Forgetting the last state makes the next call paint at once, without a fade.
        shown = null;
        ApplyState(true);
    }

    internal override void EngineDisable()
    {
        all.Remove(this);
        UISystem.For(EngineHost.Current).RemoveUpdater(this);
        // Release and exit events may not reach a disabled control, so stale presses and hovers
        // are dropped now.
        pressCount = 0; inside.Clear(); hasSelection = false;
        // Takes the state tint off immediately, so the graphic is not left in its pressed or
        // disabled colour.
        if (targetGraphic != null && targetGraphic) targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
    }

    /// <summary>
    /// The state is refreshed before UIStep, so derived controls run their step with the graphic
    /// already up to date.
    /// </summary>
    void IUIUpdate.UIUpdate(float dt) { ApplyState(false); UIStep(dt); }

    /// <summary>Per-frame step for controls (real time).</summary>
    internal virtual void UIStep(float unscaledDeltaTime) { }

    /// <summary>
    /// Does its work only on a change of state. Edits to colors or spriteState, or a new
    /// targetGraphic, therefore show up at the next state change.
    /// </summary>
    private void ApplyState(bool instant)
    {
        var s = currentSelectionState;
        if (shown == s) return;
        shown = s;
        if (targetGraphic == null || !targetGraphic) return;
        switch (transition)
        {
            case Transition.ColorTint:
                var c = s switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                } * colors.colorMultiplier;
                targetGraphic.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
                break;
            // SpriteSwap does nothing on a graphic that is not an Image. Normal sets a null
            // override, which removes the state sprite.
            case Transition.SpriteSwap when targetGraphic is Image img:
                img.overrideSprite = s switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        pressCount++;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left) return;
        // A press ignored while the control was not interactable still ends in a release here; the
        // floor of 0 stops the count from going to -1 and swallowing the next press.
        pressCount = Math.Max(0, pressCount - 1);
    }

    /// <summary>
    /// Recorded even when the control is not interactable, so it highlights as soon as it becomes
    /// usable under a resting pointer.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData e) => inside.Add(e.pointerId);
    public virtual void OnPointerExit(PointerEventData e) => inside.Remove(e.pointerId);
    public virtual void OnSelect(BaseEventData e) => hasSelection = true;
    public virtual void OnDeselect(BaseEventData e) => hasSelection = false;

    public virtual void Select()
    {
        var es = EventSystem.current;
        // Select may be called from inside a selection callback; the guard avoids starting a
        // second change within the first.
        if (!es.alreadySelecting) es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnMove(AxisEventData e)
    {
        var next = e.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // The event is marked used only if the selection could move on.
        if (next != null && next.isActiveAndEnabled) { next.Select(); e.Use(); }
    }

    public Selectable? FindSelectableOnLeft() => Find(navigation.selectOnLeft, -Vector2.UnitX, Navigation.Mode.Horizontal);
    public Selectable? FindSelectableOnRight() => Find(navigation.selectOnRight, Vector2.UnitX, Navigation.Mode.Horizontal);
    public Selectable? FindSelectableOnUp() => Find(navigation.selectOnUp, Vector2.UnitY, Navigation.Mode.Vertical);
    public Selectable? FindSelectableOnDown() => Find(navigation.selectOnDown, -Vector2.UnitY, Navigation.Mode.Vertical);

    /// <summary>
    /// Turns the navigation mode into an answer. An explicit neighbour is returned unchecked, even
    /// if null, and a Horizontal or Vertical mode refuses the other axis: Up on a Horizontal
    /// control gives null.
    /// </summary>
    private Selectable? Find(Selectable? explicitOne, Vector2 dir, Navigation.Mode axisMode)
    {
        if (navigation.mode == Navigation.Mode.Explicit) return explicitOne;
        if (navigation.mode == Navigation.Mode.None) return null;
        if (navigation.mode != Navigation.Mode.Automatic && navigation.mode != axisMode) return null;
        return FindSelectable(dir);
    }

    /// <summary>The interactable neighbour most in line with <paramref name="dir"/> and nearest (screen space).</summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        if (!HasRect) return null;
        var from = rectTransform.GetScreenRect().center;
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var s in all)
        {
            if (s == this || !s.isActiveAndEnabled || !s.IsInteractable() || s.navigation.mode == Navigation.Mode.None || !s.HasRect) continue;
            var d = s.rectTransform.GetScreenRect().center - from;
            float along = Vector2.Dot(dir, d);
            // Drops controls behind or exactly to the side, and also one with the same centre,
            // which would divide zero by zero below.
            if (along <= 0f) continue;
            // This equals the cosine of the angle divided by the distance. Looking right, a
            // control at (100, 0) scores 0.01 and one at (60, 60) scores 60 / 7200, about 0.0083,
            // so the straight one wins though the other is closer. On a tie the earlier in the
            // list stays.
            float score = along / d.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
