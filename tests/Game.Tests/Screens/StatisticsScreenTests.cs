/*
 * Plays the game through its real buttons and checks that the statistics, older saves and the
 * number notation survive a restart. A restart here is two GameHost instances opened one after the
 * other on the same data folder: the first plays and calls Quit, the second loads what was stored.
 * The first must be finished before the second opens, which is why it sits in its own using block.
 * Expected values are taken from the first run and compared with the second run's database and
 * with the texts on screen, which the helpers at the end look up by object name.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Offline;
using Dumbwaiter.Services;
using Game.Tests.Production;

namespace Game.Tests.Screens;

public sealed class StatisticsScreenTests : IDisposable
{
    /// <summary>
    /// The random part gives each instance its own folder. xUnit creates a new instance per test,
    /// so a save left by one test cannot be loaded by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-stats-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each test. The existence check matters because Directory.Delete
    /// throws when the folder was not created.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void PlayIsCountedKeptOverARestartAndShown()
    {
        Statistics before;
        using (var game = new GameHost(dataPath: _folder, beforeStart: () =>
        {
            ChainAds.Start();
            DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        }))
        {
            // SetCash adds to the balance instead of replacing it. A new game holds 40, so this
            // brings the cash to exactly 1,000,000.
            game.Game.SetCash(1_000_000 - 40);
            Assert.True(UiInput.TapButton("UnlockKitchenCoin"));
            game.Host.Step();
            Assert.True(UiInput.Tap(((RectTransform)game.Floors[0].Transform.Find("ManagerSlot")!).WorldRect.Center));
            game.Host.Step();
            Assert.True(UiInput.TapButton("HireManagerButton"));
            Assert.True(UiInput.TapButton("SkillButton"));
            Assert.True(UiInput.TapButton("ManagerCloseButton"));
            // The video has to be ready before the elevator's special manager is chosen, because
            // that hire is made by watching it to the end. It is what makes the video count 1
            // further down.
            Assert.True(ChainAds.WaitForVideo(game.Host));
            Assert.True(UiInput.TapButton("ElevatorManagerSlot"));
            game.Host.Step();
            Assert.True(UiInput.TapButton("HireSpecialButton"));
            ChainAds.WatchToTheEnd(game.Host);
            Assert.True(UiInput.TapButton("ManagerCloseButton"));
            Assert.True(UiInput.TapButton("RestaurantManagerSlot"));
            game.Host.Step();
            Assert.True(UiInput.TapButton("HireManagerButton"));
            Assert.True(UiInput.TapButton("ManagerCloseButton"));

            // No frame is stepped from here until the difference is taken, so no sale can mix into
            // it and the drop in cash is the price of the upgrade alone.
            double cash = game.Database.cash;
            Assert.True(UiInput.Tap(((RectTransform)game.Floors[0].Transform.Find("LevelButton")!).WorldRect.Center));
            Assert.True(UiInput.TapButton("KitchenUpgradeButton"));
            double upgrade = cash - game.Database.cash;
            Assert.True(UiInput.TapButton("KitchenCloseButton"));
            // With managers on the floor, the elevator and the restaurant, the chain works without
            // taps. Two minutes give it time to sell and give timePlayed a known lower bound.
            game.Host.RunFor(120);
            game.Host.Quit();

            Statistics s = game.Database.statistics;
            // The three hires are the floor's manager, the elevator's special one and the
            // restaurant's. The special hire counts both as a manager and as a watched video.
            Assert.Equal((1, 3, 1, 1, 0), (s.floorsBought, s.managersHired, s.skillsUsed, s.videosWatched, s.barriersCleared));
            Assert.True(upgrade > 0);
            Assert.Equal(upgrade, s.cashSpentOnUpgrades);
            Assert.True(s.cashEarned > 0, "the managed chain sold nothing");
            // Cash earned is split by source. Only sales happened in this run, so they must equal
            // the total while the other three sources stay at zero.
            Assert.Equal((s.cashEarned, 0.0, 0.0, 0.0), (s.cashFromSales, s.cashFromAwayPay, s.cashFromPacks, s.cashFromGiftsAndVideos));
            Assert.True(s.bestIncomePerSecond >= game.Restaurant.idleCash && s.bestIncomePerSecond > 0);
            // The upper bound leaves room for the single steps and the video that ran before the
            // 120 seconds.
            Assert.InRange(s.timePlayed, 120, 140);
            // The round trip through JSON makes a separate copy, so nothing that happens to the
            // first game afterwards can change the values compared with the second.
            before = Json.FromJson<Statistics>(Json.ToJson(s));
        }

        using var again = new GameHost(dataPath: _folder);
        Statistics after = again.Database.statistics;
        Assert.Equal(
            (before.cashEarned, before.cashSpentOnUpgrades, before.managersHired, before.skillsUsed, before.floorsBought, before.videosWatched, before.bestIncomePerSecond),
            (after.cashEarned, after.cashSpentOnUpgrades, after.managersHired, after.skillsUsed, after.floorsBought, after.videosWatched, after.bestIncomePerSecond));
        // The new game may already have counted a moment of its own while starting, so the time
        // may be slightly above the stored one but not below it.
        Assert.InRange(after.timePlayed, before.timePlayed, before.timePlayed + 0.1);

        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("StatisticsButton"));
        Assert.Equal(GameUtilities.Currencies.Convert(before.cashEarned), Value(0));
        Assert.Equal(GameUtilities.Currencies.Convert(before.cashSpentOnUpgrades), Value(1));
        // Rows 2 to 6. The 3 is managers hired, the 0 is barriers cleared and the last 1 is videos
        // watched; skills used and floors bought share the value 1 in between.
        Assert.Equal(["3", "1", "1", "0", "1"], Enumerable.Range(2, 5).Select(Value));
        Assert.Equal(GameUtilities.DateTime.Convert((int)after.timePlayed), Value(7));
        Assert.Equal("0s", Value(8));
        Assert.Equal(GameUtilities.Currencies.Convert(before.bestIncomePerSecond) + "/s", Value(9));
        // Rows 10 to 13 split the earned cash by source, with sales first and the three unused
        // sources reading 0.
        Assert.Equal([GameUtilities.Currencies.Convert(before.cashFromSales), "0", "0", "0"], Enumerable.Range(10, 4).Select(Value));

        // The statistics sit over the settings; closing them goes back there.
        Assert.True(UiInput.TapButton("StatisticsClose"));
        Assert.True(GameObject.Find("Settings")!.ActiveSelf);
    }

    [Fact]
    public void ASaveFromBeforeStatisticsAndNotationLoadsAndStartsCounting()
    {
        string key;
        using (var game = new GameHost(dataPath: _folder))
        {
            key = game.Configuration.general.dataName;
            game.Game.UnlockKitchen();
            game.Host.Quit();
            // An older save is built from a current one by removing the keys it would not have.
            // The text is read after Quit and put back under the same key, so the next game loads
            // the edited version.
            JsonObject old = JsonNode.Parse(game.SavedText)!.AsObject();
            old.Remove("statistics");
            old["restaurant"]![0]!.AsObject().Remove("awayOffer");
            old["soundSetting"]!.AsObject().Remove("notation");
            // A recognisable amount: when the second game shows 12.3K, it has read the edited save
            // and not started afresh.
            old["cash"] = 12345;
            PlayerPrefs.SetString(key, old.ToJsonString());
            PlayerPrefs.Save();
        }

        using var again = new GameHost(dataPath: _folder);
        Assert.Single(again.Floors);
        // The floor itself is loaded but not counted. Counting starts at zero with the load and is
        // not worked out from what the player already owns, so the next unlock makes it 1.
        Assert.Equal(0, again.Database.statistics.floorsBought);
        Assert.Equal(0.0, again.Database.statistics.cashFromSales + again.Database.statistics.cashFromAwayPay + again.Database.statistics.cashFromPacks + again.Database.statistics.cashFromGiftsAndVideos);
        Assert.Equal((0.0, 0), (again.Restaurant.awayOffer.cash, again.Restaurant.awayOffer.seconds));
        Assert.False(GameObject.FindObjectOfType<OfflinePopup>()!.popup.ActiveSelf);
        Assert.Equal(NumberNotation.Letters, again.Database.soundSetting.notation);
        Assert.Equal("12.3K", again.Game.mainScreenCash.Content);
        again.Game.UnlockKitchen();
        Assert.Equal(1, again.Database.statistics.floorsBought);
    }

    [Fact]
    public void TheNotationIsChosenOnTheSettingsScreenFollowedByTheShownAmountsAndKept()
    {
        using (var game = new GameHost(dataPath: _folder))
        {
            // With the starting 40 the balance is 123,456,789, which reads differently in all
            // three notations: 123M, 1.23e8 and 123e6.
            game.Game.SetCash(123_456_789 - 40);
            game.AddFloors(4);
            game.Floors[0].SetCash(12345);
            Assert.Equal("123M", game.Game.mainScreenCash.Content);
            Assert.EndsWith("K", FloorPrice());
            Assert.True(UiInput.TapButton("SettingsButton"));
            Assert.Equal("Numbers: Letters", Label());

            Assert.True(UiInput.TapButton("NotationButton"));
            Assert.Equal("Numbers: Scientific", Label());
            Assert.Equal("1.23e8", game.Game.mainScreenCash.Content);
            Assert.Equal("1.23e4", game.Floors[0].cashText.Content);
            // The price ended in K before the switch, so its exponent must now be 3, with a single
            // digit before the point.
            Assert.Matches(@"^\d(\.\d+)?e3$", FloorPrice());
            game.Host.Quit();
        }

        using var again = new GameHost(dataPath: _folder);
        Assert.Equal(NumberNotation.Scientific, again.Database.soundSetting.notation);
        Assert.Equal("1.23e8", again.Game.mainScreenCash.Content);
        Assert.Equal("1.23e4", again.Floors[0].cashText.Content);
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.Equal("Numbers: Scientific", Label());
        Assert.True(UiInput.TapButton("NotationButton"));
        // Engineering keeps the exponent at a multiple of three, hence 123e6 where scientific
        // shows 1.23e8. One more tap wraps round to letters.
        Assert.Equal(("Numbers: Engineering", "123e6"), (Label(), again.Game.mainScreenCash.Content));
        Assert.True(UiInput.TapButton("NotationButton"));
        Assert.Equal(("Numbers: Letters", "123M"), (Label(), again.Game.mainScreenCash.Content));
    }

    // The price on the new-floor button under the roof.
    private static string FloorPrice() => UiInput.FindButton("UnlockKitchenCoin")!.Transform.Find("PriceText")!.GameObject.GetComponent<Text>()!.Content;

    private static string Label() => GameObject.Find("NotationStatus")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// Rows are numbered from 0. A missing row fails the test with a null reference and not with a
    /// comparison.
    /// </summary>
    private static string Value(int row) => GameObject.Find("StatValue" + row)!.GetComponent<Text>()!.Content;
}
