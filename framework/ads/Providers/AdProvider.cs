using Dumbwaiter.Engine;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>
/// Base of the network providers: a provider lives on the ad manager's object, knows its
/// network's place in the settings' list and registers itself there with the manager.
/// </summary>
public abstract class AdProvider : Component, IAdManager
{
    internal const string VirtualCurrency = AdvertisementManager.VirtualCurrency;

    /// <summary>The settings value this provider stands for.</summary>
    public abstract AdvertisementProviders Network { get; }

    public int Order => ProviderSettings.advertisementProviders.IndexOf(Network);

    /// <summary>The framework settings as the ad manager on this object or a parent has them.</summary>
    protected MorlaSettings ProviderSettings =>
        GetComponentInParent<AdvertisementManager>(includeInactive: true)?.ResolveSettings() ?? MorlaManager.settings;

    /// <summary>Registers with the ad manager on this object; false (and nothing done) when the network is not listed.</summary>
    protected bool RegisterIfListed()
    {
        if (Order < 0)
        {
            return false;
        }

        GetComponent<AdvertisementManager>()?.RegisterAdManager(this);
        return true;
    }

    public abstract bool isInterstitialReady();

    public abstract bool IsRewardedVideoReady();

    public abstract bool IsBannerReady();

    public abstract void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback);

    public abstract void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback);

    public abstract void ShowRewardedVideo(RewardedAdCallback? resultCallback);

    public abstract void ShowMediationTest();

    public abstract void ShowConsentWindow();

    public abstract void ShowBanner(BannerPosition bannerPosition);

    public abstract void HideBanner();

    /// <summary>An operation this network does not support.</summary>
    protected NotImplementedException NotSupported(string operation) =>
        new(GetType().Name + " does not support " + operation + ".");
}
