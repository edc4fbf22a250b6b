/*
 * Registers a network that is never ready, reads its placement names and keeps the callbacks of
 * the latest interstitial and rewarded shows. Showing only stores the callback; the internal event
 * methods translate a network event into an AdResult and pass it on, or do nothing while no
 * callback is stored.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Services;
using Morla.Ads.Settings;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>
/// The Fyber network has no SDK behind it here: it never has an ad. Its network's events would
/// map to results as below; unlike the mediation network it reports a close as
/// <see cref="AdResult.Closed"/>, which analytics counts.
/// </summary>
public sealed class FyberManager : InertAdProvider
{
    public string bannerPlacement = string.Empty;
    public string interstitialPlacement = string.Empty;
    public string rewardedPlacement = string.Empty;

    public bool isInitialized;

    public override AdvertisementProviders Network => AdvertisementProviders.Fyber;

    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    /// <summary>
    /// Throws and stores nothing, so callers have to show by kind on this network.
    /// </summary>
    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => throw NotSupported(nameof(ShowInterstitialByZone));

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback) => rewardedAdCallback = resultCallback;

    public override void ShowBanner(BannerPosition bannerPosition) => Debug.Log("ShowBanner >> " + bannerPlacement + " // " + bannerPosition);

    /// <summary>
    /// The callback is not cleared after use, so one show can report several results in turn, such
    /// as Shown and then Closed.
    /// </summary>
    internal void OnInterstitialShown() => interstitialCallback?.Invoke(AdResult.Shown);

    internal void OnInterstitialHidden() => interstitialCallback?.Invoke(AdResult.Closed);

    internal void OnInterstitialShowFailure() => interstitialCallback?.Invoke(AdResult.Failed);

    /// <summary>
    /// The rewarded results share one currency and an amount of 1, so only the AdResult tells a
    /// completed view from a closed or failed one.
    /// </summary>
    internal void OnRewardedShown() => rewardedAdCallback?.Invoke(AdResult.Shown, VirtualCurrency, 1);

    internal void OnRewardedHidden() => rewardedAdCallback?.Invoke(AdResult.Closed, VirtualCurrency, 1);

    internal void OnRewardedShowFailure() => rewardedAdCallback?.Invoke(AdResult.Failed, VirtualCurrency, 1);

    internal void OnRewardedCompletion() => rewardedAdCallback?.Invoke(AdResult.Rewarded, VirtualCurrency, 1);

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            // Deactivates the whole object and returns before the placement names are read.
            GameObject.SetActive(false);
            return;
        }

        FyberSettings placements = AdNetworkAssets.Fyber(ProviderSettings);
        bannerPlacement = placements.AndroidBannerPlacement;
        interstitialPlacement = placements.AndroidInterstitialPlacement;
        rewardedPlacement = placements.AndroidRewardedPlacement;
    }
}
