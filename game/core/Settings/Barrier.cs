/*
 * Holds one barrier's tuning; ConfigurationCheck demands an unlockDuration of at least 1.
 */
namespace Dumbwaiter.Game.Core;

public sealed class Barrier
{
    public int unlockDuration;
    public int diamondToUnlock;
    public int reduceProcessTime;
}
