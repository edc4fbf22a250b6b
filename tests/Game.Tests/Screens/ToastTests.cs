/*
 * Shows toasts over the game's screens and compares their rectangle with the controls and titles
 * that are visible there. The theory opens a screen by a chain of button taps, raises a warning
 * and then a success, and asks Covered for the names of everything the toast lies on; an empty
 * list passes. Covered leaves out the building's own objects and, for buttons, those a raycast
 * cannot reach. The other test checks only the background and the success flag of the same shared
 * Notification instance.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Shop;

namespace Game.Tests.Screens;

/// <summary>Where a toast stands and how it looks: over no control or title of the screen below, good news not in the error's red.</summary>
public sealed class ToastTests
{
    [Theory]
    [InlineData("")]
    [InlineData("SettingsButton")]
    [InlineData("SettingsButton>RateButton")]
    [InlineData("SettingsButton>StatisticsButton")]
    [InlineData("ShopButton")]
    [InlineData("ShopButton>ShopInventoryButton")]
    [InlineData("BoostButton")]
    [InlineData("OverviewButton")]
    [InlineData("LevelButton")]
    [InlineData("ElevatorLevelButton")]
    [InlineData("RestaurantLevelButton")]
    [InlineData("ManagerSlot")]
    public void AToastCoversNoControlAndNoTitleOfTheScreenItIsShownOver(string path)
    {
        // Dropping empty entries turns "" into no taps at all, which tests the toast over the main
        // screen. "SettingsButton>RateButton" becomes two taps, the second on the screen that the
        // first one opened.
        string[] taps = path.Split('>', StringSplitOptions.RemoveEmptyEntries);
        using var game = new GameHost(beforeStart: () => DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]));
        game.Game.SetCash(1_000_000);
        // Some cases tap a floor's level button or manager slot, so a floor has to be bought
        // first.
        Assert.True(UiInput.TapButton("UnlockKitchenCoin"));
        game.Host.Step(2);
        foreach (string tap in taps)
        {
            Assert.True(UiInput.TapButton(tap), "cannot tap " + tap);
            // Gives the screen time to open before the next tap or the measurement, since its
            // controls may still be moving.
            game.Host.RunFor(0.5);
        }

        foreach (bool good in new[] { false, true })
        {
            if (good)
            {
                Notification.instance!.Success("Save copied");
            }
            else
            {
                Notification.instance!.Warning("Not Enough Diamond");
            }

            game.Host.RunFor(0.4);
            // Both kinds of toast are shown in warningPopup, so the same rectangle is measured for
            // good and bad news. The 0.4 seconds before it let the toast reach its place.
            Rect toast = Notification.instance.warningPopup.RectTransform!.WorldRect;
            // Covered is lazy. Turning it into an array runs the raycasts once, while the toast is
            // where it was measured.
            string[] covered = Covered(toast).ToArray();
            Assert.True(covered.Length == 0, string.Join(", ", taps) + ": the toast covers " + string.Join(", ", covered));
        }
    }

    [Fact]
    public void GoodNewsIsGreenAndAWarningRed()
    {
        using var game = new GameHost();
        Notification toast = Notification.instance!;

        toast.Success(GetFreeCoin.ReceivedText(5));
        Assert.Equal(("button_green", true), (toast.toastBackground!.Sprite!.Name, toast.ShowsSuccess));

        // Called on the toast that has just shown a success, so the background and the flag must
        // both be set back and not merely start out red.
        toast.Warning("Not Enough Diamond");
        Assert.Equal(("button_red", false), (toast.toastBackground.Sprite!.Name, toast.ShowsSuccess));
    }

    // Buttons of the screens over the building (the building's own rooms take taps everywhere),
    // and the titles of the open dialog.
    private static IEnumerable<string> Covered(Rect toast)
    {
        foreach (Button button in GameObject.FindObjectsOfType<Button>())
        {
            if (button.IsActiveAndEnabled && !InBuilding(button.Transform) && Reachable(button) && Overlaps(toast, button.RectTransform!.WorldRect))
            {
                yield return button.Name;
            }
        }

        foreach (Text text in GameObject.FindObjectsOfType<Text>())
        {
            // Titles are recognised by "Title" in the object's name. Empty ones are skipped since
            // there is nothing to hide, and the case-sensitive match leaves out names such as
            // "subtitle".
            if (text.IsActiveAndEnabled && text.Plain.Length > 0 && text.Name.Contains("Title", StringComparison.Ordinal) && !InBuilding(text.Transform)
                && Overlaps(toast, text.RectTransform!.WorldRect))
            {
                yield return text.Name + " \"" + text.Plain + "\"";
            }
        }
    }

    // A button under a dialog's backdrop is no control the player can use while the dialog is up.
    private static bool Reachable(Button button)
    {
        // Casts at the button's centre and climbs from whatever was hit. A hit on the button's own
        // label or icon counts because the climb arrives at the button; a backdrop's parents do
        // not lead there, and no hit at all gives false.
        Graphic? hit = UiInput.Raycast(button.RectTransform!.WorldRect.Center);
        for (Transform? node = hit?.Transform; node is not null; node = node.Parent)
        {
            if (node == button.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private static bool InBuilding(Transform transform)
    {
        // Climbs to the topmost transform and goes by its name, so depth in the hierarchy makes no
        // difference.
        Transform root = transform;
        while (root.Parent is { } parent)
        {
            root = parent;
        }

        return root.GameObject.Name == "GameCanvas";
    }

    private static bool Overlaps(Rect a, Rect b)
    {
        Rect both = a.Intersect(b);
        // The shared area must be more than one unit in both directions. Edges that touch, or an
        // overlap of 200 by 0.5, do not count as covering.
        return both.Width > 1f && both.Height > 1f;
    }
}
