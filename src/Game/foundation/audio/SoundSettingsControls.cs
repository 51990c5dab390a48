using Cityborne.Engine;
using Game.Managers;

namespace Game.GlobalComponent;

/// <summary>
/// A mute toggle for one volume: on while the volume is above 0. Switching it off stores 0; switching
/// it on brings back the stored volume, or half volume when that was 0, and moves a slider left at 0.
/// </summary>
public sealed class SoundButtonToggle : Script
{
    public const float DefaultOnVolume = 0.5f;

    /// <summary>The volume slider beside the toggle; may be empty.</summary>
    public Slider? ValueSlider;
    public SoundManager.SoundType Type;

    [NotCopied] private SoundManager.ValueChanged? listener;
    [NotCopied] private SoundManager.SoundType listenedType;

    protected override void Awake()
    {
        listener = Show;
        listenedType = Type;
        SoundManager.instance.AddValueChangeByType(listenedType, listener);
    }

    protected override void Start() => Show(SoundManager.instance.GetValueByType(Type));

    protected override void OnDestroy()
    {
        if (listener != null) SoundManager.instance.RemoveValueChangeByType(listenedType, listener);
    }

    private void Show(float v)
    {
        if (!IsAlive) return;
        // Without notifying: showing a value must not act as the player switching the toggle.
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(v > 0f);
    }

    /// <summary>The toggle's new state; bound to the toggle's change event.</summary>
    public void ToggleAction(bool on)
    {
        var sound = SoundManager.instance;
        float x = 0f;
        if (on)
        {
            x = sound.GetValueByType(Type);
            if (x <= 0f) x = DefaultOnVolume;
        }
        sound.SetValueByType(x, Type);
        if (ValueSlider == null || !ValueSlider.IsAlive) return;
        if (!on && ValueSlider.value > 0f) ValueSlider.value = 0f;
        else if (on && ValueSlider.value == 0f) ValueSlider.value = x;
    }
}

/// <summary>Puts the stored volume of its kind on the slider of its object when created; it does not follow later changes.</summary>
public sealed class SoundSliderController : Script
{
    public SoundManager.SoundType SoundType;

    protected override void Awake()
    {
        // Without notifying: the stored value needs no second save.
        GetComponent<Slider>()?.SetValueWithoutNotify(SoundManager.instance.GetValueByType(SoundType));
    }
}
