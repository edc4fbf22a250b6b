/*
 * Presses Escape with one dialog open and then with two stacked, and checks that each press closes
 * just the topmost one.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Screens;

namespace Game.Tests.Scenes;

public sealed class BackKeyTests
{
    [Fact]
    public void TheBackKeyClosesTheOpenGameScreen()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Host.Step(5);
        Assert.True(UiInput.TapButton("SettingsButton"));
        game.Host.Step();
        Assert.True(game.Game.PoUpOpen);

        Input.PressKey(KeyCode.Escape);
        // The key is handled during this step. PoUpOpen drops at once, while the close button is
        // only looked for after another 0.3 seconds.
        game.Host.Step();

        Assert.False(game.Game.PoUpOpen);
        game.Host.RunFor(0.3);
        Assert.Null(UiInput.FindButton("SettingsClose"));
    }

    [Fact]
    public void TheBackKeyClosesOnlyTheDialogOnTop()
    {
        using var game = new GameHost();
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("StatisticsButton"));
        game.Host.RunFor(0.3);

        Input.PressKey(KeyCode.Escape);
        game.Host.RunFor(0.3);

        Assert.Null(UiInput.FindButton("StatisticsClose"));
        Assert.NotNull(UiInput.FindButton("SettingsClose"));
        // PoUpOpen stays true as long as any dialog remains, here the settings.
        Assert.True(game.Game.PoUpOpen);
    }
}
