using Dumbwaiter.Engine;
using Dumbwaiter.Game.Scenes;

namespace Game.Tests.Scenes;

public sealed class AdTimerSceneTests
{
    [Fact]
    public void TheWarningComesOnTheIntervalAndAnOpenGameScreenHoldsItBack()
    {
        using var game = new GameHost();
        GameObject warning = GameObject.Find("AdTimerLayer")!.Transform.Find("InterstitialTimerPopUp")!.GameObject;

        game.Game.PoUpOpen = true;
        game.Host.RunFor(AdTimerScene.IntervalSeconds + 0.5);
        Assert.True(Debug.Contains("---------------------------intestitial Timer not ready"));
        Assert.False(warning.ActiveSelf);

        game.Game.PoUpOpen = false;
        game.Host.RunFor(AdTimerScene.IntervalSeconds);
        Assert.True(Debug.Contains("---------------------------intestitial Timer ready"));
        Assert.True(warning.ActiveSelf);
        game.Host.RunFor(2.5);
        Assert.False(warning.ActiveSelf);
    }
}
