/*
 * Barrier progress saved inside a Restaurant, whose configured constructor sets the first
 * nextBarrierFloor.
 */
namespace Dumbwaiter.Game.Core;

public sealed class BarrierData
{
    public BarrierState state;
    public int unlockRemaining;
    public int nextBarrierFloor;
}
