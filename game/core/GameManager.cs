using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core;

/// <summary>
/// Entry of the game scene: builds the floors from the save and wires the chain at start;
/// afterwards the one place where cash and diamonds change, where floors are added, where the
/// tutorial is kept and where the idle income is computed.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const double floorDistance = 2.0;

    // Set with the scene.
    public Text idleCashText = null!;
    public Text mainScreenCash = null!;
    public Text? shopScreenCash;
    public Text mainScreenDiamond = null!;
    public Text? shopScreenDiamond;
    public Prefab kitchenPrefab = null!;
    public Transform kitchenContent = null!;
    public Configuration configuration = null!;
    public ElevatorController elevator = null!;

    // Wiring points: the barrier, the boosts and the dining room are placed here by their features.
    public IBarrier? barrier;
    public IBoostManager? boostManager;
    public IDiningRoom? restaurant;

    public Database database = null!;
    public List<KitchenController> kitchenController = new();

    /// <summary>A dialog is open: read from the UI kit's one dialog stack, never set by hand.</summary>
    public bool PoUpOpen => IsAlive && Morla.Core.UI.Popup.AnyOpen;

    public int BeforeRandomKitchen;

    private double _shownIdle = double.NaN;
    private int _shownFactor;
    private NumberNotation _shownNotation;

    /// <summary>The player's cash changed; carries the new total.</summary>
    public event Action<double>? onCashChange;

    /// <summary>The idle income changed; carries the new income per second.</summary>
    public event Action<double>? onIdleCashChange;

    /// <summary>The restaurant being played.</summary>
    public Restaurant Selected => database.restaurant[database.targetRestaurant];

    public static bool IsDoneTutorial(int index) => Instance.database.tutorialCompleted.Contains(index);

    public static void TutorialDone(int index) => Instance.database.tutorialCompleted.Add(index);

    protected override void Awake() => Application.TargetFrameRate = 60;

    protected override void Start()
    {
        database = DataManager.Instance.database;

        // Before the first amount is written.
        GameUtilities.Currencies.notation = database.soundSetting.notation;
        Restaurant selected = Selected;
        ShowDiamond();
        ShowCash();
        ShowIdleCash();

        kitchenController = new List<KitchenController>();
        foreach (KitchenData data in selected.kitchen)
        {
            KitchenController floor = CreateFloor();
            floor.kitchenData = data;
            floor.Initialize();
            kitchenController.Add(floor);
        }

        elevator.elevatorData = selected.elevator;
        elevator.kitchenController = kitchenController;
        elevator.Initialize();

        if (restaurant is not null)
        {
            restaurant.restaurantData = selected.restaurant;
            restaurant.Initialize();
        }

        AssignManagers();
        barrier?.Initialize();
        boostManager?.Initialize();
        onCashChange?.Invoke(database.cash);
    }

    /// <summary>
    /// The machine slept with the game open: the time since <paramref name="lastFrame"/> (local)
    /// counts as if the game had been closed then and started now. The managers, the barrier and
    /// the boosts catch up the way a start makes them; the welcome-back screen pays on its own.
    /// </summary>
    public void CatchUpSince(System.DateTime lastFrame)
    {
        Selected.dateTime = GameUtilities.DateTime.ToText(lastFrame);
        AssignManagers();
        barrier?.CatchUp();
        boostManager?.CatchUp();
    }

    /// <summary>
    /// The app came back from the background, whose save stamped <paramref name="pausedAt"/>: the
    /// managers catch up on the time away (the barrier and the boosts catch up on their own return),
    /// and the welcome-back screen pays it from that stamp.
    /// </summary>
    public void CatchUpAfterPause(string pausedAt)
    {
        Selected.dateTime = pausedAt;
        AssignManagers();
    }

    /// <summary>Puts every assigned manager at its post; each catches up on the time its phase ran unseen.</summary>
    private void AssignManagers()
    {
        foreach (ManagerProfile profile in Selected.profile)
        {
            if (!profile.assign)
            {
                continue;
            }

            IManagerSlot? slot = profile.location switch
            {
                Location.Restaurant => restaurant?.managerController,
                Location.Elevator => elevator.managerController,
                Location.Kitchen => kitchenController[profile.kitchenFloor].managerController,
                _ => null,
            };
            if (slot is not null)
            {
                slot.managerProfile = profile;
                slot.ManagerAssign();
            }
        }
    }

    /// <summary>Adds <paramref name="cash"/> (signed); callers check affordability first.</summary>
    public void SetCash(double cash)
    {
        database.cash += cash;
        ShowCash();
        onCashChange?.Invoke(database.cash);
    }

    /// <summary>
    /// Adds <paramref name="diamond"/> (signed), saturating at the ends of the int range rather than
    /// wrapping. No event: nothing is priced in diamonds that follows them live.
    /// </summary>
    public void SetDiamond(int diamond)
    {
        database.diamond = (int)Math.Clamp((long)database.diamond + diamond, int.MinValue, int.MaxValue);
        ShowDiamond();
    }

    /// <summary>Adds the next kitchen floor.</summary>
    public void UnlockKitchen()
    {
        KitchenController floor = CreateFloor();
        var data = new KitchenData { level = 1, floor = kitchenController.Count, cash = 0 };
        floor.kitchenData = data;
        floor.Initialize();
        Selected.kitchen.Add(data);
        kitchenController.Add(floor);
        database.statistics.floorsBought++;
        elevator.FloorAdded();
        IdleCashCompute();
        barrier?.Refresh();
        if (kitchenController.Count == 1 && elevator.HasManager)
        {
            elevator.StartTransport();
        }
    }

    /// <summary>Idle income: a share of the chain's bottleneck, paid only when the whole chain is managed.</summary>
    public void IdleCashCompute()
    {
        double idle = 0;
        if (elevator.HasManager && restaurant?.managerController is { hasManager: true })
        {
            double s = 0;
            foreach (KitchenController floor in kitchenController)
            {
                if (floor.HasManager)
                {
                    s += floor.kitchenProperties.totalExtraction;
                }
            }

            double e = elevator.elevatorProperties.transportation;
            double r = restaurant.restaurantProperties.transportation;
            idle = Math.Round(Math.Min(s, Math.Min(e, r)) / 100 * configuration.general.idleCashRate, MidpointRounding.ToEven);
        }

        Selected.idleCash = idle;
        onIdleCashChange?.Invoke(idle);
        ShowIdleCash();
    }

    /// <summary>
    /// The top bar's idle income: what the restaurant earns a second now, so with the running
    /// boosts' multiplier, which is marked after it. The text is made only when either changes.
    /// </summary>
    public void ShowIdleCash()
    {
        if (database is null)
        {
            return;
        }

        double idle = Selected.idleCash;
        int factor = Math.Max(boostManager?.IncomeMultiplier ?? 1, 1);
        NumberNotation notation = GameUtilities.Currencies.notation;
        if (idle == _shownIdle && factor == _shownFactor && notation == _shownNotation)
        {
            return;
        }

        _shownIdle = idle;
        _shownFactor = factor;
        _shownNotation = notation;
        string text = GameUtilities.Currencies.Convert(idle * factor) + "/s";
        if (factor > 1)
        {
            text += " <color=#FFD84AFF>x" + factor.ToString(CultureInfo.InvariantCulture) + "</color>";
        }

        GameUtilities.String.ToText(idleCashText, text);
    }

    private KitchenController CreateFloor()
    {
        GameObject floor = GameObject.Instantiate(kitchenPrefab, kitchenContent);

        // Newer floors sit right after the first child, so the newest is on top of the stack.
        floor.Transform.SetSiblingIndex(1);
        return floor.GetComponent<KitchenController>()!;
    }

    private void ShowCash()
    {
        GameUtilities.Currencies.ToText(mainScreenCash, database.cash);
        if (shopScreenCash is not null)
        {
            GameUtilities.Currencies.ToText(shopScreenCash, database.cash);
        }
    }

    private void ShowDiamond()
    {
        string text = database.diamond.ToString(CultureInfo.InvariantCulture);
        GameUtilities.String.ToText(mainScreenDiamond, text);
        if (shopScreenDiamond is not null)
        {
            GameUtilities.String.ToText(shopScreenDiamond, text);
        }
    }
}
