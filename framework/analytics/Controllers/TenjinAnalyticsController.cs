/*
 * Fills the Tenjin place among the analytics controllers without sending or logging events: the
 * inherited Awake registers it with a manager on the same object, and the inherited Start calls
 * Init.
 */
using Morla.Core.Settings;

namespace Morla.Analytics.Controllers;

/// <summary>A placeholder: every operation does nothing.</summary>
public sealed class TenjinAnalyticsController : BaseAnalyticsController
{
    public override AnalyticsProviders provider => AnalyticsProviders.Tenjin;

    public override void TrackScreen(string? screenName)
    {
    }

    public override void TrackLogin(string? socialNetwork)
    {
    }

    public override void TrackInvite(int amount, string? socialNetwork)
    {
    }

    public override void TrackShare(string? socialNetwork)
    {
    }

    public override void TrackLevelProgression(int currentLevel)
    {
    }

    public override void TrackMovesAdded()
    {
    }

    public override void TrackObtainedCoins(string? origin, int coins)
    {
    }

    public override void TrackRate(string? origin)
    {
    }

    public override void TrackShowRatePopup(string? origin)
    {
    }

    public override void TrackCustomRateEvent(string? eventName, Dictionary<string, object?>? eventParams)
    {
    }

    public override void TrackInterstitial(int numAds)
    {
    }

    public override void TrackRewardedVideo(int numAds)
    {
    }

    public override void TrackEvent(string? eventName, Dictionary<string, object?>? eventParams)
    {
    }

    /// <summary>
    /// The base version logs by itself rather than through TrackEvent, so the empty TrackEvent
    /// alone would not silence it.
    /// </summary>
    public override void TrackAdView4LTV(string? networkName, string? adType, string? placement, string? size)
    {
    }

    /// <summary>
    /// Needed because Start calls it and the base version throws. _initialized stays false, so
    /// IsInitialized answers false even afterwards.
    /// </summary>
    public override void Init()
    {
        // -1 means the provider list is null or lacks Tenjin; 0 is first place and counts as
        // listed.
        if (Order < 0)
        {
            GameObject.SetActive(false);
        }
    }
}
