/*
 * Registers an ad network in the provider list and remembers the callbacks of interstitial and
 * rewarded shows without invoking them. Start registers first and then reads the placements, which
 * ShowBanner only writes to the log.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Services;
using Morla.Ads.Settings;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>The AdColony network has no SDK behind it here: it keeps the callbacks it is given and never has an ad.</summary>
public sealed class AdColonyManager : InertAdProvider
{
    private AdColonySettings? _placements;

    public override AdvertisementProviders Network => AdvertisementProviders.AdColony;

    public AdColonySettings? Placements => _placements;

    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => throw NotSupported(nameof(ShowInterstitialByZone));

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback) => rewardedAdCallback = resultCallback;

    /// <summary>
    /// The placements are null until Start has run for a listed network, hence the fallback to an
    /// empty name.
    /// </summary>
    public override void ShowBanner(BannerPosition bannerPosition) =>
        Debug.Log("ShowBanner >> " + (_placements?.AndroidBannerPlacement ?? string.Empty) + " // " + bannerPosition);

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            // Deactivates the whole game object, not just this component, and leaves the
            // placements null.
            GameObject.SetActive(false);
            return;
        }

        _placements = AdNetworkAssets.AdColony(ProviderSettings);
    }
}
