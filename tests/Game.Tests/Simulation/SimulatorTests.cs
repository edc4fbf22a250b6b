/*
 * Runs the balancing simulator on the configuration file beside the test binaries and checks the
 * timeline of milestones that comes back. Each test builds its own Simulator, calls Run with a
 * length in hours and reads the events by kind, by time in seconds and by text. Because the limits
 * are checked against the shipped values, a change to the balance alone can fail these tests.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Simulation;

namespace Game.Tests.Simulation;

/// <summary>The balancing simulator on the shipped settings: what a scripted new player meets, and when.</summary>
public sealed class SimulatorTests
{
    /// <summary>
    /// The kinds that close a gap in the pacing check. Collected is not among them, so being paid
    /// does not count as something new to do.
    /// </summary>
    private static readonly MilestoneKind[] s_thingsToDo =
        [MilestoneKind.Floor, MilestoneKind.FirstManager, MilestoneKind.Manager, MilestoneKind.Skill, MilestoneKind.BarrierMet, MilestoneKind.BarrierCleared];

    private static Configuration Shipped() => Json.FromJson<Configuration>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", Configuration.ResourceName + ".json")));

    [Fact]
    public void TheSameSeedMeetsTheSameThingsAtTheSameTimes()
    {
        SimulationResult first = new Simulator(Shipped(), Simulator.Tapper, seed: 7).Run(0.2);
        SimulationResult second = new Simulator(Shipped(), Simulator.Tapper, seed: 7).Run(0.2);

        // Guards the comparison below, since two empty event lists would also be equal.
        Assert.Contains(first.Events, e => e.Kind == MilestoneKind.FirstManager);
        Assert.Equal(first.Events, second.Events);
        Assert.Equal(first.Frames, second.Frames);
    }

    [Fact]
    public void ATappingNewPlayerMeetsThePacingMarks()
    {
        SimulationResult run = new Simulator(Shipped(), Simulator.Tapper).Run(1);

        // A milestone that never came gives null, which becomes double.MaxValue and fails the
        // range just as a late one does.
        Assert.InRange(run.First(MilestoneKind.Floor) ?? double.MaxValue, 0, 10);
        Assert.InRange(run.First(MilestoneKind.FirstManager) ?? double.MaxValue, 0, 180);
        Assert.InRange(run.First(MilestoneKind.BarrierMet) ?? double.MaxValue, 600, 1200);

        double last = 0;
        // The added entry at 3600 s closes the last gap: if the last real event came at 3450 s,
        // the 150 s left would fail.
        foreach (Milestone m in run.Events.Where(e => s_thingsToDo.Contains(e.Kind)).Append(new Milestone(3600, MilestoneKind.Floor, "the hour's end", 0, 0, 0)))
        {
            Assert.True(m.Seconds - last <= 120, $"nothing new to do from {last:0} s to {m.Seconds:0} s ({m.Text})");
            last = m.Seconds;
        }

        // Each floor and barrier is noted once, in order.
        Assert.Equal(Enumerable.Range(1, run.Events.Count(e => e.Kind == MilestoneKind.Floor)).Select(n => "Floor " + n + " bought"), run.Events.Where(e => e.Kind == MilestoneKind.Floor).Select(e => e.Text));
        // Sorted by text, so the managers may be hired in any order, but there must be exactly
        // these three.
        Assert.Equal(
            ["First dining room manager", "First elevator manager", "First kitchen manager"],
            run.Events.Where(e => e.Kind == MilestoneKind.FirstManager).Select(e => e.Text).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AnIdlePlayerIsPaidForTheHoursAwayCappedAtTheLongestAbsence()
    {
        Configuration shipped = Shipped();
        SimulationResult run = new Simulator(shipped, Simulator.Idle).Run(9);

        List<Milestone> collected = run.Events.Where(e => e.Kind == MilestoneKind.Collected).ToList();
        // Assert.All passes on an empty list, so this has to come first.
        Assert.NotEmpty(collected);
        Assert.All(collected, c => Assert.EndsWith(" for " + GameUtilities.DateTime.Convert(shipped.general.maxOfflineTime) + " away", c.Text));

        // Sessions start every few hours: nothing happens between one session's end and the next.
        double sessionEnd = Simulator.IdleSessionSeconds;
        // Covers the first absence only, with both ends left out, so an event exactly at the next
        // session's start is allowed.
        Assert.DoesNotContain(run.Events, e => e.Seconds > sessionEnd && e.Seconds < sessionEnd + Simulator.IdleAwaySeconds);
    }

    [Fact]
    public void AnUnknownStrategyIsRefused() =>
        Assert.Throws<ArgumentException>(() => new Simulator(Shipped(), "speedrunner"));
}
