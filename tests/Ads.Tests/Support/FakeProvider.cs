/*
 * Implements IAdManager without any network, so a test decides what is ready and reads back which
 * requests the ad manager passed on. Requests are appended to Shows in call order, and callbacks
 * are stored but not invoked. A test that needs a result has to call the stored callback itself.
 */
using Morla.Ads;
using Morla.Core.Settings;

namespace Ads.Tests.Support;

/// <summary>A scripted network: says what it is told about readiness and records what it was asked to show.</summary>
internal sealed class FakeProvider : IAdManager
{
    /// <summary>
    /// One flag sets the starting readiness of all three formats; a test can change each of them
    /// later.
    /// </summary>
    public FakeProvider(string name, int order, bool ready = true)
    {
        Name = name;
        Order = order;
        InterstitialReady = ready;
        RewardedReady = ready;
        BannerReady = ready;
    }

    public string Name { get; }

    public int Order { get; }

    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    public bool BannerReady { get; set; }

    /// <summary>Every show request, e.g. "kind:Any", "zone:WinZone", "rewarded", "banner:bottom".</summary>
    public List<string> Shows { get; } = new();

    /// <summary>
    /// Holds the callback of the latest interstitial request, by zone or by kind. It is null before
    /// the first request and also when the caller passed none.
    /// </summary>
    public InterstitialCallback? InterstitialCallback { get; private set; }

    public RewardedAdCallback? RewardedCallback { get; private set; }

    public bool isInterstitialReady() => InterstitialReady;

    public bool IsRewardedVideoReady() => RewardedReady;

    public bool IsBannerReady() => BannerReady;

    /// <summary>
    /// Show methods don't look at the readiness flags, so a request made while nothing is ready is
    /// recorded too and a test can notice it.
    /// </summary>
    public void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback)
    {
        Shows.Add("zone:" + zone);
        InterstitialCallback = resultCallback;
    }

    public void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback)
    {
        Shows.Add("kind:" + kind);
        InterstitialCallback = resultCallback;
    }

    public void ShowRewardedVideo(RewardedAdCallback? resultCallback)
    {
        Shows.Add("rewarded");
        RewardedCallback = resultCallback;
    }

    public void ShowMediationTest() => Shows.Add("test");

    public void ShowConsentWindow() => Shows.Add("consent");

    public void ShowBanner(BannerPosition bannerPosition) => Shows.Add("banner:" + bannerPosition);

    public void HideBanner() => Shows.Add("hide");

    public override string ToString() => Name;
}
