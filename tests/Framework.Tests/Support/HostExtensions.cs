using Dumbwaiter.Engine.Hosting;

namespace Framework.Tests.Support;

internal static class HostExtensions
{
    /// <summary>Steps frames, giving worker threads real time between them, until the condition holds.</summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, int maxMilliseconds = 20000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(maxMilliseconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            host.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}
