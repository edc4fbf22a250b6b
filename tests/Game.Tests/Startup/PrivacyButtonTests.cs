/*
 * Checks the Privacy button in the settings screen against a simulated consent platform whose
 * outcome each test picks. StartConsent is handed to GameHost as its beforeStart step, so the
 * settings overrides and the one-second start delay are in place when the game begins. The tests
 * then move engine time with Step and RunFor, tap buttons by name and read the result from
 * ConsentPlatform.Instance, the log and the saved choices file. That platform instance is shared
 * static state, which is why StartConsent gives it new settings for each game.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Consent;
using Morla.Core.Settings;
using TestSupport;

namespace Game.Tests.Startup;

/// <summary>The settings screen's "Privacy" button: when it is there, and what it does.</summary>
public sealed class PrivacyButtonTests
{
    private const string PrivacyButton = "PrivacyButton";

    /// <summary>
    /// The rows cover ready and required, ready but not required, and failed though required. A
    /// failed platform must hide the button even from a player whose consent is required.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void ItShowsOnceTheConsentPlatformIsReadyAndOnlyForPlayersWhoseConsentIsRequired(bool platformFails, bool required, bool shown)
    {
        using var game = new GameHost(beforeStart: () => StartConsent(platformFails, required));
        Assert.True(UiInput.TapButton("SettingsButton"));
        // One step is far less than the one-second start delay, so the screen is open while the
        // platform is still starting and the button must be absent.
        game.Host.Step();
        Assert.NotNull(GameObject.Find("SettingsClose"));
        Assert.Null(GameObject.Find(PrivacyButton));

        // Five seconds outlast the delay. The settings screen is not reopened, so a button found
        // now has appeared on a screen that was already open.
        game.Host.RunFor(5);
        Assert.Equal(shown, GameObject.Find(PrivacyButton) is not null);
        Assert.Equal(platformFails, ConsentPlatform.Instance.HasFailed);
    }

    [Fact]
    public void ItReopensTheConsentNoticeSoThePlayerDecidesAnew()
    {
        using var game = new GameHost(beforeStart: () => StartConsent(platformFails: false, required: true));
        // Two seconds pass the one-second delay, so the button is there as soon as the screen
        // opens. The notice must still be hidden, or the tap below would prove nothing.
        game.Host.RunFor(2);
        Assert.True(UiInput.TapButton("SettingsButton"));
        game.Host.Step();
        Assert.NotNull(GameObject.Find(PrivacyButton));
        Assert.False(ConsentPlatform.Instance.IsNoticeVisible);

        Assert.True(UiInput.TapButton(PrivacyButton));
        game.Host.Step();
        Assert.True(ConsentPlatform.Instance.IsNoticeVisible);
        Assert.Contains(MessageLine(CMPManager.UserShowConsentBannerMessageID), Debug.Lines);
    }

    [Theory]
    [InlineData(ConsentNotice.AgreeButtonName, "AppLovin: allowed", true)]
    [InlineData(ConsentNotice.DisagreeButtonName, "AppLovin: not allowed", false)]
    public void ItOpensOnTheSavedChoicesAndTheCloseButtonAndEscapeKeepThem(string answer, string row, bool allowed)
    {
        using var game = new GameHost(beforeStart: () => StartConsent(platformFails: false, required: true));
        game.Host.RunFor(2);
        // The first answer is given through the platform itself, not the button, so that a choices
        // file exists before the button is tested.
        ConsentPlatform.Instance.ShowNotice();
        game.Host.Step();
        Assert.True(UiInput.TapButton(answer));
        game.Host.Step();
        string choices = Path.Combine(Application.PersistentDataPath, ConsentPlatform.Instance.Settings.choicesFileName);
        string saved = File.ReadAllText(choices);
        Assert.True(UiInput.TapButton("SettingsButton"));
        game.Host.Step();

        // Both ways of closing run in the same game. The second pass needs the settings screen
        // still open after the first, which the SettingsClose check at the end of the loop
        // ensures: closing the notice must not close the screen below it.
        foreach (Action close in new Action[] { () => Assert.True(UiInput.TapButton(ConsentNotice.CloseButtonName)), () => Assert.True(UiInput.Back()) })
        {
            Assert.True(UiInput.TapButton(PrivacyButton));
            game.Host.Step();
            Assert.True(ConsentPlatform.Instance.IsNoticeVisible);
            Assert.Equal(row, VendorRow());
            // Compared as whole text before and after closing, so opening the notice may not
            // rewrite the file and closing it may not count as an answer.
            Assert.Equal(saved, File.ReadAllText(choices));

            close();
            game.Host.Step();
            Assert.False(ConsentPlatform.Instance.IsNoticeVisible);
            Assert.Equal(saved, File.ReadAllText(choices));
            Assert.Equal(allowed, ConsentPlatform.Instance.GetUserStatus().EnabledVendors.Contains("c:applovin-DdCYjcx2"));
            Assert.False(ConsentPlatform.Instance.ShouldConsentBeCollected());
            Assert.NotNull(GameObject.Find("SettingsClose"));
        }
    }

    /// <summary>
    /// Single throws when no active row, or more than one, starts with the vendor's name, so a
    /// missing or doubled row fails the test here.
    /// </summary>
    private static string VendorRow() =>
        GameObject.FindObjectsOfType<Text>().Single(t => t.IsActiveAndEnabled && t.Plain.StartsWith("AppLovin", StringComparison.Ordinal)).Plain;

    private static string MessageLine(string id) => "MessageManager:Posting Notification [" + id + "]";

    /// <summary>
    /// Call it before the game starts: it replaces the settings resource and the platform's
    /// settings, then creates the managers that use them.
    /// </summary>
    private static void StartConsent(bool platformFails, bool required)
    {
        Resources.Override(MorlaSettings.ResourceName, new MorlaSettings
        {
            encryptedPlayerPrefs = false,
            prefabs = ["CMPManager"],
            CMP_Settings = new DidomiSettings { APIkey = "4f7c2a91-3b6e-4d08-a5c1-9e2f60d8b734", noticeId = "Dw8Hk3Qp" },
        });
        ConsentPlatform.Instance.Settings = new ConsentPlatformSettings
        {
            consentRequired = required,
            failInitialization = platformFails,
            initDelaySeconds = 1f,
            vendors = { new ConsentVendor { id = "c:applovin-DdCYjcx2", name = "AppLovin" } },
        };
        StartupTree.CreateManagers();
    }
}
