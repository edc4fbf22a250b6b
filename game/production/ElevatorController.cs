using System.Collections;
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
/// The dumbwaiter: its cabin rides past the kitchen floors in order, loads their waiting cash up
/// to its capacity, comes home and unloads into the store the waiters take from.
/// </summary>
public sealed class ElevatorController : Component
{
    /// <summary>Height of the cabin's fill bar when full; a loaded cabin shows at least <see cref="MinFillHeight"/>.</summary>
    public const float FullFillHeight = 116f;

    public const float MinFillHeight = 30f;

    // Set in the scene.
    public Text cashText = null!;
    public Text cabinText = null!;
    public Text levelText = null!;
    public Image processFill = null!;
    public Transform cabinPoint = null!;
    public Transform targetCabin = null!;
    public GameObject productFX = null!;
    public GameObject progress = null!;
    public GameObject[] levelUp = [];
    public RectTransform productFill = null!;
    public BoostController boostController = null!;
    public IManagerSlot? managerController;
    public GameObject? tutorial_3;
    public GameObject? tutorial_4;

    /// <summary>Opens the elevator upgrade screen; the upgrade screens attach here.</summary>
    public Action<ElevatorController>? elevatorPopup;

    /// <summary>Opens the manager screen for the elevator; the manager screens attach here.</summary>
    public Action<ElevatorController>? managerScreen;

    public ElevatorData elevatorData = null!;
    public ElevatorProperties elevatorProperties;
    public List<KitchenController> kitchenController = new();
    public int processCount;
    public bool transporting;
    public float movementSpeed;
    public float transferDuration;
    public double cashBeforeTransfer;
    public double cashAfterTransfer;
    public double totalCashTransport;

    private Action? _startTransport;
    private int _shownLevel = -1;

    public bool HasManager => managerController is { hasManager: true };

    /// <summary>Cabin capacity, read whenever it is used (a skill may change it mid-trip).</summary>
    private double Capacity => elevatorProperties.load * boostController.loadExpansionBoost;

    private double LoadingRate => elevatorProperties.loadingSpeed * boostController.loadingSpeedBoost;

    public void Initialize()
    {
        _startTransport ??= StartTransport;
        if (managerController is not null)
        {
            managerController.managerAssign = _startTransport;
        }

        GameManager.Instance.onCashChange += OnCashChange;
        elevatorProperties = GameProcess.Instance.GetElevatorProperties(TripDistance(), elevatorData.level);
        GameUtilities.Currencies.ToText(cashText, elevatorData.cash);
        ShowLevel();
        boostController.Refresh();
        FillProduct(0f);
        tutorial_3?.SetActive(GameManager.IsDoneTutorial(2) && !GameManager.IsDoneTutorial(3));
        tutorial_4?.SetActive(GameManager.IsDoneTutorial(3) && !GameManager.IsDoneTutorial(4));
    }

    /// <summary>Starts a trip unless one is running or there is no floor to visit.</summary>
    public void StartTransport()
    {
        if (kitchenController.Count == 0 || transporting)
        {
            return;
        }

        transporting = true;
        StartCoroutine(Trip());
        if (!GameManager.IsDoneTutorial(3) && GameManager.IsDoneTutorial(2))
        {
            GameManager.TutorialDone(3);
            tutorial_3?.SetActive(false);
        }
    }

    /// <summary>Adds (a delivery) or takes (a waiter) store cash.</summary>
    public void SetCash(double cash)
    {
        elevatorData.cash += cash;
        GameUtilities.Currencies.ToText(cashText, elevatorData.cash);
        if (cash > 0 && !GameManager.IsDoneTutorial(4))
        {
            tutorial_4?.SetActive(true);
        }
    }

    /// <summary>+1 when a waiter starts taking from the store, −1 when it has finished.</summary>
    public void Process(int value)
    {
        processCount = Math.Max(0, processCount + value);
        bool show = processCount > 0;
        if (productFX.ActiveSelf != show)
        {
            productFX.SetActive(show);
        }
    }

    public void Upgrade()
    {
        elevatorProperties = GameProcess.Instance.GetElevatorProperties(TripDistance(), elevatorData.level);
        ShowLevel();
    }

    /// <summary>A new floor makes the trip longer: the figures (and what the screens compare with) follow it.</summary>
    public void FloorAdded() => elevatorProperties = GameProcess.Instance.GetElevatorProperties(TripDistance(), elevatorData.level);

    public void ShowManagerProfile() => managerScreen?.Invoke(this);

    public void ShowElevatorProperties() => elevatorPopup?.Invoke(this);

    public void Tutorial_3() => tutorial_3?.SetActive(true);

    /// <summary>Height of the cabin's bar for a load share: none when empty, at least 30 when loaded.</summary>
    internal void FillProduct(float value)
    {
        float h = value * FullFillHeight;
        if (h > 0f)
        {
            h = Math.Min(Math.Max(h, MinFillHeight), FullFillHeight);
        }

        productFill.SizeDelta = productFill.SizeDelta with { Y = h };
    }

    internal void RefreshTransportData()
    {
        cashBeforeTransfer = 0;
        cashAfterTransfer = 0;
        totalCashTransport = 0;
        FillProduct(0f);
        GameUtilities.String.ToText(cabinText, "0");
    }

    private void OnCashChange(double cash)
    {
        int n = GameProcess.Instance.GetMaxUpgradeLevel(cash, boostController.upgradeCostReduced, elevatorData.level, Location.Elevator, 0);
        KitchenController.ShowLevelUp(levelUp, n);
    }

    /// <summary>Length of a trip for the figures: two units per floor, and at least one floor's worth.</summary>
    public float TripDistance() => (float)(GameManager.floorDistance * Math.Max(kitchenController.Count, 1));

    // The loading bar is filled inline rather than by a nested routine, so a trip allocates nothing.
    private IEnumerator Trip()
    {
        do
        {
            RefreshTransportData();
            movementSpeed = elevatorProperties.movementSpeed * boostController.movementSpeedBoost;

            // Floors bought during the trip join the list and are visited too.
            for (int i = 0; i < kitchenController.Count; i++)
            {
                KitchenController floor = kitchenController[i];

                // Both heights read once a frame: each read walks up the building.
                while (true)
                {
                    Vector3 cabin = targetCabin.Position;
                    float floorY = floor.Transform.Position.Y;
                    if (AtHeight(cabin.Y, floorY))
                    {
                        break;
                    }

                    targetCabin.Position = VectorMath.MoveTowards(cabin, new Vector3(cabin.X, floorY, cabin.Z), movementSpeed * Constant.unitPixels * Time.DeltaTime);
                    yield return null;
                }

                cashBeforeTransfer = floor.kitchenData.cash;
                if (cashBeforeTransfer <= 0)
                {
                    continue;
                }

                double room = Capacity - totalCashTransport;
                double amount = cashBeforeTransfer + totalCashTransport > Capacity ? room : cashBeforeTransfer;
                transferDuration = (float)(amount / LoadingRate);
                progress.SetActive(true);
                for (float elapsed = 0f; elapsed < transferDuration; elapsed += Time.DeltaTime)
                {
                    processFill.FillAmount = elapsed / transferDuration;
                    yield return null;
                }

                progress.SetActive(false);

                cashAfterTransfer = floor.kitchenData.cash;
                double capacity = Capacity;
                double take = cashAfterTransfer + totalCashTransport > capacity ? capacity - totalCashTransport : cashAfterTransfer;
                floor.SetCash(-take);
                totalCashTransport = Math.Min(cashAfterTransfer + totalCashTransport, capacity);
                FillProduct((float)(totalCashTransport / capacity));
                GameUtilities.Currencies.ToText(cabinText, totalCashTransport);
                if (totalCashTransport == capacity)
                {
                    break;
                }
            }

            movementSpeed = elevatorProperties.movementSpeed * boostController.movementSpeedBoost;
            while (true)
            {
                Vector3 cabin = targetCabin.Position;
                Vector3 home = cabinPoint.Position;
                if (!(Vector3.Distance(cabin, home) > Constant.arrival))
                {
                    break;
                }

                targetCabin.Position = VectorMath.MoveTowards(cabin, home, movementSpeed * Constant.unitPixels * Time.DeltaTime);
                yield return null;
            }

            if (totalCashTransport > 0)
            {
                transferDuration = (float)(totalCashTransport / LoadingRate);
                progress.SetActive(true);
                for (float elapsed = 0f; elapsed < transferDuration; elapsed += Time.DeltaTime)
                {
                    processFill.FillAmount = elapsed / transferDuration;
                    yield return null;
                }

                progress.SetActive(false);
                SetCash(totalCashTransport);
                RefreshTransportData();
            }
        }
        while (HasManager);

        transporting = false;
    }

    /// <summary>The cabin stops at a floor when both heights agree to 1/100 unit.</summary>
    private static bool AtHeight(float cabinY, float floorY) =>
        Math.Round(cabinY / Constant.unitPixels, 2, MidpointRounding.ToEven)
        == Math.Round(floorY / Constant.unitPixels, 2, MidpointRounding.ToEven);

    private void ShowLevel()
    {
        if (_shownLevel != elevatorData.level)
        {
            _shownLevel = elevatorData.level;
            GameUtilities.String.ToText(levelText, Localized.Format("location.level_button", "Level \n{0}", elevatorData.level.ToString(CultureInfo.InvariantCulture)));
        }
    }
}
