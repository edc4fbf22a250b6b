using Morla.Core.Settings;

namespace Morla.Ads;

/// <summary>
/// One ad network as the ad manager sees it. A provider reports through the callback of the
/// last show request: <see cref="AdResult.Failed"/> when the ad cannot be loaded or displayed,
/// <see cref="AdResult.Skipped"/> or <see cref="AdResult.Closed"/> when it goes away,
/// <see cref="AdResult.Rewarded"/> when a rewarded video earned its reward and
/// <see cref="AdResult.Shown"/> when the ad was seen. Callbacks may come more than once per show.
/// </summary>
public interface IAdManager
{
    /// <summary>Position of the network in the settings' provider list, or -1 when it is not listed.</summary>
    int Order { get; }

    bool isInterstitialReady();

    bool IsRewardedVideoReady();

    bool IsBannerReady();

    void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback);

    void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback);

    void ShowRewardedVideo(RewardedAdCallback? resultCallback);

    void ShowMediationTest();

    void ShowConsentWindow();

    void ShowBanner(BannerPosition bannerPosition);

    void HideBanner();
}
