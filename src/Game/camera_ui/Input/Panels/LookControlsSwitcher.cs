using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// On the fire button: while it is held, the look pad is off and the same finger steers the view
/// through the aim stick, and the buttons "Aim" and "Fire" are held.
/// </summary>
public sealed class LookControlsSwitcher : Script, IPointerDownHandler, IPointerUpHandler
{
    public TouchPad? TouchPad;
    public JoyPad? JoyPad;
    public ButtonHandler? ButtonHandler;
    public string[] InputButtons = ["Aim", "Fire"];
    private bool pressed;

    protected override void Awake()
    {
        TouchPad ??= transform.parent != null ? transform.parent.GetComponentInChildren<TouchPad>(true) : null;
        JoyPad ??= GetComponent<JoyPad>();
        ButtonHandler ??= GetComponent<ButtonHandler>();
        if (TouchPad == null) Missing("TouchPad");
        if (JoyPad == null) Missing("JoyPad");
        if (ButtonHandler == null) Missing("ButtonHandler");
    }

    private void Missing(string what)
    {
        Debug.LogWarning($"Can't find {what}");
        enabled = false;
    }

    protected override void Start() => JoyPad?.StartStep();

    protected override void OnEnable() => JoyPad?.ResetJoypadPosition();

    protected override void OnDisable() { if (JoyPad != null && TouchPad != null && ButtonHandler != null) Release(null); }

    public void OnPointerDown(PointerEventData e)
    {
        // Look pad first: the aim stick takes over the same axis names only once the pad has let go.
        TouchPad!.enabled = false;
        JoyPad!.enabled = true;
        JoyPad.OnPointerDown(e);
        pressed = true;
        foreach (var b in InputButtons) ButtonHandler!.SetDownState(b);
    }

    public void OnPointerUp(PointerEventData e) => Release(e);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        JoyPad!.enabled = false;
        TouchPad!.enabled = true;
        JoyPad.ResetJoyPad();
        Up();
    }

    private void Release(PointerEventData? e)
    {
        JoyPad!.enabled = false;
        TouchPad!.enabled = true;
        if (e != null) JoyPad.OnPointerUp(e);
        Up();
    }

    private void Up()
    {
        if (!pressed) return;
        pressed = false;
        foreach (var b in InputButtons) ButtonHandler!.SetUpState(b);
    }
}
