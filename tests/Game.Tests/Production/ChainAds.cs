using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Platform.Ads;
using Morla;
using Morla.Testing;
using Morla.Ads;

namespace Game.Tests.Production;

/// <summary>The framework with its ad module beside the game scene, on the house-ad network, as the app runs them.</summary>
internal static class ChainAds
{
    public const int VideoSeconds = 3;

    /// <summary>Creates the framework's managers; call before the game scene's first frame.</summary>
    public static void Start()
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
            prefabs = [AdvertisementManager.ObjectName],
            AppLovinSettings = new AppLovinSettings
            {
                AppLovin_SDK_KEY = new string('k', 40) + "-" + new string('7', 40) + "_abcd",
                AndroidInterstitialAdUnitId = "game-interstitial",
                AndroidRewardedAdUnitId = "game-rewarded",
                AndroidBannerAdUnitId = "game-banner",
            },
        };
        Resources.Override(MorlaSettings.ResourceName, settings);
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
