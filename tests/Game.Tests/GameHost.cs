using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Services;

namespace Game.Tests;

/// <summary>A headless host with the game scene loaded on a settings record of the test's choosing.</summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(Configuration? configuration = null, string? dataPath = null, CultureInfo? culture = null, DateTime? startUtc = null, Action? beforeStart = null, int? seed = null, string? language = null)
    {
        Configuration = configuration ?? TestConfiguration.Create();
        Host = new HeadlessHost(new HostOptions
        {
            DataPath = dataPath,
            Culture = culture,
            StartUtc = startUtc,
            Seed = seed,
            SystemLanguage = language,
            RethrowExceptions = true,
        });
        SceneManager.Register(GameScene.Name, _ => GameScene.Build(Configuration));
        SceneManager.LoadScene(GameScene.Name);
        beforeStart?.Invoke();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Configuration Configuration { get; }

    public GameManager Game => GameManager.Instance;

    public Database Database => DataManager.Instance.database;

    public Restaurant Restaurant => Database.restaurant[Database.targetRestaurant];

    public ElevatorController Elevator => Game.elevator;

    public List<KitchenController> Floors => Game.kitchenController;

    public string SavedText => PlayerPrefs.GetString(Configuration.general.dataName);

    /// <summary>Buys floors without paying, as the floor shop does after taking the price.</summary>
    public void AddFloors(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Game.UnlockKitchen();
        }

        Host.Step();
    }

    /// <summary>Puts a manager at a floor, wired the way the floor wires its own slot at set-up.</summary>
    public static TestManagerSlot SeatManager(KitchenController floor)
    {
        var slot = new TestManagerSlot { managerAssign = floor.StartWorking };
        floor.managerController = slot;
        slot.ManagerAssign();
        return slot;
    }

    public static TestManagerSlot SeatManager(ElevatorController elevator)
    {
        var slot = new TestManagerSlot { managerAssign = elevator.StartTransport };
        elevator.managerController = slot;
        slot.ManagerAssign();
        return slot;
    }

    /// <summary>
    /// Every floor the settings allow, at mixed levels, and the elevator and dining room levelled
    /// up, each with a manager: a late game that runs on its own.
    /// </summary>
    public void ManageLateGame()
    {
        for (int i = 0; i < Configuration.kitchen.maxFloor; i++)
        {
            Game.UnlockKitchen();
            KitchenController floor = Floors[i];
            floor.kitchenData.level = 1 + (i * 7 % 100);
            floor.Upgrade();
            SeatManager(floor);
        }

        Elevator.elevatorData.level = 200;
        Elevator.Upgrade();
        SeatManager(Elevator);
        var room = (RestaurantController)Game.restaurant!;
        room.restaurantData.level = 150;
        room.Upgrade();
        var roomSlot = new TestManagerSlot { managerAssign = room.StartTransport };
        room.managerController = roomSlot;
        roomSlot.ManagerAssign();
    }

    /// <summary>Taps the middle of a floor, as the player does to start its cooks.</summary>
    public bool TapFloor(int floor) => UiInput.Tap(Floors[floor].RoomBG.RectTransform!.WorldRect.Center);

    public void Dispose() => Host.Dispose();
}
