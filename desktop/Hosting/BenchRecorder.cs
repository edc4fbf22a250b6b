using System.Diagnostics;
using System.Globalization;
using Dumbwaiter.Engine;
using Debug = Dumbwaiter.Engine.Debug;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>Frame timings of a --bench run, reported once at the end (warm-up frames left out).</summary>
internal sealed class BenchRecorder
{
    public const int WarmUpFrames = 60;

    private readonly List<double> _step = new();
    private readonly List<double> _draw = new();
    private readonly List<double> _frame = new();
    private readonly Stopwatch _wall = new();
    private long _allocated;
    private int _drawCalls;
    private int _seen;

    public void Record(long stepTicks, long drawTicks, long frameTicks, long allocatedBytes, int drawCalls)
    {
        if (++_seen <= WarmUpFrames)
        {
            if (_seen == WarmUpFrames)
            {
                _wall.Start();
            }

            return;
        }

        _step.Add(Ms(stepTicks));
        _draw.Add(Ms(drawTicks));
        _frame.Add(Ms(frameTicks));
        _allocated += allocatedBytes;
        _drawCalls = drawCalls;
    }

    public void Report(Letterbox box)
    {
        if (_frame.Count == 0)
        {
            Debug.LogWarning("Bench: not enough frames to measure (warm-up is " + WarmUpFrames + ")");
            return;
        }

        double seconds = _wall.Elapsed.TotalSeconds;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: {_frame.Count} frames at {box.Width}x{box.Height} px, {_drawCalls} draw calls a frame"));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: draw submission {Median(_draw):0.000} ms median, {Percentile(_draw, 0.95):0.000} ms p95 (CPU, per drawn frame)"));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: engine step {Median(_step):0.000} ms median; whole frame {Median(_frame):0.000} ms median, {Percentile(_frame, 0.95):0.000} ms p95"));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Bench: {_frame.Count / seconds:0.0} fps uncapped; {(double)_allocated / _frame.Count:0} bytes allocated a frame in the draw path"));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
