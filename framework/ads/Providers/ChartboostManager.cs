using Dumbwaiter.Services;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>
/// The Chartboost network has no SDK behind it here. In a development build it claims a rewarded
/// video is ready and then never answers the show; it does not do banners at all.
/// </summary>
public sealed class ChartboostManager : InertAdProvider
{
    public override AdvertisementProviders Network => AdvertisementProviders.Chartboost;

    public override bool IsRewardedVideoReady() => Application.IsDebugBuild;

    public override bool IsBannerReady() => throw NotSupported(nameof(IsBannerReady));

    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback) => rewardedAdCallback = resultCallback;

    public override void ShowBanner(BannerPosition bannerPosition) => throw NotSupported(nameof(ShowBanner));

    public override void HideBanner() => throw NotSupported(nameof(HideBanner));

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            Enabled = false;
        }
    }
}
