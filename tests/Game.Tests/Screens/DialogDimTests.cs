/*
 * Opens a second dialog over the settings and checks that the game is darkened by one backdrop,
 * not two, before, during and after. Darkness and blocking are tested apart: the settings must
 * refuse taps while the other dialog is open, however many backdrops are visible.
 */
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;
using Morla.Core.UI;

namespace Game.Tests.Screens;

public sealed class DialogDimTests
{
    [Theory]
    [InlineData("StatisticsButton", "StatisticsClose")]
    [InlineData("RateButton", "RateLaterButton")]
    [InlineData("ImportSaveButton", "ConfirmNo")]
    public void ADialogOpenedFromTheSettingsDimsTheGameOnceAndStillKeepsTheSettingsFromTaps(string open, string close)
    {
        using var game = new GameHost(beforeStart: () => DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]));
        // The text is on the clipboard before any tap, ready for the import case, which expects a
        // confirmation dialog to appear.
        Clipboard.SetText("DWSAVE1.x.y");
        Assert.True(UiInput.TapButton("SettingsButton"));
        game.Host.Step(30);
        // VisibleDims counts only popups whose own Image is enabled with an alpha above zero, so a
        // backdrop may be hidden in either way.
        Assert.Equal(1, VisibleDims());

        Assert.True(UiInput.TapButton(open));
        game.Host.Step(30);
        // Two popups are open but one dim shows, so one of them must have given up its own.
        Assert.Equal(2, Popup.OpenPopups.Count);
        Assert.Equal(1, VisibleDims());
        Assert.False(UiInput.TapButton("LanguageButton"), "the settings under the dialog took a tap");

        Assert.True(UiInput.TapButton(close));
        game.Host.Step(30);
        Assert.Single(Popup.OpenPopups);
        Assert.Equal(1, VisibleDims());

    }

    // Each open dialog's full-screen backdrop that still shows.
    private static int VisibleDims() => Popup.OpenPopups.Count(p => p.GetComponent<Image>() is { Enabled: true } dim && dim.Color.A > 0f);
}
