using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Core.Settings;
using TestSupport;

namespace Game.Tests.Production;

/// <summary>The framework with its ad module beside the game scene, on the house-ad network, as the app runs them.</summary>
internal static class ChainAds
{
    public const int VideoSeconds = 3;

    /// <summary>Creates the framework's managers; call before the game scene's first frame.</summary>
    public static void Start() => Start(consent: false);

    /// <summary>As <see cref="Start()"/>; with <paramref name="consent"/> the consent platform runs too and must ask this player first.</summary>
    public static void Start(bool consent)
    {
        AdNetwork.Settings = new AdNetworkSettings
        {
            initDelaySeconds = 0f,
            loadDelaySeconds = 0f,
            interstitialCloseDelaySeconds = 1f,
            rewardedSeconds = VideoSeconds,
        };
        var settings = new MorlaSettings
        {
            advertisementProviders = [AdvertisementProviders.AppLovin],
            encryptedPlayerPrefs = false,
            prefabs = consent ? ["CMPManager", AdvertisementManager.ObjectName] : [AdvertisementManager.ObjectName],
            CMP_Settings = new Morla.Consent.DidomiSettings { APIkey = "4f7c2a91-3b6e-4d08-a5c1-9e2f60d8b734", noticeId = "Dw8Hk3Qp" },
            AppLovinSettings = new AppLovinSettings
            {
                AppLovin_SDK_KEY = new string('k', 40) + "-" + new string('7', 40) + "_abcd",
                AndroidInterstitialAdUnitId = "game-interstitial",
                AndroidRewardedAdUnitId = "game-rewarded",
                AndroidBannerAdUnitId = "game-banner",
            },
        };
        Resources.Override(MorlaSettings.ResourceName, settings);
        if (consent)
        {
            Dumbwaiter.Sdk.Consent.ConsentPlatform.Instance.Settings = new Dumbwaiter.Sdk.Consent.ConsentPlatformSettings
            {
                consentRequired = true,
                initDelaySeconds = 0f,
                vendors = { new Dumbwaiter.Sdk.Consent.ConsentVendor { id = "c:applovin-DdCYjcx2", name = "AppLovin" } },
            };
        }

        StartupTree.CreateManagers();
    }

    public static bool WaitForVideo(HeadlessHost host) => host.RunUntil(AdvertisementManager.IsRewardedVideoReady, 5);

    /// <summary>Watches the video that is showing to its end and closes it.</summary>
    public static void WatchToTheEnd(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => AdNetwork.FullscreenAd is { RewardPaid: true, CanClose: true }, VideoSeconds + 5));
        Assert.True(UiInput.TapButton(FullscreenAdPanel.CloseButtonName));
        Assert.True(host.RunUntil(() => !AdNetwork.IsFullscreenAdShowing, 2));
        host.Step(3);
    }
}
