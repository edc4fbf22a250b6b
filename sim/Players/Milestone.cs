namespace Dumbwaiter.Sim.Players;

/// <summary>One moment of a simulated game: what happened, when, and how the game stood.</summary>
/// <param name="Seconds">Seconds of game time since the new save, on the clock (away hours included).</param>
/// <param name="Kind">What sort of thing happened; <see cref="Text"/> says which one.</param>
/// <param name="IncomePerSecond">Sales per second over the last minute, or the idle income when higher.</param>
/// <param name="DiamondsSpent">Diamonds spent so far.</param>
/// <param name="PlaySeconds">Seconds the game had been open by then.</param>
public sealed record Milestone(double Seconds, MilestoneKind Kind, string Text, double IncomePerSecond, double Cash, int DiamondsSpent, double PlaySeconds = 0);
