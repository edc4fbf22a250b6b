using BenchmarkDotNet.Attributes;
using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Bench;

/// <summary>
/// Fast-forward: one minute of a late game at 1/60 s steps with the framework's managers
/// running, as fast as the machine allows. Real-time factor = 60 s / the time of one run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InProcess]
public class FastForwardBench
{
    private HeadlessHost _host = null!;

    /// <summary>The framework's managers beside the game, as the window runs them; without, the game alone.</summary>
    [Params(true, false)]
    public bool Framework { get; set; }

    [GlobalSetup]
    public void Setup() => _host = LateGame.Start("dumbwaiter-bench-fastforward", Framework);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneMinute() => _host.RunFor(60);
}
