/*
 * Listens for the analytics message that reports a screen view and compares the names collected
 * with the screens that were tapped open. The observer is added before the game starts, because
 * the scene reports its own view, "Game", during startup and that entry is part of the expected
 * list.
 */
using Dumbwaiter.Engine.UI;
using Morla.Analytics;
using Morla.Core;

namespace Game.Tests.Scenes;

public sealed class ScreenViewTests
{
    [Theory]
    [InlineData(new[] { "SettingsButton" }, "Settings")]
    [InlineData(new[] { "SettingsButton", "StatisticsButton" }, "Statistics")]
    [InlineData(new[] { "SettingsButton", "RateButton" }, "RatingPopup")]
    [InlineData(new[] { "ShopButton" }, "Shop")]
    [InlineData(new[] { "ShopButton", "ShopInventoryButton" }, "Inventory")]
    [InlineData(new[] { "BoostButton" }, "BoostPopup")]
    [InlineData(new[] { "OverviewButton" }, "Overview")]
    [InlineData(new[] { "ElevatorLevelButton" }, "ElevatorUpgrade")]
    [InlineData(new[] { "RestaurantLevelButton" }, "RestaurantUpgrade")]
    public void EveryScreenReportsItsViewTheFirstTimeItOpens(string[] taps, string screen)
    {
        var views = new List<string>();
        // A message without a screen name is recorded as "?", so it shows up as a wrong entry in
        // the comparison instead of being lost.
        using var game = new GameHost(beforeStart: () => MessageManager.main.AddObserver(
            AnalyticsManager.TrackScreenMessageID,
            m => views.Add(m.TryGet(AnalyticsManager.ScreenNameKey, out string name) ? name : "?")));
        game.AddFloors(1);
        game.Host.Step(3);
        Assert.Equal(["Game"], views);

        foreach (string tap in taps)
        {
            Assert.True(UiInput.TapButton(tap), tap);
            game.Host.Step();
        }

        Assert.Equal(screen, views[^1]);
        // One view for the game plus one for each tap: two taps must give exactly 3. This catches
        // a screen that reports twice, or an intermediate one that stays silent, which the check
        // of the last name would miss.
        Assert.Equal(taps.Length + 1, views.Count);
    }
}
