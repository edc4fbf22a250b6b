using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Production.Managers;
using Dumbwaiter.Game.Screens.Offline;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Sdk.Ads;
using Morla.Ads;

namespace Dumbwaiter.Sim.Players;

/// <summary>
/// A player who presses the game's own buttons, one press a turn: collects what the welcome-back
/// screen offers, clears barriers, buys every floor it can afford, hires a manager for every empty
/// post it can afford, fires every ready skill, buys the upgrade that pays back soonest, and
/// otherwise taps whatever part of the chain stands idle. Every player closes an ad once it can
/// be closed. A spender also takes the daily gift, watches every video on offer (the
/// welcome-back double, the barrier's, the free diamonds', the boost's while none runs) and
/// spends diamonds: barrier skips first, then a boost item while none runs, then the cheapest
/// cash pack when it buys the next floor.
/// </summary>
internal sealed class ScriptedPlayer
{
    /// <summary>
    /// An upgrade is bought when its extra income pays for it within this many seconds, or
    /// sooner than the income alone would take to buy the next floor (then it brings that floor
    /// nearer).
    /// </summary>
    public const double UpgradePayback = 240;

    private readonly Configuration _configuration;
    private readonly GameProcess _rules;

    private readonly bool _spends;

    private (double, double, double, long, int, double) _upgradeKey;
    private double _cheapestWorthIt;
    private int _unchangedLooks;
    private OfflinePopup? _offline;
    private ShopManager? _shop;
    private BoostManager? _boostScreen;
    private GameManager? _screensOf;

    public ScriptedPlayer(Configuration configuration, bool spends = false)
    {
        _configuration = configuration;
        _rules = new GameProcess(configuration);
        _spends = spends;
    }

    /// <summary>The player asked for free diamonds (gift or video) that have not arrived yet.</summary>
    public bool AskedForDiamonds { get; set; }

    /// <summary>Seconds on the clock since the new save, set by the simulator before each turn.</summary>
    public double Now { get; set; }

    /// <summary>The cash packs bought, with the income at that moment.</summary>
    public List<PackPurchase> Packs { get; } = new();

    /// <summary>Diamonds this player has spent, over every session.</summary>
    public int DiamondsSpent { get; private set; }

    /// <summary>Whether upgrades are chosen for the idle income that pays the hours away, rather than for the sales at play.</summary>
    public bool ForAway { get; init; }

    /// <summary>Whether the chain taps are made; an idle player only shops.</summary>
    public bool TapsTheChain { get; init; } = true;

    private static GameManager Game => GameManager.Instance;

    private static Database Database => Game.database;

    private static Restaurant Selected => Game.Selected;

    /// <summary>One press, the most useful there is; false when there was nothing to do.</summary>
    public bool TakeATurn()
    {
        ForgetAClosedGame();
        if (AdNetwork.FullscreenAd is { } ad)
        {
            // Watched to its end, then closed; nothing else can be pressed under it.
            return ad.CanClose && (ad.Format != AdFormat.Rewarded || ad.RewardPaid) && Tap(FullscreenAdPanel.CloseButtonName);
        }

        return Collect() || Barrier() || (_spends && (Gift() || BoostVideo() || BuyBoost())) || BuyFloor() || (_spends && BuyPack())
            || Hire() || Skill() || Upgrade() || (TapsTheChain && TapTheChain()) || CloseScreens();
    }

    private bool Collect()
    {
        OfflinePopup? offline = Find(ref _offline);
        if (offline is null || !offline.popup.ActiveSelf)
        {
            return false;
        }

        if (_spends && AdvertisementManager.IsRewardedVideoReady() && Tap("OfflineDoubleButton"))
        {
            return true;
        }

        return Tap("OfflineCollectButton");
    }

    /// <summary>The daily gift and the free-diamond videos, in the shop.</summary>
    private bool Gift()
    {
        FreeCoinData free = Database.freeCashData;
        bool video = !free.free && free.watchAds < _configuration.freeCash.watchAdLimited && AdvertisementManager.IsRewardedVideoReady();
        if (!free.free && !video)
        {
            return false;
        }

        AskedForDiamonds = true;
        return Tap("ShopButton") && (free.free ? Tap("FreeCashButton") : Tap("WatchAdsButton")) && (free.free ? Tap("ShopCloseButton") : true);
    }

    /// <summary>The boost screen's video while no video boost runs.</summary>
    private static bool BoostVideo()
    {
        BoostManager? boost = BoostManager.instance;
        return boost?.boostData is { boostRemaining: 0 } && AdvertisementManager.IsRewardedVideoReady()
            && Tap("BoostButton") && Tap("WatchAdBoost");
    }

    /// <summary>The cheapest boost item, used at once, while no item boost runs and the diamonds keep a barrier skip in hand.</summary>
    private bool BuyBoost()
    {
        if (Game.Selected.boost.boosts.Count > 0 || Database.item.Count > 0 || ShopBoosts is not { Length: > 0 } items)
        {
            return false;
        }

        BoostProduct cheapest = items.MinBy(b => b.price)!;
        if (Database.diamond < cheapest.price + SkipReserve())
        {
            return false;
        }

        int index = Array.IndexOf(items, cheapest);
        int before = Database.diamond;
        bool bought = Tap("ShopButton") && Tap("BuyBoost" + index) && Tap("ConfirmYes");
        DiamondsSpent += before - Database.diamond;
        return bought && Tap("ShopInventoryButton") && Tap("UseButton") && (Tap("InventoryCloseButton") || true) && (Tap("ShopCloseButton") || true);
    }

    /// <summary>The cheapest cash pack, when what it pays buys the next floor now.</summary>
    private bool BuyPack()
    {
        var barrier = (BarrierController)Game.barrier!;
        if (!barrier.general.barrierEnabled.ActiveSelf || Find(ref _shop) is not { } shop
            || shop.coinProduct is not { Length: > 0 } packs)
        {
            return false;
        }

        CoinProduct cheapest = packs.MinBy(p => p.price)!;
        double price = _rules.GetFloorPrice(Game.kitchenController.Count);
        double pays = shop.GetInstantCash() * cheapest.value;
        // A pack is worth nothing to a player until the idle income it is priced from has started.
        if (Game.Selected.idleCash <= 0 || Database.diamond < cheapest.price + SkipReserve() || Database.cash >= price || Database.cash + pays < price)
        {
            return false;
        }

        int before = Database.diamond;
        double income = Simulator.Income(Game.Selected);
        bool bought = Tap("ShopButton") && Tap("BuyCoin" + Array.IndexOf(packs, cheapest)) && Tap("ConfirmYes");
        DiamondsSpent += before - Database.diamond;
        if (bought)
        {
            Packs.Add(new PackPurchase(Now, pays, income));
        }

        Tap("ShopCloseButton");
        return bought;
    }

    /// <summary>Diamonds kept for skipping the next barrier's wait.</summary>
    private int SkipReserve()
    {
        int index = Game.kitchenController.Count / _configuration.kitchen.barrierStep;
        Dumbwaiter.Game.Core.Settings.Barrier[] barriers = _configuration.barrier;
        return index < barriers.Length ? barriers[index].diamondToUnlock : 0;
    }

    private BoostProduct[]? ShopBoosts => Find(ref _shop)?.boostProduct;

    /// <summary>
    /// The screens found belong to the game they were found in. A closed game's objects are never
    /// destroyed, only left behind, so they still look alive: its welcome-back screen, for one,
    /// would never be open, and the one in front of the player would go unanswered.
    /// </summary>
    private void ForgetAClosedGame()
    {
        GameManager game = Game;
        if (!ReferenceEquals(game, _screensOf))
        {
            _screensOf = game;
            _offline = null;
            _shop = null;
            _boostScreen = null;
        }
    }

    /// <summary>The scene's one component of a kind, looked up again once the game was reopened or the component destroyed.</summary>
    private static T? Find<T>(ref T? cached)
        where T : Component
    {
        if (cached is null || !cached.IsAlive)
        {
            cached = GameObject.FindObjectOfType<T>(includeInactive: true);
        }

        return cached;
    }

    /// <summary>A screen left open by a video that came back after the press.</summary>
    private bool CloseScreens() =>
        (Find(ref _boostScreen) is { targetPopup.ActiveInHierarchy: true } && Tap("BoostClose"))
        || (Find(ref _shop) is { targetPopup.ActiveInHierarchy: true } && Tap("ShopCloseButton"));

    private bool Barrier()
    {
        var barrier = (BarrierController)Game.barrier!;
        if (!barrier.general.barrierDisable.ActiveSelf)
        {
            return false;
        }

        if (barrier.unlocked.ActiveSelf)
        {
            return Tap(barrier.unlocked);
        }

        int floors = Game.kitchenController.Count;
        if (barrier.locked.lockedContent.ActiveSelf)
        {
            double price = _rules.GetFloorPrice(floors) / _configuration.kitchen.unlockBarrierFactor;
            return Database.cash >= price && Tap(barrier.locked.unlockButtonImage.GameObject);
        }

        Dumbwaiter.Game.Core.Settings.Barrier entry = _configuration.barrier[(floors / _configuration.kitchen.barrierStep) - 1];
        int diamonds = (int)Math.Ceiling((float)barrier.barrierData.unlockRemaining / entry.unlockDuration * entry.diamondToUnlock);
        if (_spends && barrier.barrierData.unlockRemaining > 0 && AdvertisementManager.IsRewardedVideoReady() && Tap("ReduceBarrier"))
        {
            return true;
        }

        if (barrier.barrierData.unlockRemaining > 0 && diamonds > 0 && Database.diamond >= diamonds && Tap("SkipBarrier") && Tap("ConfirmYes"))
        {
            DiamondsSpent += diamonds;
            return true;
        }

        return false;
    }

    private bool BuyFloor()
    {
        var barrier = (BarrierController)Game.barrier!;
        return barrier.general.barrierEnabled.ActiveSelf
            && Database.cash >= _rules.GetFloorPrice(Game.kitchenController.Count)
            && Tap(barrier.enable.unlockCashButton.GameObject);
    }

    private bool Hire()
    {
        Restaurant r = Selected;
        if (!Game.elevator.HasManager && Affordable(r.elevatorRecruitment, Location.Elevator))
        {
            return HireAt((ManagerController)Game.elevator.managerController!);
        }

        var room = (RestaurantController)Game.restaurant!;
        if (!room.HasManager && Affordable(r.restaurantRecruitment, Location.Restaurant))
        {
            return HireAt((ManagerController)room.managerController!);
        }

        foreach (KitchenController floor in Game.kitchenController)
        {
            if (!floor.HasManager && Affordable(r.kitchenRecruitment, Location.Kitchen))
            {
                return HireAt((ManagerController)floor.managerController!);
            }
        }

        return false;
    }

    private bool Affordable(int hired, Location location) => Database.cash >= _rules.GetManagerPrice(hired, location);

    private static bool HireAt(ManagerController slot) =>
        Tap(slot.emptyManager) && Tap("HireManagerButton") && Tap("ManagerCloseButton");

    private static bool Skill()
    {
        foreach (ManagerController slot in Slots())
        {
            if (slot.hasManager && slot.activeButton.ActiveInHierarchy)
            {
                return Tap(slot.activeButton);
            }
        }

        return false;
    }

    private static IEnumerable<ManagerController> Slots()
    {
        if (Game.elevator.managerController is ManagerController e)
        {
            yield return e;
        }

        if (Game.restaurant?.managerController is ManagerController r)
        {
            yield return r;
        }

        foreach (KitchenController floor in Game.kitchenController)
        {
            if (floor.managerController is ManagerController k)
            {
                yield return k;
            }
        }
    }

    /// <summary>The chain sells as fast as its slowest part: the floors together, the elevator, the dining room.</summary>
    private bool Upgrade()
    {
        ElevatorController elevator = Game.elevator;
        var room = (RestaurantController)Game.restaurant!;
        double kitchens = 0;
        long levels = elevator.elevatorData.level + (1000L * room.restaurantData.level);
        int reduced = Reduce(elevator.boostController) + Reduce(room.boostController);
        foreach (KitchenController floor in Game.kitchenController)
        {
            kitchens += Output(floor, floor.kitchenProperties);
            levels = (levels * 31) + floor.kitchenData.level;
            reduced += Reduce(floor.boostController);
        }

        if (kitchens == 0)
        {
            return false;
        }

        double lift = elevator.elevatorProperties.transportation;
        double dining = room.restaurantProperties.transportation * (ForAway ? 1 : room.restaurantProperties.waiter);
        double chain = Math.Min(kitchens, Math.Min(lift, dining));
        double cash = Database.cash;

        // Nothing changed since the last look but the cash, and it still buys none of the upgrades
        // that paid back; the income the threshold follows is looked at again every 10 s.
        var key = (kitchens, lift, dining, levels, reduced, BoostFactor());
        if (key == _upgradeKey && cash < _cheapestWorthIt && ++_unchangedLooks < 40)
        {
            return false;
        }

        _unchangedLooks = 0;

        int floors = Game.kitchenController.Count;
        double toNextFloor = floors >= _configuration.kitchen.maxFloor
            ? double.PositiveInfinity
            : (_rules.GetFloorPrice(floors) - cash) / Math.Max(Simulator.Income(Game.Selected), 1e-9);
        double worthIt = Math.Max(UpgradePayback, toNextFloor);

        double best = double.PositiveInfinity;
        double cheapest = double.PositiveInfinity;
        GameObject? button = null;
        string screen = string.Empty;

        double liftPrice = _rules.GetUpgradePrice(elevator.elevatorData.level, 1, Reduce(elevator.boostController), Location.Elevator, 0);
        float trip = elevator.TripDistance();
        double nextLift = lift * _rules.GetElevatorProperties(trip, elevator.elevatorData.level + 1).transportation
            / Math.Max(_rules.GetElevatorProperties(trip, elevator.elevatorData.level).transportation, 1e-9);
        Consider(liftPrice, lift, nextLift, Math.Min(kitchens, dining), elevator.levelText.Transform.Parent!.GameObject, "Elevator");

        int level = room.restaurantData.level;
        RestaurantProperties now = _rules.GetRestaurantProperties(1f, level);
        RestaurantProperties next = _rules.GetRestaurantProperties(1f, level + 1);
        int waiters = ForAway ? 1 : next.waiter;
        double nextDining = dining * (next.loadPerWaiter * waiters) / Math.Max(now.loadPerWaiter * (ForAway ? 1 : now.waiter), 1e-9);
        double roomPrice = _rules.GetUpgradePrice(level, 1, Reduce(room.boostController), Location.Restaurant, 0);
        Consider(roomPrice, dining, nextDining, Math.Min(kitchens, lift), room.levelText.Transform.Parent!.GameObject, "Restaurant");

        foreach (KitchenController floor in Game.kitchenController)
        {
            KitchenData data = floor.kitchenData;
            if (data.level >= _configuration.kitchen.maxLevel)
            {
                continue;
            }

            double price = _rules.GetUpgradePrice(data.level, 1, Reduce(floor.boostController), Location.Kitchen, data.floor);
            double more = Output(floor, _rules.GetKitchenProperties(floor.distance, data.floor, data.level + 1, 1f)) - Output(floor, floor.kitchenProperties);
            Consider(price, kitchens, kitchens + more, Math.Min(lift, dining), floor.levelText.Transform.Parent!.GameObject, "Kitchen");
        }

        _upgradeKey = key;
        _cheapestWorthIt = cheapest;
        return button is not null
            && Tap(button) && Tap(screen + "UpgradeButton") && Tap(screen + "CloseButton");

        // A part that ties for slowest gains nothing alone; it is given half its own gain, so the
        // tied parts are raised in turn.
        void Consider(double price, double own, double raised, double others, GameObject levelButton, string name)
        {
            double gain = Math.Min(raised, others) - chain;
            if (gain <= 0 && own <= chain * 1.02)
            {
                gain = (raised - own) / 2;
            }

            if (gain <= 0)
            {
                return;
            }

            double payback = price / (gain * BoostFactor());
            if (payback <= worthIt)
            {
                cheapest = Math.Min(cheapest, price);
            }

            if (price <= cash && payback <= worthIt && payback < best)
            {
                best = payback;
                button = levelButton;
                screen = name;
            }
        }
    }

    /// <summary>What a floor adds to the income this player lives on: all its cooks at play; away, one cook's worth of a managed floor, as the idle income counts it.</summary>
    private double Output(KitchenController floor, KitchenProperties p) =>
        !ForAway ? p.totalExtraction * p.transporter : floor.HasManager ? p.totalExtraction : 0;

    private static int Reduce(BoostController boost) => boost.upgradeCostReduced;

    private static double BoostFactor() => Math.Max(1, BoostManager.instance?.totalEffective ?? 1);

    private static bool TapTheChain()
    {
        foreach (KitchenController floor in Game.kitchenController)
        {
            if (!floor.HasManager && floor.transporterController.Exists(c => c.isIdle))
            {
                return Tap(floor.RoomBG.GameObject);
            }
        }

        ElevatorController elevator = Game.elevator;
        if (!elevator.HasManager && !elevator.transporting && Game.kitchenController.Exists(f => f.kitchenData.cash > 0))
        {
            return Tap(elevator.targetCabin.GameObject);
        }

        var room = (RestaurantController)Game.restaurant!;
        if (!room.HasManager && Selected.elevator.cash > 0 && room.waiterController.Exists(w => w.isIdle))
        {
            return Tap(room.GameObject);
        }

        return false;
    }

    private static bool Tap(string name) => GameObject.Find(name) is { } target && Tap(target);

    /// <summary>What a tap on the button does, without aiming: the button must be on screen and enabled.</summary>
    private static bool Tap(GameObject target)
    {
        if (!target.ActiveInHierarchy || target.GetComponent<Button>() is not { Interactable: true } button)
        {
            return false;
        }

        button.OnClick.Invoke();
        return true;
    }
}
