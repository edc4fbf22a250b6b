namespace Morla.Ads;

/// <summary>The LabCave network has no SDK behind it here: it never has an ad, so the search passes over it.</summary>
public sealed class LabCaveManager : AdProvider
{
    /// <summary>Placement names by interstitial kind, in the network's order.</summary>
    public string[] zonesByKind = { "EndLevel", "Pause", "Winner", "Loser", "StartLevel", "NewGame", "MainMenu", "LevelUP" };

    public bool isInitialized;

    public InterstitialCallback? interstitialCallback;
    public RewardedAdCallback? rewardedAdCallback;

    private string _appKey = string.Empty;

    public override AdvertisementProviders Network => AdvertisementProviders.LabCave;

    public string AppKey => _appKey;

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

    public override void ShowMediationTest()
    {
    }

    public override void ShowConsentWindow() => throw NotSupported(nameof(ShowConsentWindow));

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            Enabled = false;
            return;
        }

        _appKey = ProviderSettings.LabCave_AppKeyAndroid ?? string.Empty;
    }
}
