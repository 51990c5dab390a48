using System.Collections;
using Cityborne.Engine;
using Game.UI;

namespace Game.Character.Superpowers;

/// <summary>
/// A HUD power button: a tap presses its named button for 0.1 s, then the button rests while its fill
/// grows a tenth every 0.2 s, usable again 2.1 s after the tap. A press of the same name from the
/// keyboard starts the same rest, so the fill shows the power's state either way.
/// </summary>
public class PowerCoolDownHandler : Script
{
    public const float PressTime = 0.1f, FillStep = 0.2f, FillShare = 0.1f;

    public Button? PowerButton;
    public Image? LoadingImage;
    public string PowerString = "";
    [NotCopied] private bool resting, ownPress, warned;

    public bool Resting => resting;

    protected override void Update()
    {
        if (resting || ownPress || string.IsNullOrEmpty(PowerString)) return;
        if (Controls.GetButtonDown(PowerString)) StartCoroutine(Rest(press: false));
    }

    public void PowerLaunched()
    {
        if (resting) return;
        if (!Names(PowerString))
        {
            if (!warned) Debug.LogWarning($"{name}: the power button \"{PowerString}\" names no button");
            warned = true;
            return;
        }
        StartCoroutine(Rest(press: true));
    }

    /// <summary>Whether a power's name is an on-screen button or has a binding.</summary>
    public static bool Names(string power) =>
        !string.IsNullOrEmpty(power) && (VirtualInput.ButtonExists(power) || InputManager.For(EngineHost.Current).Has(power));

    private IEnumerator Rest(bool press)
    {
        resting = true;
        if (PowerButton != null) PowerButton.interactable = false;
        if (press)
        {
            ownPress = true;
            VirtualInput.SetButtonDown(PowerString);
        }
        yield return new WaitForSeconds(PressTime);
        if (press)
        {
            VirtualInput.SetButtonUp(PowerString);
            ownPress = false;
        }
        float fill = 0f;
        if (LoadingImage != null) LoadingImage.fillAmount = 0f;
        while (fill < 1f - 1e-4f)
        {
            yield return new WaitForSeconds(FillStep);
            fill += FillShare;
            if (LoadingImage != null) LoadingImage.fillAmount = fill;
        }
        if (LoadingImage != null) LoadingImage.fillAmount = 0f;
        if (PowerButton != null) PowerButton.interactable = true;
        resting = false;
    }
}
