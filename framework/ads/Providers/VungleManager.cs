using Morla.Ads.Settings;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>The Vungle network has no SDK behind it here: it keeps the callbacks it is given and never has an ad.</summary>
public sealed class VungleManager : InertAdProvider
{
    private VungleSettings? _placements;

    public override AdvertisementProviders Network => AdvertisementProviders.Vungle;

    public VungleSettings? Placements => _placements;

    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback) => rewardedAdCallback = resultCallback;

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
