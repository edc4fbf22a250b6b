namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>An authored boost item: ×<see cref="value"/> income for <see cref="time"/> seconds, for <see cref="price"/> diamonds.</summary>
public sealed class ShopBoost
{
    public int time;
    public int value;
    public int price;
}
