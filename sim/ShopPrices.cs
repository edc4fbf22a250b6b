using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sim;

/// <summary>What a diamond buys in the shop, in seconds of income: the better of the cheapest cash pack and the cheapest boost item.</summary>
internal sealed class ShopPrices
{
    private readonly Configuration _configuration;
    private readonly ShopSettings _shop;

    public ShopPrices(Configuration configuration)
    {
        _configuration = configuration;
        _shop = Resources.Load<ShopSettings>(ShopSettings.ResourceName) ?? new ShopSettings();
    }

    public double IncomeSecondsPerDiamond(double idleIncome, double incomePerSecond)
    {
        double best = 0;
        if (_shop.cashPacks.Length > 0 && incomePerSecond > 0)
        {
            ShopPack pack = _shop.cashPacks.MinBy(p => p.price)!;
            double instant = new GameProcess(_configuration).GetInstantCash(idleIncome);
            best = instant * pack.value / Math.Max(pack.price, 1) / incomePerSecond;
        }

        if (_shop.boostItems.Length > 0)
        {
            ShopBoost boost = _shop.boostItems.MinBy(b => b.price)!;
            best = Math.Max(best, (boost.value - 1.0) * boost.time / Math.Max(boost.price, 1));
        }

        return best;
    }
}
