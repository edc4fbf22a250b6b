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

            // The whole roof shows, the sign over the shop included.
            Assert.True(view.WorldRect.YMax - slot.YMax >= 170f, $"the roof is cut off after floor {floor + 1}: {slot}");
        }

        // Scrolled so that only the shop peeks out under the top: a purchase brings the whole roof back.
        ScrollRect building = view.GameObject.GetComponent<ScrollRect>()!;
        building.ScrollBy(new System.Numerics.Vector2(0f, (view.WorldRect.YMax - shop.WorldRect.YMax) - 20f));
        game.Host.Step();
        Assert.True(view.WorldRect.YMax - shop.WorldRect.YMax < 100f);
        game.AddFloors(1);
        game.Host.Step();
        Assert.True(view.WorldRect.YMax - shop.WorldRect.YMax >= 170f);

        // Scrolled down to the lobby, a new floor does not drag the view away from where the player looks.
        ScrollRect scroll = view.GameObject.GetComponent<ScrollRect>()!;
        scroll.VerticalNormalizedPosition = 0f;
        game.Host.Step();
        game.AddFloors(1);
        game.Host.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }
}
