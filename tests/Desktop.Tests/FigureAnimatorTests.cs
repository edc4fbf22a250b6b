/*
 * Checks the poses FigureAnimator.Pose returns for a role, a clip name and a time. The tests
 * sample chosen times and read the leg angles or the carried item, or compare whole poses by
 * value.
 */
using Dumbwaiter.Desktop.Figures;

namespace Desktop.Tests;

public sealed class FigureAnimatorTests
{
    [Theory]
    [InlineData("Run_01")]
    [InlineData("Run_02")]
    public void WalkingSwingsTheLegsInOppositePhases(string clip)
    {
        FigurePose early = FigureAnimator.Pose(FigureRole.Cook, clip, 0.15f);
        FigurePose late = FigureAnimator.Pose(FigureRole.Cook, clip, 0.45f);

        // The margin of 20 on either side of zero rules out a faint swing, and the legs must have
        // swapped sides between 0.15 and 0.45.
        Assert.True(early.FrontLeg > 20f && early.BackLeg < -20f);
        Assert.True(late.FrontLeg < -20f && late.BackLeg > 20f);
    }

    /// <summary>
    /// Role and clip count together: Run_02 gives a cook a Dish but a waiter a Tray.
    /// </summary>
    [Theory]
    [InlineData("Cook", "Run_01", "None")]
    [InlineData("Cook", "Run_02", "Dish")]
    [InlineData("Waiter", "Run_02", "Tray")]
    [InlineData("Cook", "Idle_02", "Spoon")]
    [InlineData("Waiter", "Idle_02", "Tray")]
    [InlineData("Cook", "Making_04", "Pan")]
    [InlineData("Manager", "Idle_01", "None")]
    public void ClipsDecideWhatTheHandsHold(string role, string clip, string carry)
    {
        Assert.Equal(Enum.Parse<FigureCarry>(carry), FigureAnimator.Pose(Enum.Parse<FigureRole>(role), clip, 0.3f).Carry);
    }

    [Fact]
    public void UnknownClipsRestAndNoClipIsTheSetUpPose()
    {
        // Both poses use time 0.7, so they match only if the unknown clip falls back to Idle_01.
        Assert.Equal(FigureAnimator.Pose(FigureRole.Cook, "Idle_01", 0.7f), FigureAnimator.Pose(FigureRole.Cook, "Dance_99", 0.7f));
        Assert.Equal(FigureAnimator.SetUpPose, FigureAnimator.Pose(FigureRole.Cook, null, 5f));
        // Shows that Idle_01 moves with time.
        Assert.NotEqual(FigureAnimator.Pose(FigureRole.Cook, "Idle_01", 0.6f), FigureAnimator.Pose(FigureRole.Cook, "Idle_01", 1.2f));
    }

    [Fact]
    public void TheFourChefClipsAreDifferentMoves()
    {
        var poses = new[] { "Making_01", "Making_02", "Making_03", "Making_04" }
            .Select(c => FigureAnimator.Pose(FigureRole.Cook, c, 0.2f))
            .ToArray();

        // All four are sampled at 0.2, so two clips sharing a pose there would lower the count.
        Assert.Equal(4, poses.Distinct().Count());
    }
}
