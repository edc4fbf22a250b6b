using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>The inventory's icon for boost items of one multiplier.</summary>
public sealed class ItemSprite
{
    public int effective;
    public Sprite? sprite;
}
