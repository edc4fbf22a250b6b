/*
 * Checks the Singular controller: how it starts the attribution service, follows the player's
 * consent and keeps a user id. A test configures credentials, consent and stored data, starts an
 * AnalyticsWorld, and then reads the static AttributionService, the log and the files on disk. The
 * service can be initialised and still be stopped, so tests look at both states and at the events
 * that got through. Consent comes either from tapping the notice or from a choices file written
 * before the start. One test runs two launches on the same data folder.
 */
using System.Text.Json;
using Analytics.Tests.Support;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Attribution;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Analytics;
using Morla.Analytics.Controllers;
using Morla.Consent;
using Morla.Core;

namespace Analytics.Tests;

public sealed class SingularTests : IDisposable
{
    /// <summary>
    /// Compared as whole log lines, so the Spanish text and the middle part, which differs between
    /// the two messages, must match exactly.
    /// </summary>
    private const string Granted = "MORLA:: SingularAnalyticsController.EventListener_ConsentChanged: Consentimiento concedido. Inicializamos Singular";
    private const string Refused = "MORLA:: SingularAnalyticsController.SingularAnalyticsController: Consentimiento denegado. Detenemos Singular";

    private AnalyticsWorld? _world;
    /// <summary>
    /// Set only by the test that needs its data to outlive one launch; otherwise it stays null and
    /// there is nothing to delete.
    /// </summary>
    private string? _folder;

    public void Dispose()
    {
        // The world goes first, so nothing is still running on the folder when it is deleted.
        _world?.Dispose();
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Throws instead of returning null, so a missing controller fails with a clear message.
    /// </summary>
    private static SingularAnalyticsController Singular() =>
        AnalyticsManager.Instance!.GameObject.GetComponent<SingularAnalyticsController>() ?? throw new InvalidOperationException("no Singular controller");

    /// <summary>
    /// Writes the choices as the consent platform will read them: granted puts the vendor id in
    /// "enabled" and leaves "disabled" empty, refused does the reverse. It uses the persistent data
    /// path, so it is called from beforeStart, ahead of the platform's start.
    /// </summary>
    private static void StoreChoices(bool granted)
    {
        string vendor = "\"" + SingularAnalyticsController.CMP_IAB_ID + "\"";
        File.WriteAllText(
            Path.Combine(Application.PersistentDataPath, "consent-choices.json"),
            granted ? "{\"enabled\":[" + vendor + "],\"disabled\":[]}" : "{\"enabled\":[],\"disabled\":[" + vendor + "]}");
    }

    /// <summary>
    /// Opens the notice, waits up to two seconds for it, taps and steps once more so the answer
    /// takes effect. The caller must name a button on the page being shown: the first opening
    /// offers the agree button, later ones the preferences buttons.
    /// </summary>
    private static void AnswerNotice(string button, AnalyticsWorld world)
    {
        MessageManager.Post(CMPManager.UserShowConsentBannerMessageID);
        Assert.True(world.Host.RunUntil(() => ConsentPlatform.Instance.IsNoticeVisible, 2));
        world.Host.Step();
        Assert.True(UiInput.TapButton(button));
        world.Host.Step();
    }

    [Fact]
    public void TheFirstFrameStartsTheServiceUnderItsOwnObjectWithTheSettingsCredentials()
    {
        _world = AnalyticsWorld.Start();
        SingularAnalyticsController singular = Singular();

        // Searches inactive children too, so a second SDK object that was switched off would also
        // be found.
        GameObject sdkObject = Assert.Single(singular.GameObject.GetComponentsInChildren<AttributionSdk>(includeInactive: true)).GameObject;
        Assert.Equal(SingularAnalyticsController.SdkObjectName, sdkObject.Name);
        Assert.True(sdkObject.ActiveSelf);
        Assert.True(singular.IsInitialized());
        Assert.True(AttributionService.IsInitialized);
        Assert.True(AttributionService.IsTrackingOptedIn);
        Assert.False(AttributionService.IsTrackingStopped);

        // No consent to ask for here, so nothing is in the platform's enabled set: sharing stays limited.
        Assert.True(AttributionService.IsDataSharingLimited);

        // Keeps only the start-up lines. The first two are checked by position, because Init must
        // be logged before the ready listener.
        string[] steps = Debug.Lines.Where(l => l.StartsWith("MORLA:: ", StringComparison.Ordinal) || l == "Singular was initialized!!").ToArray();
        Assert.Equal("MORLA:: SingularAnalyticsController.Init", steps[0]);
        Assert.Equal("MORLA:: EventListener_Ready SingularAnalyticsController.Init: Añadido listener de arranque para inicializar el SDK con el consentimiento", steps[1]);
        Assert.Contains("Singular was initialized!!", steps);
        Assert.Equal(1, Debug.Count("MORLA:: SingularAnalyticsController.Init"));

        string[] calls = AttributionService.Calls.Select(c => c.Name).ToArray();
        // Sharing limit, opt-in and user id come first. The single initialise call is not among
        // these three, so it is made after them.
        Assert.Equal(new[] { AttributionService.LimitDataSharingCall, AttributionService.TrackingOptInCall, AttributionService.CustomUserIdCall }, calls[..3]);
        // The first call lifts the limit, though the service ends up limited as asserted above; a
        // later call therefore sets it again.
        Assert.Equal(false, AttributionService.Calls[0].Arguments["limit"]);
        Assert.Single(calls, c => c == AttributionService.InitializeCall);
    }

    [Fact]
    public void TheCredentialsAppearInNoLogLineAndInNoFile()
    {
        _world = AnalyticsWorld.Start(analytics: a => a.homeScreen = true);
        AnalyticsManager.TrackScreen("Main");
        // Going to the background writes the preference file, so that file is part of the search
        // below.
        _world.Host.SendToBackground();

        // Makes sure an event was really sent; otherwise finding no credentials would prove
        // little.
        Assert.Single(AnalyticsWorld.SentEvents());
        Assert.DoesNotContain(Debug.Lines, l => l.Contains(AnalyticsWorld.ApiKey, StringComparison.Ordinal) || l.Contains(AnalyticsWorld.ApiSecret, StringComparison.Ordinal));
        foreach (string file in Directory.GetFiles(_world.Host.DataPath, "*", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            Assert.DoesNotContain(AnalyticsWorld.ApiKey, text, StringComparison.Ordinal);
            Assert.DoesNotContain(AnalyticsWorld.ApiSecret, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EveryCallAndEventIsOneJsonLineOfTheAttributionFile()
    {
        _world = AnalyticsWorld.Start(analytics: a => a.homeScreen = true);
        AnalyticsManager.TrackScreen("Main Menu");

        string[] lines = File.ReadAllLines(AttributionService.FilePath);
        // Calls and events share one file, one line each, so the two counts add up to its length.
        Assert.Equal(AttributionService.Calls.Count + AttributionService.Events.Count, lines.Length);
        JsonElement[] parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // A line with an "sdk" property is a service call and one with "event" is a tracked event.
        Assert.Contains(parsed, p => p.TryGetProperty("sdk", out JsonElement call) && call.GetString() == AttributionService.InitializeCall);
        JsonElement show = Assert.Single(parsed, p => p.TryGetProperty("event", out JsonElement name) && name.GetString() == "Show");
        Assert.Equal("Main Menu", show.GetProperty("attributes").GetProperty("screenName").GetString());
    }

    /// <summary>
    /// Each row spoils one credential and keeps the other valid. The bad keys are empty, too short,
    /// or contain spaces and punctuation. The bad secrets are empty, 32 characters ending in "g",
    /// which is no hexadecimal digit, or only 16 characters long.
    /// </summary>
    [Theory]
    [InlineData("", AnalyticsWorld.ApiSecret)]
    [InlineData("short", AnalyticsWorld.ApiSecret)]
    [InlineData("a key of 18 chars!", AnalyticsWorld.ApiSecret)]
    [InlineData(AnalyticsWorld.ApiKey, "")]
    [InlineData(AnalyticsWorld.ApiKey, "0123456789abcdef0123456789abcdeg")]
    [InlineData(AnalyticsWorld.ApiKey, "0123456789abcdef")]
    public void MalformedCredentialsLeaveTheServiceStoppedAndAreNotEchoed(string key, string secret)
    {
        _world = AnalyticsWorld.Start(analytics: a =>
        {
            a.homeScreen = true;
            a.SingularAPIKey = key;
            a.SingularAPISecret = secret;
        });
        AnalyticsManager.TrackScreen("Main");

        Assert.False(AttributionService.IsInitialized);
        Assert.Empty(AttributionService.Events);
        // The controller must not even attempt the call, so neither the call record nor the event
        // list shows any trace.
        Assert.DoesNotContain(AttributionService.Calls, c => c.Name == AttributionService.InitializeCall);
        LogEntry warning = Assert.Single(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith("AttributionService:", StringComparison.Ordinal));
        // The whole text is compared, which proves that it says what is wrong without quoting
        // either value.
        Assert.Equal("AttributionService: not started, the API key or secret is missing or malformed.", warning.Message);
    }

    [Fact]
    public void TrackingFollowsThePlayersConsentForTheVendor()
    {
        _world = AnalyticsWorld.Start(analytics: a => a.homeScreen = true, platform: p => p.consentRequired = true);
        _world.WaitForConsentPlatform();

        // Not decided yet: the service is up but sends nothing.
        Assert.True(AttributionService.IsInitialized);
        Assert.True(AttributionService.IsTrackingStopped);
        // Tracked while stopped, this screen is dropped and not queued: it is still absent from
        // the events after consent is given.
        AnalyticsManager.TrackScreen("Before");

        AnswerNotice(ConsentNotice.AgreeButtonName, _world);
        Assert.False(AttributionService.IsTrackingStopped);
        Assert.False(AttributionService.IsDataSharingLimited);
        AnalyticsManager.TrackScreen("Granted");

        // Opened again, the notice shows the choices made: its page of partners answers now.
        Debug.ClearCapture();
        // Withdrawing consent has to stop tracking and limit sharing again, both within the same
        // run.
        AnswerNotice(ConsentNotice.PreferencesDisagreeAllButtonName, _world);
        Assert.True(AttributionService.IsTrackingStopped);
        Assert.True(AttributionService.IsDataSharingLimited);
        Assert.Contains(Refused, Debug.Lines);
        AnalyticsManager.TrackScreen("Withdrawn");

        Debug.ClearCapture();
        AnswerNotice(ConsentNotice.PreferencesAgreeAllButtonName, _world);
        Assert.False(AttributionService.IsTrackingStopped);
        Assert.Contains(Granted, Debug.Lines);
        AnalyticsManager.TrackScreen("Again");

        // Only the screens tracked while consent was in force appear, in order; "Before" and
        // "Withdrawn" are lost.
        Assert.Equal(new[] { "Show {screenName=Granted}", "Show {screenName=Again}" }, AnalyticsWorld.SentEvents());
        // Renewed consent resumes the running service and does not initialise it a second time.
        Assert.Single(AttributionService.Calls, c => c.Name == AttributionService.InitializeCall);
    }

    /// <summary>The module starts before the consent platform answers, or after it (when the ready event has passed).</summary>
    [Theory]
    [InlineData(true, false, false, "Show {screenName=Main}")]
    [InlineData(false, false, true, "")]
    [InlineData(true, true, false, "Show {screenName=Main}")]
    [InlineData(false, true, true, "")]
    public void ADecisionStoredInAnEarlierRunHoldsFromTheStart(bool granted, bool analyticsAfterConsent, bool stopped, string expected)
    {
        _world = AnalyticsWorld.Start(
            analytics: a => a.homeScreen = true,
            configure: s =>
            {
                // Leaving the analytics manager out of the prefabs delays it until the test
                // creates it, after the platform's ready event has passed.
                if (analyticsAfterConsent)
                {
                    s.prefabs = new List<string> { "CMPManager" };
                }
            },
            platform: p => p.consentRequired = true,
            beforeStart: () => StoreChoices(granted));
        _world.WaitForConsentPlatform();
        if (analyticsAfterConsent)
        {
            // This controller cannot wait for the ready event any more and has to read the stored
            // decision as it starts.
            GameObject.Instantiate(AnalyticsManager.Template, GameObject.FindObjectOfType<MorlaManager>()!.Transform);
        }

        _world.Host.Step(2);
        Assert.True(AttributionService.IsInitialized);

        AnalyticsManager.TrackScreen("Main");

        // The two flags move together here: a stored grant clears both, a stored refusal sets
        // both.
        Assert.Equal(stopped, AttributionService.IsTrackingStopped);
        Assert.Equal(stopped, AttributionService.IsDataSharingLimited);
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, AnalyticsWorld.SentEvents());
    }

    [Fact]
    public void NothingIsSentBeforeTheConsentPlatformHasAnswered()
    {
        _world = AnalyticsWorld.Start(
            analytics: a => a.homeScreen = true,
            platform: p =>
            {
                p.consentRequired = false;
                // The one-second delay leaves a gap in which the service is already up and consent
                // is still unknown.
                p.initDelaySeconds = 1f;
            });
        Assert.True(AttributionService.IsInitialized);
        Assert.False(CMPManager.Instance!.IsCMPReady());

        AnalyticsManager.TrackScreen("Early");
        _world.WaitForConsentPlatform();
        AnalyticsManager.TrackScreen("Answered");

        // "Early" is lost even though no consent is required, because the platform had not said so
        // yet.
        Assert.Equal(new[] { "Show {screenName=Answered}" }, AnalyticsWorld.SentEvents());
    }

    [Fact]
    public void AStoredUserIdIsHandedToTheService()
    {
        // Stored before the start, because the id is handed over while the controller starts.
        _world = AnalyticsWorld.Start(beforeStart: () => PrefsFile.SetString(SingularAnalyticsController.UserIdKey, "player-1234"));

        Assert.Equal("player-1234", AttributionService.CustomUserId);
    }

    [Fact]
    public void ANewUserIdIsAGuidKeptForTheNextLaunch()
    {
        // The folder gets a unique name, so the first launch finds no stored id and has to create
        // one.
        _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-analytics-" + Guid.NewGuid().ToString("N"));
        string first;
        // The first world must end before the second starts, since both use the same folder and
        // the same static services.
        using (AnalyticsWorld launch = AnalyticsWorld.Start(dataPath: _folder))
        {
            first = AttributionService.CustomUserId!;
            // "D" is the hyphenated 36-character form; any other GUID format fails.
            Assert.True(Guid.TryParseExact(first, "D", out _), first);
            Assert.Equal(first, PrefsFile.GetString(SingularAnalyticsController.UserIdKey));
            launch.Host.Quit();
        }

        _world = AnalyticsWorld.Start(dataPath: _folder);

        // The static service alone could not prove this: the id must have been read back from the
        // shared folder by the second launch.
        Assert.Equal(first, AttributionService.CustomUserId);
    }
}
