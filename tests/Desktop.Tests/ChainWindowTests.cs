/*
 * Plays two long stretches of the game through its real window, clicking named buttons and reading
 * the labels in the reports the game gives. The first test follows one batch of dishes from the
 * floor through the elevator to the cash in the top bar; the second watches one boost ad to the
 * end and closes another early. Both finish with QuitAndReadSave and check the save against what
 * the window showed. They start with "--reset", so progress from an earlier run does not affect
 * the numbers.
 */
using System.Text.Json;
using Desktop.Tests.Harness;

namespace Desktop.Tests;

/// <summary>The chain paying and the boost video in the real window, the two that replay the most game time.</summary>
[Collection(ChainWindowCollection.Name)]
public sealed class ChainWindowTests : GameWindowHarness
{
    protected override string Lane => ChainWindowCollection.Name;

    [WindowFact]
    public void ClicksOnTheFloorTheCabinAndTheDiningRoomTurnDishesIntoCash()
    {
        using GameWindow game = GameWindow.Start(Lane, _dataDir, "--reset");
        game.WaitForReport(r => r.HasButton("BuyFloorPanel/UnlockKitchenCoin"), "the buy-floor panel");
        game.ClickUntil("BuyFloorPanel/UnlockKitchenCoin", r => r.HasButton("Kitchen(Clone)/RoomBG"), "floor 0 bought");
        // Read after the purchase, once the new floor shows "0", so the price of the floor is
        // already taken off and later growth comes from the dishes.
        double before = Number(game.WaitForReport(r => r.Text("CashLabel/CashText") == "0", "an empty new floor").Text("TopBar/CashText"));

        game.ClickUntil("Kitchen(Clone)/RoomBG", r => Number(r.Text("CashLabel/CashText")) > 0, "the cook's dishes on the floor", seconds: 40);
        // Read again from a fresh report, as the amount to follow through the next two steps. It
        // must be taken before the elevator is clicked, which empties the floor.
        double dishes = Number(game.Report().Text("CashLabel/CashText"));
        game.ClickUntil("Elevator/Cabin", r => Number(r.Text("ElevatorStore/StoreCashText")) > 0, "the dishes in the elevator's store", seconds: 40);
        Report stored = game.Report();
        // The load moves as a whole: nothing is left on the floor and the store holds exactly what
        // the floor showed.
        Assert.Equal("0", stored.Text("CashLabel/CashText"));
        Assert.Equal(dishes, Number(stored.Text("ElevatorStore/StoreCashText")));
        Report paid = game.ClickUntil("Elevator/DiningRoom", r => Number(r.Text("TopBar/CashText")) > before, "cash for the dishes", seconds: 40);
        double cash = Number(paid.Text("TopBar/CashText"));

        // The sale lands as coins, each with its rounded share; the save holds what has landed.
        JsonElement save = game.QuitAndReadSave();
        // The wait above ends with the first growth in cash, so more may land before the save.
        // With 10 before, dishes worth 6 and 12 on the label, the save may hold 12 to 16.
        Assert.InRange(save.GetProperty("cash").GetDouble(), cash, before + dishes);
    }

    [WindowFact]
    public void TheBoostVideoShowsTheHouseAdWhichPaysAfterItsCountdownAndNotWhenClosedEarly()
    {
        // Taken from the game's configuration, so the expected boost time below follows a change
        // of that setting.
        int boostSeconds = Configuration("boost", "boostIncomeDuration").GetInt32();
        using GameWindow game = GameWindow.Start(Lane, _dataDir, "--reset");
        (Report shown, int rewards) = OpenTheBoostVideo(game);

        // Watched to the end: the countdown runs out, then the close button pays.
        Assert.StartsWith("Reward in ", shown.Text("AdCountdownText"));
        game.WaitForReport(r => r.Text("AdCountdownText") == "Reward earned!", "the countdown's end", seconds: 60);
        // Counted before the ad is closed, so that a load which finishes during the closing click
        // is still seen as the next one by the wait for loads + 1.
        int loads = game.Process.Lines.Count(l => l.Contains("Rewarded ad loaded", StringComparison.Ordinal));
        game.ClickUntil("AdRewardedPanel/AdCloseButton", r => !r.HasButton("AdRewardedPanel/AdCloseButton"), "the ad closed");
        // Adds the ad just watched to the rewards that opening the boost video already reported.
        rewards++;
        Assert.Single(game.Process.Lines, l => l.Contains("[AnalyticsManager.TrackRewardedVideo]", StringComparison.Ordinal));

        // Closed at once: no reward.
        game.WaitForLineCount("Rewarded ad loaded", loads + 1);
        game.ClickUntil("BoostPopupPanel/WatchAdBoost", r => r.HasButton("AdRewardedPanel/AdCloseButton"), "the second ad");
        game.ClickUntil("AdRewardedPanel/AdCloseButton", r => !r.HasButton("AdRewardedPanel/AdCloseButton"), "the second ad closed early");
        // The second such line belongs to the second ad's closing; waiting for it keeps the report
        // below from being read too early.
        game.WaitForLineCount("[AdvertisementManager.UnpauseMusic]", 2);
        Report after = game.Report();
        Assert.True(after.HasButton("BoostPopupPanel/WatchAdBoost"), "back on the boost screen");

        JsonElement save = game.QuitAndReadSave();
        int remaining = save.GetProperty("restaurant")[0].GetProperty("boost").GetProperty("boostRemaining").GetInt32();
        // The allowance of 120 covers boost time used up while the test runs. With 2 rewards of
        // 600 seconds the save must hold 1080 to 1200; a third reward for the ad closed early
        // would exceed that.
        Assert.InRange(remaining, (rewards * boostSeconds) - 120, rewards * boostSeconds);
        // Checked again after the game has quit, when the early close has had its chance to log a
        // second rewarded video.
        Assert.Single(game.Process.Lines, l => l.Contains("[AnalyticsManager.TrackRewardedVideo]", StringComparison.Ordinal));

        string[] revenue = File.ReadAllLines(Path.Combine(_dataDir, "attribution-events.jsonl"))
            .Where(l => l.Contains("\"event\":\"ad_revenue\"", StringComparison.Ordinal)).ToArray();
        // Revenue is reported for both ads, including the one closed early, unlike the reward and
        // the tracking line.
        Assert.Equal(2, revenue.Length);
        foreach (string line in revenue)
        {
            JsonElement attributes = JsonDocument.Parse(line).RootElement.GetProperty("attributes");
            Assert.Equal("REWARDED", attributes.GetProperty("adType").GetString());
            Assert.True(attributes.GetProperty("amount").GetDouble() > 0, line);
        }
    }
}
