/*
 * Runs the game three times on one data folder, so that a choice made in one run can be read back
 * in the next. The first run looks at the untouched switch and expects a quiet log, the second
 * turns it on and waits for the failure to show, and the third only looks. The runs build on each
 * other and must keep this order.
 */
using Desktop.Tests.Harness;

namespace Desktop.Tests;

/// <summary>The settings' "Online" switch in the real window, with the shipped service address, which no machine answers.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class OnlineWindowTests : GameWindowHarness
{
    protected override string Lane => GameWindowCollection.Name;

    [WindowFact]
    public void TheSwitchIsOffAtFirstAndOnItSaysOnceThatTheServiceCannotBeReachedAndStaysOn()
    {
        SeedRestaurant(floors: 2, cash: 100);
        string offShot = Path.Combine(_dataDir, "settings-offline-choice.png");
        using (GameWindow game = GameWindow.Start(Lane, _dataDir, "--screenshot", offShot))
        {
            Report settings = game.ClickUntil("HudCanvas/SettingsButton", r => r.HasButton("SettingsPanel/OnlineButton"), "the settings with the online switch");
            Assert.Equal("Online: Off", settings.Text("OnlineButton/OnlineStatus"));
            Assert.False(settings.HasButton("CloudRow/UploadSaveButton"), "the cloud buttons show only online");
            // Null means the report holds no such text; the second run waits for this same text to
            // appear.
            Assert.Null(settings.Text("SettingsPanel/OfflineLine"));
            Assert.True(settings.HasButton("SettingsPanel/PrivacyButton") || settings.HasButton("SettingsPanel/ExportSaveButton"));
            game.QuitAndReadSave();
            // Read after the quit, so lines logged while leaving count too.
            Assert.DoesNotContain(game.Process.Lines, l => l.Contains("BackEndManager", StringComparison.Ordinal) || l.Contains("WWW Error", StringComparison.Ordinal));
        }

        string onShot = Path.Combine(_dataDir, "settings-online-unreachable.png");
        using (GameWindow game = GameWindow.Start(Lane, _dataDir, "--screenshot", onShot))
        {
            game.ClickUntil("HudCanvas/SettingsButton", r => r.HasButton("SettingsPanel/OnlineButton"), "the settings");
            // Waits for the offline line rather than the switch's own text, so the report returned
            // already shows the failed attempt.
            Report on = game.ClickUntil("SettingsPanel/OnlineButton", r => r.Text("SettingsPanel/OfflineLine") is not null, "the offline line", seconds: 30);
            Assert.Equal("Online: On", on.Text("OnlineButton/OnlineStatus"));
            Assert.Equal("Offline: the service cannot be reached", on.Text("SettingsPanel/OfflineLine"));
            Assert.False(on.HasButton("CloudRow/UploadSaveButton"));
            game.QuitAndReadSave();
            // Fails on no line as well as on two, so a repeated message is caught.
            Assert.Single(game.Process.Lines, l => l.Contains("Online: the service cannot be reached", StringComparison.Ordinal));
        }

        using (GameWindow again = GameWindow.Start(Lane, _dataDir))
        {
            Report kept = again.ClickUntil("HudCanvas/SettingsButton", r => r.HasButton("SettingsPanel/OnlineButton"), "the settings");
            // Nothing pressed the switch in this run, so "On" comes from what the second run left
            // behind.
            Assert.Equal("Online: On", kept.Text("OnlineButton/OnlineStatus"));
            again.QuitAndReadSave();
        }

        // Length throws for a missing file, so an unwritten screenshot fails here as an empty one
        // does.
        Assert.True(new FileInfo(offShot).Length > 0 && new FileInfo(onShot).Length > 0);
    }
}
