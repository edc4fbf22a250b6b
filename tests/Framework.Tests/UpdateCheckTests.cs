/*
 * Drives the logo start on a headless engine while a FeedServer plays the update feed. A test sets
 * up its feed, hands the address to StartLogo, which fills the static update settings, registers
 * the next scene and creates the logo object, and then runs frames through StepUntil until the
 * wanted state shows. Outcomes are read from engine-wide state: Debug.Lines,
 * Application.OpenedUrls, the active scene and UpdateMananger.Instance. Settings and templates
 * must be in place before the logo object exists, and a button can be tapped only after StepUntil
 * has seen its panel or scene.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Update;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Core;
using Morla.Core.Localization;
using Morla.Core.Settings;
using Morla.Core.Startup;
using Morla.Core.UI;
using Morla.Engagement;
using TestSupport;

namespace Framework.Tests;

/// <summary>
/// The update check the short startup controller waits for, against a local feed: the start
/// goes on about a second after the check began when there is nothing new, meets the dialog or
/// the immediate flow when there is, and is never held up by a broken feed.
/// </summary>
public sealed class UpdateCheckTests : IDisposable
{
    private const string NextScene = "AfterLogo";
    /// <summary>
    /// The name of the expected error is appended to this, and the result must equal a whole log
    /// line, not just part of one.
    /// </summary>
    private const string CheckFailed = UpdateMananger.LogPrefix + "Error checking for app update: ";
    /// <summary>
    /// Goes into the settings as the store address, and is the expected result wherever the feed
    /// gives no download address that may be opened.
    /// </summary>
    private const string StorePage = "https://store.test/dumbwaiter";

    /// <summary>
    /// xUnit creates the class anew for each test case, so a case starts with its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    private static bool SceneLoaded => SceneManager.ActiveScene.Name == NextScene;

    [Fact]
    public void WithNothingNewTheSceneLoadsAboutOneSecondAfterTheCheckStarted()
    {
        using FeedServer feed = FeedServer.Answering(200, "{\"version\":\"" + Application.Version + "\"}");
        StartLogo(feed.Url);

        double loaded = StepUntil(() => SceneLoaded);
        // StepUntil answers engine time, so the lower bound proves that a quick answer does not
        // shorten the one second wait, and the upper one leaves 0.2 seconds for frames.
        Assert.InRange(loaded, 1.0, 1.2);
        Assert.Contains("MORLA: No update available", Debug.Lines);
        Assert.Contains(LogoManager.SceneLoadedLog, Debug.Lines);
        Assert.Equal(1, feed.Requests);
        Assert.True(UpdateMananger.Instance!._isUpdateChecked);
    }

    /// <summary>
    /// The first value picks the feed, address and time limit in the test's switches; the second is
    /// the error name that must end the log line. A new kind that needs no server also needs its
    /// own arm in the address switch.
    /// </summary>
    public static TheoryData<string, string> BrokenFeeds => new()
    {
        { "none", "ErrorApiNotAvailable" },
        { "plain-http-elsewhere", "ErrorInvalidRequest" },
        { "unreachable", "ErrorUnknown" },
        { "time-out", "ErrorUnknown" },
        { "500", "ErrorInternalError" },
        { "html", "ErrorInternalError" },
        { "truncated", "ErrorInternalError" },
        { "bad-version", "ErrorInternalError" },
        { "no-version", "ErrorInternalError" },
        { "redirect", "ErrorInternalError" },
        { "two-megabytes", "ErrorUnknown" },
        { "time-out-not-a-number", "ErrorInternalError" },
        { "time-out-beyond-a-timespan", "ErrorInternalError" },
    };

    [Theory]
    [MemberData(nameof(BrokenFeeds))]
    public void ABrokenFeedIsAFailedCheckAndTheGameStartsAnyway(string kind, string error)
    {
        using FeedServer? feed = kind switch
        {
            "time-out" => FeedServer.Stalling(10),
            "500" => FeedServer.Answering(500, "{\"version\":\"9.0.0\"}"),
            "html" => FeedServer.Answering(200, "<html><body>Moved</body></html>", "text/html"),
            "truncated" => FeedServer.Answering(200, "{\"version\":\"9.0"),
            "bad-version" => FeedServer.Answering(200, "{\"version\":\"nine point oh\"}"),
            "no-version" => FeedServer.Answering(200, "[\"9.0.0\"]"),
            "redirect" => FeedServer.Redirecting("https://download.test/latest.json"),
            "two-megabytes" => FeedServer.Answering(200, "{\"version\":\"9.0.0\"" + new string(' ', 2_000_000) + "}"),
            "time-out-not-a-number" or "time-out-beyond-a-timespan" => FeedServer.Answering(503, string.Empty),
            _ => null,
        };
        // The first three kinds have no server, so feed is null for them and they must be named
        // here: the default arm dereferences feed.
        string url = kind switch
        {
            "none" => string.Empty,
            "plain-http-elsewhere" => "http://updates.test/latest.json",
            "unreachable" => "http://127.0.0.1:" + Loopback.FreePort() + "/latest.json",
            _ => feed!.Url,
        };
        // The cast of 1e308 overflows a float and gives infinity. Both odd limits are paired with
        // a 503 answer and expect ErrorInternalError, so the request must still be made and
        // answered despite the unusable limit. The other kinds get half a second, which the
        // stalling feed outlasts.
        StartLogo(url, timeout: kind switch
        {
            "time-out-not-a-number" => float.NaN,
            "time-out-beyond-a-timespan" => (float)1e308,
            _ => 0.5f,
        });

        StepUntil(() => SceneLoaded);
        Assert.Contains(CheckFailed + error, Debug.Lines);
        // Holds for every line, so a large or odd answer, such as the two million spaces, cannot
        // be copied into the log.
        Assert.All(Debug.Lines, line => Assert.InRange(line.Length, 0, 300));
        Assert.DoesNotContain("MORLA: No update available", Debug.Lines);
        Assert.False(ImmediatePanelShown);
    }

    [Theory]
    [InlineData(ImmediateUpdatePanel.CancelButtonName, "ErrorUserCanceled")]
    [InlineData(ImmediateUpdatePanel.UpdateButtonName, null)]
    public void AnUpdateStartsTheImmediateFlowAndTheGameLoadsWhenItEnds(string button, string? error)
    {
        using FeedServer feed = FeedServer.Answering(200, "{\"version\":\"99.0.0\",\"url\":\"https://download.test/dumbwaiter\"}");
        StartLogo(feed.Url, custom: false);

        StepUntil(() => ImmediatePanelShown);
        Assert.Contains("MORLA: StartImmediateUpdate", Debug.Lines);
        Assert.Contains(UpdateMananger.LogPrefix + "startUpdateRequest.ErrorNoError", Debug.Lines);
        // Ten seconds is far beyond the one second wait of a start without an update, so a scene
        // still not loaded shows that the flow itself holds it back.
        _host.RunFor(10);
        Assert.False(SceneLoaded, "the flow blocks the start");

        Assert.True(UiInput.TapButton(button));
        StepUntil(() => SceneLoaded);
        // A null error stands for the update button: the feed's address must then be the one
        // opened. Cancelling must open nothing.
        Assert.Equal(error is null ? new[] { "https://download.test/dumbwaiter" } : Array.Empty<string>(), Application.OpenedUrls);
        // With a null error the text searched for is the bare prefix and no such line may exist;
        // with ErrorUserCanceled the complete line must be there.
        Assert.Equal(error is not null, Debug.Lines.Contains(UpdateMananger.LogPrefix + "Error starting app update: " + error));
    }

    [Fact]
    public void WithTheCustomDialogTheGameLoadsUnderItAndItsButtonsCloseItOrOpenTheStore()
    {
        using FeedServer feed = FeedServer.Answering(200, "{\"version\":\"99.0.0\"}");
        StartLogo(feed.Url, custom: true);

        double loaded = StepUntil(() => SceneLoaded);
        // The same range as with nothing new: unlike the immediate flow, the custom dialog does
        // not make the start wait for the player.
        Assert.InRange(loaded, 1.0, 1.2);
        Assert.Contains("MORLA: LaunchCustomUpdatePopup", Debug.Lines);
        GameObject dialog = UpdateMananger.Instance!.dialog!;
        Assert.True(dialog.ActiveInHierarchy, "the dialog stays over the next scene");
        // The dialog hangs under the manager's own object, not under anything the next scene
        // builds.
        Assert.Same(UpdateMananger.Instance.GameObject, dialog.Transform.Parent!.GameObject);

        // This feed names no address, so the store page is opened. The tap leaves the dialog up,
        // which is why the close button can still be tested after it.
        Assert.True(UiInput.TapButton(UpdateDialog.StoreButtonName));
        Assert.Equal(new[] { StorePage }, Application.OpenedUrls);
        Assert.True(dialog.ActiveInHierarchy);
        Assert.True(UiInput.TapButton(UpdateDialog.CloseButtonName));
        // Gives the dialog a second to close before its button is looked for.
        _host.RunFor(1);
        Assert.Null(UiInput.FindButton(UpdateDialog.CloseButtonName));
    }

    // The dialog comes up on the logo, before the player's texts are in: it takes them once they are.
    [Fact]
    public void TheCustomDialogSpeaksThePlayersLanguageOnceItsTextsAreIn()
    {
        // The random part of the name keeps runs that overlap from sharing or deleting each
        // other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-update-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "Texts.json"), """
                {
                  "base_language": "English",
                  "items": [
                    { "key": "update.title", "base_value": "New version available", "localized_values": [ { "language": "Spanish", "value": "Nueva versión disponible" } ] },
                    { "key": "update.text", "base_value": "A new version of {0} is out.", "localized_values": [ { "language": "Spanish", "value": "Hay una nueva versión de {0}." } ] },
                    { "key": "update.get", "base_value": "Get the update", "localized_values": [ { "language": "Spanish", "value": "Actualizar" } ] },
                    { "key": "update.later", "base_value": "Later", "localized_values": [ { "language": "Spanish", "value": "Más tarde" } ] }
                  ]
                }
                """);
            using FeedServer feed = FeedServer.Answering(200, "{\"version\":\"99.0.0\"}");
            StartLogo(feed.Url, custom: true);
            StepUntil(() => UpdateMananger.Instance!.dialog is { ActiveInHierarchy: true });
            // The folder is not yet set as the streaming assets path, so this English title cannot
            // have come from the file above.
            Assert.Equal("New version available", DialogText("UpdateTitle"));

            Application.StreamingAssetsPath = folder;
            var localization = new GameObject("Localization").AddComponent<LocalizationManager>();
            localization.settings = new MorlaSettings();
            localization.LoadLocalizedText("Texts", "Spanish");
            StepUntil(() => localization.isReady);
            // The dialog takes the texts in a frame of its own, so isReady alone is not enough to
            // read them.
            _host.Step();

            Assert.Equal(
                ["Nueva versión disponible", "Hay una nueva versión de " + Application.ProductName + ".", "Actualizar", "Más tarde"],
                new[] { DialogText("UpdateTitle"), DialogText("UpdateText"), DialogText(UpdateDialog.StoreButtonName + "Label"), DialogText(UpdateDialog.CloseButtonName + "Label") });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Only an https address from the feed is opened. The plain http, file and empty ones all give
    /// way to the store page from the settings.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":\"99.0.0\",\"url\":\"https://download.test/dumbwaiter-99\"}", "https://download.test/dumbwaiter-99")]
    [InlineData("{\"version\":\"99.0.0\",\"url\":\"http://download.test/dumbwaiter-99\"}", StorePage)]
    [InlineData("{\"version\":\"99.0.0\",\"url\":\"file:///tmp/dumbwaiter-99\"}", StorePage)]
    [InlineData("{\"version\":\"99.0.0\",\"url\":\"\"}", StorePage)]
    public void GetTheUpdateOpensTheFeedsHttpsDownloadElseTheStorePage(string answer, string opened)
    {
        using FeedServer feed = FeedServer.Answering(200, answer);
        StartLogo(feed.Url, custom: true);

        StepUntil(() => SceneLoaded);
        Assert.True(UiInput.TapButton(UpdateDialog.StoreButtonName));
        Assert.Equal(new[] { opened }, Application.OpenedUrls);
    }

    [Theory]
    [InlineData(Popup.State.Shown)]
    [InlineData(Popup.State.Hidden)]
    [InlineData(Popup.State.Showing)]
    public void TheCloseButtonClosesTheDialogWhateverStateItsPopupIsIn(Popup.State state)
    {
        // A template whose popup was never shown (or is half way in) is on screen all the same.
        const string template = "UpdateDialogAsBuilt";
        // Registered before StartLogo, whose settings refer to the template by this name.
        MorlaTemplates.Register(new Prefab(template, root =>
        {
            root.RectTransform!.Stretch();
            root.AddComponent<Canvas>().SortingOrder = 31000;
            root.AddComponent<Popup>().state = state;
            // The button is marked with the close tag but has a name of its own, so closing cannot
            // depend on UpdateDialog.CloseButtonName.
            var close = new GameObject("AsBuiltClose", root.Transform) { Tag = UpdateMananger.CloseTag };
            close.RectTransform!.Stretch();
            close.AddComponent<Image>();
            close.AddComponent<Button>();
        }));
        using FeedServer feed = FeedServer.Answering(200, "{\"version\":\"99.0.0\"}");
        StartLogo(feed.Url, custom: true, dialog: template);

        StepUntil(() => SceneLoaded);
        GameObject dialog = UpdateMananger.Instance!.dialog!;
        Assert.True(dialog.ActiveInHierarchy);
        Assert.True(UiInput.TapButton("AsBuiltClose"));
        _host.RunFor(1);
        // Either outcome counts as closed, destroyed or merely inactive; IsAlive is asked first so
        // that a destroyed object is not asked whether it is active.
        Assert.False(dialog.IsAlive && dialog.ActiveInHierarchy, "the dialog is still on screen");
        Assert.Null(UiInput.FindButton("AsBuiltClose"));
    }

    /// <summary>
    /// Single throws when no text or more than one has the name, so a renamed or doubled label
    /// fails the test. A button's label is found under the button's name plus "Label".
    /// </summary>
    private static string DialogText(string name) =>
        UpdateMananger.Instance!.dialog!.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == name).Content;

    private static bool ImmediatePanelShown => GameObject.Find(ImmediateUpdatePanel.ObjectName) is not null;

    private void StartLogo(string feedUrl, bool custom = false, float timeout = 0.5f, string dialog = UpdateDialog.TemplateName)
    {
        // Has to be set before the logo object runs, since the check takes its address and time
        // limit from these static settings.
        AppUpdateManager.Settings = new AppUpdateSettings { feedUrl = feedUrl, timeoutSeconds = timeout };
        SceneManager.Register(NextScene, _ => new GameObject("NextSceneRoot").SetActive(true));
        // Without logo animation or animation time, the wait that the tests measure is left to the
        // update check.
        var settings = new MorlaSettings
        {
            sceneToLoad = NextScene,
            animationTime = 0,
            useLogoAnimation = false,
            encryptedPlayerPrefs = false,
            useCustomUpdatePopup = custom,
            updateDialog = dialog,
            updateGooglePlayURL = StorePage,
        };
        var startup = new GameObject("LogoManager");
        LogoManager logo = startup.AddComponent<LogoManager>();
        logo.settings_Tamsel = settings;
        logo.MorlaPrefab = UpdateMananger.Template;
        // This frame brings UpdateMananger.Instance into being; the next line would fail without
        // it. The manager then gets the same settings object as the logo.
        _host.Step();
        UpdateMananger.Instance!.settings = settings;
    }

    /// <summary>Steps frames, giving the feed real time to answer, until <paramref name="condition"/> holds; answers the engine time.</summary>
    private double StepUntil(Func<bool> condition, double wallSeconds = 20)
    {
        // The limit is in real time because the feed answers in real time. A condition that never
        // holds fails after 20 seconds with the log in the message instead of hanging the run.
        DateTime deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "gave up waiting. Log:\n" + string.Join('\n', Debug.Lines));
            _host.Step();
            // Leaves the feed some real time between frames; without it many frames could pass
            // before an answer arrives.
            Thread.Sleep(2);
        }

        return Time.RealtimeSinceStartup;
    }
}
