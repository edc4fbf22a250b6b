namespace Dumbwaiter.Engine;

/// <summary>Frame time, advanced by the engine loop once per step.</summary>
public static class Time
{
    private static float s_timeScale = 1f;

    /// <summary>Scaled seconds the last frame took (0 while <see cref="TimeScale"/> is 0).</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double GameTime { get; private set; }

    public static double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, including time spent in the background.</summary>
    public static double RealtimeSinceStartup => UnscaledTime + BackgroundSeconds;

    public static int FrameCount { get; private set; }

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Wall seconds the host spent without stepping (minimised), counted as real time.</summary>
    internal static double BackgroundSeconds { get; set; }

    internal static void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * s_timeScale;
        GameTime += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }

    internal static void Reset()
    {
        s_timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0;
        UnscaledTime = 0;
        BackgroundSeconds = 0;
        FrameCount = 0;
    }
}
