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
        game.Host.Step();

        Assert.False(game.Game.PoUpOpen);
        Assert.Null(UiInput.FindButton("SettingsClose"));
    }
}
