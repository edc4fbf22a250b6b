using Morla.Ads.Settings;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>
/// The AdMob network has no SDK behind it here: it never has an ad, and a show answers
/// <see cref="AdResult.Failed"/> at once. It registers at creation rather than at start.
/// </summary>
public sealed class AdmobManager : InertAdProvider
{
    public bool isInitialized;

    private string? _AppKey;
    private string? _BannerKey;
    private string? _InterstitialKey;
    private string? _RewardedKey;

    public override AdvertisementProviders Network => AdvertisementProviders.AdMob;

    /// <summary>The keys are read from the settings on first use and kept.</summary>
    public string AppKey => _AppKey ??= ProviderSettings.AdMob_AppKeyAndroid ?? string.Empty;

    public string BannerKey => _BannerKey ??= AdNetworkAssets.AdMobBidding(ProviderSettings).AndroidBannerKey;

    public string InterstitialKey => _InterstitialKey ??= AdNetworkAssets.AdMobBidding(ProviderSettings).AndroidInterstitialKey;

    public string RewardedKey => _RewardedKey ??= AdNetworkAssets.AdMobBidding(ProviderSettings).AndroidRewardedKey;

    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback) => resultCallback?.Invoke(AdResult.Failed);

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => resultCallback?.Invoke(AdResult.Failed);

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback) => resultCallback?.Invoke(AdResult.Failed, VirtualCurrency, 1);

    protected override void Awake()
    {
        // Unlisted, it switches off the whole object, which only happens when placed there by hand.
        if (!RegisterIfListed())
        {
            GameObject.SetActive(false);
            return;
        }

        _ = AppKey;
        _ = BannerKey;
        _ = InterstitialKey;
        _ = RewardedKey;
    }
}
