namespace Cityborne.Engine;

/// <summary>A named axis that an on-screen control writes. Only the first registered axis of a name is read.</summary>
public sealed class VirtualAxis
{
    internal VirtualInputTable? table;
    private float value;

    public VirtualAxis(string name) { this.name = name; }

    public string name { get; }
    /// <summary>True while this axis is the one registered under its name.</summary>
    public bool isRegistered => table != null;
    public float GetValue => value;
    public float GetValueRaw => value;

    public void Update(float v) => value = float.IsFinite(v) ? v : 0f;
    /// <summary>Unregisters this axis (only if it is the registered one).</summary>
    public void Remove() => table?.RemoveAxis(this);
}

/// <summary>A named button that an on-screen control or code presses and releases.</summary>
public sealed class VirtualButton
{
    internal VirtualInputTable? table;
    internal bool held, pendingDown, pendingUp;
    internal int downFrame = -1, upFrame = -1;

    public VirtualButton(string name) { this.name = name; }

    public string name { get; }
    public bool isRegistered => table != null;

    public void Pressed()
    {
        if (held) return;
        held = true;
        pendingDown = true;
    }

    public void Released()
    {
        if (!held) return;
        held = false;
        pendingUp = true;
    }

    public void Remove() => table?.RemoveButton(this);

    private int Frame => table?.host.Clock.frameCount ?? -2;
    /// <summary>Held now, or tapped (pressed and released) in a frame whose press is seen this frame.</summary>
    public bool GetButton => held || downFrame == Frame;
    public bool GetButtonDown => downFrame == Frame;
    public bool GetButtonUp => upFrame == Frame;

    /// <summary>Press and release edges become visible together, once, at the end of the input phase.</summary>
    internal void Commit(int frame)
    {
        if (pendingDown) { downFrame = frame; pendingDown = false; }
        if (pendingUp) { upFrame = frame; pendingUp = false; }
    }
}

internal sealed class VirtualInputTable
{
    internal readonly EngineHost host;
    internal readonly Dictionary<string, VirtualAxis> axes = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, VirtualButton> buttons = new(StringComparer.Ordinal);

    private VirtualInputTable(EngineHost host)
    {
        this.host = host;
        host.AddSystem(EnginePhase.Input, InputState.VirtualCommitOrder, () =>
        {
            int f = host.Clock.frameCount;
            foreach (var b in buttons.Values) b.Commit(f);
        });
    }

    public static VirtualInputTable For(EngineHost host) => host.GetService(static h => new VirtualInputTable(h));

    public void RemoveAxis(VirtualAxis a)
    {
        if (axes.TryGetValue(a.name, out var cur) && cur == a) axes.Remove(a.name);
        a.table = null;
    }

    public void RemoveButton(VirtualButton b)
    {
        if (buttons.TryGetValue(b.name, out var cur) && cur == b) buttons.Remove(b.name);
        b.table = null;
    }
}

/// <summary>
/// Named virtual axes and buttons: on-screen controls and code write them, game code reads them
/// through <see cref="Input.GetAxis"/> and <see cref="Input.GetButton"/>, where they combine with the
/// keyboard, mouse and gamepad bindings of the same name.
/// </summary>
public static class VirtualInput
{
    private static VirtualInputTable T => VirtualInputTable.For(EngineHost.Current);

    /// <summary>Registers the axis; when the name is taken the first one stays and this one is not read.</summary>
    public static bool RegisterAxis(VirtualAxis axis)
    {
        var t = T;
        if (t.axes.TryGetValue(axis.name, out var cur) && cur != axis)
        {
            Debug.LogWarning($"A virtual axis named {axis.name} is already registered; the first one is kept.");
            return false;
        }
        t.axes[axis.name] = axis;
        axis.table = t;
        return true;
    }

    public static VirtualAxis RegisterAxis(string name)
    {
        var a = new VirtualAxis(name);
        RegisterAxis(a);
        return a;
    }

    public static bool RegisterButton(VirtualButton button)
    {
        var t = T;
        if (t.buttons.TryGetValue(button.name, out var cur) && cur != button)
        {
            Debug.LogWarning($"A virtual button named {button.name} is already registered; the first one is kept.");
            return false;
        }
        t.buttons[button.name] = button;
        button.table = t;
        return true;
    }

    public static VirtualButton RegisterButton(string name)
    {
        var b = new VirtualButton(name);
        RegisterButton(b);
        return b;
    }

    public static void UnregisterAxis(string name) { if (T.axes.TryGetValue(name, out var a)) T.RemoveAxis(a); }
    public static void UnregisterButton(string name) { if (T.buttons.TryGetValue(name, out var b)) T.RemoveButton(b); }
    public static bool AxisExists(string name) => T.axes.ContainsKey(name);
    public static bool ButtonExists(string name) => T.buttons.ContainsKey(name);
    public static VirtualAxis? FindAxis(string name) => T.axes.GetValueOrDefault(name);
    public static VirtualButton? FindButton(string name) => T.buttons.GetValueOrDefault(name);

    /// <summary>Writes the named axis, registering it for nobody in particular when no control has.</summary>
    public static void SetAxis(string name, float value)
    {
        var t = T;
        if (!t.axes.TryGetValue(name, out var a)) { a = new VirtualAxis(name); t.axes[name] = a; a.table = t; }
        a.Update(value);
    }

    public static void SetAxisPositive(string name) => SetAxis(name, 1f);
    public static void SetAxisNegative(string name) => SetAxis(name, -1f);
    public static void SetAxisZero(string name) => SetAxis(name, 0f);

    /// <summary>Presses the named button as its on-screen control would.</summary>
    public static void SetButtonDown(string name) => Button(name).Pressed();
    public static void SetButtonUp(string name) => Button(name).Released();

    private static VirtualButton Button(string name)
    {
        var t = T;
        if (!t.buttons.TryGetValue(name, out var b)) { b = new VirtualButton(name); t.buttons[name] = b; b.table = t; }
        return b;
    }

    /// <summary>Releases every button and zeroes every axis (focus lost).</summary>
    public static void ResetAll()
    {
        foreach (var a in T.axes.Values) a.Update(0f);
        foreach (var b in T.buttons.Values) b.Released();
    }

    internal static bool TryAxis(EngineHost h, string name, out float v)
    {
        var ok = VirtualInputTable.For(h).axes.TryGetValue(name, out var a);
        v = ok ? a!.GetValue : 0f;
        return ok;
    }

    internal static VirtualButton? ButtonOf(EngineHost h, string name) => VirtualInputTable.For(h).buttons.GetValueOrDefault(name);
}
