using Dumbwaiter.Engine;

namespace Morla.Ads;

/// <summary>
/// The Chartboost network has no SDK behind it here. In a development build it claims a rewarded
/// video is ready and then never answers the show; it does not do banners at all.
/// </summary>
public sealed class ChartboostManager : AdProvider
{
    public InterstitialCallback? interstitialCallback;
    public RewardedAdCallback? rewardedAdCallback;

    public override AdvertisementProviders Network => AdvertisementProviders.Chartboost;

    public override bool isInterstitialReady() => false;

    public override bool IsRewardedVideoReady() => Application.IsDebugBuild;

    public override bool IsBannerReady() => throw NotSupported(nameof(IsBannerReady));

    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback) => rewardedAdCallback = resultCallback;

    public override void ShowBanner(BannerPosition bannerPosition) => throw NotSupported(nameof(ShowBanner));

    public override void HideBanner() => throw NotSupported(nameof(HideBanner));

    public override void ShowMediationTest() => throw NotSupported(nameof(ShowMediationTest));

    public override void ShowConsentWindow() => throw NotSupported(nameof(ShowConsentWindow));

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            Enabled = false;
        }
    }
}
