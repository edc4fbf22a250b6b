using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Core.Rules;

namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>
/// The shop screen: cash packs that pay a multiple of the instant cash as flying coins, and boost
/// items that go into the inventory, both paid in diamonds after a confirmation.
/// </summary>
public sealed class ShopManager : Component
{

    // Set in the scene.
    public CoinProduct[] coinProduct = [];
    public BoostProduct[] boostProduct = [];
    public GameObject targetPopup = null!;
    public GameManager? gameManager;
    public CoinItemPool coinItemPool = null!;
    public Transform coinTargetLabel = null!;

    private GameManager Game => gameManager ??= GameManager.Instance;

    /// <summary>The instant cash of the selected restaurant, at its current idle income.</summary>
    public double GetInstantCash()
    {
        Database database = DataManager.Instance.database;
        return GameProcess.Instance.GetInstantCash(database.restaurant[database.targetRestaurant].idleCash);
    }

    public void ShowPopup(bool value)
    {
        if (value)
        {
            SoundManager.Instance.Play(SoundManager.Popup);

            // The packs follow the idle income, which changes while the shop is closed.
            ShowCoinLabels();
        }

        ScreenPopup.Toggle(targetPopup, value);
    }

    /// <summary>Bound to a cash pack's button.</summary>
    public void BuyCoin(int index)
    {
        if (index < 0 || index >= coinProduct.Length)
        {
            return;
        }

        CoinProduct product = coinProduct[index];
        double offered = GetInstantCash() * product.value;
        string what = Localized.Format("shop.product_cash", "<color=#FBFF00FF>{0}</color> cash", GameUtilities.Currencies.Convert(offered));
        DiamondSpend.Confirm(
            product.price,
            BuyText(what, product.price),
            () =>
            {
                double cash = GetInstantCash() * product.value;
                coinItemPool.Pool(coinTargetLabel, cash);
                Game.database.statistics.cashEarned += cash;
                Game.database.statistics.cashFromPacks += cash;
                SoundManager.Instance.Play(SoundManager.Purchased);
            });
    }

    /// <summary>Bound to a boost item's button.</summary>
    public void BuyBoost(int index)
    {
        if (index < 0 || index >= boostProduct.Length)
        {
            return;
        }

        BoostProduct product = boostProduct[index];
        string what = Localized.Format("shop.product_boost", "a ×{0} income boost for {1}", Number(product.value), GameUtilities.DateTime.Convert(product.time));
        DiamondSpend.Confirm(
            product.price,
            BuyText(what, product.price),
            () =>
            {
                Inventory.Instance.Add(new Item { duration = product.time, effective = product.value, itemCount = 1 });
                SoundManager.Instance.Play(SoundManager.Purchased);
            });
    }

    protected override void Start()
    {
        foreach (BoostProduct product in boostProduct)
        {
            Set(product.valueLabel, "+" + GameUtilities.DateTime.Convert(product.time));
            Set(product.priceLabel, Number(product.price));
        }

        ShowCoinLabels();
    }

    private void ShowCoinLabels()
    {
        double instant = GetInstantCash();
        foreach (CoinProduct product in coinProduct)
        {
            if (product.valueLabel is not null)
            {
                GameUtilities.Currencies.ToText(product.valueLabel, instant * product.value);
            }

            Set(product.priceLabel, Number(product.price));
        }
    }

    /// <summary>The question before a purchase: what is bought and its price, one diamond singular.</summary>
    public static string BuyText(string what, int price) =>
        price == 1
            ? Localized.Format("confirm.buy_product", "Do you want to buy {0} for <color=#00B5FFFF>{1}</color> diamond?", what, Number(price))
            : Localized.Format("confirm.buy_product_many", "Do you want to buy {0} for <color=#00B5FFFF>{1}</color> diamonds?", what, Number(price));

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
