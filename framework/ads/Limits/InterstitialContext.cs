namespace Morla.Ads.Limits;

/// <summary>What the interstitial rules look at, read once so the rules themselves touch nothing.</summary>
public readonly record struct InterstitialContext(
    bool RatePopupOpen,
    bool BonusRatePopupOpen,
    float PlayedSeconds,
    double MinutesSinceInstall,
    double DaysSinceInstall,
    int Launches,
    double SecondsSinceLastAd,
    double SecondsSinceLastInterstitial,
    AdType LastAdType,
    int CurrentLevel,
    int LevelsCounted,
    bool UsePrimesSelector);
