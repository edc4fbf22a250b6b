/*
 * Holds one barrier's settings; unlockDuration must be at least 1, and the other two must not be
 * negative.
 */
namespace Dumbwaiter.Game.Core.Settings;

public sealed class Barrier
{
    public int unlockDuration;
    public int diamondToUnlock;
    public int reduceProcessTime;
}
