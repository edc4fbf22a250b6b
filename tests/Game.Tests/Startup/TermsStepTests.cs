/*
 * Covers the terms dialog at startup: which stored states bring it up, how an answer is applied
 * and kept, and how its links behave. Each test works in its own temporary folder, passed to
 * StartupGame as the data path, so a test can write terms-consent.json before the start or run a
 * second start on what the first one saved. While the dialog is open the managers do not exist and
 * the scene stays on the logo, and the tests use this to tell waiting from going on. Taps count
 * only after the dialog's input delay, so a test that wants an answer lets that time pass first.
 */
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Sdk.ConsentDialog;
using Dumbwaiter.Services;
using Morla.Consent;

namespace Game.Tests.Startup;

/// <summary>The terms-of-service step of the start: when the dialog shows, what its answer decides, and what the next start finds.</summary>
public sealed class TermsStepTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row gets a folder of
    /// its own and no row finds another's saved states.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "terms-" + Guid.NewGuid().ToString("N"));

    public TermsStepTests() => Directory.CreateDirectory(_folder);

    private string StatesFile => Path.Combine(_folder, "terms-consent.json");

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException must not turn a passed test
        // into a failed one. Other exceptions still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the OS.
        }
    }

    /// <summary>
    /// The dialog stays away when the GDPR does not apply or when both sections hold 1 or 2. A
    /// missing section, a 0, an out-of-range value such as 7 and a file that is not JSON all count
    /// as undecided. In the third row Publicidad is 2 but Analiticas is absent, so the dialog
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, "{\"termsOfService\":2,\"sections\":{\"Publicidad\":2}}", true)]
    [InlineData(true, "{\"termsOfService\":0,\"sections\":{\"Analiticas\":1}}", true)]
    [InlineData(true, "{\"termsOfService\":1,\"sections\":{\"Publicidad\":1,\"Analiticas\":2}}", false)]
    [InlineData(true, "{\"termsOfService\":2,\"sections\":{\"Publicidad\":0,\"Analiticas\":2}}", true)]
    [InlineData(true, "{\"termsOfService\":2,\"sections\":{\"Publicidad\":7,\"Analiticas\":2}}", true)]
    [InlineData(true, "not json at all", true)]
    public void TheDialogShowsWhileTheGdprAppliesAndAConsentIsUndecided(bool applies, string? stored, bool dialog)
    {
        if (stored is not null)
        {
            File.WriteAllText(StatesFile, stored);
        }

        using var game = new StartupGame(dataPath: _folder, gdprApplies: applies);
        Assert.True(game.Host.RunUntil(() => Debug.Contains("LoadGDPR"), 2));
        game.Host.Step();

        Assert.Equal(dialog, StartupGame.TermsDialogShown);
        // The same flag is expected for the dialog and for missing managers, so exactly one of the
        // two is present: either the start waits or it has gone on.
        Assert.Equal(dialog, StartupGame.Managers is null);
    }

    [Theory]
    [InlineData(TermsOfServiceDialog.AcceptButtonName, ConsentState.Yes)]
    [InlineData(TermsOfServiceDialog.DeclineButtonName, ConsentState.No)]
    public void OneAnswerDecidesBothConsentsAndTheNextStartAsksNoMore(string button, ConsentState expected)
    {
        // The first game is disposed before the second begins, so the second can know the answer
        // only from the shared data folder.
        using (var first = new StartupGame(dataPath: _folder, gdprApplies: true))
        {
            Assert.True(first.Host.RunUntil(() => StartupGame.TermsDialogShown, 2));

            // Nothing goes on while the dialog is up.
            first.Host.RunFor(20);
            Assert.Equal(LogoScene.Name, StartupGame.Scene);
            Assert.Null(StartupGame.Managers);

            Assert.True(UiInput.TapButton(button));
            first.Host.Step();
            Assert.False(StartupGame.TermsDialogShown);
            Assert.NotNull(StartupGame.Managers);
            Assert.Equal(expected == ConsentState.Yes, GDPRManager.IsAdsConsent());
            Assert.Equal(expected == ConsentState.Yes, GDPRManager.IsAnalyticsConsent());
            Assert.Equal(expected == ConsentState.Yes, GDPRManager.IsTermsOfServiceAccepted());
            // Runs for both answers: declining lets the app go on just as accepting does.
            Assert.True(first.Host.RunUntil(() => StartupGame.Scene == LoadingScene.Name, 2));
        }

        using var second = new StartupGame(dataPath: _folder, gdprApplies: true);
        Assert.True(second.Host.RunUntil(() => Debug.Contains("LoadGDPR"), 2));
        second.Host.Step();
        Assert.False(StartupGame.TermsDialogShown);
        Assert.Equal(expected, ConsentDialogPackage.Instance.GetConsentState(GDPRManager.ADS_CONSENT));
        Assert.Equal(expected, ConsentDialogPackage.Instance.GetConsentState(GDPRManager.ANALYTICS_CONSENT));
        Assert.True(second.Host.RunUntil(() => StartupGame.Scene == LoadingScene.Name, 2));
    }

    [Theory]
    [InlineData(TermsOfServiceDialog.AcceptButtonName)]
    [InlineData(TermsOfServiceDialog.DeclineButtonName)]
    [InlineData(TermsOfServiceDialog.TermsLinkButtonName)]
    public void TapsInTheDialogsFirstHalfSecondAreTheLogosNotAnAnswer(string button)
    {
        using var game = new StartupGame(dataPath: _folder, gdprApplies: true);
        Assert.True(game.Host.RunUntil(() => StartupGame.TermsDialogShown, 2));

        // The clicks a player spent on the logo land on the dialog as it appears.
        Assert.True(UiInput.TapButton(button));
        game.Host.RunFor(0.2);
        // TapButton returns true because the button is found and hit, yet the tap must have no
        // effect. At about 0.2 seconds the delay is still running.
        Assert.True(UiInput.TapButton(button));
        game.Host.Step();
        Assert.True(StartupGame.TermsDialogShown);
        Assert.Null(StartupGame.Managers);
        Assert.Empty(Application.OpenedUrls);

        // Added to the 0.2 seconds already spent, this takes the dialog past its delay whatever
        // the frame rounding.
        game.Host.RunFor(TermsOfServiceDialog.InputDelaySeconds);
        Assert.True(UiInput.TapButton(button));
        game.Host.Step();
        // Accept and decline close the dialog and open no address, whereas the terms link opens
        // one and leaves the dialog up.
        Assert.Equal(button == TermsOfServiceDialog.TermsLinkButtonName, StartupGame.TermsDialogShown);
        Assert.Equal(button == TermsOfServiceDialog.TermsLinkButtonName ? 1 : 0, Application.OpenedUrls.Count);
    }

    [Fact]
    public void TheLinksOpenTheMakersPagesForThisProductInTheBrowser()
    {
        // The product name is static, so it is kept here and restored in the finally block for
        // later tests.
        string shipped = Application.ProductName;
        try
        {
            // The base address ends in a slash, which must not be doubled in the links. The name
            // holds spaces and an ampersand to test escaping: they must become %20 and %26, or the
            // ampersand would end the appName value.
            using var game = new StartupGame(s => s.gdprBaseURL = "https://studio.test/", dataPath: _folder, gdprApplies: true, beforeStart: () => Application.ProductName = "Dumb Waiter & Co");
            Assert.True(game.Host.RunUntil(() => StartupGame.TermsDialogShown, 2));
            game.Host.RunFor(TermsOfServiceDialog.InputDelaySeconds + 0.1);

            Assert.True(UiInput.TapButton(TermsOfServiceDialog.TermsLinkButtonName));
            Assert.True(UiInput.TapButton(TermsOfServiceDialog.PrivacyLinkButtonName));
            Assert.Equal(
                new[]
                {
                    "https://studio.test/GDPR/terms_conditions.php?appName=Dumb%20Waiter%20%26%20Co",
                    "https://studio.test/GDPR/private_policy.php?appName=Dumb%20Waiter%20%26%20Co",
                },
                Application.OpenedUrls);
            Assert.True(StartupGame.TermsDialogShown, "reading the documents does not answer the dialog");

            // Nothing opens links here: the last address stays on screen to be typed in.
            game.Host.Step();
            Assert.Equal("No browser opened? Visit https://studio.test/GDPR/private_policy.php?appName=Dumb%20Waiter%20%26%20Co", AddressNotice.Shown);
        }
        finally
        {
            Application.ProductName = shipped;
        }
    }

    [Fact]
    public void ShowGDPRConsentAsksAgainEvenWhenBothAreDecided()
    {
        // Both sections are stored as decided, so the start reaches the loading scene without a
        // dialog and the one seen later comes from ShowGDPRConsent.
        File.WriteAllText(StatesFile, "{\"termsOfService\":2,\"sections\":{\"Publicidad\":2,\"Analiticas\":2}}");
        using var game = new StartupGame(dataPath: _folder, gdprApplies: true);
        Assert.True(game.Host.RunUntil(() => StartupGame.Scene == LoadingScene.Name, 3));

        int called = 0;
        GDPRManager.Instance!.ShowGDPRConsent(() => called++);
        game.Host.RunFor(TermsOfServiceDialog.InputDelaySeconds + 0.1);
        Assert.True(StartupGame.TermsDialogShown);
        Assert.True(UiInput.TapButton(TermsOfServiceDialog.DeclineButtonName));
        // Checked without a step in between, so the callback runs during the tap itself, and once.
        Assert.Equal(1, called);
        Assert.False(GDPRManager.IsAdsConsent());
    }
}
