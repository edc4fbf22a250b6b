namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>An authored cash pack: <see cref="value"/> times the instant cash for <see cref="price"/> diamonds.</summary>
public sealed class ShopPack
{
    public int value;
    public int price;
}
