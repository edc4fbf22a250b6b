using Dumbwaiter.Game.Production;

namespace Game.Tests.Production;

/// <summary>A new save with two managed floors and a managed elevator, left to run.</summary>
public sealed class ChainTests
{
    [Fact]
    public void CashFlowsFromCooksToFloorsToTheStoreAtTheFiguresRates()
    {
        using var game = new GameHost();
        game.AddFloors(2);
        foreach (KitchenController floor in game.Floors)
        {
            GameHost.SeatManager(floor);
        }

        GameHost.SeatManager(game.Elevator);

        const double seconds = 140;
        game.Host.RunFor(seconds);

        // Each floor's one cook delivers its load once a round; its figure is the rate of that round.
        double made0 = game.Floors[0].kitchenData.cash + game.Restaurant.elevator.cash;
        double made1 = game.Floors[1].kitchenData.cash;
        Assert.Equal(1200, game.Floors[0].kitchenProperties.transporterCapacity);
        Assert.Equal(1500, game.Floors[1].kitchenProperties.transporterCapacity);
        Assert.InRange(made0, (game.Floors[0].kitchenProperties.totalExtraction * seconds) - 1200, game.Floors[0].kitchenProperties.totalExtraction * seconds);
        Assert.InRange(made1, (game.Floors[1].kitchenProperties.totalExtraction * seconds) - 1500, game.Floors[1].kitchenProperties.totalExtraction * seconds);

        // The cabin fills at floor 0 every trip: 200 px up and back at 112 px/s, 31 loaded and unloaded at 18/s.
        double trip = (400 / 112.0) + (2 * 31 / 18.0);
        double delivered = game.Restaurant.elevator.cash;
        Assert.Equal(0, delivered % 31);
        Assert.InRange(delivered / 31, Math.Floor(seconds / trip) - 1, Math.Floor(seconds / trip));
        Assert.Equal(made1, game.Floors[1].kitchenData.cash);
    }
}
