using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Dumbwaiter.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "--fast-forward MINUTES": a plain run of the late game with the framework, for profilers.
        if (args.Length == 2 && args[0] == "--fast-forward")
        {
            FastForward(int.Parse(args[1], CultureInfo.InvariantCulture));
            return;
        }

        // "--late-game-save FOLDER [largest]": that late game saved in a data folder, for the window's
        // "--bench game"; "largest" with everything a save can hold more of at once.
        if (args.Length is 2 or 3 && args[0] == "--late-game-save" && (args.Length == 2 || args[2] == "largest"))
        {
            LateGameSave(Path.GetFullPath(args[1]), largest: args.Length == 3);
            return;
        }

        // "--bare-window FRAMES": the bare window the game's window figures are read beside.
        if (args.Length == 2 && args[0] == "--bare-window")
        {
            BareWindow.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
            return;
        }

        RunBenchmarks(args);
    }

    // Kept apart so the bare window's process never loads the benchmark library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void RunBenchmarks(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

    private static void LateGameSave(string folder, bool largest)
    {
        using (Engine.Hosting.HeadlessHost host = LateGame.Start(folder, withFramework: false, DateTime.UtcNow))
        {
            // The bench's cabin runs on a stand-in slot; in the save it is a manager like the cooks.
            Game.Core.Data.Database database = Game.Core.DataManager.Instance.database;
            Game.Core.Data.Restaurant restaurant = database.restaurant[database.targetRestaurant];
            restaurant.profile.Add(new Game.Core.Data.ManagerProfile { assign = true, location = Game.Core.Data.Location.Elevator, price = 1e6 });

            // The floors were opened past their barriers; in the save the next one stands above the top floor.
            int step = Game.Core.GameManager.Instance.configuration.kitchen.barrierStep;
            restaurant.barrier.nextBarrierFloor = ((restaurant.kitchen.Count / step) + 1) * step;

            // The dining room managed too, as late in a game: the whole chain is, so the save's idle
            // income is what the game pays for it (it was 0, and the top bar said "0/s").
            var waiterManager = new Game.Core.Data.ManagerProfile { assign = true, location = Game.Core.Data.Location.Restaurant, price = 1e6 };
            restaurant.profile.Add(waiterManager);
            if (Game.Core.GameManager.Instance.restaurant?.managerController is { } room)
            {
                room.managerProfile = waiterManager;
                room.ManagerAssign();
            }

            // Late in a game the elevator and the dining room have been raised too: at their first
            // level the chain's share paid away rounds to nothing.
            Game.Core.GameManager game = Game.Core.GameManager.Instance;
            game.elevator.elevatorData.level = Math.Max(game.elevator.elevatorData.level, 40);
            game.elevator.Upgrade();
            if (game.restaurant is Game.Production.RestaurantController dining)
            {
                dining.restaurantData.level = Math.Max(dining.restaurantData.level, 40);
                dining.Upgrade();
            }

            game.IdleCashCompute();
            if (restaurant.idleCash <= 0)
            {
                throw new InvalidOperationException("the late game's whole chain is managed, yet it earns nothing while away");
            }

            if (largest)
            {
                Largest(database, restaurant);
            }

            host.Quit();
        }

        // The terms answered, so the window goes straight on to the game.
        File.WriteAllText(Path.Combine(folder, "terms-consent.json"), "{\"termsOfService\":2,\"sections\":{\"Publicidad\":2,\"Analiticas\":2}}");
        Console.WriteLine("Late game saved in " + folder);
    }

    /// <summary>
    /// Every place managed with its skill running (a countdown on every floor), the dining room's
    /// manager too, floors at high levels, many boosts on the clock and a full inventory.
    /// </summary>
    private static void Largest(Game.Core.Data.Database database, Game.Core.Data.Restaurant restaurant)
    {
        for (int i = 0; i < restaurant.kitchen.Count; i++)
        {
            restaurant.kitchen[i].level = Math.Min(200 + (i * 37 % 600), Game.Core.GameManager.Instance.configuration.kitchen.maxLevel);
        }

        foreach (Game.Core.Data.ManagerProfile profile in restaurant.profile)
        {
            if (profile.assign)
            {
                profile.skill = (Game.Core.Data.ManagerSkill)(profile.kitchenFloor % 6);
                profile.state = Game.Core.Data.ManagerState.Boosting;
                profile.remainingTime = 3600;
            }
        }

        for (int i = 0; i < 60; i++)
        {
            restaurant.profile.Add(new Game.Core.Data.ManagerProfile { location = (Game.Core.Data.Location)(i % 3), kitchenFloor = i % 30, skill = (Game.Core.Data.ManagerSkill)(i % 6), experience = (Game.Core.Data.Experience)(i % 4), price = 1.5e9 * i });
        }

        for (int i = 0; i < 24; i++)
        {
            restaurant.boost.boosts.Add(new Game.Core.Data.Boost { duration = 3600 * (1 + (i % 4)), effective = 2 + (i % 3), remaining = 3000 + (i * 60) });
            database.item.Add(new Game.Core.Data.Item { duration = 600 * (1 + (i % 6)), effective = 2 + (i % 3), itemCount = 5 + i });
        }

        database.diamond = 987654;
    }

    private static void FastForward(int minutes)
    {
        using Engine.Hosting.HeadlessHost host = LateGame.Start("dumbwaiter-bench-fastforward", withFramework: true);
        for (int i = 0; i < minutes; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFor(60);
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"minute {i + 1}: {seconds * 1000:F1} ms, {60 / seconds:F0}x real time"));
        }
    }
}
