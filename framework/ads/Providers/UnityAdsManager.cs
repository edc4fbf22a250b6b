namespace Morla.Ads;

/// <summary>
/// The Unity Ads network has no SDK behind it here. It always says a banner is ready and shows
/// none, so while it is listed it takes every banner request.
/// </summary>
public sealed class UnityAdsManager : AdProvider
{
    public InterstitialCallback? interstitialCallback;
    public RewardedAdCallback? rewardedAdCallback;

    private string _gameId = string.Empty;

    public override AdvertisementProviders Network => AdvertisementProviders.UnityAds;

    public string GameId => _gameId;

    public override bool isInterstitialReady() => false;

    public override bool IsRewardedVideoReady() => false;

    public override bool IsBannerReady() => true;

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

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            Enabled = false;
            return;
        }

        _gameId = AdNetworkAssets.UnityAds(ProviderSettings).UnityAds_GameIdAndroid;
    }
}
