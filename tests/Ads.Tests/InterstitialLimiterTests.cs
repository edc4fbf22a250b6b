/*
 * Tests the interstitial rules as plain functions of settings and a context, with no engine world
 * to start. The table test takes a fresh Settings() and s_ready, a pair that passes, lets each row
 * spoil one or two values, and asks InterstitialLimiter.Decide for the first rule that blocks. The
 * out flag tells whether the request was counted as a level. A second test checks IsPrimeLevel
 * alone.
 */
using Morla;
using Morla.Ads;

namespace Ads.Tests;

public sealed class InterstitialLimiterTests
{
    // A player past every first-ad threshold: 10 min played, 2 days and 5 launches since install,
    // the last ad an interstitial 60 s ago, level 7 of a game that shows from level 3.
    private static readonly InterstitialContext s_ready = new(
        RatePopupOpen: false,
        BonusRatePopupOpen: false,
        PlayedSeconds: 600f,
        MinutesSinceInstall: 2880,
        DaysSinceInstall: 2,
        Launches: 5,
        SecondsSinceLastAd: 60,
        LastAdType: AdType.Intertstitial,
        CurrentLevel: 7,
        LevelsCounted: 1,
        UsePrimesSelector: false);

    /// <summary>
    /// Builds a new object on each call, because several rows change the settings in place; a
    /// shared instance would carry one row's change into the next.
    /// </summary>
    private static MorlaSettings Settings() => new()
    {
        enableInterstitial = true,
        fromLevel = 3,
        playedTimeBeforeFirstInterstitial = 120f,
        minutesBeforeFirstInterstitial = 3,
        daysBeforeFirstInterstitial = 1,
        numLaunchesBeforeFirstInterstitial = 2,
        useTimeBetweenInterstitials = true,
        timePreventInterstitialFromReward = 90,
        timePreventInterstitualFromInterstitial = 40,
        LoadRateManager = true,
        LoadBonusRateManager = true,
    };

    /// <summary>
    /// Rows that break two rules fix the order: switched off wins over an open rate dialog, and the
    /// dialog wins over 0 s played. Equality still blocks, as with 120 s played against 120 and an
    /// interstitial 40 s ago against 40. A video 60 s ago blocks because its pause is 90 s, while
    /// an interstitial 60 s ago passes its 40 s pause. Only level 0 uses the count: 2 of 3 blocks,
    /// 3 passes.
    /// </summary>
    public static TheoryData<string, Func<MorlaSettings, InterstitialContext, (MorlaSettings, InterstitialContext)>, InterstitialBlock, bool> Cases => new()
    {
        { "all rules pass", (s, c) => (s, c), InterstitialBlock.None, false },
        { "switched off", (s, c) => { s.enableInterstitial = false; return (s, c with { RatePopupOpen = true }); }, InterstitialBlock.Disabled, false },
        { "rate dialog open", (s, c) => (s, c with { RatePopupOpen = true, PlayedSeconds = 0 }), InterstitialBlock.RatePopupOpen, false },
        { "rate dialog open, rate module off", (s, c) => { s.LoadRateManager = false; return (s, c with { RatePopupOpen = true }); }, InterstitialBlock.None, false },
        { "star dialog open", (s, c) => (s, c with { BonusRatePopupOpen = true }), InterstitialBlock.BonusRatePopupOpen, false },
        { "played exactly the threshold", (s, c) => (s, c with { PlayedSeconds = 120f }), InterstitialBlock.PlayedTime, false },
        { "installed 2 minutes ago", (s, c) => (s, c with { MinutesSinceInstall = 2, DaysSinceInstall = 0.001 }), InterstitialBlock.MinutesSinceInstall, false },
        { "installed half a day ago", (s, c) => (s, c with { DaysSinceInstall = 0.5 }), InterstitialBlock.DaysSinceInstall, false },
        { "first launch", (s, c) => (s, c with { Launches = 1 }), InterstitialBlock.AppLaunches, false },
        { "interstitial 40 s ago", (s, c) => (s, c with { SecondsSinceLastAd = 40 }), InterstitialBlock.TimeSinceLastAd, false },
        { "video 60 s ago", (s, c) => (s, c with { LastAdType = AdType.Rewarded }), InterstitialBlock.TimeSinceLastAd, false },
        { "video 60 s ago, no pause rule", (s, c) => { s.useTimeBetweenInterstitials = false; return (s, c with { LastAdType = AdType.Rewarded }); }, InterstitialBlock.None, false },
        { "no level, second count of three", (s, c) => (s, c with { CurrentLevel = 0, LevelsCounted = 2 }), InterstitialBlock.LevelCount, true },
        { "no level, third count", (s, c) => (s, c with { CurrentLevel = 0, LevelsCounted = 3 }), InterstitialBlock.None, true },
        { "level 2 of 3", (s, c) => (s, c with { CurrentLevel = 2 }), InterstitialBlock.Level, false },
        { "prime level 7", (s, c) => (s, c with { UsePrimesSelector = true }), InterstitialBlock.PrimeLevel, false },
        { "level 9 is not prime", (s, c) => (s, c with { UsePrimesSelector = true, CurrentLevel = 9 }), InterstitialBlock.None, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFirstFailingRuleIsTheAnswer(string what, Func<MorlaSettings, InterstitialContext, (MorlaSettings, InterstitialContext)> change, InterstitialBlock expected, bool countsLevel)
    {
        // The text only names the row in the test output; it has no part in the result.
        _ = what;
        (MorlaSettings settings, InterstitialContext context) = change(Settings(), s_ready);

        // The flag is true even when the count itself blocks, as in the row with level 0 and a
        // count of 2.
        Assert.Equal(expected, InterstitialLimiter.Decide(settings, context, out bool counted));
        Assert.Equal(countsLevel, counted);
    }

    /// <summary>
    /// 1 counts as prime here, unlike in mathematics. 25 and 49 are squares of primes, so a divisor
    /// search that stopped short of the square root would wrongly accept them.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(25, false)]
    [InlineData(29, true)]
    [InlineData(49, false)]
    public void PrimesCountUpToThreeAsPrime(int level, bool prime) => Assert.Equal(prime, InterstitialLimiter.IsPrimeLevel(level));
}
