using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Stats;

/// <summary>A bounded value with regeneration: health, stamina, armour, ammunition.</summary>
[Serializable]
public class CharacterStat
{
    public const float SlowUpdatePeriod = 1f;

    public string Name = "";
    public float Max = 100f;
    public float Current;
    public float RegenPerSecond;
    /// <summary>The bar or text that shows the stat, if any; it is shared by copies of the owner.</summary>
    public CharacterStatDisplay? StatDisplay;
    [NonSerialized] private SlowUpdateProc? slowUpdateProc;

    /// <summary>Raised with the new value whenever it is shown; bars and texts listen to it.</summary>
    [field: NonSerialized] public event Action<float>? ValueShown;

    /// <summary>Raised with the amount of a <see cref="Change"/>.</summary>
    [field: NonSerialized] public event Action<float>? Changed;

    public CharacterStat() { }

    public CharacterStat(string name, float max, float regenPerSecond = 0f)
    {
        Name = name;
        Max = max;
        Current = max;
        RegenPerSecond = regenPerSecond;
    }

    public void Setup() => Setup(Max, Max);

    /// <summary>Takes a new maximum (when positive) and the current value, unclamped.</summary>
    public void Setup(float current, float max)
    {
        if (max > 0f && max != Max) Max = max;
        Current = current;
        if (StatDisplay != null) StatDisplay.Setup(Max, Current);
        ValueShown?.Invoke(Current);
    }

    public void Change(float amount)
    {
        SetAmount(amount);
        if (StatDisplay != null) StatDisplay.OnChanged(amount);
        Changed?.Invoke(amount);
    }

    public void SetAmount(float amount) => Set(Current + amount);

    public void Set(float value)
    {
        // NaN would stick forever (every comparison fails), so it counts as empty.
        Current = float.IsNaN(value) ? 0f : MathF.Max(0f, MathF.Min(Max, value));
        Show();
    }

    /// <summary>
    /// The amount added per physics step. It follows the rate at every step, so an upgrade that raises
    /// the rate takes effect at once.
    /// </summary>
    public float RegenModifier => RegenPerSecond * Time.fixedDeltaTime;

    /// <summary>One regeneration step; the owner calls it every physics step.</summary>
    public void DoFixedUpdate()
    {
        float amount = RegenModifier;
        if (amount == 0f) return;
        InitSlowUpdateProc();
        if (Current >= Max)
        {
            Current = Max;
            return;
        }
        Current = MathF.Min(Max, Current + amount);
        // The step that fills it shows at once: the slow update stops at the top and would leave the bar short.
        if (Current >= Max) ValueShown?.Invoke(Current);
        else slowUpdateProc!.ProceedOnFixedUpdate();
    }

    public void SlowUpdate() => Show();

    public void InitSlowUpdateProc() => slowUpdateProc ??= new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);

    /// <summary>Whether the display refresh exists (only once something regenerated).</summary>
    public bool HasSlowUpdate => slowUpdateProc != null;

    private void Show()
    {
        if (StatDisplay != null) StatDisplay.SetCurrent(Current);
        ValueShown?.Invoke(Current);
    }
}
