using Dumbwaiter.Engine;
using Dumbwaiter.Platform.Review;
using Morla.UI;

namespace Morla.Engagement;

/// <summary>
/// The rate prompt: once enough play has happened it asks whether the player enjoys the game,
/// leads a yes to the rating and a no to a feedback mail, and reports every step as a custom
/// rate event. Once the player chose to rate it never asks again on this installation.
/// </summary>
public sealed class RateManager : Component
{
    public const string TemplateName = "RateManager";

    public const string RateVersionKey = "RateManager::rateVersion";
    public const string IsOldStandardRateKey = "RateManager::isOldStandardRate";
    public const string IsOldRatedKey = "RateManager::isOldRated";
    public const string RatedKey = "RateManager::rated";
    public const string RatedDateKey = "RateManager::ratedDate";
    public const string ShowDateKey = "RateManager::showDate";
    public const string ShowTimesKey = "RateManager::showTimes";
    public const string ShowPlayedTimeKey = "RateManager::showPlayedTime";
    public const string CloseTimesKey = "RateManager::closeTimes";

    public const int CurrentRateVersion = 3;

    private static RateManager? s_instance;
    private static RateSettings? s_missingSettings;

    public MorlaSettings? settings;
    public bool isOpened;
    public RateCallback? rateCallback;
    public bool _isOldRAte;
    public int numAppLaunch;
    public GameObject? dialog;
    public RatePopup? ratePopup;
    public Popup? popup;

    private ReviewInfo? _reviewInfo;

    static RateManager()
    {
        EngineStatics.OnReset(() =>
        {
            s_instance = null;
            s_missingSettings = null;
        });
    }

    public static RateManager? Instance => s_instance is { IsAlive: true } ? s_instance : null;

    public static Prefab Template { get; } = new(TemplateName, go => go.AddComponent<RateManager>(), rect: false);

    /// <summary>The rate section in use; a settings record without one gets a new record's values, with a warning.</summary>
    public RateSettings RateSettings
    {
        get
        {
            MorlaSettings s = ResolveSettings();
            if (s.rateSettings is not null)
            {
                return s.rateSettings;
            }

            if (s_missingSettings is null)
            {
                Debug.LogWarning("RateManager >> the settings have no rate section; using the defaults");
                s_missingSettings = new RateSettings();
            }

            return s_missingSettings;
        }
    }

    /// <summary>The review ticket while the platform rating runs.</summary>
    public ReviewInfo? ReviewInfo => _reviewInfo;

    /// <summary>The dialog is on screen (a dialog a scene load took counts as closed).</summary>
    public static bool IsDialogOpen => Instance is { isOpened: true } manager && manager.IsDialogAlive();

    public static bool TryToShowRate(int currentLevel, RateCallback? callback) =>
        Instance is { } manager && manager.TryToShow(currentLevel, callback);

    public static bool ShowNativeRate(RateCallback? callback) => Instance is { } manager && manager.NativeRate(callback);

    public static void ButtonRateAction(RateCallback? callback)
    {
        if (Instance is not { } manager)
        {
            return;
        }

        manager.Rate();
        callback?.Invoke(true);
    }

    public static bool isPreV2Rate() => Instance is { } manager && RateFlow.IsPreV2Rate(manager.numAppLaunch, manager.LogAlways);

    public static bool isOldRated() => Instance is not null && RateFlow.IsOldRated();

    // Read through the instance, as callers hold the manager.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Instance read of the manager's counters.")]
    public int GetShownTimes() => RateStore.Counter(ShowTimesKey);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Instance read of the manager's counters.")]
    public int GetCloseTimes() => RateStore.Counter(CloseTimesKey);

    // Own reference, else the startup manager among the parents, else the root's.
    public MorlaSettings ResolveSettings() => settings ??= LogoSceneManager.SettingsFor(this);

    protected override void Awake()
    {
        if (Instance is not null && s_instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        s_instance = this;
    }

    protected override void Start()
    {
        if (s_instance != this)
        {
            return;
        }

        if (!ResolveSettings().LoadRateManager)
        {
            GameObject.SetActive(false);
            return;
        }

        numAppLaunch = MorlaManager.GetNumAppLaunch();
        _isOldRAte = RateFlow.IsPreV2Rate(numAppLaunch, LogAlways);
        PrefsFile.SetInt(RateVersionKey, CurrentRateVersion);
        LogAlways("-- RATE CheckRateVersions >> _isOldRAte " + _isOldRAte);
        if (RateSettings.launchAtStartup)
        {
            TryToShow(0, null);
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus) => Dispatcher.InvokeAsync(PrefsFile.Flush);

    protected override void OnApplicationPause(bool pauseStatus) => Dispatcher.InvokeAsync(PrefsFile.Flush);

    protected override void OnApplicationQuit() => Dispatcher.InvokeAsync(PrefsFile.Flush);

    internal bool makeDecision(int currentLevel) =>
        RateRules.From(RateSettings).Decide(currentLevel, numAppLaunch, RateStore.PlayedSeconds(ShowPlayedTimeKey), Log);

    private bool TryToShow(int currentLevel, RateCallback? callback)
    {
        if (!ResolveSettings().LoadRateManager)
        {
            return false;
        }

        rateCallback = callback;
        if (!makeDecision(currentLevel))
        {
            return false;
        }

        if (PrefsFile.GetInt(RatedKey, 0) >= 1)
        {
            Log("Ya ha valorado el juego, no mostramos el popup.");
            return false;
        }

        return ShowDialog();
    }

    private bool IsDialogAlive()
    {
        if (isOpened && (dialog is null || !dialog.IsAlive))
        {
            isOpened = false;
        }

        return isOpened;
    }

    private bool ShowDialog()
    {
        if (IsDialogAlive())
        {
            return false;
        }

        if (BonusRateManager.IsDialogOpen)
        {
            // One rate question at a time.
            Log("the bonus rate dialog is open");
            return false;
        }

        isOpened = true;
        ratePopup = null;
        dialog = RateFlow.OpenDialog(RateSettings.rateDialog, "RateManager", new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            ["RATE"] = () => { Rate(); HideDialog(); },
            ["CLOSERATE"] = () => { RateStore.Increment(CloseTimesKey); HideDialog(); },
            ["FEEDBACKRATE"] = () => { Feedback(); HideDialog(); },
            ["RATEOK"] = Yes,
            ["RATEKO"] = No,
        });
        if (dialog is null)
        {
            isOpened = false;
            return false;
        }

        popup = dialog.GetComponent<Popup>();
        if (popup is not null)
        {
            popup.Initialize();
            popup.Show(null, (_, _) => isOpened = false);
        }

        RateStore.StoreNow(ShowDateKey);
        RateStore.Increment(ShowTimesKey);
        PrefsFile.SetFloat(ShowPlayedTimeKey, MorlaManager.GetGameTime());
        Log("Launch Custom Rate Popup");
        ratePopup?.showOkKoRateScreen();
        return true;
    }

    private void HideDialog()
    {
        if (popup is not null && popup.IsAlive)
        {
            popup.Hide(false);
            return;
        }

        if (dialog is not null)
        {
            GameObject.Destroy(dialog);
        }

        isOpened = false;
    }

    private void Yes()
    {
        ratePopup?.showRateOpenerScreen();
        RateFlow.PostRateEvent("Rate_Good_experience");
    }

    private void No()
    {
        ratePopup?.showSendFeedbackScreen();
        RateFlow.PostRateEvent("Rate_Bad_experience");
    }

    private void Rate()
    {
        PrefsFile.SetInt(RatedKey, 1);
        RateStore.StoreNow(RatedDateKey);
        if (_isOldRAte)
        {
            GoToStore();
        }
        else
        {
            NativeRate(null);
        }

        RateFlow.PostRateEvent("Rated_on_shown_" + GetShownTimes());
        RateFlow.PostRateEvent("Rated");
    }

    private void Feedback()
    {
        Log("feedbackRateEvent");
        Application.OpenURL(RateFlow.FeedbackLink(RateSettings.supportMail));
        RateFlow.PostRateEvent("Rate_Feedback");
        RateFlow.SendFeedback(0);
    }

    private bool NativeRate(RateCallback? callback)
    {
        rateCallback = callback;
        if (RateSettings.isAmazonStore)
        {
            GoToStore();
            return true;
        }

        StartCoroutine(RateFlow.NativeReview(info => _reviewInfo = info));
        Log("Call NATIVE RATE");
        return true;
    }

    private void GoToStore()
    {
        RateSettings s = RateSettings;
        Application.OpenURL(RateFlow.StoreUrl(s.isAmazonStore, s.rateGooglePlayURL, s.rateIOSURL, s.rateAmazonURL));
    }

    private void Log(string text)
    {
        if (RateSettings.showRateLogs)
        {
            Debug.Log("RateManager >> " + text);
        }
    }

    private void LogAlways(string text) => Debug.Log("RateManager >> " + text);
}
