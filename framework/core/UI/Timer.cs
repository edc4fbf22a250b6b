using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;

namespace Morla.Core.UI;

/// <summary>A parameterless callback run by <see cref="Timer"/>.</summary>
public delegate void Task();

/// <summary>Runs a callback after a delay of real seconds on a component's routines.</summary>
public static class Timer
{
    private static readonly ContextLocal<Component?> s_host = new();

    /// <summary>The component the last schedule ran on.</summary>
    public static Component? Host => s_host.Value;

    public static void Schedule(Component host, float delay, Task task)
    {
        ArgumentNullException.ThrowIfNull(host);
        s_host.Value = host;
        host.StartCoroutine(Run(delay, task));
    }

    private static IEnumerator Run(float delay, Task task)
    {
        if (delay > 0f)
        {
            yield return new WaitForSecondsRealtime(delay);
        }

        task();
    }
}
