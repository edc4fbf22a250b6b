/*
 * Removes the kitchen upgrade popup from a running scene and asks UpgradeScreens to show it,
 * expecting an exception in a debug build and only a logged message otherwise.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Screens.Upgrade;
using Dumbwaiter.Services;

namespace Game.Tests.Scenes;

public sealed class WiringTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALostScreenFailsInDevelopmentAndIsSkippedInRelease(bool development)
    {
        using var host = new GameHost();
        host.AddFloors(1);
        // The popup is closed at this point, so the search has to include inactive objects to find
        // it.
        GameObject.Destroy(GameObject.FindObjectOfType<KitchenPopup>(includeInactive: true)!.GameObject);
        host.Host.Step();
        Application.IsDebugBuild = development;

        if (development)
        {
            InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => UpgradeScreens.ShowKitchen(host.Floors[0]));
            Assert.Equal("The scene has no KitchenPopup.", error.Message);
        }
        else
        {
            UpgradeScreens.ShowKitchen(host.Floors[0]);
            Assert.True(Debug.Contains("The scene has no KitchenPopup."));
            // Skipping must not put a replacement popup into the scene either.
            Assert.Null(GameObject.FindObjectOfType<KitchenPopup>(includeInactive: true));
        }
    }
}
