/*
 * Plays the game through a host and presses Escape to check that each press closes just one level
 * of dialog. Screens are opened by tapping buttons by name, and a press is followed by a step or a
 * short run of the host before anything is read. Two signs tell whether a screen is up: PoUpOpen
 * for the game as a whole, and whether the screen's own close button can still be found. The last
 * test starts from StartupGame instead, because it needs the rate prompt configured before the
 * game loads.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Offline;
using Dumbwaiter.Services;
using Game.Tests.Startup;
using Morla.Core.Settings;
using Morla.Engagement;

namespace Game.Tests.Scenes;

public sealed class BackKeyTests
{
    [Fact]
    public void TheBackKeyClosesTheOpenGameScreen()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Host.Step(5);
        Assert.True(UiInput.TapButton("SettingsButton"));
        game.Host.Step();
        Assert.True(game.Game.PoUpOpen);

        Input.PressKey(KeyCode.Escape);
        game.Host.Step();

        Assert.False(game.Game.PoUpOpen);
        // PoUpOpen has to drop within a single step, but the close button is looked for only after
        // a further 0.3 s, which leaves time for the screen to go.
        game.Host.RunFor(0.3);
        Assert.Null(UiInput.FindButton("SettingsClose"));
    }

    [Fact]
    public void TheBackKeyClosesOnlyTheDialogOnTop()
    {
        using var game = new GameHost();
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("StatisticsButton"));
        game.Host.RunFor(0.3);

        Input.PressKey(KeyCode.Escape);
        game.Host.RunFor(0.3);

        Assert.Null(UiInput.FindButton("StatisticsClose"));
        Assert.NotNull(UiInput.FindButton("SettingsClose"));
        Assert.True(game.Game.PoUpOpen);
    }

    /// <summary>Escape goes back one level: to the screen a sub-screen was opened from, not out of both.</summary>
    [Theory]
    [InlineData(new[] { "ShopButton", "ShopInventoryButton" }, "InventoryCloseButton", "ShopCloseButton")]
    [InlineData(new[] { "BoostButton", "BoostInventoryButton" }, "InventoryCloseButton", "BoostClose")]
    [InlineData(new[] { "SettingsButton", "StatisticsButton" }, "StatisticsClose", "SettingsClose")]
    [InlineData(new[] { "SettingsButton", "RateButton" }, "RateLaterClose", "SettingsClose")]
    public void TheBackKeyGoesBackOneLevel(string[] taps, string left, string backTo)
    {
        using var game = new GameHost();
        foreach (string tap in taps)
        {
            // The tap's name is the failure message, so a broken chain tells which of its buttons
            // could not be reached.
            Assert.True(UiInput.TapButton(tap), tap);
            game.Host.RunFor(0.3);
        }

        Input.PressKey(KeyCode.Escape);
        game.Host.RunFor(0.3);

        // After the first Escape the sub-screen's button is gone while its parent's is back, which
        // rules out both screens closing at once; the second Escape must then leave nothing open.
        Assert.Null(UiInput.FindButton(left));
        Assert.NotNull(UiInput.FindButton(backTo));

        Input.PressKey(KeyCode.Escape);
        game.Host.RunFor(0.3);
        Assert.False(game.Game.PoUpOpen);
    }

    /// <summary>
    /// A rate prompt over the welcome-back screen goes first on Escape, whichever opened first; the
    /// next Escape collects the payout.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithARatePromptOverTheWelcomeBackScreenEscapeClosesThePromptFirst(bool promptFirst)
    {
        using var game = new StartupGame(s =>
        {
            s.prefabs!.Add(RateManager.TemplateName);
            s.LoadRateManager = true;
            s.rateSettings = new RateSettings { rateDialog = RateDialogs.RateDialogName };
        });
        Assert.True(game.Host.RunUntil(() => StartupGame.Scene == GameScene.Name, 30));
        game.Host.Step(3);
        OfflinePopup offline = GameObject.FindObjectOfType<OfflinePopup>()!;
        Database database = DataManager.Instance.database;
        double cash = database.cash;

        // The two cases differ only in whether the prompt is asked for before or after the
        // welcome-back screen; everything below must hold for both orders.
        if (promptFirst)
        {
            Assert.True(RateManager.TryToShowRate(0, null));
        }

        // An idle income of 10 over an absence of 600 s makes 10 x 600 = 6000, the lower bound
        // checked below. The range up to 6010 leaves room for one more second of clock time.
        Restaurant restaurant = database.restaurant[0];
        restaurant.idleCash = 10;
        restaurant.dateTime = GameUtilities.DateTime.ToText(TrustedClock.Now.AddSeconds(-600));
        offline.ShowAgain();
        if (!promptFirst)
        {
            Assert.True(RateManager.TryToShowRate(0, null));
        }

        game.Host.RunFor(0.4);
        Assert.True(RateManager.IsDialogOpen);
        Assert.True(ScreenPopup.IsOpen(offline.popup));

        Input.PressKey(KeyCode.Escape);
        game.Host.RunFor(0.4);
        Assert.False(RateManager.IsDialogOpen);
        Assert.True(ScreenPopup.IsOpen(offline.popup));
        // Unchanged cash proves that the first Escape reached only the prompt and did not collect
        // the payout underneath.
        Assert.Equal(cash, database.cash);

        double offered = offline.offlineCashGain;
        Assert.InRange(offered, 6000.0, 6010.0);
        Input.PressKey(KeyCode.Escape);
        game.Host.Step();
        Assert.False(ScreenPopup.IsOpen(offline.popup));
        // The screen has to close within one step, but the cash may arrive later, so it is awaited
        // for up to 5 s.
        Assert.True(game.Host.RunUntil(() => database.cash >= cash + offered, 5));
        Assert.False(ScreenPopup.IsOpen(offline.popup));
    }
}
