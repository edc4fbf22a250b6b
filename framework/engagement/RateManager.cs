/*
 * Start reads the launch count and settles which rating route applies, then asks at once if the
 * settings want that. Later requests come through the inherited TryToShow, which checks the
 * switch, makeDecision and the stored rated flag before it calls ShowDialog. The dialog's buttons
 * come back as tagged actions that change its screen, or rate, send feedback or count a close and
 * then hide it. What ShowDialog stores about a showing feeds the next decision, as RateRules
 * measures its interval from the play time saved here.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Engagement;

/// <summary>
/// The rate prompt: once enough play has happened it asks whether the player enjoys the game,
/// leads a yes to the rating and a no to a feedback mail, and reports every step as a custom
/// rate event. Once the player chose to rate it never asks again on this installation.
/// </summary>
public sealed class RateManager : RatePrompt<RateManager>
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

    /// <summary>
    /// Keeps the fallback section once it is made, so later reads get the same object and the
    /// warning is not logged at each access.
    /// </summary>
    private static readonly ContextLocal<RateSettings?> s_missingSettings = new();

    /// <summary>
    /// Set once in Start and read by Rate: true opens the store page, false asks for the platform
    /// review. It stays false while Start has not run past its guards.
    /// </summary>
    public bool _isOldRAte;
    public RatePopup? ratePopup;

    public static Prefab Template { get; } = new(TemplateName, go => go.AddComponent<RateManager>(), rect: false);

    protected override bool IsSwitchedOn => ResolveSettings().LoadRateManager;

    protected override string RatedFlagKey => RatedKey;

    protected override bool IsAmazonStore => RateSettings.isAmazonStore;

    /// <summary>The rate section in use; a settings record without one gets a new record's values, with a warning.</summary>
    public RateSettings RateSettings
    {
        get
        {
            // Looked up at each read rather than cached, so a rate section set on the record later
            // takes over from the fallback.
            MorlaSettings s = ResolveSettings();
            if (s.rateSettings is not null)
            {
                return s.rateSettings;
            }

            if (s_missingSettings.Value is null)
            {
                Debug.LogWarning("RateManager >> the settings have no rate section; using the defaults");
                s_missingSettings.Value = new RateSettings();
            }

            return s_missingSettings.Value;
        }
    }

    /// <summary>
    /// Asks RateFlow afresh instead of returning _isOldRAte. The launch count is filled in by
    /// Start, so an earlier call passes the field's default of 0; without an instance the answer is
    /// false.
    /// </summary>
    public static bool isPreV2Rate() => Instance is { } manager && RateFlow.IsPreV2Rate(manager.numAppLaunch, manager.LogAlways);

    public static bool isOldRated() => Instance is not null && RateFlow.IsOldRated();

    // Read through the instance, as callers hold the manager.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Instance read of the manager's counters.")]
    public int GetShownTimes() => RateStore.Counter(ShowTimesKey);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Instance read of the manager's counters.")]
    public int GetCloseTimes() => RateStore.Counter(CloseTimesKey);

    protected override void Start()
    {
        // A copy that is not the kept instance stops here, before it can write the rate version or
        // open a prompt.
        if (!IsInstance)
        {
            return;
        }

        // When switched off, the object is deactivated and neither the launch count nor the rate
        // version is touched. TryToShow tests the same switch, so static calls are refused too.
        if (!ResolveSettings().LoadRateManager)
        {
            GameObject.SetActive(false);
            return;
        }

        numAppLaunch = MorlaManager.GetNumAppLaunch();
        // Must come before the write below, so that the check runs against the version an earlier
        // run left in the preferences and not the one stored now.
        _isOldRAte = RateFlow.IsPreV2Rate(numAppLaunch, LogAlways);
        PrefsFile.SetInt(RateVersionKey, CurrentRateVersion);
        LogAlways("-- RATE CheckRateVersions >> _isOldRAte " + _isOldRAte);
        if (RateSettings.launchAtStartup)
        {
            // Level 0 gets past the level rule only if fromLevel is 0 or less; with fromLevel 1
            // the startup request is refused.
            TryToShow(0, null);
        }
    }

    /// <summary>
    /// The rules are rebuilt from the settings for each request, so changed settings count at once.
    /// The rated flag is not looked at here; TryToShow reads it after a yes.
    /// </summary>
    internal override bool makeDecision(int currentLevel) =>
        RateRules.From(RateSettings).Decide(currentLevel, numAppLaunch, RateStore.PlayedSeconds(ShowPlayedTimeKey), Log);

    protected override bool ShowDialog()
    {
        // IsDialogAlive also lowers isOpened when the dialog object is gone, so a dialog lost to a
        // scene load does not block the next one.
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

        // Raised before opening; KeepDialog lowers it if no dialog came back, and otherwise hands
        // the popup a callback that lowers it.
        isOpened = true;
        // Cleared before the open, so the screen calls below cannot reach an earlier dialog's
        // popup. Clearing it afterwards would drop a reference set while the dialog opens.
        ratePopup = null;
        // Keys are matched by exact case. RATE, CLOSERATE and FEEDBACKRATE finish the dialog,
        // while RATEOK and RATEKO only move it to its next screen. Only CLOSERATE adds to the
        // close counter.
        if (!KeepDialog(RateFlow.OpenDialog(RateSettings.rateDialog, "RateManager", new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            ["RATE"] = () => { Rate(); HideDialog(); },
            ["CLOSERATE"] = () => { RateStore.Increment(CloseTimesKey); HideDialog(); },
            ["FEEDBACKRATE"] = () => { Feedback(); HideDialog(); },
            ["RATEOK"] = Yes,
            ["RATEKO"] = No,
        })))
        {
            return false;
        }

        // Recorded only once a dialog exists, so a failed open neither counts as a showing nor
        // restarts the waiting interval. The play time is stored in seconds, the unit
        // RateRules.Decide subtracts in.
        RateStore.StoreNow(ShowDateKey);
        RateStore.Increment(ShowTimesKey);
        PrefsFile.SetFloat(ShowPlayedTimeKey, MorlaManager.GetGameTime());
        Log("Launch Custom Rate Popup");
        ratePopup?.showOkKoRateScreen();
        return true;
    }

    /// <summary>
    /// Liking the game is not yet rating it: the dialog stays up, and RatedKey is written only when
    /// RATE follows.
    /// </summary>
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

    /// <summary>
    /// Runs from the dialog's RATE button and also from ButtonRateAction, which skips the rules and
    /// needs no dialog.
    /// </summary>
    protected override void Rate()
    {
        // Stored when the player chooses, before any store or review opens, so TryToShow refuses
        // from now on whatever comes of the review.
        PrefsFile.SetInt(RatedKey, 1);
        RateStore.StoreNow(RatedDateKey);
        if (_isOldRAte)
        {
            GoToStore();
        }
        else
        {
            // NativeRate goes to GoToStore itself when the settings say Amazon, so there both
            // branches end at the store page.
            NativeRate(null);
        }

        // ShowDialog has already counted the current showing: after two earlier ones, rating on
        // the third posts Rated_on_shown_3.
        RateFlow.PostRateEvent("Rated_on_shown_" + GetShownTimes());
        RateFlow.PostRateEvent("Rated");
    }

    /// <summary>
    /// Leaves RatedKey alone, so a player who sent feedback can be asked again once the rules pass.
    /// </summary>
    private void Feedback()
    {
        Log("feedbackRateEvent");
        Application.OpenURL(RateFlow.FeedbackLink(RateSettings.supportMail));
        RateFlow.PostRateEvent("Rate_Feedback");
        RateFlow.SendFeedback(0);
    }

    protected override void GoToStore()
    {
        RateSettings s = RateSettings;
        Application.OpenURL(RateFlow.StoreUrl(s.isAmazonStore, s.rateGooglePlayURL, s.rateIOSURL, s.rateAmazonURL));
    }

    protected override void Log(string text)
    {
        if (RateSettings.showRateLogs)
        {
            Debug.Log("RateManager >> " + text);
        }
    }

    /// <summary>
    /// Ignores showRateLogs, unlike Log, so the version check is traced even when the prompt's own
    /// log is off.
    /// </summary>
    private void LogAlways(string text) => Debug.Log("RateManager >> " + text);
}
