/*
 * Gives the manager one shape for all providers, so it can pass on an event without knowing who
 * receives it; BaseAnalyticsController supplies defaults that a provider overrides where it
 * differs.
 */
namespace Morla.Analytics;

/// <summary>What every analytics provider controller answers; the manager fans each event out to all of them.</summary>
public interface IAnalyticsController
{
    void TrackScreen(string? screenName);

    void TrackLogin(string? socialNetwork);

    void TrackInvite(int amount, string? socialNetwork);

    void TrackShare(string? socialNetwork);

    void TrackLevelProgression(int currentLevel);

    void TrackMovesAdded();

    void TrackObtainedCoins(string? origin, int coins);

    void TrackRate(string? origin);

    void TrackShowRatePopup(string? origin);

    void TrackCustomRateEvent(string? eventName, Dictionary<string, object?>? eventParams);

    void TrackInterstitial(int numAds);

    void TrackRewardedVideo(int numAds);

    void TrackEvent(string? eventName, Dictionary<string, object?>? eventParams);

    void TrackAdView4LTV(string? networkName, string? adType, string? placement, string? size);

    /// <summary>
    /// The base answers from a flag that starts false, so a controller that never sets it stays
    /// uninitialised.
    /// </summary>
    bool IsInitialized();
}
