namespace Morla.Ads.Limits;

/// <summary>The first showing rule an interstitial failed, in the order the rules are asked.</summary>
public enum InterstitialBlock
{
    None,
    Disabled,
    RatePopupOpen,
    BonusRatePopupOpen,
    DialogOpen,
    RecentTap,
    PlayedTime,
    MinutesSinceInstall,
    DaysSinceInstall,
    AppLaunches,
    TimeSinceLastAd,
    LevelCount,
    PrimeLevel,
    Level,
}
