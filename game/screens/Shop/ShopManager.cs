using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Screens;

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
        DiamondSpend.Confirm(
            product.price,
            Localized.Format("confirm.buy_item", "Do you want to buy this item for <color=#00B5FFFF>{0}</color> diamond ?", Number(product.price)),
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
        DiamondSpend.Confirm(
            product.price,
            Localized.Format("confirm.buy_item", "Do you want to buy this item for <color=#00B5FFFF>{0}</color> diamond ?", Number(product.price)),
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

    /// <summary>True when the diamonds cover <paramref name="price"/>; otherwise says so.</summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
