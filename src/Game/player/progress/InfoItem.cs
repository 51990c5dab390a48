namespace Game.Character;

/// <summary>One progress value with its limits, VIP bonus and save threshold.</summary>
[Serializable]
public sealed class InfoItem
{
    public int minValue;
    public int maxValue = PlayerInfoManager.UniversalMaxValue;
    /// <summary>Percent of bonus per VIP level.</summary>
    public float vipMultipler = 1f;
    /// <summary>A gain of at least this much since the last write is written at once.</summary>
    public int changeToSave = 1;
    public int currentValue;
    public int lastSavedValue;
    public int lastValueChange;

    public InfoItem() { }

    public InfoItem(InfoItem other)
    {
        currentValue = other.currentValue;
        minValue = other.minValue;
        maxValue = other.maxValue;
        vipMultipler = other.vipMultipler;
        changeToSave = other.changeToSave;
        lastSavedValue = other.currentValue;
    }

    public InfoItem(int start, int min, int max, float vipMultipler, int changeToSave)
    {
        currentValue = start;
        minValue = min;
        maxValue = max;
        this.vipMultipler = vipMultipler;
        this.changeToSave = changeToSave;
        lastSavedValue = start;
    }

    /// <summary>The value, kept within its limits when set.</summary>
    public int Value
    {
        get => currentValue;
        set => currentValue = Math.Clamp(value, minValue, maxValue);
    }

    /// <summary>A gain large enough to be written at once.</summary>
    public bool AvaibleToSave => (long)currentValue - lastSavedValue >= changeToSave;

    /// <summary>Lower than what the profile holds: written at once, so nothing spent comes back after a quit.</summary>
    public bool BelowSaved => currentValue < lastSavedValue;

    /// <summary>The amount after the VIP bonus of <paramref name="vipLevel"/>: trunc(percent × level × amount / 100 + amount).</summary>
    public int WithVipBonus(int amount, int vipLevel)
    {
        float v = vipMultipler * vipLevel * amount / 100f + amount;
        return v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
    }

    public void ChangeCurrentValue(int amount, bool useVipMultipler, int vipLevel)
    {
        if (useVipMultipler) amount = WithVipBonus(amount, vipLevel);
        lastValueChange = amount;
        Value = (int)Math.Clamp((long)currentValue + amount, minValue, maxValue);
    }
}
