using BenchmarkDotNet.Attributes;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;

namespace Dumbwaiter.Bench;

/// <summary>
/// A save during play of the late game of <see cref="GameFrameBench"/>: what the frame pays (the
/// snapshot of the record, handed to the writer), and the whole write to disk with its backups.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[InvocationCount(16)]
public class SaveBench
{
    private readonly GameFrameBench _game = new();
    private DataManager _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game.Setup();
        _data = DataManager.Instance;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Cleanup();

    // Writes queued by the frame-side benchmark finish outside the measured time.
    [IterationCleanup]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The harness calls it on the instance.")]
    public void WaitForDisk() => PlayerPrefs.WaitForWrites();

    [Benchmark]
    public void SaveOnTheFrame()
    {
        _data.database.diamond++;
        _data.SaveDuringPlay();
    }

    [Benchmark]
    public void SaveDuringPlayToDisk()
    {
        _data.database.diamond++;
        _data.SaveDuringPlay();
        PlayerPrefs.WaitForWrites();
    }
}
