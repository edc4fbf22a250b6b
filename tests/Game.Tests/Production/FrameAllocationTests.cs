using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production;

namespace Game.Tests.Production;

/// <summary>
/// A late game in its steady state makes no garbage: every floor managed and cooking, the cabin
/// on its trips, the dining room serving, a boost counting down, and every label that follows
/// them rewritten as they go. A save during play may allocate; the frames between saves may not.
/// </summary>
[Collection(AllocationCountCollection.Name)]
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

    [Fact]
    public void ASaveDuringPlayThatChangedNothingMakesNoTextAndOneThatDidStoresTheRecord()
    {
        using var game = new GameHost(seed: 20261224);
        game.ManageLateGame();
        game.Host.RunFor(10);
        DataManager data = DataManager.Instance;
        string key = data.configuration.general.dataName;
        data.SaveDuringPlay();
        Dumbwaiter.Services.PlayerPrefs.WaitForWrites();

        // Nothing changed: no text is made (the serialiser keeps a few hundred bytes of its own state).
        long before = GC.GetAllocatedBytesForCurrentThread();
        data.SaveDuringPlay();
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);

        // A change: the stored text is the record as the reader reads it, stamp included.
        string earlier = Dumbwaiter.Services.PlayerPrefs.GetString(key);
        data.database.diamond++;
        data.SaveDuringPlay();
        string stored = Dumbwaiter.Services.PlayerPrefs.GetString(key);

        Assert.NotEqual(earlier, stored);
        Assert.Equal(Dumbwaiter.Services.Json.ToJson(data.database), stored);
        Dumbwaiter.Services.PlayerPrefs.WaitForWrites();
    }
}
