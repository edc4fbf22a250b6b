/*
 * Covers two stages of the settings' way into the ad code: moving network keys out of the
 * framework settings into each network's own asset, and starting the game on the settings it ships
 * with. The first test overrides the settings through AdsWorld; the second creates a bare host
 * without overrides, so the shipped values apply. A test therefore fills either _world or _host,
 * and Dispose closes whichever is set.
 */
using Ads.Tests.Support;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Ads.Providers;
using Morla.Ads.Settings;
using Morla.Core;
using Morla.Core.Settings;
using TestSupport;

namespace Ads.Tests;

public sealed class SettingsTests : IDisposable
{
    private AdsWorld? _world;
    private HeadlessHost? _host;

    public void Dispose()
    {
        _world?.Dispose();
        _host?.Dispose();
    }

    [Theory]
    [InlineData("ironSource")]
    [InlineData("Unity Ads")]
    [InlineData("AdMob bidding")]
    public void KeysKeptInTheFrameworkSettingsMoveIntoTheirNetworksAsset(string network)
    {
        _world = AdsWorld.Start(configure: s =>
        {
            s.Ironsource_AppKeyAndroid = "iron-android";
            // An empty key is part of the case: it must arrive as an empty string next to a filled
            // one.
            s.Ironsource_AppKeyIOS = string.Empty;
            s.UnityAds_GameIdAndroid = "unity-android";
            s.UnityAds_GameIdIOS = "unity-ios";
            s.AdMobBidding_BannerKeyAndroid = "bid-banner";
            s.AdMobBidding_RewardedKeyIOS = "bid-rewarded-ios";
        });
        MorlaSettings s = _world.Settings;

        string[] moved;
        string?[] left;
        switch (network)
        {
            case "ironSource":
                // Asking for the asset is what moves the keys, so the old fields are read into
                // "left" only after this call. The other two networks follow the same order.
                IronsourceSettings iron = AdNetworkAssets.Ironsource(s);
                moved = new[] { iron.Ironsource_AppKeyAndroid, iron.Ironsource_AppKeyIOS };
                Assert.Equal(new[] { "iron-android", string.Empty }, moved);
                left = new[] { s.Ironsource_AppKeyAndroid, s.Ironsource_AppKeyIOS };
                break;
            case "Unity Ads":
                UnityAdsSettings unity = AdNetworkAssets.UnityAds(s);
                moved = new[] { unity.UnityAds_GameIdAndroid, unity.UnityAds_GameIdIOS };
                Assert.Equal(new[] { "unity-android", "unity-ios" }, moved);
                left = new[] { s.UnityAds_GameIdAndroid, s.UnityAds_GameIdIOS };
                break;
            default:
                AdMobBiddingSettings bidding = AdNetworkAssets.AdMobBidding(s);
                // The interstitial key was not configured above, so it shows that an unset key
                // comes out as an empty string and not as null.
                moved = new[] { bidding.AndroidBannerKey, bidding.iosRewardedKey, bidding.AndroidInterstitialKey };
                Assert.Equal(new[] { "bid-banner", "bid-rewarded-ios", string.Empty }, moved);
                left = new[] { s.AdMobBidding_BannerKeyAndroid, s.AdMobBidding_RewardedKeyIOS };
                break;
        }

        // The old fields must be emptied, so that each key is kept in one place only.
        Assert.All(left, key => Assert.Equal(string.Empty, key));
    }

    [Fact]
    public void TheShippedSettingsServeHouseAdsThroughTheMediationNetworkButNoEarlyInterstitial()
    {
        // Exceptions thrown inside the engine loop are rethrown, so a failing module fails the
        // test instead of only being logged.
        _host = new HeadlessHost(new HostOptions { RethrowExceptions = true });
        StartupTree.CreateManagers();

        // AdsWorld sets the network's delays to zero, but here they keep their configured values,
        // hence the limit of 15 s.
        Assert.True(_host.RunUntil(() => AdvertisementManager.IsRewardedVideoReady() && AdvertisementManager.IsInterstitialReady(), 15));
        AdvertisementManager manager = AdvertisementManager.Instance!;
        Assert.Equal(AdvertisementManager.ObjectName, manager.GameObject.Name);
        Assert.IsType<AppLovinManager>(Assert.Single(manager.AdManagers));
        Assert.True(AdNetwork.IsSdkKeyValid);
        Assert.True(manager.EnableRewardedVideo && manager.EnableInterstitial);
        Assert.True(MorlaManager.settings.UsePauseGameOnAndroid && MorlaManager.settings.UsePauseMusicOnAndroid);

        Assert.False(manager.WillShowInterstitial(0));
        // The message quotes the current play time. No step runs between the refusal and this
        // line, so both read the same value.
        Assert.True(Debug.Contains("MORLA: Not enough time played (seconds) before first interstitial.: " + MorlaManager.GetGameTime() + " / 600"));

        // A first launch asks for consent before the first video; the video follows the answer.
        var results = new List<AdResult>();
        // False means that no video started, yet the request is kept: the same callback receives
        // the results once the player has answered the notice.
        Assert.False(AdvertisementManager.ShowRewardedVideo((r, _, _) => results.Add(r)));
        Assert.True(UiInput.TapButton(Dumbwaiter.Sdk.Consent.ConsentNotice.AgreeButtonName));
        Assert.Empty(results);
        // Waits for the paid reward and not just for the panel, since an earlier close would give
        // only Skipped. While no ad is up the left side is null and the condition stays false.
        Assert.True(_host.RunUntil(() => AdNetwork.FullscreenAd?.RewardPaid == true, 15));
        Assert.True(UiInput.TapButton(FullscreenAdPanel.CloseButtonName));
        _host.Step(2);
        Assert.Equal(new[] { AdResult.Rewarded, AdResult.Skipped }, results);
    }
}
