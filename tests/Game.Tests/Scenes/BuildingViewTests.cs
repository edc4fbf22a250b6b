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

    [Fact]
    public void TheSkyCoversJustTheRoofOnScreenInTheColoursOfTheWholeScreen()
    {
        using var game = new GameHost();
        RectTransform screen = GameObject.Find("GameCanvas")!.RectTransform!;
        RectTransform roof = GameObject.Find("Roof")!.RectTransform!;
        Gradient sky = GameObject.Find("Sky")!.GetComponent<Gradient>()!;
        ScrollRect scroll = GameObject.Find("BuildingView")!.GetComponent<ScrollRect>()!;
        game.AddFloors(12);
        game.Host.Step();

        // Top of the building (roof on screen), lower (the roof cut by the top of the screen), the lobby (roof gone).
        foreach (float position in new[] { 1f, 0.8f, 0f })
        {
            scroll.VerticalNormalizedPosition = position;
            game.Host.Step();
            Rect whole = screen.WorldRect, part = roof.WorldRect, drawn = sky.RectTransform!.WorldRect;
            float top = MathF.Min(part.YMax, whole.YMax), bottom = MathF.Max(part.Y, whole.Y);
            Assert.Equal(top > bottom, sky.Enabled);
            if (top > bottom)
            {
                Assert.Equal(top, drawn.YMax, 2);
                Assert.Equal(bottom, drawn.Y, 2);
                Assert.Equal(Color.Lerp(SkyTop, SkyBottom, (whole.YMax - top) / whole.Height), sky.Top);
                Assert.Equal(Color.Lerp(SkyTop, SkyBottom, (whole.YMax - bottom) / whole.Height), sky.Bottom);
            }
        }

        Assert.True(roof.WorldRect.Y > screen.WorldRect.YMax, "the roof is above the screen at the lobby");
    }

    private static readonly Color SkyTop = Color.FromHex("#6EC6F0FF");
    private static readonly Color SkyBottom = Color.FromHex("#CDEFFFFF");
}
