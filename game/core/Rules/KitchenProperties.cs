namespace Dumbwaiter.Game.Core.Rules;

/// <summary>A kitchen floor's figures at one level.</summary>
public struct KitchenProperties
{
    public int transporter;
    public float walkingSpeed;
    public double workingSpeed;
    public double totalExtraction;
    public double transporterCapacity;
}
