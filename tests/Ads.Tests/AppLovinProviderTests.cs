/*
 * Tests how the AppLovin provider drives the ad network: retries after failed loads, callbacks,
 * placements, start-up and consent flags, the banner strip and the mediation debugger. Each test
 * starts an AdsWorld with a list of providers, lets its host run, and compares what AdNetwork
 * recorded and what the debug log holds. The helpers at the end pick the ad unit, counter or load
 * times for a format, so that one test body serves interstitials and rewarded videos alike.
 */
using Ads.Tests.Support;
using Dumbwaiter.Engine;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Ads.Providers;
using Morla.Core;
using Morla.Core.Settings;

namespace Ads.Tests;

public sealed class AppLovinProviderTests : IDisposable
{
    private static readonly AdvertisementProviders[] s_appLovin = { AdvertisementProviders.AppLovin };

    private AdsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Seven failures and one success make eight loads and so seven gaps. The wait doubles from 2 s
    /// and stops growing at 64 s, and a success sets it back.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void LoadFailuresBackOffExponentiallyAndASuccessResetsTheBackOff(AdFormat format)
    {
        _world = AdsWorld.Start(s_appLovin);
        // Queued before the host is run on, so that the very first load already fails.
        AdNetwork.FailNextLoads(format, 7, AdErrorCode.NetworkTimeout);
        AppLovinManager provider = _world.Provider<AppLovinManager>();

        // The waits add up to 190 s, which leaves room under the limit of 300 s.
        Assert.True(_world.Host.RunUntil(() => Ready(format), 300));
        // The gaps are rounded because a load starts on a step of the host, not exactly when its
        // wait is over.
        Assert.Equal(new[] { 2d, 4, 8, 16, 32, 64, 64 }, Gaps(format).Select(g => Math.Round(g)));
        Assert.Equal(0, Attempts(provider, format));
        // The log lines are checked for rewarded videos only.
        if (format == AdFormat.Rewarded)
        {
            Assert.Equal(7, Debug.Count("Rewarded ad failed to load with error code: NetworkTimeout"));
            Assert.True(Debug.Contains("Rewarded ad loaded"));
        }

        // The shown ad is closed, and the next load fails once: the wait starts again at 2 s.
        Show(format);
        // Queued while the shown ad is still open, so it hits the load that follows the closing.
        AdNetwork.FailNextLoads(format, 1);
        _world.WaitForFullscreenAd();
        _world.Host.RunFor(1.5);
        Assert.True(UiInputTap(FullscreenAdPanel.CloseButtonName));
        Assert.True(_world.Host.RunUntil(() => Ready(format), 10));

        // The last gap lies between that failed load and the one that succeeded. It is 2 s again
        // and not 64, so the counter was really reset.
        Assert.Equal(2d, Math.Round(Gaps(format)[^1]));
        Assert.Equal(0, Attempts(provider, format));
    }

    /// <summary>
    /// The callback of a show stays attached after the ad is closed. One request therefore hears
    /// three results: Shown, Skipped on closing, and Failed from the next load, which the caller
    /// didn't ask for.
    /// </summary>
    [Fact]
    public void TheLastShowsCallbackAlsoHearsALaterLoadFailure()
    {
        _world = AdsWorld.Start(s_appLovin);
        _world.WaitForAds();
        var results = new List<AdResult>();

        Assert.True(AdvertisementManager.ShowInterstitial(4, results.Add, InterstitialKind.Any));
        AdNetwork.FailNextLoads(AdFormat.Interstitial, 1);
        _world.WaitForFullscreenAd();
        // The ad can't be closed right away; the 1.2 s below let the close button become usable.
        Assert.False(_world.WaitForFullscreenAd().CanClose);
        _world.Host.RunFor(1.2);
        Assert.True(UiInputTap(FullscreenAdPanel.CloseButtonName));
        // The steps give the failing load time to start and report.
        _world.Host.Step(3);

        Assert.Equal(new[] { AdResult.Shown, AdResult.Skipped, AdResult.Failed }, results);
        Assert.True(Debug.Contains("Interstitial revenue paid"));
    }

    /// <summary>
    /// Any means no placement: the request carries null, and the panel reports it as an empty
    /// string. Another kind passes its own name.
    /// </summary>
    [Theory]
    [InlineData(InterstitialKind.Any, null)]
    [InlineData(InterstitialKind.WinZone, "WinZone")]
    public void AKindIsShownAsItsPlacementExceptAny(InterstitialKind kind, string? placement)
    {
        _world = AdsWorld.Start(s_appLovin);
        _world.WaitForAds();

        Assert.True(AdvertisementManager.ShowInterstitial(4, null, kind));

        AdShowRequest request = Assert.Single(AdNetwork.ShowRequests);
        Assert.Equal((AdFormat.Interstitial, AdsWorld.InterstitialUnit, placement), (request.Format, request.AdUnitId, request.Placement));
        Assert.Equal(placement ?? string.Empty, _world.WaitForFullscreenAd().Info.Placement);
    }

    [Fact]
    public void AProviderWhoseNetworkIsNotListedDisablesItselfAndStartsNothing()
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.LabCave });
        // Added by hand to a manager whose settings list only LabCave, so the component has to
        // find out by itself that it isn't wanted.
        AppLovinManager stray = _world.Manager.GameObject.AddComponent<AppLovinManager>();
        _world.Host.RunFor(1);

        Assert.False(stray.Enabled);
        // An order of -1 goes with not being registered: the provider is missing from the
        // manager's list and doesn't become the fallback either.
        Assert.Equal(-1, stray.Order);
        Assert.DoesNotContain(stray, _world.Manager.AdManagers);
        Assert.Null(_world.Manager.fallbackManager);

        // Only the audio-focus parameter, set at creation before the provider knows it is unlisted.
        Assert.Equal(new[] { "SetExtraParameter(return_audio_focus, true)" }, AdNetwork.Calls);
        Assert.False(AdNetwork.IsInitializing || AdNetwork.IsInitialized);
    }

    /// <summary>
    /// The SDK starts before the consent platform is ready, so it first gets the strict flags: no
    /// consent, do not sell. Once the platform reports that no consent is required, both flags turn
    /// round.
    /// </summary>
    [Fact]
    public void TheSdkStartsWithConsentFlagsAndHearsWhenTheConsentPlatformIsReady()
    {
        _world = AdsWorld.Start(s_appLovin, consent: true, consentPlatform: p =>
        {
            p.consentRequired = false;
            // The platform gets ready after one second, which the 1.2 s run further down outlasts.
            p.initDelaySeconds = 1f;
        });
        Assert.True(_world.Host.RunUntil(() => AdNetwork.IsInitialized, 5));

        // The order matters here: the flags, the key and the user id must all be set before
        // InitializeSdk. The skipped first call is the audio-focus parameter.
        Assert.Equal(
            new[] { "SetHasUserConsent(False)", "SetDoNotSell(True)", "SetIsAgeRestrictedUser(False)", "SetSdkKey(valid key)", "SetUserId(" + SystemInfo.DeviceUniqueIdentifier + ")", "InitializeSdk()" },
            AdNetwork.Calls.Skip(1).Take(6));
        Assert.Equal("return_audio_focus", Assert.Single(AdNetwork.ExtraParameters).Key);

        _world.Host.RunFor(1.2);

        Assert.True(Debug.Contains("AppLovinManager::CMP >> CMP Ready"));
        Assert.True(AdNetwork.HasUserConsent);
        Assert.False(AdNetwork.DoNotSell);
        Assert.False(AdNetwork.IsAgeRestrictedUser);
    }

    [Fact]
    public void AMalformedSdkKeyLoadsNothing()
    {
        // The key is replaced in the settings before the world starts, so the provider never sees
        // a valid one. The loads are still tried, and they fail with InvalidSdkKey.
        _world = AdsWorld.Start(s_appLovin, configure: s => s.AppLovinSettings!.AppLovin_SDK_KEY = "not-a-key");
        _world.Host.RunFor(3);

        Assert.False(AdNetwork.IsSdkKeyValid);
        Assert.False(AdvertisementManager.IsRewardedVideoReady());
        Assert.True(Debug.Contains("Rewarded ad failed to load with error code: InvalidSdkKey"));
    }

    /// <summary>
    /// The second value is the strip's lower edge, counted upwards from the bottom of the screen:
    /// 1200 plus the strip's height of 80 reaches 1280 at the top.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.bottom, 0f)]
    [InlineData(BannerPosition.top, 1200f)]
    public void TheBannerIsABlackStripAtTheChosenEdge(BannerPosition position, float bottom)
    {
        _world = AdsWorld.Start(s_appLovin, configure: s => s.bannerPosition = position);
        int shownPosts = 0;
        // Registered before the banner is shown, so that the count of one covers every post.
        MessageManager.main.AddObserver(AdvertisementManager.BannerShownMessageID, _ => shownPosts++);
        Assert.True(_world.Host.RunUntil(() => AdNetwork.IsInitialized, 5));
        _world.Host.Step(3);

        Assert.True(AdvertisementManager.ShowBanner());
        _world.Host.Step(2);

        BannerAdView banner = Assert.IsType<BannerAdView>(AdNetwork.VisibleBanner(AdsWorld.BannerUnit));
        Assert.Equal(new Rect(0f, bottom, 720f, 80f), banner.StripRect);
        Assert.Equal(Color.Black, banner.BackgroundColor);
        Assert.Equal(1, shownPosts);
        Assert.True(Debug.Contains("Banner ad loaded"));
        Assert.True(Debug.Contains("Banner ad revenue paid"));
        // The whole strip is a button, and tapping it is what logs the click.
        Assert.True(Dumbwaiter.Engine.UI.UiInput.TapButton(BannerAdView.StripButtonName));
        Assert.True(Debug.Contains("Banner ad clicked"));

        AdvertisementManager.HideBanner();
        Assert.Null(AdNetwork.VisibleBanner(AdsWorld.BannerUnit));
    }

    /// <summary>
    /// The test screen of this provider is the network's own debugger, whose report lists the state
    /// of each ad unit. A consent window is not offered, and asking for one throws.
    /// </summary>
    [Fact]
    public void TheTestScreenIsTheMediationDebuggerAndTheConsentWindowIsNotSupported()
    {
        _world = AdsWorld.Start(s_appLovin);
        _world.WaitForAds();

        AdvertisementManager.ShowAdvertisementTest(0);

        Assert.NotNull(AdNetwork.MediationDebugger);
        Assert.Contains(AdsWorld.RewardedUnit + ": loaded", AdNetwork.MediationDebugger!.Report, StringComparison.Ordinal);
        Assert.True(Dumbwaiter.Engine.UI.UiInput.TapButton(MediationDebuggerPanel.CloseButtonName));
        Assert.Throws<NotImplementedException>(() => AdvertisementManager.ShowConsentWindow(0));
    }

    private static bool UiInputTap(string name) => Dumbwaiter.Engine.UI.UiInput.TapButton(name);

    /// <summary>
    /// Asks the network and not the manager, so the answer doesn't depend on the manager's own
    /// rules for showing an ad.
    /// </summary>
    private static bool Ready(AdFormat format) =>
        format == AdFormat.Interstitial ? AdNetwork.IsInterstitialReady(AdsWorld.InterstitialUnit) : AdNetwork.IsRewardedAdReady(AdsWorld.RewardedUnit);

    /// <summary>
    /// Asserts that the ad was accepted, so a refused show fails here and not later as a missing
    /// panel.
    /// </summary>
    private static void Show(AdFormat format)
    {
        bool shown = format == AdFormat.Interstitial
            ? AdvertisementManager.ShowInterstitial(4, null, InterstitialKind.Any)
            : AdvertisementManager.ShowRewardedVideo(null);
        Assert.True(shown);
    }

    private static int Attempts(AppLovinManager provider, AdFormat format) =>
        format == AdFormat.Interstitial ? provider.retryAttemptInterstitial : provider.rewardedRetryAttempt;

    /// <summary>
    /// Pairs each load time with the one before it: loads at 0, 2 and 6 s give 2 and 4. A single
    /// load gives an empty array.
    /// </summary>
    private static double[] Gaps(AdFormat format)
    {
        IReadOnlyList<double> times = AdNetwork.LoadTimes(format);
        return times.Skip(1).Zip(times, (later, earlier) => later - earlier).ToArray();
    }
}
