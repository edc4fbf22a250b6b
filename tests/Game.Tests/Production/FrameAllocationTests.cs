using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;

namespace Game.Tests.Production;

/// <summary>
/// A late game in its steady state makes no garbage: every floor managed and cooking, the cabin
/// on its trips, the dining room serving, a boost counting down, and every label that follows
/// them rewritten as they go. A save during play may allocate; the frames between saves may not.
/// </summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void SteadyFramesOfAManagedLateGameAllocateNothing()
    {
        using var game = new GameHost(seed: 20261224);
        game.ManageLateGame();
        BoostManager.instance!.AddBoostItem(new Boost { duration = 3600, effective = 2, remaining = 3600 });

        // Into the steady state, then a save, so the next one is a whole interval away.
        game.Host.RunFor(120);
        DataManager.Instance.SaveDuringPlay();
        game.Host.Step();
        double cashBefore = game.Database.cash;
        string boostBefore = BoostManager.instance.mainScreenRemaining.Content;

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.RunFor(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);

        // The frames did their work: cash came in and the boost's label counted down.
        Assert.True(game.Database.cash > cashBefore, "no cash came in");
        Assert.NotEqual(boostBefore, BoostManager.instance.mainScreenRemaining.Content);
    }
}
