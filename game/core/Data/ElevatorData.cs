namespace Dumbwaiter.Game.Core.Data;

/// <summary>The elevator's level and the cash it delivered that waits for the waiters.</summary>
public sealed class ElevatorData
{
    public int level;
    public double cash;
}
