using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Services;

namespace Game.Tests.Scenes;

public sealed class AdTimerSceneTests
{
    [Fact]
    public void AnyOpenDialogHoldsTheWarningBackAndEveryWarningStandsOverTheHudWithItsClose()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        GameObject warning = GameObject.Find("AdTimerLayer")!.Transform.Find("InterstitialTimerPopUp")!.GameObject;

        // Two dialogs: closing the one on top leaves the other, and the warning still waits.
        Assert.True(UiInput.TapButton("SettingsButton"));
        Notification.instance!.Confirm(() => { }, "Sure?");
        game.Host.RunFor(AdTimerScene.IntervalSeconds + 0.5);
        Assert.True(UiInput.TapButton("ConfirmNo"));
        Assert.True(game.Game.PoUpOpen);
        game.Host.RunFor(AdTimerScene.IntervalSeconds + 0.5);
        Assert.Equal(2, Debug.Lines.Count(l => l == "---------------------------intestitial Timer not ready"));
        Assert.False(warning.ActiveSelf);

        Assert.True(UiInput.TapButton("SettingsClose"));
        game.Host.RunFor(AdTimerScene.IntervalSeconds);
        Assert.True(warning.ActiveSelf);

        // Over the boost button, its close control is what a tap there reaches, every time.
        for (int shown = 0; shown < 2; shown++)
        {
            Assert.True(UiInput.TapButton("InterstitialTimerClose"), "warning " + shown);
            Assert.False(warning.ActiveSelf);
            game.Host.RunFor(AdTimerScene.IntervalSeconds + 2.5);
            Assert.True(warning.ActiveSelf);
        }
    }
}
