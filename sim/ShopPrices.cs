using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sim;

/// <summary>What a diamond buys in the shop, in seconds of income: the best deal of every cash pack and boost item.</summary>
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
        if (incomePerSecond > 0)
        {
            double instant = new GameProcess(_configuration).GetInstantCash(idleIncome);
            foreach (ShopPack pack in _shop.cashPacks)
            {
                best = Math.Max(best, instant * pack.value / Math.Max(pack.price, 1) / incomePerSecond);
            }
        }

        // A boost's worth is the extra income it brings while it runs.
        foreach (ShopBoost boost in _shop.boostItems)
        {
            best = Math.Max(best, (boost.value - 1.0) * boost.time / Math.Max(boost.price, 1));
        }

        return best;
    }
}
