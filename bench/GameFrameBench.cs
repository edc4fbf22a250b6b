using BenchmarkDotNet.Attributes;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Scenes;

namespace Dumbwaiter.Bench;

/// <summary>
/// One frame of the game scene late in a game: 30 managed floors of cooks and a managed
/// elevator on its trips; and writing a late-game save.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class GameFrameBench
{
    private HeadlessHost _host = null!;
    private DataManager _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { Reset = true, DataPath = Path.Combine(Path.GetTempPath(), "dumbwaiter-bench") });
        SceneManager.Register(GameScene.Name, GameScene.Build);
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();

        GameManager game = GameManager.Instance;
        _data = DataManager.Instance;
        Restaurant restaurant = _data.database.restaurant[_data.database.targetRestaurant];
        for (int i = 0; i < 30; i++)
        {
            game.UnlockKitchen();
            game.kitchenController[i].kitchenData.level = 1 + (i * 7 % 120);
            game.kitchenController[i].Upgrade();
            var slot = new AlwaysManaged { managerAssign = game.kitchenController[i].StartWorking };
            game.kitchenController[i].managerController = slot;
            slot.ManagerAssign();
            restaurant.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = i, price = 1e6 * i, lastActive = GameUtilities.DateTime.Stamp() });
        }

        var elevatorSlot = new AlwaysManaged { managerAssign = game.elevator.StartTransport };
        game.elevator.managerController = elevatorSlot;
        elevatorSlot.ManagerAssign();
        for (int i = 0; i < 12; i++)
        {
            restaurant.profile.Add(new ManagerProfile { location = (Location)(i % 3), skill = (ManagerSkill)(i % 6), experience = (Experience)(i % 4), price = 1.5e9 * i });
            _data.database.item.Add(new Item { duration = 600, effective = 2 + (i % 3), itemCount = i });
        }

        restaurant.boost.boosts.Add(new Boost { duration = 1800, effective = 3, remaining = 1200 });
        _data.database.cash = 1.23456789e24;
        _data.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);

        // Into the steady state: every cook in its rounds, the cabin on its trips.
        _host.RunFor(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>A save when the app leaves, after play: the record changed, so the store really goes to disk.</summary>
    [Benchmark]
    public void SaveDatabase()
    {
        // A diamond, not a coin: adding 1 to 1.2e24 cash changes nothing, and an unchanged store skips the write.
        _data.database.diamond++;
        _data.SaveDatabase();
    }

    private sealed class AlwaysManaged : IManagerSlot
    {
        public bool hasManager { get; private set; }

        public ManagerProfile? managerProfile { get; set; }

        public Action? managerAssign { get; set; }

        public void ManagerAssign()
        {
            hasManager = true;
            managerAssign?.Invoke();
        }
    }
}
