/*
 * Sets up a test host with both rate managers loaded and their dialogs named, so that tests can
 * tap through the prompts and read back what was posted. The constructor builds the host, then the
 * settings, then the message observers, and starts the managers last. Tests then call Tap to press
 * dialog buttons and look at Events, which collects names in the order the messages arrive.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Morla.Analytics;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Engagement;

namespace Framework.Tests.Support;

/// <summary>The framework started with both rate prompts, recording the rate events they post.</summary>
internal sealed class RateHarness : IDisposable
{
    private readonly MessageObserver _observer;

    /// <summary>
    /// The beforeStart callback runs on the new host before the settings are built, and configure
    /// edits the settings before the managers are started with them.
    /// </summary>
    public RateHarness(Action<MorlaSettings>? configure = null, bool development = false, Action<TestHost>? beforeStart = null)
    {
        Test = TestHost.Start(development: development);
        PrefsFile.securityModeEnabled = false;
        beforeStart?.Invoke(Test);
        Settings = new MorlaSettings
        {
            encryptedPlayerPrefs = false,
            prefabs = ["RateManager", "BonusRateManager"],
            LoadRateManager = true,
            rateSettings = new RateSettings { rateDialog = RateDialogs.RateDialogName, showRateLogs = true, supportMail = "help@example.com" },
            LoadBonusRateManager = true,
            bonusRateSettings = new BonusRateSettings { rateDialog = RateDialogs.BonusRateDialogName, showRateLogs = true },
        };
        configure?.Invoke(Settings);
        _observer = m => Events.Add(m.TryGet(AnalyticsManager.EventNameKey, out string name) ? name : "?");
        // The observers are in place before the managers start, so events posted during the first
        // frames are recorded too.
        MessageManager.main.AddObserver(AnalyticsManager.TrackCustomRateEventMessageID, _observer);
        MessageManager.main.AddObserver(BonusRateManager.BonusRateSucessMessageID, _ => Events.Add("bonus_success"));
        Managers.Start(Host, Settings);
        Host.Step();
    }

    public TestHost Test { get; }

    public HeadlessHost Host => Test.Host;

    public MorlaSettings Settings { get; }

    public List<string> Events { get; } = new();

    /// <summary>
    /// Null if configure switched this manager off, since the operator here silences the compiler
    /// and checks nothing at run time.
    /// </summary>
    public static RateManager Rate => RateManager.Instance!;

    public static BonusRateManager Bonus => BonusRateManager.Instance!;

    /// <summary>Taps the active button with <paramref name="tag"/> in the open dialog.</summary>
    public bool Tap(string tag)
    {
        // The dialog grows in first; a tap lands once it stands.
        Host.RunFor(0.3);
        foreach (Button button in GameObject.FindObjectsOfType<Button>())
        {
            // The tag picks the button, but UiInput taps by name, so the name is passed on. A tap
            // that is refused moves the search to the next button.
            if (button.GameObject.Tag == tag && button.GameObject.ActiveInHierarchy && UiInput.TapButton(button.GameObject.Name))
            {
                Host.Step();
                return true;
            }
        }

        return false;
    }

    public void Dispose() => Test.Dispose();
}
