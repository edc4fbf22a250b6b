using System.Globalization;

namespace Dumbwaiter.Engine;

/// <summary>The wall clock the game reads for "now"; tests swap in a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public DateTime UtcNow { get; private set; }

    public void Advance(TimeSpan by) => UtcNow += by;

    public void Set(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
}

public static class Clock
{
    private static IClock s_source = new SystemClock();

    public static IClock Source
    {
        get => s_source;
        set => s_source = value ?? new SystemClock();
    }

    /// <summary>Local time zone used for <see cref="Now"/>; tests pin one.</summary>
    public static TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    public static DateTime UtcNow => s_source.UtcNow;

    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(s_source.UtcNow, LocalZone), DateTimeKind.Local);

    /// <summary>Sets the culture the game formats with (the machine's by default).</summary>
    public static void UseCulture(CultureInfo culture)
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
    }
}
