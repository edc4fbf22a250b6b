using BenchmarkDotNet.Attributes;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Bench;

/// <summary>
/// One frame of the game scene late in a game: 30 managed floors of cooks and a managed
/// elevator on its trips (with its share of the save every 30 s, and without); and writing a
/// late-game save.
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
        _host = LateGame.Start("dumbwaiter-bench", withFramework: false);
        _data = DataManager.Instance;
    }

    [GlobalSetup(Target = nameof(FrameBetweenSaves))]
    public void SetupBetweenSaves()
    {
        Setup();
        _data.PlaySaveInterval = float.PositiveInfinity;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>The frame alone: the save during play is out of reach (<see cref="SaveBench"/> measures it).</summary>
    [Benchmark]
    public void FrameBetweenSaves() => _host.Step();

    /// <summary>A save when the app leaves, after play: the record changed, so the store really goes to disk.</summary>
    [Benchmark]
    public void SaveDatabase()
    {
        // A diamond, not a coin: adding 1 to 1.2e24 cash changes nothing, and an unchanged store skips the write.
        _data.database.diamond++;
        _data.SaveDatabase();
    }
}
