using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Services;

namespace Dumbwaiter.Bench;

/// <summary>
/// The game scene late in a game: 30 managed floors of cooks and a managed elevator on its
/// trips, optionally with the framework's managers beside it as the window runs them.
/// </summary>
internal static class LateGame
{
    /// <param name="folder">The data folder, under the temp folder unless a full path.</param>
    /// <param name="withFramework">Whether the framework's managers run beside the game.</param>
    /// <param name="startUtc">The wall clock at the start; a fixed day unless given.</param>
    public static HeadlessHost Start(string folder, bool withFramework, DateTime? startUtc = null)
    {
        Application.Identity = GameIdentity.Dumbwaiter;
        var host = new HeadlessHost(new HostOptions { Reset = true, DataPath = Path.Combine(Path.GetTempPath(), folder), StartUtc = startUtc });
        SceneManager.Register(GameScene.Name, GameScene.Build);
        SceneManager.LoadScene(GameScene.Name);
        if (withFramework)
        {
            TestSupport.StartupTree.CreateManagers();
        }

        host.Step();

        GameManager game = GameManager.Instance;
        DataManager data = DataManager.Instance;
        Restaurant restaurant = data.database.restaurant[data.database.targetRestaurant];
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
            data.database.item.Add(new Item { duration = 600, effective = 2 + (i % 3), itemCount = i });
        }

        restaurant.boost.boosts.Add(new Boost { duration = 1800, effective = 3, remaining = 1200 });
        data.database.cash = 1.23456789e24;
        data.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);

        // Into the steady state: every cook in its rounds, the cabin on its trips.
        host.RunFor(120);
        return host;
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
