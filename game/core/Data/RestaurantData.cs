/*
 * The level defaults to 0 here, so Restaurant's initializer sets 1.
 */
namespace Dumbwaiter.Game.Core.Data;

public sealed class RestaurantData
{
    public int level;
}
