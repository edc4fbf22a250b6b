using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;

namespace Game.Tests.Scenes;

/// <summary>What the player must be able to see: nothing of the scene hides what it points at.</summary>
public sealed class GameLayoutTests
{
    [Fact]
    public void WaitersAtRestStandClearOfTheDiningRoomsLevelButton()
    {
        using var game = new GameHost();
        game.Host.Step();
        var restaurant = (RestaurantController)game.Game.restaurant!;
        Rect button = GameObject.Find("RestaurantLevelButton")!.RectTransform!.WorldRect;

        Assert.NotEmpty(restaurant.waiterController);
        foreach (WaiterController waiter in restaurant.waiterController)
        {
            Rect body = waiter.RectTransform!.WorldRect;
            Assert.True(body.Intersect(button).Width * body.Intersect(button).Height == 0f, $"waiter {body} behind the level button {button}");
        }
    }

    [Fact]
    public void TheHireHintPointsAtTheFloorsManagerSlotWithoutCoveringIt()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Host.Step();
        KitchenController floor = game.Floors[0];
        floor.Tutorial_5();
        game.Host.Step();

        Rect slot = floor.Transform.Find("ManagerSlot")!.GameObject.RectTransform!.WorldRect;
        Rect ribbon = floor.tutorial_5!.Transform.Find("Ribbon")!.GameObject.RectTransform!.WorldRect;
        Rect pointer = floor.tutorial_5.Transform.Find("Pointer")!.GameObject.RectTransform!.WorldRect;

        Assert.Equal(0f, ribbon.Intersect(slot).Width * ribbon.Intersect(slot).Height);
        Assert.InRange(pointer.Center.X, slot.X, slot.XMax);
        Assert.InRange(pointer.YMax, slot.Y - 6f, slot.Y + 1f);
    }
}
