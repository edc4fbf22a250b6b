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

        // "--late-game-save FOLDER": that late game saved in a data folder, for the window's "--bench game".
        if (args.Length == 2 && args[0] == "--late-game-save")
        {
            LateGameSave(Path.GetFullPath(args[1]));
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

    private static void LateGameSave(string folder)
    {
        using (Engine.HeadlessHost host = LateGame.Start(folder, withFramework: false, DateTime.UtcNow))
        {
            // The bench's cabin runs on a stand-in slot; in the save it is a manager like the cooks.
            Game.Core.Database database = Game.Core.DataManager.Instance.database;
            Game.Core.Restaurant restaurant = database.restaurant[database.targetRestaurant];
            restaurant.profile.Add(new Game.Core.ManagerProfile { assign = true, location = Game.Core.Location.Elevator, price = 1e6 });

            // The floors were opened past their barriers; in the save the next one stands above the top floor.
            restaurant.barrier.nextBarrierFloor = restaurant.kitchen.Count;
            host.Quit();
        }

        // The terms answered, so the window goes straight on to the game.
        File.WriteAllText(Path.Combine(folder, "terms-consent.json"), "{\"termsOfService\":2,\"sections\":{\"Publicidad\":2,\"Analiticas\":2}}");
        Console.WriteLine("Late game saved in " + folder);
    }

    private static void FastForward(int minutes)
    {
        using Engine.HeadlessHost host = LateGame.Start("dumbwaiter-bench-fastforward", withFramework: true);
        for (int i = 0; i < minutes; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFor(60);
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"minute {i + 1}: {seconds * 1000:F1} ms, {60 / seconds:F0}x real time"));
        }
    }
}
