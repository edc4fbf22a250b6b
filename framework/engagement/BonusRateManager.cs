using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Platform.Review;
using Morla.UI;

namespace Morla.Engagement;

/// <summary>
/// The rate prompt with a gift: the player gives one to five stars, the game grants its gift on
/// <see cref="BonusRateSucessMessageID"/>, and three stars or more lead to the rating, fewer to
/// a feedback mail. Showing rules, old-version test and links are the plain prompt's.
/// </summary>
public sealed class BonusRateManager : Component
{
    public const string TemplateName = "BonusRateManager";

    public const string RateVersionKey = "BonusRateManager::rateVersion";
    public const string RatedKey = "BonusRateManager::rated";
    public const string RatedDateKey = "BonusRateManager::ratedDate";
    public const string ShowDateKey = "BonusRateManager::showDate";
    public const string ShowTimesKey = "BonusRateManager::showTimes";
    public const string ShowPlayedTimeKey = "BonusRateManager::showPlayedTime";
    public const string CloseTimesKey = "BonusRateManager::closeTimes";
    public const string DismissTimesKey = "BonusRateManager::dismissTimes";
    public const string RatedStarsKey = "BonusRateManager::ratedstars";
    public const string GiftReceivedKey = "BonusRateManager::giftReceived";

    public static readonly string BonusRateSucessMessageID = "BonusRateManager::bonus_success";

    private const float StarStepSeconds = 0.2f;

    private static BonusRateManager? s_instance;
    private static BonusRateSettings? s_missingSettings;
    private static readonly WaitForSecondsRealtime s_starStep = new(StarStepSeconds);

    public MorlaSettings? settings;
    public bool isOpened;
    public RateCallback? rateCallback;
    public bool _isOldStandardRate;
    public bool isRatefromPostBonusScreen;
    public int numAppLaunch;
    public GameObject? dialog;
    public BonusRatePopup? bonusRatePopup;
    public Popup? popup;
    public List<BonusRateStar> _rateStars = new();

    private ReviewInfo? _reviewInfo;

    static BonusRateManager()
    {
        EngineStatics.OnReset(() =>
        {
            s_instance = null;
            s_missingSettings = null;
        });
    }

    public static BonusRateManager? Instance => s_instance is { IsAlive: true } ? s_instance : null;

    public static Prefab Template { get; } = new(TemplateName, go => go.AddComponent<BonusRateManager>(), rect: false);

    public BonusRateSettings BonusRateSettings
    {
        get
        {
            MorlaSettings s = ResolveSettings();
            if (s.bonusRateSettings is not null)
            {
                return s.bonusRateSettings;
            }

            if (s_missingSettings is null)
            {
                Debug.LogWarning("Bonus_RateManager >> the settings have no bonus rate section; using the defaults");
                s_missingSettings = new BonusRateSettings();
            }

            return s_missingSettings;
        }
    }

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

    // Own reference, else the startup manager among the parents, else the root's.
    public MorlaSettings ResolveSettings() => settings ??= LogoSceneManager.SettingsFor(this);

    public void AddStar(BonusRateStar star)
    {
        _rateStars.Add(star);
        star.StarButton?.OnClick.AddListener(() => StartCoroutine(StarRoutine(star.numStar)));
    }

    /// <summary>Fills the first <paramref name="numStars"/> stars and empties the rest.</summary>
    public void DrawRateStars(int numStars)
    {
        foreach (BonusRateStar star in _rateStars)
        {
            star.Draw(star.numStar <= numStars);
        }
    }

    public int GetShownTimes()
    {
        int value = RateStore.Counter(ShowTimesKey);
        Log("GetShownTimes: " + value);
        return value;
    }

    public int GetCloseTimes()
    {
        int value = RateStore.Counter(CloseTimesKey);
        Log("GetCloseTimes: " + value);
        return value;
    }

    public int GetDismissTimes()
    {
        int value = RateStore.Counter(DismissTimesKey);
        Log("GetDismissTimes: " + value);
        return value;
    }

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

        if (!ResolveSettings().LoadBonusRateManager)
        {
            GameObject.SetActive(false);
            return;
        }

        numAppLaunch = MorlaManager.GetNumAppLaunch();
        _isOldStandardRate = RateFlow.IsPreV2Rate(numAppLaunch, LogAlways);
        PrefsFile.SetInt(RateVersionKey, RateManager.CurrentRateVersion);
        LogAlways("-- RATE BONUS CheckRateVersions >> _isOldStandardRate " + _isOldStandardRate);
        if (BonusRateSettings.launchAtStartup)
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
        RateRules.From(BonusRateSettings).Decide(currentLevel, numAppLaunch, RateStore.PlayedSeconds(ShowPlayedTimeKey), Log);

    private bool TryToShow(int currentLevel, RateCallback? callback)
    {
        if (!ResolveSettings().LoadBonusRateManager)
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

        if (RateManager.IsDialogOpen)
        {
            // One rate question at a time.
            Log("the rate dialog is open");
            return false;
        }

        isOpened = true;
        _rateStars.Clear();
        bonusRatePopup = null;
        dialog = RateFlow.OpenDialog(BonusRateSettings.rateDialog, "Bonus_RateManager", new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            ["RATE"] = () => { Rate(); HideDialog(); },
            ["DISLIKERATE"] = () => { RateStore.Increment(DismissTimesKey); HideDialog(); },
            ["CLOSERATE"] = () => { Close(); HideDialog(); },
            ["FEEDBACKRATE"] = () => { Feedback(); HideDialog(); },
            ["RATEOK"] = () => Answer(yes: true),
            ["RATEKO"] = () => Answer(yes: false),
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
        float played = MorlaManager.GetGameTime();
        LogAlways("RATE ------------ playedTime: " + played.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PrefsFile.SetFloat(ShowPlayedTimeKey, played);
        Log("Launch Custom Rate Popup");

        if (PrefsFile.GetBool(GiftReceivedKey, false))
        {
            isRatefromPostBonusScreen = true;
            bonusRatePopup?.showAlreadyReceivedBonusScreen();
        }
        else if (BonusRateSettings.useStars)
        {
            bonusRatePopup?.showStarRateScreen();
        }
        else
        {
            bonusRatePopup?.showOkKoRateScreen();
        }

        return true;
    }

    private IEnumerator StarRoutine(int stars)
    {
        Log("ButtonStarRateAction >> " + stars);
        DrawRateStars(stars);
        yield return s_starStep;
        MessageManager.main.PostNotification(BonusRateSucessMessageID);
        yield return s_starStep;
        string eventName;
        if (stars < 3)
        {
            bonusRatePopup?.showSendFeedbackScreen();
            eventName = "Bonus_Rate_Bad_experience";
        }
        else
        {
            bonusRatePopup?.showRateOpenerScreen();
            eventName = "Bonus_Rate_Good_experience";
        }

        PrefsFile.SetInt(RatedStarsKey, stars);
        PrefsFile.SetBool(GiftReceivedKey, true);
        RateFlow.PostRateEvent(eventName);
        BackEnd.BackEndManager.Rate(stars, null, "rate");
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

    private void Answer(bool yes)
    {
        if (yes)
        {
            bonusRatePopup?.showRateOpenerScreen();
        }
        else
        {
            bonusRatePopup?.showSendFeedbackScreen();
        }

        PrefsFile.SetBool(GiftReceivedKey, true);
    }

    private void Close()
    {
        RateStore.Increment(CloseTimesKey);
        if (bonusRatePopup is not null && bonusRatePopup.isStarsScreenOpened())
        {
            RateFlow.PostRateEvent("Bonus_Rate_Closed_From_StarsPage");
        }
    }

    private void Rate()
    {
        PrefsFile.SetInt(RatedKey, 1);
        RateStore.StoreNow(RatedDateKey);
        int shown = GetShownTimes();
        string eventName;
        if (_isOldStandardRate)
        {
            GoToStore();
            eventName = "Bonus_Rate_goto_store_on_shown_" + shown;
        }
        else
        {
            NativeRate(null);
            eventName = "Bonus_Rate_Rated_on_shown_" + shown;
            if (isRatefromPostBonusScreen)
            {
                eventName += "_post_gift";
            }
        }

        RateFlow.PostRateEvent(eventName);
        RateFlow.PostRateEvent("Rated");
    }

    private void Feedback()
    {
        Log("feedbackRateEvent");
        Application.OpenURL(RateFlow.FeedbackLink(BonusRateSettings.supportMail));
        RateFlow.PostRateEvent("Bonus_Rate_Feedback");
        RateFlow.SendFeedback(PrefsFile.GetInt(RatedStarsKey, 0));
    }

    private bool NativeRate(RateCallback? callback)
    {
        rateCallback = callback;
        if (BonusRateSettings.isAmazonStore)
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
        Log("gotoStore");
        BonusRateSettings s = BonusRateSettings;
        Application.OpenURL(RateFlow.StoreUrl(s.isAmazonStore, s.rateGooglePlayURL, s.rateIOSURL, s.rateAmazonURL));
    }

    private void Log(string text)
    {
        if (BonusRateSettings.showRateLogs)
        {
            Debug.Log("Bonus_RateManager >> " + text);
        }
    }

    private void LogAlways(string text) => Debug.Log("Bonus_RateManager >> " + text);
}
