namespace Dumbwaiter.Game.Core.Rules;

/// <summary>The elevator's figures at one level.</summary>
public struct ElevatorProperties
{
    public double load;
    public double loadingSpeed;
    public double transportation;
    public float movementSpeed;
}
