using System.Diagnostics;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>Time since the system started this process, runtime start-up included, as the start-up figure counts it.</summary>
internal static class ProcessClock
{
    public static TimeSpan SinceStart()
    {
        using Process self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}
