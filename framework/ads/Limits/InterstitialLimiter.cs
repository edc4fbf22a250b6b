using Morla.Core.Settings;

namespace Morla.Ads.Limits;

/// <summary>The interstitial showing rules over the settings and a snapshot of the counters: no clock, store or log of its own.</summary>
public static class InterstitialLimiter
{
    /// <summary>
    /// The first rule that fails, or <see cref="InterstitialBlock.None"/>. <paramref name="countsLevel"/>
    /// says the level-less path was reached, whose caller stores <see cref="InterstitialContext.LevelsCounted"/>.
    /// </summary>
    public static InterstitialBlock Decide(MorlaSettings s, in InterstitialContext c, out bool countsLevel)
    {
        countsLevel = false;
        if (!s.enableInterstitial)
        {
            return InterstitialBlock.Disabled;
        }

        if (s.LoadRateManager && c.RatePopupOpen)
        {
            return InterstitialBlock.RatePopupOpen;
        }

        if (s.LoadBonusRateManager && c.BonusRatePopupOpen)
        {
            return InterstitialBlock.BonusRatePopupOpen;
        }

        if (c.PlayedSeconds <= s.playedTimeBeforeFirstInterstitial)
        {
            return InterstitialBlock.PlayedTime;
        }

        if (c.MinutesSinceInstall < s.minutesBeforeFirstInterstitial)
        {
            return InterstitialBlock.MinutesSinceInstall;
        }

        if (c.DaysSinceInstall < s.daysBeforeFirstInterstitial)
        {
            return InterstitialBlock.DaysSinceInstall;
        }

        if (c.Launches < s.numLaunchesBeforeFirstInterstitial)
        {
            return InterstitialBlock.AppLaunches;
        }

        if (s.useTimeBetweenInterstitials)
        {
            int limit = c.LastAdType == AdType.Rewarded ? s.timePreventInterstitialFromReward : s.timePreventInterstitualFromInterstitial;
            // A rewarded video in between does not shorten the gap between two interstitials.
            if (c.SecondsSinceLastAd <= limit || c.SecondsSinceLastInterstitial <= s.timePreventInterstitualFromInterstitial)
            {
                return InterstitialBlock.TimeSinceLastAd;
            }
        }

        if (c.CurrentLevel <= 0)
        {
            countsLevel = true;
            return c.LevelsCounted >= s.fromLevel ? InterstitialBlock.None : InterstitialBlock.LevelCount;
        }

        if (c.UsePrimesSelector)
        {
            return IsPrimeLevel(c.CurrentLevel) ? InterstitialBlock.PrimeLevel : InterstitialBlock.None;
        }

        return c.CurrentLevel >= s.fromLevel ? InterstitialBlock.None : InterstitialBlock.Level;
    }

    /// <summary>
    /// The rules of an interstitial that interrupts play (the timer's): never over an open
    /// dialog, never right after a tap. Asked again at the moment of showing, after the warning.
    /// </summary>
    public static InterstitialBlock DecidePlay(MorlaSettings s, bool dialogOpen, double secondsSinceLastTap)
    {
        if (dialogOpen)
        {
            return InterstitialBlock.DialogOpen;
        }

        return secondsSinceLastTap < s.secondsAfterTapBeforeInterstitial ? InterstitialBlock.RecentTap : InterstitialBlock.None;
    }

    /// <summary>Every level up to 3 counts as prime; above, trial division up to the rounded-up square root.</summary>
    public static bool IsPrimeLevel(int level)
    {
        if (level <= 3)
        {
            return true;
        }

        int limit = (int)Math.Ceiling(Math.Sqrt(level));
        for (int divisor = 2; divisor <= limit; divisor++)
        {
            if (level % divisor == 0)
            {
                return false;
            }
        }

        return true;
    }
}
