/*
 * Tests what can come before an ad or take its place: the consent notice and the cross-promotion
 * popup. Each test asks AdvertisementManager for an ad, then checks the returned value, what is on
 * screen and which results the callback has heard so far. The consent tests run against the
 * AppLovin provider, the popup tests against a FakeProvider that records its shows.
 */
using Ads.Tests.Support;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Sdk.CrossPromotion;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Core.Settings;

namespace Ads.Tests;

public sealed class ConsentAndCrossPromotionTests : IDisposable
{
    private AdsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Both answers must lead to the video, since agreeing isn't a condition for the reward.
    /// </summary>
    [Theory]
    [InlineData(ConsentNotice.AgreeButtonName)]
    [InlineData(ConsentNotice.DisagreeButtonName)]
    public void ARewardedRequestAsksForConsentFirstAndPaysOnlyForTheVideoThatFollows(string answer)
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.AppLovin }, consent: true);
        _world.WaitForAds();
        var heard = new List<string>();

        // Returns false because the notice opens instead of a video, yet the callback is kept for
        // the video that follows the answer.
        Assert.False(AdvertisementManager.ShowRewardedVideo((r, t, a) => heard.Add(r + " " + t + " " + a)));
        Assert.True(Debug.Contains(AdvertisementManager.RewardedAfterConsentLog));
        Assert.True(ConsentPlatform.Instance.IsNoticeVisible);
        Assert.False(AdNetwork.IsFullscreenAdShowing);

        Assert.True(UiInput.TapButton(answer));
        _world.Host.Step();

        // Answering the notice is no reward: the video comes, and only watching it pays.
        Assert.Empty(heard);
        Assert.True(AdNetwork.IsFullscreenAdShowing);
        Assert.False(ConsentPlatform.Instance.ShouldConsentBeCollected());
        FullscreenAdPanel panel = _world.WaitForFullscreenAd();
        Assert.Equal(FullscreenAdPanel.RewardedObjectName, panel.GameObject.Name);
        // The panel can be closed only after the reward is paid here, so that the first result
        // heard is Rewarded.
        Assert.True(_world.Host.RunUntil(() => AdNetwork.FullscreenAd is { RewardPaid: true }, 10));
        Assert.True(UiInput.TapButton(FullscreenAdPanel.CloseButtonName));
        // Two results arrive for one video, and the first of them must be the reward.
        Assert.True(_world.Host.RunUntil(() => heard.Count >= 2, 2));
        Assert.Equal("Rewarded virtual_currency 1", heard[0]);
    }

    /// <summary>
    /// Here the notice replaces the ad altogether: the call returns false, and closing the notice
    /// answers the callback with Shown although the network got no show request.
    /// </summary>
    [Fact]
    public void AConsentNoticeThatMustBeShownTakesTheInterstitialsPlace()
    {
        const string openedLine = "MORLA: Consent popup opened, skipping.";
        const string answer = "Shown";
        _world = AdsWorld.Start(new[] { AdvertisementProviders.AppLovin }, consent: true);
        _world.WaitForAds();
        Assert.True(ConsentPlatform.Instance.ShouldConsentBeCollected());
        var heard = new List<string>();

        bool shown = AdvertisementManager.ShowInterstitial(4, r => heard.Add(r.ToString()), InterstitialKind.Any);

        Assert.False(shown);
        Assert.True(Debug.Contains(openedLine));
        Assert.True(ConsentPlatform.Instance.IsNoticeVisible);
        Assert.False(AdNetwork.IsFullscreenAdShowing);
        Assert.Empty(heard);

        Assert.True(UiInput.TapButton(ConsentNotice.AgreeButtonName));

        // No host step lies between the tap and this check, so the callback runs inside the tap.
        Assert.Equal(new[] { answer }, heard);
        Assert.True(Debug.Contains("MORLA: Consent popup closed, CALLBACK."));
        Assert.Empty(AdNetwork.ShowRequests);

        // The choice reaches the network at once, and the next request shows an ad.
        Assert.True(AdNetwork.HasUserConsent);
        Assert.True(Debug.Contains("AppLovinManager::CMP >> Consent changed"));
        // With the choice made, the notice no longer stands in the way and the same kind of call
        // now returns true.
        Assert.True(AdvertisementManager.ShowRewardedVideo(null));
    }

    /// <summary>
    /// The popup counts as a show, so the call returns true while the provider isn't asked at all.
    /// The callback hears nothing until the popup is closed, and then Skipped.
    /// </summary>
    [Fact]
    public void TheCrossPromotionPopupMayTakeTheInterstitialsSlot()
    {
        _world = AdsWorld.Start();
        var provider = new FakeProvider("A", 0);
        _world.Manager.RegisterAdManager(provider);
        CrossPromotion.Settings = new CrossPromotionSettings { wantsToShow = true };
        var results = new List<AdResult>();

        Assert.True(AdvertisementManager.ShowInterstitial(4, results.Add, InterstitialKind.Any));
        Assert.True(CrossPromotion.IsShowing);
        Assert.Empty(provider.Shows);
        Assert.Empty(results);

        Assert.True(UiInput.TapButton(CrossPromotion.CloseButtonName));
        _world.Host.Step();

        Assert.Equal(new[] { AdResult.Skipped }, results);
        Assert.False(CrossPromotion.IsShowing);
    }

    /// <summary>
    /// The limit on launches is not reached, so the request is refused. The callback must have
    /// heard Skipped by the time the call returns, as the host isn't stepped in between. The popup
    /// wants to show here too, and its absence proves that a refusal also keeps it away.
    /// </summary>
    [Fact]
    public void ARefusedInterstitialIsAnsweredInsideTheCall()
    {
        _world = AdsWorld.Start(configure: s => s.numLaunchesBeforeFirstInterstitial = 5);
        _world.Manager.RegisterAdManager(new FakeProvider("A", 0));
        CrossPromotion.Settings = new CrossPromotionSettings { wantsToShow = true };
        var results = new List<AdResult>();

        Assert.False(AdvertisementManager.ShowInterstitial(4, results.Add, InterstitialKind.Any));

        Assert.Equal(new[] { AdResult.Skipped }, results);
        Assert.False(CrossPromotion.IsShowing);
    }
}
