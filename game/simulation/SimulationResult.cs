namespace Dumbwaiter.Game.Simulation;

/// <summary>What a run met, in order, and how long it took.</summary>
public sealed class SimulationResult
{
    public required string Strategy { get; init; }

    public required double SimulatedSeconds { get; init; }

    public required List<Milestone> Events { get; init; }

    public required TimeSpan WallTime { get; init; }

    public required long Frames { get; init; }

    /// <summary>Simulated seconds per wall-clock second.</summary>
    public double Speed => SimulatedSeconds / Math.Max(WallTime.TotalSeconds, 1e-9);

    /// <summary>The rows the table shows: floors, the first manager of each kind, barriers and collections (not the skills, later hires and upgrades).</summary>
    public IEnumerable<Milestone> Table => Events.Where(e => e.Kind is not (MilestoneKind.Skill or MilestoneKind.Manager or MilestoneKind.Upgrade));

    /// <summary>When the first event of <paramref name="kind"/> happened, or null.</summary>
    public double? First(MilestoneKind kind) => Events.FirstOrDefault(e => e.Kind == kind)?.Seconds;
}
