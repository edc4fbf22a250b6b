using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

/// <summary>However slowly the window draws, the game moves on in steps of a 60 Hz frame at most.</summary>
public sealed class DrawRateTests
{
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 144f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / DrawRate.Unfocused, 30)]
    [InlineData(0.1f, 6)]
    public void AFrameOfRealTimeIsPlayedInStepsOfASixtiethAtMost(float delta, int steps)
    {
        Assert.Equal(steps, DrawRate.GameSteps(delta));
        Assert.True(delta / steps <= (1f / 60f) + 1e-6f);
    }

    [Fact]
    public void AnUnfocusedWindowPlaysAllOfItsSlowFramesAndAFocusedOneKeepsTheCap()
    {
        var rate = new DrawRate();
        Assert.Equal(0.1f, rate.LongestFrame(0.1f));

        // Drawing twice a second: half a second of play each frame, not a fifth of it.
        rate.Apply(focused: false, uncapped: false);
        Assert.True(rate.LongestFrame(0.1f) >= 1f / DrawRate.Unfocused);
    }
}
