/*
 * Runs kitchen floors inside a whole hosted game and checks what they earn, show and hint at. Each
 * test builds its own GameHost, adds floors, acts through taps, a seated manager or direct calls,
 * and moves game time on with Host.RunFor or Host.Step before it reads cash, labels and cook
 * state. The expected times and sums come from Capacity and RoundSeconds, so a change to the test
 * settings or to the walking distance must be carried into those two constants.
 */
using System.Numerics;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;

namespace Game.Tests.Production;

public sealed class KitchenTests
{
    // Floor 0 at level 1 of the test settings: 1000 × 1.2 = 1200 per round, cooked at 480 a second.
    private const double Capacity = 1200;

    // 370 px to the stove and back at 130 px a second, and 2.5 s of cooking.
    private const double RoundSeconds = (2 * 370 / 130.0) + 2.5;

    /// <summary>
    /// The walking distance is in world units, 3.7 for the 370 px used in RoundSeconds, so 100 px
    /// make one unit. A new floor has one cook and no cash.
    /// </summary>
    [Fact]
    public void FloorFiguresComeFromItsGeometry()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        Assert.Equal(3.7f, floor.distance, 4);
        Assert.Equal(Capacity, floor.kitchenProperties.transporterCapacity);
        Assert.Equal(480, floor.kitchenProperties.workingSpeed);
        Assert.Equal(("1", "Level \n1", "0"), (floor.floorText.Content, floor.levelText.Content, floor.cashText.Content));
        Assert.Single(floor.transporterController);
    }

    /// <summary>
    /// A round takes 5.69 s of walking and 2.5 s of cooking, about 8.19 s. The cash is still 0 at
    /// 7.89 s and whole at 8.49 s, so it is paid in one sum at the end of the round and not bit by
    /// bit.
    /// </summary>
    [Fact]
    public void OneTapCooksOneRoundAndTheCookRestsAgain()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        TransporterController cook = floor.transporterController[0];
        Vector3 rest = cook.Transform.LocalPosition;

        Assert.True(game.TapFloor(0));
        Assert.False(cook.isIdle);
        Assert.Equal(TransporterController.RunEmpty, cook.animator.CurrentClip);
        game.Host.RunFor(RoundSeconds - 0.3);
        Assert.Equal(0, floor.kitchenData.cash);

        game.Host.RunFor(0.6);
        Assert.Equal(Capacity, floor.kitchenData.cash);
        Assert.Equal("1.2K", floor.cashText.Content);

        // Thirty seconds would hold three more rounds, so unchanged cash shows that one tap is
        // worth one round. The cook must also be back on its exact starting position, facing
        // right.
        game.Host.RunFor(30);
        Assert.Equal(Capacity, floor.kitchenData.cash);
        Assert.True(cook.isIdle);
        Assert.Equal(TransporterController.Resting, cook.animator.CurrentClip);
        Assert.Equal(rest, cook.Transform.LocalPosition);
        Assert.False(cook.animator.FacingLeft);
    }

    /// <summary>
    /// Collects the cook's position after each frame of one round. The set compares vectors
    /// exactly, so a walk that overshoots its point or stops just short of it fails the test. The
    /// 600 steps are only a limit that keeps a cook that never rests from hanging the loop.
    /// </summary>
    [Fact]
    public void EveryWalkEndsExactlyOnItsPoint()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        TransporterController cook = floor.transporterController[0];
        var reached = new HashSet<Vector3>();
        game.TapFloor(0);
        for (int i = 0; i < 600 && !(cook.isIdle && reached.Count > 0); i++)
        {
            game.Host.Step();
            reached.Add(cook.Transform.LocalPosition);
        }

        Assert.Contains(cook.exploitedPoint, reached);
        Assert.Contains(cook.gatheringPoint, reached);
        Assert.Equal(floor.exploitedPoint.LocalPosition, cook.exploitedPoint);
    }

    /// <summary>
    /// The taps at 3 s and 14.2 s fall inside a round and must be neither queued nor added. The
    /// taps at 0 s and 12.2 s find the cook resting and start a round each, which makes 2 × 1200 =
    /// 2400.
    /// </summary>
    [Fact]
    public void TappingAWorkingFloorStartsNoSecondRound()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.TapFloor(0);
        game.Host.RunFor(3);
        game.TapFloor(0);
        game.Host.RunFor(RoundSeconds + 1);
        game.TapFloor(0);
        game.Host.RunFor(2);
        game.TapFloor(0);
        game.Host.RunFor(RoundSeconds + 1);
        Assert.Equal(2 * Capacity, game.Floors[0].kitchenData.cash);
    }

    [Fact]
    public void ManagedCooksKeepCooking()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        TestManagerSlot slot = GameHost.SeatManager(floor);
        game.Host.RunFor(60);

        // 60 / 8.19 is 7.3, so 6 to 8 rounds pass. The count must be whole, because a round in
        // progress has paid nothing yet.
        double rounds = floor.kitchenData.cash / Capacity;
        Assert.Equal(Math.Floor(rounds), rounds);
        Assert.InRange(rounds, Math.Floor(60 / RoundSeconds) - 1, Math.Ceiling(60 / RoundSeconds));

        // Taking the manager away lets the round in progress finish, then the cook rests.
        slot.hasManager = false;
        game.Host.RunFor(RoundSeconds + 1);
        double settled = floor.kitchenData.cash;
        game.Host.RunFor(30);
        Assert.Equal(settled, floor.kitchenData.cash);
        Assert.True(floor.transporterController[0].isIdle);
    }

    /// <summary>
    /// Level 9 still has one cook and level 10 brings the second. The level is set by hand because
    /// Upgrade brings the floor into line with the level it finds. The slot is filled before that,
    /// so the new cook starts work at once on a managed floor and rests on an unmanaged one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABonusLevelAddsACookFurtherRight(bool managed)
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        floor.managerController = new TestManagerSlot { hasManager = managed };
        floor.kitchenData.level = 9;
        floor.Upgrade();
        Assert.Single(floor.transporterController);

        floor.kitchenData.level = 10;
        floor.Upgrade();

        Assert.Equal(2, floor.transporterController.Count);
        Assert.Equal("Level \n10", floor.levelText.Content);
        Vector3 first = floor.transporterController[0].Transform.Position;
        Vector3 second = floor.transporterController[1].Transform.Position;
        Assert.Equal(20f, second.X - first.X, 3);
        Assert.Equal(first.Y, second.Y, 3);
        Assert.Equal(!managed, floor.transporterController[1].isIdle);
    }

    /// <summary>
    /// The first floor may not draw 0, and later floors may not draw their neighbour's index.
    /// Thirty floors give each of the indices 0 to 3 room to turn up, and the fixed seeds make the
    /// draws repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void BackgroundsNeverRepeatTheFloorBeforeAndNeverUseTheLast(int seed)
    {
        using var game = new GameHost(seed: seed);
        game.AddFloors(30);
        int[] drawn = game.Floors.Select(f => f.RandomKitchen).ToArray();
        Assert.NotEqual(0, drawn[0]);
        Assert.All(drawn, d => Assert.InRange(d, 0, 3));
        for (int i = 1; i < drawn.Length; i++)
        {
            Assert.NotEqual(drawn[i - 1], drawn[i]);
        }

        Assert.Equal(4, drawn.Distinct().Count());
        Assert.All(game.Floors, f => Assert.Equal(f.RoomsBGs[f.RandomKitchen], f.RoomBG.Sprite));
    }

    /// <summary>
    /// The cases sit on both sides of each threshold: one mark from 1 affordable level, two from
    /// 10, three from 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(49, 2)]
    [InlineData(50, 3)]
    public void LevelUpMarksFollowTheAffordableLevels(int levels, int marks)
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];

        // Just over the price of exactly that many levels from level 1 (geometric sum, 15 % a level).
        double price = 0;
        for (int i = 1; i < 1 + levels; i++)
        {
            price += 1000 * Math.Pow(1.15f, i);
        }

        // SetCash adds its argument to the cash, so the difference is passed. The extra 0.05 %
        // covers rounding and stays far below the price of one more level: for one level the cash
        // is 1150.58, and the second would need 1322.5 more.
        game.Game.SetCash((price * 1.0005) - game.Database.cash);
        Assert.Equal(marks, floor.levelUp.Count(m => m.ActiveSelf));
        Assert.Equal(marks > 0, floor.levelUp[0].ActiveSelf);
        Assert.Equal(marks > 2, floor.levelUp[2].ActiveSelf);
    }

    [Fact]
    public void TheFirstTapCompletesTheCookingHintOnEveryFloor()
    {
        using var game = new GameHost();
        game.AddFloors(2);
        Assert.All(game.Floors, f => Assert.True(f.tutorial_2!.ActiveSelf));
        Assert.False(game.Elevator.tutorial_3!.ActiveSelf);

        game.TapFloor(1);

        Assert.True(GameManager.IsDoneTutorial(2));
        Assert.All(game.Floors, f => Assert.False(f.tutorial_2!.ActiveSelf));
        // A floor added after the step was completed must start with the hint hidden too.
        game.AddFloors(1);
        Assert.False(game.Floors[2].tutorial_2!.ActiveSelf);

        // Cash waiting at a collection point points the player to the elevator.
        game.Host.RunFor(RoundSeconds + 1);
        Assert.True(game.Elevator.tutorial_3!.ActiveSelf);
    }

    [Fact]
    public void TheManagerHintLeadsToTheManagerScreen()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        KitchenController? opened = null;
        // Catches the floor that is handed to the manager screen, so the test can check which one
        // it was.
        floor.managerScreen = f => opened = f;
        Assert.False(floor.tutorial_5!.ActiveSelf);

        GameManager.TutorialDone(4);
        game.AddFloors(1);

        // "Hire a manager!" waits until the hire (100) is affordable: 40 cash is not enough.
        Assert.Equal(40, game.Database.cash);
        Assert.False(game.Floors[1].tutorial_5!.ActiveSelf);
        floor.Tutorial_5();
        Assert.False(floor.tutorial_5.ActiveSelf);
        // 40 + 59 = 99 is one short of the price, and the next 1 reaches it exactly, which is
        // enough. The hint follows the cash on both floors without another call.
        game.Game.SetCash(59);
        Assert.False(floor.tutorial_5.ActiveSelf);
        game.Game.SetCash(1);
        Assert.True(floor.tutorial_5.ActiveSelf);
        Assert.True(game.Floors[1].tutorial_5!.ActiveSelf);

        // Spent again below the price, the hint waits again.
        game.Game.SetCash(-1);
        Assert.False(floor.tutorial_5.ActiveSelf);
        game.Game.SetCash(1);

        floor.ShowManagerProfile();
        Assert.Same(floor, opened);
        Assert.True(GameManager.IsDoneTutorial(5));
        Assert.False(floor.tutorial_5.ActiveSelf);
    }
}
