namespace Dumbwaiter.Game.Core.Data;

/// <summary>One kitchen floor: its level, its index and the cash waiting at its collection point.</summary>
public sealed class KitchenData
{
    public int level = 1;
    public int floor;
    public double cash;
}
