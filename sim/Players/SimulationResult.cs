using System.Text.Json.Serialization;

namespace Dumbwaiter.Sim.Players;

/// <summary>What a run met, in order, and how long it took.</summary>
public sealed class SimulationResult
{
    public required string Strategy { get; init; }

    public int Seed { get; init; }

    public required double SimulatedSeconds { get; init; }

    public required List<Milestone> Events { get; init; }

    public required TimeSpan WallTime { get; init; }

    public required long Frames { get; init; }

    /// <summary>The scripted player's turns, one every <see cref="Simulator.TurnSeconds"/> of play.</summary>
    public long Turns { get; init; }

    /// <summary>The income every <see cref="Simulator.SampleSeconds"/> while the game was open.</summary>
    public List<IncomeSample> Samples { get; init; } = new();

    public List<Session> Sessions { get; init; } = new();

    public List<DayTally> Days { get; init; } = new();

    public List<PackPurchase> Packs { get; init; } = new();

    /// <summary>Seconds of play at which each interstitial was shown.</summary>
    public List<double> Interstitials { get; init; } = new();

    public CashSources Cash { get; init; } = new();

    /// <summary>The most the cheapest cash pack would have paid at any moment of play, in seconds of the sales then.</summary>
    public double PackMostSeconds { get; init; }

    /// <summary>When, on the clock since the new save, the cheapest pack paid that most.</summary>
    public double PackMostAt { get; init; }

    /// <summary>Simulated seconds per wall-clock second.</summary>
    [JsonIgnore]
    public double Speed => SimulatedSeconds / Math.Max(WallTime.TotalSeconds, 1e-9);

    /// <summary>The rows the table shows: floors, the first manager of each kind, barriers and collections (not the skills, later hires and upgrades).</summary>
    [JsonIgnore]
    public IEnumerable<Milestone> Table => Events.Where(e => e.Kind is not (MilestoneKind.Skill or MilestoneKind.Manager or MilestoneKind.Upgrade));

    /// <summary>When the first event of <paramref name="kind"/> happened, or null.</summary>
    public double? First(MilestoneKind kind) => Events.FirstOrDefault(e => e.Kind == kind)?.Seconds;

    /// <summary>When the event named <paramref name="text"/> happened, or null.</summary>
    public double? When(string text) => Events.FirstOrDefault(e => e.Text == text)?.Seconds;

    /// <summary>Floors bought, barriers met and cleared: what a player waits for.</summary>
    [JsonIgnore]
    public IEnumerable<Milestone> Progress => Events.Where(e => e.Kind is MilestoneKind.Floor or MilestoneKind.BarrierMet or MilestoneKind.BarrierCleared);

    /// <summary>
    /// The longest stretch of play without a new floor or barrier that ended on each day (1-based
    /// index 0 = day 1); a stretch still open when the run ended counts on the last day, unless
    /// every floor was bought.
    /// </summary>
    public double[] LongestWaits(int maxFloor)
    {
        int days = Math.Max(1, (int)Math.Ceiling(SimulatedSeconds / Simulator.DaySeconds));
        var waits = new double[days];
        double last = 0;
        foreach (Milestone m in Progress)
        {
            Put(m.Seconds, m.PlaySeconds - last);
            last = m.PlaySeconds;
        }

        if (Events.Count(e => e.Kind == MilestoneKind.Floor) < maxFloor)
        {
            double played = Sessions.Sum(s => s.End - s.Start);
            Put(SimulatedSeconds - 1, played - last);
        }

        return waits;

        void Put(double at, double wait)
        {
            int day = Math.Clamp((int)(at / Simulator.DaySeconds), 0, days - 1);
            waits[day] = Math.Max(waits[day], wait);
        }
    }

    /// <summary>
    /// Sessions that ended within <paramref name="untilSeconds"/> and met no new floor and no
    /// cleared barrier, out of those that started while floors were left to buy.
    /// </summary>
    public (int Empty, int Counted) SessionsWithoutProgress(double untilSeconds, int maxFloor)
    {
        double done = Events.Where(e => e.Kind == MilestoneKind.Floor).Skip(maxFloor - 1).Select(e => e.Seconds).DefaultIfEmpty(double.PositiveInfinity).First();
        List<Session> counted = Sessions.Where(s => s.End <= untilSeconds && s.Start < done).ToList();
        int empty = counted.Count(s => !Events.Any(e => e.Kind is MilestoneKind.Floor or MilestoneKind.BarrierCleared && e.Seconds >= s.Start && e.Seconds <= s.End));
        return (empty, counted.Count);
    }
}
