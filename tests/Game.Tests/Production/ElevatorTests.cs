/*
 * Checks the elevator's figures, trips, store effect and hints against numbers worked out from
 * level 1 of the test settings. Most tests put cash on floors, start a trip with StartTransport or
 * a tap on the cabin, and step the host until transporting turns false. They then compare what
 * left the floors with what reached the store in Restaurant.elevator. Times follow from 60 frames
 * a second, floors 200 px apart and a cabin moving 112 px a second.
 */
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;

namespace Game.Tests.Production;

public sealed class ElevatorTests
{
    // Level 1 of the test settings: a 31 cabin (1.05f × 30 in float), loading 18 a second, 1.12 units a second.
    private const double Capacity = 31;

    [Fact]
    public void ElevatorFiguresUseTwoUnitsPerFloor()
    {
        using var game = new GameHost();
        Assert.Equal(Capacity, game.Elevator.elevatorProperties.load);
        Assert.Equal(18, game.Elevator.elevatorProperties.loadingSpeed);
        Assert.Equal(1.12f, game.Elevator.elevatorProperties.movementSpeed);
        // No floor yet counts one: two units down. 31 / (31 / 18 + 2 × 2 / 1.12) = 5.86 a second.
        Assert.Equal(6, game.Elevator.elevatorProperties.transportation);

        // A floor makes the trip longer at once, so the figures never lag behind the building:
        // three floors, six units, 31 / (31 / 18 + 2 × 6 / 1.12) = 2.49 a second.
        game.AddFloors(3);
        // Shows that the figure is rounded to the nearest whole number: 2.49 gives 2 here, while
        // 5.86 gave 6 above.
        Assert.Equal(2, game.Elevator.elevatorProperties.transportation);
        game.Elevator.elevatorData.level = 2;
        // The level is set straight on the data, so this call is what brings the figures and the
        // label in line with it.
        game.Elevator.Upgrade();
        // Level 2 over six units: a 34 cabin loading 20 a second at 1.25 units a second,
        // 34 / (34 / 20 + 2 × 6 / 1.25) = 3.01 a second.
        Assert.Equal(34, game.Elevator.elevatorProperties.load);
        Assert.Equal(3, game.Elevator.elevatorProperties.transportation);
        Assert.Equal("Level \n2", game.Elevator.levelText.Content);
    }

    [Fact]
    public void ATripVisitsFloorsInOrderAndLoadsOnlyWhereCashWaits()
    {
        using var game = new GameHost();
        game.AddFloors(3);
        game.Floors[0].SetCash(10);
        // Floor 1 is left empty so that the trip has a stop to pass by. The 25 in all stays below
        // the cabin's 31, so the cabin doesn't turn back early.
        game.Floors[2].SetCash(15);
        float home = game.Elevator.targetCabin.Position.Y;
        var loadingAt = new HashSet<float>();

        Assert.True(UiInput.TapButton("Cabin"));
        Assert.True(game.Elevator.transporting);
        // The cap is 30 s. The trip needs about 13.5 s: 1200 px of travel at 112 px a second, and
        // 25 loaded and unloaded at 18 a second.
        for (int i = 0; i < 60 * 30 && game.Elevator.transporting; i++)
        {
            game.Host.Step();
            if (game.Elevator.progress.ActiveSelf)
            {
                // Rounding to whole pixels keeps tiny float differences from turning one stop into
                // several entries.
                loadingAt.Add(MathF.Round(game.Elevator.targetCabin.Position.Y));
            }
        }

        Assert.False(game.Elevator.transporting);
        // The progress bar also shows while unloading, which is why home is among the stops. Floor
        // 0 is at +200 and floor 2 at +600; +400 is absent because floor 1 had nothing to load.
        Assert.Equal([home, home + 200, home + 600], loadingAt.Order());
        Assert.Equal(25, game.Restaurant.elevator.cash);
        Assert.Equal("25", game.Elevator.cashText.Content);
        Assert.All(game.Floors, f => Assert.Equal(0, f.kitchenData.cash));
        Assert.Equal(game.Elevator.cabinPoint.Position, game.Elevator.targetCabin.Position);
        Assert.Equal(("0", 0f), (game.Elevator.cabinText.Content, game.Elevator.productFill.SizeDelta.Y));
    }

    [Fact]
    public void AFullCabinTurnsBackAtOnce()
    {
        using var game = new GameHost();
        game.AddFloors(2);
        game.Floors[0].SetCash(100);
        // This small load is the bait: if the cabin went on after filling up at floor 0, it would
        // rise above that floor and show in highest.
        game.Floors[1].SetCash(5);
        float highest = float.MinValue;
        game.Elevator.StartTransport();
        while (game.Elevator.transporting)
        {
            game.Host.Step();
            highest = MathF.Max(highest, game.Elevator.targetCabin.Position.Y);
        }

        Assert.Equal(game.Floors[0].Transform.Position.Y, highest, 0);
        Assert.Equal(100 - Capacity, game.Floors[0].kitchenData.cash);
        Assert.Equal(5, game.Floors[1].kitchenData.cash);
        Assert.Equal(Capacity, game.Restaurant.elevator.cash);
    }

    [Theory]
    [InlineData(0.01, 30)] // any load shows at least 30
    [InlineData(0.5, 58)]
    [InlineData(1.0, 116)]
    public void TheCabinBarShowsHowFullItIs(double share, float height)
    {
        using var game = new GameHost();
        game.AddFloors(1);
        // The bar is 116 px at a full load, so half a load gives 58. A hundredth would give 1.16
        // and is raised to 30.
        game.Floors[0].SetCash(share * Capacity);
        game.Elevator.StartTransport();
        // Stops when the load has left the floor. The cabin must still be carrying it here, as
        // unloading sets the bar and the text back to zero.
        Assert.True(game.Host.RunUntil(() => game.Floors[0].kitchenData.cash == 0, 10));
        Assert.Equal(height, game.Elevator.productFill.SizeDelta.Y, 3);
        Assert.Equal(GameUtilities.Currencies.Convert(share * Capacity), game.Elevator.cabinText.Content);
    }

    [Fact]
    public void AnEmptyTripComesHomeWithoutUnloading()
    {
        using var game = new GameHost();
        game.AddFloors(2);
        bool loaded = false;
        game.Elevator.StartTransport();
        int frames = 0;
        while (game.Elevator.transporting)
        {
            game.Host.Step();
            frames++;
            // The bar shows during both loading and unloading, so one flag covers the two.
            loaded |= game.Elevator.progress.ActiveSelf;
        }

        Assert.False(loaded);
        Assert.Equal(0, game.Restaurant.elevator.cash);

        // 400 px up and back at 112 px a second, nothing more.
        Assert.InRange(frames / 60.0, 800 / 112.0, (800 / 112.0) + 0.1);
    }

    [Fact]
    public void TapsWithoutFloorsOrDuringATripDoNothing()
    {
        using var game = new GameHost();
        // With no floor to visit, the call must leave the elevator at rest.
        game.Elevator.StartTransport();
        Assert.False(game.Elevator.transporting);

        game.AddFloors(1);
        game.Floors[0].SetCash(20);
        game.Elevator.StartTransport();
        game.Host.RunFor(1);
        // SetCash adds to the balance, so the floor now holds 40. The cabin needs about 1.8 s to
        // reach it, so at 1 s it is still on its way and will find more than it can carry.
        game.Floors[0].SetCash(20);
        game.Host.RunFor(2.5);
        // This tap comes about 3.5 s into a trip of about 7 s.
        Assert.True(UiInput.TapButton("Cabin"));
        Assert.True(game.Host.RunUntil(() => !game.Elevator.transporting, 20));
        // Long enough for another whole trip. Had the tap been queued, the 9 left on the floor
        // would have reached the store too.
        game.Host.RunFor(10);
        Assert.Equal(Capacity, game.Restaurant.elevator.cash);
        Assert.Equal(40 - Capacity, game.Floors[0].kitchenData.cash);
    }

    [Fact]
    public void CashCookedDuringLoadingRidesAlong()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Floors[0].SetCash(9);
        game.Elevator.StartTransport();
        Assert.True(game.Host.RunUntil(() => game.Elevator.progress.ActiveSelf, 5));
        // Loading 9 takes half a second at 18 a second, and the bar has only just appeared, so
        // these 4 arrive while it is under way.
        game.Floors[0].SetCash(4);
        Assert.True(game.Host.RunUntil(() => !game.Elevator.transporting, 10));
        Assert.Equal(13, game.Restaurant.elevator.cash);
    }

    [Fact]
    public void AManagedElevatorKeepsRunningTrips()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        // Enough for 16 full loads, so the floor can't run low within the minute and each delivery
        // is a full 31.
        game.Floors[0].SetCash(500);
        GameHost.SeatManager(game.Elevator);
        game.Host.RunFor(60);
        Assert.True(game.Elevator.transporting);
        double delivered = game.Restaurant.elevator.cash;
        Assert.Equal(0, delivered % Capacity);
        // A trip takes about 7 s, which leaves room for 8 deliveries in the minute; asking for 4
        // leaves a wide margin.
        Assert.True(delivered >= 4 * Capacity);
    }

    [Fact]
    public void WaitersTakingFromTheStoreShowThePickUpEffect()
    {
        using var game = new GameHost();
        game.Elevator.Process(1);
        game.Elevator.Process(1);
        game.Elevator.Process(-1);
        Assert.True(game.Elevator.productFX.ActiveSelf);
        game.Elevator.Process(-1);
        // One call more than the starts: the count goes 1, 2, 1, 0 and must then stay at 0 instead
        // of turning negative.
        game.Elevator.Process(-1);
        Assert.Equal(0, game.Elevator.processCount);
        Assert.False(game.Elevator.productFX.ActiveSelf);
    }

    [Fact]
    public void TheElevatorHintsFollowTheTutorial()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.TapFloor(0);
        // A cook's round lasts about 8.2 s, so by now the floor has cash, which brings up the
        // elevator's first hint.
        game.Host.RunFor(9);
        Assert.True(game.Elevator.tutorial_3!.ActiveSelf);
        Assert.False(game.Elevator.tutorial_4!.ActiveSelf);

        Assert.True(UiInput.TapButton("Cabin"));
        Assert.True(GameManager.IsDoneTutorial(3));
        Assert.False(game.Elevator.tutorial_3.ActiveSelf);

        Assert.True(game.Host.RunUntil(() => game.Restaurant.elevator.cash > 0, 20));
        Assert.True(game.Elevator.tutorial_4.ActiveSelf);
        // Step 1 is absent because AddFloors puts the floor in place without completing it.
        Assert.Equal([2, 3], game.Database.tutorialCompleted);
    }
}
