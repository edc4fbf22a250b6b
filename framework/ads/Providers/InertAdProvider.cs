using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>
/// Base of the networks that have no SDK behind them here: never ready, a show is ignored, and the
/// console operations are not supported. Each network overrides only where it behaves otherwise.
/// </summary>
public abstract class InertAdProvider : AdProvider
{
    public InterstitialCallback? interstitialCallback;
    public RewardedAdCallback? rewardedAdCallback;

    public override bool isInterstitialReady() => false;

    public override bool IsRewardedVideoReady() => false;

    public override bool IsBannerReady() => false;

    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback)
    {
    }

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback)
    {
    }

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback)
    {
    }

    public override void ShowBanner(BannerPosition bannerPosition)
    {
    }

    public override void HideBanner()
    {
    }

    public override void ShowMediationTest() => throw NotSupported(nameof(ShowMediationTest));

    public override void ShowConsentWindow() => throw NotSupported(nameof(ShowConsentWindow));
}
