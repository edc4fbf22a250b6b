using Morla.Ads.Settings;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>
/// The Unity Ads network has no SDK behind it here. It always says a banner is ready and shows
/// none, so while it is listed it takes every banner request.
/// </summary>
public sealed class UnityAdsManager : InertAdProvider
{
    private string _gameId = string.Empty;

    public override AdvertisementProviders Network => AdvertisementProviders.UnityAds;

    public string GameId => _gameId;

    public override bool IsBannerReady() => true;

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
