using Dumbwaiter.Engine.Hosting;

namespace Server.Tests.Support;

/// <summary>Steps a headless game with real time between frames: its requests run on worker threads.</summary>
public static class RealTimeSteps
{
    /// <summary>Steps until <paramref name="condition"/> holds; false after 30 s of real time.</summary>
    public static bool Until(HeadlessHost host, Func<bool> condition)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            host.Step();
            Thread.Sleep(2);
        }

        return true;
    }
}
