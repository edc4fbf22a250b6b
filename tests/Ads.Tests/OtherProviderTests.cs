/*
 * Checks how the provider classes for the separate ad networks behave when no network SDK stands
 * behind them. The main theory calls each provider through IAdManager and turns every outcome into
 * a letter with Answer, Outcome and Logged, then compares the letters with the row in Answers. The
 * other tests show what those answers do to the manager's choice, how unlisted providers switch
 * themselves off, and how Fyber's events reach the stored callbacks.
 */
using Ads.Tests.Support;
using Dumbwaiter.Engine;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Ads.Providers;
using Morla.Core.Settings;

namespace Ads.Tests;

public sealed class OtherProviderTests : IDisposable
{
    private AdsWorld? _world;

    public void Dispose() => _world?.Dispose();

    // Answers of a listed provider, in a release build. Ready: interstitial, rewarded, banner
    // (E = raises). Operations: by kind, by zone, rewarded, show banner, hide banner, test screen,
    // consent window; "-" does nothing, "F" calls back Failed at once, "K" keeps the callback
    // without answering, "L" logs, "E" raises a not-implemented error.
    public static TheoryData<AdvertisementProviders, string, string> Answers => new()
    {
        { AdvertisementProviders.LabCave, "000", "- - - - - - E" },
        { AdvertisementProviders.AdMob, "000", "F F F - - E E" },
        { AdvertisementProviders.Ironsource, "000", "- K - - - - E" },
        { AdvertisementProviders.UnityAds, "001", "- - - - - E E" },
        { AdvertisementProviders.Chartboost, "00E", "K K K E E E E" },
        { AdvertisementProviders.AdMobBidding, "000", "- K - - - - E" },
        { AdvertisementProviders.Fyber, "000", "K E K L - E E" },
        { AdvertisementProviders.Vungle, "000", "K K K - - E E" },
        { AdvertisementProviders.AdColony, "000", "K E K L - E E" },
    };

    /// <summary>
    /// A change in what a provider does for one operation shows up as one changed letter at that
    /// operation's place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void EachNetworkWithoutAnSdkAnswersAsItsTableSays(AdvertisementProviders network, string ready, string operations)
    {
        _world = AdsWorld.Start(new[] { network });
        // The frames let the provider run its start code and register before it is asked.
        _world.Host.Step(2);
        IAdManager provider = Assert.Single(_world.Manager.AdManagers);
        Assert.Equal(0, provider.Order);

        string readiness = Answer(provider.isInterstitialReady) + Answer(provider.IsRewardedVideoReady) + Answer(provider.IsBannerReady);
        Assert.Equal(ready, readiness);

        var heard = new List<AdResult>();
        // Marks where the log stands now, so that Logged looks only at later lines.
        int logs = Debug.Lines.Count;
        // The operations run in this order on one provider and share heard, so each helper
        // compares the state before and after its own call. Both interstitial calls can store into
        // the same field; the second still counts as kept because each heard.Add here makes a new
        // delegate object.
        string[] outcomes =
        {
            Outcome(() => provider.ShowInterstitialByKind(InterstitialKind.WinZone, heard.Add), heard, provider),
            Outcome(() => provider.ShowInterstitialByZone("WinZone", heard.Add), heard, provider),
            Outcome(() => provider.ShowRewardedVideo((r, _, _) => heard.Add(r)), heard, provider),
            Logged(() => provider.ShowBanner(BannerPosition.bottom), ref logs),
            Outcome(provider.HideBanner, heard, provider),
            Outcome(provider.ShowMediationTest, heard, provider),
            Outcome(provider.ShowConsentWindow, heard, provider),
        };

        Assert.Equal(operations, string.Join(' ', outcomes));
    }

    /// <summary>
    /// UnityAds reports its banner as ready and is first in the list, so the search stops there and
    /// never asks Chartboost, whose banner check throws.
    /// </summary>
    [Fact]
    public void AListedUnityAdsTakesEveryBannerAndAListedChartboostBreaksBannerReadiness()
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.UnityAds, AdvertisementProviders.Chartboost });
        _world.Host.Step(2);

        Assert.True(AdvertisementManager.ShowBanner());
        Assert.True(Debug.Contains("MORLA: Banner from provider 0"));
        Assert.Throws<NotImplementedException>(() => _world.Manager.AdManagers[1].IsBannerReady());
    }

    /// <summary>
    /// With no provider, a development build answers with a reward by itself. Here the listed
    /// Chartboost takes the request, so true is returned, but it only keeps the callback and the
    /// caller hears nothing.
    /// </summary>
    [Fact]
    public void AListedChartboostMakesADevelopmentRewardedRequestSucceedWithoutAnAnswer()
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.Chartboost }, development: true);
        _world.Host.Step(2);
        var heard = new List<AdResult>();

        Assert.True(AdvertisementManager.ShowRewardedVideo((r, _, _) => heard.Add(r)));
        // Several frames pass so that a queued answer would have arrived by now.
        _world.Host.Step(5);

        Assert.Empty(heard);
        Assert.True(Debug.Contains("MORLA: Rewarded Video from provider 0"));
    }

    /// <summary>
    /// No provider is listed in this world. Some providers disable only their own component and
    /// leave the object active; the others deactivate the whole object, which takes anything else
    /// on it along.
    /// </summary>
    [Theory]
    [InlineData(typeof(LabCaveManager), false)]
    [InlineData(typeof(UnityAdsManager), false)]
    [InlineData(typeof(ChartboostManager), false)]
    [InlineData(typeof(AdmobManager), true)]
    [InlineData(typeof(IronsourceManager), true)]
    [InlineData(typeof(AdmobBiddingManager), true)]
    [InlineData(typeof(FyberManager), true)]
    [InlineData(typeof(VungleManager), true)]
    [InlineData(typeof(AdColonyManager), true)]
    public void AnUnlistedProviderPlacedByHandSwitchesItselfOrItsWholeObjectOff(Type type, bool wholeObject)
    {
        _world = AdsWorld.Start();
        var holder = new GameObject("HandPlaced", null, rect: false);
        var provider = (Component)holder.AddComponent(type);
        _world.Host.Step(2);

        Assert.Equal(!wholeObject, holder.ActiveSelf);
        // Enabled is the component's own flag, so it stays true when the object is what was
        // switched off.
        Assert.Equal(wholeObject, provider.Enabled);
        Assert.Empty(_world.Manager.AdManagers);
    }

    /// <summary>
    /// Two frames pass but the line appears once, so the start is not repeated on the second frame.
    /// </summary>
    [Fact]
    public void TheIronsourceProviderAnnouncesItsStartOnItsFirstFrame()
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.Ironsource });
        _world.Host.Step(2);

        Assert.Equal(1, Debug.Count("IronsourceManager :: Initialize"));
        Assert.False(_world.Provider<IronsourceManager>()._MustInit);
    }

    [Theory]
    [InlineData("interstitial shown", "Shown")]
    [InlineData("interstitial hidden", "Closed")]
    [InlineData("interstitial failure", "Failed")]
    [InlineData("rewarded shown", "Shown virtual_currency 1")]
    [InlineData("rewarded hidden", "Closed virtual_currency 1")]
    [InlineData("rewarded failure", "Failed virtual_currency 1")]
    [InlineData("rewarded completion", "Rewarded virtual_currency 1")]
    public void FybersEventsBecomeResultsForTheStoredCallback(string networkEvent, string result)
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.Fyber });
        _world.Host.Step(2);
        FyberManager fyber = _world.Provider<FyberManager>();
        var heard = new List<string>();
        Action raise = networkEvent switch
        {
            "interstitial shown" => fyber.OnInterstitialShown,
            "interstitial hidden" => fyber.OnInterstitialHidden,
            "interstitial failure" => fyber.OnInterstitialShowFailure,
            "rewarded shown" => fyber.OnRewardedShown,
            "rewarded hidden" => fyber.OnRewardedHidden,
            "rewarded failure" => fyber.OnRewardedShowFailure,
            _ => fyber.OnRewardedCompletion,
        };

        // Raised before any show, when no callback is stored; the event must pass without an error
        // or a result.
        raise();
        fyber.ShowInterstitialByKind(InterstitialKind.Any, r => heard.Add(r.ToString()));
        fyber.ShowRewardedVideo((r, t, a) => heard.Add(r + " " + t + " " + a));
        raise();

        // Both formats have a callback by now, so a single entry also proves that the event
        // reached only the callback of its own format. Rewarded events add the default reward name
        // and amount.
        Assert.Equal(new[] { result }, heard);
    }

    [Fact]
    public void FyberLogsItsBannerPlacement()
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.Fyber }, configure: s => s.FyberSettings = new FyberSettings { AndroidBannerPlacement = "fy-banner" });
        _world.Host.Step(2);

        // Fyber doesn't report a banner as ready, so the manager never calls it; the provider is
        // called directly below to reach its log line.
        Assert.True(AdvertisementManager.ShowBanner() is false);
        _world.Provider<FyberManager>().ShowBanner(BannerPosition.top);

        Assert.True(Debug.Contains("ShowBanner >> fy-banner // top"));
    }

    /// <summary>
    /// Turns a readiness check into one letter. Only a not-implemented error becomes "E"; other
    /// exceptions go through and fail the test.
    /// </summary>
    private static string Answer(Func<bool> ready)
    {
        try
        {
            return ready() ? "1" : "0";
        }
        catch (NotImplementedException)
        {
            return "E";
        }
    }

    /// <summary>
    /// Tries the outcomes in a fixed order: an error first, then an answer given during the call,
    /// then a kept callback. A provider that both answers Failed and keeps the callback is
    /// therefore "F".
    /// </summary>
    private static string Outcome(Action operation, List<AdResult> heard, IAdManager provider)
    {
        int before = heard.Count;
        (object? interstitial, object? rewarded) = Kept(provider);
        try
        {
            operation();
        }
        catch (NotImplementedException)
        {
            return "E";
        }

        if (heard.Count > before)
        {
            // "?" stands in no row of the table, so an immediate answer other than Failed makes
            // the comparison fail.
            return heard[^1] == AdResult.Failed ? "F" : "?";
        }

        (object? interstitialAfter, object? rewardedAfter) = Kept(provider);
        // Compares references, not contents: a callback counts as kept if either field now holds
        // another object than before the call.
        bool kept = !ReferenceEquals(interstitial, interstitialAfter) || !ReferenceEquals(rewarded, rewardedAfter);
        return kept ? "K" : "-";
    }

    /// <summary>
    /// Like Outcome, but for the banner call, which takes no callback and can only be seen in the
    /// log.
    /// </summary>
    private static string Logged(Action operation, ref int logs)
    {
        try
        {
            operation();
        }
        catch (NotImplementedException)
        {
            return "E";
        }

        // Skips the lines written before this call, then moves the mark to the end so that they
        // aren't counted again.
        bool logged = Debug.Lines.Skip(logs).Any(l => l.StartsWith("ShowBanner >> ", StringComparison.Ordinal));
        logs = Debug.Lines.Count;
        return logged ? "L" : "-";
    }

    // The callbacks a provider keeps from its last interstitial and rewarded shows.
    private static (object? Interstitial, object? Rewarded) Kept(IAdManager provider)
    {
        // GetField finds public fields only, by these exact names, and gives null for a provider
        // without them. Renaming such a field or making it private would turn its "K" into "-".
        Type type = provider.GetType();
        return (type.GetField("interstitialCallback")?.GetValue(provider), type.GetField("rewardedAdCallback")?.GetValue(provider));
    }
}
