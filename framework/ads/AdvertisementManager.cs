using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Sdk.CrossPromotion;
using Dumbwaiter.Services;
using Morla.Ads.Limits;
using Morla.Ads.Providers;
using Morla.Consent;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;

namespace Morla.Ads;

/// <summary>
/// The one entry point for ads. It decides whether an interstitial may be shown at all (play
/// time, time since install, launches, levels, the pause between ads), offers the consent notice
/// and the cross-promotion popup first, picks the provider by the mediation order with a
/// fallback, pauses music and game time around full-screen ads, and hands every result to the
/// caller on the main thread. With no live manager every query answers false and every show
/// returns false, so callers need no checks.
/// </summary>
public sealed class AdvertisementManager : KeepFirstSingleton<AdvertisementManager>
{
    /// <summary>
    /// The manager observes the two show messages between OnEnable and OnDisable; the pause,
    /// unpause and banner messages are ones it posts itself.
    /// </summary>
    public const string ShowInterstitialMessageID = "AdvertisementManager.ShowInterstitial";
    public const string ShowRewardedMessageID = "AdvertisementManager.ShowRewarded";
    public const string PauseMusicMessageID = "AdvertisementManager.PauseMusic";
    public const string UnpauseMusicMessageID = "AdvertisementManager.UnpauseMusic";
    public const string BannerShownMessageID = "AdvertisementManager.ShowBanner";

    /// <summary>The name of the object that carries the manager and its providers.</summary>
    public const string ObjectName = "Advertisement";

    /// <summary>The preference counting level-less interstitial requests for the level rule.</summary>
    public const string LevelsKey = "MORLA_levels";

    /// <summary>The play time (seconds) at the last interstitial or rewarded video, kept across runs.</summary>
    public const string PlayedAtLastAdKey = "MORLA_PlayedAtLastAd";

    /// <summary>The play time (seconds) at the last interstitial, kept across runs.</summary>
    public const string PlayedAtLastInterstitialKey = "MORLA_PlayedAtLastInterstitial";

    /// <summary>Whether the last ad was a rewarded video (1) or an interstitial (0), kept across runs.</summary>
    public const string LastAdWasRewardedKey = "MORLA_LastAdWasRewarded";

    /// <summary>
    /// Posted at different moments: an interstitial is tracked when it closes, a rewarded video
    /// when the reward arrives.
    /// </summary>
    internal const string TrackInterstitialMessageID = "AnalyticsManager.TrackInterstitial";
    internal const string TrackRewardedVideoMessageID = "AnalyticsManager.TrackRewardedVideo";
    /// <summary>
    /// Reward type passed to the caller when the manager, not a network, makes up the result: after
    /// a consent notice, or when no provider was ready.
    /// </summary>
    internal const string VirtualCurrency = "virtual_currency";

    private const float BannerHeightInPixels = 80f;

    /// <summary>
    /// These selectors let AnyReady and FindProvider serve all three formats with the same search
    /// code.
    /// </summary>
    private static readonly Func<IAdManager, bool> s_interstitialReady = static p => p.isInterstitialReady();
    private static readonly Func<IAdManager, bool> s_rewardedReady = static p => p.IsRewardedVideoReady();
    private static readonly Func<IAdManager, bool> s_bannerReady = static p => p.IsBannerReady();

    /// <summary>The framework's module template: the manager on an object named "Advertisement"; it adds its providers at start.</summary>
    public static readonly Prefab Template = new(ObjectName, root =>
    {
        root.Name = ObjectName;
        root.AddComponent<AdvertisementManager>();
    }, rect: false);

    /// <summary>
    /// Kept sorted by ascending Order, which RegisterAdManager ensures as the only place that
    /// inserts. Positions in this list are what the start indexes and ProviderAt count, so a late
    /// registration can shift them.
    /// </summary>
    private readonly List<IAdManager> _adManagers = new();

    /// <summary>The framework settings; resolved at start when not set on the object.</summary>
    public MorlaSettings? settings;

    /// <summary>Level rule by prime numbers: levels that are not prime get interstitials.</summary>
    public bool usePrimesSelector = true;

    /// <summary>When the last interstitial or rewarded video was started (UTC).</summary>
    public DateTime TimeLastShowAd = DateTime.MinValue;

    /// <summary>
    /// Read together with TimeLastShowAd, so the limiter can tell a pause after a rewarded video
    /// from one after an interstitial. SetLastShownAd sets both.
    /// </summary>
    public AdType LastAdType = AdType.Intertstitial;

    /// <summary>When the last interstitial was started (UTC); a rewarded video does not move it.</summary>
    public DateTime TimeLastInterstitial = DateTime.MinValue;

    /// <summary>
    /// Decides only where the next search starts; whichever type is set, FindProvider still tries
    /// the whole list and then the fallback.
    /// </summary>
    public MediationType mediationType = MediationType.FirstServed;

    /// <summary>
    /// Each format rotates on its own. An index outside the list is allowed, since FindProvider
    /// reads it as 0.
    /// </summary>
    public int nextIndexForInterstitial;
    public int nextIndexForRewarded;
    public int nextIndexForBanner;

    /// <summary>Tried when no listed provider is ready.</summary>
    public IAdManager? fallbackManager;

    /// <summary>
    /// Overwritten in Awake, so a value set before that is lost. When true, rewarded videos count
    /// as ready and a failed show still pays.
    /// </summary>
    public bool isDebugBuild;

    /// <summary>
    /// OnEnable adds these delegates and OnDisable removes them by the same fields. Replacing one
    /// while the manager is enabled would make the removal name a different delegate from the one
    /// added.
    /// </summary>
    public MessageObserver? showInterstitialMessageObserver;
    public MessageObserver? showRewardedMessageObserver;

    private static readonly ContextLocal<Func<bool>?> s_isRatePopupOpen = new();

    /// <summary>Whether the rate prompt's dialog is open (the prompt itself when not set); interstitials hold back meanwhile.</summary>
    public static Func<bool>? IsRatePopupOpen
    {
        get => s_isRatePopupOpen.Value;
        set => s_isRatePopupOpen.Value = value;
    }

    private static readonly ContextLocal<Func<bool>?> s_isBonusRatePopupOpen = new();

    /// <summary>Whether the rate-with-bonus prompt's dialog is open (the prompt itself when not set).</summary>
    public static Func<bool>? IsBonusRatePopupOpen
    {
        get => s_isBonusRatePopupOpen.Value;
        set => s_isBonusRatePopupOpen.Value = value;
    }

    /// <summary>The providers in mediation order.</summary>
    public IReadOnlyList<IAdManager> AdManagers => _adManagers;

    /// <summary>
    /// Like the other settings properties, this goes through ResolveSettings, so the first read may
    /// be what fixes the settings for this manager.
    /// </summary>
    public bool EnableInterstitial => Settings.enableInterstitial;

    public bool EnableRewardedVideo => Settings.enableRewardedVideo;

    public bool EnableBanner => Settings.enableBanner;

    /// <summary>
    /// The level threshold from the settings, not the level the player is on; that one comes in as
    /// currentLevel.
    /// </summary>
    public int Level => Settings.fromLevel;

    public bool UseTimeBetweenInterstitials => Settings.useTimeBetweenInterstitials;

    public int TimePreventInterstitialFromReward => Settings.timePreventInterstitialFromReward;

    public int TimePreventInterstitualFromInterstitial => Settings.timePreventInterstitualFromInterstitial;

    public BannerPosition bannerPosition => Settings.bannerPosition;

    public int videoRewardAmount => Settings.videoRewardAmount;

    public bool UsePrimesSelector => usePrimesSelector;

    private MorlaSettings Settings => ResolveSettings();

    /// <summary>
    /// Tells that interstitials are enabled and a provider has one ready. The limiter is not asked,
    /// so ShowInterstitial may still return false after a true answer here.
    /// </summary>
    public static bool IsInterstitialReady() =>
        Instance is { } manager && manager.Settings.enableInterstitial && manager.AnyReady(s_interstitialReady);

    /// <summary>A development build always answers true: its failed shows pay the reward anyway.</summary>
    public static bool IsRewardedVideoReady() =>
        Instance is { } manager && manager.Settings.enableRewardedVideo && (manager.isDebugBuild || manager.AnyReady(s_rewardedReady));

    /// <summary>
    /// Leaves out the play time, install age and launch rules, which are checked only when the
    /// banner is shown.
    /// </summary>
    public static bool IsBannerReady() =>
        Instance is { } manager && manager.Settings.enableBanner && manager.AnyReady(s_bannerReady);

    /// <summary>The gated interstitial: consent notice, limiter, cross-promotion, then the providers.</summary>
    public static bool ShowInterstitial(int currentLevel, InterstitialCallback? callback, InterstitialKind kind) =>
        Instance is { } manager && manager.ShowGatedInterstitial(currentLevel, callback, kind);

    /// <summary>The caller-gated interstitial: no consent offer and no limiter; the caller's permission decides.</summary>
    public static bool ShowInterstitial(IAdPermission adPermission, InterstitialCallback? callback, string zone) =>
        Instance is { } manager && manager.ShowPermittedInterstitial(adPermission, callback, zone);

    /// <summary>
    /// True means a provider was asked to show the video. The reward itself comes only through the
    /// callback, so do not pay it on the return value.
    /// </summary>
    public static bool ShowRewardedVideo(RewardedAdCallback? callback) =>
        Instance is { } manager && manager.ShowRewarded(callback);

    public static bool ShowBanner()
    {
        if (Instance is not { } manager)
        {
            Debug.LogWarning("Morla.AdvertisementManager has not been initialized.");
            return false;
        }

        return manager.ShowGatedBanner();
    }

    /// <summary>
    /// No field remembers which provider showed the banner, so each listed provider is told to hide
    /// its own.
    /// </summary>
    public static void HideBanner()
    {
        if (Instance is not { } manager || !manager.Settings.enableBanner)
        {
            return;
        }

        foreach (IAdManager provider in manager._adManagers)
        {
            provider.HideBanner();
        }
    }

    public static float GetBannerHeightInPixels() => BannerHeightInPixels;

    /// <summary>
    /// The index is a position in the sorted provider list, not an order value. Out of range it
    /// logs a warning and does nothing.
    /// </summary>
    public static void ShowConsentWindow(int index) => Instance?.ProviderAt(index)?.ShowConsentWindow();

    public static void ShowAdvertisementTest(int index) => Instance?.ProviderAt(index)?.ShowMediationTest();

    /// <summary>Which settings this manager works with: those set on it, else the startup manager's among its parents, else the framework's.</summary>
    public MorlaSettings ResolveSettings() => settings ??= LogoSceneManager.SettingsFor(this);

    /// <summary>
    /// Called by each provider at its start: a negative order makes it the fallback, otherwise it
    /// takes its place in the settings' order. It goes before the first provider of a higher
    /// order, so the list follows the settings whatever order the providers start in.
    /// </summary>
    public void RegisterAdManager(IAdManager adManager)
    {
        ArgumentNullException.ThrowIfNull(adManager);
        int order = adManager.Order;
        // The fallback stays out of the list and so out of the rotation. If several providers have
        // a negative order, the last to register is kept.
        if (order < 0)
        {
            fallbackManager = adManager;
            return;
        }

        // Steps past equal orders too, so ties keep their registration order. With orders 1 and 3
        // in the list, a provider of order 2 stops at index 1 and the list becomes 1, 2, 3.
        int index = 0;
        while (index < _adManagers.Count && _adManagers[index].Order <= order)
        {
            index++;
        }

        _adManagers.Insert(index, adManager);
    }

    public void SetLastShownAd(AdType adType)
    {
        LastAdType = adType;
        TimeLastShowAd = Clock.UtcNow;
        // The gaps are counted in play time, so they are kept with the play time across runs:
        // hours closed or minimised do not shorten them.
        float played = MorlaManager.GetGameTime();
        PrefsFile.SetFloat(PlayedAtLastAdKey, played);
        PrefsFile.SetInt(LastAdWasRewardedKey, adType == AdType.Rewarded ? 1 : 0);
        if (adType == AdType.Intertstitial)
        {
            TimeLastInterstitial = TimeLastShowAd;
            PrefsFile.SetFloat(PlayedAtLastInterstitialKey, played);
        }

        Debug.Log("SetLastShownAd >> " + adType + " // " + TimeLastShowAd);
    }

    /// <summary>The interstitial limiter: the first rule that fails logs why and answers false.</summary>
    public bool WillShowInterstitial(int currentLevel)
    {
        MorlaSettings s = Settings;
        (float played, double minutes, double days, int launches) = PlayCounters();
        var context = new InterstitialContext(
            IsRatePopupOpen?.Invoke() ?? Engagement.RateManager.IsDialogOpen,
            IsBonusRatePopupOpen?.Invoke() ?? Engagement.BonusRateManager.IsDialogOpen,
            played,
            minutes,
            days,
            launches,
            PlaySecondsSince(PlayedAtLastAdKey, played),
            PlaySecondsSince(PlayedAtLastInterstitialKey, played),
            LastAdKind(),
            currentLevel,
            PrefsFile.GetInt(LevelsKey, 0) + 1,
            usePrimesSelector);
        InterstitialBlock block = InterstitialLimiter.Decide(s, context, out bool countsLevel);
        LogInterstitialRules(s, context, block);
        if (countsLevel)
        {
            PrefsFile.SetInt(LevelsKey, context.LevelsCounted);
        }

        return block == InterstitialBlock.None;
    }

    /// <summary>Seconds of play since the stamp under <paramref name="key"/>; never, when no ad was stored.</summary>
    private static double PlaySecondsSince(string key, float played)
    {
        if (!PrefsFile.HasKey(key))
        {
            return double.PositiveInfinity;
        }

        float stamp = PrefsFile.GetFloat(key, played);
        if (!float.IsFinite(stamp))
        {
            return double.PositiveInfinity;
        }

        if (stamp > played)
        {
            // Ahead of the play time (stored after the play time was last saved, or edited):
            // the gap starts now rather than never.
            PrefsFile.SetFloat(key, played);
            return 0.0;
        }

        return played - stamp;
    }

    private AdType LastAdKind()
    {
        if (!PrefsFile.HasKey(LastAdWasRewardedKey))
        {
            return LastAdType;
        }

        return PrefsFile.GetInt(LastAdWasRewardedKey, 0) == 1 ? AdType.Rewarded : AdType.Intertstitial;
    }

    /// <summary>
    /// Changes nothing and only explains a decision already made. A disabled format logs nothing
    /// and an open popup logs one line; the other outcomes, a permitted ad included, log the
    /// counters first.
    /// </summary>
    private static void LogInterstitialRules(MorlaSettings s, in InterstitialContext c, InterstitialBlock block)
    {
        switch (block)
        {
            case InterstitialBlock.Disabled:
                return;
            case InterstitialBlock.RatePopupOpen:
                Debug.Log("MORLA: Rate popup opened, skipping.");
                return;
            case InterstitialBlock.BonusRatePopupOpen:
                Debug.Log("MORLA: BonusRate popup opened, skipping.");
                return;
        }

        Debug.Log("MORLA: LIMITADOR PUBLI INTERSTITIAL >> " + "PlayedTime : " + c.PlayedSeconds + " / " + s.playedTimeBeforeFirstInterstitial
            + " | Minutes : " + c.MinutesSinceInstall + " / " + s.minutesBeforeFirstInterstitial
            + " | Days : " + c.DaysSinceInstall + " / " + s.daysBeforeFirstInterstitial
            + " | AppLaunches : " + c.Launches + " / " + s.numLaunchesBeforeFirstInterstitial);
        switch (block)
        {
            case InterstitialBlock.PlayedTime:
                Debug.Log("MORLA: Not enough time played (seconds) before first interstitial.: " + c.PlayedSeconds + " / " + s.playedTimeBeforeFirstInterstitial);
                return;
            case InterstitialBlock.MinutesSinceInstall:
                Debug.Log("MORLA: Not enough minutes before first interstitial : " + c.MinutesSinceInstall + " / " + s.minutesBeforeFirstInterstitial);
                return;
            case InterstitialBlock.DaysSinceInstall:
                Debug.Log("MORLA: Not enough days before first interstitial : " + c.DaysSinceInstall + " / " + s.daysBeforeFirstInterstitial);
                return;
            case InterstitialBlock.AppLaunches:
                Debug.Log("MORLA: Not enough appLaunches before first interstitial : " + c.Launches + " / " + s.numLaunchesBeforeFirstInterstitial);
                return;
        }

        // Reached when the four counter rules have passed, so this line appears for a permitted ad
        // as well as for one stopped by time or level.
        if (s.useTimeBetweenInterstitials)
        {
            Debug.Log("timeFromLastAd >> " + c.SecondsSinceLastAd);
        }

        if (block == InterstitialBlock.TimeSinceLastAd)
        {
            Debug.Log("MORLA: Not enough time to Show InterstitialAd");
        }
        else if (block == InterstitialBlock.Level)
        {
            Debug.Log("MORLA: Not enough levels completed " + c.CurrentLevel + " / " + s.fromLevel);
        }
    }

    protected override void AwakeAsInstance()
    {
        isDebugBuild = Application.IsDebugBuild;
        showInterstitialMessageObserver = OnShowInterstitialMessage;
        showRewardedMessageObserver = OnShowRewardedMessage;
    }

    protected override void OnEnable()
    {
        if (IsDuplicate)
        {
            return;
        }

        MessageManager.main.AddObserver(ShowInterstitialMessageID, showInterstitialMessageObserver!);
        MessageManager.main.AddObserver(ShowRewardedMessageID, showRewardedMessageObserver!);
    }

    protected override void OnDisable()
    {
        if (IsDuplicate)
        {
            return;
        }

        MessageManager.main.RemoveObserver(ShowInterstitialMessageID, showInterstitialMessageObserver!);
        MessageManager.main.RemoveObserver(ShowRewardedMessageID, showRewardedMessageObserver!);
    }

    protected override void Start()
    {
        if (IsDuplicate)
        {
            return;
        }

        MorlaSettings s = ResolveSettings();
        if (s.advertisementProviders.Count == 0)
        {
            Debug.LogWarning("No Advertisement Providers selected on Settings file!");
            return;
        }

        foreach (AdvertisementProviders network in s.advertisementProviders)
        {
            Debug.Log("Provider: " + network);
            Type? type = ProviderType(network);
            if (type is null)
            {
                Debug.LogError("The selected Provider has no associated Manager.");
                continue;
            }

            Component provider = FindComponent(type) ?? GameObject.AddComponent(type);
            provider.Enabled = true;
            Debug.Log("Morla.AdvertisementManager test enabled : " + isDebugBuild);
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // Only the move to the paused state flushes the preferences, among them the level count;
        // coming back needs no write.
        if (pauseStatus)
        {
            Dispatcher.InvokeAsync(PrefsFile.Flush);
        }
    }

    protected override void OnApplicationQuit() => Dispatcher.InvokeAsync(PrefsFile.Flush);

    protected override void OnDestroy()
    {
        ReleaseInstance();
    }

    private static Type? ProviderType(AdvertisementProviders network) => network switch
    {
        AdvertisementProviders.LabCave => typeof(LabCaveManager),
        AdvertisementProviders.AdMob => typeof(AdmobManager),
        AdvertisementProviders.Ironsource => typeof(IronsourceManager),
        AdvertisementProviders.UnityAds => typeof(UnityAdsManager),
        AdvertisementProviders.Chartboost => typeof(ChartboostManager),
        AdvertisementProviders.AppLovin => typeof(AppLovinManager),
        AdvertisementProviders.AdMobBidding => typeof(AdmobBiddingManager),
        AdvertisementProviders.Fyber => typeof(FyberManager),
        AdvertisementProviders.Vungle => typeof(VungleManager),
        AdvertisementProviders.AdColony => typeof(AdColonyManager),
        _ => null,
    };

    /// <summary>
    /// Minutes and days are the same span in two units, both with fractions and not parts of each
    /// other: 36 hours after install gives 2160 minutes and 1.5 days. The interstitial and banner
    /// rules share these counters.
    /// </summary>
    private static (float Played, double Minutes, double Days, int Launches) PlayCounters()
    {
        TimeSpan sinceInstall = Clock.UtcNow - MorlaManager.GetInstallDate();
        return (MorlaManager.GetGameTime(), sinceInstall.TotalMinutes, sinceInstall.TotalDays, MorlaManager.numAppLaunch);
    }

    private Component? FindComponent(Type type)
    {
        // Matches by assignability, so a component of a class derived from the wanted type is
        // accepted as well.
        foreach (Component component in GameObject.GetComponents<Component>())
        {
            if (type.IsInstanceOfType(component))
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>
    /// Reaches only listed providers; the fallback has no position here.
    /// </summary>
    private IAdManager? ProviderAt(int index)
    {
        if (index >= 0 && index < _adManagers.Count)
        {
            return _adManagers[index];
        }

        // A test control bound to a position that is not configured must not take the app down.
        Debug.LogWarning("MORLA: no ad provider at position " + index);
        return null;
    }

    private bool AnyReady(Func<IAdManager, bool> isReady)
    {
        foreach (IAdManager provider in _adManagers)
        {
            if (isReady(provider))
            {
                return true;
            }
        }

        // The fallback counts as ready too, in line with FindProvider, which turns to it last.
        return fallbackManager is not null && isReady(fallbackManager);
    }

    /// <summary>The first ready provider from the start index on, wrapping; then the fallback. Position -1 means the fallback.</summary>
    private IAdManager? FindProvider(int startIndex, Func<IAdManager, bool> isReady, out int position)
    {
        int count = _adManagers.Count;
        // The saved index can equal the count, because the interstitial rotation is not wrapped
        // when it is stored. Such a value starts at 0.
        int index = startIndex >= count || startIndex < 0 ? 0 : startIndex;
        // Tries each listed provider at most once. With three providers and start index 2 the
        // order is 2, 0, 1. An empty list skips the loop and leaves only the fallback.
        for (int tried = 0; tried < count; tried++)
        {
            if (isReady(_adManagers[index]))
            {
                position = index;
                return _adManagers[index];
            }

            index = index + 1 >= count ? 0 : index + 1;
        }

        // Position is also -1 when nothing is ready, so callers must test the returned provider
        // before reading -1 as the fallback.
        position = -1;
        return fallbackManager is not null && isReady(fallbackManager) ? fallbackManager : null;
    }

    /// <summary>Where the next search of a format starts. Interstitials wrap when next used, the others at once.</summary>
    private int NextStartIndex(int startIndex, bool wrapAtOnce)
    {
        // Moves on from where the search started, not from the provider that served. With three
        // providers in sequence, start 0 gives 1 even if provider 1 showed the ad. Start 2 gives 3
        // for interstitials, read as 0 at the next search, and 0 for the other formats.
        int count = _adManagers.Count;
        switch (mediationType)
        {
            case MediationType.Sequential:
                int used = startIndex >= count || startIndex < 0 ? 0 : startIndex;
                int next = used + 1;
                return wrapAtOnce && next >= count ? 0 : next;
            case MediationType.Random:
                return Rng.Range(0, count);
            // Every other type starts at the head of the list again, so the first ready provider
            // in settings order is taken each time.
            default:
                return 0;
        }
    }

    internal const string RewardedAfterConsentLog = "MORLA: Consent popup opened, the video follows.";

    /// <summary>
    /// True means the notice took the place of the ad and the caller must stop. The action then
    /// runs later, when the notice reports back.
    /// </summary>
    private static bool OfferConsent(Action afterNoticeClosed, string shownLog)
    {
        if (CMPManager.Instance is not { } cmp)
        {
            return false;
        }

        bool shown = cmp.TryShowConsentBanner(consentShown =>
        {
            // Without this answer the action does not run, and the caller's callback hears nothing
            // from this notice.
            if (!consentShown)
            {
                return;
            }

            Debug.Log("MORLA: Consent popup closed, CALLBACK.");
            afterNoticeClosed();
        });
        if (shown)
        {
            Debug.Log(shownLog);
        }

        return shown;
    }

    /// <summary>Offers the slot to the cross-promotion popup; when it closes the caller hears <see cref="AdResult.Skipped"/>.</summary>
    private static bool OfferCrossPromotion(InterstitialCallback? callback) =>
        CrossPromotion.ShowIfWanted(() => Dispatcher.InvokeAsync(() => callback?.Invoke(AdResult.Skipped)));

    private bool ShowGatedInterstitial(int currentLevel, InterstitialCallback? callback, InterstitialKind kind)
    {
        // Returns false because no ad was started, yet the callback still hears Shown once the
        // notice has closed.
        if (OfferConsent(() => callback?.Invoke(AdResult.Shown), "MORLA: Consent popup opened, skipping."))
        {
            return false;
        }

        if (!WillShowInterstitial(currentLevel))
        {
            // Called directly, before this method returns, unlike provider results, which go
            // through the dispatcher. Callers must be ready for the callback to run inside their
            // own call.
            callback?.Invoke(AdResult.Skipped);
            return false;
        }

        // True because the popup has taken the slot. The limiter has already agreed, but the ad
        // time is not recorded and no provider is asked.
        if (OfferCrossPromotion(callback))
        {
            return true;
        }

        return ShowInterstitialFromProviders(callback, provider => provider.ShowInterstitialByKind(kind, result => OnInterstitialResult(result, callback)), recordShow: true);
    }

    private bool ShowPermittedInterstitial(IAdPermission adPermission, InterstitialCallback? callback, string zone)
    {
        ArgumentNullException.ThrowIfNull(adPermission);
        // A disabled format or a refused zone returns false without calling the callback, so here
        // callers must look at the return value.
        if (!Settings.enableInterstitial)
        {
            return false;
        }

        if (OfferCrossPromotion(callback))
        {
            return true;
        }

        // Asked after cross-promotion, so the popup may appear even in a zone where the permission
        // would refuse an ad.
        if (!adPermission.CanShow(zone))
        {
            return false;
        }

        // This path leaves the pause between interstitials as it was.
        return ShowInterstitialFromProviders(callback, provider => provider.ShowInterstitialByZone(zone, result => OnInterstitialResult(result, callback)), recordShow: false);
    }

    /// <summary>
    /// Shared end of both interstitial paths: the show action carries the kind or the zone, and
    /// recordShow says whether this ad restarts the pause between ads.
    /// </summary>
    private bool ShowInterstitialFromProviders(InterstitialCallback? callback, Action<IAdManager> show, bool recordShow)
    {
        IAdManager? provider = FindProvider(nextIndexForInterstitial, s_interstitialReady, out int position);
        if (provider is not null)
        {
            Debug.Log(position >= 0 ? "MORLA: Interstitial from provider " + position : "MORLA: Interstitial from fallback provider");
            show(provider);
            PauseForFullscreenAd();
        }

        // The rotation moves on even when nothing was ready, so the next request starts its search
        // elsewhere.
        nextIndexForInterstitial = NextStartIndex(nextIndexForInterstitial, wrapAtOnce: false);
        if (provider is not null)
        {
            if (recordShow)
            {
                SetLastShownAd(AdType.Intertstitial);
            }

            return true;
        }

        Debug.Log("MORLA: NO Interstitial ready");
        // Uses the normal result path, so the caller hears Failed through the dispatcher and the
        // unpause message is posted although no ad ran.
        OnInterstitialResult(AdResult.Failed, callback);
        return false;
    }

    private bool ShowRewarded(RewardedAdCallback? callback)
    {
        if (!Settings.enableRewardedVideo)
        {
            return false;
        }

        // The notice comes first where consent is still to be asked; the video, and with it the
        // reward, follows once the player has answered.
        if (OfferConsent(() => ShowRewarded(callback), RewardedAfterConsentLog))
        {
            return false;
        }

        RewardedAdCallback handler = (result, type, amount) => OnRewardedResult(result, type, amount, callback);
        IAdManager? provider = FindProvider(nextIndexForRewarded, s_rewardedReady, out int position);
        if (provider is not null)
        {
            Debug.Log(position >= 0 ? "MORLA: Rewarded Video from provider " + position : "MORLA: Rewarded Video from fallback provider ");
            provider.ShowRewardedVideo(handler);
            PauseForFullscreenAd();
        }

        nextIndexForRewarded = NextStartIndex(nextIndexForRewarded, wrapAtOnce: true);
        if (provider is not null)
        {
            SetLastShownAd(AdType.Rewarded);
            return true;
        }

        Debug.Log("MORLA: Rewarded Video not shown ");
        if (isDebugBuild)
        {
            handler(AdResult.Rewarded, VirtualCurrency, 1);
            handler(AdResult.Closed, VirtualCurrency, 1);
        }
        else
        {
            handler(AdResult.Failed, VirtualCurrency, 1);
        }

        return false;
    }

    /// <summary>
    /// Banners have their own four thresholds and skip the consent notice, the popup checks, the
    /// level rule and the pause between ads.
    /// </summary>
    private bool ShowGatedBanner()
    {
        MorlaSettings s = Settings;
        if (!s.enableBanner)
        {
            Debug.LogWarning("Banner are not enabled in " + GameObject.Name);
            return false;
        }

        (float played, double minutes, double days, int launches) = PlayCounters();
        Debug.Log("MORLA: LIMITADOR PUBLI BANNER >> " + "PlayedTime : " + played + " / " + s.playedTimeBeforeFirstBanner
            + " | Minutes : " + minutes + " / " + s.minutesBeforeFirstBanner
            + " | Days : " + days + " / " + s.daysBeforeFirstBanner
            + " | AppLaunches : " + launches + " / " + s.numLaunchesBeforeFirstBanner);

        // These checks are strict, so reaching a threshold exactly is enough: 60 seconds played
        // passes a limit of 60. The first that fails ends the request.
        if (played < s.playedTimeBeforeFirstBanner)
        {
            Debug.Log("MORLA: Not enough time played (seconds) before first banner.: " + played + " / " + s.playedTimeBeforeFirstBanner);
            return false;
        }

        if (minutes < s.minutesBeforeFirstBanner)
        {
            Debug.Log("MORLA: Not enough minutes before first banner : " + minutes + " / " + s.minutesBeforeFirstBanner);
            return false;
        }

        if (days < s.daysBeforeFirstBanner)
        {
            Debug.Log("MORLA: Not enough days before first banner : " + days + " / " + s.daysBeforeFirstBanner);
            return false;
        }

        if (launches < s.numLaunchesBeforeFirstBanner)
        {
            Debug.Log("MORLA: Not enough appLaunches before first banner : " + launches + " / " + s.numLaunchesBeforeFirstBanner);
            return false;
        }

        IAdManager? provider = FindProvider(nextIndexForBanner, s_bannerReady, out int position);
        if (provider is not null)
        {
            Debug.Log(position >= 0 ? "MORLA: Banner from provider " + position : "MORLA: Banner from fallback provider ");
            provider.ShowBanner(s.bannerPosition);
        }

        nextIndexForBanner = NextStartIndex(nextIndexForBanner, wrapAtOnce: true);
        if (provider is not null)
        {
            // Posted only after a provider was asked to show, so observers do not hear of refused
            // requests.
            MessageManager.main.PostNotification(BannerShownMessageID, this);
            return true;
        }

        Debug.Log("MORLA: Banner not shown ");
        return false;
    }

    private void OnInterstitialResult(AdResult result, InterstitialCallback? callback)
    {
        if (result == AdResult.Closed)
        {
            MessageManager.main.PostNotification(TrackInterstitialMessageID, this);
        }

        // Shown is left out because the ad is still on screen then; resuming on it would bring
        // music and game back underneath.
        if (result is AdResult.Skipped or AdResult.Failed or AdResult.NotReady or AdResult.Closed)
        {
            ResumeAfterFullscreenAd();
        }

        // Queued rather than called, so caller code runs on the dispatcher whichever thread the
        // provider reports from. The tracking and resume steps above run at once on the reporting
        // thread.
        if (callback is not null)
        {
            Dispatcher.InvokeAsync(() => callback(result));
        }
    }

    private void OnRewardedResult(AdResult result, string type, double amount, RewardedAdCallback? callback)
    {
        // Tracked on the reward, not on the close, so a video closed without a reward is not
        // counted.
        if (result == AdResult.Rewarded)
        {
            MessageManager.main.PostNotification(TrackRewardedVideoMessageID, this);
        }

        // The reward alone does not end the ad; the network's closing result does.
        if (result is AdResult.Skipped or AdResult.Failed or AdResult.NotReady or AdResult.Closed)
        {
            ResumeAfterFullscreenAd();
        }

        if (callback is not null)
        {
            Dispatcher.InvokeAsync(() => callback(result, type, amount));
        }
    }

    /// <summary>
    /// The message is posted whatever the settings say, so music code can react by itself. The
    /// settings govern only the global audio pause and the time scale.
    /// </summary>
    private void PauseForFullscreenAd()
    {
        MessageManager.main.PostNotification(PauseMusicMessageID, this);
        MorlaSettings s = Settings;
        if (s.UsePauseMusicOnAndroid)
        {
            Debug.Log("//----------> PauseMusic");
            Dumbwaiter.Engine.Audio.AudioListener.Pause = true;
        }

        if (s.UsePauseGameOnAndroid)
        {
            Debug.Log("//----------> PauseGame");
            Time.TimeScale = 0f;
        }
    }

    /// <summary>
    /// Pause and time scale are set outright, not counted, so a single ending result undoes any
    /// number of pauses. It reads the same two settings as the pause, so changing them during an ad
    /// would leave the halves unmatched.
    /// </summary>
    private void ResumeAfterFullscreenAd()
    {
        MessageManager.main.PostNotification(UnpauseMusicMessageID, this);
        MorlaSettings s = Settings;
        if (s.UsePauseMusicOnAndroid)
        {
            Debug.Log("//----------> UnpauseMusic");
            Dumbwaiter.Engine.Audio.AudioListener.Pause = false;
        }

        if (s.UsePauseGameOnAndroid)
        {
            Debug.Log("//----------> UnpauseGame");
            Time.TimeScale = 1f;
        }
    }

    private void OnShowInterstitialMessage(Message message)
    {
        if (message.ID != ShowInterstitialMessageID)
        {
            return;
        }

        // Both values are optional: without a level the request counts as level 0. The return
        // value is dropped, so a sender learns the outcome only through the callback it put in the
        // message.
        message.TryGet("callback", out InterstitialCallback? callback);
        int level = message.TryGet("level", out int value) ? value : 0;
        ShowInterstitial(level, callback, InterstitialKind.Any);
    }

    private void OnShowRewardedMessage(Message message)
    {
        if (message.ID != ShowRewardedMessageID)
        {
            return;
        }

        message.TryGet("callback", out RewardedAdCallback? callback);
        // Takes the same static path as a direct call, so the enabled check and the consent notice
        // apply to messages too.
        ShowRewardedVideo(callback);
    }
}
