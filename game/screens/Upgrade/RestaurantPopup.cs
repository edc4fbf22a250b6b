/*
 * Gives the shared upgrade screen the dining room's level, price reduction and figures, all read
 * through restaurantController. The base class runs the flow: Show calls Fill, which calls
 * ShowCurrent and then either ShowGain or ShowGainMax, while a purchase goes through Upgrade.
 * HasTarget is not overridden and so stays true, which means restaurantController must be assigned
 * before the first Show or cash change on an open screen.
 */
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Game.Screens.Upgrade;

/// <summary>The dining room's upgrade screen.</summary>
public sealed class RestaurantPopup : UpgradePopup<RestaurantPopup>
{
    // Set in the scene.
    public Text currentWaiter = null!;
    public Text nextWaiter = null!;
    public Text currentLoadPerWaiter = null!;
    public Text nextLoadPerWaiter = null!;
    public Text currentSpeed = null!;
    public Text nextSpeed = null!;
    public Text currentLoading = null!;
    public Text nextLoading = null!;
    public RestaurantController restaurantController = null!;

    protected override Location ScreenLocation => Location.Restaurant;

    protected override string TitlePrefix => Localized.Text("upgrade.restaurant_title", "Restaurant Lv. ");

    protected override int Level
    {
        get => restaurantController.restaurantData.level;
        // Stores the level only. The base class sets it before it calls UpgradeLocation, so the
        // controller works from the new level when its own Upgrade runs.
        set => restaurantController.restaurantData.level = value;
    }

    protected override int Reduce => restaurantController.boostController.upgradeCostReduced;

    /// <summary>Opens the screen, or refreshes it when it is open already.</summary>
    public void Show() => Fill();

    protected override void ShowCurrent()
    {
        RestaurantProperties now = restaurantController.restaurantProperties;
        UpgradeText.Number(currentWaiter, string.Empty, now.waiter);
        UpgradeText.Cash(currentLoadPerWaiter, null, now.loadPerWaiter, null);
        UpgradeText.Speed(currentSpeed, null, now.walkingSpeed);
        UpgradeText.Cash(currentLoading, null, now.loadingSpeed, "/s");
        UpgradeText.Rate(currentTotal, null, Output(now));
    }

    protected override void ShowGain(int targetLevel)
    {
        RestaurantProperties now = restaurantController.restaurantProperties;
        // Both sets of figures belong to the same distance, so the differences below come from the
        // level alone.
        RestaurantProperties then = GameProcess.Instance.GetRestaurantProperties(restaurantController.Distance(), targetLevel);
        // Going from 2 waiters to 3 shows "+1", and an unchanged count shows "+0". A negative
        // difference drops the plus and keeps its own minus.
        UpgradeText.Number(nextWaiter, "+", then.waiter - now.waiter);
        UpgradeText.Cash(nextLoadPerWaiter, "+", then.loadPerWaiter - now.loadPerWaiter, null);
        UpgradeText.Speed(nextSpeed, "+", then.walkingSpeed - now.walkingSpeed);
        UpgradeText.Cash(nextLoading, "+", then.loadingSpeed - now.loadingSpeed, "/s");
        UpgradeText.Rate(nextTotal, "+", Output(then) - Output(now));
    }

    protected override void ShowGainMax()
    {
        UpgradeText.Set(nextWaiter, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextLoadPerWaiter, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextSpeed, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextLoading, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextTotal, Localized.Text("upgrade.max", MaxText));
    }

    protected override void UpgradeLocation() => restaurantController.Upgrade();

    /// <summary>
    /// The with expression copies the chain and replaces only DiningRoom, so the caller can still
    /// compare the unraised chain with this one to get the payback time.
    /// </summary>
    protected override Payback.Chain Raised(Payback.Chain chain, int targetLevel) => chain with
    {
        DiningRoom = Payback.DiningRoom(restaurantController, GameProcess.Instance.GetRestaurantProperties(restaurantController.Distance(), targetLevel)),
    };

    /// <summary>What one waiter really sells a second at these figures.</summary>
    private double Output(RestaurantProperties p) =>
        GameProcess.Instance.GetExactPerformance(2, restaurantController.Distance(), p.walkingSpeed, p.loadingSpeed, p.loadPerWaiter);
}
