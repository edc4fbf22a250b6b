/*
 * Holds the restaurant's level, 0 by default, though Restaurant creates it at 1.
 */
namespace Dumbwaiter.Game.Core;

public sealed class RestaurantData
{
    public int level;
}
