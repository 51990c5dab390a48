using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Input;

/// <summary>
/// The input hub: a fixed table of 20 typed slots that the current preset fills once per frame and
/// gameplay code polls by slot type. Lives on "CameraInput" under the camera root together with its
/// preset components.
/// </summary>
public sealed class InputManager2 : Script
{
    public const string ObjectName = "CameraInput";
    public const int SlotCount = 20;

    /// <summary>The wanted preset; the frame update switches to it when it differs from the current one.</summary>
    public InputPreset InputPreset = InputPreset.ThirdPerson;
    /// <summary>True on a touch-device build; copied into <see cref="InputWrapper.Mobile"/> every frame.</summary>
    public bool MobileInput;
    /// <summary>
    /// Runs <see cref="GameUpdate"/> from this component's own frame step. The camera manager drives the
    /// hub in the game; scenes without one (demos) turn this on.
    /// </summary>
    public bool AutoUpdate;
    public bool IsValid;

    internal readonly Input2[] inputs2 = CreateSlots();
    public GameInput[] GameInputs = [];
    private GameInput? currInput;

    /// <summary>The published hub, else the first one in the scene; null when there is none (never creates one).</summary>
    public static InputManager2? Instance => HostSingleton<InputManager2>.GetOrFind();

    /// <summary>The hub, made under the camera root when the scene has none: for writers that must land somewhere.</summary>
    public static InputManager2 GetOrCreate()
    {
        if (Instance is { } hub) return hub;
        var go = CameraRoot.FindOrCreateChild(ObjectName);
        // A hub made on demand gets the preset the game plays with, so it has something to run.
        if (go.GetComponent<GameInput>() == null) go.AddComponent<ThirdPersonInput>();
        return go.GetComponent<InputManager2>() ?? go.AddComponent<InputManager2>();
    }

    /// <summary>The published hub, or null; never searches.</summary>
    public static InputManager2? instance => HostSingleton<InputManager2>.Get();

    private static Input2[] CreateSlots()
    {
        var slots = new Input2[SlotCount];
        for (int i = 0; i < SlotCount; i++) slots[i] = new Input2 { Type = (InputType)i };
        return slots;
    }

    protected override void Awake()
    {
        HostSingleton<InputManager2>.TryPublish(this);
        SetInputPreset(InputPreset);
        EnableInputGroup(InputGroup.All, true);
    }

    protected override void Start() => MobileInput = Application.isMobilePlatform;

    protected override void OnDestroy() => HostSingleton<InputManager2>.Clear(this);

    protected override void Update() { if (AutoUpdate) GameUpdate(); }

    public Input2 GetInput2(InputType type) => inputs2[(int)type];

    /// <summary>The slot's value when it was written this frame, else <paramref name="defaultValue"/>.</summary>
    public T GetInput<T>(InputType type, T defaultValue)
    {
        var slot = inputs2[(int)type];
        return slot.Valid && slot.Value is T v ? v : defaultValue;
    }

    public Input2[] GetInputArray() => inputs2;
    public GameInput? GetInputPresetCurrent() => currInput;

    public void SetInputPreset(InputPreset preset)
    {
        // Presets added after the hub are picked up here.
        GameInputs = GetComponents<GameInput>();
        foreach (var g in GameInputs)
        {
            if (g.PresetType != preset) continue;
            currInput = g;
            InputPreset = preset;
            return;
        }
    }

    public void EnableInputGroup(InputGroup group, bool status)
    {
        switch (group)
        {
            case InputGroup.CameraMove:
                for (int i = (int)InputType.Pan; i <= (int)InputType.Aim; i++) inputs2[i].Enabled = status;
                break;
            case InputGroup.Character:
                for (int i = (int)InputType.Fire; i <= (int)InputType.Action; i++) inputs2[i].Enabled = status;
                inputs2[(int)InputType.superPower1].Enabled = status;
                break;
            case InputGroup.All:
                foreach (var s in inputs2) s.Enabled = status;
                break;
        }
    }

    public void ResetInputArray() { foreach (var s in inputs2) s.Valid = false; }

    /// <summary>The per-frame step: the current preset refills the slots.</summary>
    public void GameUpdate()
    {
        InputWrapper.Mobile = MobileInput;
        IsValid = true;
        if (currInput != null && currInput.ResetInputArray) ResetInputArray();
        if (currInput == null || currInput.PresetType != InputPreset) SetInputPreset(InputPreset);
        currInput?.UpdateInput(inputs2);
    }

    public void SetHorizontalInput() => currInput?.UpdateInputMove();
}
