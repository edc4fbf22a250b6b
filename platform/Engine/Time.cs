using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Engine;

/// <summary>The current game's frame time (<see cref="TimeState"/>).</summary>
public static class Time
{
    /// <summary>Scaled seconds the last frame took (0 while <see cref="TimeScale"/> is 0).</summary>
    public static float DeltaTime => EngineContext.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => EngineContext.Current.Time.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double GameTime => EngineContext.Current.Time.GameTime;

    public static double UnscaledTime => EngineContext.Current.Time.UnscaledTime;

    /// <summary>Real seconds since start, including time spent in the background.</summary>
    public static double RealtimeSinceStartup => EngineContext.Current.Time.RealtimeSinceStartup;

    public static int FrameCount => EngineContext.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => EngineContext.Current.Time.TimeScale;
        set => EngineContext.Current.Time.TimeScale = value;
    }

    /// <summary>Wall seconds the host spent without stepping (minimised), counted as real time.</summary>
    internal static double BackgroundSeconds
    {
        get => EngineContext.Current.Time.BackgroundSeconds;
        set => EngineContext.Current.Time.BackgroundSeconds = value;
    }

    internal static void Advance(float unscaledDelta) => EngineContext.Current.Time.Advance(unscaledDelta);
}
