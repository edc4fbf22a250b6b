namespace Dumbwaiter.Game.Core;

/// <summary>The elevator's level and the cash it delivered that waits for the waiters.</summary>
public sealed class ElevatorData
{
    public int level;
    public double cash;
}
