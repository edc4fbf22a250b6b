/*
 * One running item boost in BoostData's list; its fields start at zero.
 */
namespace Dumbwaiter.Game.Core.Data;

public sealed class Boost
{
    public int duration;
    public int effective;
    public int remaining;
}
