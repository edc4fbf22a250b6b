namespace Dumbwaiter.Engine;

/// <summary>One game's frame time, advanced by its engine loop once per step.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds the last frame took (0 while <see cref="TimeScale"/> is 0).</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, including time spent in the background.</summary>
    public double RealtimeSinceStartup => UnscaledTime + BackgroundSeconds;

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Wall seconds the host spent without stepping (minimised), counted as real time.</summary>
    internal double BackgroundSeconds { get; set; }

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        GameTime += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
