using System.Globalization;
using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Services;

/// <summary>The wall clock the game reads for "now"; tests swap in a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    /// <summary>Time that really passed, unmoved by changes to the wall clock (a monotonic count).</summary>
    TimeSpan Elapsed { get; }
}

public sealed class SystemClock : IClock
{
    private static readonly long s_start = System.Diagnostics.Stopwatch.GetTimestamp();

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeSpan Elapsed => System.Diagnostics.Stopwatch.GetElapsedTime(s_start);
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public DateTime UtcNow { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    /// <summary>Time passes: the wall clock and the monotonic count move together.</summary>
    public void Advance(TimeSpan by)
    {
        UtcNow += by;
        Elapsed += by;
    }

    /// <summary>Someone sets the machine's clock: only the wall clock moves.</summary>
    public void Set(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
}

/// <summary>The current game's wall clock and local zone (<see cref="ClockState"/>).</summary>
public static class Clock
{
    public static IClock Source
    {
        get => EngineContext.Current.Clock.Source;
        set => EngineContext.Current.Clock.Source = value;
    }

    /// <summary>Local time zone used for <see cref="Now"/>; tests pin one.</summary>
    public static TimeZoneInfo LocalZone
    {
        get => EngineContext.Current.Clock.LocalZone;
        set => EngineContext.Current.Clock.LocalZone = value;
    }

    public static DateTime UtcNow => EngineContext.Current.Clock.UtcNow;

    public static DateTime Now => EngineContext.Current.Clock.Now;

    /// <summary>Sets the culture the game formats with (the machine's by default).</summary>
    /// <remarks>Culture belongs to threads, not to a game: this sets the calling thread's and the process default.</remarks>
    public static void UseCulture(CultureInfo culture)
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
    }
}
