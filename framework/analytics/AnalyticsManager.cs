using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;
using Morla.Analytics.Controllers;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;

namespace Morla.Analytics;

/// <summary>
/// Collects the app's tracking events, from its static operations or from the message bus, and
/// hands each one to every registered provider controller. It decides which controllers exist
/// (the settings' provider list and the user's consent per vendor), filters events by the
/// analytics settings, and turns completed interstitials and rewarded videos into milestone
/// events, counted in the preference file. With no live, switched-on manager every static
/// operation does nothing, so callers need no checks.
/// </summary>
public sealed class AnalyticsManager : KeepFirstSingleton<AnalyticsManager>
{
    public const string TrackBaseMessageID = "AnalyticsManager.TrackBase";
    public const string TrackScreenMessageID = "AnalyticsManager.TrackScreen";
    public const string TrackLoginMessageID = "AnalyticsManager.TrackLogin";
    public const string TrackInviteMessageID = "AnalyticsManager.TrackInvite";
    public const string TrackShareMessageID = "AnalyticsManager.TrackShare";
    public const string TrackLevelProgressionMessageID = "AnalyticsManager.TrackLevelProgression";
    public const string TrackMovesAddedMessageID = "AnalyticsManager.TrackMovesAdded";
    public const string TrackRateMessageID = "AnalyticsManager.TrackRate";
    public const string TrackShowRatePopupMessageID = "AnalyticsManager.TrackShowRatePopup";
    public const string TrackCustomRateEventMessageID = "AnalyticsManager.TrackCustomRateEvent";
    public const string TrackInterstitialMessageID = "AnalyticsManager.TrackInterstitial";
    public const string TrackRewardedVideoMessageID = "AnalyticsManager.TrackRewardedVideo";
    public const string TrackObtainedCoinsMessageID = "AnalyticsManager.TrackObtainedCoins";

    /// <summary>The name of the object that carries the manager and its controllers.</summary>
    public const string ObjectName = "Analytics";

    /// <summary>Completed interstitials counted so far.</summary>
    public const string InterstitialsKey = "Analyticas_Tamsel_Interstitials";

    /// <summary>Rewarded videos counted so far.</summary>
    public const string RewardedKey = "Analyticas_Tamsel_Rewarded";

    public const string ScreenNameKey = "screenName";
    public const string SocialNetworkKey = "socialNetwork";
    public const string AmountKey = "amount";
    public const string OriginKey = "origin";
    public const string EventNameKey = "eventName";
    public const string LevelKey = "level";
    public const string CoinsKey = "coins";
    public const string BundleKey = "bundle";

    /// <summary>Consent-platform vendor ids of the providers the manager admits only with consent.</summary>
    public const string FacebookVendorID = "facebook";
    public const string TenjinVendorID = "Tamsel:tenjin";
    public const string IronsourceVendorID = "c:ironsourc-FMQzcHq2";

    /// <summary>The framework's module template: the manager on an object named "Analytics"; it adds its controllers at start.</summary>
    public static readonly Prefab Template = new(ObjectName, root =>
    {
        root.Name = ObjectName;
        root.AddComponent<AnalyticsManager>();
    }, rect: false);

    // Stands in for a settings record without an analytics section: a new record's values.
    private static readonly ContextLocal<AnalyticsSettings> s_defaultAnalyticsSettings = new(static () => new());

    private readonly List<IAnalyticsController> _analyticsControllers = new();
    private readonly MessageObserver _trackScreenObserver;
    private readonly MessageObserver _trackLoginObserver;
    private readonly MessageObserver _trackShareObserver;
    private readonly MessageObserver _trackInviteObserver;
    private readonly MessageObserver _trackRateObserver;
    private readonly MessageObserver _trackLevelProgressionObserver;
    private readonly MessageObserver _trackMovesAddedObserver;
    private readonly MessageObserver _trackObtainedCoinsObserver;
    private readonly MessageObserver _trackInterstitialObserver;
    private readonly MessageObserver _trackRewardedVideoObserver;

    /// <summary>The framework settings; resolved at start when not set on the object.</summary>
    public MorlaSettings? settings;

    /// <summary>An interstitial completion waits to be counted on the next frame.</summary>
    public bool mustTrackInterstitial;

    /// <summary>A rewarded-video completion waits to be counted on the next frame.</summary>
    public bool mustTrackRewarded;

    private bool _switchedOn;
    private bool _observing;

    public AnalyticsManager()
    {
        _trackScreenObserver = OnTrackScreen;
        _trackLoginObserver = OnTrackLogin;
        _trackShareObserver = OnTrackShare;
        _trackInviteObserver = OnTrackInvite;
        _trackRateObserver = OnTrackRate;
        _trackLevelProgressionObserver = OnTrackLevelProgression;
        _trackMovesAddedObserver = OnTrackMovesAdded;
        _trackObtainedCoinsObserver = OnTrackObtainedCoins;
        _trackInterstitialObserver = OnTrackInterstitial;
        _trackRewardedVideoObserver = OnTrackRewardedVideo;
    }

    /// <summary>The registered controllers in registration order.</summary>
    public IReadOnlyList<IAnalyticsController> AnalyticsControllers => _analyticsControllers;

    // A manager whose module is switched off, or that has no provider to serve, stays passive.
    private static AnalyticsManager? Live => Instance is { _switchedOn: true } live ? live : null;

    private AnalyticsSettings Analytics => ResolveSettings().analyticsSettings ?? s_defaultAnalyticsSettings.Value;

    /// <summary>Which settings this manager works with: those set on it, else the startup manager's among its parents, else the framework's.</summary>
    public MorlaSettings ResolveSettings() => settings ??= LogoSceneManager.SettingsFor(this);

    /// <summary>Controllers call this when they are created; a controller already listed is not added again.</summary>
    public void RegisterAnalyticsController(IAnalyticsController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (!_analyticsControllers.Contains(controller))
        {
            _analyticsControllers.Add(controller);
        }
    }

    public static void TrackBase(string? eventName, Dictionary<string, object?>? data) =>
        FanOut(static (_, _) => true, (eventName, data), static (c, e) => c.TrackEvent(e.eventName, e.data));

    public static void TrackScreen(string? screenName) =>
        FanOut(static (a, _) => a.homeScreen, screenName, static (c, name) => c.TrackScreen(name));

    public static void TrackLogin(string? socialNetwork) =>
        FanOut(static (a, _) => a.login, socialNetwork, static (c, network) => c.TrackLogin(network));

    public static void TrackInvite(int amount, string? socialNetwork) =>
        FanOut(static (a, _) => a.invite, (amount, socialNetwork), static (c, e) => c.TrackInvite(e.amount, e.socialNetwork));

    public static void TrackShare(string? socialNetwork) =>
        FanOut(static (a, _) => a.share, socialNetwork, static (c, network) => c.TrackShare(network));

    /// <summary>Only the listed levels are reported, each once even when listed twice.</summary>
    public static void TrackLevelProgression(int currentLevel) =>
        FanOut(
            static (a, level) => a.levelsToTrack is { Count: > 0 } levels && levels.Contains(level),
            currentLevel,
            static (c, level) => c.TrackLevelProgression(level));

    public static void TrackMovesAdded() =>
        FanOut(static (a, _) => a.movesAdded, 0, static (c, _) => c.TrackMovesAdded());

    public static void TrackObtainedCoins(string? origin, int coins) =>
        FanOut(static (a, _) => a.coinsAdded, (origin, coins), static (c, e) => c.TrackObtainedCoins(e.origin, e.coins));

    public static void TrackRate(string? origin) =>
        FanOut(static (a, _) => a.rate, origin, static (c, o) => c.TrackRate(o));

    public static void TrackCustomRateEvent(string? eventName, Dictionary<string, object?>? data) =>
        FanOut(static (a, _) => a.rate, (eventName, data), static (c, e) => c.TrackCustomRateEvent(e.eventName, e.data));

    public static void TrackShowRatePopup(string? origin) =>
        FanOut(static (a, _) => a.rate, origin, static (c, o) => c.TrackShowRatePopup(o));

    /// <summary>Counted on the next frame; several completions within one frame count once.</summary>
    public static void TrackInterstitial()
    {
        if (Live is { } manager && manager.Analytics.numberOfInterstitialsToTrack is { Count: > 0 })
        {
            manager.mustTrackInterstitial = true;
        }
    }

    /// <summary>Counted on the next frame; several completions within one frame count once.</summary>
    public static void TrackRewardedVideo()
    {
        if (Live is { } manager && manager.Analytics.numberOfRewardedToTrack is { Count: > 0 })
        {
            manager.mustTrackRewarded = true;
        }
    }

    public static void TrackAdView4LTV(string? networkName, string? adType, string? placement, string? size)
    {
        if (Live is { } manager && manager.Analytics.trackAdView4LTV)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Morla] Calling {0} controllers for analytics.", manager._analyticsControllers.Count));
        }

        FanOut(
            static (a, _) => a.trackAdView4LTV,
            (networkName, adType, placement, size),
            static (c, e) => c.TrackAdView4LTV(e.networkName, e.adType, e.placement, e.size));
    }

    public static void TrackCrossPromo(CrossPromoEvent promoEvent, string? bundle)
    {
        if (Live is null)
        {
            return;
        }

        var data = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (bundle is not null)
        {
            data[BundleKey] = bundle;
        }

        TrackBase("CrossPromo_" + promoEvent.ToString(), data);
    }

    /// <summary>
    /// Hands one event to every registered controller when the manager runs and the event's
    /// switch is on. The state travels by value so a call allocates nothing.
    /// </summary>
    private static void FanOut<TState>(Func<AnalyticsSettings, TState, bool> switchedOn, TState state, Action<IAnalyticsController, TState> call)
    {
        if (Live is not { } manager || !switchedOn(manager.Analytics, state))
        {
            return;
        }

        List<IAnalyticsController> controllers = manager._analyticsControllers;
        for (int i = 0; i < controllers.Count; i++)
        {
            call(controllers[i], state);
        }
    }

    protected override void Start()
    {
        if (IsDuplicate)
        {
            return;
        }

        MorlaSettings s = ResolveSettings();
        if (!s.LoadAnalyticsModule)
        {
            return;
        }

        List<AnalyticsProviders> providers = s.analyticsProviders ?? new List<AnalyticsProviders>();
        if (providers.Count == 0 && string.IsNullOrEmpty(s.KochavaConfigurationPrefab))
        {
            Debug.LogError("No Analytics Providers selected on Settings file!");
            return;
        }

        _switchedOn = true;
        foreach (AnalyticsProviders provider in providers)
        {
            switch (provider)
            {
                case AnalyticsProviders.Facebook:
                    if (MorlaManager.IsConsentEnabledForVendor(FacebookVendorID))
                    {
                        AddOrInit<FacebookAnalyticsController>();
                    }

                    break;
                case AnalyticsProviders.Kochava:
                    AddOrInit<KochavaAnalyticsController>();
                    break;
                case AnalyticsProviders.Singular:
                    // The controller asks for its vendor's consent itself.
                    AddOrInit<SingularAnalyticsController>();
                    break;
                case AnalyticsProviders.Tenjin:
                    if (MorlaManager.IsConsentEnabledForVendor(TenjinVendorID))
                    {
                        AddOrInit<TenjinAnalyticsController>();
                    }

                    break;
                case AnalyticsProviders.Ironsource:
                    if (MorlaManager.IsConsentEnabledForVendor(IronsourceVendorID))
                    {
                        AddOrInit<IronsourceAnalyticsController>();
                    }

                    break;
                default:
                    // Firebase, and values no build knows: no controller.
                    break;
            }
        }

        RegisterObservers();
    }

    protected override void Update()
    {
        if (mustTrackInterstitial)
        {
            mustTrackInterstitial = false;
            CountCompletion(interstitial: true);
        }

        if (mustTrackRewarded)
        {
            mustTrackRewarded = false;
            CountCompletion(interstitial: false);
        }
    }

    protected override void OnApplicationPause(bool pauseStatus) => FlushCounters();

    protected override void OnApplicationQuit() => FlushCounters();

    protected override void OnDestroy()
    {
        if (!IsInstance)
        {
            return;
        }

        if (_observing)
        {
            MessageManager bus = MessageManager.main;
            bus.RemoveObserver(TrackScreenMessageID, _trackScreenObserver);
            bus.RemoveObserver(TrackLoginMessageID, _trackLoginObserver);
            bus.RemoveObserver(TrackShareMessageID, _trackShareObserver);
            bus.RemoveObserver(TrackInviteMessageID, _trackInviteObserver);
            bus.RemoveObserver(TrackRateMessageID, _trackRateObserver);
            bus.RemoveObserver(TrackCustomRateEventMessageID, _trackRateObserver);
            bus.RemoveObserver(TrackLevelProgressionMessageID, _trackLevelProgressionObserver);
            bus.RemoveObserver(TrackMovesAddedMessageID, _trackMovesAddedObserver);
            bus.RemoveObserver(TrackObtainedCoinsMessageID, _trackObtainedCoinsObserver);
            bus.RemoveObserver(TrackInterstitialMessageID, _trackInterstitialObserver);
            bus.RemoveObserver(TrackRewardedVideoMessageID, _trackRewardedVideoObserver);
            _observing = false;
        }

        ReleaseInstance();
    }

    private void FlushCounters()
    {
        if (IsInstance)
        {
            Dispatcher.InvokeAsync(PrefsFile.Flush);
        }
    }

    /// <summary>The data's text under <paramref name="key"/>; <paramref name="missing"/> without data or key, null for a value of another type.</summary>
    private static string? ReadText(Message message, string key, string missing)
    {
        if (message.data is null || !message.data.TryGetValue(key, out object? value))
        {
            return missing;
        }

        return value as string;
    }

    private void AddOrInit<T>()
        where T : BaseAnalyticsController, new()
    {
        T? existing = GameObject.GetComponent<T>();
        if (existing is null)
        {
            // Registers itself when created and initialises itself when it starts.
            GameObject.AddComponent<T>();
        }
        else if (!existing.IsInitialized())
        {
            existing.Init();
        }
    }

    private void RegisterObservers()
    {
        MessageManager bus = MessageManager.main;
        bus.AddObserver(TrackScreenMessageID, _trackScreenObserver);
        bus.AddObserver(TrackLoginMessageID, _trackLoginObserver);
        bus.AddObserver(TrackShareMessageID, _trackShareObserver);
        bus.AddObserver(TrackInviteMessageID, _trackInviteObserver);
        bus.AddObserver(TrackRateMessageID, _trackRateObserver);
        bus.AddObserver(TrackCustomRateEventMessageID, _trackRateObserver);
        bus.AddObserver(TrackLevelProgressionMessageID, _trackLevelProgressionObserver);
        bus.AddObserver(TrackMovesAddedMessageID, _trackMovesAddedObserver);
        bus.AddObserver(TrackObtainedCoinsMessageID, _trackObtainedCoinsObserver);
        bus.AddObserver(TrackInterstitialMessageID, _trackInterstitialObserver);
        bus.AddObserver(TrackRewardedVideoMessageID, _trackRewardedVideoObserver);
        _observing = true;
    }

    private void CountCompletion(bool interstitial)
    {
        AnalyticsSettings analytics = Analytics;
        List<int>? thresholds = interstitial ? analytics.numberOfInterstitialsToTrack : analytics.numberOfRewardedToTrack;
        string key = interstitial ? InterstitialsKey : RewardedKey;
        int count = PrefsFile.GetInt(key, 0) + 1;

        // Stored first: a controller that throws must not make the same completion count again.
        PrefsFile.SetInt(key, count);
        if (thresholds is null)
        {
            return;
        }

        // A development build reaches the milestones ten times sooner; the controllers still hear the full figure.
        bool development = Application.IsDebugBuild;
        for (int i = 0; i < thresholds.Count; i++)
        {
            int threshold = thresholds[i];
            if (count != (development ? threshold / 10 : threshold))
            {
                continue;
            }

            Debug.Log((interstitial ? "Tamsel: Interstitial Event " : "Tamsel: Rewarded Event ") + threshold.ToString(CultureInfo.InvariantCulture));
            for (int c = 0; c < _analyticsControllers.Count; c++)
            {
                if (interstitial)
                {
                    _analyticsControllers[c].TrackInterstitial(threshold);
                }
                else
                {
                    _analyticsControllers[c].TrackRewardedVideo(threshold);
                }
            }

            return;
        }
    }

    private void OnTrackScreen(Message message)
    {
        if (message.ID == TrackScreenMessageID)
        {
            TrackScreen(ReadText(message, ScreenNameKey, "ScreenName"));
        }
    }

    private void OnTrackLogin(Message message)
    {
        if (message.ID == TrackLoginMessageID)
        {
            TrackLogin(ReadText(message, SocialNetworkKey, "Facebook"));
        }
    }

    private void OnTrackShare(Message message)
    {
        if (message.ID == TrackShareMessageID)
        {
            TrackShare(ReadText(message, SocialNetworkKey, "SocialNetwork"));
        }
    }

    private void OnTrackInvite(Message message)
    {
        if (message.ID != TrackInviteMessageID)
        {
            return;
        }

        string socialNetwork = message.TryGet(SocialNetworkKey, out string text) ? text : "SocialNetwork";

        // An amount that is not a whole number counts as missing.
        int amount = message.TryGet(AmountKey, out int stored) ? stored : 1;
        TrackInvite(amount, socialNetwork);
    }

    /// <summary>Serves both the rate message and the custom rate events.</summary>
    private void OnTrackRate(Message message)
    {
        if (message.ID == TrackRateMessageID)
        {
            TrackRate(ReadText(message, OriginKey, "Rate"));
        }
        else if (message.ID == TrackCustomRateEventMessageID && message.data is not null && message.TryGet(EventNameKey, out string eventName))
        {
            TrackCustomRateEvent(eventName, message.data);
        }
    }

    private void OnTrackLevelProgression(Message message)
    {
        if (message.ID != TrackLevelProgressionMessageID || message.data is null || Analytics.levelsToTrack is not { } levels)
        {
            return;
        }

        int level = 0;
        if (message.data.TryGetValue(LevelKey, out object? value))
        {
            if (value is int stored)
            {
                level = stored;
            }
            else
            {
                Debug.LogWarning("AnalyticsManager.TrackLevelProgression: Incorrect level format");
            }
        }

        if (levels.Contains(level))
        {
            TrackLevelProgression(level);
        }
    }

    private void OnTrackMovesAdded(Message message)
    {
        if (message.ID == TrackMovesAddedMessageID)
        {
            TrackMovesAdded();
        }
    }

    private void OnTrackObtainedCoins(Message message)
    {
        if (message.ID != TrackObtainedCoinsMessageID || !message.TryGet(OriginKey, out string origin))
        {
            return;
        }

        if (!message.TryGet(CoinsKey, out int coins))
        {
            Debug.LogWarning("AnalyticsManager.TrackObtainedCoins: Incorrect obtained coins format");
            coins = 0;
        }

        TrackObtainedCoins(origin, coins);
    }

    private void OnTrackInterstitial(Message message)
    {
        if (message.ID == TrackInterstitialMessageID)
        {
            TrackInterstitial();
        }
    }

    private void OnTrackRewardedVideo(Message message)
    {
        if (message.ID == TrackRewardedVideoMessageID)
        {
            TrackRewardedVideo();
        }
    }

    /// <summary>What became of a cross-promotion offer.</summary>
    public enum CrossPromoEvent
    {
        NotAvailable = 0,
        Shown = 1,
        Downloaded = 2,
    }
}
