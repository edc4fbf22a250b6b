using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>A boost item of the shop, paid in diamonds; bought ones go into the inventory.</summary>
public sealed class BoostProduct
{
    /// <summary>Seconds the boost lasts.</summary>
    public int time;

    /// <summary>Income multiplier of the boost.</summary>
    public int value;

    /// <summary>Diamonds.</summary>
    public int price;

    public Text? priceLabel;
    public Text? valueLabel;
}
