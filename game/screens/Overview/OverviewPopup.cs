using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Game.Screens;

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

    public List<KitchenController> kitchen = new();
    public List<OverviewItem> overviewItem = new();

    /// <summary>Bound to the overview button.</summary>
    public void Show()
    {
        GameManager game = GameManager.Instance;

        // A second showing while open starts over rather than listing every location twice.
        ClearRows();

        int ready = 0;
        AddRow(elevator.managerController, Location.Elevator, elevator.elevatorProperties.transportation, elevator.elevatorData.level, ref ready);
        if (restaurant is not null)
        {
            AddRow(restaurant.managerController, Location.Restaurant, restaurant.restaurantProperties.transportation, restaurant.restaurantData.level, ref ready);
        }

        kitchen = game.kitchenController;
        double total = 0;
        foreach (KitchenController floor in kitchen)
        {
            double extraction = floor.kitchenProperties.totalExtraction;
            AddRow(floor.managerController, Location.Kitchen, extraction, floor.kitchenData.level, ref ready, floor.kitchenData.floor);
            total += extraction;
        }

        totalExtractionText.Content = GameUtilities.Currencies.Convert(total) + "/s";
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
            row.ManagerActivate();
        }
    }

    private void AddRow(IManagerSlot? slot, Location location, double figure, int level, ref int ready, int floor = -1)
    {
        ManagerProfile? profile = slot is { hasManager: true } ? slot.managerProfile : null;
        if (profile is { state: ManagerState.Ready })
        {
            ready++;
        }

        OverviewItem row = GameObject.Instantiate<OverviewItem>(overviewItemPrefab, overviewContent);
        row.Initialize(profile, location, figure, level, floor);
        overviewItem.Add(row);
    }

    private void ClearRows()
    {
        foreach (OverviewItem row in overviewItem)
        {
            GameObject.Destroy(row.GameObject);
        }

        overviewItem.Clear();
    }
}
