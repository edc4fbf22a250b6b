/*
 * Checks how the manager picks a provider for each ad format and how results come back to the
 * caller and the game. Tests register FakeProvider objects with an order number, call the static
 * methods of AdvertisementManager, then read each provider's Shows or raise its stored callback.
 * Results raised that way are queued and arrive with the next Host.Step, so a step must come
 * before the checks on them. Other tests cover requests with nothing ready, with no manager at all
 * and with a second manager.
 */
using Ads.Tests.Support;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Ads.Providers;
using Morla.Core;
using Morla.Core.Settings;

namespace Ads.Tests;

public sealed class MediationTests : IDisposable
{
    private AdsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// The list given to Start sets the order, whatever order the providers register in. The same
    /// order must show in the logged provider names.
    /// </summary>
    [Fact]
    public void ListedProvidersTakeTheSettingsOrderThoughAdMobRegistersFirst()
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.AppLovin, AdvertisementProviders.Ironsource, AdvertisementProviders.AdMob });

        Assert.Equal(
            new[] { typeof(AppLovinManager), typeof(IronsourceManager), typeof(AdmobManager) },
            _world.Manager.AdManagers.Select(p => p.GetType()));
        Assert.Equal(
            new[] { "Provider: AppLovin", "Provider: Ironsource", "Provider: AdMob" },
            Debug.Lines.Where(l => l.StartsWith("Provider: ", StringComparison.Ordinal)));
        Assert.Equal(3, Debug.Count("Morla.AdvertisementManager test enabled : False"));
    }

    /// <summary>
    /// The rows are all six orders in which three providers can register.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(0, 2, 1)]
    [InlineData(1, 0, 2)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(2, 1, 0)]
    public void RegistrationOrderDoesNotMatter(int first, int second, int third)
    {
        _world = AdsWorld.Start();
        foreach (int order in new[] { first, second, third })
        {
            // The second argument is the position the manager sorts by, so P2 registered first
            // must still end up last.
            _world.Manager.RegisterAdManager(new FakeProvider("P" + order, order));
        }

        Assert.Equal(new[] { "P0", "P1", "P2" }, _world.Manager.AdManagers.Select(p => p.ToString()));
    }

    /// <summary>
    /// In the last row B is not ready, so the moving search passes over it and comes round to A
    /// each time. FirstServed starts from the front for every show and stays with A while A is
    /// ready.
    /// </summary>
    public static TheoryData<string, MediationType, bool, string> Rotations => new()
    {
        // format, mediation, second provider ready, providers used by four shows
        { "rewarded", MediationType.Sequential, true, "A B A B" },
        { "interstitial", MediationType.Sequential, true, "A B A B" },
        { "banner", MediationType.Sequential, true, "A B A B" },
        { "rewarded", MediationType.FirstServed, true, "A A A A" },
        { "interstitial", MediationType.FirstServed, true, "A A A A" },
        { "rewarded", MediationType.Sequential, false, "A A A A" },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void TheMediationTypeMovesTheSearchStart(string format, MediationType mediation, bool secondReady, string expected)
    {
        // The four shows follow each other with no play time between them, so the pause between
        // interstitials would refuse the later ones.
        _world = AdsWorld.Start(configure: s => s.useTimeBetweenInterstitials = false);
        var a = new FakeProvider("A", 0);
        var b = new FakeProvider("B", 1, secondReady);
        _world.Manager.RegisterAdManager(a);
        _world.Manager.RegisterAdManager(b);
        _world.Manager.mediationType = mediation;

        var used = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Each show must succeed, so if A's list did not grow, B served it.
            int before = a.Shows.Count;
            bool shown = format switch
            {
                "rewarded" => AdvertisementManager.ShowRewardedVideo(null),
                "interstitial" => AdvertisementManager.ShowInterstitial(4, null, InterstitialKind.Any),
                _ => AdvertisementManager.ShowBanner(),
            };
            Assert.True(shown);
            used.Add(a.Shows.Count > before ? "A" : "B");
        }

        Assert.Equal(expected, string.Join(' ', used));
    }

    /// <summary>
    /// The listed provider is asked first and is not ready, so the fallback gets the show and each
    /// format logs its own line.
    /// </summary>
    [Theory]
    [InlineData("rewarded", "MORLA: Rewarded Video from fallback provider ")]
    [InlineData("interstitial", "MORLA: Interstitial from fallback provider")]
    [InlineData("banner", "MORLA: Banner from fallback provider ")]
    public void TheFallbackServesWhenNoListedProviderIsReady(string format, string line)
    {
        _world = AdsWorld.Start();
        var listed = new FakeProvider("A", 0, ready: false);
        // An order of -1 makes the provider the fallback: it is kept in fallbackManager and stays
        // out of AdManagers.
        var fallback = new FakeProvider("F", -1);
        _world.Manager.RegisterAdManager(listed);
        _world.Manager.RegisterAdManager(fallback);

        bool shown = format switch
        {
            "rewarded" => AdvertisementManager.ShowRewardedVideo(null),
            "interstitial" => AdvertisementManager.ShowInterstitial(4, null, InterstitialKind.Any),
            _ => AdvertisementManager.ShowBanner(),
        };

        Assert.True(shown);
        Assert.Same(fallback, _world.Manager.fallbackManager);
        Assert.Single(_world.Manager.AdManagers);
        Assert.Single(fallback.Shows);
        Assert.Empty(listed.Shows);
        Assert.True(Debug.Contains(line));

        // Hiding banners is for the listed providers only.
        AdvertisementManager.HideBanner();
        // Hiding doesn't ask for readiness, so the listed provider gets the call although it
        // served nothing.
        Assert.Equal(new[] { "hide" }, listed.Shows);
        Assert.Single(fallback.Shows);
    }

    [Fact]
    public void RandomMediationSpreadsShowsOverTheReadyProviders()
    {
        _world = AdsWorld.Start();
        var a = new FakeProvider("A", 0);
        var b = new FakeProvider("B", 1);
        _world.Manager.RegisterAdManager(a);
        _world.Manager.RegisterAdManager(b);
        _world.Manager.mediationType = MediationType.Random;

        for (int i = 0; i < 40; i++)
        {
            Assert.True(AdvertisementManager.ShowRewardedVideo(null));
        }

        Assert.Equal(40, a.Shows.Count + b.Shows.Count);
        // The range is wide so that chance doesn't fail the test. With an even choice, fewer than
        // 5 or more than 35 of 40 comes up about once in five million runs.
        Assert.InRange(a.Shows.Count, 5, 35);
    }

    /// <summary>
    /// A refused request still answers its caller, at once and without a frame step. The rewarded
    /// answer carries the default reward name and amount along with Failed.
    /// </summary>
    [Fact]
    public void WithNothingReadyARewardedRequestFailsAndAnInterstitialFails()
    {
        _world = AdsWorld.Start();
        _world.Manager.RegisterAdManager(new FakeProvider("A", 0, ready: false));
        var rewarded = new List<string>();
        var interstitial = new List<AdResult>();

        Assert.False(AdvertisementManager.IsRewardedVideoReady());
        Assert.False(AdvertisementManager.ShowRewardedVideo((r, t, a) => rewarded.Add(r + " " + t + " " + a)));
        Assert.False(AdvertisementManager.ShowInterstitial(4, interstitial.Add, InterstitialKind.Any));

        Assert.Equal(new[] { "Failed virtual_currency 1" }, rewarded);
        Assert.Equal(new[] { AdResult.Failed }, interstitial);
        Assert.True(Debug.Contains("MORLA: Rewarded Video not shown "));
        Assert.True(Debug.Contains("MORLA: NO Interstitial ready"));
    }

    /// <summary>
    /// No provider is registered. The request returns false because no video was shown, yet the
    /// callback hears Rewarded and then Closed before the call returns, so false here doesn't mean
    /// that the player got nothing.
    /// </summary>
    [Fact]
    public void ADevelopmentBuildIsAlwaysReadyAndRewardsWithoutAVideo()
    {
        _world = AdsWorld.Start(development: true);
        var results = new List<string>();

        Assert.True(AdvertisementManager.IsRewardedVideoReady());
        Assert.False(AdvertisementManager.ShowRewardedVideo((r, t, a) => results.Add(r + " " + t + " " + a)));

        Assert.Equal(new[] { "Rewarded virtual_currency 1", "Closed virtual_currency 1" }, results);
    }

    /// <summary>
    /// Ad networks may call back on their own threads, while game code expects the main one, so the
    /// manager holds the result until the next frame.
    /// </summary>
    [Fact]
    public void ResultsFromAnotherThreadReachTheCallerOnTheMainThreadNextFrame()
    {
        _world = AdsWorld.Start();
        var provider = new FakeProvider("A", 0);
        _world.Manager.RegisterAdManager(provider);
        int mainThread = Environment.CurrentManagedThreadId;
        var heard = new List<(AdResult Result, int Thread)>();
        AdvertisementManager.ShowRewardedVideo((r, _, _) => heard.Add((r, Environment.CurrentManagedThreadId)));

        var network = new Thread(() => provider.RewardedCallback!(AdResult.Rewarded, "virtual_currency", 1));
        network.Start();
        // Waiting for the thread to end proves that the callback has run, so the empty list below
        // means the result is queued and not merely late.
        network.Join();
        Assert.Empty(heard);
        _world.Host.Step();

        Assert.Equal(new[] { (AdResult.Rewarded, mainThread) }, heard);
    }

    /// <summary>
    /// With this overload the caller's permission object decides. It is asked on both requests, and
    /// the refused one never reaches the provider. The show leaves TimeLastShowAd at its initial
    /// value, so it doesn't start a new pause for other interstitials.
    /// </summary>
    [Fact]
    public void TheCallerGatedInterstitialAsksThePermissionAndKeepsThePauseBetweenAds()
    {
        _world = AdsWorld.Start();
        var provider = new FakeProvider("A", 0);
        _world.Manager.RegisterAdManager(provider);
        var permission = new Permission { Allowed = false };

        Assert.False(AdvertisementManager.ShowInterstitial(permission, null, "WinZone"));
        permission.Allowed = true;
        Assert.True(AdvertisementManager.ShowInterstitial(permission, null, "WinZone"));

        Assert.Equal(new[] { "WinZone", "WinZone" }, permission.Asked);
        Assert.Equal(new[] { "zone:WinZone" }, provider.Shows);
        Assert.Equal(DateTime.MinValue, _world.Manager.TimeLastShowAd);
    }

    /// <summary>
    /// Closed and Failed both end the ad and give back time and sound, but only Closed is posted
    /// for tracking. Shown does neither, as the ad is still on screen.
    /// </summary>
    [Theory]
    [InlineData("Closed", 1, true)]
    [InlineData("Failed", 0, true)]
    [InlineData("Shown", 0, false)]
    public void OnlyAClosedInterstitialIsTrackedAndAnEndingResultResumesTheGame(string result, int tracked, bool resumed)
    {
        // Both settings are needed: one stops the time scale, the other the sound, and the test
        // checks each of them.
        _world = AdsWorld.Start(configure: s =>
        {
            s.UsePauseGameOnAndroid = true;
            s.UsePauseMusicOnAndroid = true;
        });
        var provider = new FakeProvider("A", 0);
        _world.Manager.RegisterAdManager(provider);
        int posts = 0;
        MessageManager.main.AddObserver("AnalyticsManager.TrackInterstitial", _ => posts++);

        Assert.True(AdvertisementManager.ShowInterstitial(4, null, InterstitialKind.Any));
        // The game stops as soon as the show is accepted, before the provider reports anything.
        Assert.Equal(0f, Time.TimeScale);
        provider.InterstitialCallback!(Enum.Parse<AdResult>(result));
        _world.Host.Step();

        Assert.Equal(tracked, posts);
        Assert.Equal(resumed ? 1f : 0f, Time.TimeScale);
        Assert.Equal(!resumed, Dumbwaiter.Engine.Audio.AudioListener.Pause);
    }

    /// <summary>
    /// A video reports twice: Rewarded when the reward is earned and Closed when the player
    /// returns. Tracking belongs to the first and resuming to the second, so the count stays 1
    /// after Closed and the time scale stays 0 until then.
    /// </summary>
    [Fact]
    public void TheRewardAloneKeepsTheGamePausedUntilTheVideoCloses()
    {
        _world = AdsWorld.Start(configure: s =>
        {
            s.UsePauseGameOnAndroid = true;
            s.UsePauseMusicOnAndroid = true;
        });
        var provider = new FakeProvider("A", 0);
        _world.Manager.RegisterAdManager(provider);
        int tracked = 0;
        MessageManager.main.AddObserver("AnalyticsManager.TrackRewardedVideo", _ => tracked++);

        Assert.True(AdvertisementManager.ShowRewardedVideo(null));
        provider.RewardedCallback!(AdResult.Rewarded, "virtual_currency", 1);
        _world.Host.Step();
        Assert.Equal(1, tracked);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Dumbwaiter.Engine.Audio.AudioListener.Pause);

        provider.RewardedCallback!(AdResult.Closed, "virtual_currency", 1);
        _world.Host.Step();
        Assert.Equal(1, tracked);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Dumbwaiter.Engine.Audio.AudioListener.Pause);
    }

    [Fact]
    public void EveryStaticCallIsHarmlessWithoutAManager()
    {
        // Starts a bare host instead of an AdsWorld, so no manager exists.
        using var host = new HeadlessHost(new HostOptions { RethrowExceptions = true });
        bool called = false;

        Assert.Null(AdvertisementManager.Instance);
        Assert.False(AdvertisementManager.IsInterstitialReady());
        Assert.False(AdvertisementManager.IsRewardedVideoReady());
        Assert.False(AdvertisementManager.IsBannerReady());
        Assert.False(AdvertisementManager.ShowInterstitial(4, _ => called = true, InterstitialKind.Any));
        Assert.False(AdvertisementManager.ShowRewardedVideo((_, _, _) => called = true));
        Assert.False(AdvertisementManager.ShowBanner());
        AdvertisementManager.HideBanner();
        AdvertisementManager.ShowAdvertisementTest(0);

        // Without a manager the callbacks are not called at all, unlike a request with nothing
        // ready, which answers Failed. Callers must rely on the returned false here.
        Assert.False(called);
        Assert.True(Debug.Contains("Morla.AdvertisementManager has not been initialized."));
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        _world = AdsWorld.Start();
        AdvertisementManager first = _world.Manager;

        // Makes another manager from the same template while the first is alive; the copy is gone
        // after one frame.
        GameObject copy = GameObject.Instantiate(AdvertisementManager.Template);
        _world.Host.Step();

        Assert.False(copy.IsAlive);
        Assert.Same(first, AdvertisementManager.Instance);
        // The copy must leave no observer behind, because a second one would handle each rewarded
        // message again.
        Assert.Single(Morla.Core.MessageManager.main.observers[AdvertisementManager.ShowRewardedMessageID]);
    }

    /// <summary>
    /// Permission with a switchable answer that remembers the zones it was asked about.
    /// </summary>
    private sealed class Permission : IAdPermission
    {
        public bool Allowed { get; set; }

        public List<string> Asked { get; } = new();

        public bool CanShow(string zone)
        {
            // Recorded before answering, so refused requests appear in the list too.
            Asked.Add(zone);
            return Allowed;
        }
    }
}
