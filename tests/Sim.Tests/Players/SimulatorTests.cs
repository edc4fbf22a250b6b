using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Services;
using Dumbwaiter.Sim.Players;

namespace Sim.Tests.Players;

/// <summary>The balancing simulator on the shipped settings: what a scripted new player meets, and when.</summary>
public sealed class SimulatorTests
{
    private static readonly MilestoneKind[] s_thingsToDo =
        [MilestoneKind.Floor, MilestoneKind.FirstManager, MilestoneKind.Manager, MilestoneKind.Skill, MilestoneKind.BarrierMet, MilestoneKind.BarrierCleared];

    private static string Resource(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "Resources", name + ".json");

    private static Configuration Shipped() => Json.FromJson<Configuration>(File.ReadAllText(Resource(Configuration.ResourceName)));

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    [Fact]
    public void TheSameSeedMeetsTheSameThingsAtTheSameTimes()
    {
        SimulationResult first = new Simulator(Shipped(), Simulator.Spender, seed: 7).Run(0.3);
        SimulationResult second = new Simulator(Shipped(), Simulator.Spender, seed: 7).Run(0.3);
        SimulationResult other = new Simulator(Shipped(), Simulator.Tapper, seed: 8).Run(0.3);

        Assert.Contains(first.Events, e => e.Kind == MilestoneKind.FirstManager);
        Assert.Equal(first.Events, second.Events);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.Samples, second.Samples);
        Assert.Equal(first.Interstitials, second.Interstitials);
        Assert.Equal(first.Cash.Total, second.Cash.Total);
        Assert.NotEqual(first.Events, other.Events);
    }

    [Fact]
    public void TappingNewPlayersMeetThePacingMarks()
    {
        Configuration shipped = Shipped();
        List<SimulationResult> runs = [.. new[] { 12345, 12346, 12347 }.Select(seed => new Simulator(shipped, Simulator.Tapper, seed).Run(1))];

        Assert.InRange(Median(runs.Select(r => r.First(MilestoneKind.Floor) ?? double.MaxValue)), 0, 10);
        Assert.InRange(Median(runs.Select(r => r.First(MilestoneKind.FirstManager) ?? double.MaxValue)), 0, 180);
        Assert.InRange(Median(runs.Select(r => r.First(MilestoneKind.BarrierMet) ?? double.MaxValue)), 600, 1200);

        foreach (SimulationResult run in runs)
        {
            double last = 0;
            foreach (Milestone m in run.Events.Where(e => s_thingsToDo.Contains(e.Kind)).Append(new Milestone(3600, MilestoneKind.Floor, "the hour's end", 0, 0, 0)))
            {
                Assert.True(m.Seconds - last <= 120, $"seed {run.Seed}: nothing new to do from {last:0} s to {m.Seconds:0} s ({m.Text})");
                last = m.Seconds;
            }

            // Each floor and barrier is noted once, in order.
            Assert.Equal(Enumerable.Range(1, run.Events.Count(e => e.Kind == MilestoneKind.Floor)).Select(n => "Floor " + n + " bought"), run.Events.Where(e => e.Kind == MilestoneKind.Floor).Select(e => e.Text));
            Assert.Equal(
                ["First dining room manager", "First elevator manager", "First kitchen manager"],
                run.Events.Where(e => e.Kind == MilestoneKind.FirstManager).Select(e => e.Text).Order(StringComparer.Ordinal));

            // Interstitials: none in the first 10 minutes of play, then at most one per 10 minutes.
            Assert.NotEmpty(run.Interstitials);
            Assert.True(run.Interstitials[0] >= 600, $"seed {run.Seed}: an interstitial after {run.Interstitials[0]:0} s of play");
            Assert.All(run.Interstitials.Zip(run.Interstitials.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 600, $"seed {run.Seed}: interstitials {gap:0} s apart"));
        }
    }

    [Fact]
    public void ATapperReachesTheLastBarrierWithinHoursWithoutALongWaitAndACasualPlayerMeetsSomethingNewEverySessionOfTheFirstThreeDays()
    {
        Configuration shipped = Shipped();
        int barriers = shipped.kitchen.maxFloor / shipped.kitchen.barrierStep;
        int lastBarrierFloor = barriers * shipped.kitchen.barrierStep;

        // The tapper's first day, shortened: every floor up to the last barrier within 8 hours,
        // the barriers before it cleared, and no stretch of play on the way longer than 45 minutes.
        SimulationResult tapper = new Simulator(shipped, Simulator.Tapper, seed: 12345).Run(8);
        double? reached = tapper.When("Floor " + lastBarrierFloor + " bought");
        Assert.True(reached is not null, "the tapper did not reach the last barrier in 8 hours");
        Assert.Equal(barriers - 1, tapper.Events.Count(e => e.Kind == MilestoneKind.BarrierCleared));
        double last = 0;
        foreach (Milestone m in tapper.Progress)
        {
            Assert.True(m.PlaySeconds - last <= 45 * 60, $"{m.Text}: {m.PlaySeconds - last:0} s of play after the last new floor or barrier");
            last = m.PlaySeconds;
        }

        // The last barrier's wait is what holds the last floors past day 3, and the diamonds a
        // tapper earned on the way skip none of it.
        Dumbwaiter.Game.Core.Settings.Barrier wall = shipped.barrier[barriers - 1];
        Assert.True(reached!.Value + wall.unlockDuration >= 3 * Simulator.DaySeconds, "the last barrier clears before day 3");
        Assert.True(shipped.general.startDiamond + tapper.Days.Sum(d => d.BonusDiamonds) < wall.diamondToUnlock * 0.9, "the tapper's diamonds skip the last barrier");

        // The casual player's first three days: nine sessions of ten minutes, each with a new floor or a cleared barrier.
        SimulationResult casual = new Simulator(shipped, Simulator.Casual, seed: 12345).Run(3 * 24);
        Assert.Equal(9, casual.Sessions.Count);
        Assert.All(casual.Sessions, s => Assert.Equal(Simulator.CasualSessionSeconds, s.End - s.Start, 0.5));
        Assert.True(casual.When("Floor 15 bought") <= 3 * Simulator.DaySeconds, "floor 15 not bought in three days of casual play");
        (int empty, int counted) = casual.SessionsWithoutProgress(casual.SimulatedSeconds, shipped.kitchen.maxFloor);
        Assert.Equal(9, counted);
        Assert.Equal(0, empty);
    }

    [Fact]
    public void TheCheapestPackPaysAtMostHalfAnHourOfSalesFromTheFirstMinuteAndTheFreeDiamondsStayWithinTheDailyLimit()
    {
        Configuration shipped = Shipped();
        SimulationResult run = new Simulator(shipped, Simulator.Spender, seed: 12345).Run(3);

        // What the cheapest pack would pay, looked at every turn once the sales have started,
        // and what the packs the spender bought did pay.
        Assert.InRange(run.PackMostSeconds, 1, 1800);
        Assert.All(run.Packs, p => Assert.True(p.Cash <= 1800 * p.IncomePerSecond, $"a pack paid {p.Cash:0} at {p.IncomePerSecond:0}/s"));

        // The spender takes every free diamond and spends them.
        int daily = shipped.freeCash.diamondBonus * (1 + shipped.freeCash.watchAdLimited);
        Assert.Equal(daily, run.Days[0].FreeDiamonds);
        Assert.True(run.Days[0].DiamondsSpent > 0, "the spender spent no diamonds");
        Assert.True(run.Days[0].Videos > shipped.freeCash.watchAdLimited, "the spender watched no other videos");
        Assert.True(run.Cash.Sales > 0);
    }

    [Fact]
    public void AnIdlePlayerIsPaidForTheHoursAwayCappedAtTheLongestAbsence()
    {
        Configuration shipped = Shipped();
        SimulationResult run = new Simulator(shipped, Simulator.Idle).Run(9);

        List<Milestone> collected = run.Events.Where(e => e.Kind == MilestoneKind.Collected).ToList();
        Assert.NotEmpty(collected);
        int paid = (int)Math.Min(Simulator.IdleAwaySeconds, shipped.general.maxOfflineTime);
        Assert.All(collected, c => Assert.EndsWith(" for " + GameUtilities.DateTime.Convert(paid) + " away", c.Text));
        Assert.True(run.Cash.AwayPay > 0);

        // Sessions start every few hours: nothing happens between one session's end and the next.
        double sessionEnd = Simulator.IdleSessionSeconds;
        Assert.DoesNotContain(run.Events, e => e.Seconds > sessionEnd && e.Seconds < sessionEnd + Simulator.IdleAwaySeconds);
    }

    [Fact]
    public void AnIdlePlayerSeesNoInterstitialSoonerThanTenMinutesOfPlayAfterTheLast()
    {
        // Six sessions of 5 minutes 4 hours apart: the hours closed do not count towards the gap.
        SimulationResult run = new Simulator(Shipped(), Simulator.Idle, seed: 12345).Run(21);

        Assert.Equal(6, run.Sessions.Count);
        Assert.InRange(run.Interstitials.Count, 1, 2);
        Assert.True(run.Interstitials[0] >= 600, $"an interstitial after {run.Interstitials[0]:0} s of play");
        Assert.All(run.Interstitials.Zip(run.Interstitials.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 600, $"interstitials {gap:0} s of play apart"));
    }

    /// <summary>
    /// A player who comes back to the game collects the hours away on its first turn, once, from
    /// the welcome-back screen of the game just opened, not from the screen of the game it closed.
    /// </summary>
    [Theory]
    [InlineData(Simulator.Casual, 5.5, 4 * 3600 + 50 * 60)] // closed at 8:10, back at 13:00
    [InlineData(Simulator.Idle, 4.2, Simulator.IdleAwaySeconds)]
    public void AwayPayIsCollectedOnTheFirstTurnOfTheNextSession(string strategy, double hours, double away)
    {
        SimulationResult run = new Simulator(Shipped(), strategy, seed: 12345).Run(hours);

        Assert.Equal(2, run.Sessions.Count);
        Session back = run.Sessions[1];
        Assert.Equal(away, back.Start - run.Sessions[0].End, 0.5);
        Milestone collected = Assert.Single(run.Events, e => e.Kind == MilestoneKind.Collected);
        Assert.InRange(collected.Seconds, back.Start, back.Start + Simulator.TurnSeconds);
        // Paid once, for the absence up to the cap at the idle income the game was closed with.
        double paid = Math.Min(away, Shipped().general.maxOfflineTime);
        Assert.EndsWith(" for " + GameUtilities.DateTime.Convert((int)paid) + " away", collected.Text);
        Assert.True(collected.IncomePerSecond > 0);
        Assert.Equal(collected.IncomePerSecond * paid, run.Cash.AwayPay, collected.IncomePerSecond * paid * 1e-9);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)] // a turn of 7.5 frames
    [InlineData(45)] // 11.25
    [InlineData(24)]
    public void AtAnyFrameRateThePlayerKeepsItsPaceAndThePlayTheHoursAsked(int rate)
    {
        const double hours = 0.1;
        SimulationResult run = new Simulator(Shipped(), Simulator.Tapper, seed: 12345) { FrameSeconds = 1f / rate }.Run(hours);

        // Turns that are not whole frames carry the difference on, so the player presses four
        // times a second at every rate, and the frames add up to the hours asked.
        Assert.Equal(hours * 3600, run.Days[0].PlaySeconds, 0.5);
        Assert.InRange(run.Turns, (hours * 3600 / Simulator.TurnSeconds) - 1, (hours * 3600 / Simulator.TurnSeconds) + 2);
        Assert.InRange(run.Frames, (long)(hours * 3600 * rate) - 1, (long)(hours * 3600 * rate) + (long)Math.Ceiling(rate * Simulator.TurnSeconds) + 2);
        Assert.Contains(run.Events, e => e.Kind == MilestoneKind.FirstManager);
    }

    [Fact]
    public void AnUnknownStrategyIsRefused() =>
        Assert.Throws<ArgumentException>(() => new Simulator(Shipped(), "speedrunner"));
}
