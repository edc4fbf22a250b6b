/*
 * Turns analytics calls into text that a test can compare, or fails on purpose. The controllers
 * derive from the same base and have a parameterless constructor, so AnalyticsWorld.Add can create
 * one on the manager's object. One records at the level of the separate operations, one only at
 * TrackEvent, and one throws from TrackScreen. Their empty Init methods make no call to any
 * service.
 */
using System.Globalization;
using Morla.Analytics.Controllers;
using Morla.Core.Settings;

namespace Analytics.Tests.Support;

/// <summary>Records every operation it is handed, with its arguments, e.g. "TrackInvite(1,SocialNetwork)".</summary>
internal sealed class RecordingController : BaseAnalyticsController
{
    public List<string> Calls { get; } = new();

    public override AnalyticsProviders provider => AnalyticsProviders.Firebase;

    public override void Init()
    {
    }

    public override void TrackScreen(string? screenName) => Add(nameof(TrackScreen), screenName);

    public override void TrackLogin(string? socialNetwork) => Add(nameof(TrackLogin), socialNetwork);

    public override void TrackInvite(int amount, string? socialNetwork) => Add(nameof(TrackInvite), amount, socialNetwork);

    public override void TrackShare(string? socialNetwork) => Add(nameof(TrackShare), socialNetwork);

    public override void TrackLevelProgression(int currentLevel) => Add(nameof(TrackLevelProgression), currentLevel);

    public override void TrackMovesAdded() => Add(nameof(TrackMovesAdded));

    public override void TrackObtainedCoins(string? origin, int coins) => Add(nameof(TrackObtainedCoins), origin, coins);

    public override void TrackRate(string? origin) => Add(nameof(TrackRate), origin);

    public override void TrackShowRatePopup(string? origin) => Add(nameof(TrackShowRatePopup), origin);

    /// <summary>
    /// The dictionary goes through AnalyticsWorld.Format, which sorts by key, so insertion order
    /// does not matter: b=1 added before a=null is recorded as {a=null;b=1}.
    /// </summary>
    public override void TrackCustomRateEvent(string? eventName, Dictionary<string, object?>? eventParams) =>
        Add(nameof(TrackCustomRateEvent), eventName, AnalyticsWorld.Format(eventParams));

    public override void TrackInterstitial(int numAds) => Add(nameof(TrackInterstitial), numAds);

    public override void TrackRewardedVideo(int numAds) => Add(nameof(TrackRewardedVideo), numAds);

    public override void TrackEvent(string? eventName, Dictionary<string, object?>? eventParams) =>
        Add(nameof(TrackEvent), eventName, AnalyticsWorld.Format(eventParams));

    public override void TrackAdView4LTV(string? networkName, string? adType, string? placement, string? size) =>
        Add(nameof(TrackAdView4LTV), networkName, adType, placement, size);

    /// <summary>
    /// The strings passed are typed string, not object[], so a lone null becomes one element:
    /// TrackScreen(null) gives "TrackScreen(null)", while TrackMovesAdded gives
    /// "TrackMovesAdded()". Numbers use the invariant culture, so expected texts hold on any
    /// machine.
    /// </summary>
    private void Add(string operation, params object?[] arguments) =>
        Calls.Add(operation + "(" + string.Join(",", arguments.Select(a => a is null ? "null" : Convert.ToString(a, CultureInfo.InvariantCulture))) + ")");
}

/// <summary>Keeps the base's naming and records only what reaches <see cref="TrackEvent"/>: "name {params}".</summary>
internal sealed class NamingController : BaseAnalyticsController
{
    public List<string> Events { get; } = new();

    public override AnalyticsProviders provider => AnalyticsProviders.Firebase;

    public override void Init()
    {
    }

    /// <summary>
    /// A null dictionary is recorded as "name null", an empty one as "name {}", so tests can tell
    /// them apart.
    /// </summary>
    public override void TrackEvent(string? eventName, Dictionary<string, object?>? eventParams) =>
        Events.Add(eventName + " " + AnalyticsWorld.Format(eventParams));
}

/// <summary>Fails every screen view.</summary>
internal sealed class ThrowingController : BaseAnalyticsController
{
    public override AnalyticsProviders provider => AnalyticsProviders.Firebase;

    public override void Init()
    {
    }

    public override void TrackScreen(string? screenName) => throw new InvalidOperationException("screen view refused");
}
