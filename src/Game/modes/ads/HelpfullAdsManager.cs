using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.GlobalComponent;

public enum HelpfullAdsType { None = 0, Heal = 1, Time = 2, Stamina = 3, VehicleRepair = 4, Money = 5, Ammo = 6, FreeMoney = 7, FreeGems = 8, Ressurect = 15 }

/// <summary>Offers help for watching an advert when the player is in trouble; the scene may have none.</summary>
public sealed class HelpfullAdsManager : Script
{
    public const string NotInitializedMessage = "HelpfullAdsManager is not initialized";

    private sealed class Warned;

    public static HelpfullAdsManager? Instance
    {
        get
        {
            var v = HostSingleton<HelpfullAdsManager>.Get();
            if (v == null)
            {
                bool first = false;
                EngineHost.Current.GetService(_ => { first = true; return new Warned(); });
                // The empty-gun path asks every frame; once is enough to say the scene has no offers.
                if (first) Debug.Log(NotInitializedMessage);
            }
            return v;
        }
    }

    protected override void Awake() => HostSingleton<HelpfullAdsManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<HelpfullAdsManager>.Clear(this);

    /// <summary>The advertising layer does not come with this game; every offer is declined.</summary>
    public void OfferAssistance(HelpfullAdsType type, Action<bool>? answer = null) => answer?.Invoke(false);
}
