using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Analytics.Controllers;

/// <summary>
/// Base of the provider controllers: a controller lives on the analytics manager's object,
/// registers itself with it when created and initialises itself when it starts. The base
/// supplies the default event naming, in which every operation ends in <see cref="TrackEvent"/>.
/// </summary>
public abstract class BaseAnalyticsController : Component, IAnalyticsController
{
    /// <summary>Answered by <see cref="IsInitialized"/>; false until a controller sets it.</summary>
    protected bool _initialized;

    /// <summary>The settings of the analytics manager on this object or a parent, else the framework's.</summary>
    public MorlaSettings settings =>
        GetComponentInParent<AnalyticsManager>(includeInactive: true)?.ResolveSettings() ?? MorlaManager.settings;

    /// <summary>Which provider of the settings' list this controller serves.</summary>
    public abstract AnalyticsProviders provider { get; }

    /// <summary>Place of <see cref="provider"/> in the settings' provider list; -1 when not listed.</summary>
    public int Order => settings.analyticsProviders?.IndexOf(provider) ?? -1;

    public virtual void TrackScreen(string? screenName) => TrackEvent(Named(Event.Show, screenName), null);

    public virtual void TrackLogin(string? socialNetwork) => TrackEvent(Named(Event.Login, socialNetwork), null);

    public virtual void TrackInvite(int amount, string? socialNetwork) => TrackEvent(Named(Event.Invite, socialNetwork), null);

    public virtual void TrackShare(string? socialNetwork) => TrackEvent(Named(Event.Share, socialNetwork), null);

    public virtual void TrackLevelProgression(int currentLevel) => TrackEvent(Event.LevelCompleted, null);

    public virtual void TrackMovesAdded() => TrackEvent(Event.AddMoves, null);

    public virtual void TrackObtainedCoins(string? origin, int coins) => TrackEvent(Event.CoinsAdded, null);

    public virtual void TrackRate(string? origin) => TrackEvent(Event.Rated, null);

    public virtual void TrackShowRatePopup(string? origin) => TrackEvent(Event.RateShown, null);

    public virtual void TrackCustomRateEvent(string? eventName, Dictionary<string, object?>? eventParams) => TrackEvent(eventName, eventParams);

    public virtual void TrackInterstitial(int numAds) => TrackEvent(Numbered(Event.Interstitial, numAds), null);

    public virtual void TrackRewardedVideo(int numAds) => TrackEvent(Numbered(Event.VideoReward, numAds), null);

    public virtual void TrackEvent(string? eventName, Dictionary<string, object?>? eventParams) =>
        Debug.Log("[Morla] TrackEvent not implemented in " + GetType().Name);

    public virtual bool IsInitialized() => _initialized;

    public virtual void TrackAdView4LTV(string? networkName, string? adType, string? placement, string? size) =>
        Debug.Log("[Morla] TrackAdView4LTV not implemented in " + GetType().Name);

    public virtual void Init() => throw new NotImplementedException(GetType().Name + " does not implement Init.");

    /// <summary>"Show" + "_" + the text with every blank turned into "_"; a missing text counts as empty.</summary>
    protected static string Named(string eventName, string? text) =>
        eventName + "_" + (text ?? string.Empty).Replace(' ', '_');

    protected static string Numbered(string eventName, int number) =>
        eventName + "_" + number.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => GetComponent<AnalyticsManager>()?.RegisterAnalyticsController(this);

    protected override void Start() => Init();

    /// <summary>The default event names.</summary>
    public static class Event
    {
        public const string Show = "Show";
        public const string Login = "Login";
        public const string Invite = "Invitation";
        public const string Share = "Share";
        public const string LevelCompleted = "Level_Completed";
        public const string AddMoves = "Moves_Added";
        public const string CoinsAdded = "Coins_Added";
        public const string Rated = "Rated";
        public const string RateShown = "Rate_Shown";
        public const string RateDeclined = "Rate_Declined";
        public const string Interstitial = "Interstitial";
        public const string VideoReward = "Video_Reward";
    }
}
