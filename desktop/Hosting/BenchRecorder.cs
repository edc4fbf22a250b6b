using System.Diagnostics;
using System.Globalization;
using Dumbwaiter.Desktop.Bench;
using Dumbwaiter.Engine;
using Debug = Dumbwaiter.Services.Debug;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// Frame timings and allocations of a --bench run, reported once at the end. Frames count once
/// the scene to measure is up, and its first frames (the warm-up) are left out. Room for every
/// frame is taken up front, so recording allocates nothing itself.
/// </summary>
internal sealed class BenchRecorder
{
    /// <summary>Warm-up of the stress scene.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Warm-up of the game scene: twenty seconds, so every cook, the cabin and every waiter have been through a round.</summary>
    public const int GameWarmUpFrames = 1200;

    private const int MostFrames = 60 * 60 * 10;

    /// <summary>Frame of the warm-up the dialog to hold open is opened on: the game and its ads are set up by then, and its opening is over long before the measuring starts.</summary>
    private const int OpenOnFrame = 300;

    private readonly Func<bool> _measuring;
    private readonly int _warmUp;
    private readonly double[] _step;
    private readonly double[] _draw;
    private readonly double[] _frame;
    private readonly long[] _stepBytes;
    private readonly long[] _drawBytes;
    private readonly long[] _allBytes;
    private readonly Stopwatch _wall = new();
    private TimeSpan _cpuBefore;
    private long _allocatedBefore;
    private long _committedBefore;
    private int _collectionsBefore;
    private int _count;
    private int _drawCalls;
    private int _seen;
    private BenchDialogKind _open;

    /// <param name="measuring">Whether the scene to measure is up yet.</param>
    /// <param name="warmUp">Frames of that scene left out first.</param>
    /// <param name="frames">Frames the run will have at most, when known.</param>
    /// <param name="open">The dialog to open during the warm-up and hold open while measuring.</param>
    public BenchRecorder(Func<bool> measuring, int warmUp, int? frames, BenchDialogKind open = BenchDialogKind.None)
    {
        _open = open;
        _measuring = measuring;
        _warmUp = warmUp;
        int room = Math.Min(frames ?? MostFrames, MostFrames);
        _step = new double[room];
        _draw = new double[room];
        _frame = new double[room];
        _stepBytes = new long[room];
        _drawBytes = new long[room];
        _allBytes = new long[room];
    }

    /// <summary>The recorder a --bench run asks for: the stress scene's, or the game scene's; none without --bench.</summary>
    public static BenchRecorder? For(CommandLineOptions options) =>
        !options.Bench ? null
        : options.BenchGame ? new BenchRecorder(() => SceneManager.ActiveScene.Name == Game.Scenes.GameScene.Name, GameWarmUpFrames, options.Frames, options.BenchOpen)
        : new BenchRecorder(static () => true, WarmUpFrames, options.Frames);

    /// <summary>One frame: times in stopwatch ticks; bytes the step and the draw allocated on this thread, and the whole frame on all threads.</summary>
    public void Record(long stepTicks, long drawTicks, long frameTicks, long stepBytes, long drawBytes, long allBytes, int drawCalls)
    {
        if (_seen < _warmUp)
        {
            if (_seen == Math.Min(OpenOnFrame, _warmUp / 2) && _measuring() && BenchDialog.CollectAwayPay())
            {
                Debug.Log("Bench: the welcome back's payout collected");
            }

            if (_seen == Math.Min(OpenOnFrame, _warmUp / 2) && _open != BenchDialogKind.None && _measuring())
            {
                Debug.Log("Bench: " + BenchDialog.Words[(int)_open - 1] + (BenchDialog.Open(_open) ? " opened, held open while measuring" : " could not be opened"));
                _open = BenchDialogKind.None;
            }

            if (_measuring() && ++_seen == _warmUp)
            {
                _wall.Start();
                _cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                _allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
                _committedBefore = GC.GetGCMemoryInfo().TotalCommittedBytes;
                _collectionsBefore = GC.CollectionCount(0);
            }

            return;
        }

        if (_count == _step.Length)
        {
            return;
        }

        _step[_count] = Ms(stepTicks);
        _draw[_count] = Ms(drawTicks);
        _frame[_count] = Ms(frameTicks);
        _stepBytes[_count] = stepBytes;
        _drawBytes[_count] = drawBytes;
        _allBytes[_count] = allBytes;
        _count++;
        _drawCalls = drawCalls;
    }

    public void Report(Letterbox box)
    {
        if (_count == 0)
        {
            Debug.LogWarning("Bench: not enough frames to measure (warm-up is " + _warmUp + " frames of the scene)");
            return;
        }

        double seconds = _wall.Elapsed.TotalSeconds;

        // The whole process, the software rasteriser's threads included.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuBefore).TotalSeconds;
        var step = new ArraySegment<double>(_step, 0, _count);
        var draw = new ArraySegment<double>(_draw, 0, _count);
        var frame = new ArraySegment<double>(_frame, 0, _count);
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: {_count} frames at {box.Width}x{box.Height} px, {_drawCalls} draw calls a frame"));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: draw submission {Median(draw):0.000} ms median, {Percentile(draw, 0.95):0.000} ms p95 (CPU, per drawn frame)"));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: engine step {Median(step):0.000} ms median; whole frame {Median(frame):0.000} ms median, {Percentile(frame, 0.95):0.000} ms p95"));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: {_count / seconds:0.0} fps; {_allocatedBefore / 1048576.0:0.0} MB allocated before the measured frames (start, warm-up)"));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: CPU {cpu / seconds:0.00} cores, {cpu * 1000.0 / _count:0.0} ms a frame (all threads)"));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: managed heap {_committedBefore / 1024} kB committed before the measured frames, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1024} kB after, {GC.CollectionCount(0) - _collectionsBefore} collections between"));
        Debug.Log("Bench: allocated a frame, step " + Bytes(_stepBytes) + "; draw " + Bytes(_drawBytes) + " (main thread)");
        Debug.Log("Bench: allocated a frame, all threads " + Bytes(_allBytes));
        if (_allBytes.AsSpan(0, _count).ContainsAnyExcept(0L))
        {
            Debug.Log("Bench: frames that allocated, all threads: " + string.Join(", ", _allBytes.Take(_count).Where(b => b > 0)
                .GroupBy(Size).OrderByDescending(g => g.Max()).Take(8).Select(g => g.Count() + "x " + g.Key)));
        }
    }

    /// <summary>Mean bytes a frame, with how many frames allocated at all and the largest.</summary>
    private string Bytes(long[] bytes)
    {
        long sum = 0;
        long largest = 0;
        int frames = 0;
        for (int i = 0; i < _count; i++)
        {
            sum += bytes[i];
            largest = Math.Max(largest, bytes[i]);
            frames += bytes[i] > 0 ? 1 : 0;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{(double)sum / _count:0.#} B mean ({frames} of {_count} frames allocated, largest {largest} B)");
    }

    private static string Size(long bytes) => bytes switch
    {
        >= 10240 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024} KB"),
        >= 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.0} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} B"),
    };

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(IEnumerable<double> values) => Percentile(values, 0.5);

    private static double Percentile(IEnumerable<double> values, double p)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
