namespace Dumbwaiter.Services;

/// <summary>The wall clock one game reads for "now"; tests swap in a <see cref="ManualClock"/>.</summary>
public sealed class ClockState
{
    private IClock _source = new SystemClock();

    public IClock Source
    {
        get => _source;
        set => _source = value ?? new SystemClock();
    }

    /// <summary>Local time zone used for <see cref="Now"/>; tests pin one.</summary>
    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    public DateTime UtcNow => _source.UtcNow;

    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(_source.UtcNow, LocalZone), DateTimeKind.Local);
}
