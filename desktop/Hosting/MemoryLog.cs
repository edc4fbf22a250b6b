using System.Diagnostics;
using System.Globalization;
using Dumbwaiter.Desktop.Rendering;
using Debug = Dumbwaiter.Services.Debug;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// Logs the process's resident memory on the first frame and then once a minute, so a long run
/// shows whether it stays flat (development builds and bench runs). In kB, as the system's own
/// tools count it.
/// </summary>
internal sealed class MemoryLog
{
    private static readonly long s_interval = Stopwatch.Frequency * 60;

    private readonly long _started = Stopwatch.GetTimestamp();
    private readonly Func<string> _textures;
    private long _next;

    /// <param name="textures">What the textures hold, said along with the figure.</param>
    public MemoryLog(Func<string> textures) => _textures = textures;

    public void Tick()
    {
        long now = Stopwatch.GetTimestamp();
        if (now < _next)
        {
            return;
        }

        _next = now + s_interval;
        long minutes = (now - _started) / s_interval;
        Debug.Log(string.Create(
            CultureInfo.InvariantCulture,
            $"Memory: {ScratchMemory.ResidentBytes() / 1024} kB resident, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1024} kB managed (young generation at most {YoungGenerationBudget() / 1024} kB), {_textures()}, after {minutes} min"));
    }

    /// <summary>What the young generation may take before the collector runs, as the runtime was started with (0: its own choice).</summary>
    private static long YoungGenerationBudget() =>
        GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out object? budget) ? Convert.ToInt64(budget, CultureInfo.InvariantCulture) : 0;
}
