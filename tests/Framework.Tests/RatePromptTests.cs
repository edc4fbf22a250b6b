/*
 * Exercises the rate prompt from the decision to show it, through taps on its dialog, to what
 * follows: a review request, a store page, a feedback mail or a later refusal. Each test starts a
 * RateHarness with edited settings, sets play time or stored values, asks through
 * RateManager.TryToShowRate or calls the rating directly, and then reads stored counters, events,
 * opened addresses and log lines. Much of that state is static, such as MorlaManager.gameTime,
 * PrefsFile and Debug.Lines, so a harness has to exist before a test touches it. Dialog and review
 * steps need frames, which the tests supply by stepping the host.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Review;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Ads;
using Morla.Core;
using Morla.Core.Localization;
using Morla.Core.Settings;
using Morla.Core.UI;
using Morla.Engagement;

namespace Framework.Tests;

public sealed class RatePromptTests
{
    /// <summary>
    /// The level and play-time rows sit on both sides of a limit: with fromLevel 3, level 2 is
    /// refused and 3 accepted, and 29 minutes are refused where 30 pass, so both limits are
    /// inclusive. The launch rows keep the launch at 1 and change the threshold instead. A row that
    /// sets only a use flag depends on the default threshold, so changing that default changes the
    /// expected result.
    /// </summary>
    public static TheoryData<string, Action<RateSettings>, int, float, bool> Rules => new()
    {
        // What was asked, the settings, the level asked for, minutes played before, whether it shows.
        { "fresh install, default rules", _ => { }, 0, 0f, true },
        { "below the level", s => s.fromLevel = 3, 2, 0f, false },
        { "at the level", s => s.fromLevel = 3, 3, 0f, true },
        { "launch 1 of 10", s => s.useNumLaunches = true, 0, 0f, false },
        { "launch 1 of 1", s => { s.useNumLaunches = true; s.afterNumLaunches = 1; }, 0, 0f, true },
        { "29 of 30 minutes", s => s.usePlayTime = true, 0, 29f, false },
        { "30 of 30 minutes", s => s.usePlayTime = true, 0, 30f, true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheRulesDecideTheFirstShowing(string why, Action<RateSettings> configure, int level, float minutes, bool shows)
    {
        using var rate = new RateHarness(s => configure(s.rateSettings!));
        // Play time is kept in seconds: 29 minutes become 1740 and 30 become 1800.
        MorlaManager.gameTime = minutes * 60f;

        // Comparing inside Assert.True lets the row's description serve as the failure message.
        Assert.True(RateManager.TryToShowRate(level, null) == shows, why);
        Assert.Equal(shows, RateManager.IsDialogOpen);
    }

    // At a start the prompt comes up on the logo, before the player's texts are in: it takes them once they are.
    [Fact]
    public void APromptShownBeforeTheTextsAreLoadedTakesThePlayersLanguageOnceTheyAre()
    {
        using var rate = new RateHarness();
        Assert.True(RateManager.TryToShowRate(0, null));
        // No LocalizationManager has been added yet, so the label shows the English fallback with
        // the product name filled in.
        Assert.Equal("Do you enjoy " + Application.ProductName + "?", Label("RateQuestionScreenText"));

        string folder = Path.Combine(rate.Test.DataPath, "streaming");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Texts.json"), """
            {
              "base_language": "English",
              "items": [
                { "key": "rate.dialog_title", "base_value": "Rate {0}", "localized_values": [ { "language": "Spanish", "value": "Valora {0}" } ] },
                { "key": "rate.enjoy", "base_value": "Do you enjoy {0}?", "localized_values": [ { "language": "Spanish", "value": "¿Te gusta {0}?" } ] },
                { "key": "rate.yes", "base_value": "Yes!", "localized_values": [ { "language": "Spanish", "value": "¡Sí!" } ] },
                { "key": "rate.not_really", "base_value": "Not really", "localized_values": [ { "language": "Spanish", "value": "No mucho" } ] }
              ]
            }
            """);
        // The folder has to be set before the load, which is given only the bare name Texts and
        // finds the file written above.
        Application.StreamingAssetsPath = folder;
        var localization = new GameObject("Localization").AddComponent<LocalizationManager>();
        localization.settings = new MorlaSettings();
        localization.LoadLocalizedText("Texts", "Spanish");
        // Loading is not assumed to be done when the call returns: frames run until isReady, and
        // one more gives the open dialog its chance to swap the texts.
        Assert.True(rate.Host.StepUntil(() => localization.isReady));
        rate.Host.Step();

        string game = Application.ProductName;
        Assert.Equal(
            ["Valora " + game, "¿Te gusta " + game + "?", "¡Sí!", "No mucho"],
            new[] { Label("RateTitleText"), Label("RateQuestionScreenText"), Label("RateYesLabel"), Label("RateNoLabel") });
    }

    private static string Label(string name) => GameObject.Find(name)!.GetComponent<Text>()!.Content;

    [Theory]
    [InlineData(0, 0.5, true)]
    [InlineData(20, 19.9, false)]
    [InlineData(20, 20.5, true)]
    public void TheIntervalCountsPlayedMinutesSinceTheLastShowing(int interval, double minutesLater, bool showsAgain)
    {
        using var rate = new RateHarness(s => s.rateSettings!.intervalMinutes = interval);
        // The first showing happens at 600 seconds. With an interval of 20 minutes the next is due
        // at 1800: 19.9 minutes later is 1794 and refused, 20.5 is 1830 and shown. An interval of
        // 0 already allows a showing after 30 seconds.
        MorlaManager.gameTime = 600f;
        Assert.True(RateManager.TryToShowRate(0, null));
        Assert.True(rate.Tap("CLOSERATE"));
        // The dialog needs some frames to close, and while it counts as open a new request would
        // be refused whatever the interval says.
        rate.Host.RunFor(0.5);
        Assert.False(RateManager.IsDialogOpen);

        MorlaManager.gameTime += (float)(minutesLater * 60.0);
        Assert.Equal(showsAgain, RateManager.TryToShowRate(0, null));
        // Only the tap on the close button counts here; the second showing leaves the number at 1.
        Assert.Equal(1, PrefsFile.GetInt(RateManager.CloseTimesKey));
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.0, true)]
    public void TheInstallAgeMustReachTheDays(double days, bool shows)
    {
        using var rate = new RateHarness(s => s.rateSettings!.useInstalledDate = true);
        // Written after the harness has started, so this date is the one the rule reads. The
        // required days stay at their default: half a day is too short, and exactly one day is
        // enough.
        PrefsFile.SetString(MorlaManager.PlayerPrefInstallDate, MorlaManager.FormatDate(Clock.UtcNow.AddDays(-days)));

        Assert.Equal(shows, RateManager.TryToShowRate(0, null));
        if (!shows)
        {
            Assert.Contains(Debug.Lines, l => l.StartsWith("RateManager >> No ha pasado el tiempo de instalaciÃ³n : 0.5", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void YesLeadsToTheRatingAndARatedPlayerIsNeverAskedAgain()
    {
        using var rate = new RateHarness();
        Assert.True(RateManager.TryToShowRate(0, null));
        // The taps follow the dialog's two stages: the answer to the question comes first, and the
        // rating button after it.
        Assert.True(rate.Tap("RATEOK"));
        Assert.True(rate.Tap("RATE"));
        rate.Host.RunFor(0.5);

        // The order matters too: the good answer is reported before the rating, and the event with
        // the number 1 matches this being the first showing.
        Assert.Equal(["Rate_Good_experience", "Rated_on_shown_1", "Rated"], rate.Events);
        Assert.Equal(1, PrefsFile.GetInt(RateManager.RatedKey));
        Assert.False(RateManager.IsDialogOpen);
        // Requesting and launching a review are counted apart, so a pair of ones means the request
        // succeeded and led to a single launch.
        Assert.Equal((1, 1), (ReviewService.RequestCount, ReviewService.LaunchCount));
        Assert.NotNull(GameObject.Find(ReviewSheet.ObjectName));
        Assert.Contains("RateManager >> Call NATIVE RATE", Debug.Lines);

        Assert.True(UiInput.TapButton(ReviewSheet.NotNowButtonName));
        rate.Host.Step(3);
        Assert.Null(GameObject.Find(ReviewSheet.ObjectName));

        MorlaManager.gameTime += 3600f;
        Assert.False(RateManager.TryToShowRate(99, null));
        Assert.Contains("RateManager >> Ya ha valorado el juego, no mostramos el popup.", Debug.Lines);
    }

    [Fact]
    public void NoLeadsToTheFeedbackMail()
    {
        using var rate = new RateHarness();
        RateManager.TryToShowRate(0, null);
        Assert.True(rate.Tap("RATEKO"));
        Assert.True(rate.Tap("FEEDBACKRATE"));

        Assert.Equal(["Rate_Bad_experience", "Rate_Feedback"], rate.Events);
        string mail = Application.OpenedUrls[^1];
        // The check stops just before the version number and the next one resumes after it, so a
        // new version does not break the test.
        Assert.StartsWith("mailto:help@example.com?subject=%E2%98%85%20Dumbwaiter%20%E2%98%85%20(Version%3A%20", mail, StringComparison.Ordinal);
        Assert.EndsWith("FeedbackRate%20Mail&body=-------------------------------------%0A", mail, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, 0)]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, 0)]
    public void AReviewThatFailsIsLoggedAndTheRatingStands(ReviewErrorCode code, int launches)
    {
        using var rate = new RateHarness();
        // The failure is queued for the next request, so it must be set before the rating is
        // started.
        ReviewService.FailNextRequest(code);
        // The answer is true even though the request fails; the error is looked for in the log
        // after a few frames.
        Assert.True(RateManager.ShowNativeRate(null));
        rate.Host.Step(3);

        Assert.Contains("Morla:> RateManager Error " + code, Debug.Lines);
        Assert.Equal(launches, ReviewService.LaunchCount);
    }

    [Fact]
    public void AnUpgradeDecidedOldOpensTheStorePage()
    {
        using var rate = new RateHarness(
            s => s.rateSettings!.rateGooglePlayURL = "market://details?id=com.studio.dumbwaiter",
            beforeStart: _ =>
            {
                PrefsFile.SetInt(RateManager.RateVersionKey, 2);
                PlayerPrefs.SetInt(MorlaManager.PlayerPrefNumAppLaunch, 5);
            });

        Assert.True(RateManager.isPreV2Rate());

        // The root moved the legacy count into its own file before the prompt looked, counting this launch on top.
        Assert.Contains("RateManager >> -- RATE COMPR>> isoldRATED >> TRUE // prefsOldRate -1 // _isoldRated False // rateVersion 2 // oldMorlaNumAppLaunch 0 // currentAppLaunch 6", Debug.Lines);
        // Once the decision is made the stored version moves from 2 to 3.
        Assert.Equal(3, PrefsFile.GetInt(RateManager.RateVersionKey));
        RateManager.ButtonRateAction(null);

        Assert.Equal("market://details?id=com.studio.dumbwaiter", Application.OpenedUrls[^1]);
        // With the upgrade judged old, the rating goes to the store address and no in-app review
        // is requested.
        Assert.Equal(0, ReviewService.RequestCount);
    }

    [Fact]
    public void ADevelopmentBuildForcesThePromptAfterTheTriggerMinutes()
    {
        // Level 10 keeps the ordinary rules refusing level 0, so the later showing can only come
        // from the debug trigger.
        using var rate = new RateHarness(s => { s.rateSettings!.debugTriggerInMinutes = 2; s.rateSettings.fromLevel = 10; }, development: true);
        Assert.False(RateManager.TryToShowRate(0, null));
        // Three minutes on the clock exceed the trigger of 2, and running the host as well lets
        // frames pass.
        rate.Host.Clock.Advance(TimeSpan.FromMinutes(3));
        rate.Host.RunFor(180);

        Assert.True(RateManager.TryToShowRate(0, null));
        Assert.Contains("RateManager >> FORZAMOS RATE POR DEBUG", Debug.Lines);
    }

    [Fact]
    public void TheDialogHoldsInterstitialsBackAndASecondRequestWhileOpenIsRefused()
    {
        using var rate = new RateHarness();
        RateCallback second = _ => { };
        Assert.True(RateManager.TryToShowRate(0, null));
        Assert.False(RateManager.TryToShowRate(0, second));

        Assert.Same(second, RateHarness.Rate.rateCallback);
        // The bonus prompt is refused too while the plain dialog is open, and the single RatePopup
        // found next shows that no second one was created.
        Assert.False(BonusRateManager.TryToShowRate(0, null));
        Assert.Single(GameObject.FindObjectsOfType<RatePopup>());
        // Holding interstitials back is checked only through this shared flag; no ad is requested
        // here.
        Assert.True(Popup.AnyOpen);
        Assert.True(RateManager.IsDialogOpen);
        Assert.Equal(1, PrefsFile.GetInt(RateManager.ShowTimesKey));
    }

    [Fact]
    public void BadStoredValuesAndABadTemplateGiveWarningsAndSoundDefaults()
    {
        using var rate = new RateHarness(s => s.rateSettings!.useInstalledDate = true);
        PrefsFile.SetInt(RateManager.ShowTimesKey, -4);
        PrefsFile.SetFloat(RateManager.ShowPlayedTimeKey, -50f);
        PrefsFile.SetString(MorlaManager.PlayerPrefInstallDate, "yesterday-ish");

        // A stored count of -4 is read as 0.
        Assert.Equal(0, RateHarness.Rate.GetShownTimes());
        // An unreadable install date makes the age rule refuse, with a warning, instead of
        // throwing or counting as old enough.
        Assert.False(RateManager.TryToShowRate(0, null));
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("MORLA_InstallDate is not a date", StringComparison.Ordinal));

        MorlaTemplates.Register(new Prefab("Untagged", go => go.AddComponent<Button>()));
        // The age rule has to be off now, or the bad date would refuse the request before the
        // template was tried.
        rate.Settings.rateSettings!.useInstalledDate = false;
        rate.Settings.rateSettings.rateDialog = "Untagged";
        Assert.False(RateManager.TryToShowRate(0, null));
        Assert.False(RateManager.IsDialogOpen);
        rate.Host.Step();
        // The rejected clone is gone after one step, so a failed showing leaves no stray object in
        // the scene.
        Assert.Null(GameObject.Find("Untagged(Clone)"));

        // Without the section the getter still returns an object, and the log tells that defaults
        // are in use.
        rate.Settings.rateSettings = null;
        Assert.NotNull(RateHarness.Rate.RateSettings);
        Assert.Contains("RateManager >> the settings have no rate section; using the defaults", Debug.Lines);
    }

    [Fact]
    public void TheTestPanelOfADevelopmentBuildAsksForBothPromptsAndTellsOfTheGift()
    {
        using var rate = new RateHarness(s => s.prefabs!.Add(RateTesting.TemplateName), development: true);
        rate.Host.Step();
        RateTesting panel = GameObject.FindObjectOfType<RateTesting>()!;
        Assert.Equal("Log iniciado", panel.logText!.Content);
        Assert.True(UiInput.TapButton("RateTestingToggle"));
        Assert.True(UiInput.TapButton("RateTestingBonus"));
        // The bonus dialog needs a moment of frames before its fifth star can be tapped, and the
        // gift a moment after that.
        rate.Host.RunFor(0.3);
        Assert.True(UiInput.TapButton("BonusStar5"));
        rate.Host.RunFor(0.3);

        // Each message is appended on a new line, while the toast holds just the latest.
        Assert.Equal("Log iniciado\nRateTesting TryToshowBonusRate\nRateTesting giveRateBonus", panel.logText.Content);
        Assert.Equal("RateTesting giveRateBonus", MorlaToast.instance!.CurrentMessage);
    }

    [Fact]
    public void AReleaseBuildHasNoTestPanel()
    {
        // The template is listed exactly as in the test before, so only the build type can keep
        // the panel away. Inactive objects are searched too, which rules out a panel that is
        // merely hidden.
        using var rate = new RateHarness(s => s.prefabs!.Add(RateTesting.TemplateName));
        rate.Host.Step();
        Assert.Null(GameObject.FindObjectOfType<RateTesting>(includeInactive: true));
    }

    [Fact]
    public void WithoutTheModuleTheStaticOperationsAnswerFalse()
    {
        using var rate = new RateHarness(s => s.LoadRateManager = false);
        Assert.False(RateManager.TryToShowRate(0, null));
        // Switching the module off leaves the instance in place with its object inactive, so code
        // that reaches for Instance still finds one.
        Assert.False(RateManager.Instance!.GameObject.ActiveSelf);
        // If no delegate is set the expression falls back to IsDialogOpen, so the answer must be
        // false on either path.
        Assert.False(AdvertisementManager.IsRatePopupOpen?.Invoke() ?? RateManager.IsDialogOpen);
    }
}
