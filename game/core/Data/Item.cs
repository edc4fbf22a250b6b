namespace Dumbwaiter.Game.Core.Data;

/// <summary>A kind of boost item in the inventory and how many the player owns.</summary>
public sealed class Item
{
    public int duration;
    public int effective;
    public int itemCount;
}
