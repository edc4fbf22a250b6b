using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

/// <summary>However slowly the window draws, the game moves on in steps of a 60 Hz frame at most.</summary>
public sealed class DrawRateTests
{
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 144f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / DrawRate.Unfocused, 15)]
    [InlineData(0.1f, 6)]
    public void AFrameOfRealTimeIsPlayedInStepsOfASixtiethAtMost(float delta, int steps)
    {
        Assert.Equal(steps, DrawRate.GameSteps(delta));
        Assert.True(delta / steps <= (1f / 60f) + 1e-6f);
    }
}
