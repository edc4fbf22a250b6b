/*
 * Builds the overview list afresh on each showing and works out on the way which part limits the
 * income and which single upgrade pays back soonest. Show drops the listed rows, reads the income
 * chain from Payback, then goes through the elevator, the restaurant if there is one, and the
 * kitchens. Each gets a row through AddRow and, while below its top level, offers its next level
 * to BestBuy.Consider. The notes, the badge and the activate button are set after that pass
 * because they depend on its results. ActiveAllManager later works on the rows kept in
 * overviewItem.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens.Upgrade;

namespace Dumbwaiter.Game.Screens.Overview;

/// <summary>
/// Every location of the restaurant in one list, each with its level, its manager and its
/// throughput, the kitchens' total production, and one button that starts every ready skill.
/// </summary>
/// <remarks>
/// Holds nothing between openings: each showing builds its rows from the controllers and closing
/// throws them away. An open screen does not follow skills that end meanwhile.
/// </remarks>
public sealed class OverviewPopup : Singleton<OverviewPopup>
{
    // Set in the scene.
    public Sprite enableSprite = null!;
    public Sprite disableSprite = null!;
    public Image activateButton = null!;
    public Text totalExtractionText = null!;
    public Transform overviewContent = null!;
    public GameObject overviewPopup = null!;
    public Prefab overviewItemPrefab = null!;
    public ElevatorController elevator = null!;
    public RestaurantController? restaurant;
    public ScrollRect? overviewScroll;

    /// <summary>Which part of the chain limits the income, and by how much.</summary>
    public Text? bottleneckText;

    /// <summary>The upgrade that pays back soonest; its row carries a badge.</summary>
    public Text? bestBuyText;

    public List<KitchenController> kitchen = new();
    public List<OverviewItem> overviewItem = new();

    /// <summary>Bound to the overview button.</summary>
    public void Show()
    {
        GameManager game = GameManager.Instance;

        // A second showing while open starts over rather than listing every location twice.
        ClearRows();

        // Counts the rows whose manager is Ready. AddRow raises it by reference, and in the end
        // only whether it is above zero matters.
        int ready = 0;
        GameProcess process = GameProcess.Instance;
        // One reading serves the whole pass: every candidate upgrade is compared with this same
        // chain, so their payback times can be ranked against each other.
        Payback.Chain chain = Payback.Now();
        // Starting at infinity lets the first upgrade with a finite payback win; if there is none,
        // Row stays null and the best-buy line is hidden.
        var best = new BestBuy(double.PositiveInfinity, null);

        OverviewItem row = AddRow(elevator.managerController, Location.Elevator, elevator.elevatorProperties.transportation, elevator.elevatorData.level, ref ready);
        // A location at its top level has no next level to price, so it gets a row but takes no
        // part in the best buy.
        if (elevator.elevatorData.level < process.GetMaxLevel(Location.Elevator))
        {
            // The copy differs from chain in the elevator alone, recomputed for one level more at
            // the present trip distance.
            Payback.Chain raised = chain with { Elevator = Payback.Elevator(elevator, process.GetElevatorProperties(elevator.TripDistance(), elevator.elevatorData.level + 1)) };
            best = best.Consider(process.GetUpgradePrice(elevator.elevatorData.level, 1, elevator.boostController.upgradeCostReduced, Location.Elevator, 0), chain, raised, row);
        }

        if (restaurant is not null)
        {
            int level = restaurant.restaurantData.level;
            row = AddRow(restaurant.managerController, Location.Restaurant, restaurant.restaurantProperties.transportation, level, ref ready);
            if (level < process.GetMaxLevel(Location.Restaurant))
            {
                Payback.Chain raised = chain with { DiningRoom = Payback.DiningRoom(restaurant, process.GetRestaurantProperties(restaurant.Distance(), level + 1)) };
                best = best.Consider(process.GetUpgradePrice(level, 1, restaurant.boostController.upgradeCostReduced, Location.Restaurant, 0), chain, raised, row);
            }
        }

        kitchen = game.kitchenController;
        double total = 0;
        foreach (KitchenController floor in kitchen)
        {
            KitchenData data = floor.kitchenData;
            double extraction = floor.kitchenProperties.totalExtraction;
            row = AddRow(floor.managerController, Location.Kitchen, extraction, data.level, ref ready, data.floor);
            // Only kitchens count towards the total; the transportation of the elevator and the
            // restaurant appears just in their own rows.
            total += extraction;
            if (data.level < process.GetMaxLevel(Location.Kitchen))
            {
                KitchenProperties then = process.GetKitchenProperties(floor.distance, data.floor, data.level + 1, 1f);
                // The chain holds the kitchens as one sum, so this floor's present share is taken
                // out and its share one level up is put in: in a sum of 100, a floor going from 30
                // to 45 makes 115.
                Payback.Chain raised = chain with { Kitchens = chain.Kitchens - Payback.Kitchen(floor, floor.kitchenProperties) + Payback.Kitchen(floor, then) };
                best = best.Consider(process.GetUpgradePrice(data.level, 1, floor.boostController.upgradeCostReduced, Location.Kitchen, data.floor), chain, raised, row);
            }
        }

        totalExtractionText.Content = GameUtilities.Currencies.Convert(total) + "/s";
        ShowBottleneck(chain);
        // Marked only now, as a later row could still have beaten an earlier one.
        best.Row?.MarkBestBuy();
        if (bestBuyText is not null)
        {
            bestBuyText.GameObject.SetActive(best.Row is not null);
            if (best.Row is not null)
            {
                // The name is read from the row's title, so this has to come after AddRow has
                // initialized the row.
                bestBuyText.Content = Localized.Format("overview.best_buy", "Best buy: {0}, {1}", best.Row.title.Content, Payback.Text(Payback.Shown(best.Seconds)));
            }
        }

        // Reflects the managers' states at the moment the rows were built.
        activateButton.Sprite = ready > 0 ? enableSprite : disableSprite;
        overviewContent.GameObject.GetComponent<LayoutGroup>()?.LayoutNow();
        overviewScroll?.ResetPosition();
        SoundManager.Instance.Play(SoundManager.Popup);
        ScreenPopup.Open(overviewPopup);
    }

    public void Close()
    {
        overviewItem.Clear();
        ScreenPopup.Close(overviewPopup);
    }

    /// <summary>Bound to the activate-all button: every row starts its manager's skill if it is ready.</summary>
    public void ActiveAllManager()
    {
        activateButton.Sprite = disableSprite;
        foreach (OverviewItem row in overviewItem)
        {
            // There is no check here for a missing or busy manager: the call reaches those rows
            // too, and the row has to sort it out.
            row.ManagerActivate();
        }
    }

    /// <summary>"The elevator limits the income: 1.2K/s, 40% below the next"; hidden before the first kitchen.</summary>
    public static string BottleneckText(Payback.Chain chain)
    {
        double own = chain.Income;
        double next = chain.Next;
        // The gap is measured against chain.Next, not against the income: 60 with a next of 100
        // gives (100 - 60) / 100 = 40%. Halves round away from zero, so 7 against 8 (12.5%) shows
        // 13%. A next of zero gives 0% instead of a division by zero.
        int below = next > 0 ? (int)Math.Round((next - own) / next * 100, MidpointRounding.AwayFromZero) : 0;
        string rate = GameUtilities.Currencies.Convert(own) + "/s";
        string percent = below.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return chain.Bottleneck switch
        {
            Location.Kitchen => Localized.Format("overview.bottleneck_kitchen", "The kitchens limit the income: {0}, {1} below the next", rate, percent),
            Location.Elevator => Localized.Format("overview.bottleneck_elevator", "The elevator limits the income: {0}, {1} below the next", rate, percent),
            _ => Localized.Format("overview.bottleneck_restaurant", "The dining room limits the income: {0}, {1} below the next", rate, percent),
        };
    }

    private void ShowBottleneck(Payback.Chain chain)
    {
        if (bottleneckText is null)
        {
            return;
        }

        bool any = chain.Kitchens > 0;
        bottleneckText.GameObject.SetActive(any);
        if (any)
        {
            bottleneckText.Content = BottleneckText(chain);
        }
    }

    /// <summary>The row whose one level pays back soonest so far.</summary>
    private readonly record struct BestBuy(double Seconds, OverviewItem? Row)
    {
        public BestBuy Consider(double price, Payback.Chain before, Payback.Chain after, OverviewItem row)
        {
            double seconds = Payback.Seconds(price, before, after);
            // The strict comparison keeps the earlier row on a tie, so the order in Show decides:
            // elevator, restaurant, then kitchens. An infinite or NaN time never wins.
            return seconds < Seconds ? new BestBuy(seconds, row) : this;
        }
    }

    private OverviewItem AddRow(IManagerSlot? slot, Location location, double figure, int level, ref int ready, int floor = -1)
    {
        // The pattern fails for a null slot as well, so a missing slot and one without a manager
        // both give a null profile, which is not counted as ready.
        ManagerProfile? profile = slot is { hasManager: true } ? slot.managerProfile : null;
        if (profile is { state: ManagerState.Ready })
        {
            ready++;
        }

        OverviewItem row = GameObject.Instantiate<OverviewItem>(overviewItemPrefab, overviewContent);
        row.Initialize(profile, location, figure, level, floor);
        overviewItem.Add(row);
        return row;
    }

    /// <summary>
    /// Works only on the rows listed in overviewItem; with an empty list it does nothing.
    /// </summary>
    private void ClearRows()
    {
        foreach (OverviewItem row in overviewItem)
        {
            GameObject.Destroy(row.GameObject);
        }

        overviewItem.Clear();
    }
}
