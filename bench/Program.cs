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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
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
