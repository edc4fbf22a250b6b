using Morla.Ads.Settings;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>The AdMob bidding network has no SDK behind it here: it reads its keys and never has an ad.</summary>
public sealed class AdmobBiddingManager : InertAdProvider
{
    private string _appKey = string.Empty;
    private AdMobBiddingSettings? _keys;

    public override AdvertisementProviders Network => AdvertisementProviders.AdMobBidding;

    public string AppKey => _appKey;

    public AdMobBiddingSettings? Keys => _keys;

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowMediationTest()
    {
    }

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
