/*
 * Phases of a barrier; Locked is zero, so new BarrierData starts there.
 */
namespace Dumbwaiter.Game.Core.Data;

public enum BarrierState
{
    Locked = 0,
    Process = 1,
    Unlocked = 2,
}
