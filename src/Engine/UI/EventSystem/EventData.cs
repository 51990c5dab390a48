/*
 * Defines what UI events carry and how they reach components. A component opts in by implementing
 * a handler interface; EventSystem fills an event data object and passes it to ExecuteEvents with
 * one of the cached delegates, which casts the data where the handler needs a derived type. The
 * target is either a given object or the nearest one up the hierarchy with an enabled handler.
 * EventSystem reuses its data objects, so pointer state such as the pressed and dragged object
 * carries over from one frame to the next.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Marker that the generic constraints in ExecuteEvents require; a new event kind needs an
/// interface here and a matching delegate there.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>
/// Handlers should read what they need during the call: EventSystem keeps its instances and fills
/// them again for later events.
/// </summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) { this.eventSystem = eventSystem; }
    public EventSystem eventSystem { get; }
    /// <summary>
    /// Stays true until Reset, which EventSystem calls before reusing the object. ExecuteEvents
    /// does not look at it, so the remaining handlers still run.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    /// <summary>
    /// Works on the event system's shared selection, not a copy; a write is ignored while a
    /// selection change is being delivered.
    /// </summary>
    public GameObject? selectedObject { get => eventSystem.currentSelectedGameObject; set => eventSystem.SetSelectedGameObject(value); }
}

public enum MoveDirection { Left, Up, Right, Down, None }

public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem es) : base(es) { }
    public MoveDirection moveDir;
    public Vector2 moveVector;
}

/// <summary>One thing under a pointer, front first.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    /// <summary>Sorting order of the canvas drawn over the others.</summary>
    public int sortingOrder;
    /// <summary>Draw order inside the canvas; higher is on top.</summary>
    public int depth;
    /// <summary>
    /// Tests only the reference; the default result that Pick returns for a miss is not valid.
    /// </summary>
    public readonly bool isValid => gameObject is not null;
}

/// <summary>
/// State of one pointer: the mouse (left -1, right -2, middle -3) or a finger (its id), where it is,
/// what it pressed, what it drags and what it is over.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>
    /// The numbers matter: ProcessMouse casts its loop index to this enum and derives the pointer
    /// id as -1 minus the index, so Middle (2) gives -3.
    /// </summary>
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public const int MouseLeft = -1, MouseRight = -2, MouseMiddle = -3;

    public PointerEventData(EventSystem es) : base(es) { }

    public int pointerId;
    public Vector2 position;
    /// <summary>
    /// Movement this frame; set to zero on press so the press frame cannot start a drag.
    /// </summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public int clickCount;
    /// <summary>
    /// Time of the latest press; another press on lastPress less than 0.3 later raises clickCount.
    /// </summary>
    public float clickTime;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public GameObject? pointerEnter;
    /// <summary>
    /// The object that took the press, possibly a parent of rawPointerPress, which is the one hit.
    /// </summary>
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? lastPress;
    /// <summary>
    /// Chosen at press time as a candidate; the drag has begun only once dragging is true.
    /// </summary>
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>
    /// Ordered parents before children, so that leaving can run from the end and notify children
    /// first.
    /// </summary>
    public readonly List<GameObject> hovered = new();

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;
    public bool isTouch => pointerId >= 0;
    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.name} drag {pointerDrag?.name}";
}

/// <summary>Sends an event to the handlers of an object, or of the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Components that are not Behaviours have no enabled state and count unless destroyed.
    /// </summary>
    private static bool Eligible(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Calls <paramref name="fn"/> on every enabled component of <paramref name="go"/> of kind T.</summary>
    public static bool Execute<T>(GameObject? go, BaseEventData data, Action<T, BaseEventData> fn) where T : class, IEventSystemHandler
    {
        if (go is null || !go || !go.activeInHierarchy) return false;
        bool any = false;
        // The copy lets handlers add or remove components. Eligible is tested just before each
        // call, so a component disabled by an earlier handler is skipped.
        foreach (var c in go.AllComponents.ToArray())
        {
            if (c is not T h || !Eligible(c)) continue;
            any = true;
            // A handler that throws is reported and the others still run; the event counts as
            // handled.
            try { fn(h, data); }
            catch (Exception ex) { EngineHost.Current.ReportException(ex, $"{c.GetType().Name}.{typeof(T).Name} on '{go.name}'"); }
        }
        return any;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.AllComponents) if (c is T && Eligible(c)) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="go"/> upward with a handler of kind T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || !go) return null;
        // For a press on a label inside a Button, the label has no click handler, so the walk
        // moves on to the Button.
        for (var t = go.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Sends to the first handler up the hierarchy; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, BaseEventData data, Action<T, BaseEventData> fn) where T : class, IEventSystemHandler
    {
        var h = GetEventHandler<T>(go);
        // The handler found is returned whatever Execute reports.
        if (h != null) Execute(h, data, fn);
        return h;
    }

    /// <summary>
    /// Static delegates avoid creating one per event. Data of the wrong type makes the cast throw,
    /// which Execute reports without the handler being reached.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IMoveHandler, BaseEventData> moveHandler = (h, d) => h.OnMove((AxisEventData)d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = (h, d) => h.OnCancel(d);
}
