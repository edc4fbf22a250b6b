namespace Dumbwaiter.Game.Core.Rules;

/// <summary>The dining room's figures at one level.</summary>
public struct RestaurantProperties
{
    public int waiter;
    public double loadingSpeed;
    public double loadPerWaiter;
    public double transportation;
    public float walkingSpeed;
}
