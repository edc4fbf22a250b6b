namespace Morla.Ads;

/// <summary>The Vungle network has no SDK behind it here: it keeps the callbacks it is given and never has an ad.</summary>
public sealed class VungleManager : AdProvider
{
    public InterstitialCallback? interstitialCallback;
    public RewardedAdCallback? rewardedAdCallback;

    private VungleSettings? _placements;

    public override AdvertisementProviders Network => AdvertisementProviders.Vungle;

    public VungleSettings? Placements => _placements;

    public override bool isInterstitialReady() => false;

    public override bool IsRewardedVideoReady() => false;

    public override bool IsBannerReady() => false;

    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback) => rewardedAdCallback = resultCallback;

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
            GameObject.SetActive(false);
            return;
        }

        _placements = AdNetworkAssets.Vungle(ProviderSettings);
    }
}
