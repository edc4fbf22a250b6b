/*
 * Checks the same kind of limits through a running manager, where the inputs come from play time,
 * launches and saved preferences. Each test starts an AdsWorld with the settings it needs, asks
 * WillShowInterstitial or ShowBanner, then reads the answer, the lines in Debug and, where it
 * matters, the saved level count. The logged line tells which rule refused, which the boolean
 * answer alone can't show.
 */
using Ads.Tests.Support;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Core;

namespace Ads.Tests;

public sealed class LimiterTests : IDisposable
{
    /// <summary>
    /// Stays null until a test starts its world, so Dispose must accept null when a test fails
    /// before that.
    /// </summary>
    private AdsWorld? _world;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row and disposes it afterwards, so
    /// no world outlives its row.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Level 0 means the caller has no level number, so the request itself is counted; the count of
    /// 1 already meets the default threshold.
    /// </summary>
    [Fact]
    public void WithDefaultsTheFirstRequestOfARunIsAllowedAndCountsALevel()
    {
        _world = AdsWorld.Start();

        Assert.True(_world.Manager.WillShowInterstitial(0));
        Assert.Equal(1, PrefsFile.GetInt(AdvertisementManager.LevelsKey));
    }

    /// <summary>
    /// The launches line can be given in full because a new world is on its first launch, so it
    /// reads 1 / 3. The rows that report elapsed time stop before the value.
    /// </summary>
    public static TheoryData<string, string, string?> FailingRules => new()
    {
        // rule to fail, first words of its line, a line that must not appear
        { "played", "MORLA: Not enough time played (seconds) before first interstitial.: ", null },
        { "minutes", "MORLA: Not enough minutes before first interstitial : ", null },
        { "days", "MORLA: Not enough days before first interstitial : ", null },
        { "launches", "MORLA: Not enough appLaunches before first interstitial : 1 / 3", null },
        { "played+launches", "MORLA: Not enough time played (seconds) before first interstitial.: ", "MORLA: Not enough appLaunches before first interstitial : 1 / 3" },
        { "pause", "MORLA: Not enough time to Show InterstitialAd", null },
    };

    [Theory]
    [MemberData(nameof(FailingRules))]
    public void TheFirstFailingRuleLogsItsLineAndTheLevelIsNotCounted(string rule, string expected, string? absent)
    {
        _world = AdsWorld.Start(configure: s =>
        {
            // Contains, not equality, lets "played+launches" set this threshold and the launch
            // threshold together. The other thresholds are zero, so they can't refuse first.
            s.playedTimeBeforeFirstInterstitial = rule.Contains("played", StringComparison.Ordinal) ? 100f : 0f;
            s.minutesBeforeFirstInterstitial = rule == "minutes" ? 5 : 0;
            s.daysBeforeFirstInterstitial = rule == "days" ? 1 : 0;
            s.numLaunchesBeforeFirstInterstitial = rule.Contains("launches", StringComparison.Ordinal) ? 3 : 0;
        });
        // This row fails no threshold; it records an interstitial as shown just now, so no time
        // has passed when the request comes.
        if (rule == "pause")
        {
            _world.Manager.SetLastShownAd(AdType.Intertstitial);
        }

        Assert.False(_world.Manager.WillShowInterstitial(0));

        // The summary line is written before the rules are tried, so it appears for refused
        // requests too.
        Assert.Contains(Debug.Lines, l => l.StartsWith("MORLA: LIMITADOR PUBLI INTERSTITIAL >> PlayedTime : ", StringComparison.Ordinal));
        Assert.Contains(Debug.Lines, l => l.StartsWith(expected, StringComparison.Ordinal));
        if (absent is not null)
        {
            Assert.DoesNotContain(absent, Debug.Lines);
        }

        // The request has level 0, which would raise the count, but the count comes after these
        // rules and is not reached.
        Assert.Equal(0, PrefsFile.GetInt(AdvertisementManager.LevelsKey));
    }

    /// <summary>
    /// In this world the pause is 40 s after an interstitial and 30 s after a video. Each pair of
    /// rows lies 0.1 s to either side of its limit.
    /// </summary>
    [Theory]
    [InlineData(AdType.Intertstitial, 39.9, false)]
    [InlineData(AdType.Intertstitial, 40.1, true)]
    [InlineData(AdType.Rewarded, 29.9, false)]
    [InlineData(AdType.Rewarded, 30.1, true)]
    public void ThePauseAfterAnAdDependsOnItsType(AdType last, double secondsOfPlayLater, bool allowed)
    {
        _world = AdsWorld.Start();
        _world.Manager.SetLastShownAd(last);
        _world.Host.RunFor(secondsOfPlayLater);

        // Level 4 is used because the prime rule is on by default and 4 is not prime, so only the
        // pause can refuse.
        Assert.Equal(allowed, _world.Manager.WillShowInterstitial(4));
        Assert.Equal(!allowed, Debug.Contains("MORLA: Not enough time to Show InterstitialAd"));
    }

    [Theory]
    [InlineData(true, false, "MORLA: Rate popup opened, skipping.")]
    [InlineData(false, true, "MORLA: BonusRate popup opened, skipping.")]
    public void AnOpenRateDialogHoldsInterstitialsBack(bool rate, bool bonus, string line)
    {
        _world = AdsWorld.Start(configure: s =>
        {
            s.LoadRateManager = rate;
            s.LoadBonusRateManager = bonus;
        });
        // Both dialogs report open in both rows, so the setting alone decides which one is asked
        // and which line is logged.
        AdvertisementManager.IsRatePopupOpen = () => true;
        AdvertisementManager.IsBonusRatePopupOpen = () => true;

        Assert.False(_world.Manager.WillShowInterstitial(4));
        Assert.True(Debug.Contains(line));
        // The dialog check comes before the limiter's summary line, so that line must be missing
        // here.
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("MORLA: LIMITADOR", StringComparison.Ordinal));
    }

    /// <summary>
    /// A fromLevel of 1000 shows that the prime rule replaces the level threshold: level 4 is
    /// allowed although it is far below 1000. Level 1 is refused as if it were prime.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, true)]
    [InlineData(11, false)]
    [InlineData(25, true)]
    [InlineData(49, true)]
    [InlineData(97, false)]
    public void UnderThePrimeRuleOnlyLevelsThatAreNotPrimeGetAnInterstitial(int level, bool allowed)
    {
        _world = AdsWorld.Start(configure: s => s.fromLevel = 1000);

        Assert.Equal(allowed, _world.Manager.WillShowInterstitial(level));
    }

    /// <summary>
    /// Reaching fromLevel is enough, so 5 of 5 passes. 5 and 7 are primes and would be refused if
    /// the prime rule were still on.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(7, true)]
    public void WithoutThePrimeRuleTheLevelMustReachFromLevel(int level, bool allowed)
    {
        _world = AdsWorld.Start(configure: s => s.fromLevel = 5);
        _world.Manager.usePrimesSelector = false;

        Assert.Equal(allowed, _world.Manager.WillShowInterstitial(level));
        Assert.Equal(!allowed, Debug.Contains("MORLA: Not enough levels completed " + level + " / 5"));
    }

    [Fact]
    public void LevelZeroCountsRequestsUntilFromLevelIsReached()
    {
        _world = AdsWorld.Start(configure: s => s.fromLevel = 3);

        // Array elements are evaluated from left to right, so the requests raise the saved count
        // to 1, 2 and 3. Refused requests count too, otherwise the third would never reach 3.
        bool[] answers = { _world.Manager.WillShowInterstitial(0), _world.Manager.WillShowInterstitial(0), _world.Manager.WillShowInterstitial(0) };

        Assert.Equal(new[] { false, false, true }, answers);
        Assert.Equal(3, PrefsFile.GetInt(AdvertisementManager.LevelsKey));
    }

    [Fact]
    public void PlayTimeEqualToTheThresholdStopsInterstitialsButNotBanners()
    {
        _world = AdsWorld.Start();
        _world.Manager.RegisterAdManager(new FakeProvider("A", 0));
        // No frame is stepped between this reading and the two requests, so both rules compare
        // equal numbers. The interstitial needs more than its threshold, the banner only as much.
        // The provider is registered because ShowBanner succeeds only if something can serve it.
        float played = MorlaManager.GetGameTime();
        _world.Settings.playedTimeBeforeFirstInterstitial = played;
        _world.Settings.playedTimeBeforeFirstBanner = played;

        Assert.False(_world.Manager.WillShowInterstitial(4));
        Assert.True(AdvertisementManager.ShowBanner());
    }

    /// <summary>
    /// The launch threshold is set for banners alone. The refusal comes before any provider is
    /// asked, so the ready provider records no show.
    /// </summary>
    [Fact]
    public void TheBannerHasItsOwnLimiter()
    {
        _world = AdsWorld.Start(configure: s => s.numLaunchesBeforeFirstBanner = 2);
        var provider = new FakeProvider("A", 0);
        _world.Manager.RegisterAdManager(provider);

        Assert.False(AdvertisementManager.ShowBanner());
        Assert.True(Debug.Contains("MORLA: Not enough appLaunches before first banner : 1 / 2"));
        Assert.Contains(Debug.Lines, l => l.StartsWith("MORLA: LIMITADOR PUBLI BANNER >> PlayedTime : ", StringComparison.Ordinal));
        Assert.Empty(provider.Shows);
    }
}
