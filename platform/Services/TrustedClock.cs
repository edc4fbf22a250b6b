namespace Dumbwaiter.Engine;

/// <summary>
/// "Now" for everything that measures time across runs (timers, absences, daily gifts). It never
/// goes back: it starts at the later of the wall clock and the latest time a save has recorded,
/// then moves with the time that really passes; a wall clock ahead of it pulls it forward, one
/// behind it is ignored. So a clock set back and later set right changes nothing.
/// </summary>
public static class TrustedClock
{
    private static IClock? s_source;
    private static DateTime s_anchorUtc;
    private static TimeSpan s_anchorElapsed;

    static TrustedClock() => EngineStatics.OnReset(Forget);

    /// <summary>The trusted time, in UTC.</summary>
    public static DateTime UtcNow
    {
        get
        {
            IClock source = Anchored();
            DateTime wall = source.UtcNow;
            DateTime moved = s_anchorUtc + (source.Elapsed - s_anchorElapsed);
            if (wall > moved)
            {
                // Forward: time passed unseen (a sleep, a clock set right) and counts.
                Anchor(source, wall);
                return wall;
            }

            return moved;
        }
    }

    /// <summary>The trusted time in the game's local zone.</summary>
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Clock.LocalZone), DateTimeKind.Local);

    /// <summary>How far the wall clock is behind the trusted time (zero when it is not).</summary>
    public static TimeSpan WallClockBehind
    {
        get
        {
            TimeSpan behind = UtcNow - Clock.UtcNow;
            return behind > TimeSpan.Zero ? behind : TimeSpan.Zero;
        }
    }

    /// <summary>Makes <paramref name="latestSeenUtc"/> (a time a save recorded) the earliest the clock can read.</summary>
    public static void NotBefore(DateTime latestSeenUtc)
    {
        latestSeenUtc = DateTime.SpecifyKind(latestSeenUtc, DateTimeKind.Utc);
        IClock source = Anchored();
        if (latestSeenUtc > UtcNow)
        {
            Anchor(source, latestSeenUtc);
        }
    }

    /// <summary>Forgets every time seen, as a new process does.</summary>
    public static void Forget() => s_source = null;

    private static IClock Anchored()
    {
        IClock source = Clock.Source;

        // A swapped clock (a test, a new host) starts a new count.
        if (!ReferenceEquals(source, s_source))
        {
            Anchor(source, source.UtcNow);
        }

        return source;
    }

    private static void Anchor(IClock source, DateTime utc)
    {
        s_source = source;
        s_anchorUtc = utc;
        s_anchorElapsed = source.Elapsed;
    }
}
