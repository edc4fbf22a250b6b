namespace Morla.Ads;

/// <summary>The AdMob bidding network has no SDK behind it here: it reads its keys and never has an ad.</summary>
public sealed class AdmobBiddingManager : AdProvider
{
    public InterstitialCallback? interstitialCallback;
    public RewardedAdCallback? rewardedAdCallback;

    private string _appKey = string.Empty;
    private AdMobBiddingSettings? _keys;

    public override AdvertisementProviders Network => AdvertisementProviders.AdMobBidding;

    public string AppKey => _appKey;

    public AdMobBiddingSettings? Keys => _keys;

    public override bool isInterstitialReady() => false;

    public override bool IsRewardedVideoReady() => false;

    public override bool IsBannerReady() => false;

    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback)
    {
    }

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback)
    {
    }

    public override void ShowBanner(BannerPosition bannerPosition)
    {
    }

    public override void HideBanner()
    {
    }

    public override void ShowMediationTest()
    {
    }

    public override void ShowConsentWindow() => throw NotSupported(nameof(ShowConsentWindow));

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            GameObject.SetActive(false);
            return;
        }

        _appKey = ProviderSettings.AdMob_AppKeyAndroid ?? string.Empty;
        _keys = AdNetworkAssets.AdMobBidding(ProviderSettings);
    }
}
