using System.Globalization;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Wiring;

namespace Dumbwaiter.Game.Production;

/// <summary>
/// The dining room, the end of the chain: its waiters take the dishes the elevator delivered,
/// serve them and are paid, times the boosts' income multiplier.
/// </summary>
public sealed class RestaurantController : Component, IDiningRoom
{
    /// <summary>Each further waiter rests this far left of the previous one (0.3 units).</summary>
    public const float WaiterSpacing = 0.3f * Constant.unitPixels;

    // Set in the scene.
    public Text levelText = null!;
    public GameObject[] levelUp = [];
    public Prefab waiterPrefab = null!;
    public Transform gatheringPoint = null!;
    public Transform exploitedPoint = null!;
    public Transform restaurantGroup = null!;
    public GameManager gameManager = null!;
    public BoostManager boostManager = null!;
    public BoostController boostController = null!;
    public ElevatorController elevatorController = null!;
    public GameObject? tutorial_4;

    /// <summary>Shows a sale of the amount paid; the sale effects attach here.</summary>
    public Action<double>? sold;

    /// <summary>Opens the dining-room upgrade screen; the upgrade screens attach here.</summary>
    public Action<RestaurantController>? restaurantPopup;

    /// <summary>Opens the manager screen for the dining room; the manager screens attach here.</summary>
    public Action<RestaurantController>? managerScreen;

    public List<WaiterController> waiterController = new();

    private Action? _startTransport;
    private int _shownLevel = -1;

    public RestaurantData restaurantData { get; set; } = null!;

    public RestaurantProperties restaurantProperties { get; private set; }

    public IManagerSlot? managerController { get; set; }

    public bool HasManager => managerController is { hasManager: true };

    public void Initialize()
    {
        waiterController = new List<WaiterController>();
        _startTransport ??= StartTransport;
        if (managerController is not null)
        {
            managerController.managerAssign = _startTransport;
        }

        gameManager.onCashChange += OnCashChange;
        restaurantProperties = GameProcess.Instance.GetRestaurantProperties(Distance(), restaurantData.level);
        ShowLevel();
        boostController.Refresh();
        SetWaiter(restaurantProperties.waiter);
    }

    /// <summary>Sends every resting waiter on a round; one already on its way is left alone.</summary>
    public void StartTransport()
    {
        foreach (WaiterController waiter in waiterController)
        {
            if (waiter.isIdle)
            {
                waiter.StartTransport();
            }
        }

        if (!GameManager.IsDoneTutorial(4))
        {
            GameManager.TutorialDone(4);
            tutorial_4?.SetActive(false);
        }
    }

    /// <summary>Pays the player for <paramref name="cash"/> worth of served dishes.</summary>
    public void SetCash(double cash)
    {
        double paid = boostManager.totalEffective * cash;
        gameManager.SetCash(paid);
        StatisticsCounter.Sold(paid);
        if (cash <= 0)
        {
            return;
        }

        sold?.Invoke(paid);

        if (!GameManager.IsDoneTutorial(5) && gameManager.kitchenController.Count > 0)
        {
            gameManager.kitchenController[0].Tutorial_5();
        }
    }

    /// <summary>Recomputes the figures after the upgrade screen raised the level; a bonus level adds a waiter.</summary>
    public void Upgrade()
    {
        restaurantProperties = GameProcess.Instance.GetRestaurantProperties(Distance(), restaurantData.level);
        if (restaurantProperties.waiter > waiterController.Count)
        {
            SetWaiter(restaurantProperties.waiter);
        }

        ShowLevel();
    }

    public void ShowManagerProfile() => managerScreen?.Invoke(this);

    public void ShowRestaurantProperties() => restaurantPopup?.Invoke(this);

    private void SetWaiter(int count)
    {
        for (int i = waiterController.Count; i < count; i++)
        {
            var waiter = GameObject.Instantiate<WaiterController>(waiterPrefab, restaurantGroup);
            waiter.Transform.LocalScale = Vector3.One;
            waiter.Transform.Position = gatheringPoint.Position + new Vector3(-WaiterSpacing * i, 0f, 0f);
            waiterController.Add(waiter);
            waiter.Initialize(elevatorController, this);
        }

        if (HasManager)
        {
            StartTransport();
        }
    }

    private void OnCashChange(double cash)
    {
        int n = GameProcess.Instance.GetMaxUpgradeLevel(cash, boostController.upgradeCostReduced, restaurantData.level, Location.Restaurant, 0);
        KitchenController.ShowLevelUp(levelUp, n);
    }

    /// <summary>Straight-line distance, in units, between the serving and the pick-up point.</summary>
    public float Distance() => Vector3.Distance(gatheringPoint.Position, exploitedPoint.Position) / Constant.unitPixels;

    private void ShowLevel()
    {
        if (_shownLevel != restaurantData.level)
        {
            _shownLevel = restaurantData.level;
            GameUtilities.String.ToText(levelText, Localized.Format("location.level_button", "Level \n{0}", restaurantData.level.ToString(CultureInfo.InvariantCulture)));
        }
    }
}
