/*
 * Starts a GameHost in each test and checks how the game manager handles money, floors, managers,
 * idle income and tutorial steps. Test doubles and event handlers go in through the beforeStart
 * callback, because barrier setup, manager seating and the first cash event are over by the time
 * the host is constructed. That callback reaches the new game through GameManager.Instance, as the
 * host variable is not assigned yet. Afterwards the tests act through the host and read the
 * results from the restaurant data, the floors and the screen texts.
 */
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

public sealed class GameManagerTests
{
    [Fact]
    public void NewGameStartsWithoutFloorsAndShowsTheStartMoney()
    {
        using var game = new GameHost();
        Assert.Empty(game.Floors);
        // The elevator holds the same list object as the host, so floors added later reach it
        // without a second registration.
        Assert.Same(game.Floors, game.Elevator.kitchenController);
        Assert.Equal("40", game.Game.mainScreenCash.Content);
        Assert.Equal("7", game.Game.mainScreenDiamond.Content);
        Assert.Equal("0/s", game.Game.idleCashText.Content);
        Assert.Equal(60, Application.TargetFrameRate);

        // With no floors there is no kitchen output, so the computation must end at 0 instead of
        // failing on the empty list.
        game.Game.IdleCashCompute();
        Assert.Equal(0, game.Restaurant.idleCash);
    }

    [Fact]
    public void CashChangesRaiseTheEventDiamondsDoNot()
    {
        using var game = new GameHost();
        var raised = new List<double>();
        game.Game.onCashChange += raised.Add;

        // The arguments are amounts to add, not new balances: 40 + 1960 = 2000, then + 0 = 2000,
        // then - 500 = 1500. Adding 0 still raises the event, which is why 2000 is expected twice.
        game.Game.SetCash(1960);
        game.Game.SetCash(0);
        game.Game.SetDiamond(-2);
        game.Game.SetCash(-500);

        Assert.Equal([2000, 2000, 1500], raised);
        Assert.Equal("1.5K", game.Game.mainScreenCash.Content);
        Assert.Equal(5, game.Database.diamond);
        Assert.Equal("5", game.Game.mainScreenDiamond.Content);
    }

    [Fact]
    public void StartRaisesTheCashEventOnceEverySubscriberIsWired()
    {
        var raised = new List<double>();
        // The handler has to be attached before start; a subscription made after the constructor
        // returns would miss this single event carrying the opening 40.
        using var game = new GameHost(beforeStart: () => GameManager.Instance.onCashChange += raised.Add);
        Assert.Equal([40.0], raised);
    }

    [Fact]
    public void UnlockKitchenAppendsTheNextFloorRightAfterTheFirstChild()
    {
        var barrier = new TestBarrier();
        using var game = new GameHost(beforeStart: () => GameManager.Instance.barrier = barrier);
        Assert.Equal(1, barrier.Initialized);

        // Initialize has already run once with no floors present, and the Refresh count below must
        // then rise by one per added floor.
        game.AddFloors(3);

        Assert.Equal([0, 1, 2], game.Restaurant.kitchen.Select(k => k.floor));
        Assert.All(game.Restaurant.kitchen, k => Assert.Equal((1, 0.0), (k.level, k.cash)));
        Assert.Equal(game.Restaurant.kitchen, game.Floors.Select(f => f.kitchenData));
        Assert.Equal(3, barrier.Refreshed);

        // The newest floor sits at child index 1, the oldest lowest.
        Assert.Equal(1, game.Floors[2].Transform.GetSiblingIndex());
        // Child index 0 stays with the first child, so floor i of n sits at index n - i: with
        // three floors, floor 0 is at 3 and floor 2 at 1.
        Assert.Equal(3, game.Floors[0].Transform.GetSiblingIndex());
        Assert.True(game.Floors[2].Transform.Position.Y > game.Floors[1].Transform.Position.Y);
        Assert.Equal(200f, game.Floors[1].Transform.Position.Y - game.Floors[0].Transform.Position.Y, 3);
    }

    [Fact]
    public void FloorsAreRebuiltFromTheSaveInOrder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-gm-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host gets its own block so that it is disposed before the second one opens
            // the same folder.
            using (var game = new GameHost(dataPath: folder))
            {
                game.AddFloors(3);
                game.Restaurant.kitchen[1].level = 12;
                game.Host.SendToBackground();
            }

            // Scoped to the try block, this host is disposed before the finally clause deletes the
            // folder it works in.
            using var again = new GameHost(dataPath: folder);
            Assert.Equal([0, 1, 2], again.Floors.Select(f => f.kitchenData.floor));
            Assert.Equal("Level \n12", again.Floors[1].levelText.Content);
            Assert.Equal(["1", "2", "3"], again.Floors.Select(f => f.floorText.Content));
            Assert.Equal(1, again.Floors[2].Transform.GetSiblingIndex());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheFirstFloorStartsAManagedElevator()
    {
        var slot = new TestManagerSlot { hasManager = true };
        using var game = new GameHost(beforeStart: () => GameManager.Instance.elevator.managerController = slot);
        // A manager alone does not set the elevator moving; the first floor has to exist as well.
        Assert.False(game.Elevator.transporting);
        game.AddFloors(1);
        Assert.True(game.Elevator.transporting);
        Assert.NotNull(slot.managerAssign);
    }

    [Fact]
    public void AssignedManagersAreSeatedAtStart()
    {
        var elevatorSlot = new TestManagerSlot();
        var roomSlot = new TestManagerSlot();
        var room = new TestDiningRoom { managerController = roomSlot };
        using var game = new GameHost(beforeStart: () =>
        {
            GameManager.Instance.elevator.managerController = elevatorSlot;
            GameManager.Instance.restaurant = room;
            DataManager.Instance.database.restaurant[0].profile.AddRange(
            [
                new ManagerProfile { assign = true, location = Location.Elevator },
                new ManagerProfile { assign = false, location = Location.Restaurant },
                new ManagerProfile { assign = true, location = Location.Restaurant, skill = ManagerSkill.LoadExpansion },
            ]);
        });

        Assert.Same(game.Restaurant.profile[0], elevatorSlot.managerProfile);
        Assert.Same(game.Restaurant.profile[2], roomSlot.managerProfile);
        Assert.Equal((1, 1), (elevatorSlot.Assigned, roomSlot.Assigned));
        Assert.Same(game.Restaurant.restaurant, room.restaurantData);
        Assert.Equal(1, room.Initialized);
    }

    /// <summary>
    /// The expected value is the smallest of the three capacities times the rate in percent,
    /// rounded half to even: min(150, 90, 120) = 90, and 50 % of that is 45.
    /// </summary>
    [Theory]
    [InlineData(150, 90, 120, 50, true, 45)]
    [InlineData(5, 90, 120, 50, true, 2)] // 2.5 to even
    [InlineData(150, 7, 120, 50, true, 4)] // 3.5 to even
    [InlineData(150, 90, 120, 50, false, 0)] // no kitchen manager: nothing cooks while away
    public void IdleIncomeIsAShareOfTheBottleneck(double extraction, double elevator, double room, int rate, bool kitchenManaged, double expected)
    {
        Configuration configuration = TestConfiguration.Create();
        configuration.general.idleCashRate = rate;
        var dining = new TestDiningRoom { managerController = new TestManagerSlot { hasManager = true }, restaurantProperties = new RestaurantProperties { transportation = room } };
        using var game = new GameHost(configuration, beforeStart: () =>
        {
            GameManager.Instance.restaurant = dining;
            GameManager.Instance.elevator.managerController = new TestManagerSlot { hasManager = true };
        });
        game.AddFloors(2);
        // The kitchen total is split over two floors, for example 149 + 1, so the figure comes out
        // right only if the floors are summed.
        game.Floors[0].kitchenProperties.totalExtraction = extraction - 1;
        game.Floors[1].kitchenProperties.totalExtraction = 1;
        game.Floors[0].managerController = new TestManagerSlot { hasManager = kitchenManaged };
        game.Floors[1].managerController = new TestManagerSlot { hasManager = kitchenManaged };
        game.Elevator.elevatorProperties.transportation = elevator;
        var raised = new List<double>();
        game.Game.onIdleCashChange += raised.Add;

        game.Game.IdleCashCompute();

        Assert.Equal(expected, game.Restaurant.idleCash);
        // One event per computation is expected, also in the unmanaged case where the amount is 0.
        Assert.Equal([expected], raised);
        Assert.Equal(GameUtilities.Currencies.Convert(expected) + "/s", game.Game.idleCashText.Content);
    }

    [Fact]
    public void TutorialStepsAreKeptInTheOrderDone()
    {
        using var game = new GameHost();
        Assert.False(GameManager.IsDoneTutorial(2));
        GameManager.TutorialDone(2);
        GameManager.TutorialDone(1);
        Assert.True(GameManager.IsDoneTutorial(2));
        // The list keeps the order of completion, 2 before 1, and is not sorted by step number.
        Assert.Equal([2, 1], game.Database.tutorialCompleted);
    }

    /// <summary>
    /// Counts the calls it receives, so tests can check how often the manager sets up and refreshes
    /// the barrier.
    /// </summary>
    private sealed class TestBarrier : IBarrier
    {
        public int Initialized { get; private set; }

        public int Refreshed { get; private set; }

        public void Initialize() => Initialized++;

        public void Refresh() => Refreshed++;

        public void CatchUp()
        {
        }
    }
}
