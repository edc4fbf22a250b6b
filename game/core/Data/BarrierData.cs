/*
 * Barrier progress saved with each restaurant; a fresh one starts Locked.
 */
namespace Dumbwaiter.Game.Core.Data;

public sealed class BarrierData
{
    public BarrierState state;
    public int unlockRemaining;
    public int nextBarrierFloor;
}
