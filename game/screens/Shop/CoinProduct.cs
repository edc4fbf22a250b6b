using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>A cash pack of the shop: a multiple of the instant cash, paid in diamonds.</summary>
public sealed class CoinProduct
{
    /// <summary>Multiple of the instant cash the pack pays.</summary>
    public int value;

    /// <summary>Diamonds.</summary>
    public int price;

    public Text? priceLabel;
    public Text? valueLabel;
}
