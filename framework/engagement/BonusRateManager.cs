/*
 * Puts the rate question to the player and carries out the answer. Start reads the launch count
 * and the old-version flag; ShowDialog builds the dialog, ties each button tag to an action and
 * picks the first screen. Each BonusRateStar hands itself over through AddStar, and a press runs
 * StarRoutine, which posts the gift message and then moves on to the store or the feedback screen.
 * Counters, dates, stars and the gift flag are kept in the prefs, so one showing affects the next.
 */
using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Engagement;

/// <summary>
/// The rate prompt with a gift: the player gives one to five stars, the game grants its gift on
/// <see cref="BonusRateSucessMessageID"/>, and three stars or more lead to the rating, fewer to
/// a feedback mail. Showing rules, old-version test and links are the plain prompt's.
/// </summary>
public sealed class BonusRateManager : RatePrompt<BonusRateManager>
{
    public const string TemplateName = "BonusRateManager";

    /// <summary>
    /// These strings are the names under which the values are stored. Changing one cuts players off
    /// from what they have saved: with a new GiftReceivedKey, the gift question would be put to
    /// them again.
    /// </summary>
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

    private static readonly ContextLocal<BonusRateSettings?> s_missingSettings = new();
    private static readonly WaitForSecondsRealtime s_starStep = new(StarStepSeconds);

    public bool _isOldStandardRate;
    /// <summary>
    /// Set when the dialog opens for a player who already has the gift; Rate then adds "_post_gift"
    /// to its event name.
    /// </summary>
    public bool isRatefromPostBonusScreen;
    public BonusRatePopup? bonusRatePopup;
    public List<BonusRateStar> _rateStars = new();

    public static Prefab Template { get; } = new(TemplateName, go => go.AddComponent<BonusRateManager>(), rect: false);

    protected override bool IsSwitchedOn => ResolveSettings().LoadBonusRateManager;

    protected override string RatedFlagKey => RatedKey;

    protected override bool IsAmazonStore => BonusRateSettings.isAmazonStore;

    public BonusRateSettings BonusRateSettings
    {
        get
        {
            MorlaSettings s = ResolveSettings();
            if (s.bonusRateSettings is not null)
            {
                return s.bonusRateSettings;
            }

            // The defaults are made once and kept, so later reads get the same object and do not
            // repeat the warning.
            if (s_missingSettings.Value is null)
            {
                Debug.LogWarning("Bonus_RateManager >> the settings have no bonus rate section; using the defaults");
                s_missingSettings.Value = new BonusRateSettings();
            }

            return s_missingSettings.Value;
        }
    }

    /// <summary>
    /// Called from the star's Start after it has worked out its number. The routine is started on
    /// this manager, not on the star, so it does not run on an object of the dialog.
    /// </summary>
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
            // With numStars 3, stars 1 to 3 are drawn full and 4 and 5 empty.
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

    protected override void Start()
    {
        // A second copy must stop here, before it writes the prefs or opens a prompt.
        if (!IsInstance)
        {
            return;
        }

        if (!ResolveSettings().LoadBonusRateManager)
        {
            GameObject.SetActive(false);
            return;
        }

        // Must come before the two uses below: the old-version test takes the count as an argument
        // and makeDecision reads the field.
        numAppLaunch = MorlaManager.GetNumAppLaunch();
        // The first answer is stored and reused. With no stored version, a launch count of 5 gives
        // true; a first start, with both counts below 2, gives false and stays false on later
        // starts.
        _isOldStandardRate = RateFlow.IsPreV2Rate(numAppLaunch, LogAlways);
        PrefsFile.SetInt(RateVersionKey, RateManager.CurrentRateVersion);
        LogAlways("-- RATE BONUS CheckRateVersions >> _isOldStandardRate " + _isOldStandardRate);
        if (BonusRateSettings.launchAtStartup)
        {
            TryToShow(0, null);
        }
    }

    /// <summary>
    /// The launch count comes from Start, and the played time is looked up by the key that
    /// ShowDialog writes at each showing.
    /// </summary>
    internal override bool makeDecision(int currentLevel) =>
        RateRules.From(BonusRateSettings).Decide(currentLevel, numAppLaunch, RateStore.PlayedSeconds(ShowPlayedTimeKey), Log);

    protected override bool ShowDialog()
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
        // The stars of the new dialog will add themselves again, so those of an earlier dialog
        // must go first or DrawRateStars would draw them too.
        _rateStars.Clear();
        bonusRatePopup = null;
        // The tags must match those in the dialog template exactly, case included. RATEOK and
        // RATEKO only change the screen; the other four end the dialog. Close runs before
        // HideDialog because it still asks the popup which screen is open.
        if (!KeepDialog(RateFlow.OpenDialog(BonusRateSettings.rateDialog, "Bonus_RateManager", new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            ["RATE"] = () => { Rate(); HideDialog(); },
            ["DISLIKERATE"] = () => { RateStore.Increment(DismissTimesKey); HideDialog(); },
            ["CLOSERATE"] = () => { Close(); HideDialog(); },
            ["FEEDBACKRATE"] = () => { Feedback(); HideDialog(); },
            ["RATEOK"] = () => Answer(yes: true),
            ["RATEKO"] = () => Answer(yes: false),
        })))
        {
            return false;
        }

        // Reached only when a dialog was kept, so a missing template does not count as a showing.
        RateStore.StoreNow(ShowDateKey);
        RateStore.Increment(ShowTimesKey);
        float played = MorlaManager.GetGameTime();
        LogAlways("RATE ------------ playedTime: " + played.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PrefsFile.SetFloat(ShowPlayedTimeKey, played);
        Log("Launch Custom Rate Popup");

        // The stored gift flag is tested before useStars, so a player who has the gift gets
        // neither the stars nor the yes/no question.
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

    /// <summary>
    /// Draws the choice, waits 0.2 s, posts the gift message, waits another 0.2 s and changes the
    /// screen, so the player sees the stars fill before they disappear.
    /// </summary>
    private IEnumerator StarRoutine(int stars)
    {
        Log("ButtonStarRateAction >> " + stars);
        DrawRateStars(stars);
        yield return s_starStep;
        MessageManager.main.PostNotification(BonusRateSucessMessageID);
        yield return s_starStep;
        string eventName;
        // Two stars lead to the feedback screen, three to the store question.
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

        // Feedback reads the stars back from here if the player goes on to write.
        PrefsFile.SetInt(RatedStarsKey, stars);
        PrefsFile.SetBool(GiftReceivedKey, true);
        RateFlow.PostRateEvent(eventName);
        Backend.BackEndManager.Rate(stars, null, "rate");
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

    /// <summary>
    /// The extra event tells players who left without picking a star from those who closed a later
    /// screen.
    /// </summary>
    private void Close()
    {
        RateStore.Increment(CloseTimesKey);
        if (bonusRatePopup is not null && bonusRatePopup.isStarsScreenOpened())
        {
            RateFlow.PostRateEvent("Bonus_Rate_Closed_From_StarsPage");
        }
    }

    /// <summary>
    /// Marks the player as having rated before the store page or the review opens, whatever they do
    /// there.
    /// </summary>
    protected override void Rate()
    {
        PrefsFile.SetInt(RatedKey, 1);
        RateStore.StoreNow(RatedDateKey);
        // ShowDialog has already counted the present showing. On the third one the event is
        // "Bonus_Rate_Rated_on_shown_3", or the same with "_post_gift".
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
        // Without stored stars, as after a plain "Not really", this passes 0, which SendFeedback
        // turns into 1.
        RateFlow.SendFeedback(PrefsFile.GetInt(RatedStarsKey, 0));
    }

    protected override void GoToStore()
    {
        Log("gotoStore");
        BonusRateSettings s = BonusRateSettings;
        // On an iPhone the iOS address wins even if isAmazonStore is set; elsewhere that flag
        // chooses between the other two.
        Application.OpenURL(RateFlow.StoreUrl(s.isAmazonStore, s.rateGooglePlayURL, s.rateIOSURL, s.rateAmazonURL));
    }

    protected override void Log(string text)
    {
        if (BonusRateSettings.showRateLogs)
        {
            Debug.Log("Bonus_RateManager >> " + text);
        }
    }

    /// <summary>
    /// Does not look at showRateLogs, so the old-version decision is logged even with rate logs
    /// off.
    /// </summary>
    private void LogAlways(string text) => Debug.Log("Bonus_RateManager >> " + text);
}
