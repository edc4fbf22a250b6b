using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Game.Tests.Scenes;

public sealed class BuildingViewTests
{
    [Fact]
    public void TheFloorShopStaysInViewAsTheBuildingGrowsUnderIt()
    {
        using var game = new GameHost();
        RectTransform view = GameObject.Find("BuildingView")!.RectTransform!;
        RectTransform shop = GameObject.Find("FloorShopSlot")!.RectTransform!;

        for (int floor = 0; floor < 8; floor++)
        {
            game.AddFloors(1);
            game.Host.Step();
            Rect slot = shop.WorldRect;
            Assert.True(slot.Y >= view.WorldRect.Y && slot.YMax <= view.WorldRect.YMax, $"shop out of view after floor {floor + 1}: {slot} in {view.WorldRect}");
        }

        // Scrolled down to the lobby, a new floor does not drag the view away from where the player looks.
        ScrollRect scroll = view.GameObject.GetComponent<ScrollRect>()!;
        scroll.VerticalNormalizedPosition = 0f;
        game.Host.Step();
        game.AddFloors(1);
        game.Host.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }
}
