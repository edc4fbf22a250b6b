using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens.Overview;
using Dumbwaiter.Game.Screens.Upgrade;
using Morla.Core.Localization;

namespace Game.Tests.Screens;

/// <summary>The figures that help a player choose: the boosted income in the top bar, the payback of an upgrade, the chain's bottleneck.</summary>
public sealed class IncomeFiguresTests
{
    [Fact]
    public void TheTopBarShowsTheIncomeWithTheRunningBoostsAndMarksThem()
    {
        using var game = new GameHost();
        game.ManageLateGame();
        game.Game.IdleCashCompute();
        double idle = game.Restaurant.idleCash;
        Assert.True(idle > 0);
        Assert.Equal(GameUtilities.Currencies.Convert(idle) + "/s", game.Game.idleCashText.Content);

        BoostManager.instance!.AddBoostItem(new Boost { effective = 2, duration = 30, remaining = 30 });
        Assert.Equal(GameUtilities.Currencies.Convert(idle * 2) + "/s <color=#FFD84AFF>x2</color>", game.Game.idleCashText.Content);

        BoostManager.instance.AddBoostItem(new Boost { effective = 3, duration = 10, remaining = 10 });
        Assert.Equal(GameUtilities.Currencies.Convert(idle * 5) + "/s <color=#FFD84AFF>x5</color>", game.Game.idleCashText.Content);

        // As each boost runs out the figure follows.
        game.Host.RunFor(12);
        Assert.Equal(GameUtilities.Currencies.Convert(idle * 2) + "/s <color=#FFD84AFF>x2</color>", game.Game.idleCashText.Content);
        game.Host.RunFor(20);
        Assert.Equal(GameUtilities.Currencies.Convert(idle) + "/s", game.Game.idleCashText.Content);
    }

    /// <summary>
    /// The payback an upgrade screen shows is what buying it brings: the price over the income the
    /// chain gains (at the running boosts). A part that is not the slowest adds nothing: "—".
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 10)]
    [InlineData(2, 1)]
    [InlineData(2, 10)]
    public void TheKitchenScreenShowsThePaybackItsPurchaseBrings(int boost, int step)
    {
        using var game = new GameHost();
        KitchenController floor = Chain(game, kitchen: 1, elevator: 200, dining: 150);
        if (boost > 1)
        {
            BoostManager.instance!.AddBoostItem(new Boost { effective = boost, duration = 600, remaining = 600 });
        }

        game.Game.SetCash(1e15);
        KitchenPopup.Instance.Show(floor);
        KitchenPopup.Instance.SelectUpgradeStep(step);
        Text payback = Find("KitchenPayback");
        string shown = payback.Content;
        double before = Payback.Now().Income;
        double cash = game.Database.cash;

        Assert.True(UiInput.TapButton("KitchenUpgradeButton"));
        double price = cash - game.Database.cash;
        double gained = (Payback.Now().Income - before) * boost;
        Assert.True(gained > 0);
        Assert.Equal(Localized.Format("upgrade.payback", "pays back in {0}", GameUtilities.DateTime.Convert((int)Math.Ceiling(price / gained))), shown);
        Assert.StartsWith("pays back in ", shown);

        // The elevator is far faster than the kitchen: raising it adds nothing.
        ElevatorPopup.Instance.Show();
        Assert.Equal("—", Find("ElevatorPayback").Content);
    }

    /// <summary>The overview names the slowest part and by how much, and marks the one upgrade that pays back soonest.</summary>
    [Theory]
    [InlineData(1, 200, 150, Location.Kitchen, "The kitchens limit the income: ")]
    [InlineData(100, 1, 150, Location.Elevator, "The elevator limits the income: ")]
    [InlineData(100, 200, 1, Location.Restaurant, "The dining room limits the income: ")]
    public void TheOverviewNamesTheBottleneckAndMarksTheBestBuy(int kitchen, int elevator, int dining, Location slowest, string text)
    {
        using var game = new GameHost();
        Chain(game, kitchen, elevator, dining);
        Payback.Chain chain = Payback.Now();
        Assert.Equal(slowest, chain.Bottleneck);

        OverviewPopup.Instance.Show();
        game.Host.Step();

        int below = (int)Math.Round((chain.Next - chain.Income) / chain.Next * 100, MidpointRounding.AwayFromZero);
        Assert.InRange(below, 1, 100);
        Assert.Equal(text + GameUtilities.Currencies.Convert(chain.Income) + "/s, " + below + "% below the next", Find("BottleneckText").Content);

        // Only the slowest part's level adds income, so its row is the best buy.
        OverviewItem[] marked = OverviewPopup.Instance.overviewItem.Where(r => r.bestBuyBadge!.ActiveSelf).ToArray();
        OverviewItem best = Assert.Single(marked);
        Assert.Equal(slowest switch { Location.Kitchen => 2, Location.Elevator => 0, _ => 1 }, OverviewPopup.Instance.overviewItem.IndexOf(best));
        Assert.StartsWith("Best buy: " + best.title.Content + ", pays back in ", Find("BestBuyText").Content);
    }

    [Fact]
    public void TheOverviewOfANewGameNamesNoBottleneck()
    {
        using var game = new GameHost();
        OverviewPopup.Instance.Show();
        game.Host.Step();
        Assert.Null(GameObject.Find("BottleneckText"));
    }

    /// <summary>One floor and the elevator and dining room at the given levels.</summary>
    private static KitchenController Chain(GameHost game, int kitchen, int elevator, int dining)
    {
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        floor.kitchenData.level = kitchen;
        floor.Upgrade();
        game.Elevator.elevatorData.level = elevator;
        game.Elevator.Upgrade();
        var room = (RestaurantController)game.Game.restaurant!;
        room.restaurantData.level = dining;
        room.Upgrade();
        return floor;
    }

    private static Text Find(string name) => GameObject.Find(name)!.GetComponent<Text>()!;
}
