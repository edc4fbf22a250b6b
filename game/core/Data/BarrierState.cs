/*
 * Stages of a barrier; a new BarrierData starts at Locked because that is zero.
 */
namespace Dumbwaiter.Game.Core;

public enum BarrierState
{
    Locked = 0,
    Process = 1,
    Unlocked = 2,
}
