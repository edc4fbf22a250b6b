/*
 * One entry in BoostData's list; its numbers stay zero until set.
 */
namespace Dumbwaiter.Game.Core;

public sealed class Boost
{
    public int duration;
    public int effective;
    public int remaining;
}
