using System.Diagnostics;
using System.Globalization;
using Dumbwaiter.ServerLoad;

// A bounded load run of the service on loopback: seeds a board, then sends a fixed number of
// requests and stops. dotnet run -c Release --project bench/ServerLoad -- [--postgres "Host=…"]
// [--players 100000] [--requests 60000] [--concurrency 64]
var options = LoadOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: ServerLoad [--postgres CONNECTION] [--players N] [--requests N] [--concurrency N]");
    return 2;
}

await using LoadTarget target = await LoadTarget.StartAsync(options);
Console.WriteLine("Service on " + target.Description + ", " + options.Players.ToString("N0", CultureInfo.InvariantCulture) + " players on the board, "
    + options.Concurrency + " clients at once, " + Environment.ProcessorCount + " cores");
var run = new LoadRun(target, options);
await run.WarmUpAsync();
foreach (Phase phase in new[] { Phase.ScorePosts, Phase.BoardReads, Phase.Mixed })
{
    Stopwatch clock = Stopwatch.StartNew();
    IReadOnlyList<Measured> results = await run.RunAsync(phase);
    clock.Stop();
    foreach (Measured m in results)
    {
        Console.WriteLine(m.Format(phase, clock.Elapsed));
    }
}

return 0;
