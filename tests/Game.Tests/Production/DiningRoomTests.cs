using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens;

namespace Game.Tests.Production;

public sealed class DiningRoomTests
{
    // Level 1 of the test settings: a waiter carries 60 and serves 75 a second, walking 110 px a second
    // over the 275 px between the store and the serving point.
    private const double WalkSeconds = 275 / 110.0;

    [Fact]
    public void TheDiningRoomStartsWithOneWaiterAtItsLevel()
    {
        using var game = new GameHost();
        RestaurantController room = Room(game);
        Assert.Equal(2.75f, Vector(room.gatheringPoint, room.exploitedPoint), 4);
        Assert.Equal((60, 75), (room.restaurantProperties.loadPerWaiter, room.restaurantProperties.loadingSpeed));
        Assert.Single(room.waiterController);
        Assert.Equal("Level \n1", room.levelText.Content);
        Assert.True(room.waiterController[0].isIdle);

        // One level costs 45: the first mark shows once the player has it.
        Assert.False(room.levelUp[0].ActiveSelf);
        game.Game.SetCash(5);
        Assert.True(room.levelUp[0].ActiveSelf);
        Assert.False(room.levelUp[1].ActiveSelf);
    }

    [Fact]
    public void AnEmptyStoreSendsTheWaiterStraightBack()
    {
        using var game = new GameHost();
        RestaurantController room = Room(game);
        WaiterController waiter = room.waiterController[0];
        double cash = game.Database.cash;

        Assert.True(UiInput.TapButton("DiningRoom"));
        Assert.True(GameManager.IsDoneTutorial(4));
        List<string> clips = Watch(game, waiter, out bool effect);

        Assert.Equal([WaiterController.RunEmpty, WaiterController.Resting], clips);
        Assert.False(effect);
        Assert.Equal(cash, game.Database.cash);
        Assert.Equal(waiter.restingPosition, waiter.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 50, "50")]
    [InlineData(3, 150, "150")] // a ×3 item triples the sale and the label shows it
    public void AServedLoadPaysTimesTheBoost(int boost, double paid, string label)
    {
        using var game = new GameHost();
        game.AddFloors(1);
        RestaurantController room = Room(game);
        if (boost > 0)
        {
            BoostManager.instance!.AddBoostItem(new Boost { duration = 600, effective = boost, remaining = 600 });
        }

        game.Elevator.SetCash(50);
        double cash = game.Database.cash;
        var raised = new List<double>();
        game.Game.onCashChange += raised.Add;
        room.StartTransport();
        Assert.True(game.Host.RunUntil(() => room.waiterController[0].totalCashTransfer > 0, 10));
        Assert.Equal(("50", true), (room.waiterController[0].cashText.Content, room.waiterController[0].cashText.GameObject.ActiveSelf));
        Assert.Equal(0, game.Restaurant.elevator.cash);
        Assert.Equal(cash, game.Database.cash);

        Assert.True(game.Host.RunUntil(() => game.Database.cash > cash, 10));
        Assert.Equal(cash + paid, game.Database.cash);
        Assert.Contains(cash + paid, raised);
        JumpCash jump = GameObject.FindObjectOfType<JumpCash>()!;
        Assert.Equal(label, jump.cashText.Content);
        Assert.False(room.waiterController[0].cashText.GameObject.ActiveSelf);

        // The first sale points the player at the managers, once the first hire (100) is affordable.
        Assert.Equal(game.Database.cash >= 100, game.Floors[0].tutorial_5!.ActiveSelf);
        game.Game.SetCash(100);
        Assert.True(game.Floors[0].tutorial_5!.ActiveSelf);

        // The label goes back to the pool once its animation is over.
        game.Host.RunFor(1.5);
        Assert.False(jump.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWaiterWhoseStoreWasEmptiedWalksOnWithoutServing()
    {
        using var game = new GameHost();
        RestaurantController room = Room(game);
        game.Restaurant.restaurant.level = 5;
        room.Upgrade();
        Assert.Equal(2, room.waiterController.Count);

        // The second waiter rests nearer the store, arrives first and takes all 60 at the end of
        // its wait; the first waits for what it saw on arrival and finds nothing left.
        game.Elevator.SetCash(60);
        double cash = game.Database.cash;
        Assert.True(UiInput.TapButton("DiningRoom"));
        var clips = new[] { new List<string>(), new List<string>() };
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            for (int i = 0; i < 2; i++)
            {
                string clip = room.waiterController[i].animator.CurrentClip!;
                if (clips[i].Count == 0 || clips[i][^1] != clip)
                {
                    clips[i].Add(clip);
                }
            }

            game.Host.Step();
        }

        Assert.Equal(["Run_01", "Idle_02", "Run_02", "Idle_02", "Run_01", "Idle_01"], clips[1]);
        Assert.Equal(["Run_01", "Idle_02", "Run_01", "Idle_01"], clips[0]);
        Assert.Equal(cash + 60, game.Database.cash);
        Assert.All(room.waiterController, w => Assert.True(w.isIdle));
        Assert.Equal(0, game.Elevator.processCount);
        Assert.False(game.Elevator.productFX.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABonusLevelAddsAWaiterFurtherLeft(bool managed)
    {
        using var game = new GameHost();
        RestaurantController room = Room(game);
        if (managed)
        {
            room.managerController = new TestManagerSlot { hasManager = true };
        }

        game.Restaurant.restaurant.level = 5;
        room.Upgrade();

        Assert.Equal(2, room.waiterController.Count);
        WaiterController added = room.waiterController[1];
        Assert.Equal(room.gatheringPoint.LocalPosition - new System.Numerics.Vector3(30f, 0f, 0f), added.restingPosition);
        Assert.Equal(!managed, added.isIdle);
        Assert.Equal(!managed, room.waiterController[0].isIdle);
        Assert.Equal("Level \n5", room.levelText.Content);

        // A managed room keeps serving: the waiters go round again without a tap.
        game.Host.RunFor((2 * WalkSeconds) + 1);
        Assert.Equal(!managed, room.waiterController[0].isIdle);
    }

    private static RestaurantController Room(GameHost game) => (RestaurantController)game.Game.restaurant!;

    private static float Vector(Transform a, Transform b) => System.Numerics.Vector3.Distance(a.Position, b.Position) / Constant.unitPixels;

    /// <summary>Steps through one round, noting each new clip and whether the store's pick-up effect showed.</summary>
    private static List<string> Watch(GameHost game, WaiterController waiter, out bool effect)
    {
        var clips = new List<string> { waiter.animator.CurrentClip! };
        effect = false;
        for (int frame = 0; frame < 60 * 20 && !waiter.isIdle; frame++)
        {
            game.Host.Step();
            effect |= game.Elevator.productFX.ActiveSelf;
            if (clips[^1] != waiter.animator.CurrentClip)
            {
                clips.Add(waiter.animator.CurrentClip!);
            }
        }

        return clips;
    }
}
