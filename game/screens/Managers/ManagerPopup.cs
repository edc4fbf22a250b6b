using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Production.Managers;
using Dumbwaiter.Services;
using Morla.Ads;

namespace Dumbwaiter.Game.Screens.Managers;

/// <summary>
/// The manager screen of the location that was tapped: its manager, the pool of unplaced managers
/// of that kind of location, hiring for cash or for a rewarded video, and selling.
/// </summary>
/// <remarks>
/// The hire counters are shared by every location of a kind, so a hire on one kitchen floor
/// raises the price on all of them.
/// </remarks>
public sealed class ManagerPopup : Singleton<ManagerPopup>
{

    // Set in the scene.
    public Sprite enableSprite = null!;
    public Sprite disableSprite = null!;
    public Text managerPriceText = null!;
    public Image hireManagerButton = null!;
    public GameObject targetPopup = null!;
    public Prefab managerItem = null!;
    public GameObject hireSpecialButton = null!;
    public Transform assignContent = null!;
    public Transform unassignContent = null!;
    public ScrollRect? unassignScroll;
    public SellManagerPopup sellManager = null!;
    public GameObject? tutorial_6;

    public int targetRestaurant;
    public KitchenController? kitchen;
    public ElevatorController? elevator;
    public RestaurantController? restaurant;
    public List<ManagerProfile> profile = new();
    public List<ManagerItem> profileItem = new();

    private RewardedAdCallback? _hireResult;

    /// <summary>The kind of location being shown; null while the screen is closed.</summary>
    public Location? ShownLocation =>
        kitchen is not null ? Location.Kitchen
        : elevator is not null ? Location.Elevator
        : restaurant is not null ? Location.Restaurant
        : null;

    /// <summary>The slot of the location being shown.</summary>
    public ManagerController? ShownSlot =>
        (kitchen?.managerController ?? elevator?.managerController ?? restaurant?.managerController) as ManagerController;

    /// <summary>The slot a placed manager works in; for a kitchen, the floor it serves.</summary>
    public static ManagerController? SlotOf(ManagerProfile profile)
    {
        GameManager game = GameManager.Instance;
        IManagerSlot? slot = profile.location switch
        {
            Location.Kitchen => profile.kitchenFloor >= 0 && profile.kitchenFloor < game.kitchenController.Count
                ? game.kitchenController[profile.kitchenFloor].managerController
                : null,
            Location.Elevator => game.elevator.managerController,
            Location.Restaurant => game.restaurant?.managerController,
            _ => null,
        };
        return slot as ManagerController;
    }

    public void Show(KitchenController kitchen)
    {
        Open(kitchen, null, null);
        ShowHireHint(HirePrice(), GameManager.Instance.database.cash);
    }

    public void Show(ElevatorController elevator) => Open(null, elevator, null);

    public void Show(RestaurantController restaurant) => Open(null, null, restaurant);

    public void Close()
    {
        kitchen = null;
        elevator = null;
        restaurant = null;
        HideEntries();
        ScreenPopup.Close(targetPopup);
    }

    /// <summary>Bound to the hire buttons: false hires for cash, true for a rewarded video (never a junior).</summary>
    public void HireManager(bool value)
    {
        if (!value)
        {
            if (HireManagerApply(false) && GameManager.IsDoneTutorial(5) && !GameManager.IsDoneTutorial(6))
            {
                GameManager.TutorialDone(6);
                hireSpecialButton.SetActive(true);
                tutorial_6?.SetActive(false);
            }

            return;
        }

        Debug.Log("------------------------------------------------------------videoreward Hire Manager");
        VideoOffer.Show(_hireResult ??= HireManagerresult);
    }

    public void HireManagerresult(AdResult result, string type, double amount)
    {
        VideoReward.Heard(result);
        if (result == AdResult.Rewarded)
        {
            HireManagerApply(true);
        }
    }

    /// <summary>Places <paramref name="profile"/> (already marked assigned) at the location shown; its manager goes to the pool.</summary>
    public void Assign(ManagerProfile profile)
    {
        ManagerController? slot = ShownSlot;
        if (slot is null)
        {
            return;
        }

        if (kitchen is not null)
        {
            profile.kitchenFloor = kitchen.kitchenData.floor;
        }

        if (slot.hasManager)
        {
            FirstEntry(assignContent)?.Unassign();
        }

        CreateProfileItem(assignContent, profile);
        slot.managerProfile = profile;
        slot.ManagerAssign();
        GameManager.Instance.IdleCashCompute();
    }

    /// <summary>Takes the manager of the location shown back into the pool.</summary>
    public void Unassign(ManagerProfile profile)
    {
        ShownSlot?.ManagerUnassign();
        CreateProfileItem(unassignContent, profile);
        GameManager.Instance.IdleCashCompute();
    }

    /// <summary>Asks how to sell: half the hiring price, or all of it for a video.</summary>
    public void SellConfirm(ManagerProfile profile, GameObject entry) =>
        sellManager.Show(profile, () => SellFor(profile, entry, 0.5), () => SellFor(profile, entry, 1.0));

    /// <summary>Shows <paramref name="profile"/> first in <paramref name="area"/>, reusing a hidden entry when there is one.</summary>
    public void CreateProfileItem(Transform area, ManagerProfile profile)
    {
        ManagerItem? item = null;
        foreach (ManagerItem candidate in profileItem)
        {
            if (!candidate.GameObject.ActiveSelf)
            {
                item = candidate;
                item.GameObject.SetActive(true);
                item.Transform.SetParent(area, worldPositionStays: false);
                break;
            }
        }

        if (item is null)
        {
            item = GameObject.Instantiate<ManagerItem>(managerItem, area);
            profileItem.Add(item);
        }

        item.Transform.SetAsFirstSibling();
        item.Initialize(profile);
        area.GameObject.GetComponent<LayoutGroup>()?.LayoutNow();
        unassignContent.GameObject.GetComponent<LayoutGroup>()?.LayoutNow();
        unassignScroll?.ResetPosition();
    }

    /// <summary>Keeps the hire button's price and picture with the cash.</summary>
    public void OnCashChange(double cash)
    {
        double price = HirePrice();
        GameUtilities.Currencies.ToText(managerPriceText, price);
        hireManagerButton.Sprite = price > cash ? disableSprite : enableSprite;
        ShowHireHint(price, cash);
    }

    // The hint points at the hire button only while the hire is affordable.
    private void ShowHireHint(double price, double cash)
    {
        bool show = kitchen is not null && GameManager.IsDoneTutorial(5) && !GameManager.IsDoneTutorial(6) && price <= cash;
        if (tutorial_6 is not null && tutorial_6.ActiveSelf != show)
        {
            tutorial_6.SetActive(show);
        }
    }

    protected override void Awake() => GameManager.Instance.onCashChange += OnCashChange;

    // After the game manager's start: the tutorial is read from the save it takes.
    protected override void Start()
    {
        Database database = DataManager.Instance.database;
        targetRestaurant = database.targetRestaurant;
        profile = database.restaurant[targetRestaurant].profile;
        tutorial_6?.SetActive(false);
        hireSpecialButton.SetActive(GameManager.IsDoneTutorial(6));
    }

    private void Open(KitchenController? kitchen, ElevatorController? elevator, RestaurantController? restaurant)
    {
        GameManager game = GameManager.Instance;
        HideEntries();
        this.kitchen = kitchen;
        this.elevator = elevator;
        this.restaurant = restaurant;
        Location location = ShownLocation!.Value;

        ManagerController? slot = ShownSlot;
        if (slot is { hasManager: true, managerProfile: { } placed })
        {
            CreateProfileItem(assignContent, placed);
        }

        foreach (ManagerProfile candidate in profile)
        {
            if (candidate.location == location && !candidate.assign)
            {
                CreateProfileItem(unassignContent, candidate);
            }
        }

        OnCashChange(game.database.cash);
        SoundManager.Instance.Play(SoundManager.Popup);
        ScreenPopup.Open(targetPopup);

        // Laid out now, not at the frame's end: a first tap must find each hire button in its place.
        hireSpecialButton.Transform.Parent?.GameObject.GetComponent<HorizontalLayoutGroup>()?.LayoutNow();
    }

    /// <summary>Hires a newly rolled manager for the location shown; false when the cash does not cover it.</summary>
    private bool HireManagerApply(bool noJunior)
    {
        ManagerController? slot = ShownSlot;
        if (ShownLocation is not { } location || slot is null)
        {
            return false;
        }

        GameManager game = GameManager.Instance;
        double price = noJunior ? 0 : HirePrice();
        if (game.database.cash < price)
        {
            return false;
        }

        ManagerProfile hired = GameProcess.Instance.GetManagerProfile(location, price, noJunior);
        Restaurant record = game.database.restaurant[targetRestaurant];
        switch (location)
        {
            case Location.Kitchen:
                record.kitchenRecruitment++;
                break;
            case Location.Elevator:
                record.elevatorRecruitment++;
                break;
            default:
                record.restaurantRecruitment++;
                break;
        }

        if (!slot.hasManager)
        {
            hired.assign = true;
            if (kitchen is not null)
            {
                hired.kitchenFloor = kitchen.kitchenData.floor;
            }

            slot.managerProfile = hired;
            slot.ManagerAssign();
            CreateProfileItem(assignContent, hired);
        }
        else
        {
            CreateProfileItem(unassignContent, hired);
        }

        profile.Add(hired);
        game.database.statistics.managersHired++;
        if (price != 0)
        {
            game.SetCash(-price);
        }
        else
        {
            // No cash event follows a free hire, yet the next hire costs more.
            OnCashChange(game.database.cash);
        }

        SoundManager.Instance.Play(SoundManager.Paper);
        game.IdleCashCompute();
        return true;
    }

    private void SellFor(ManagerProfile sold, GameObject entry, double share)
    {
        double refund = Math.Round(sold.price * share, MidpointRounding.ToEven);
        GameManager.Instance.SetCash(refund);
        profile.Remove(sold);
        entry.SetActive(false);
        Notification.instance?.Success(SoldText(refund));
    }

    /// <summary>What a sale for <paramref name="refund"/> says, one coin singular.</summary>
    public static string SoldText(double refund)
    {
        string amount = GameUtilities.Currencies.Convert(refund);
        return amount == "1"
            ? Localized.Format("warning.manager_sold", "Manager sold for <color=#FBFF00FF>{0}</color> coin", amount)
            : Localized.Format("warning.manager_sold_many", "Manager sold for <color=#FBFF00FF>{0}</color> coins", amount);
    }

    private double HirePrice()
    {
        if (ShownLocation is not { } location)
        {
            return 0;
        }

        Restaurant record = GameManager.Instance.database.restaurant[targetRestaurant];
        int count = location switch
        {
            Location.Kitchen => record.kitchenRecruitment,
            Location.Elevator => record.elevatorRecruitment,
            _ => record.restaurantRecruitment,
        };
        return GameProcess.Instance.GetManagerPrice(count, location);
    }

    private void HideEntries()
    {
        foreach (ManagerItem item in profileItem)
        {
            item.GameObject.SetActive(false);
        }
    }

    private static ManagerItem? FirstEntry(Transform area)
    {
        for (int i = 0; i < area.ChildCount; i++)
        {
            Transform child = area.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<ManagerItem>() is { } item)
            {
                return item;
            }
        }

        return null;
    }
}
