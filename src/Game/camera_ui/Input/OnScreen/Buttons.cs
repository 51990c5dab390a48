using Cityborne.Engine;

namespace Game.UI;

/// <summary>Clicks a HUD button when the named virtual button (or its key binding) goes down.</summary>
public sealed class InputButton : Script
{
    public string InputButtonName = "";
    public Button? button;

    protected override void Update()
    {
        button ??= GetComponent<Button>();
        if (button == null || string.IsNullOrEmpty(InputButtonName)) return;
        if (Controls.GetButtonDown(InputButtonName) && button.interactable) button.onClick.Invoke();
    }
}

/// <summary>Runs its events when pressed.</summary>
public sealed class ButtonOnDown : Script, IPointerDownHandler
{
    public UIEvent OnDownEvents = new();
    public void OnPointerDown(PointerEventData e) => OnDownEvents.Invoke();
}

/// <summary>Runs its events when released.</summary>
public sealed class ButtonOnUp : Script, IPointerUpHandler
{
    public UIEvent OnUpEvents = new();
    public void OnPointerUp(PointerEventData e) => OnUpEvents.Invoke();
}

/// <summary>
/// The layer's button handler: holds the named virtual button while a pointer presses this element,
/// and lets code press and release names on its behalf.
/// </summary>
public sealed class ButtonHandler : Script, IPointerDownHandler, IPointerUpHandler
{
    public string Name = "";
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private int pointer = int.MinValue;

    public void SetDownState() => SetDownState(Name);
    public void SetUpState() => SetUpState(Name);

    public void SetDownState(string name)
    {
        if (string.IsNullOrEmpty(name) || !held.Add(name)) return;
        VirtualInput.SetButtonDown(name);
    }

    public void SetUpState(string name)
    {
        if (!held.Remove(name)) return;
        VirtualInput.SetButtonUp(name);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer != int.MinValue) return;
        pointer = e.pointerId;
        SetDownState();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != pointer) return;
        pointer = int.MinValue;
        SetUpState();
    }

    protected override void OnDisable()
    {
        pointer = int.MinValue;
        foreach (var n in held.ToArray()) SetUpState(n);
    }

    protected override void OnApplicationFocus(bool hasFocus) { if (!hasFocus) OnDisable(); }

    /// <summary>True while this handler holds <paramref name="name"/> down.</summary>
    public bool IsHeld(string name) => held.Contains(name);
}
