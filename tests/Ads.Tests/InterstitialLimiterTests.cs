/*
 * Checks the interstitial rules as plain decisions on a settings object and a context record, with
 * no host or manager started. The rows in Cases change one passing setup, built from Settings()
 * and s_ready, until a chosen rule fails, and compare the rule that Decide names and the flag it
 * hands out for a counted level. A second theory asks DecidePlay first and Decide only when that
 * finds nothing, so the order of the two calls is part of what it checks. The last theory covers
 * the prime test that the level rule depends on.
 */
using Morla.Ads;
using Morla.Ads.Limits;
using Morla.Core.Settings;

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
        SecondsSinceLastInterstitial: 60,
        LastAdType: AdType.Intertstitial,
        CurrentLevel: 7,
        LevelsCounted: 1,
        UsePrimesSelector: false);

    /// <summary>
    /// Builds a new object on each call because rows in Cases assign to its fields; a shared one
    /// would carry a switched-off rule into later rows. The two pauses lie on either side of the 60
    /// s in s_ready: 40 after an interstitial lets it pass, 90 after a video does not.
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
    /// Rows that break two rules fix the order of the checks: "switched off" also has the rate
    /// dialog open and must answer Disabled, and an install 2 minutes ago also fails the day rule
    /// but must answer with minutes. Equal values block, as 120 s played against 120 and 40 s since
    /// an ad against 40 show. The last flag is true only where the level is 0 and the earlier rules
    /// passed, even if the count itself then refuses: 2 of 3 gives LevelCount and true.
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
        { "video 100 s ago after an interstitial 30 s before it", (s, c) => (s, c with { LastAdType = AdType.Rewarded, SecondsSinceLastAd = 100, SecondsSinceLastInterstitial = 130 }), InterstitialBlock.None, false },
        { "video 100 s ago, interstitial 39 s ago", (s, c) => (s, c with { LastAdType = AdType.Rewarded, SecondsSinceLastAd = 100, SecondsSinceLastInterstitial = 39 }), InterstitialBlock.TimeSinceLastAd, false },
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
        // The row's name serves only to label the case in the test output.
        _ = what;
        (MorlaSettings settings, InterstitialContext context) = change(Settings(), s_ready);

        // The answer and the counted flag are checked apart, because a refused request can still
        // count a level.
        Assert.Equal(expected, InterstitialLimiter.Decide(settings, context, out bool counted));
        Assert.Equal(countsLevel, counted);
    }

    // The rules of play as the game ships them in kind (values of the row's settings): no ad in
    // the first 10 minutes of play, at most one per 10 minutes, none over a dialog or within 3 s
    // of a tap. Played seconds, since the last interstitial, since the last video, dialog open,
    // since the last tap; the rule that holds the ad back.
    [Theory]
    [InlineData(599f, 10_000, 10_000, false, 60, InterstitialBlock.PlayedTime)]
    [InlineData(601f, 10_000, 10_000, false, 60, InterstitialBlock.None)]
    [InlineData(5_000f, 599, 599, false, 60, InterstitialBlock.TimeSinceLastAd)]
    [InlineData(5_000f, 601, 601, false, 60, InterstitialBlock.None)]
    [InlineData(5_000f, 400, 100, false, 60, InterstitialBlock.TimeSinceLastAd)]
    [InlineData(5_000f, 10_000, 100, false, 60, InterstitialBlock.None)]
    [InlineData(5_000f, 10_000, 10_000, true, 60, InterstitialBlock.DialogOpen)]
    [InlineData(5_000f, 10_000, 10_000, true, 0.5, InterstitialBlock.DialogOpen)]
    [InlineData(5_000f, 10_000, 10_000, false, 2.9, InterstitialBlock.RecentTap)]
    [InlineData(5_000f, 10_000, 10_000, false, 3.0, InterstitialBlock.None)]
    [InlineData(5_000f, 10_000, 10_000, false, double.PositiveInfinity, InterstitialBlock.None)]
    public void TheRulesOfPlayAnswerWithTheRuleThatHoldsTheAdBack(float played, double sinceInterstitial, double sinceVideo, bool dialogOpen, double sinceTap, InterstitialBlock expected)
    {
        // Settings not named here keep their defaults, so the rows that expect None also need
        // s_ready and one counted level to pass those defaults.
        var settings = new MorlaSettings
        {
            playedTimeBeforeFirstInterstitial = 600f,
            timePreventInterstitualFromInterstitial = 600,
            timePreventInterstitialFromReward = 90,
            secondsAfterTapBeforeInterstitial = 3f,
        };
        // Equal times make the interstitial the last ad, so 599 and 599 are measured against the
        // 600 s pause, not the 90 s one. With 400 and 100 the video is last and its 90 s are over,
        // yet the interstitial 400 s ago still blocks.
        bool videoLast = sinceVideo < sinceInterstitial;
        InterstitialContext context = s_ready with
        {
            PlayedSeconds = played,
            SecondsSinceLastAd = Math.Min(sinceInterstitial, sinceVideo),
            SecondsSinceLastInterstitial = sinceInterstitial,
            LastAdType = videoLast ? AdType.Rewarded : AdType.Intertstitial,
            CurrentLevel = 0,
            LevelsCounted = 1,
        };

        // The dialog and tap rules win over those in Decide, and the dialog wins over the tap: an
        // open dialog with a tap 0.5 s ago answers DialogOpen. A tap exactly 3.0 s ago no longer
        // blocks, unlike the equal values in Decide.
        InterstitialBlock play = InterstitialLimiter.DecidePlay(settings, dialogOpen, sinceTap);
        InterstitialBlock answer = play != InterstitialBlock.None ? play : InterstitialLimiter.Decide(settings, context, out _);
        Assert.Equal(expected, answer);
    }

    /// <summary>
    /// 1 counts as prime here, so the prime rule blocks level 1 too. 4, 25 and 49 are squares of
    /// primes, whose only divisor besides 1 and themselves is the root; a search that stops just
    /// short of the root would call them prime.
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
