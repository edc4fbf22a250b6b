using BenchmarkDotNet.Attributes;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Bench;

/// <summary>
/// One game minute of the late game (30 managed floors, 1/60 s steps) two ways side by side:
/// the headless step with the framework's managers, and the chain's arithmetic alone in a tight
/// loop (the baseline); the ratio column says how far the step is from its arithmetic.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InProcess]
public class StepAnchorBench
{
    private const int StepsAMinute = 3600;

    private HeadlessHost _host = null!;
    private ChainArithmetic _chain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = LateGame.Start("dumbwaiter-bench-anchor", withFramework: true);
        _chain = new ChainArithmetic(GameManager.Instance);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public double ArithmeticLoop()
    {
        for (int i = 0; i < StepsAMinute; i++)
        {
            _chain.Step(1f / 60f);
        }

        return _chain.Paid;
    }

    [Benchmark]
    public void HeadlessStep() => _host.RunFor(60);
}
